using System.Numerics;
using System.Runtime.InteropServices;

namespace Ragbrawl.Engine.Audio;

/// <summary>
/// Keeps what was played, for tests and the headless host: the last <see cref="Capacity"/> effects, every music
/// change, and how loud the mix was. Its buffers are made once, so a long run records without allocating.
/// </summary>
public sealed class RecordingAudioSink : IAudioSink, IAudioOutput
{
    public const int Capacity = 2048;
    private const int MusicCapacity = 256;

    private readonly PlayedSound[] _played = new PlayedSound[Capacity];
    private readonly string?[] _music = new string?[MusicCapacity];
    private long _playedCount;
    private long _musicCount;
    private double _sumOfSquares;
    private float _lastBlockPeak;

    /// <summary>Effects started since the start (or the last <see cref="Clear"/>), oldest first, the last <see cref="Capacity"/> at most.</summary>
    public IReadOnlyList<PlayedSound> Played
    {
        get
        {
            int n = (int)Math.Min(_playedCount, Capacity);
            var list = new List<PlayedSound>(n);
            for (long i = _playedCount - n; i < _playedCount; i++) list.Add(_played[i % Capacity]);
            return list;
        }
    }

    /// <summary>Every change of the music heard, in order (none: it went silent).</summary>
    public IReadOnlyList<string?> MusicChanges
    {
        get
        {
            int n = (int)Math.Min(_musicCount, MusicCapacity);
            var list = new List<string?>(n);
            for (long i = _musicCount - n; i < _musicCount; i++) list.Add(_music[i % MusicCapacity]);
            return list;
        }
    }

    /// <summary>The music heard now, or none.</summary>
    public string? Music { get; private set; }

    /// <summary>Frames mixed so far (a sample for each speaker).</summary>
    public long Samples { get; private set; }

    /// <summary>Root mean square of everything mixed so far, over both speakers.</summary>
    public double Rms => Samples > 0 ? Math.Sqrt(_sumOfSquares / (Samples * AudioMixer.Channels)) : 0.0;

    /// <summary>The loudest sample, either speaker, of the last block mixed.</summary>
    public float LastBlockPeak => _lastBlockPeak;

    public IEnumerable<PlayedSound> PlayedNamed(string name) => Played.Where(p => p.Name == name);

    public void OnPlayed(in PlayedSound sound) => _played[_playedCount++ % Capacity] = sound;

    public void OnMusicChanged(string? audible)
    {
        Music = audible;
        _music[_musicCount++ % MusicCapacity] = audible;
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        // A block is at most a few thousand samples of at most 1: float sums of it lose nothing that matters.
        int k = 0;
        var top = Vector<float>.Zero;
        var squares = Vector<float>.Zero;
        if (Vector.IsHardwareAccelerated && samples.Length >= Vector<float>.Count)
        {
            var vectors = MemoryMarshal.Cast<float, Vector<float>>(samples);
            foreach (var v in vectors)
            {
                top = Vector.Max(top, Vector.Abs(v));
                squares += v * v;
            }
            k = vectors.Length * Vector<float>.Count;
        }
        float peak = 0f;
        double sum = 0.0;
        for (int i = 0; i < Vector<float>.Count; i++)
        {
            peak = MathF.Max(peak, top[i]);
            sum += squares[i];
        }
        for (; k < samples.Length; k++)
        {
            peak = MathF.Max(peak, MathF.Abs(samples[k]));
            sum += (double)samples[k] * samples[k];
        }
        _sumOfSquares += sum;
        Samples += samples.Length / AudioMixer.Channels;
        _lastBlockPeak = peak;
    }

    /// <summary>Forgets what was played (the music heard now stays).</summary>
    public void Clear()
    {
        _playedCount = 0;
        _musicCount = 0;
        _sumOfSquares = 0;
        Samples = 0;
    }
}
