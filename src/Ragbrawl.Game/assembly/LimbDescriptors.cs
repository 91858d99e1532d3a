using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Rendering;

namespace Core.PlayerAssamble;

/// <summary>
/// One weapon a limb can hold, hand or leg alike: its model on that limb and what the fight needs to use it. A
/// melee weapon uses only the animator and the effect.
/// </summary>
public abstract class LimbWeaponDescriptor
{
    public GameObject? model;
    public Animator? animator;
    public ParticleSystem? particleSystem;
    public GameObject? firePoint;
    public GameObject? firePointEnd;
    public float fireRate;
    public PlayerWeaponSystem.WeaponType weaponType;
}

/// <summary>A limb weapon keyed by its identifier among the weapons of one limb kind (whose 0 means none).</summary>
public abstract class LimbWeaponDescriptor<TWeapon> : LimbWeaponDescriptor where TWeapon : struct, Enum
{
    public TWeapon weaponId;
}

/// <summary>One weapon a hand can hold.</summary>
public sealed class HandDescriptor : LimbWeaponDescriptor<HandParts>
{
    public HandParts handPart { get => weaponId; set => weaponId = value; }
    public GameObject? handObject { get => model; set => model = value; }
}

/// <summary>One weapon a leg can hold.</summary>
public sealed class LegDescriptor : LimbWeaponDescriptor<LegsParts>
{
    public LegsParts legPart { get => weaponId; set => weaponId = value; }
    public GameObject? legObject { get => model; set => model = value; }
}

/// <summary>
/// Every weapon model one limb carries, one record each; showing one hides the others. The map from weapon to
/// model is built from the records when the component wakes.
/// </summary>
public abstract class LimbWeaponSet<TWeapon, TDescriptor> : Behaviour
    where TWeapon : struct, Enum
    where TDescriptor : LimbWeaponDescriptor<TWeapon>, new()
{
    /// <summary>The records of the limb's weapons.</summary>
    public sealed record Wiring
    {
        public List<TDescriptor> Descriptors { get; init; } = new();
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal List<TDescriptor> _descriptors => Wired.Descriptors;

    private Dictionary<TWeapon, GameObject?>? _models;

    public IReadOnlyList<TDescriptor> Descriptors => _descriptors;

    protected override void Awake() => BuildMap();

    /// <summary>
    /// Hides every weapon of this limb and shows <paramref name="weapon"/>'s; returns its record, or none for
    /// none. A weapon this limb has no record for is an error, and the limb is left showing none.
    /// </summary>
    public TDescriptor? SetActive(TWeapon weapon)
    {
        var map = _models ?? BuildMap();
        foreach (var model in map.Values) model?.SetActive(false);
        if (EqualityComparer<TWeapon>.Default.Equals(weapon, default)) return null;
        if (!map.TryGetValue(weapon, out var shown))
            throw new KeyNotFoundException($"{GetType().Name} on '{name}' has no record for {typeof(TWeapon).Name}.{weapon}");
        shown?.SetActive(true);
        foreach (var d in _descriptors)
            if (EqualityComparer<TWeapon>.Default.Equals(d.weaponId, weapon)) return d;
        return null;
    }

    /// <summary>
    /// Adds the records in list order. A second record for one weapon stops the building there (the map keeps
    /// the records before it) and is reported as the authored fault it is.
    /// </summary>
    private Dictionary<TWeapon, GameObject?> BuildMap()
    {
        _models = new Dictionary<TWeapon, GameObject?>(_descriptors.Count);
        foreach (var d in _descriptors)
            if (!_models.TryAdd(d.weaponId, d.model))
                throw new InvalidOperationException($"{GetType().Name} on '{name}' lists {typeof(TWeapon).Name}.{d.weaponId} twice");
        return _models;
    }
}

/// <summary>Every weapon model one hand carries.</summary>
public sealed class PlayerHandsDescriptor : LimbWeaponSet<HandParts, HandDescriptor>
{
    internal List<HandDescriptor> _handDescriptors => _descriptors;

    public IReadOnlyList<HandDescriptor> HandDescriptors => _descriptors;

    public HandDescriptor? SetActiveHand(HandParts handPart) => SetActive(handPart);
}

/// <summary>Every weapon model one leg carries.</summary>
public sealed class PlayerLegsDescriptor : LimbWeaponSet<LegsParts, LegDescriptor>
{
    internal List<LegDescriptor> _legsDescriptors => _descriptors;

    public IReadOnlyList<LegDescriptor> LegsDescriptors => _descriptors;

    public LegDescriptor? SetActiveLeg(LegsParts legPart) => SetActive(legPart);
}
