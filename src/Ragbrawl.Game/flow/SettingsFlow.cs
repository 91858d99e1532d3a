using Core.Challenge;
using Core.PlayerModule;
using Core.UI;

namespace Core.States;

/// <summary>
/// The lobby's gear button (and the pause window's Settings) opens the settings window showing the profile's
/// settings, the replays preference, the difficulty and the help after losses; its toggles and buttons set them,
/// and the preferences that keep them for the next run, and its close button (or Esc) hides it. The lobby names
/// the difficulty its next level starts on.
/// </summary>
public sealed class SettingsFlow
{
    private readonly SettingsWindow _settingsWindow;
    private readonly ISettings _settings;
    private readonly Preferences? _preferences;
    private readonly LobbyScreen _lobbyScreen;
    private readonly LevelChallenge? _challenge;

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
        settingsWindow.InitChallengeCallbacks(OnDifficultyChosen, OnHelpToggled);
        if (!Core.DISimple.ServiceLocator.IsServiceExist<SettingsFlow>()) Core.DISimple.ServiceLocator.Register(this);
    }

    // A preference only: the profile's settings know nothing of replays.
    private void OnReplaysToggled(bool isOn)
    {
        if (_preferences is not null) _preferences.ReplaysOn = isOn;
    }

    // Saved at once; the level being played keeps what it started on.
    private void OnDifficultyChosen(Difficulty difficulty)
    {
        _challenge?.Choose(difficulty);
        _lobbyScreen.SetDifficulty(Difficulties.Name(difficulty));
    }

    private void OnHelpToggled(bool isOn) => _challenge?.SetHelp(isOn);

    /// <summary>Shows the settings window with the current values.</summary>
    public void Open() => OnSettingsButtonHandler();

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
        if (_challenge is not null) _settingsWindow.SetupChallengeValues(_challenge.Difficulty, _challenge.HelpOn);
        _settingsWindow.Show();
    }

    private void OnCloseButtonHandler() => _settingsWindow.Hide();
}
