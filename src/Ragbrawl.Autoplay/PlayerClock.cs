using Ragbrawl.Engine;
using Ragbrawl.Engine.Timing;

namespace Ragbrawl.Autoplay;

/// <summary>
/// The built-in player's real time: the host's real seconds, less the frames whose game time a replay of the
/// finishing blow held still. Every wait a player counts on real time (its reactions, its hand's moves, its aims)
/// runs on this clock, so the frames a replay adds are not there for it and the rest of its play comes out the
/// same to the frame with replays and without. Without a replay it is the host's real time, bit for bit.
/// </summary>
public sealed class PlayerClock
{
    /// <summary>First thing in a frame: the frame's length is known and nothing has changed the time scale yet.</summary>
    public const int TickOrder = int.MinValue;

    private readonly TimeState _time;
    private double _now;

    public PlayerClock(EngineContext context)
    {
        _time = context.Time;
        _now = _time.RealTimeExact;
        context.Loop.Add(FramePhase.Input, TickOrder, Tick);
    }

    public float Now => (float)_now;

    /// <summary>Real seconds held out so far: frames a replay took.</summary>
    public double Held => _time.RealTimeExact - _now;

    // The frame's game time was counted at the scale the frame began with, so the replay layer read here says
    // whether this frame exists without replays.
    private void Tick()
    {
        if (_time.GetScale(TimeLayer.Replay) != 0f) _now += _time.UnscaledDeltaTime;
    }
}
