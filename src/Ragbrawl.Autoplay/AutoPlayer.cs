using System.Numerics;
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Autoplay;

/// <summary>How the built-in player plays.</summary>
public sealed record AutoplaySettings
{
    /// <summary>Seeds the player's own choices; the game's random numbers are the host's.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>False: the player picks weapons and starts, but never drags a limb (it loses on purpose).</summary>
    public bool Fights { get; init; } = true;

    /// <summary>After this many level results the player stops pressing; none: it plays on.</summary>
    public int? StopAfter { get; init; }

    /// <summary>Seconds a button must be on show before the player presses it, like a person reading it, and
    /// seconds from the handles coming up to the first grab; none: the player's own (<see cref="QuickReaction"/>
    /// for the quick player, the human model's notice delay for the others).</summary>
    public float? ReactionTime { get; init; }

    /// <summary>The quick player's reaction when none is asked for.</summary>
    public const float QuickReaction = 0.3f;

    /// <summary>Who plays: the quick player, a human-paced one, or one who drags at random.</summary>
    public PlayerKind Player { get; init; } = PlayerKind.Quick;

    /// <summary>The pace and precision of the human-paced and random players' hand.</summary>
    public HumanModel Human { get; init; } = new();

    /// <summary>The leg and hand weapons to take when their stands are on offer; none: the player's own choice.</summary>
    public (LegsParts Legs, HandParts Hands)? Weapons { get; init; }

    /// <summary>What the player plays with: the pointer (the default) or the keys alone.</summary>
    public PlayerInput Input { get; init; } = PlayerInput.Pointer;

    /// <summary>With the pointer: the player has "Click to grab" on, and clicks a handle to take it and again to let go.</summary>
    public bool ClickToGrab { get; init; }
}

/// <summary>What a built-in player plays with.</summary>
public enum PlayerInput
{
    /// <summary>The pointer: taps, presses and drags.</summary>
    Pointer,

    /// <summary>The keys alone: the focus ring in the windows, a limb's key, the aim keys and Enter in a fight.</summary>
    Keys,
}

/// <summary>The built-in players.</summary>
public enum PlayerKind
{
    /// <summary>Reacts in 0.3 s and crosses the screen in two frames: it shows the game can be won.</summary>
    Quick,

    /// <summary>Decides as the quick player does, with a person's reaction, pointer speed and scatter.</summary>
    Human,

    /// <summary>Presses the buttons, but in a fight drags a random handle toward a random point.</summary>
    Random,
}

