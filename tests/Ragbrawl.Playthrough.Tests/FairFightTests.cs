using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Playthrough.Tests;

/// <summary>
/// What a fight owes a person, checked frame by frame over every level template as the built-in players play it:
/// the fighter and its enemy stay wholly in view while the handles are up, whatever the window's shape; a wind-up
/// runs only while the handles are on the screen to answer it (never through the opening pose, a run-in or a
/// knock-down, and after a knock-down not before the player's first move is over again); no enemy blow lands that was not shown coming for its full wind-up after the handles appeared; and
/// none lands in the player's first move. Each case names its template, its pass through the templates and its
/// difficulty.
/// </summary>
public sealed class FairFightTests
{
    private const float FightSeconds = 60f;
    private const int Templates = 12;

    /// <summary>The difficulties a fight is checked on, with the least real time each must show a blow coming.</summary>
    private static readonly Dictionary<string, float> s_leastShownReal = new()
    {
        ["Easy"] = 1.0f,
        ["Normal"] = 1.0f,
        ["Hard"] = 0.7f,
    };

    /// <summary>
    /// The passes through the templates checked: the first, and the table's last, which holds for every later pass
    /// (level = template + 12 × (pass − 1)).
    /// </summary>
    private static readonly int[] s_passes = [1, LastPass()];

    private static int LastPass()
    {
        using var host = new Ragbrawl.Engine.Hosting.HeadlessHost(new Ragbrawl.Engine.Hosting.HostOptions { LogSinks = [new Ragbrawl.Engine.Diagnostics.CaptureLogSink()] });
        var table = Ragbrawl.Content.Loading.ContentLoader.Load().Challenge!;
        return Math.Max(2, Core.Challenge.Difficulties.All.Max(d => table.Rows(d).Count));
    }

    /// <summary>Who plays: the built-in players, and one who never drags, so the enemy knocks the fighter down again and again.</summary>
    public enum Play
    {
        Quick,
        Human,
        Idle,
    }

    public static TheoryData<int, int, string, Play, int, int> Framed()
    {
        var data = new TheoryData<int, int, string, Play, int, int>();
        foreach (var difficulty in s_leastShownReal.Keys)
            foreach (int pass in s_passes)
                for (int template = 1; template <= Templates; template++)
                {
                    data.Add(template, pass, difficulty, Play.Human, 540, 960);
                    if (pass > 1) continue;
                    data.Add(template, pass, difficulty, Play.Quick, 540, 960);
                    data.Add(template, pass, difficulty, Play.Quick, 1280, 720);
                }
        return data;
    }

    public static TheoryData<int, int, string, Play> Gated()
    {
        var data = new TheoryData<int, int, string, Play>();
        foreach (var difficulty in s_leastShownReal.Keys)
            foreach (int pass in s_passes)
                for (int template = 1; template <= Templates; template++)
                {
                    data.Add(template, pass, difficulty, Play.Idle);
                    data.Add(template, pass, difficulty, Play.Human);
                }
        return data;
    }

    [Theory]
    [MemberData(nameof(Framed))]
    public void BothFightersStayInViewAndEveryBlowWasShownAndNoneLandsInTheFirstMove(int template, int pass, string difficulty, Play play, int width, int height)
    {
        using var run = Start(template, pass, difficulty, play, width, height);
        var watch = new FightWatch(run, s_leastShownReal[difficulty]);
        var context = run.Host.Context;
        int framed = 0;
        watch.Run(() =>
        {
            if (!FightPace.Current.HandlesUp || watch.Fought is not { } enemy || !enemy.LifeSystem.CanAttack) return;
            var fighter = run.Sight.Fighter?.GetComponent<PlayerData>();
            var camera = context.Get<RenderWorld>().DrawingCamera;
            if (fighter is null || camera is null) return;
            framed++;
            foreach (var part in fighter.RagdollControllSystem!.PlayerBodyParts) InView(camera, part.transform.position, part.name, watch.Faults, context);
            foreach (var part in enemy.GetComponentsInChildren<EnemyBodyPart>()) InView(camera, part.transform.position, "enemy " + part.name, watch.Faults, context);
        });
        Assert.True(framed > 0, "no frame of a fight with the handles up");
        Assert.True(watch.Faults.Count == 0, string.Join("\n", watch.Faults.Take(6)));
    }

