namespace Core.Gameplay;

/// <summary>How the pose playing relates to the one the telegraph followed last.</summary>
public enum PoseSeen
{
    /// <summary>Outside the fight, the animator off, or a pose without marks.</summary>
    None,

    /// <summary>The marked pose followed last frame.</summary>
    Same,

    /// <summary>A marked pose other than the one followed last frame (or the first).</summary>
    Started,
}

/// <summary>
/// What one frame tells the telegraph: the pose and where its clip is, the clocks, and the fight pace's verdicts.
/// Times are in seconds; <see cref="PlayTime"/> is real time less what a replay held. <see cref="MayWindUp"/> says
/// whether the player can answer a blow begun now (the handles are up); without it the pose waits in guard.
/// <see cref="Pace"/> is the enemy's own pacing of its blows (the default: as its poses author them);
/// <see cref="BlockMet"/> says that a blow met its block since the last frame.
/// </summary>
public readonly record struct BlowFrame(
    PoseSeen Pose,
    BlowMarks Marks,
    float ClipLength,
    float ClipTime,
    float GameTime,
    float PlayTime,
    float DeltaTime,
    float TimeScale,
    bool HoldInGuard,
    bool MayRelease,
    bool MayWindUp,
    BlowPace Pace = default,
    bool BlockMet = false)
{
    /// <summary>A frame with no marked pose to follow.</summary>
    public static readonly BlowFrame NoPose = default;
}
