using Ragbrawl.Engine.Cloning;

namespace Ragbrawl.Engine.Audio;

/// <summary>
/// A sound as mono samples at <see cref="SampleRate"/>, made once and shared by every host in the process: one
/// take, or several variants of the same sound (each play takes one, so repeats do not sound alike). The mixer
/// places it in the stereo picture. The samples are never changed after the clip is made.
/// </summary>
public sealed class SoundClip : IAsset
{
    public const int SampleRate = 44100;

    public SoundClip(string name, float[] samples, bool loops = false) : this(name, [samples], loops)
    {
    }

    public SoundClip(string name, IReadOnlyList<float[]> variants, bool loops = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(variants);
        if (variants.Count == 0) throw new ArgumentException($"sound '{name}' needs at least one variant", nameof(variants));
        if (loops && variants.Count > 1) throw new ArgumentException($"loop '{name}' has one take, not {variants.Count}", nameof(variants));
        foreach (var v in variants)
        {
            ArgumentNullException.ThrowIfNull(v, nameof(variants));
            if (v.Length < 2) throw new ArgumentException($"sound '{name}' needs at least two samples", nameof(variants));
        }
        Name = name;
        Variants = [.. variants];
        Loops = loops;
    }

    public string Name { get; }

    /// <summary>The first variant (the only one of most sounds).</summary>
    public float[] Samples => Variants[0];

    /// <summary>Takes of the same sound, each complete in itself.</summary>
    public IReadOnlyList<float[]> Variants { get; }

    /// <summary>Music: plays round and round, the end running straight into the start.</summary>
    public bool Loops { get; }

    /// <summary>Most voices of this sound at once; a further play fades out the oldest.</summary>
    public int MaxVoices { get; init; } = 3;

    /// <summary>Each play's pitch is varied by up to this fraction either way, so repeats do not drone.</summary>
    public float PitchVariation { get; init; } = 0.05f;

    /// <summary>Each play's volume is varied by up to this fraction either way.</summary>
    public float VolumeVariation { get; init; } = 0.08f;

    /// <summary>The first variant's length.</summary>
    public double Seconds => Samples.Length / (double)SampleRate;

    public override string ToString() => Variants.Count == 1 ? $"Sound '{Name}' ({Seconds:0.00} s)" : $"Sound '{Name}' ({Variants.Count} variants)";
}
