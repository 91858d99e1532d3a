using System.Runtime.CompilerServices;
using Ragbrawl.Engine.Audio;

namespace Ragbrawl.Content.Sounds;

/// <summary>The shape of one oscillator's wave.</summary>
internal enum Wave
{
    Sine,
    /// <summary>Band-limited, so high notes do not whistle.</summary>
    Saw,
    /// <summary>Band-limited.</summary>
    Square,
}

/// <summary>
/// Small generators the game's sounds are made from: tones with a pitch that can glide, filtered noise, a few
/// envelopes and filters. Everything adds into a buffer of samples at the clip rate; what would run past its
/// end is cut off (a loop lays its notes round its seam itself). The loops here run once, at start-up: they are
/// compiled optimised from the first call rather than warmed up.
/// </summary>
internal static class Synth
{
    public const int Rate = SoundClip.SampleRate;

    public static float[] Buffer(double seconds) => new float[Math.Max(2, (int)Math.Round(seconds * Rate))];

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Frequency of a note by its MIDI number (69 is A4, 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A rise of <paramref name="attack"/> seconds, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float Percussive(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A glide from <paramref name="from"/> to <paramref name="to"/> with time constant <paramref name="tau"/>.</summary>
    public static float Glide(float t, float from, float to, float tau) => to + (from - to) * MathF.Exp(-t / tau);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds: its frequency and level at
    /// each moment (seconds since its start) come from the two functions.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(float[] into, double start, double length, Func<float, float> frequency, Func<float, float> level,
        Wave wave = Wave.Sine, float amplitude = 1f)
    {
        int first = Samples(start), count = Span(into, first, Samples(length));
        double p = 0.0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float f = frequency(t);
            double dt = f / Rate;
            float x = Oscillator(wave, p, dt);
            p += dt;
            if (p >= 1.0) p -= Math.Floor(p);
            into[first + i] += x * level(t) * amplitude;
        }
    }

