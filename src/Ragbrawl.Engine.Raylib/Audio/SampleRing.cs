namespace Ragbrawl.Engine.Raylib.Audio;

/// <summary>
/// Samples from the game's thread to the sound device's, one writer and one reader, no locks: each side owns
/// its own position and only reads the other's. The game writes a frame's worth at a time while the device
/// reads steadily, so the reader waits for a small cushion before it starts, and again after running dry.
/// Too much written (the device stalled) drops the oldest; too little (the game paused, a slow frame) gives
/// silence, eased in so it does not click. Interleaved frames stay whole: every count here is in samples, a
/// whole number of frames of <c>channels</c> samples, and each channel eases to silence on its own.
/// </summary>
internal sealed class SampleRing
{
    private readonly float[] _buffer;
    private readonly int _cushion;
    private readonly int _channels;
    private readonly float[] _last;
    private long _written;
    private long _read;
    private bool _primed;

    public SampleRing(int capacity, int cushion, int channels = 1)
    {
        _channels = Math.Max(1, channels);
        _buffer = new float[capacity / _channels * _channels];
        _cushion = Math.Clamp(cushion, 0, _buffer.Length / 2) / _channels * _channels;
        _last = new float[_channels];
    }

    public int Capacity => _buffer.Length;

    /// <summary>Samples waiting to be played.</summary>
    public int Waiting => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Game side: adds samples; the oldest waiting ones go if there is no room.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        long w = _written;
        // Only the last ring's worth can still be read; it goes in as at most two copies, either side of the wrap.
        var kept = samples.Length > _buffer.Length ? samples[^_buffer.Length..] : samples;
        int at = (int)((w + samples.Length - kept.Length) % _buffer.Length);
        int first = Math.Min(kept.Length, _buffer.Length - at);
        kept[..first].CopyTo(_buffer.AsSpan(at));
        kept[first..].CopyTo(_buffer);
        Volatile.Write(ref _written, w + samples.Length);
    }

    /// <summary>Device side: fills <paramref name="into"/>; what is missing is silence.</summary>
    public void Read(Span<float> into)
    {
        long w = Volatile.Read(ref _written);
        long r = _read;
        // Fallen a whole ring behind: skip to what is still there.
        if (w - r > _buffer.Length) r = w - _buffer.Length;
        if (!_primed && w - r >= _cushion) _primed = true;
        int i = 0;
        // Nothing is played until the cushion is there.
        if (_primed && r < w && into.Length > 0)
        {
            i = (int)Math.Min(into.Length, w - r);
            int at = (int)(r % _buffer.Length);
            int first = Math.Min(i, _buffer.Length - at);
            _buffer.AsSpan(at, first).CopyTo(into);
            _buffer.AsSpan(0, i - first).CopyTo(into[first..]);
            for (int c = 0; c < _channels && i - _channels + c >= 0; c++) _last[c] = into[i - _channels + c];
            r += i;
        }
        if (i < into.Length)
        {
            _primed = false;
            // Ran dry: ease from the last frame to silence over a millisecond or so.
            for (; i < into.Length; i++)
            {
                ref float last = ref _last[i % _channels];
                last *= 0.97f;
                into[i] = last;
            }
        }
        Volatile.Write(ref _read, r);
    }

    /// <summary>Device side: drops what waits beyond <paramref name="keep"/> samples, so sound keeps up with the picture.</summary>
    public void Trim(int keep)
    {
        long w = Volatile.Read(ref _written);
        keep = keep / _channels * _channels;
        if (w - _read > keep) Volatile.Write(ref _read, w - keep);
    }
}
