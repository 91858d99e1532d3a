namespace Core.Gameplay;

/// <summary>
/// What the telegraph remembers between frames. The cue's start times mean something from the wind-up on; the
/// last shown times are those of the last blow let go, kept across poses and fights.
/// </summary>
public readonly record struct BlowState(
    BlowPhase Phase,
    float CueSinceGame,
    float CueSinceReal,
    float LastClipTime,
    float LastShownGame,
    float LastShownReal)
{
    public bool IsWindingUp => Phase is BlowPhase.WindUp or BlowPhase.Cocked;
}
