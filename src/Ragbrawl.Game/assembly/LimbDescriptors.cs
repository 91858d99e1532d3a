using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Rendering;

namespace Core.PlayerAssamble;

/// <summary>One weapon a hand can hold: its model on that hand and what the fight needs to use it.</summary>
public sealed class HandDescriptor
{
    public HandParts handPart;
    public GameObject? handObject;
    public Animator? animator;
    public ParticleSystem? particleSystem;
    public GameObject? firePoint;
    public GameObject? firePointEnd;
    public float fireRate;
    public PlayerWeaponSystem.WeaponType weaponType;
}

/// <summary>One weapon a leg can hold: its model on that leg and what the fight needs to use it.</summary>
public sealed class LegDescriptor
{
    public LegsParts legPart;
    public GameObject? legObject;
    public Animator? animator;
    public ParticleSystem? particleSystem;
    public GameObject? firePoint;
    public GameObject? firePointEnd;
    public float fireRate;
    public PlayerWeaponSystem.WeaponType weaponType;
}

/// <summary>Every weapon model one hand carries; showing one hides the others.</summary>
public sealed class PlayerHandsDescriptor : Behaviour
{
    internal List<HandDescriptor> _handDescriptors = new();

    private Dictionary<HandParts, GameObject?>? _handsDictionary;

    public IReadOnlyList<HandDescriptor> HandDescriptors => _handDescriptors;

    protected override void Awake() => BuildMap();

    /// <summary>
    /// Hides every weapon of this hand and shows <paramref name="handPart"/>'s; returns its record, or none for
    /// <c>None</c>. A weapon this hand has no record for is an error, and the hand is left showing none.
    /// </summary>
    public HandDescriptor? SetActiveHand(HandParts handPart)
    {
        var map = _handsDictionary ?? BuildMap();
        LimbMap.HideAll(map);
        if (handPart == HandParts.None) return null;
        LimbMap.Show(map, handPart, this);
        foreach (var d in _handDescriptors)
            if (d.handPart == handPart) return d;
        return null;
    }

    private Dictionary<HandParts, GameObject?> BuildMap()
    {
        _handsDictionary = new Dictionary<HandParts, GameObject?>(_handDescriptors.Count);
        LimbMap.Fill(_handsDictionary, _handDescriptors, d => d.handPart, d => d.handObject, this);
        return _handsDictionary;
    }
}

/// <summary>Every weapon model one leg carries; showing one hides the others.</summary>
public sealed class PlayerLegsDescriptor : Behaviour
{
    internal List<LegDescriptor> _legsDescriptors = new();

    private Dictionary<LegsParts, GameObject?>? _legsDictionary;

    public IReadOnlyList<LegDescriptor> LegsDescriptors => _legsDescriptors;

    protected override void Awake() => BuildMap();

    /// <summary>The leg counterpart of <see cref="PlayerHandsDescriptor.SetActiveHand"/>.</summary>
    public LegDescriptor? SetActiveLeg(LegsParts legPart)
    {
        var map = _legsDictionary ?? BuildMap();
        LimbMap.HideAll(map);
        if (legPart == LegsParts.None) return null;
        LimbMap.Show(map, legPart, this);
        foreach (var d in _legsDescriptors)
            if (d.legPart == legPart) return d;
        return null;
    }

    private Dictionary<LegsParts, GameObject?> BuildMap()
    {
        _legsDictionary = new Dictionary<LegsParts, GameObject?>(_legsDescriptors.Count);
        LimbMap.Fill(_legsDictionary, _legsDescriptors, d => d.legPart, d => d.legObject, this);
        return _legsDictionary;
    }
}

/// <summary>The weapon-to-model map both limb kinds build from their records.</summary>
internal static class LimbMap
{
    /// <summary>
    /// Adds the records in list order. A second record for one weapon stops the building there (the map keeps
    /// the records before it) and is reported as the authored fault it is.
    /// </summary>
    public static void Fill<TRecord, TPart>(Dictionary<TPart, GameObject?> map, List<TRecord> records, Func<TRecord, TPart> part,
        Func<TRecord, GameObject?> model, Component owner) where TPart : struct, Enum
    {
        foreach (var record in records)
        {
            var key = part(record);
            if (!map.TryAdd(key, model(record)))
                throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.name}' lists {typeof(TPart).Name}.{key} twice");
        }
    }

    public static void HideAll<TPart>(Dictionary<TPart, GameObject?> map) where TPart : notnull
    {
        foreach (var model in map.Values) model?.SetActive(false);
    }

    public static void Show<TPart>(Dictionary<TPart, GameObject?> map, TPart part, Component owner) where TPart : struct, Enum
    {
        if (!map.TryGetValue(part, out var model))
            throw new KeyNotFoundException($"{owner.GetType().Name} on '{owner.name}' has no record for {typeof(TPart).Name}.{part}");
        model?.SetActive(true);
    }
}
