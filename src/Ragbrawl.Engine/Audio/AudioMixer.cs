namespace Ragbrawl.Engine.Audio;

/// <summary>
/// Mixes the playing sounds into blocks of samples: a fixed set of voices for effects, two for music (one
/// fading in while the other fades out), a bus level for each kind that eases to its switch in a few
/// milliseconds so nothing starts or stops with a click, the master volume and the limiter last. Everything
/// is made here once: mixing allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int MaxBlock = 2048;
    public const int EffectVoices = 24;
    public const float BusFadeSeconds = 0.012f;
    public const float StealFadeSeconds = 0.006f;

    private readonly Voice[] _effects = new Voice[EffectVoices];
    private readonly Voice[] _music = new Voice[2];
    private readonly float[] _effectsBlock = new float[MaxBlock];
    private readonly float[] _musicBlock = new float[MaxBlock];
    private readonly float _busStep = 1f / (BusFadeSeconds * SoundClip.SampleRate);
    private long _serial;
    private float _effectsLevel = 1f;
    private float _musicLevel = 1f;

    public Limiter Limiter { get; } = new();

    /// <summary>Gain of the whole mix before the limiter.</summary>
    public float MasterVolume { get; set; } = 0.8f;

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
    /// Starts an effect at <paramref name="gain"/> and playback rate <paramref name="rate"/> (1: as made, 2: an
    /// octave up). A sound already at its voice limit fades its oldest voice out; with every voice busy the
    /// oldest effect gives way.
    /// </summary>
    public void PlayEffect(SoundClip clip, float gain, float rate)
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
        _effects[slot] = new Voice
        {
            Clip = clip,
            Gain = gain,
            Rate = rate,
            Level = 1f,
            Target = 1f,
            Serial = ++_serial,
        };
    }

    /// <summary>Fades the music over to <paramref name="clip"/> (none: to silence) in <paramref name="fadeSeconds"/>.</summary>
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
        bool others = _music[1 - slot].Clip is not null;
        _music[slot] = new Voice
        {
            Clip = clip,
            Gain = 1f,
            Rate = 1f,
            Level = others ? 0f : 1f,
            Target = 1f,
            Slope = 1f / (fade * SoundClip.SampleRate),
            Serial = ++_serial,
        };
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length samples (at most <see cref="MaxBlock"/>).</summary>
    public void Mix(Span<float> output)
    {
        if (output.Length > MaxBlock) throw new ArgumentOutOfRangeException(nameof(output), output.Length, $"at most {MaxBlock} samples at a time");
        int n = output.Length;
        var fx = _effectsBlock.AsSpan(0, n);
        var mu = _musicBlock.AsSpan(0, n);
        fx.Clear();
        mu.Clear();

        float fxTarget = EffectsAudible ? 1f : 0f;
        if (fxTarget > 0f || _effectsLevel > 0f)
        {
            for (int i = 0; i < _effects.Length; i++)
                if (_effects[i].Clip is not null) MixVoice(ref _effects[i], fx);
        }
        else
        {
            // Silenced: what was playing is over, not waiting.
            for (int i = 0; i < _effects.Length; i++) _effects[i] = default;
        }

        // Music holds its place while it is silenced: it goes on from there.
        float muTarget = MusicAudible ? 1f : 0f;
        if (muTarget > 0f || _musicLevel > 0f)
            for (int i = 0; i < _music.Length; i++)
                if (_music[i].Clip is not null) MixVoice(ref _music[i], mu);

        float master = float.IsFinite(MasterVolume) ? Math.Clamp(MasterVolume, 0f, 1f) : 0f;
        for (int i = 0; i < n; i++)
        {
            _effectsLevel = Toward(_effectsLevel, fxTarget, _busStep);
            _musicLevel = Toward(_musicLevel, muTarget, _busStep);
            output[i] = (fx[i] * _effectsLevel + mu[i] * _musicLevel) * master;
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

    private static void MixVoice(ref Voice v, Span<float> into)
    {
        var samples = v.Clip!.Samples;
        int length = samples.Length;
        bool loops = v.Clip.Loops;
        double position = v.Position;
        float rate = v.Rate, gain = v.Gain, level = v.Level, target = v.Target, slope = v.Slope;
        bool ended = false;
        for (int i = 0; i < into.Length; i++)
        {
            int i0 = (int)position;
            int i1 = i0 + 1;
            float a = samples[i0];
            float b = i1 < length ? samples[i1] : loops ? samples[i1 - length] : 0f;
            float x = a + (b - a) * (float)(position - i0);
            if (level != target) level = Toward(level, target, slope);
            into[i] += x * gain * level;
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

    private struct Voice
    {
        public SoundClip? Clip;
        public double Position;
        public float Rate;
        public float Gain;
        public float Level;
        public float Target;
        public float Slope;
        public long Serial;
    }
}
