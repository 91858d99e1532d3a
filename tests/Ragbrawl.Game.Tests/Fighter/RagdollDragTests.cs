using Core.DISimple;
using System.Numerics;
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.States;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Fighter;

/// <summary>Dragging limbs in ragdoll control through the handles, with the scripted pointer only.</summary>
public sealed class RagdollDragTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.01f);
    private readonly FighterRig _rig;

    public RagdollDragTests()
    {
        _rig = new FighterRig(_host);
        _rig.StartFight(legs: LegsParts.Gun2, hands: HandParts.Knife1);
    }

    public void Dispose() => _host.Dispose();

    private Animator WeaponAnimator(BodyParts limb, string weapon) =>
        _rig.Part(limb).GetComponentsInChildren<Animator>(includeInactive: true).First(a => a.gameObject.name == weapon);

    private void Grab(BodyParts limb)
    {
        _rig.Scene.Pointer.PressAt(_rig.ScreenPoint(_rig.Part(limb).GetPos()));
        _host.Host.RunFrames(2);
    }

    private void Release()
    {
        _rig.Scene.Pointer.Release();
        _host.Host.RunFrames(2);
    }

    [Fact]
    public void TheGrabbedLimbsWeaponAttacksTheOthersRestAndAnyReleaseStopsIt()
    {
        var leftKnife = WeaponAnimator(BodyParts.AttackLeftHand, nameof(HandParts.Knife1));
        var rightKnife = WeaponAnimator(BodyParts.AttackRightHand, nameof(HandParts.Knife1));
        var footGun = WeaponAnimator(BodyParts.AttackRightFoot, nameof(LegsParts.Gun2));
        var weapon = _rig.Player.WeaponSystem!;

        Grab(BodyParts.AttackLeftHand);
        Assert.True(weapon.CanShoot);
        Assert.Equal(PlayerWeaponSystem.WeaponType.Melee, weapon.CurrentWeaponType);
        Assert.Equal(PlayerWeaponSystem.AttackStateName, leftKnife.currentStateName);
        Assert.NotEqual(PlayerWeaponSystem.AttackStateName, rightKnife.currentStateName);
        Assert.NotEqual(PlayerWeaponSystem.AttackStateName, footGun.currentStateName);
        Release();
        Assert.False(weapon.CanShoot);
        Assert.Equal(PlayerWeaponSystem.NullStateName, leftKnife.currentStateName);

        Grab(BodyParts.AttackRightFoot);
        Assert.Equal(PlayerWeaponSystem.WeaponType.Range, weapon.CurrentWeaponType);
        Assert.Equal(PlayerWeaponSystem.AttackStateName, footGun.currentStateName);
        // Rate 3 on real time: a shot within half a real second, from the foot's gun, in the play plane.
        var pool = ServiceLocator.Resolve<ObjectPooler>()!.rootOfPooledGameobjects.transform.children
            .Select(t => t.gameObject).Where(g => g.GetComponent<Projectile>() is not null).ToList();
        Assert.Equal(100, pool.Count);
        _host.Host.RunFor(0.5f);
        var flying = pool.Where(b => b.activeSelf).ToList();
        Assert.NotEmpty(flying);
        foreach (var b in flying)
        {
            Assert.Equal(0f, b.transform.position.Z, 4);
            Assert.Equal(40f, b.GetComponent<Rigidbody>()!.velocity.X, 3);
        }
        Release();
        Assert.False(weapon.CanShoot);
        Assert.Equal(PlayerWeaponSystem.NullStateName, footGun.currentStateName);
    }

    [Fact]
    public void AFingerAboveTheFightAreaPullsTheLimbOnlyUpToTheDragBound()
    {
        var hand = _rig.Part(BodyParts.AttackRightHand);
        Grab(BodyParts.AttackRightHand);
        var above = hand.GetPos() with { Y = FighterRig.YDragBound + 5f, Z = 0f };
        _rig.Scene.Pointer.MoveTo(_rig.ScreenPoint(above));

        _host.Host.RunFor(1f);
        float highest = float.MinValue, sum = 0f;
        int n = 0;
        for (int i = 0; i < 100; i++)
        {
            _host.Host.RunFrame();
            var p = hand.GetPos();
            highest = MathF.Max(highest, p.Y);
            sum += p.Y;
            n++;
            Assert.InRange(p.Z, -0.05f, 0.05f);
        }

        Assert.InRange(sum / n, FighterRig.YDragBound - 0.7f, FighterRig.YDragBound + 0.7f);
        Assert.True(highest < FighterRig.YDragBound + 1.5f, $"highest {highest}");
        Assert.Equal(PlayerStates.RagdollControl, _rig.State);
        Release();
    }
}