    [Theory]
    [MemberData(nameof(Gated))]
    public void NoWindUpRunsBeforeTheHandlesAreUpOrWhileTheFighterIsDown(int template, int pass, string difficulty, Play play)
    {
        using var run = Start(template, pass, difficulty, play, 540, 960);
        var watch = new FightWatch(run, s_leastShownReal[difficulty]);
        watch.Run(() => { });
        Assert.Equal(difficulty.ToUpperInvariant(), Core.Challenge.Difficulties.Name(Core.Challenge.LevelChallenge.Current!.PlayedOn));
        Assert.True(watch.Faults.Count == 0, string.Join("\n", watch.Faults.Take(6)));
        Assert.True(watch.WindUps > 0, "no blow was wound up");
        // The player who never drags is knocked down and gets up again, unless one blow ends the level.
        if (play == Play.Idle && !FightPace.Current.OneHit)
            Assert.True(watch.WindUpsAfterAReturn > 0, $"no wind-up after the handles came back from a knock-down ({watch.HandlesShown} showings)");
    }

    private static GameRun Start(int template, int pass, string difficulty, Play play, int width, int height)
    {
        Assert.True(Core.Challenge.Difficulties.TryParse(difficulty, out var chosen), $"no difficulty '{difficulty}'");
        int level = template + Templates * (pass - 1);
        var settings = new AutoplaySettings
        {
            Seed = level,
            Player = play == Play.Quick ? PlayerKind.Quick : PlayerKind.Human,
            Fights = play != Play.Idle,
            StopAfter = 1,
        };
        var run = GameRun.AtLevel(level, settings, width, height);
        // For this run only, as --difficulty plays it: the level takes its figures as it starts.
        run.Host.Context.Get<Core.Challenge.RunDifficulty>().Override = chosen;
        return run;
    }

    /// <summary>
    /// Plays one level result frame by frame and gathers what is unfair about it: a wind-up begun or running with no
    /// handles on the screen, a blow landed on the fighter that was not shown coming wholly after the handles came up,
    /// or one that landed in the player's first move.
    /// </summary>
    private sealed class FightWatch
    {
        private readonly GameRun _run;
        private readonly float _leastShownReal;
        private readonly HashSet<EnemyData> _fought = new();
        private readonly HashSet<EnemyBlowTelegraph> _windingUp = new();
        // When each enemy's last wind-up began, kept after it is thrown.
        private readonly Dictionary<EnemyBlowTelegraph, float> _cueAt = new();
        private bool _handlesWereUp;
        // A blow knocked the fighter down since the handles last came up; and when they came back after one.
        private bool _knockedDown;
        private float? _backAt;

        // The handles are seen at the end of the frame they come back in, or of the next.
        private const float FrameSlack = 0.05f;

        public FightWatch(GameRun run, float leastShownReal)
        {
            _run = run;
            _leastShownReal = leastShownReal;
            EventAggregator.Subscribe<FightStartEvent>((_, e) =>
            {
                Fought = e.EnemyData;
                if (e.EnemyData is { } enemy) _fought.Add(enemy);
            });
            EventAggregator.Subscribe<BlowLanded>((_, blow) => OnBlow(blow));
        }

        public List<string> Faults { get; } = [];

        /// <summary>The enemy of the fight begun last.</summary>
        public EnemyData? Fought { get; private set; }

        /// <summary>Wind-ups begun, and those begun after the handles came back for a second time or more.</summary>
        public int WindUps { get; private set; }

        public int WindUpsAfterAReturn { get; private set; }

        /// <summary>How many times the handles came up.</summary>
        public int HandlesShown { get; private set; }

        private EngineContext Context => _run.Host.Context;

        private float Now => Context.Time.PlayTime;

