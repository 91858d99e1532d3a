namespace Ragbrawl.Autoplay;

/// <summary>
/// How fast and how precisely a person plays: the human-paced player's figures, all in real seconds (a person's
/// eyes and hand do not slow down with the game's slow motion) and world units. They are fixed: difficulty is
/// judged against this player, so the game is tuned to it, never it to the game.
/// </summary>
public sealed record HumanModel
{
    /// <summary>
    /// From a change on the screen (the handles coming up or back after a fall, a button becoming pressable, an
    /// enemy's wind-up cue, a hit taken) to the first answer to it.
    /// </summary>
    public float NoticeDelay { get; init; } = 0.5f;

    /// <summary>Fitts' law, T = a + b·log2(D/W + 1): the time of any pointer movement, however short.</summary>
    public float FittsIntercept { get; init; } = 0.10f;

    /// <summary>Fitts' law's seconds per bit of difficulty.</summary>
    public float FittsSlope { get; init; } = 0.15f;

    /// <summary>
    /// The spread (one standard deviation, on each screen axis) of where a movement lands around its aim, in
    /// world units at the fighter's depth; the pixels follow from the camera (about 12 px at 540×960).
    /// </summary>
    public float ScatterUnits { get; init; } = 0.1f;

    /// <summary>The least time between two plans of the hand: a new aim, a new handle, a press.</summary>
    public float ReplanInterval { get; init; } = 0.3f;

    /// <summary>
    /// Seconds to move the pointer <paramref name="distance"/> pixels onto a target <paramref name="width"/>
    /// pixels wide (Shannon's form of Fitts' law; a zero distance still takes the intercept).
    /// </summary>
    public float MoveTime(float distance, float width)
    {
        float d = Math.Max(0f, distance);
        float w = Math.Max(1f, width);
        return FittsIntercept + FittsSlope * MathF.Log2(d / w + 1f);
    }
}
