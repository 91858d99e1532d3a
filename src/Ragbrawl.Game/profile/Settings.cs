namespace Core.PlayerModule;

public interface ISettings
{
    bool SoundFXOn { get; }
    bool MusicOn { get; }
    bool VibroOn { get; }

    void SetSound(bool isOn);

    void SetMusic(bool isOn);

    void SetVibro(bool isOn);
}

/// <summary>
/// Sound, music and vibration switches, in memory only: never in the profile's store. They start off; at start-up
/// the game sets sound and music from the preferences, which are what is kept across runs.
/// </summary>
public sealed class Settings : ISettings
{
    public bool SoundFXOn { get; private set; }
    public bool MusicOn { get; private set; }
    public bool VibroOn { get; private set; }

    public void SetSound(bool isOn) => SoundFXOn = isOn;

    public void SetMusic(bool isOn) => MusicOn = isOn;

    public void SetVibro(bool isOn) => VibroOn = isOn;
}