        public void Run(Action eachFrame)
        {
            float start = Context.Time.GameTime;
            while (Context.Time.GameTime - start < FightSeconds && !_run.Player.IsDone && Faults.Count <= 5)
            {
                _run.Host.RunFrame();
                CheckWindUps();
                eachFrame();
            }
        }

        private void CheckWindUps()
        {
            var pace = FightPace.Current;
            // The handles as a person sees them: drawn on the screen, and not flashing the grab a blow just dropped.
            bool handlesUp = pace.HandlesUp && HandlesDrawn();
            if (handlesUp && !_handlesWereUp)
            {
                HandlesShown++;
                _backAt = _knockedDown ? Now : null;
                _knockedDown = false;
            }
            if (!handlesUp) _backAt = null;
            _handlesWereUp = handlesUp;
            foreach (var enemy in _fought)
            {
                if (enemy.GetComponent<EnemyBlowTelegraph>() is not { } telegraph) continue;
                if (!telegraph.IsWindingUp)
                {
                    _windingUp.Remove(telegraph);
                    continue;
                }
                if (_windingUp.Add(telegraph))
                {
                    _cueAt[telegraph] = Now;
                    WindUps++;
                    if (HandlesShown > 1) WindUpsAfterAReturn++;
                    // Back on its feet, the fighter has the first move before anything winds up.
                    float firstMove = pace.OneHit ? FightPace.OneHitFirstMove : FightPace.FirstMove;
                    if (_backAt is { } back && Now - back < firstMove - FrameSlack)
                        Faults.Add($"{enemy.name} winds up {Now - back:0.00} s after the handles came back from a knock-down");
                }
                if (!handlesUp) Faults.Add($"{enemy.name} winds up with no handles on the screen at {Now:0.00} s (play time)");
            }
        }

        private bool HandlesDrawn()
        {
            var handles = _run.Sight.Readout.Handles();
            if (handles.Count == 0) return false;
            for (int i = 0; i < handles.Count; i++)
                if (handles[i].IsFlashing) return false;
            return true;
        }

        private void OnBlow(BlowLanded blow)
        {
            if (!blow.OnFighter || blow.Replayed) return;
            _knockedDown = true;
            var pace = FightPace.Current;
            float sinceHandles = Now - pace.HandlesUpSince;
            float firstMove = pace.OneHit ? FightPace.OneHitFirstMove : FightPace.FirstMove;
            if (sinceHandles < firstMove - 1e-3f) Faults.Add($"a blow landed {sinceHandles:0.00} s after the handles came up");
            var telegraph = Fought?.GetComponent<EnemyBlowTelegraph>();
            if (telegraph is null || telegraph.LastShownReal < _leastShownReal - 1e-3f || telegraph.LastShownGame < EnemyBlowTelegraph.MinWindUpGame - 1e-3f)
                Faults.Add($"a blow landed shown for {telegraph?.LastShownReal:0.00} s real, {telegraph?.LastShownGame:0.00} s of game time");
            // Its wind-up began with the handles up: all of its minimum was the player's.
            if (telegraph is not null && _cueAt.TryGetValue(telegraph, out float cue) && cue < pace.HandlesUpSince - 1e-4f)
                Faults.Add($"a blow landed whose cue went up {pace.HandlesUpSince - cue:0.00} s before the handles");
        }
    }

    // A segment's origin and a body's breadth around it inside the view, clear of the edges.
    private static void InView(Camera camera, Vector3 at, string what, List<string> faults, EngineContext context)
    {
        const float margin = 0.02f;
        float w = camera.pixelWidth, h = camera.pixelHeight;
        var p = camera.WorldToScreenPoint(at);
        if (p.Z > camera.nearClipPlane && p.X >= w * margin && p.X <= w * (1f - margin) && p.Y >= h * margin && p.Y <= h * (1f - margin)) return;
        faults.Add($"{what} at ({p.X:0}, {p.Y:0}) of {w}x{h} at {context.Time.GameTime:0.00} s");
    }
}
