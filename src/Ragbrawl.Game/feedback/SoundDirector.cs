using System.Numerics;
using Core.Events;
using Core.States;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Audio;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.Timing;
using Ragbrawl.Engine.UI;

namespace Core.Feedback;

/// <summary>
/// Chooses what is heard: a blow's sound by what struck and how hard, the fighter's own when it is struck,
/// the struck body falling, shots, the swish of a dragged limb swung fast, a weapon taken, taps on buttons, the
/// gems ticking up, the stingers at a level's end, the whoosh when slow motion sets in, and which music loop
/// plays. Each sound of the world stands between the speakers where it happens on the screen, and a blow
/// dips the music for a moment so it stands clear on any speaker. It listens to the game and plays; nothing
/// in the game calls it.
/// </summary>
public sealed class SoundDirector : Behaviour
{
    public const float ShotVolume = 0.4f;
    public const float TapVolume = 0.7f;
    public const float StandVolume = 0.8f;
    public const float GemVolume = 0.55f;
    public const float StingerVolume = 0.9f;
    public const float WhooshVolume = 0.6f;

    /// <summary>The music's gain under a blow (about 5 dB down), and how long it holds there before it comes back.</summary>
    public const float BlowDuck = 0.56f;
    public const float BlowDuckHold = 0.08f;

    /// <summary>Real seconds after a level's end before the lobby loop comes back in.</summary>
    public const float MusicBackAfter = 1.6f;

    /// <summary>Real seconds the lobby loop takes to come back in after a stinger.</summary>
    public const float MusicBackFade = 1.2f;

    /// <summary>Seconds from a blow to the struck body's fall meeting the ground (game time: slow motion stretches it).</summary>
    public const float FallAfter = 0.45f;

    /// <summary>A held limb moving this fast across the screen, in screen heights a real second, swishes.</summary>
    public const float SwingSpeed = 0.55f;

    /// <summary>A swing at this many times <see cref="SwingSpeed"/> or more swishes at full volume.</summary>
    public const float FullSwing = 2f;

    /// <summary>Real seconds the held limb's velocity is smoothed over.</summary>
    public const float SwingSmoothing = 0.04f;

    /// <summary>Real seconds between two swishes at the least: a limb swung back and forth is not a buzz.</summary>
    public const float SwingGap = 0.28f;

    /// <summary>Under this share of <see cref="SwingSpeed"/> the limb has slowed enough for its next swing to swish.</summary>
    public const float SwingRearm = 0.6f;

    private const int Falls = 4;

    /// <summary>The win window it listens to, the handle panel whose held limb swishes, and the buttons it clicks for.</summary>
    public sealed record Wiring
    {
        public WinWindow? WinWindow { get; init; }
        public PlayerControllerView? Handles { get; init; }
        public List<Selectable> Buttons { get; init; } = new();
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal WinWindow? _winWindow => Wired.WinWindow;
    internal PlayerControllerView? _handles => Wired.Handles;
    internal List<Selectable> _buttons => Wired.Buttons;

    private readonly EventHandler<BlowLanded> _onBlow;
    private readonly EventHandler<ShotFired> _onShot;
    private readonly EventHandler<BodyWeaponTakeEvent> _onStand;
    private readonly EventHandler<GameStartEvent> _onGameStart;
    private readonly EventHandler<GameLevelEnd> _onWin;
    private readonly EventHandler<PlayerDieEvent> _onLose;
    private readonly Action<int> _onBonus;
    private readonly Action _onTap;
    private readonly Action<bool> _onToggle;
    private AudioSystem? _audio;
    private RenderWorld? _world;
    private float _slowMotion = 1f;
    private float _musicBackIn = -1f;
    private readonly Fall[] _falls = new Fall[Falls];
    private int _nextFall;
    private Swing _swing;

    public SoundDirector()
    {
        _onBlow = OnBlow;
        _onShot = (_, shot) => Play(SoundNames.Gunshot, ShotVolume, 1f, PanOf(shot.Point));
        _onStand = (_, take) => Play(SoundNames.StandPick, StandVolume, 1f, take.assamblePart is { IsDestroyed: false } part ? PanOf(part.transform.position) : 0f);
        _onGameStart = (_, _) => Music(SoundNames.FightMusic, 0.6f);
        _onWin = (_, _) => LevelEnd(SoundNames.Victory);
        _onLose = (_, _) => LevelEnd(SoundNames.Defeat);
        _onBonus = OnBonus;
        _onTap = () => Play(SoundNames.ButtonTap, TapVolume);
        _onToggle = _ => _onTap();
    }

    protected override void Awake()
    {
        _audio = gameObject.scene?.Context.Get<AudioSystem>();
        _world = gameObject.scene?.Context.Get<RenderWorld>();
    }

    protected override void OnEnable()
    {
        EventAggregator.Subscribe(_onBlow);
        EventAggregator.Subscribe(_onShot);
        EventAggregator.Subscribe(_onStand);
        EventAggregator.Subscribe(_onGameStart);
        EventAggregator.Subscribe(_onWin);
        EventAggregator.Subscribe(_onLose);
        if (_winWindow is not null) _winWindow.OnBonusMoneyShown += _onBonus;
        foreach (var b in _buttons)
        {
            if (b is Button button) button.onClick.AddListener(_onTap);
            else if (b is Toggle toggle) toggle.onValueChanged.AddListener(_onToggle);
        }
    }

