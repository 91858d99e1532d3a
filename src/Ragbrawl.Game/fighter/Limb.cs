namespace Core.Gameplay;

/// <summary>
/// The four striking limbs the player drags, in the handle panel's order. Each value is also the index of that
/// limb in every array kept per limb (its handle, its segment, its weapon).
/// </summary>
public enum Limb
{
    LeftHand = 0,
    RightHand = 1,
    LeftLeg = 2,
    RightLeg = 3,
}

/// <summary>The striking limbs in order, and what each one is on the fighter.</summary>
public static class Limbs
{
    public const int Count = 4;

    private static readonly Limb[] s_all = [Limb.LeftHand, Limb.RightHand, Limb.LeftLeg, Limb.RightLeg];

    /// <summary>Every limb, in the panel's order.</summary>
    public static ReadOnlySpan<Limb> All => s_all;

    /// <summary>The ragdoll segment the limb's handle pulls: the hand or the foot at the limb's end.</summary>
    public static BodyParts Segment(this Limb limb) =>
        limb.Pick(BodyParts.AttackLeftHand, BodyParts.AttackRightHand, BodyParts.AttackLeftFoot, BodyParts.AttackRightFoot);

    /// <summary>Of four things given in the limbs' order, the one that belongs to <paramref name="limb"/>.</summary>
    public static T Pick<T>(this Limb limb, T leftHand, T rightHand, T leftLeg, T rightLeg) => limb switch
    {
        Limb.LeftHand => leftHand,
        Limb.RightHand => rightHand,
        Limb.LeftLeg => leftLeg,
        Limb.RightLeg => rightLeg,
        _ => throw new ArgumentOutOfRangeException(nameof(limb), limb, "not a striking limb"),
    };

    /// <summary>Whether the limb wields a hand weapon (otherwise a leg weapon).</summary>
    public static bool IsHand(this Limb limb) => limb is Limb.LeftHand or Limb.RightHand;
}
