using Core.DISimple;
using Core.PlayerModule;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Audio;

namespace Core.Feedback;

/// <summary>
/// Keeps the sound's switches on the profile's settings, every frame, so a toggle in the settings window is
/// heard (or no longer heard) in the same frame it is pressed.
/// </summary>
public sealed class AudioSwitches : Behaviour
{
    private ISettings? _settings;
    private AudioSystem? _audio;

    protected override void Update()
    {
        _audio ??= gameObject.scene?.Context.Get<AudioSystem>();
        // The profile is made by the loading on the first frame; until then the switches keep their defaults.
        if (_settings is null && ServiceLocator.TryResolve<Player>(out var player)) _settings = player.Settings;
        if (_audio is null || _settings is null) return;
        if (_audio.EffectsOn != _settings.SoundFXOn) _audio.EffectsOn = _settings.SoundFXOn;
        if (_audio.MusicOn != _settings.MusicOn) _audio.MusicOn = _settings.MusicOn;
    }
}
