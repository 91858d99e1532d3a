namespace Core.Replay;

/// <summary>
/// What a run asks of replays, one per engine context: the executable's <c>--no-replay</c> switches them off for
/// the whole run (nothing is recorded or shown), whatever the player's preference says.
/// </summary>
public sealed class ReplayOptions
{
    public bool Off { get; set; }
}
