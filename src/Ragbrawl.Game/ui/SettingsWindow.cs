using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>
/// The music, sound, replay and help-after-losses switches, the difficulty's three buttons and the close button;
/// the back key closes it too (its close button holds the key while it shows).
/// </summary>
public sealed class SettingsWindow : BaseWindowView
{
    /// <summary>The window's switches and button.</summary>
    public sealed record Wiring
    {
        public Toggle? MusicToggle { get; init; }
        public Toggle? SoundToggle { get; init; }
        public Toggle? ReplaysToggle { get; init; }
        /// <summary>Whether losses in a row on a level ease its next tries.</summary>
        public Toggle? HelpToggle { get; init; }
        /// <summary>Easy, Normal and Hard, in that order.</summary>
        public ChoiceButtons? Difficulty { get; init; }
        public Button? CloseButton { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Toggle? _musicToggle => Wired.MusicToggle;
    internal Toggle? _soundToggle => Wired.SoundToggle;
    internal Toggle? _replaysToggle => Wired.ReplaysToggle;
    internal Button? _closeButton => Wired.CloseButton;
    private Action? _closeButtonCallback;
    private Action<bool>? _musicToggleCallback;
    private Action<bool>? _soundToggleCallback;
    private Action<bool>? _replaysToggleCallback;
    private Action<bool>? _helpToggleCallback;
    private Action<Core.Challenge.Difficulty>? _difficultyCallback;

    public override ViewType View => ViewType.Window;

    public override WindowType Type => WindowType.Settings;

    public Toggle? MusicToggle => _musicToggle;

    public Toggle? SoundToggle => _soundToggle;

    /// <summary>Whether the finishing blow is replayed before the win window.</summary>
    public Toggle? ReplaysToggle => _replaysToggle;

    public Button? CloseButton => _closeButton;

    /// <summary>Whether losses in a row ease the next tries.</summary>
    public Toggle? HelpToggle => Wired.HelpToggle;

    /// <summary>The difficulty's buttons: Easy, Normal, Hard.</summary>
    public ChoiceButtons? DifficultyButtons => Wired.Difficulty;

    public void InitCallback(Action closeButtonCallback, Action<bool> musicToggleCallback, Action<bool>? soundToggleCallback = null)
    {
        _closeButtonCallback = closeButtonCallback;
        _musicToggleCallback = musicToggleCallback;
        _soundToggleCallback = soundToggleCallback;
    }

    public void InitReplaysCallback(Action<bool> replaysToggleCallback) => _replaysToggleCallback = replaysToggleCallback;

    /// <summary>Shows the given values; the callbacks hear only the player's own changes.</summary>
    public void SetupInitialValue(bool isMusicOn, bool isSoundOn)
    {
        _musicToggle?.SetIsOnWithoutNotify(isMusicOn);
        _soundToggle?.SetIsOnWithoutNotify(isSoundOn);
    }

    public void SetupReplaysValue(bool isReplaysOn) => _replaysToggle?.SetIsOnWithoutNotify(isReplaysOn);

    public void InitChallengeCallbacks(Action<Core.Challenge.Difficulty> difficultyCallback, Action<bool> helpToggleCallback)
    {
        _difficultyCallback = difficultyCallback;
        _helpToggleCallback = helpToggleCallback;
    }

    /// <summary>Shows the difficulty and the help switch; the callbacks hear only the player's own changes.</summary>
    public void SetupChallengeValues(Core.Challenge.Difficulty difficulty, bool isHelpOn)
    {
        Wired.Difficulty?.SetWithoutNotify((int)difficulty);
        Wired.HelpToggle?.SetIsOnWithoutNotify(isHelpOn);
    }

    protected override void OnAwake()
    {
        UIManager.RegisterView(this);
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
        _musicToggle?.onValueChanged.AddListener(OnMusicToggleChanged);
        _soundToggle?.onValueChanged.AddListener(OnSoundToggleChanged);
        _replaysToggle?.onValueChanged.AddListener(OnReplaysToggleChanged);
        Wired.HelpToggle?.onValueChanged.AddListener(OnHelpToggleChanged);
        if (Wired.Difficulty is { } difficulty) difficulty.OnChosen += OnDifficultyChosen;
    }

    private void OnCloseButtonClicked() => _closeButtonCallback?.Invoke();

    private void OnMusicToggleChanged(bool isOn) => _musicToggleCallback?.Invoke(isOn);

    private void OnSoundToggleChanged(bool isOn) => _soundToggleCallback?.Invoke(isOn);

    private void OnReplaysToggleChanged(bool isOn) => _replaysToggleCallback?.Invoke(isOn);

    private void OnHelpToggleChanged(bool isOn) => _helpToggleCallback?.Invoke(isOn);

    private void OnDifficultyChosen(int index) => _difficultyCallback?.Invoke((Core.Challenge.Difficulty)index);
}
