using Core.DISimple;
using Core.Events;
using Core.PlayerModule;
using Ragbrawl.Engine;

namespace Core.Challenge;

/// <summary>
/// The run's challenge: which difficulty holds (the command line's for this run, else the saved choice), the
/// losses in a row on a level and the help they earn, and the figures the level being played is fought with.
/// Those are fixed when the level starts (its START), so a change of difficulty or help takes effect from the
/// next level. A level's end counts toward the losses: a loss adds one on its level, a win clears them.
/// </summary>
public sealed class LevelChallenge
{
    /// <summary>What the lose window says when the next try is eased one more step, and when it is at the most help.</summary>
    public const string EasierLine = "NEXT TRY: A LITTLE EASIER";
    public const string EasiestLine = "NEXT TRY: AS EASY AS IT GETS";

    private readonly ChallengeTable _table;
    private readonly Preferences? _preferences;
    private readonly ILevelProgression _progression;
    private readonly RunDifficulty _run;
    private readonly int _templates;
    private bool _inLevel;
    private int _levelInPlay;

    /// <param name="templates">How many level templates one pass goes through.</param>
    public LevelChallenge(ChallengeTable table, Preferences? preferences, ILevelProgression progression, int templates, RunDifficulty run)
    {
        _table = table;
        _preferences = preferences;
        _progression = progression;
        _templates = templates;
        _run = run;
        EventAggregator.Subscribe<GameStartEvent>(OnGameStart);
        EventAggregator.Subscribe<GameLevelEnd>(OnWon);
        EventAggregator.Subscribe<PlayerDieEvent>(OnLost);
    }

    /// <summary>The challenge of the current run, or none outside a game (a template tried on its own).</summary>
    public static LevelChallenge? Current => ServiceLocator.TryResolve<LevelChallenge>(out var challenge) ? challenge : null;

    /// <summary>The figures of the level being played, or the authored ones outside a game.</summary>
    public static FightFigures FiguresNow => Current?.Figures ?? FightFigures.Authored;

    public ChallengeTable Table => _table;

    /// <summary>The difficulty the next level starts on.</summary>
    public Difficulty Difficulty => _run.Override ?? _preferences?.Difficulty ?? Difficulty.Normal;

    /// <summary>Whether losses in a row ease the next tries.</summary>
    public bool HelpOn => _preferences?.HelpAfterLosses ?? true;

    /// <summary>The figures the level being played is fought with (the authored ones before the first start).</summary>
    public FightFigures Figures { get; private set; } = FightFigures.Authored;

    /// <summary>The difficulty the level being played (or last played) started on.</summary>
    public Difficulty PlayedOn { get; private set; } = Difficulty.Normal;

    /// <summary>The steps of help the level being played (or last played) started with.</summary>
    public int HelpSteps { get; private set; }

    /// <summary>Raised when the difficulty or the help is chosen in the settings.</summary>
    public event Action? OnChanged;

    /// <summary>The player's choice: saved, and it holds from the next level on, over a difficulty the command line gave.</summary>
    public void Choose(Difficulty difficulty)
    {
        _run.Override = null;
        if (_preferences is not null) _preferences.Difficulty = difficulty;
        OnChanged?.Invoke();
    }

    public void SetHelp(bool on)
    {
        if (_preferences is not null) _preferences.HelpAfterLosses = on;
        OnChanged?.Invoke();
    }

    /// <summary>Losses in a row on <paramref name="level"/> (none when the last level lost was another).</summary>
    public int LossesInARow(int level)
    {
        var kept = _preferences?.LossesInARow ?? (0, 0);
        return kept.Level == level ? kept.Losses : 0;
    }

    /// <summary>The steps of help the next try of <paramref name="level"/> gets: one per loss in a row, to the table's floor; none with help off.</summary>
    public int HelpStepsFor(int level) => HelpOn ? Math.Min(LossesInARow(level), Math.Max(0, _table.Help.Steps)) : 0;

    /// <summary>Which pass through the templates <paramref name="level"/> is in, from 1.</summary>
    public int PassOf(int level) => ChallengeTable.PassOf(level, _templates);

    /// <summary>The figures <paramref name="level"/> would start with now.</summary>
    public FightFigures FiguresFor(int level) =>
        FightFigures.Of(_table.Row(Difficulty, PassOf(level)), Difficulty, HelpStepsFor(level), _table.Help);

    /// <summary>What the lose window says about the next try of <paramref name="level"/>, or none (no loss counted, or help off).</summary>
    public string? HelpLine(int level)
    {
        int losses = LossesInARow(level);
        if (!HelpOn || losses <= 0 || _table.Help.Steps <= 0) return null;
        return losses <= _table.Help.Steps ? EasierLine : EasiestLine;
    }

    private void OnGameStart(object? sender, GameStartEvent e)
    {
        _levelInPlay = _progression.CurrentLevel;
        _inLevel = true;
        PlayedOn = Difficulty;
        HelpSteps = HelpStepsFor(_levelInPlay);
        Figures = FiguresFor(_levelInPlay);
        Log.Info($"Level {_levelInPlay} starts on {Difficulties.Name(PlayedOn)}, pass {PassOf(_levelInPlay)}, help {HelpSteps} of {_table.Help.Steps}");
    }

    // The first end of a level decides it, as the game's own state does.
    private void OnWon(object? sender, GameLevelEnd e)
    {
        if (!_inLevel) return;
        _inLevel = false;
        if (_preferences is not null && _preferences.LossesInARow != (0, 0)) _preferences.LossesInARow = (0, 0);
    }

    private void OnLost(object? sender, PlayerDieEvent e)
    {
        if (!_inLevel) return;
        _inLevel = false;
        if (_preferences is null) return;
        int losses = LossesInARow(_levelInPlay);
        // Counted on past the floor, so the window can say there is no more help to give.
        _preferences.LossesInARow = (_levelInPlay, losses == int.MaxValue ? losses : losses + 1);
    }
}
