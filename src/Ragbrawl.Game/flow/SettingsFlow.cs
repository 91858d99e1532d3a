using Core.PlayerModule;
using Core.UI;

namespace Core.States;

/// <summary>
/// The lobby's gear button (and the pause window's Settings) opens the settings window showing the profile's
/// settings and the replays preference; its toggles set them, and the preferences that keep them for the next
/// run, and its close button (or Esc) hides it.
/// </summary>
public sealed class SettingsFlow
{
    private readonly SettingsWindow _settingsWindow;
    private readonly ISettings _settings;
    private readonly Preferences? _preferences;

    public SettingsFlow(LobbyScreen lobbyScreen, SettingsWindow settingsWindow, ISettings settings, Preferences? preferences = null)
    {
        _settingsWindow = settingsWindow;
        _settings = settings;
        _preferences = preferences;
        lobbyScreen.InitSettingsButtonCallback(OnSettingsButtonHandler);
        settingsWindow.InitCallback(OnCloseButtonHandler, OnMusicToggled, OnSoundToggled);
        settingsWindow.InitReplaysCallback(OnReplaysToggled);
        if (!Core.DISimple.ServiceLocator.IsServiceExist<SettingsFlow>()) Core.DISimple.ServiceLocator.Register(this);
    }

    // A preference only: the profile's settings know nothing of replays.
    private void OnReplaysToggled(bool isOn)
    {
        if (_preferences is not null) _preferences.ReplaysOn = isOn;
    }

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
        _settingsWindow.Show();
    }

    private void OnCloseButtonHandler() => _settingsWindow.Hide();
}
