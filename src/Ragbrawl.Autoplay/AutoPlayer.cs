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
    /// seconds from the handles coming up to the first grab.</summary>
    public float ReactionTime { get; init; } = 0.3f;
}

/// <summary>
/// The built-in player. Every frame, after the picture is drawn, it looks at the screen (<see cref="Sight"/>)
/// and answers through the scripted pointer only: taps on the stands and buttons, drags of the limb handles.
/// It never calls the game's code.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>After every other end-of-frame routine: the frame is complete when the player looks at it.</summary>
    public const int LookOrder = 10_000;

    private readonly EngineContext _context;
    private readonly ScriptedPointer _pointer;
    private readonly Random _random;
    private readonly Fighting _fighting;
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
    private readonly Dictionary<AssamblePart, Vector2> _lastStandPoints = new();
    private readonly List<StandSight> _offered = new();
    private int _stillFrames;

    public AutoPlayer(EngineContext context, AutoplaySettings? settings = null)
    {
        _context = context;
        Settings = settings ?? new AutoplaySettings();
        Sight = new Sight(context);
        Report = new PlayReport(context, Sight);
        _pointer = context.Get<ScriptedPointer>();
        _random = new Random(Settings.Seed);
        _fighting = new Fighting(context, Sight, _pointer);
        _replayWatch = new ReplayWatch(context, _pointer, Settings);
        context.Loop.Add(FramePhase.EndOfFrame, LookOrder, Look);
    }

    public AutoplaySettings Settings { get; }

    public Sight Sight { get; }

    public PlayReport Report { get; }

    /// <summary>The player stops when switched off; a held pointer is let go at the next look.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The weapons picked in the last lobby.</summary>
    public (LegsParts Legs, HandParts Hands) Picked { get; private set; }

    /// <summary>The wanted number of results is in and its window is up, with its button ready.</summary>
    public bool IsDone =>
        Settings.StopAfter is { } n && Report.Results.Count >= n &&
        (Sight.PressPoint(Sight.Shown<WinWindow>()?.NextLevelButton) is not null ||
         Sight.PressPoint(Sight.Shown<LoseWindow>()?.RetryButton) is not null);

    /// <summary>Raised once, at the first look that finds the player done.</summary>
    public event Action? OnDone;

    // Real time, less the replays watched: a replay changes nothing of how the player plays the rest.
    private float Now => _replayWatch.Now;

    private float? _handlesSince;

    private void Look()
    {
        Report.Observe();
        if (!_doneRaised && Settings.StopAfter is not null && IsDone)
        {
            _doneRaised = true;
            OnDone?.Invoke();
        }
        if (!Enabled || (Settings.StopAfter is { } n && Report.Results.Count >= n))
        {
            LetGo();
            return;
        }
        if (_replayWatch.Look()) return;

        if (Sight.Shown<LoseWindow>() is { } lose)
        {
            LeaveLobby();
            LetGo();
            PressWhenReady(lose.RetryButton);
            return;
        }
        if (Sight.Shown<WinWindow>() is { } win)
        {
            LeaveLobby();
            LetGo();
            PressWhenReady(win.NextLevelButton);
            return;
        }
        if (Sight.Shown<LobbyScreen>() is { } lobby)
        {
            LetGo();
            InLobby(lobby);
            return;
        }
        LeaveLobby();
        _waitingButton = null;
        var handles = Sight.Handles();
        if (handles.Count == 0 || !Settings.Fights)
        {
            _handlesSince = null;
            LetGo();
            return;
        }
        // The handles have just come up: a person takes a moment to see them before reaching for one.
        _handlesSince ??= Now;
        if (Now - _handlesSince < Settings.ReactionTime) return;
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
        if (Now - _waitingSince < Settings.ReactionTime || Now < _quietUntil || !_pointer.IsIdle) return false;
        _pointer.Tap(point.Value);
        _waitingButton = null;
        // A pressed button takes a moment to answer; pressing again at once would be a double tap.
        _quietUntil = Now + 0.5f;
        return true;
    }

    private void InLobby(LobbyScreen lobby)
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
        if (!RowAtRest(stands) || !_pointer.IsIdle || Now < _quietUntil) return;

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
        if (wantFight && _startPressedAt == float.NegativeInfinity && PressWhenReady(lobby.StartButton)) _startPressedAt = Now;
    }

    private bool Pick(IReadOnlyList<StandSight> stands, bool legs)
    {
        var offered = _offered;
        offered.Clear();
        for (int i = 0; i < stands.Count; i++)
            if (legs ? stands[i].IsLegs : stands[i].IsHands) offered.Add(stands[i]);
        if (offered.Count == 0) return false;
        var choice = WeaponChoice.Choose(offered, legs, _random);
        _pointer.Tap(choice.Point);
        if (legs)
        {
            _legsPicked = true;
            Picked = (choice.Stand.legPart, Picked.Hands);
        }
        else
        {
            _handsPicked = true;
            Picked = (Picked.Legs, choice.Stand.handPart);
        }
        // The row slides away after a pick; wait for it to come to rest before the next look.
        _quietUntil = Now + Settings.ReactionTime;
        _stillFrames = 0;
        return true;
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
        if (_pointer.IsHeld)
        {
            _pointer.Cancel();
            _pointer.Release();
        }
    }
}
