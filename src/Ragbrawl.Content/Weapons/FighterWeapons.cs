using Core.Gameplay;
using Ragbrawl.Content.Characters;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Weapons;

/// <summary>Every weapon model on each of a fighter's four striking ends, all hidden until one is chosen.</summary>
public sealed class FighterWeapons
{
    internal FighterWeapons(IReadOnlyList<BuiltWeapon> leftHand, IReadOnlyList<BuiltWeapon> rightHand, IReadOnlyList<BuiltWeapon> leftLeg, IReadOnlyList<BuiltWeapon> rightLeg)
    {
        LeftHand = leftHand;
        RightHand = rightHand;
        LeftLeg = leftLeg;
        RightLeg = rightLeg;
    }

    public IReadOnlyList<BuiltWeapon> LeftHand { get; }
    public IReadOnlyList<BuiltWeapon> RightHand { get; }
    public IReadOnlyList<BuiltWeapon> LeftLeg { get; }
    public IReadOnlyList<BuiltWeapon> RightLeg { get; }

    public IEnumerable<IReadOnlyList<BuiltWeapon>> Limbs => [LeftHand, RightHand, LeftLeg, RightLeg];

    /// <summary>Builds every hand weapon on both hands and every leg weapon on both feet.</summary>
    public static FighterWeapons Fit(BuiltCharacter body, CharacterAnimations animations, bool colliders)
    {
        List<BuiltWeapon> On(BodyParts limb, IReadOnlyList<WeaponSpec> specs)
        {
            if (body.Find(limb.ToString()) is not { } segment) return [];
            var t = segment.GameObject.transform;
            return specs.Select(s => WeaponModels.Build(s, t, animations, colliders)).ToList();
        }
        return new FighterWeapons(On(BodyParts.AttackLeftHand, WeaponModels.Hands), On(BodyParts.AttackRightHand, WeaponModels.Hands),
            On(BodyParts.AttackLeftFoot, WeaponModels.Legs), On(BodyParts.AttackRightFoot, WeaponModels.Legs));
    }

    /// <summary>Shows the named weapons (or none for null) on the hands and on the legs.</summary>
    public void Show(string? hand, string? leg)
    {
        foreach (var w in LeftHand.Concat(RightHand)) w.Model.SetActive(w.Spec.Id == hand);
        foreach (var w in LeftLeg.Concat(RightLeg)) w.Model.SetActive(w.Spec.Id == leg);
    }
}
