using Core.Events;
using Core.States;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Audio;
using Ragbrawl.Engine.Timing;
using Ragbrawl.Engine.UI;

namespace Core.Feedback;

/// <summary>
/// Chooses what is heard: a blow's sound by what struck and how hard, the fighter's own when it is struck,
/// the struck body falling, shots, a weapon taken, taps on buttons, the gems ticking up, the stingers at a
/// level's end, the whoosh when slow motion sets in, and which music loop plays. It listens to the game and
/// plays; nothing in the game calls it.
/// </summary>
public sealed class SoundDirector : Behaviour
{
    public const float ShotVolume = 0.4f;
    public const float TapVolume = 0.7f;
    public const float StandVolume = 0.8f;
    public const float GemVolume = 0.55f;
    public const float StingerVolume = 0.9f;
    public const float WhooshVolume = 0.6f;

    /// <summary>Real seconds after a level's end before the lobby loop comes back in.</summary>
    public const float MusicBackAfter = 1.6f;

    /// <summary>Seconds from a blow to the struck body's fall meeting the ground (game time: slow motion stretches it).</summary>
    public const float FallAfter = 0.45f;

    private const int Falls = 4;

    /// <summary>The win window it listens to and the buttons it clicks for.</summary>
    public sealed record Wiring
    {
        public WinWindow? WinWindow { get; init; }
        public List<Selectable> Buttons { get; init; } = new();
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal WinWindow? _winWindow => Wired.WinWindow;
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
    private float _slowMotion = 1f;
    private float _musicBackIn = -1f;
    private readonly Fall[] _falls = new Fall[Falls];
    private int _nextFall;

    public SoundDirector()
    {
        _onBlow = OnBlow;
        _onShot = (_, _) => Play(SoundNames.Gunshot, ShotVolume);
        _onStand = (_, _) => Play(SoundNames.StandPick, StandVolume);
        _onGameStart = (_, _) => Music(SoundNames.FightMusic, 0.6f);
        _onWin = (_, _) => LevelEnd(SoundNames.Victory);
        _onLose = (_, _) => LevelEnd(SoundNames.Defeat);
        _onBonus = OnBonus;
        _onTap = () => Play(SoundNames.ButtonTap, TapVolume);
        _onToggle = _ => _onTap();
    }

    protected override void Awake() => _audio = gameObject.scene?.Context.Get<AudioSystem>();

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
            if (fall.In <= 0f) Play(SoundNames.BodyFall, fall.Volume);
        }

        if (_musicBackIn > 0f)
        {
            _musicBackIn -= Time.UnscaledDeltaTime;
            if (_musicBackIn <= 0f) Music(SoundNames.LobbyMusic, 1.2f);
        }
    }

    // The blow's own sound now, and the struck body meeting the ground a moment later: a blow that counted
    // always knocks its side down. A replayed blow's fall follows the replay, on real time.
    private void OnBlow(object? sender, BlowLanded blow)
    {
        float s = BlowFeel.Strength(blow.Speed);
        Play(BlowFeel.SoundOf(blow), BlowFeel.Volume(s, blow.Kills), BlowFeel.Pitch(s, blow.Kills));
        ref var fall = ref _falls[_nextFall];
        _nextFall = (_nextFall + 1) % _falls.Length;
        fall.In = FallAfter;
        fall.RealTime = blow.Replayed;
        fall.Volume = blow.Kills ? 1f : 0.45f + 0.4f * s;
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

    private void Play(string name, float volume, float pitch = 1f) => _audio?.Play(name, volume, pitch);

    private struct Fall
    {
        public float In;
        public bool RealTime;
        public float Volume;
    }
}
