using Core.DISimple;
using Core.Events;
using Core.Level;
using Core.PlayerModule;
using Core.UI;
using Ragbrawl.Engine;
using EngineCamera = Ragbrawl.Engine.Rendering.Camera;

namespace Core.Replay;

/// <summary>
/// The finishing blow, replayed. Through every level it has the recorder keep the last 3 s; when the blow that
/// takes the last enemy's life has been followed through (0.4 s of game time after the contact) it keeps that
/// stretch and, unless the level was lost or replays are off, plays it back before anything of the level's end
/// comes; the win window's REPLAY button plays it again. It hears the game only through the event bus and the
/// scene, and the flow hears nothing of it: while it plays the game's clock simply stands still.
/// </summary>
public sealed class ReplayDirector : Behaviour
{
    /// <summary>After the physics step: the poses the step left.</summary>
    public const int RecordOrder = 1_000;

    /// <summary>In the frame's update, after the tweens.</summary>
    public const int AdvanceOrder = 250;

    /// <summary>Last of all before the picture is drawn.</summary>
    public const int ShowOrder = int.MaxValue / 2;

    /// <summary>In the draw phase, once the picture is drawn; what wants the replay's picture (a strip) looks before this.</summary>
    public const int PutBackOrder = 1_000;

    /// <summary>The camera the replay draws through.</summary>
    public sealed record Wiring
    {
        public EngineCamera? Camera { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal EngineCamera? _camera => Wired.Camera;

    private readonly ReplayRecorder _recorder = new();
    private ReplayPlayer? _player;
    private EngineContext? _context;
    private WinWindow? _winWindow;
    private readonly EventHandler<GameStartEvent> _onGameStart;
    private readonly EventHandler<BlowLanded> _onBlow;
    private readonly EventHandler<PlayerDieEvent> _onPlayerDie;
    private readonly Action _playAgain;
    private bool _off;
    private int _enemies;
    private int _kills;
    private bool _lost;
    private bool _hasFinishingBlow;
    private RecordedBlow _finishingBlow;
    private bool _clipKept;

    public ReplayDirector()
    {
        _onGameStart = OnGameStart;
        _onBlow = OnBlow;
        _onPlayerDie = OnPlayerDie;
        _playAgain = PlayAgain;
    }

    public ReplayRecorder Recorder => _recorder;

    /// <summary>The playback; none before the director woke.</summary>
    public ReplayPlayer? Player => _player;

    public bool IsPlaying => _player?.IsPlaying ?? false;

    /// <summary>Replays that began since the start, by themselves or from the win window.</summary>
    public int PlayedCount { get; private set; }

    /// <summary>The finishing blow of this level is kept and can be played (again).</summary>
    public bool HasClip => _clipKept;

    /// <summary>The finishing blow of this level, once it landed.</summary>
    public RecordedBlow? FinishingBlow => _hasFinishingBlow ? _finishingBlow : null;

    /// <summary>The director of the current context's scene, if there is one.</summary>
    public static ReplayDirector? Current => EngineContext.Current.Scene.FindObjectOfType<ReplayDirector>();

    /// <summary>Plays the finishing blow again (the win window's REPLAY button).</summary>
    public void PlayAgain()
    {
        if (!_clipKept || _player is null || _player.IsPlaying) return;
        if (_recorder.Cast.Objects.Count > 0 && _recorder.Cast.Objects[0].IsDestroyed) return;
        if (_player.Begin(_finishingBlow)) PlayedCount++;
    }

    protected override void Awake()
    {
        _context = gameObject.scene?.Context ?? EngineContext.Current;
        _off = _context.Get<ReplayOptions>().Off;
        _player = new ReplayPlayer(_recorder, _camera, transform);
        if (_camera is not null) _camera.enabled = false;
        if (_off) return;
        EventAggregator.Subscribe(_onGameStart);
        EventAggregator.Subscribe(_onBlow);
        EventAggregator.Subscribe(_onPlayerDie);
        var loop = _context.Loop;
        loop.Add(FramePhase.FixedStep, RecordOrder, Record);
        loop.Add(FramePhase.Update, AdvanceOrder, Advance);
        loop.Add(FramePhase.LateUpdate, ShowOrder, Show);
        loop.Add(FramePhase.Draw, PutBackOrder, PutBack);
    }

    protected override void Start()
    {
        var scene = gameObject.scene;
        if (_player is not null) _player.Overlay = scene?.FindObjectOfType<ReplayOverlay>(includeInactive: true);
        _winWindow = scene?.FindObjectOfType<WinWindow>(includeInactive: true);
        _winWindow?.InitReplayCallback(_playAgain);
        _winWindow?.SetReplayAvailable(false);
    }

    protected override void OnDestroy()
    {
        _player?.Release();
        if (_off) return;
        EventAggregator.Unsubscribe(_onGameStart);
        EventAggregator.Unsubscribe(_onBlow);
        EventAggregator.Unsubscribe(_onPlayerDie);
    }

    private bool Live => !IsDestroyed && !_off;

    private void OnGameStart(object? sender, GameStartEvent e)
    {
        ServiceLocator.TryResolve<LevelController>(out var levels);
        ServiceLocator.TryResolve<ObjectPooler>(out var pooler);
        var fighter = levels?.PlayerData;
        var camera = CamerasManager.GetCamera(CamerasManager.Cameras.MainCamera) ?? EngineCamera.main;
        _recorder.BeginLevel(fighter?.gameObject, levels?.LevelData?.gameObject, pooler?.rootOfPooledGameobjects, camera?.transform,
            fighter?.RagdollControllSystem?.HipsRigidbody?.transform);
        _enemies = Math.Max(1, levels?.EnemiesCount ?? 1);
        _kills = 0;
        _lost = false;
        _hasFinishingBlow = false;
        _clipKept = false;
        _winWindow?.SetReplayAvailable(false);
    }

    private void OnBlow(object? sender, BlowLanded blow)
    {
        if (blow.Replayed || !_recorder.Recording) return;
        double time = Now();
        _recorder.AddBlow(time, blow);
        if (blow.OnFighter || !blow.Kills || _hasFinishingBlow) return;
        if (++_kills < _enemies || _lost) return;
        _hasFinishingBlow = true;
        _finishingBlow = RecordedBlow.Of(time, blow);
    }

    private void OnPlayerDie(object? sender, PlayerDieEvent e) => _lost = true;

    // Everything here is timed on the physics steps' clock, which the recording follows: a blow told inside a step
    // belongs to the frame that step records (its end); one told between steps, to the last step's end. (A slow frame
    // can leave that clock behind the frame's game time; mixing the two would cut the follow-through short.)
    private double Now()
    {
        var time = _context!.Time;
        return time.InFixedStep ? time.GameTimeExact + time.FixedDeltaTime : RecordedUpTo();
    }

    private double RecordedUpTo() => _recorder.Ring is { Count: > 0 } ring ? ring.NewestTime : _context!.Time.FixedTime;

    private void Record()
    {
        if (!Live || !_recorder.Recording) return;
        _recorder.RecordStep(Now());
    }

    private void Advance()
    {
        if (!Live) return;
        _player!.Advance(_context!.Time.UnscaledDeltaTime);
    }

    private void Show()
    {
        if (!Live) return;
        if (_hasFinishingBlow && !_clipKept && RecordedUpTo() >= _finishingBlow.Time + ReplayTimeline.StartDelay - 1e-9) KeepClip();
        _player!.Show();
    }

    private void PutBack()
    {
        if (!Live) return;
        _player!.PutBack();
    }

    // The blow is followed through: its stretch is kept for this level, and played now unless the level is lost
    // or the player switched replays off.
    private void KeepClip()
    {
        _clipKept = true;
        _recorder.Recording = false;
        _winWindow?.SetReplayAvailable(!_lost);
        if (_lost || !ReplaysOn()) return;
        if (_player!.Begin(_finishingBlow)) PlayedCount++;
    }

    private static bool ReplaysOn() =>
        !ServiceLocator.TryResolve<Preferences>(out var preferences) || preferences.ReplaysOn;
}
