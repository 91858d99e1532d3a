using Core.Events;

namespace Core.States;

/// <summary>
/// Counts the blows the fighter takes in a level (from its start, replays of a blow not counted again), for
/// the stars of the win window: none taken three stars, one taken two, more one.
/// </summary>
public sealed class HitTally
{
    private readonly EventHandler<GameStartEvent> _onStart;
    private readonly EventHandler<BlowLanded> _onBlow;

    public HitTally()
    {
        _onStart = (_, _) => Taken = 0;
        _onBlow = (_, blow) =>
        {
            if (blow.OnFighter && !blow.Replayed) Taken++;
        };
        EventAggregator.Subscribe(_onStart);
        EventAggregator.Subscribe(_onBlow);
    }

    /// <summary>Blows taken since the level started.</summary>
    public int Taken { get; private set; }

    public static int StarsFor(int taken) => taken <= 0 ? 3 : taken == 1 ? 2 : 1;
}