    /// <summary>Adds noise shaped by a filter and a level, from <paramref name="start"/> for <paramref name="length"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(float[] into, double start, double length, Func<float, float> level, Filter filter, uint seed,
        float amplitude = 1f)
    {
        int first = Samples(start), count = Span(into, first, Samples(length));
        var noise = new NoiseSource(seed);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float x = filter.Next(noise.Next(), t);
            into[first + i] += x * level(t) * amplitude;
        }
    }

    /// <summary>
    /// Adds a sine at a steady <paramref name="frequency"/> that rises over <paramref name="attack"/> seconds and
    /// then dies away with time constant <paramref name="decay"/>, for as long as it can be heard. The fast path
    /// for bells, rings and keys: a turning phasor and a multiplied level, no function calls per sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Partial(float[] into, double start, float frequency, float attack, float decay, float amplitude,
        double? length = null)
    {
        int first = Samples(start);
        int count = Span(into, first, Samples(length ?? attack + decay * 7f));
        int rise = Math.Max(1, Samples(attack));
        int stop = length is { } l ? Samples(l) : int.MaxValue;
        int fadeFrom = stop == int.MaxValue ? int.MaxValue : Math.Max(0, stop - Samples(0.03));
        double w = 2.0 * Math.PI * frequency / Rate;
        double cw = Math.Cos(w), sw = Math.Sin(w), c = 1.0, sn = 0.0;
        double fall = Math.Exp(-1.0 / (decay * Rate)), level = 1.0;
        for (int i = 0; i < count; i++)
        {
            double env = i < rise ? i / (double)rise : (level *= fall);
            if (i >= fadeFrom) env *= (stop - i) / (double)(stop - fadeFrom);
            into[first + i] += (float)(sn * env * amplitude);
            double nc = c * cw - sn * sw;
            sn = sn * cw + c * sw;
            c = nc;
            if ((i & 1023) == 1023)
            {
                // Keep the phasor on the unit circle.
                double r = 1.0 / Math.Sqrt(c * c + sn * sn);
                c *= r;
                sn *= r;
            }
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float x in samples) max = MathF.Max(max, MathF.Abs(x));
        if (max <= 0f) return samples;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        return samples;
    }

    /// <summary>
    /// Ramps at both ends, so a one-shot starts and stops at zero and neither clicks: long enough to be a fade
    /// (2 ms in, 20 ms out) and short enough that the attack still snaps.
    /// </summary>
    public static float[] Edges(float[] samples, double inSeconds = 0.002, double outSeconds = 0.02)
    {
        int a = Math.Min(samples.Length, Math.Max(1, Samples(inSeconds)));
        int b = Math.Min(samples.Length, Math.Max(1, Samples(outSeconds)));
        for (int i = 0; i < a; i++) samples[i] *= i / (float)a;
        for (int i = 0; i < b; i++) samples[samples.Length - 1 - i] *= i / (float)b;
        return samples;
    }

    /// <summary>
    /// Drives the sound into a soft clip (tanh), its peak first brought to 1: the loudest moments are rounded off
    /// while the rest comes up, so a blow is dense instead of one spike, and the clipping adds bright overtones.
    /// <paramref name="drive"/> 1 barely touches it; 3 squashes it hard.
    /// </summary>
    public static float[] Saturate(float[] samples, float drive)
    {
        Normalize(samples, 1f);
        float k = 1f / MathF.Tanh(drive);
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(drive * samples[i]) * k;
        return samples;
    }

    /// <summary>
    /// Takes out what lies under <paramref name="frequency"/> (four poles, 24 dB an octave): the rumble that no
    /// small speaker plays and that only eats a mix's headroom.
    /// </summary>
    public static float[] HighPass(float[] samples, float frequency)
    {
        new Filter(FilterKind.HighPass, frequency, 0.5412f).Apply(samples);
        return new Filter(FilterKind.HighPass, frequency, 1.3066f).Apply(samples);
    }

    // How many of the wanted samples land: none past the buffer's end.
    private static int Span(float[] into, int first, int count) => Math.Max(0, Math.Min(count, into.Length - first));

    private static float Oscillator(Wave wave, double p, double dt)
    {
        float phase = (float)p;
        switch (wave)
        {
            case Wave.Sine:
                return MathF.Sin(2f * MathF.PI * phase);
            case Wave.Saw:
                return 2f * phase - 1f - PolyBlep(p, dt);
            default:
                float square = phase < 0.5f ? 1f : -1f;
                double half = p + 0.5;
                if (half >= 1.0) half -= 1.0;
                return square + PolyBlep(p, dt) - PolyBlep(half, dt);
        }
    }

    // Smooths the jump of a saw or square over one sample on each side: far less aliasing for nearly nothing.
    private static float PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0f;
        if (t < dt)
        {
            double x = t / dt;
            return (float)(x + x - x * x - 1.0);
        }
        if (t > 1.0 - dt)
        {
            double x = (t - 1.0) / dt;
            return (float)(x * x + x + x + 1.0);
        }
        return 0f;
    }
}

internal enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>
/// A state-variable filter (the trapezoidal form, stable at any cutoff) whose cutoff can move with time, for
/// sweeps and "wah"s. Q near 0.7 is gentle; higher rings.
/// </summary>
internal sealed class Filter
{
    private readonly FilterKind _kind;
    private readonly Func<float, float>? _cutoff;
    private readonly float _q;
    private float _ic1, _ic2;
    private float _a1, _a2, _a3, _k;
    private int _step;

    public Filter(FilterKind kind, Func<float, float> cutoff, float q = 0.707f)
    {
        _kind = kind;
        _cutoff = cutoff;
        _q = MathF.Max(0.1f, q);
    }

    /// <summary>A filter at a fixed cutoff: its coefficients are worked out once.</summary>
    public Filter(FilterKind kind, float cutoff, float q = 0.707f)
    {
        _kind = kind;
        _q = MathF.Max(0.1f, q);
        Coefficients(cutoff);
    }

    private void Coefficients(float cutoff)
    {
        float fc = Math.Clamp(cutoff, 20f, Synth.Rate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / Synth.Rate);
        _k = 1f / _q;
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next(float x, float t)
    {
        // A moving cutoff is followed every few samples: a sweep is far slower than that, and tan is not free.
        if (_cutoff is not null && (_step++ & 15) == 0) Coefficients(_cutoff(t));
        float k = _k;
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return _kind switch
        {
            FilterKind.LowPass => v2,
            FilterKind.BandPass => v1,
            _ => x - k * v1 - v2,
        };
    }

    /// <summary>Runs a whole buffer through the filter, in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Apply(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Next(samples[i], i / (float)Synth.Rate);
        return samples;
    }
}
