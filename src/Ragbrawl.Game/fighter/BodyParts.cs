namespace Core.Gameplay;

/// <summary>
/// The fighter's segments. Authored templates store these by value, so the numbers never change. "Hand" names
/// the whole arm segment (upper arm), "Hip" the thigh and "Leg" the shin; the four Attack members are the
/// striking ends the player drags.
/// </summary>
public enum BodyParts
{
    LeftLeg = 0,
    LeftHip = 1,
    RightHip = 2,
    RightLeg = 3,
    LeftHand = 4,
    RightHand = 5,
    LeftForearm = 6,
    RightForearm = 7,
    Torso = 8,
    Hips = 9,
    Head = 10,
    AttackRightHand = 11,
    AttackLeftHand = 12,
    AttackLeftFoot = 13,
    AttackRightFoot = 14,
}
