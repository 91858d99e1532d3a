using Core.PlayerModule;
using Core.UI;

namespace Core.States;

/// <summary>
/// The lobby's gear button opens the settings window showing the profile's settings; its toggles set them
/// and its close button hides it.
/// </summary>
public sealed class SettingsFlow
{
    private readonly SettingsWindow _settingsWindow;
    private readonly ISettings _settings;

    public SettingsFlow(LobbyScreen lobbyScreen, SettingsWindow settingsWindow, ISettings settings)
    {
        _settingsWindow = settingsWindow;
        _settings = settings;
        lobbyScreen.InitSettingsButtonCallback(OnSettingsButtonHandler);
        settingsWindow.InitCallback(OnCloseButtonHandler, _settings.SetMusic, _settings.SetSound);
    }

    private void OnSettingsButtonHandler()
    {
        _settingsWindow.SetupInitialValue(_settings.MusicOn, _settings.SoundFXOn);
        _settingsWindow.Show();
    }

    private void OnCloseButtonHandler() => _settingsWindow.Hide();
}
