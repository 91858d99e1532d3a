using Core.PlayerModule;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;

namespace Core.States;

/// <summary>
/// The lobby's gear button (and the pause window's Settings) opens the settings window showing the profile's
/// settings and the replays and smooth-edges preferences; its toggles set them, and the preferences that keep them
/// for the next run, and its close button (or Esc) hides it. Smooth edges reach the host at once (a run's own
/// choice from the command line stays the host's).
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
        settingsWindow.InitSmoothEdgesCallback(OnSmoothEdgesToggled);
        Host.SmoothEdges = _preferences?.SmoothEdges ?? true;
        if (!Core.DISimple.ServiceLocator.IsServiceExist<SettingsFlow>()) Core.DISimple.ServiceLocator.Register(this);
    }

    // A preference only: the profile's settings know nothing of replays.
    private void OnReplaysToggled(bool isOn)
    {
        if (_preferences is not null) _preferences.ReplaysOn = isOn;
    }

    private void OnSmoothEdgesToggled(bool isOn)
    {
        if (_preferences is not null) _preferences.SmoothEdges = isOn;
        Host.SmoothEdges = isOn;
    }

    private static HostControl Host => EngineContext.Current.Get<HostControl>();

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
        _settingsWindow.SetupSmoothEdgesValue(_preferences?.SmoothEdges ?? true);
        _settingsWindow.Show();
    }

    private void OnCloseButtonHandler() => _settingsWindow.Hide();
}
