using System.Globalization;
using Core.Events;
using Core.UI;
using Ragbrawl.Engine;

namespace Ragbrawl.Autoplay;

/// <summary>One played level: its number, whether it was won, the game time from the start to the result, and the hits.</summary>
public sealed record LevelResult(int Number, bool Won, float GameTime, int HitsDealt, int HitsTaken)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture,
            $"level {Number,3}  {(Won ? "won " : "lost")}  {GameTime,6:0.0} s  hits dealt {HitsDealt,2}  taken {HitsTaken,2}");
}

/// <summary>
/// Keeps the score of a run. It listens to the event bus and watches the fighter's health bar, only to write
/// the report: the player never reads it to decide anything.
/// </summary>
public sealed class PlayReport
{
    private readonly EngineContext _context;
    private readonly Sight _sight;
    private readonly List<LevelResult> _results = new();
    private bool _inLevel;
    private int _number;
    private float _startTime;
    private int _dealt;
    private int _taken;
    private float? _lastHealth;

    public PlayReport(EngineContext context, Sight sight)
    {
        _context = context;
        _sight = sight;
        context.Get<EventAggregator.EventHolder<GameStartEvent>>().Event += OnGameStart;
        context.Get<EventAggregator.EventHolder<EnemyHitEvent>>().Event += (_, _) => CountDealt();
        context.Get<EventAggregator.EventHolder<EnemyDieEvent>>().Event += (_, _) => CountDealt();
        context.Get<EventAggregator.EventHolder<GameLevelEnd>>().Event += (_, _) => End(won: true);
        context.Get<EventAggregator.EventHolder<PlayerDieEvent>>().Event += (_, _) => End(won: false);
    }

    public IReadOnlyList<LevelResult> Results => _results;

    /// <summary>The number of the level being played, as its screen showed it at the start; none between levels.</summary>
    public int? LevelInPlay => _inLevel ? _number : null;

    public int Won => _results.Count(r => r.Won);

    /// <summary>Raised with each level's result as it is decided.</summary>
    public event Action<LevelResult>? OnResult;

    /// <summary>Once per frame: a drop of the fighter's health bar is a hit taken.</summary>
    public void Observe()
    {
        var health = _sight.FighterHealth;
        if (_inLevel && health is { } now && _lastHealth is { } before && now < before - 1e-4f) _taken++;
        _lastHealth = health;
    }

    private void OnGameStart(object? sender, GameStartEvent e)
    {
        _inLevel = true;
        _dealt = 0;
        _taken = 0;
        _startTime = _context.Time.GameTime;
        _lastHealth = _sight.FighterHealth;
        _number = LevelOnScreen();
    }

    private void CountDealt()
    {
        if (_inLevel) _dealt++;
    }

    private void End(bool won)
    {
        if (!_inLevel) return;
        // The blow that ends the level lands in the same frame as this event.
        Observe();
        _inLevel = false;
        var result = new LevelResult(_number, won, _context.Time.GameTime - _startTime, _dealt, _taken);
        _results.Add(result);
        OnResult?.Invoke(result);
    }

    /// <summary>The level number the game screen shows, as the player reads it.</summary>
    private int LevelOnScreen()
    {
        return ParseNumber(_sight.Readout.GameLevelText) ?? 0;
    }

    /// <summary>The first whole number in a text ("LEVEL 12" gives 12), or none.</summary>
    public static int? ParseNumber(string text)
    {
        int start = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsAsciiDigit(text[i]))
            {
                if (start < 0) start = i;
            }
            else if (start >= 0)
            {
                return int.Parse(text.AsSpan(start, i - start), CultureInfo.InvariantCulture);
            }
        }
        return start >= 0 ? int.Parse(text.AsSpan(start), CultureInfo.InvariantCulture) : null;
    }
}
