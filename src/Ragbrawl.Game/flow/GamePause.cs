using Ragbrawl.Engine;
using Ragbrawl.Engine.Timing;

namespace Core.States;

/// <summary>
/// The one owner of the time scale's pause layer: the game stands still while anything holds the pause (the
/// pause window or the "PAUSED" overlay, a service's interface over the game) and goes on when the last lets go,
/// so one letting go never lifts another's pause. One per context, claimed at its first use.
/// </summary>
public sealed class GamePause : IContextBound
{
    private readonly List<object> _holders = new(2);
    private TimeLayerHandle? _layer;

    public static GamePause Of(EngineContext context) => context.Get<GamePause>();

    public bool IsPaused => _holders.Count > 0;

    void IContextBound.Bind(EngineContext context) => _layer = context.Time.Claim(TimeLayer.Pause, nameof(GamePause));

    public bool IsHeldBy(object holder) => IndexOf(holder) >= 0;

    /// <summary>Stops the game for <paramref name="holder"/> until it lets go; holding twice is holding once.</summary>
    public void Hold(object holder)
    {
        if (IndexOf(holder) < 0) _holders.Add(holder);
        _layer!.Scale = 0f;
    }

    /// <summary>Lets go of <paramref name="holder"/>'s pause; the game goes on once nothing holds it.</summary>
    public void Release(object holder)
    {
        int index = IndexOf(holder);
        if (index < 0) return;
        _holders.RemoveAt(index);
        if (_holders.Count == 0) _layer!.Scale = 1f;
    }

    private int IndexOf(object holder)
    {
        for (int i = 0; i < _holders.Count; i++)
            if (ReferenceEquals(_holders[i], holder)) return i;
        return -1;
    }
}
