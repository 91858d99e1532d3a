using Ragbrawl.Engine.Animation;

namespace Core.Gameplay;

/// <summary>
/// The moments of one marked pose, in seconds into its clip, and the bone of the limb it strikes with. A pose
/// without a strike mark lands where it is cocked.
/// </summary>
public readonly record struct BlowMarks(float WindUp, float Cocked, float Strike, float Recover, string? StrikingBone)
{
    /// <summary>The marks of <paramref name="clip"/>; false when it lacks a wind-up, cocked or recover mark.</summary>
    public static bool TryRead(AnimationClip clip, out BlowMarks marks)
    {
        if (!clip.TryGetMark(EnemyBlowTelegraph.WindUpMarkName, out var windUp) ||
            !clip.TryGetMark(EnemyBlowTelegraph.CockedMarkName, out var cocked) ||
            !clip.TryGetMark(EnemyBlowTelegraph.RecoverMarkName, out var recover))
        {
            marks = default;
            return false;
        }
        float strike = clip.TryGetMark(EnemyBlowTelegraph.StrikeMarkName, out var s) ? s.Time : cocked.Time;
        marks = new BlowMarks(windUp.Time, cocked.Time, strike, recover.Time, cocked.Bone);
        return true;
    }
}
