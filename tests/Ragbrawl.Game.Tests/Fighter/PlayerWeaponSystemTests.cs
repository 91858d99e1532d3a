/*
 * Tests the weapon system alone, with a hand-built gun and a pool of three bullets, so that shots
 * can be counted as pooled objects turning active. The constructor registers the pool with the
 * service locator before the fighter enters the scene, then runs one frame. A test arms the gun
 * through InitParams, which supplies rate and fire points, then sets CanShoot and advances the
 * host. Frames last 0.02 s, and the expected step numbers and distances follow from that.
 */
using System.Numerics;
using Core.DISimple;
using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Game.Tests.Support;
using Ragbrawl.Engine.Timing;

namespace Ragbrawl.Game.Tests.Fighter;

public sealed class PlayerWeaponSystemTests : IDisposable
{
    private const int PoolSize = 3;
    private readonly TestHost _host = new(frameTime: 0.02f);
    private readonly PlayerWeaponSystem _weapon;
    private readonly Animator _weaponAnimator;
    private readonly GameObject _firePoint;
    private readonly GameObject _firePointEnd;
    private readonly List<GameObject> _pool = new();

    public PlayerWeaponSystemTests()
    {
        var pooler = new ObjectPooler(_host.Scene.Add(new GameObject("Pool")), false, 0);
        pooler.CreatePool("Bullet", FighterRig.Bullet(), PoolSize);
        ServiceLocator.Register(pooler);
        for (int i = 0; i < PoolSize; i++) _pool.Add(pooler.rootOfPooledGameobjects.transform.children[i].gameObject);

        var template = new GameObject("Fighter");
        template.AddComponent<PlayerWeaponSystem>();
        var gun = new GameObject("Gun", template.transform);
        gun.AddComponent<Animator>().controller = FighterRig.WeaponController();
        var from = new GameObject("FirePoint", gun.transform);
        from.transform.localPosition = new Vector3(2f, 1f, 0f);
        var to = new GameObject("FirePointEnd", gun.transform);
        // The end point lies 0.5 off the plane in Z, so a bullet aimed straight from one point to
        // the other would leave it; the flight test expects pure X velocity.
        to.transform.localPosition = new Vector3(3f, 1f, 0.5f);
        var fighter = _host.Scene.Add(template);
        _weapon = fighter.GetComponent<PlayerWeaponSystem>()!;
        _weaponAnimator = fighter.GetComponentInChildren<Animator>()!;
        _firePoint = from;
        _firePointEnd = to;
        _host.Host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    private int ActiveBullets => _pool.Count(b => b.activeSelf);

    private void ArmGun(float fireRate = 3f) =>
        _weapon.InitParams(_weaponAnimator, null, "Bullet", fireRate, _firePoint, _firePointEnd, PlayerWeaponSystem.WeaponType.Range);

    [Theory]
    // time scale and physics step of slow motion and of normal time: both 50 steps per real second
    [InlineData(1f, 0.02f)]
    [InlineData(0.5f, 0.01f)]
    public void ARangeWeaponShootsOnEveryEighteenthStepAtRateThreeWhateverTheTimeScale(float scale, float step)
    {
        SlowMotion.Of(EngineContext.Current).Set(scale);
        Time.FixedDeltaTime = step;
        ArmGun();
        var shots = new List<int>();

        // One physics step per frame; the frame's real length follows the scale so that holds.
        _weapon.CanShoot = true;
        for (int i = 1; i <= 60; i++)
        {
            int before = ActiveBullets;
            _host.Host.RunFrame();
            Assert.Equal(1, _host.Context.Loop.FixedStepsLastFrame);
            if (ActiveBullets > before) shots.Add(i);
        }

        // At rate three a shot is due after 1/3 s. Seventeen steps of 0.02 s make 0.34 s, and the
        // shot falls on the next one. Equal gaps also show that the count restarts from zero:
        // carrying the surplus over would bring shots every 16.7 steps on average.
        Assert.Equal(new[] { 18, 36, 54 }, shots);
    }

    [Fact]
    public void StepsOfRangeFireAtAStoppedClockGatherNoRealTimeAndShootNoSooner()
    {
        ArmGun();
        var hitStop = Time.Claim(TimeLayer.HitStop, "test");
        hitStop.Scale = 0f;
        // Had these five calls gathered 0.02 s apiece, the first shot below would come five steps
        // early, on the thirteenth.
        for (int i = 0; i < 5; i++) _weapon.Fire(); // steps while the game holds still
        hitStop.Scale = 1f;
        Assert.Equal(0, ActiveBullets);

        // The first shot comes on the eighteenth running step, as from a counter that gathered nothing.
        var shots = new List<int>();
        _weapon.CanShoot = true;
        for (int i = 1; i <= 20; i++)
        {
            int before = ActiveBullets;
            _host.Host.RunFrame();
            if (ActiveBullets > before) shots.Add(i);
        }
        Assert.Equal(new[] { 18 }, shots);
    }

    [Fact]
    public void ABulletLeavesTheFirePointFliesAlongXInThePlaneAndGoesBackToThePoolAfterOneSecond()
    {
        ArmGun();
        _weapon.CanShoot = true;
        _host.Host.RunUntil(() => ActiveBullets == 1, 1f, "a shot");
        _weapon.CanShoot = false;
        var bullet = _pool.Single(b => b.activeSelf);
        var body = bullet.GetComponent<Rigidbody>()!;

        Assert.Equal(new Vector3(40f, 0f, 0f), body.velocity);
        var p0 = bullet.transform.position;
        // The fire point is at X = 2 and the bullet is first seen after one step of flight: 2 + 40
        // × 0.02 = 2.8.
        Assert.InRange(Vector3.Distance(p0, new Vector3(2.8f, 1f, 0f)), 0f, 0.01f);
        Assert.Equal(1f, bullet.transform.forward.X, 4);
        _host.Host.RunFrames(10);
        Assert.InRange(Vector3.Distance(p0 + new Vector3(8f, 0f, 0f), bullet.transform.position), 0f, 1e-3f);

        // Ten frames have used 0.2 s, so this run ends near 0.95 s and the next near 1.05 s, one
        // on either side of the bullet's second.
        _host.Host.RunFor(0.75f);
        Assert.True(bullet.activeSelf);
        _host.Host.RunFor(0.1f);
        Assert.False(bullet.activeSelf);
    }

    [Fact]
    public void APooledBulletHandedOutAgainStartsAFreshSecond()
    {
        ArmGun(fireRate: 10f);
        _weapon.CanShoot = true;
        // A shot every sixth step: the ring of three comes round to the first bullet before its second is over.
        _host.Host.RunUntil(() => ActiveBullets == PoolSize, 2f, "the pool in use");
        var first = _pool[0];
        // The fourth shot comes about 0.36 s after the first and reuses its bullet. One step after
        // leaving, the bullet is 0.8 units from the fire point, after two 1.6, so a distance below
        // 1 catches it right at the reuse.
        _host.Host.RunUntil(() => Vector3.Distance(first.transform.position, _firePoint.transform.position) < 1f, 1f, "the first bullet again");
        _weapon.CanShoot = false;
        // A timer left over from the first flight would run out about 0.64 s from here, so being
        // active at 0.9 s shows a fresh start.
        _host.Host.RunFor(0.9f);
        Assert.True(first.activeSelf);
        _host.Host.RunFor(0.2f);
        Assert.False(first.activeSelf);
    }

    [Fact]
    public void AMeleeWeaponOnlyPlaysItsAttackAndKeepsTheGunsSettings()
    {
        ArmGun(fireRate: 50f);
        _weapon.InitParams(_weaponAnimator, null, PlayerWeaponSystem.WeaponType.Melee);

        _weapon.CanShoot = true;
        Assert.Equal(PlayerWeaponSystem.AttackStateName, _weaponAnimator.currentStateName);
        _host.Host.RunFor(1f);
        Assert.Equal(0, ActiveBullets);
        _weapon.CanShoot = false;
        Assert.Equal(PlayerWeaponSystem.NullStateName, _weaponAnimator.currentStateName);

        // Back to a range kind: the rate and fire points given before still hold.
        _weapon.InitParams(_weaponAnimator, null, PlayerWeaponSystem.WeaponType.Range);
        _weapon.CanShoot = true;
        _host.Host.RunFor(0.1f);
        // Rate 50 needs only 0.02 s between shots, so 0.1 s gives at least one; at rate 3 the
        // first would take 0.36 s.
        Assert.InRange(ActiveBullets, 1, PoolSize);
    }
}
