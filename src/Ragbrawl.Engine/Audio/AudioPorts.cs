namespace Ragbrawl.Engine.Audio;

/// <summary>
/// Where the mixed sound goes: a device, a file. Blocks arrive in order as interleaved stereo frames (left,
/// right, left, …; <see cref="AudioMixer.Channels"/> floats a frame) at <see cref="SoundClip.SampleRate"/>.
/// </summary>
public interface IAudioOutput
{
    void Write(ReadOnlySpan<float> frames);
}

/// <summary>Hears what is played, as it is played (tests assert on it).</summary>
public interface IAudioSink
{
    void OnPlayed(in PlayedSound sound);

    /// <summary>The music that can be heard changed: its name, or none when it went silent.</summary>
    void OnMusicChanged(string? audible);
}

/// <summary>
/// One effect that started: the volume, pitch and pan the game asked for; the gain and playback rate it got after
/// its own small random variation, and the variant it took; the first frame of the mix it is heard in
/// (<see cref="Sample"/>, counted from the start of the sound) and how many frames it lasts at its rate.
/// </summary>
public readonly record struct PlayedSound(
    string Name, float Volume, float Pitch, float Gain, float Rate, double RealTime, int Frame,
    float Pan = 0f, int Variant = 0, long Sample = 0, long Frames = 0);
