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

    internal FighterWeapons(IReadOnlyList<BuiltWeapon> leftHand, IReadOnlyList<BuiltWeapon> rightHand, IReadOnlyList<BuiltWeapon> leftLeg, IReadOnlyList<BuiltWeapon> rightLeg,
        PlayerHandsDescriptor? leftHandSet, PlayerHandsDescriptor? rightHandSet, PlayerLegsDescriptor? leftLegSet, PlayerLegsDescriptor? rightLegSet)
    {
        LeftHand = leftHand;
        RightHand = rightHand;
        LeftLeg = leftLeg;
        RightLeg = rightLeg;
        LeftHandSet = leftHandSet;
        RightHandSet = rightHandSet;
        LeftLegSet = leftLegSet;
        RightLegSet = rightLegSet;
    }

    public IReadOnlyList<BuiltWeapon> LeftHand { get; }
    public IReadOnlyList<BuiltWeapon> RightHand { get; }
    public IReadOnlyList<BuiltWeapon> LeftLeg { get; }
    public IReadOnlyList<BuiltWeapon> RightLeg { get; }

    /// <summary>The limb sets; none on a figure that lacks that striking end.</summary>
    public PlayerHandsDescriptor? LeftHandSet { get; }
    public PlayerHandsDescriptor? RightHandSet { get; }
    public PlayerLegsDescriptor? LeftLegSet { get; }
    public PlayerLegsDescriptor? RightLegSet { get; }

    public IEnumerable<IReadOnlyList<BuiltWeapon>> Limbs => [LeftHand, RightHand, LeftLeg, RightLeg];

    /// <summary>Builds every hand weapon on both hands and every leg weapon on both feet, with their limb sets.</summary>
    public static FighterWeapons Fit(BuiltCharacter body, CharacterAnimations animations, bool colliders)
    {
        (List<BuiltWeapon>, GameObject?) On(BodyParts limb, string setName, IReadOnlyList<WeaponPlan> specs)
        {
            if (body.Find(limb.ToString()) is not { } segment) return ([], null);
            var set = new GameObject(setName, segment.GameObject.transform);
            return (specs.Select(s => WeaponModels.Build(s, set.transform, animations, colliders)).ToList(), set);
        }
        var (lh, lhSet) = On(BodyParts.AttackLeftHand, HandSetName, WeaponModels.Hands);
        var (rh, rhSet) = On(BodyParts.AttackRightHand, HandSetName, WeaponModels.Hands);
        var (ll, llSet) = On(BodyParts.AttackLeftFoot, LegSetName, WeaponModels.Legs);
        var (rl, rlSet) = On(BodyParts.AttackRightFoot, LegSetName, WeaponModels.Legs);
        return new FighterWeapons(lh, rh, ll, rl, HandSet(lhSet, lh), HandSet(rhSet, rh), LegSet(llSet, ll), LegSet(rlSet, rl));
    }

    /// <summary>Shows the named weapons (or none for null) on the hands and on the legs.</summary>
    public void Show(string? hand, string? leg)
    {
        foreach (var w in LeftHand.Concat(RightHand)) w.Model.SetActive(w.Plan.Id == hand);
        foreach (var w in LeftLeg.Concat(RightLeg)) w.Model.SetActive(w.Plan.Id == leg);
    }

    private static PlayerHandsDescriptor? HandSet(GameObject? holder, List<BuiltWeapon> weapons)
    {
        if (holder is null) return null;
        var set = holder.AddComponent<PlayerHandsDescriptor>();
        foreach (var w in weapons)
        {
            set._handDescriptors.Add(new HandDescriptor
            {
                handPart = Enum.Parse<HandParts>(w.Plan.Id),
                handObject = w.Model,
                animator = w.Animator,
                particleSystem = w.Effect,
                firePoint = w.FirePoint,
                firePointEnd = w.FirePointEnd,
                fireRate = w.Plan.FireRate,
                weaponType = (PlayerWeaponSystem.WeaponType)w.Plan.Kind,
            });
        }
        return set;
    }

    private static PlayerLegsDescriptor? LegSet(GameObject? holder, List<BuiltWeapon> weapons)
    {
        if (holder is null) return null;
        var set = holder.AddComponent<PlayerLegsDescriptor>();
        foreach (var w in weapons)
        {
            set._legsDescriptors.Add(new LegDescriptor
            {
                legPart = Enum.Parse<LegsParts>(w.Plan.Id),
                legObject = w.Model,
                animator = w.Animator,
                particleSystem = w.Effect,
                firePoint = w.FirePoint,
                firePointEnd = w.FirePointEnd,
                fireRate = w.Plan.FireRate,
                weaponType = (PlayerWeaponSystem.WeaponType)w.Plan.Kind,
            });
        }
        return set;
    }
}
