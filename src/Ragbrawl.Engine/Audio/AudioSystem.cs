using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Timing;

namespace Ragbrawl.Engine.Audio;

/// <summary>
/// The sound of one context: its bank, the mixer, and the outputs the mix goes to. The clock drives the mix:
/// at the end of every frame it mixes exactly the samples of the real time that has passed, so a headless run
/// on its manual clock makes the same sound, sample for sample, every time. While the pause layer of the time
/// scale is at 0, effects are silenced and the music holds its place.
/// </summary>
public sealed class AudioSystem : IContextBound
{
    /// <summary>After everything else of the frame has been played.</summary>
    public const int MixOrder = 900;

    /// <summary>Longest stretch mixed at once; a longer stall of the clock is skipped in silence.</summary>
    public const double MaxCatchUpSeconds = 5.0;

    private readonly List<IAudioOutput> _outputs = new();
    private readonly List<IAudioSink> _sinks = new();
    private readonly float[] _block = new float[AudioMixer.MaxBlock * AudioMixer.Channels];
    private EngineContext _context = null!;
    private SoundBank _bank = new();
    private string? _music;
    private string? _audibleMusic;
    private bool _effectsOn = true;
    private bool _musicOn = true;
    private bool _muted;

    public void Bind(EngineContext context)
    {
        _context = context;
        _bank = new SoundBank(context.Seed);
        context.Loop.Add(FramePhase.EndOfFrame, MixOrder, Advance);
    }

    public SoundBank Bank => _bank;

    public AudioMixer Mixer { get; } = new();

    /// <summary>Frames (a sample for each speaker) mixed since the start.</summary>
    public long SamplesMixed { get; private set; }

    /// <summary>Whether effects play (the game's sound switch).</summary>
    public bool EffectsOn
    {
        get => _effectsOn;
        set
        {
            _effectsOn = value;
            Refresh();
        }
    }

    /// <summary>Whether music plays (the game's music switch).</summary>
    public bool MusicOn
    {
        get => _musicOn;
        set
        {
            _musicOn = value;
            Refresh();
        }
    }

    /// <summary>Nothing plays at all, whatever the switches say (a silent start).</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            Refresh();
        }
    }

    /// <summary>The game is paused: its pause layer of the time scale holds the clock at 0.</summary>
    public bool Paused => _context.Time.GetScale(TimeLayer.Pause) == 0f;

    /// <summary>The music the game asked for, heard or not.</summary>
    public string? Music => _music;

    /// <summary>The music that can be heard now: asked for, switched on, not muted or paused.</summary>
    public string? AudibleMusic => _audibleMusic;

    public void AddOutput(IAudioOutput output)
    {
        if (!_outputs.Contains(output)) _outputs.Add(output);
    }

    public void RemoveOutput(IAudioOutput output) => _outputs.Remove(output);

    public void AddSink(IAudioSink sink)
    {
        if (_sinks.Contains(sink)) return;
        _sinks.Add(sink);
        sink.OnMusicChanged(_audibleMusic);
    }

    public void RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    /// <summary>
    /// Plays an effect at <paramref name="volume"/> (0 to 1), <paramref name="pitch"/> (a playback rate) and
    /// <paramref name="pan"/> (−1 left, 1 right), with the sound's own small variation of volume and pitch and,
    /// for a sound made in several variants, one of them (never the one it played last). False when nothing
    /// plays: effects off, muted, paused, or a name the bank does not hold.
    /// </summary>
    public bool Play(string name, float volume = 1f, float pitch = 1f, float pan = 0f)
    {
        if (!_effectsOn || _muted || Paused) return false;
        if (_bank.FindEntry(name) is not { } entry) return false;
        var clip = entry.Clip;
        float gain = Math.Clamp(volume, 0f, 1f) * (1f + clip.VolumeVariation * entry.NextSigned());
        float rate = Math.Clamp(pitch, 0.25f, 4f) * (1f + clip.PitchVariation * entry.NextSigned());
        if (!(gain > 0f)) return false;
        int variant = entry.NextVariant();
        float place = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        Mixer.PlayEffect(clip, gain, rate, place, variant);
        // Mixed from the next block on, and heard once through the limiter's look-ahead.
        long heardAt = SamplesMixed + Limiter.Lookahead - 1;
        long frames = (long)Math.Ceiling(clip.Variants[variant].Length / rate);
        var played = new PlayedSound(name, volume, pitch, gain, rate, _context.Time.RealTimeExact, _context.Time.FrameCount,
            place, variant, heardAt, frames);
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].OnPlayed(in played);
        return true;
    }

    /// <summary>
    /// Dips the music under an effect for a moment (<see cref="AudioMixer.DuckMusic"/>); nothing while effects
    /// are not heard, so a silenced blow leaves the music alone.
    /// </summary>
    public void DuckMusic(float gain, float holdSeconds)
    {
        if (!_effectsOn || _muted || Paused) return;
        Mixer.DuckMusic(gain, holdSeconds);
    }

    /// <summary>Fades over to the named loop (none: to silence). Asked while music is off, it starts when music comes on.</summary>
    public void PlayMusic(string? name, float fadeSeconds = 0.8f)
    {
        if (name is not null && !_bank.Contains(name))
        {
            _context.Logs.Write(LogLevel.Error, $"audio: no music named '{name}'");
            name = null;
        }
        if (name == _music) return;
        _music = name;
        Mixer.PlayMusic(name is null ? null : _bank.Find(name), fadeSeconds);
        Refresh();
    }

    public void StopMusic(float fadeSeconds = 0.8f) => PlayMusic(null, fadeSeconds);

    private void Refresh()
    {
        bool paused = _context is not null && Paused;
        Mixer.EffectsAudible = _effectsOn && !_muted && !paused;
        Mixer.MusicAudible = _musicOn && !_muted && !paused;
        string? audible = Mixer.MusicAudible ? _music : null;
        if (audible == _audibleMusic) return;
        _audibleMusic = audible;
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].OnMusicChanged(audible);
    }

    // The mix follows the clock: the samples of the real time up to the end of this frame.
    private void Advance()
    {
        Refresh();
        long due = (long)Math.Floor(_context.Time.RealTimeExact * SoundClip.SampleRate);
        long missing = due - SamplesMixed;
        long cap = (long)(MaxCatchUpSeconds * SoundClip.SampleRate);
        if (missing > cap)
        {
            SamplesMixed += missing - cap;
            missing = cap;
        }
        while (missing > 0)
        {
            int n = (int)Math.Min(missing, AudioMixer.MaxBlock);
            var block = _block.AsSpan(0, n * AudioMixer.Channels);
            Mixer.Mix(block);
            for (int i = 0; i < _outputs.Count; i++)
            {
                try
                {
                    _outputs[i].Write(block);
                }
                catch (Exception e)
                {
                    _context.Logs.Exception(e, $"audio output {_outputs[i].GetType().Name}");
                    _outputs.RemoveAt(i--);
                }
            }
            SamplesMixed += n;
            missing -= n;
        }
    }
}
