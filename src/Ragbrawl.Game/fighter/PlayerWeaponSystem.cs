using Core.DISimple;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Rendering;

namespace Core.Gameplay;

/// <summary>
/// The weapon of the limb dragged last. While it attacks, a melee weapon only plays its attack; a range weapon
/// also fires pooled bullets at a fixed rate of real time, so slow motion does not thin the fire.
/// </summary>
public class PlayerWeaponSystem : Behaviour
{
    public enum WeaponType
    {
        Range = 0,
        Melee = 1,
    }

    public const string AttackStateName = "Attack";
    public const string NullStateName = "Null";
    public const float BulletSpeed = 40f;

    private Animator? _animator;
    private ParticleSystem? _particleSystem;
    private string _bulletName = "";
    private float _fireRate;
    private ObjectPooler? _objPooler;
    private float _counter;
    private GameObject? _firePoint;
    private GameObject? _firePointEnd;
    private WeaponType _weaponType;
    private bool _canShoot;

    /// <summary>Whether the weapon attacks now; a weapon with its own animator plays "Attack" or "Null" to match.</summary>
    public bool CanShoot
    {
        get => _canShoot;
        set
        {
            _canShoot = value;
            _animator?.Play(value ? AttackStateName : NullStateName);
        }
    }

    /// <summary>The kind of the weapon now served.</summary>
    public WeaponType CurrentWeaponType => _weaponType;

    /// <summary>Takes a range weapon: its look, the pool its bullets come from, its rate and the line it fires along.</summary>
    public void InitParams(Animator? animator, ParticleSystem? particleSystem, string bulletName, float fireRate,
        GameObject? firePoint, GameObject? endFirePoint, WeaponType weaponType)
    {
        _animator = animator;
        _particleSystem = particleSystem;
        _bulletName = bulletName;
        _fireRate = fireRate;
        _firePoint = firePoint;
        _firePointEnd = endFirePoint;
        _weaponType = weaponType;
    }

    /// <summary>Takes a melee weapon; the range settings keep what they had.</summary>
    public void InitParams(Animator? animator, ParticleSystem? particleSystem, WeaponType weaponType)
    {
        _animator = animator;
        _particleSystem = particleSystem;
        _weaponType = weaponType;
    }

    /// <summary>One step of range fire, as every physics step runs it while the weapon attacks.</summary>
    public void Fire()
    {
        if (_weaponType == WeaponType.Range) RangeFire();
    }

    protected override void Start() => _objPooler = ServiceLocator.Resolve<ObjectPooler>();

    protected override void FixedUpdate()
    {
        if (_canShoot && _weaponType == WeaponType.Range) RangeFire();
    }

    private void RangeFire()
    {
        // The counter gathers the real time each step stands for (none at a stopped clock); the step that shoots adds nothing.
        if (_counter < 1f / _fireRate)
        {
            _counter += Time.ToReal(Time.FixedDeltaTime);
            return;
        }
        _counter = 0f;
        _particleSystem?.Play();
        var bullet = _objPooler!.GetPooledGameObject(_bulletName);
        if (bullet is null) return;
        var from = _firePoint!.transform.position;
        bullet.transform.position = from;
        if (bullet.GetComponent<Projectile>() is { } projectile)
            projectile.InitProjectile(BulletSpeed, _firePointEnd!.transform.position - from);
    }
}
