/*
 * Fits one weapon choice to both sides of the fighter: each setter passes it to the left and then
 * the right descriptor, which switches the visible model and returns the record kept here.
 */
using Core.PlayerAssamble;
using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>The fighter's four weapon sets and the records of the weapons now fitted; both hands (and both legs) always match.</summary>
public sealed class PlayerAssamblingManager : Behaviour
{
    internal PlayerHandsDescriptor? _leftHand;
    internal PlayerHandsDescriptor? _rightHand;
    internal PlayerLegsDescriptor? _leftLeg;
    internal PlayerLegsDescriptor? _rightLeg;

    /// <summary>
    /// Null until the first SetHands or SetLegs call, and again after a choice of None.
    /// </summary>
    public HandDescriptor? LeftHandDescriptor { get; private set; }
    public LegDescriptor? LeftLegDescriptor { get; private set; }
    public HandDescriptor? RightHandDescriptor { get; private set; }
    public LegDescriptor? RightLegDescriptor { get; private set; }

    /// <summary>
    /// Both hands need a record for the weapon, because SetActiveHand throws when it finds none.
    /// </summary>
    public void SetHands(HandParts handPart)
    {
        LeftHandDescriptor = Required(_leftHand, nameof(_leftHand)).SetActiveHand(handPart);
        RightHandDescriptor = Required(_rightHand, nameof(_rightHand)).SetActiveHand(handPart);
    }

    public void SetLegs(LegsParts legsPart)
    {
        LeftLegDescriptor = Required(_leftLeg, nameof(_leftLeg)).SetActiveLeg(legsPart);
        RightLegDescriptor = Required(_rightLeg, nameof(_rightLeg)).SetActiveLeg(legsPart);
    }

    /// <summary>
    /// Checked on use, so unset leg fields do not stop SetHands.
    /// </summary>
    private T Required<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"{nameof(PlayerAssamblingManager)} on '{name}' has no {field}");
}
