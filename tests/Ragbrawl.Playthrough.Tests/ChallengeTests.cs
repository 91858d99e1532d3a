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
        // An enemy that blocks as often as the hardest row of the shipped table has it: the quick player must still win
        // the level, within three tries (the help after losses eases the retries, as it does for a person).
        using var run = GameRun.AtLevel(14, new AutoplaySettings { Seed = 1, StopAfter = 3 }, challenge: SecondPass(Authored with { Blocks = 0.8f }));
        var watch = new TelegraphWatch(run);
        // A blow from the front never gets through a block; one over it does (the block answers a straight swing).
        // The hit is posted while the blow that dealt it is posted, so the blow is read as its post ends.
        int hitsThroughTheBlock = 0;
        bool hitWhileBlocking = false;
        EventAggregator.Subscribe<EnemyHitEvent>((_, _) => hitWhileBlocking |= watch.Telegraph is { IsBlocking: true });
        EventAggregator.Subscribe<EnemyCollisionEvent>((_, e) =>
        {
            if (!hitWhileBlocking) return;
            hitWhileBlocking = false;
            if (e.BodyPart is not { } part || watch.Enemy?.LifeSystem.TurnsAside(part.LastStrikeVelocity) != false) hitsThroughTheBlock++;
        });
        run.RunUntil(() =>
        {
            watch.Look();
            return run.Player.IsDone || run.Player.Report.Results.Any(r => r.Won);
        }, 360f, "the level won or three results");

        Assert.True(watch.BlockedFrames > 0, "no block was up");
        Assert.True(watch.TurnedAside >= 1, $"{watch.TurnedAside} blows turned aside");
        Assert.Equal(watch.TurnedAside, watch.Answered);
        Assert.Equal(0, hitsThroughTheBlock + (hitWhileBlocking ? 1 : 0));
        Assert.Empty(watch.Faults);
        Assert.True(run.Player.Report.Results.Any(r => r.Won), string.Join("; ", run.Player.Report.Results));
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
        private bool _owed;
        private bool _countering;
        private bool _answering;
        private bool _mayAnswer;

        public TelegraphWatch(GameRun run)
        {
            _run = run;
            EventAggregator.Subscribe<FightStartEvent>((_, e) =>
            {
                _enemy = e.EnemyData;
                _secondOwed = false;
            });
        }

        public EnemyData? Enemy => _enemy;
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
            // A blow on the block is one press of a limb, however many contacts it makes: those while its answer is
            // owed or under way (a counter winding up or thrown from behind the block) are the same blow. It is
            // answered at once, or the moment a blow may begin (the first move after a knock-down is the player's).
            float last = _enemy.LifeSystem.LastTurnedAside;
            if (!t.IsBlocking) _countering = false;
            bool mayAnswer = FightPace.Current.MayWindUp(Time.PlayTime) && !FightPace.Current.HoldInGuard;
            bool answering = t.IsBlocking && (t.IsWindingUp || now == BlowPhase.Thrown);
            bool newBlow = last > _turnedAside && !_owed && !_answering;
            if (newBlow)
            {
                TurnedAside++;
                _owed = true;
            }
            if (_owed)
            {
                if (t.IsWindingUp && MarkShown)
                {
                    Answered++;
                    _owed = false;
                    _countering = true;
                }
                else if (!newBlow && mayAnswer && _mayAnswer)
                {
                    Faults.Add($"a blow turned aside at {_turnedAside:0.000} s not answered by {now} at {Time.PlayTime:0.000} s");
                    _owed = false;
                }
                else if (!t.IsBlocking)
                {
                    Faults.Add($"a blow turned aside at {_turnedAside:0.000} s left unanswered as the block dropped");
                    _owed = false;
                }
            }
            _answering = answering;
            _mayAnswer = mayAnswer;
            if (t.IsBlocking)
            {
                BlockedFrames++;
                if (Mark("BlockMark") is not { activeInHierarchy: true }) Faults.Add("a block up without its shield drawn");
                // Only a counter winds up from behind the block, the shield beside its "!".
                if (MarkShown && !_countering) Faults.Add($"the shield and the \"!\" at once at {Time.PlayTime:0.000} s, not a counter");
            }
            else if (Mark("BlockMark") is { activeInHierarchy: true } && t.Phase != BlowPhase.Off)
            {
                Faults.Add("a shield drawn with no block up");
            }
            _turnedAside = last;
            _phase = now;
        }
    }
}
