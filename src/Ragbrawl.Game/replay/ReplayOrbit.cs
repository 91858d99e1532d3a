using System.Numerics;
using Ragbrawl.Engine;

namespace Core.Replay;

/// <summary>
/// Where the replay's camera is: on the near side of the fight plane, swung well round to one side of the
/// blow, circling slowly toward the front over the replay while it keeps the blow in the middle of the picture.
/// </summary>
public static class ReplayOrbit
{
    /// <summary>Distance from the blow, in world units: both fighters fit the narrow portrait picture.</summary>
    public const float Distance = 5.6f;

    /// <summary>Height of the camera above the blow.</summary>
    public const float Height = 0.9f;

    /// <summary>Degrees round from straight in front of the fight plane at the start and at the end.</summary>
    public const float StartAngle = 46f;
    public const float EndAngle = 28f;

    /// <summary>
    /// The camera's pose <paramref name="progress"/> (0 to 1) through the replay, looking at
    /// <paramref name="focus"/>, swung toward +x for a <paramref name="side"/> of 1 and toward -x for -1.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) PoseAt(Vector3 focus, float side, float progress)
    {
        float p = Math.Clamp(progress, 0f, 1f);
        float eased = p * p * (3f - 2f * p);
        float angle = (StartAngle + (EndAngle - StartAngle) * eased) * Rotation.Deg2Rad;
        var position = focus + new Vector3(MathF.Sin(angle) * Distance * MathF.Sign(side == 0f ? 1f : side), Height, -MathF.Cos(angle) * Distance);
        return (position, Rotation.LookRotation(focus - position, Vector3.UnitY));
    }

    /// <summary>
    /// What the camera looks at: between the blow's point and the fighter's middle, at a height where both
    /// figures' bodies show.
    /// </summary>
    public static Vector3 FocusOf(Vector3 blow, Vector3 fighterMiddle)
    {
        var focus = Vector3.Lerp(fighterMiddle, blow, 0.55f);
        focus.Y = Math.Clamp(focus.Y, 0.7f, 1.6f);
        focus.Z = 0f;
        return focus;
    }
}