    protected override void OnDisable()
    {
        EventAggregator.Unsubscribe(_onBlow);
        EventAggregator.Unsubscribe(_onShot);
        EventAggregator.Unsubscribe(_onStand);
        EventAggregator.Unsubscribe(_onGameStart);
        EventAggregator.Unsubscribe(_onWin);
        EventAggregator.Unsubscribe(_onLose);
        if (_winWindow is not null) _winWindow.OnBonusMoneyShown -= _onBonus;
        foreach (var b in _buttons)
        {
            if (b is Button button) button.onClick.RemoveListener(_onTap);
            else if (b is Toggle toggle) toggle.onValueChanged.RemoveListener(_onToggle);
        }
    }

    protected override void Start() => Music(SoundNames.LobbyMusic, 0.2f);

    protected override void Update()
    {
        // Slow motion setting in: its own layer of the time scale starts down from full speed.
        float slow = Time.GetScale(TimeLayer.SlowMotion);
        if (_slowMotion >= 0.999f && slow < 0.999f) Play(SoundNames.SlowMotionWhoosh, WhooshVolume);
        _slowMotion = slow;

        for (int i = 0; i < _falls.Length; i++)
        {
            ref var fall = ref _falls[i];
            if (fall.In <= 0f) continue;
            fall.In -= fall.RealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            if (fall.In <= 0f) Play(SoundNames.BodyFall, fall.Volume, 1f, fall.Pan);
        }

        ListenToTheHeldLimb();

        if (_musicBackIn > 0f)
        {
            _musicBackIn -= Time.UnscaledDeltaTime;
            if (_musicBackIn <= 0f) Music(SoundNames.LobbyMusic, MusicBackFade);
        }
    }

    // The limb under the player's finger, as the player sees it move: across the screen, in real time, smoothed
    // over a few frames (the body moves on physics steps, not on every frame). A fast swing swishes once; the
    // next swish waits until the limb has slowed and a moment has passed.
    private void ListenToTheHeldLimb()
    {
        var camera = _world?.DrawingCamera;
        var limb = _handles?.Held?.Target;
        float dt = Time.UnscaledDeltaTime;
        if (camera is null || limb is null || limb.IsDestroyed || !(dt > 0f))
        {
            _swing.Held = null;
            return;
        }
        _swing.Since += dt;
        var screen = camera.WorldToScreenPoint(limb.position);
        var at = new Vector2(screen.X, screen.Y);
        if (!ReferenceEquals(_swing.Held, limb))
        {
            _swing = new Swing { Held = limb, At = at, Since = _swing.Since, Armed = true };
            return;
        }
        float height = Math.Max(1, camera.pixelHeight);
        // The velocity is smoothed, not the speed: a swing that turns back passes through slow on its way, and
        // so swishes again.
        var velocity = (at - _swing.At) / (height * dt);
        _swing.At = at;
        _swing.Velocity += (velocity - _swing.Velocity) * (1f - MathF.Exp(-dt / SwingSmoothing));
        float speed = _swing.Velocity.Length();
        if (speed < SwingSpeed * SwingRearm) _swing.Armed = true;
        if (!_swing.Armed || speed < SwingSpeed || _swing.Since < SwingGap) return;
        _swing.Armed = false;
        _swing.Since = 0f;
        float over = Mathf.Clamp01((speed / SwingSpeed - 1f) / (FullSwing - 1f));
        Play(SoundNames.LimbSwish, 0.45f + 0.55f * over, 0.94f + 0.14f * over, SoundPlace.Pan(camera, limb.position));
    }

    // The blow's own sound now, and the struck body meeting the ground a moment later: a blow that counted
    // always knocks its side down. A replayed blow's fall follows the replay, on real time.
    private void OnBlow(object? sender, BlowLanded blow)
    {
        float s = BlowFeel.Strength(blow.Speed);
        float pan = PanOf(blow.Point);
        Play(BlowFeel.SoundOf(blow), BlowFeel.Volume(s, blow.Kills), BlowFeel.Pitch(s, blow.Kills), pan);
        _audio?.DuckMusic(BlowDuck, BlowDuckHold);
        ref var fall = ref _falls[_nextFall];
        _nextFall = (_nextFall + 1) % _falls.Length;
        fall.In = FallAfter;
        fall.RealTime = blow.Replayed;
        fall.Volume = blow.Kills ? 1f : 0.45f + 0.4f * s;
        fall.Pan = pan;
    }

    // Each number the count-up shows ticks, higher as it climbs.
    private void OnBonus(int shown)
    {
        if (shown <= 0) return;
        Play(SoundNames.GemTick, GemVolume, 1f + 0.5f * Mathf.Clamp01(shown / (float)FinishState.MaxBonus));
    }

    private void LevelEnd(string stinger)
    {
        Music(null, 0.25f);
        Play(stinger, StingerVolume);
        _musicBackIn = MusicBackAfter;
    }

    private void Music(string? name, float fade)
    {
        _musicBackIn = -1f;
        _audio?.PlayMusic(name, fade);
    }

    private float PanOf(Vector3 world) => SoundPlace.Pan(_world?.DrawingCamera, world);

    private void Play(string name, float volume, float pitch = 1f, float pan = 0f) => _audio?.Play(name, volume, pitch, pan);

    private struct Fall
    {
        public float In;
        public bool RealTime;
        public float Volume;
        public float Pan;
    }

    // The held limb followed: where it was on the screen last frame, its smoothed velocity (screen heights a
    // second), the time since the last swish, and whether it has slowed since.
    private struct Swing
    {
        public Transform? Held;
        public Vector2 At;
        public Vector2 Velocity;
        public float Since;
        public bool Armed;
    }
}
