using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ragbrawl.Engine.Audio;

/// <summary>
/// Mixes the playing sounds into blocks of interleaved stereo frames: a fixed set of voices for effects, each
/// placed between the speakers by its pan, two for music (one fading in while the other fades out), a bus
/// level for each kind that eases to its switch in a few milliseconds so nothing starts or stops with a click
/// (before the first block the buses stand at their switches, so a silent start is silent from its first
/// frame), the master volume and the limiter last. Everything is made here once: mixing allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Left and right.</summary>
    public const int Channels = 2;

    /// <summary>Most frames mixed at once.</summary>
    public const int MaxBlock = 2048;
    public const int EffectVoices = 24;
    public const float BusFadeSeconds = 0.012f;
    public const float StealFadeSeconds = 0.006f;

    /// <summary>The mix's ceiling: the limiter keeps every sample and every point between them under it (about −1.7 dBFS).</summary>
    public const float Ceiling = 0.82f;

    private readonly Voice[] _effects = new Voice[EffectVoices];
    private readonly Voice[] _music = new Voice[2];
    private readonly float[] _effectsBlock = new float[MaxBlock * Channels];
    private readonly float[] _musicBlock = new float[MaxBlock]; // the music stands in the middle: one channel until the end
    private readonly float _busStep = 1f / (BusFadeSeconds * SoundClip.SampleRate);
    private long _serial;
    private float _effectsLevel = 1f;
    private float _musicLevel = 1f;
    private bool _started;
    private float _duck = 1f;
    private float _duckDepth = 1f;
    private int _duckHold;
    private float _duckStep;

    public Limiter Limiter { get; } = new(Ceiling);

    /// <summary>Gain of the whole mix before the limiter.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Whether effects are heard; off silences them within a few milliseconds and ends the playing ones.</summary>
    public bool EffectsAudible { get; set; } = true;

    /// <summary>Whether music is heard; off fades it and holds its place, on goes on from there.</summary>
    public bool MusicAudible { get; set; } = true;

    /// <summary>The music track playing (faded in or fading in), or none.</summary>
    public SoundClip? Music
    {
        get
        {
            foreach (ref readonly var v in _music.AsSpan())
                if (v.Clip is not null && v.Target > 0f) return v.Clip;
            return null;
        }
    }

    public int PlayingEffects
    {
        get
        {
            int n = 0;
            foreach (ref readonly var v in _effects.AsSpan())
                if (v.Clip is not null) n++;
            return n;
        }
    }

    /// <summary>
    /// Starts an effect's <paramref name="variant"/> at <paramref name="gain"/> and playback rate
    /// <paramref name="rate"/> (1: as made, 2: an octave up), placed at <paramref name="pan"/> (−1 all left, 0 the
    /// middle, 1 all right; its power the same wherever it stands). A sound already at its voice limit fades its
    /// oldest voice out; with every voice busy the oldest effect gives way.
    /// </summary>
    public void PlayEffect(SoundClip clip, float gain, float rate, float pan = 0f, int variant = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(gain > 0f) || !float.IsFinite(gain) || !(rate > 0f) || !float.IsFinite(rate)) return;
        int same = 0, oldestSame = -1, free = -1, oldest = 0;
        for (int i = 0; i < _effects.Length; i++)
        {
            ref var v = ref _effects[i];
            if (v.Clip is null)
            {
                if (free < 0) free = i;
                continue;
            }
            if (v.Serial < _effects[oldest].Serial || _effects[oldest].Clip is null) oldest = i;
            if (!ReferenceEquals(v.Clip, clip) || v.Target <= 0f) continue;
            same++;
            if (oldestSame < 0 || v.Serial < _effects[oldestSame].Serial) oldestSame = i;
        }
        if (same >= Math.Max(1, clip.MaxVoices) && oldestSame >= 0) FadeOut(ref _effects[oldestSame], StealFadeSeconds);
        int slot = free >= 0 ? free : oldest;
        var (left, right) = PanGains(pan);
        _effects[slot] = new Voice
        {
            Clip = clip,
            Samples = clip.Variants[Math.Clamp(variant, 0, clip.Variants.Count - 1)],
            Gain = gain,
            Left = left,
            Right = right,
            Rate = rate,
            Level = 1f,
            Target = 1f,
            Serial = ++_serial,
        };
    }

    /// <summary>
    /// Each side's gain for a pan: constant power (left² + right² = 2), so a sound is as loud wherever it stands,
    /// and both at 1 in the middle. Beyond ±1, or not a number, is the nearer edge or the middle.
    /// </summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        float p = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        float angle = (p + 1f) * (MathF.PI / 4f);
        return (MathF.Sqrt(2f) * MathF.Cos(angle), MathF.Sqrt(2f) * MathF.Sin(angle));
    }

    /// <summary>
    /// Fades the music over to <paramref name="clip"/> (none: to silence) in <paramref name="fadeSeconds"/>: the
    /// old track fades out as the new one fades in, and a track that starts from silence fades in all the same.
    /// </summary>
    public void PlayMusic(SoundClip? clip, float fadeSeconds)
    {
        float fade = float.IsFinite(fadeSeconds) ? Math.Max(0.005f, fadeSeconds) : 0.5f;
        for (int i = 0; i < _music.Length; i++)
        {
            ref var v = ref _music[i];
            if (clip is not null && ReferenceEquals(v.Clip, clip) && v.Target > 0f)
            {
                // Already this track: let it go on; silence the other.
                FadeOut(ref _music[1 - i], fade);
                return;
            }
        }
        for (int i = 0; i < _music.Length; i++)
            if (_music[i].Clip is not null) FadeOut(ref _music[i], fade);
        if (clip is null) return;
        int slot = _music[0].Clip is null ? 0 : _music[1].Clip is null ? 1 : _music[0].Level <= _music[1].Level ? 0 : 1;
        _music[slot] = new Voice
        {
            Clip = clip,
            Samples = clip.Samples,
            Gain = 1f,
            Left = 1f,
            Right = 1f,
            Rate = 1f,
            Level = 0f,
            Target = 1f,
            Slope = 1f / (fade * SoundClip.SampleRate),
            Serial = ++_serial,
        };
    }

    /// <summary>The music's gain under a duck now: 1 when nothing has ducked it.</summary>
    public float MusicDuck => _duck;

    /// <summary>
    /// Dips the music to <paramref name="gain"/> within <see cref="DuckAttackSeconds"/>, holds it there for
    /// <paramref name="holdSeconds"/>, then lets it back over <see cref="DuckReleaseSeconds"/>: a blow stands
    /// clear of the music for a moment. A duck while one holds deepens or lengthens it, never shortens it.
    /// </summary>
    public void DuckMusic(float gain, float holdSeconds)
    {
        if (!float.IsFinite(gain) || !float.IsFinite(holdSeconds) || gain >= 1f) return;
        float depth = Math.Clamp(gain, 0f, 1f);
        _duckDepth = _duckHold > 0 ? MathF.Min(_duckDepth, depth) : depth;
        _duckHold = Math.Max(_duckHold, (int)((DuckAttackSeconds + Math.Max(0f, holdSeconds)) * SoundClip.SampleRate));
        _duckStep = 1f / (DuckAttackSeconds * SoundClip.SampleRate);
    }

    /// <summary>How fast a duck takes the music down.</summary>
    public const float DuckAttackSeconds = 0.01f;

    /// <summary>How slowly the music comes back from a duck.</summary>
    public const float DuckReleaseSeconds = 0.25f;

    /// <summary>Mixes the next <paramref name="output"/>.Length / <see cref="Channels"/> frames (at most <see cref="MaxBlock"/>), interleaved.</summary>
    public void Mix(Span<float> output)
    {
        if (output.Length > MaxBlock * Channels) throw new ArgumentOutOfRangeException(nameof(output), output.Length, $"at most {MaxBlock} frames at a time");
        if (output.Length % Channels != 0) throw new ArgumentException("whole stereo frames only", nameof(output));
        int n = output.Length;
        var fx = _effectsBlock.AsSpan(0, n);
        int frames = n / Channels;
        var mu = _musicBlock.AsSpan(0, frames);
        fx.Clear();
        mu.Clear();

        float fxTarget = EffectsAudible ? 1f : 0f;
        float muTarget = MusicAudible ? 1f : 0f;
        if (!_started)
        {
            _started = true;
            _effectsLevel = fxTarget;
            _musicLevel = muTarget;
        }
        if (fxTarget > 0f || _effectsLevel > 0f)
        {
            for (int i = 0; i < _effects.Length; i++)
                if (_effects[i].Clip is not null) MixVoice(ref _effects[i], fx, stereo: true);
        }
        else
        {
            // Silenced: what was playing is over, not waiting.
            for (int i = 0; i < _effects.Length; i++) _effects[i] = default;
        }

        // Music holds its place while it is silenced: it goes on from there.
        if (muTarget > 0f || _musicLevel > 0f)
            for (int i = 0; i < _music.Length; i++)
                if (_music[i].Clip is not null) MixVoice(ref _music[i], mu, stereo: false);

        float master = float.IsFinite(MasterVolume) ? Math.Clamp(MasterVolume, 0f, 1f) : 0f;
        if (_effectsLevel == fxTarget && _musicLevel == muTarget && _duck == 1f && _duckHold == 0)
        {
            float e = _effectsLevel * master, m = _musicLevel * master;
            for (int i = 0; i < frames; i++)
            {
                float music = mu[i] * m;
                output[2 * i] = fx[2 * i] * e + music;
                output[2 * i + 1] = fx[2 * i + 1] * e + music;
            }
        }
        else
        {
            float release = 1f / (DuckReleaseSeconds * SoundClip.SampleRate);
            for (int i = 0; i < n; i += Channels)
            {
                _effectsLevel = Toward(_effectsLevel, fxTarget, _busStep);
                _musicLevel = Toward(_musicLevel, muTarget, _busStep);
                if (_duckHold > 0)
                {
                    _duckHold--;
                    _duck = Toward(_duck, _duckDepth, _duckStep);
                }
                else if (_duck != 1f)
                {
                    _duck = Toward(_duck, 1f, release);
                }
                float music = mu[i / Channels] * _musicLevel * _duck;
                output[i] = (fx[i] * _effectsLevel + music) * master;
                output[i + 1] = (fx[i + 1] * _effectsLevel + music) * master;
            }
        }
        Limiter.Process(output);
    }

    private static float Toward(float level, float target, float step) =>
        level < target ? MathF.Min(target, level + step) : level > target ? MathF.Max(target, level - step) : level;

    private static void FadeOut(ref Voice v, float seconds)
    {
        if (v.Clip is null) return;
        v.Target = 0f;
        v.Slope = 1f / (Math.Max(0.001f, seconds) * SoundClip.SampleRate);
    }

    // Adds the voice into interleaved stereo frames, each side by its gain, or into one channel (the music).
    private static void MixVoice(ref Voice v, Span<float> into, bool stereo)
    {
        var samples = v.Samples!;
        int length = samples.Length;
        bool loops = v.Clip!.Loops;
        int width = stereo ? Channels : 1;
        int frames = into.Length / width;
        double position = v.Position;
        float rate = v.Rate, gain = v.Gain, level = v.Level, target = v.Target, slope = v.Slope;
        float left = v.Left, right = v.Right;
        bool ended = false;
        int i = 0;
        while (i < frames)
        {
            if (level == target)
            {
                // The long middle of a voice: a steady level and both samples of every step inside the clip.
                int at = (int)position;
                float frac = (float)(position - at);
                int safe = rate == 1f ? length - 1 - at : (int)((length - 1 - position) / rate);
                int run = Math.Min(frames - i, safe);
                if (run > 0)
                {
                    float g = gain * level;
                    var part = into.Slice(i * width, run * width);
                    if (rate == 1f && frac == 0f)
                    {
                        if (stereo) AddPanned(samples.AsSpan(at, run), part, g * left, g * right);
                        else AddScaled(samples.AsSpan(at, run), part, g);
                        at += run;
                    }
                    else
                    {
                        at = stereo
                            ? AddResampled(samples, at, ref frac, rate, part, g * left, g * right)
                            : AddResampled(samples, at, ref frac, rate, part, g);
                    }
                    i += run;
                    position = at + (double)frac;
                    continue;
                }
            }

            // One step at a time across a fade, the clip's last sample, or the loop's seam.
            int i0 = (int)position;
            int i1 = i0 + 1;
            float x0 = samples[i0];
            float x1 = i1 < length ? samples[i1] : loops ? samples[i1 - length] : 0f;
            float x = x0 + (x1 - x0) * (float)(position - i0);
            if (level != target) level = Toward(level, target, slope);
            float y = x * gain * level;
            if (stereo)
            {
                into[i * Channels] += y * left;
                into[i * Channels + 1] += y * right;
            }
            else
            {
                into[i] += y;
            }
            i++;
            position += rate;
            if (position >= length)
            {
                if (!loops)
                {
                    ended = true;
                    break;
                }
                position -= length;
            }
            if (level <= 0f && target <= 0f)
            {
                ended = true;
                break;
            }
        }
        if (ended)
        {
            v = default;
            return;
        }
        v.Position = position;
        v.Level = level;
    }

    // into += from × g, a vector at a time.
    private static void AddScaled(ReadOnlySpan<float> from, Span<float> into, float g)
    {
        int k = 0;
        if (Vector.IsHardwareAccelerated && into.Length >= Vector<float>.Count)
        {
            var gv = new Vector<float>(g);
            var src = MemoryMarshal.Cast<float, Vector<float>>(from);
            var dst = MemoryMarshal.Cast<float, Vector<float>>(into);
            for (int j = 0; j < dst.Length; j++) dst[j] += src[j] * gv;
            k = dst.Length * Vector<float>.Count;
        }
        for (; k < into.Length; k++) into[k] += from[k] * g;
    }

    // Frames of into += the mono samples × each side's gain.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddPanned(ReadOnlySpan<float> from, Span<float> into, float left, float right)
    {
        for (int k = 0; k < from.Length; k++)
        {
            float x = from[k];
            into[2 * k] += x * left;
            into[2 * k + 1] += x * right;
        }
    }

    // into += the clip read from (at + frac) in steps of rate, between neighbouring samples; every step's two
    // samples lie inside the clip (the caller makes sure). The read position is fixed-point (32 bits of
    // fraction), so each step is an integer add rather than a chain of float-to-int conversions. Returns where
    // it got to. One channel; the overload below fills stereo frames.
    private static unsafe int AddResampled(float[] samples, int at, ref float frac, float rate, Span<float> into, float g)
    {
        long position = Fixed(at, frac), step = (long)(rate * FixedOne);
        fixed (float* src = samples)
        fixed (float* dst = into)
        {
            for (int k = 0; k < into.Length; k++)
            {
                int i = (int)(position >> 32);
                float f = (uint)position * ToFraction;
                float a = src[i];
                dst[k] += (a + (src[i + 1] - a) * f) * g;
                position += step;
            }
        }
        frac = (uint)position * ToFraction;
        return (int)(position >> 32);
    }

    private static unsafe int AddResampled(float[] samples, int at, ref float frac, float rate, Span<float> into, float left, float right)
    {
        long position = Fixed(at, frac), step = (long)(rate * FixedOne);
        int frames = into.Length / Channels;
        fixed (float* src = samples)
        fixed (float* dst = into)
        {
            for (int k = 0; k < frames; k++)
            {
                int i = (int)(position >> 32);
                float f = (uint)position * ToFraction;
                float a = src[i];
                float x = a + (src[i + 1] - a) * f;
                dst[2 * k] += x * left;
                dst[2 * k + 1] += x * right;
                position += step;
            }
        }
        frac = (uint)position * ToFraction;
        return (int)(position >> 32);
    }

    private const double FixedOne = 4294967296.0;
    private const float ToFraction = 1f / 4294967296f;

    private static long Fixed(int at, float frac) => ((long)at << 32) + (long)(frac * FixedOne);

    private struct Voice
    {
        public SoundClip? Clip;
        public float[]? Samples;
        public double Position;
        public float Rate;
        public float Gain;
        public float Left;
        public float Right;
        public float Level;
        public float Target;
        public float Slope;
        public long Serial;
    }
}
