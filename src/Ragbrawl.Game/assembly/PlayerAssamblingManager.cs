/*
 * Fits one weapon to both hands or both legs by having each limb's weapon set show its model, and
 * keeps the records those sets return for lookup by limb. The sets must be wired before the first
 * fitting, since a missing one throws. Fitting replaces the earlier records, so a reader should
 * fetch them again after each change.
 */
using Core.PlayerAssamble;
using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>The fighter's four weapon sets and the records of the weapons now fitted; both hands (and both legs) always match.</summary>
public sealed class PlayerAssamblingManager : Behaviour
{
    /// <summary>The weapon sets on the four limbs.</summary>
    public sealed record Wiring
    {
        public PlayerHandsDescriptor? LeftHand { get; init; }
        public PlayerHandsDescriptor? RightHand { get; init; }
        public PlayerLegsDescriptor? LeftLeg { get; init; }
        public PlayerLegsDescriptor? RightLeg { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal PlayerHandsDescriptor? _leftHand => Wired.LeftHand;
    internal PlayerHandsDescriptor? _rightHand => Wired.RightHand;
    internal PlayerLegsDescriptor? _leftLeg => Wired.LeftLeg;
    internal PlayerLegsDescriptor? _rightLeg => Wired.RightLeg;

    /// <summary>
    /// Null until the first SetHands, and again after fitting the zero weapon, for which the set
    /// hides its models and returns no record.
    /// </summary>
    public HandDescriptor? LeftHandDescriptor { get; private set; }
    public LegDescriptor? LeftLegDescriptor { get; private set; }
    public HandDescriptor? RightHandDescriptor { get; private set; }
    public LegDescriptor? RightLegDescriptor { get; private set; }

    /// <summary>The record of the weapon fitted to <paramref name="limb"/>, or none.</summary>
    public LimbWeaponDescriptor? this[Limb limb] =>
        limb.Pick<LimbWeaponDescriptor?>(LeftHandDescriptor, RightHandDescriptor, LeftLegDescriptor, RightLegDescriptor);

    public void SetHands(HandParts handPart)
    {
        // The assignment happens only once Fit returns: if it throws, this property keeps its
        // earlier record and the right hand is not reached.
        LeftHandDescriptor = Fit(_leftHand, nameof(_leftHand), handPart);
        RightHandDescriptor = Fit(_rightHand, nameof(_rightHand), handPart);
    }

    public void SetLegs(LegsParts legsPart)
    {
        LeftLegDescriptor = Fit(_leftLeg, nameof(_leftLeg), legsPart);
        RightLegDescriptor = Fit(_rightLeg, nameof(_rightLeg), legsPart);
    }

    /// <summary>
    /// The limb's field name is passed in so that the exception tells which of the four sets is
    /// unwired.
    /// </summary>
    private TDescriptor? Fit<TWeapon, TDescriptor>(LimbWeaponSet<TWeapon, TDescriptor>? set, string field, TWeapon weapon)
        where TWeapon : struct, Enum
        where TDescriptor : LimbWeaponDescriptor<TWeapon>, new() =>
        (set ?? throw new InvalidOperationException($"{nameof(PlayerAssamblingManager)} on '{name}' has no {field}")).SetActive(weapon);
}
