using Core.Gameplay;
using Core.PlayerAssamble;
using Ragbrawl.Content.Characters;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Weapons;

/// <summary>
/// Every weapon model on each of a fighter's four striking ends, all hidden until one is chosen, and the limb
/// sets that show them: each striking end holds a "HandWeapons" or "LegWeapons" object with the set's component
/// and one record per weapon a stand offers, pointing at that limb's own model, animator, effect and fire points.
/// </summary>
public sealed class FighterWeapons
{
    public const string HandSetName = "HandWeapons";
    public const string LegSetName = "LegWeapons";

    private readonly IReadOnlyList<BuiltWeapon>[] _built;

    private FighterWeapons(IReadOnlyList<BuiltWeapon>[] built, PlayerHandsDescriptor? leftHandSet, PlayerHandsDescriptor? rightHandSet,
        PlayerLegsDescriptor? leftLegSet, PlayerLegsDescriptor? rightLegSet)
    {
        _built = built;
        LeftHandSet = leftHandSet;
        RightHandSet = rightHandSet;
        LeftLegSet = leftLegSet;
        RightLegSet = rightLegSet;
    }

    /// <summary>The weapons built on <paramref name="limb"/>, in their records' order; none on a figure that lacks it.</summary>
    public IReadOnlyList<BuiltWeapon> this[Limb limb] => _built[(int)limb];

    public IReadOnlyList<BuiltWeapon> LeftHand => this[Limb.LeftHand];
    public IReadOnlyList<BuiltWeapon> RightHand => this[Limb.RightHand];
    public IReadOnlyList<BuiltWeapon> LeftLeg => this[Limb.LeftLeg];
    public IReadOnlyList<BuiltWeapon> RightLeg => this[Limb.RightLeg];

    /// <summary>The limb sets; none on a figure that lacks that striking end.</summary>
    public PlayerHandsDescriptor? LeftHandSet { get; }
    public PlayerHandsDescriptor? RightHandSet { get; }
    public PlayerLegsDescriptor? LeftLegSet { get; }
    public PlayerLegsDescriptor? RightLegSet { get; }

    /// <summary>The weapons of every limb, in the limbs' order.</summary>
    public IEnumerable<IReadOnlyList<BuiltWeapon>> Limbs => _built;

    /// <summary>Builds every hand weapon on both hands and every leg weapon on both feet, with their limb sets.</summary>
    public static FighterWeapons Fit(BuiltCharacter body, CharacterAnimations animations, bool colliders)
    {
        var built = new IReadOnlyList<BuiltWeapon>[Core.Gameplay.Limbs.Count];
        var holders = new GameObject?[Core.Gameplay.Limbs.Count];
        foreach (var limb in Core.Gameplay.Limbs.All)
        {
            bool hand = limb.IsHand();
            if (body.Find(limb.Segment().ToString()) is not { } segment)
            {
                built[(int)limb] = [];
                continue;
            }
            var holder = holders[(int)limb] = new GameObject(hand ? HandSetName : LegSetName, segment.GameObject.transform);
            built[(int)limb] = (hand ? WeaponModels.Hands : WeaponModels.Legs).Select(s => WeaponModels.Build(s, holder.transform, animations, colliders)).ToList();
        }
        return new FighterWeapons(built,
            Set<PlayerHandsDescriptor, HandParts, HandDescriptor>(holders, built, Limb.LeftHand),
            Set<PlayerHandsDescriptor, HandParts, HandDescriptor>(holders, built, Limb.RightHand),
            Set<PlayerLegsDescriptor, LegsParts, LegDescriptor>(holders, built, Limb.LeftLeg),
            Set<PlayerLegsDescriptor, LegsParts, LegDescriptor>(holders, built, Limb.RightLeg));
    }

    /// <summary>Shows the named weapons (or none for null) on the hands and on the legs.</summary>
    public void Show(string? hand, string? leg)
    {
        foreach (var limb in Core.Gameplay.Limbs.All)
        {
            string? shown = limb.IsHand() ? hand : leg;
            foreach (var w in this[limb]) w.Model.SetActive(w.Plan.Id == shown);
        }
    }

    /// <summary>The limb's set over the weapons built on it: one record per weapon, keyed by its identifier.</summary>
    private static TSet? Set<TSet, TWeapon, TDescriptor>(GameObject?[] holders, IReadOnlyList<BuiltWeapon>[] built, Limb limb)
        where TSet : LimbWeaponSet<TWeapon, TDescriptor>, new()
        where TWeapon : struct, Enum
        where TDescriptor : LimbWeaponDescriptor<TWeapon>, new()
    {
        if (holders[(int)limb] is not { } holder) return null;
        var set = holder.AddComponent<TSet>();
        var descriptors = new List<TDescriptor>();
        foreach (var w in built[(int)limb])
        {
            descriptors.Add(new TDescriptor
            {
                weaponId = Enum.Parse<TWeapon>(w.Plan.Id),
                model = w.Model,
                animator = w.Animator,
                particleSystem = w.Effect,
                firePoint = w.FirePoint,
                firePointEnd = w.FirePointEnd,
                fireRate = w.Plan.FireRate,
                weaponType = (PlayerWeaponSystem.WeaponType)w.Plan.Kind,
            });
        }
        set.Wire(new LimbWeaponSet<TWeapon, TDescriptor>.Wiring { Descriptors = descriptors });
        return set;
    }
}