/// <summary>
/// The built-in player. Every frame, after the picture is drawn, it looks at the screen (<see cref="Sight"/>)
/// and answers through the scripted pointer only: taps on the stands and buttons, drags of the limb handles.
/// It never calls the game's code. What it decides is the same for every kind of player; its hand
/// (<see cref="IHand"/>) sets how soon, how fast and how precisely, and the random player fights without aim.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>After every other end-of-frame routine: the frame is complete when the player looks at it.</summary>
    public const int LookOrder = 10_000;

    private readonly EngineContext _context;
    private readonly Random _random;
    private readonly IFightStrategy _fighting;
    private readonly ReplayWatch _replayWatch;

    // Whatever button is waiting to be pressed, and since when it has been on show.
    private Selectable? _waitingButton;
    private float _waitingSince;
    private float _quietUntil;
    private bool _doneRaised;

    // The lobby: what was picked in this visit, and the stands' last screen points to see the row come to rest.
    private bool _inLobby;
    private bool _legsPicked;
    private bool _handsPicked;
    private float _startPressedAt = float.NegativeInfinity;
    private readonly Dictionary<Transform, Vector2> _lastStandPoints = new();
    private readonly List<StandSight> _offered = new();
    private int _stillFrames;

    public AutoPlayer(EngineContext context, AutoplaySettings? settings = null)
    {
        _context = context;
        Settings = settings ?? new AutoplaySettings();
        Sight = new Sight(context);
        Report = new PlayReport(context, Sight);
        var pointer = context.Get<ScriptedPointer>();
        _random = new Random(Settings.Seed);
        // Each stream of the player's own is seeded apart, so adding one never shifts another's numbers.
        Hand = MakeHand(context, pointer);
        _fighting = Settings.Player == PlayerKind.Random
            ? new RandomFighting(context, Sight, Hand, new Random(StreamSeed(Settings.Seed, 2)))
            : new Fighting(context, Sight, new FightEyes(Sight, asAPerson: Settings.Player == PlayerKind.Human), Hand);
        _replayWatch = new ReplayWatch(context, Sight.Readout, pointer, Hand, new Random(StreamSeed(Settings.Seed, 3)),
            Settings.Input == PlayerInput.Keys ? context.Get<ScriptedKeyboard>() : null);
        context.Loop.Add(FramePhase.EndOfFrame, LookOrder, Look);
    }

    public AutoplaySettings Settings { get; }

    private IHand MakeHand(EngineContext context, ScriptedPointer pointer)
    {
        bool quick = Settings.Player == PlayerKind.Quick;
        float reaction = Settings.ReactionTime ?? (quick ? AutoplaySettings.QuickReaction : Settings.Human.NoticeDelay);
        if (Settings.Input == PlayerInput.Keys)
            return new KeyHand(context, context.Get<ScriptedKeyboard>(), Sight, quick ? KeyPace.Quick : KeyPace.Person, reaction, quick ? 0f : reaction);
        if (quick) return new QuickHand(context, pointer, reaction);
        return new HumanHand(context, pointer, Sight, Settings.Human, new Random(StreamSeed(Settings.Seed, 1)), Settings.ReactionTime)
        {
            ClickToGrab = Settings.ClickToGrab,
        };
    }

    /// <summary>The player's hand on the pointer.</summary>
    public IHand Hand { get; }

    /// <summary>How the player met the replays of finishing blows.</summary>
    public ReplayWatch Replays => _replayWatch;

    /// <summary>What the player does in a fight.</summary>
    internal IFightStrategy Fight => _fighting;

    public Sight Sight { get; }

    public PlayReport Report { get; }

    /// <summary>The player stops when switched off; a held pointer is let go at the next look.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The weapons picked in the last lobby.</summary>
    public (LegsParts Legs, HandParts Hands) Picked { get; private set; }

    /// <summary>The wanted number of results is in and its window is up, with its button ready.</summary>
    public bool IsDone =>
        Settings.StopAfter is { } n && Report.Results.Count >= n &&
        (Sight.PressPoint(Sight.Readout.NextLevelButton) is not null ||
         Sight.PressPoint(Sight.Readout.RetryButton) is not null);

    /// <summary>Raised once, at the first look that finds the player done.</summary>
    public event Action? OnDone;

    // Real time less the frames a replay held: every wait the player counts comes out the same with replays and without.
    private float Now => _context.Time.PlayTime;

    private float? _handlesSince;

    /// <summary>Takes the player's hands off the pointer for good, as it is, held or not: a probe plays from here.</summary>
    public void Detach() => _detached = true;

    private bool _detached;

    private void Look()
    {
        if (_detached) return;
        Report.Observe();
        if (!_doneRaised && Settings.StopAfter is not null && IsDone)
        {
            _doneRaised = true;
            OnDone?.Invoke();
        }
        if (!Enabled || (Settings.StopAfter is { } n && Report.Results.Count >= n))
        {
            _fighting.Reset();
            Hand.Halt();
            return;
        }
        // A replay on the screen: the player watches or skips it and does nothing else, its hand held where it was.
        if (_replayWatch.Look()) return;
        Hand.Step();

        // A pause, the settings or the "PAUSED" overlay stand between the player and the game: go back to it.
        if (Sight.IsShown<PausedOverlay>())
        {
            LetGo();
            PressWhenReady(Sight.Readout.LiftButton);
            return;
        }
        if (Sight.IsShown<SettingsWindow>())
        {
            LetGo();
            PressWhenReady(Sight.Readout.CloseButton);
            return;
        }
        if (Sight.IsShown<ShopWindow>())
        {
            LetGo();
            PressWhenReady(Sight.Readout.ShopCloseButton);
            return;
        }
        if (Sight.IsShown<PauseWindow>())
        {
            LetGo();
            PressWhenReady(Sight.Readout.ResumeButton);
            return;
        }
        if (Sight.IsShown<LoseWindow>())
        {
            LeaveLobby();
            LetGo();
            PressWhenReady(Sight.Readout.RetryButton);
            return;
        }
        if (Sight.IsShown<WinWindow>())
        {
            LeaveLobby();
            LetGo();
            PressWhenReady(Sight.Readout.NextLevelButton);
            return;
        }
        if (Sight.IsShown<LobbyScreen>())
        {
            LetGo();
            InLobby();
            return;
        }
        LeaveLobby();
        _waitingButton = null;
        _fighting.Watch();
        var handles = Sight.Handles();
        if (handles.Count == 0 || !Settings.Fights)
        {
            _handlesSince = null;
            LetGo();
            return;
        }
        // The handles have just come up: a person takes a moment to see them before reaching for one.
        _handlesSince ??= Now;
        if (Now - _handlesSince < Hand.NoticeDelay) return;
        _fighting.Look(handles, Picked);
    }

    /// <summary>Taps a control once it has been on show for the reaction time and the pointer is free.</summary>
    private bool PressWhenReady(Selectable? button)
    {
        var point = Sight.PressPoint(button);
        if (point is null)
        {
            _waitingButton = null;
            return false;
        }
        if (!ReferenceEquals(_waitingButton, button))
        {
            _waitingButton = button;
            _waitingSince = Now;
        }
        if (Now - _waitingSince < Hand.NoticeDelay || Now < _quietUntil || !Hand.Ready) return false;
        float landsIn = Hand.Tap(point.Value, Sight.ControlSize(button));
        _waitingButton = null;
        // A pressed button takes a moment to answer; pressing again at once would be a double tap.
        _quietUntil = Now + landsIn + 0.5f;
        return true;
    }

    private void InLobby()
    {
        if (!_inLobby)
        {
            _inLobby = true;
            _legsPicked = _handsPicked = false;
            _startPressedAt = float.NegativeInfinity;
            _lastStandPoints.Clear();
            _stillFrames = 0;
        }
        var stands = Sight.Stands();
        if (!RowAtRest(stands) || !Hand.Ready || Now < _quietUntil) return;

        // A start that did not take (a weapon was missing): look at the stands again.
        if (Now - _startPressedAt > 2f && _startPressedAt > float.NegativeInfinity)
        {
            _legsPicked = _handsPicked = false;
            _startPressedAt = float.NegativeInfinity;
        }

        string prompt = Sight.BoardPrompt.ToUpperInvariant();
        bool boardSays = prompt.Length > 0;
        bool wantLegs = boardSays ? prompt.Contains("LEGS") : !_legsPicked;
        bool wantHands = boardSays ? prompt.Contains("HANDS") : _legsPicked && !_handsPicked;
        bool wantFight = boardSays ? prompt.Contains("FIGHT") : _legsPicked && _handsPicked;

        if (wantLegs && Pick(stands, legs: true)) return;
        if (wantHands && Pick(stands, legs: false)) return;
        if (wantFight && _startPressedAt == float.NegativeInfinity && PressWhenReady(Sight.Readout.StartButton)) _startPressedAt = Now;
    }

    private bool Pick(IReadOnlyList<StandSight> stands, bool legs)
    {
        var offered = _offered;
        offered.Clear();
        for (int i = 0; i < stands.Count; i++)
            if (legs ? stands[i].IsLegs : stands[i].IsHands) offered.Add(stands[i]);
        if (offered.Count == 0) return false;
        var choice = Asked(offered, legs) ?? WeaponChoice.Choose(offered, legs, _random);
        float landsIn = Hand.Tap(choice.Point, choice.Size);
        if (legs)
        {
            _legsPicked = true;
            Picked = (choice.Reading.Legs, Picked.Hands);
        }
        else
        {
            _handsPicked = true;
            Picked = (Picked.Legs, choice.Reading.Hands);
        }
        // The row slides away after a pick; wait for it to come to rest before the next look.
        _quietUntil = Now + landsIn + Hand.NoticeDelay;
        _stillFrames = 0;
        return true;
    }

    /// <summary>The stand of the weapon the settings ask for, if it is on offer.</summary>
    private StandSight? Asked(List<StandSight> offered, bool legs)
    {
        if (Settings.Weapons is not { } asked) return null;
        foreach (var stand in offered)
            if (legs ? stand.Reading.Legs == asked.Legs : stand.Reading.Hands == asked.Hands) return stand;
        return null;
    }

    /// <summary>The row of stands has not moved on the screen for a few frames.</summary>
    private bool RowAtRest(IReadOnlyList<StandSight> stands)
    {
        bool moved = stands.Count != _lastStandPoints.Count;
        for (int i = 0; i < stands.Count; i++)
            if (!_lastStandPoints.TryGetValue(stands[i].Stand, out var before) || Vector2.Distance(before, stands[i].Point) > 0.5f) moved = true;
        _lastStandPoints.Clear();
        for (int i = 0; i < stands.Count; i++) _lastStandPoints[stands[i].Stand] = stands[i].Point;
        _stillFrames = moved ? 0 : _stillFrames + 1;
        return _stillFrames >= 3;
    }

    private void LeaveLobby() => _inLobby = false;

    private void LetGo()
    {
        _fighting.Reset();
        Hand.LetGo();
    }

    /// <summary>A seed of its own for each of the player's streams, made from the run's seed.</summary>
    private static int StreamSeed(int seed, int stream) => unchecked(seed * 1_000_003 + stream * 7_919);
}
