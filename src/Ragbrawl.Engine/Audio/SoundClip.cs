using Ragbrawl.Engine.Cloning;

namespace Ragbrawl.Engine.Audio;

/// <summary>
/// A sound as mono samples at <see cref="SampleRate"/>, made once and shared by every host in the process. The
/// samples are never changed after the clip is made.
/// </summary>
public sealed class SoundClip : IAsset
{
    public const int SampleRate = 44100;

    public SoundClip(string name, float[] samples, bool loops = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length < 2) throw new ArgumentException($"sound '{name}' needs at least two samples", nameof(samples));
        Name = name;
        Samples = samples;
        Loops = loops;
    }

    public string Name { get; }

    public float[] Samples { get; }

    /// <summary>Music: plays round and round, the end running straight into the start.</summary>
    public bool Loops { get; }

    /// <summary>Most voices of this sound at once; a further play fades out the oldest.</summary>
    public int MaxVoices { get; init; } = 3;

    /// <summary>Each play's pitch is varied by up to this fraction either way, so repeats do not drone.</summary>
    public float PitchVariation { get; init; } = 0.05f;

    /// <summary>Each play's volume is varied by up to this fraction either way.</summary>
    public float VolumeVariation { get; init; } = 0.08f;

    public double Seconds => Samples.Length / (double)SampleRate;

    public override string ToString() => $"Sound '{Name}' ({Seconds:0.00} s)";
}
