using Core.Challenge;
using Core.Events;
using Core.Gameplay;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Loading;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Playthrough.Tests;

/// <summary>
/// The challenge in whole fights of the shipped game: each pass's figures reach its enemies, and the behaviours met
/// in later passes are drawn before they act and can be answered in the fair time.
/// </summary>
public sealed class ChallengeTests
{
    private const float FightSeconds = 60f;

    private static readonly ChallengeRow Authored = ChallengeRow.Authored;

    /// <summary>A table where pass 2 brings <paramref name="second"/> on every difficulty.</summary>
    private static ChallengeTable SecondPass(ChallengeRow second) => new(
        Difficulties.All.ToDictionary(d => d, _ => (IReadOnlyList<ChallengeRow>)[Authored, second]), LossHelp.None);

    public static TheoryData<Difficulty, int> Passes()
    {
        var data = new TheoryData<Difficulty, int>();
        foreach (var d in Difficulties.All)
            foreach (int level in new[] { 2, 14, 26 })
                data.Add(d, level);
        return data;
    }

    // Level 2 and its repeats, a thug alone: the first three passes.
    [Theory]
    [MemberData(nameof(Passes))]
    public void EachPassesFiguresReachItsEnemyAsItsFightBegins(Difficulty difficulty, int level)
    {
        using var run = GameRun.AtLevel(level, new AutoplaySettings { Seed = level, StopAfter = 1 });
        run.Host.Context.Get<RunDifficulty>().Override = difficulty;
        EnemyData? fought = null;
        EventAggregator.Subscribe<FightStartEvent>((_, e) => fought = e.EnemyData);
        run.RunUntil(() => fought is not null, FightSeconds, "the fight's start");

        var table = ContentLoader.Load().Challenge!;
        int pass = ChallengeTable.PassOf(level, 12);
        var figures = FightFigures.Of(table.Row(difficulty, pass), difficulty, 0, table.Help);
        var enemy = fought!;
        Assert.Equal(figures.StartLife(enemy.LifeSystem.KindLife, EnemyLifeSystem.TakenDamage), enemy.LifeSystem.StartLife);
        Assert.Equal(figures.Pace, enemy.ChasingSystem.Pace, 1e-4f);
        var pace = enemy.GetComponent<EnemyBlowTelegraph>()!.Pace;
        Assert.Equal(new BlowPace(figures.WindUp, figures.BetweenBlows, figures.Blocks, figures.Combos), pace);
        Assert.True(pace.ShowReal >= Difficulties.FairWindUpOf(difficulty));
    }

    [Fact]
    public void ACombinationSaysSoAndEachOfItsBlowsIsShownComingInFull()
    {
        // Level 14, a thug, against a player who rarely lands a blow: the enemy's blows run their course. Each of its
        // first blows knocks the fighter down, so one life sees one whole combination: the player tries again.
        using var run = GameRun.AtLevel(14, new AutoplaySettings { Seed = 3, Player = PlayerKind.Random, StopAfter = 3 },
            challenge: SecondPass(Authored with { Combos = 1f }));
        var watch = new TelegraphWatch(run);
        int seconds = 0;
        run.RunUntil(() =>
        {
            watch.Look();
            if (watch.Telegraph is { IsCombination: true } t) Assert.Equal(EnemyBlowTelegraph.ComboText, watch.MarkText);
            else if (watch.MarkShown) Assert.Equal(EnemyBlowTelegraph.OneBlowText, watch.MarkText);
            return watch.SecondBlows >= 2 || run.Player.IsDone || ++seconds > 60 * 90;
        }, 120f, "two combinations");

        Assert.True(watch.SecondBlows >= 2, $"{watch.SecondBlows} combinations' second blows");
        Assert.True(watch.CombosSaid >= 2, $"the cue said \"!!\" {watch.CombosSaid} times");
        Assert.All(watch.Shown, s => Assert.True(s >= Difficulties.FairWindUp - 1e-3f, $"a blow let go after {s} s"));
        Assert.Empty(watch.Faults);
    }

