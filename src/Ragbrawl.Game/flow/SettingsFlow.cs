using Core.Challenge;
using Core.PlayerModule;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.UI;

namespace Core.States;

/// <summary>
/// The lobby's gear button (and the pause window's Settings) opens the settings window on its first page, showing
/// the profile's settings, the preferences, the difficulty and the help after losses; its rows set them, and the
/// preferences that keep them for the next run, and its close button (or Esc) hides it. Every row is one binding
/// here: a switch to a getter and a setter, a choice to an index and what a new one does. The text size reaches the
/// interface at once, and at start-up; smooth edges and the render scale reach the host at once (a run's own choice
/// from the command line stays the host's). The lobby names the difficulty its next level starts on.
/// </summary>
public sealed class SettingsFlow
{
    private readonly SettingsWindow _settingsWindow;
    private readonly ISettings _settings;
    private readonly Preferences? _preferences;
    private readonly LobbyScreen _lobbyScreen;
    private readonly LevelChallenge? _challenge;
    private readonly List<(Toggle Toggle, Func<bool> Get)> _toggles = new();
    private readonly List<(ChoiceRow Choice, Func<int> Get)> _choices = new();

    public SettingsFlow(LobbyScreen lobbyScreen, SettingsWindow settingsWindow, ISettings settings, Preferences? preferences = null,
        LevelChallenge? challenge = null)
    {
        _settingsWindow = settingsWindow;
        _settings = settings;
        _preferences = preferences;
        _lobbyScreen = lobbyScreen;
        _challenge = challenge;
        lobbyScreen.InitSettingsButtonCallback(OnSettingsButtonHandler);
        settingsWindow.InitCallback(OnCloseButtonHandler, OnMusicToggled, OnSoundToggled);
        settingsWindow.InitReplaysCallback(OnReplaysToggled);

        BindToggle(SettingsWindow.Rows.SmoothEdges, () => _preferences?.SmoothEdges ?? true, on =>
        {
            Keep(p => p.SmoothEdges = on);
            Host.SmoothEdges = on;
        });
        Host.SmoothEdges = _preferences?.SmoothEdges ?? true;
        BindChoice(SettingsWindow.Rows.RenderScale, () => Array.IndexOf(Preferences.RenderScales, RenderScale), i =>
        {
            Keep(p => p.RenderScale = Preferences.RenderScales[i]);
            ApplyRenderScale(Preferences.RenderScales[i]);
        });
        ApplyRenderScale(RenderScale);
        BindToggle(SettingsWindow.Rows.ClickToGrab, () => _preferences?.ClickToGrab ?? false, on => Keep(p => p.ClickToGrab = on));
        BindToggle(SettingsWindow.Rows.ReduceMotion, () => _preferences?.ReduceMotion ?? false, on => Keep(p => p.ReduceMotion = on));
        BindChoice(SettingsWindow.Rows.TextSize, () => Array.IndexOf(Preferences.TextSizes, TextSize), i => SetTextSize(Preferences.TextSizes[i]));
        ApplyTextSize(TextSize);
        // Saved at once; the level being played keeps what it started on.
        BindChoice(SettingsWindow.Rows.Difficulty, () => (int)(_challenge?.Difficulty ?? Difficulty.Normal), i => ChooseDifficulty((Difficulty)i));
        BindToggle(SettingsWindow.Rows.HelpAfterLosses, () => _challenge?.HelpOn ?? true, on => _challenge?.SetHelp(on));

        if (!Core.DISimple.ServiceLocator.IsServiceExist<SettingsFlow>()) Core.DISimple.ServiceLocator.Register(this);
    }

    private int TextSize => _preferences?.TextSize ?? Preferences.TextSizes[0];

    private int RenderScale => _preferences?.RenderScale ?? 100;

    /// <summary>The scene drawn at <paramref name="percent"/> of the window's size, or following the frames (a run's own choice stays the host's).</summary>
    public static void ApplyRenderScale(int percent)
    {
        var host = Host;
        if (host.RenderScaleChosenForRun) return;
        if (percent == Preferences.RenderScaleAuto) host.SetRenderScaleAuto();
        else host.SetRenderScale(percent / 100f);
    }

    /// <summary>Shows the settings window with the current values, on its first page.</summary>
    public void Open() => OnSettingsButtonHandler();

    /// <summary>The interface's texts at <paramref name="percent"/> of their built size.</summary>
    public static void ApplyTextSize(int percent) => EngineContext.Current.Get<UiWorld>().TextScale = percent / 100f;

    private void BindToggle(string row, Func<bool> get, Action<bool> set)
    {
        if (_settingsWindow.Toggle(row) is not { } toggle) return;
        toggle.onValueChanged.AddListener(on => set(on));
        _toggles.Add((toggle, get));
    }

    private void BindChoice(string row, Func<int> get, Action<int> set)
    {
        if (_settingsWindow.Choice(row) is not { } choice) return;
        choice.onValueChanged.AddListener(i => set(i));
        _choices.Add((choice, get));
    }

    private void Keep(Action<Preferences> change)
    {
        if (_preferences is not null) change(_preferences);
    }

    private void SetTextSize(int percent)
    {
        Keep(p => p.TextSize = percent);
        ApplyTextSize(percent);
    }

    // A preference only: the profile's settings know nothing of replays.
    private void OnReplaysToggled(bool isOn)
    {
        if (_preferences is not null) _preferences.ReplaysOn = isOn;
    }

    private void ChooseDifficulty(Difficulty difficulty)
    {
        _challenge?.Choose(difficulty);
        _lobbyScreen.SetDifficulty(Difficulties.Name(difficulty));
    }

    private static HostControl Host => EngineContext.Current.Get<HostControl>();

    private void OnMusicToggled(bool isOn)
    {
        _settings.SetMusic(isOn);
        if (_preferences is not null) _preferences.MusicOn = isOn;
    }

    private void OnSoundToggled(bool isOn)
    {
        _settings.SetSound(isOn);
        if (_preferences is not null) _preferences.SoundOn = isOn;
    }

    private void OnSettingsButtonHandler()
    {
        _settingsWindow.SetupInitialValue(_settings.MusicOn, _settings.SoundFXOn);
        _settingsWindow.SetupReplaysValue(_preferences?.ReplaysOn ?? true);
        foreach (var (toggle, get) in _toggles) toggle.SetIsOnWithoutNotify(get());
        foreach (var (choice, get) in _choices) choice.SetIndexWithoutNotify(get());
        _settingsWindow.ShowPage(0);
        _settingsWindow.Show();
    }

    private void OnCloseButtonHandler() => _settingsWindow.Hide();
}
