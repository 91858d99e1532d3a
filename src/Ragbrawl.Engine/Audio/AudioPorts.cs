namespace Ragbrawl.Engine.Audio;

/// <summary>Where the mixed sound goes: a device, a file. Blocks arrive in order, mono at <see cref="SoundClip.SampleRate"/>.</summary>
public interface IAudioOutput
{
    void Write(ReadOnlySpan<float> samples);
}

/// <summary>Hears what is played, as it is played (tests assert on it).</summary>
public interface IAudioSink
{
    void OnPlayed(in PlayedSound sound);

    /// <summary>The music that can be heard changed: its name, or none when it went silent.</summary>
    void OnMusicChanged(string? audible);
}

/// <summary>
/// One effect that started: the volume and pitch the game asked for, and the gain and playback rate it got
/// after its own small random variation.
/// </summary>
public readonly record struct PlayedSound(string Name, float Volume, float Pitch, float Gain, float Rate, double RealTime, int Frame);