    [Fact]
    public void ABlockIsDrawnTurnsABlowFromTheFrontAsideIsAnsweredWithAWindUpAndTheLevelIsStillWon()
    {
        using var run = GameRun.AtLevel(14, new AutoplaySettings { Seed = 1, StopAfter = 1 }, challenge: SecondPass(Authored with { Blocks = 1f }));
        var watch = new TelegraphWatch(run);
        int hitsWhileBlocking = 0;
        EventAggregator.Subscribe<EnemyHitEvent>((_, _) =>
        {
            if (watch.Telegraph is { IsBlocking: true }) hitsWhileBlocking++;
        });
        run.RunUntil(() =>
        {
            watch.Look();
            return run.Player.IsDone;
        }, 120f, "the level's result");

        Assert.True(watch.BlockedFrames > 0, "no block was up");
        Assert.True(watch.TurnedAside >= 1, $"{watch.TurnedAside} blows turned aside");
        Assert.Equal(watch.TurnedAside, watch.Answered);
        Assert.Equal(0, hitsWhileBlocking);
        Assert.Empty(watch.Faults);
        Assert.True(run.Player.Report.Results.Single().Won, string.Join("; ", run.Player.Report.Results));
    }

    /// <summary>The fought enemy's telegraph frame by frame: what is drawn over its head, and each blow's phases.</summary>
    private sealed class TelegraphWatch
    {
        private readonly GameRun _run;
        private EnemyData? _enemy;
        private BlowPhase _phase;
        private float _turnedAside = float.NegativeInfinity;
        private bool _combo;
        private bool _secondOwed;
        private bool _waitAnswer;

        public TelegraphWatch(GameRun run)
        {
            _run = run;
            EventAggregator.Subscribe<FightStartEvent>((_, e) =>
            {
                _enemy = e.EnemyData;
                _secondOwed = false;
            });
        }

        public EnemyBlowTelegraph? Telegraph => _enemy?.GetComponent<EnemyBlowTelegraph>();
        public bool MarkShown => Mark("WindUpMark") is { activeInHierarchy: true };
        public string MarkText => Mark("WindUpMark")?.GetComponentInChildren<Text>()?.text ?? "";
        public int SecondBlows { get; private set; }
        public int CombosSaid { get; private set; }
        public int BlockedFrames { get; private set; }
        public int TurnedAside { get; private set; }
        public int Answered { get; private set; }
        public List<float> Shown { get; } = [];
        public List<string> Faults { get; } = [];

        private GameObject? Mark(string name) => _enemy?.transform.Find(name)?.gameObject;

        public void Look()
        {
            if (Telegraph is not { } t || _enemy is null) return;
            var now = t.Phase;
            if (t.IsCombination && !_combo) CombosSaid++;
            _combo = t.IsCombination;
            // A combination's next blow: straight off the first, or once the fighter it knocked down is back.
            bool windsUp = now == BlowPhase.WindUp && _phase is not (BlowPhase.WindUp or BlowPhase.Cocked);
            if (windsUp && _secondOwed)
            {
                SecondBlows++;
                if (t.IsCombination) Faults.Add("a combination's second blow said another follows");
            }
            if (windsUp) _secondOwed = false;
            if (now == BlowPhase.Thrown && _phase != BlowPhase.Thrown)
            {
                Shown.Add(t.LastShownReal);
                _secondOwed = t.IsCombination;
            }
            if (t.IsBlocking)
            {
                BlockedFrames++;
                if (Mark("BlockMark") is not { activeInHierarchy: true }) Faults.Add("a block up without its shield drawn");
                if (MarkShown) Faults.Add("the shield and the \"!\" at once");
            }
            else if (Mark("BlockMark") is { activeInHierarchy: true } && t.Phase != BlowPhase.Off)
            {
                Faults.Add("a shield drawn with no block up");
            }
            float last = _enemy.LifeSystem.LastTurnedAside;
            if (_waitAnswer)
            {
                _waitAnswer = false;
                if (t.IsWindingUp && MarkShown) Answered++;
                else Faults.Add($"a blow turned aside answered by {now}");
            }
            if (last > _turnedAside)
            {
                TurnedAside++;
                _waitAnswer = true;
            }
            _turnedAside = last;
            _phase = now;
        }
    }
}
