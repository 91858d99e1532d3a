using System.Buffers.Binary;

namespace Ragbrawl.Engine.Audio;

/// <summary>
/// Writes the mix to a WAV file as it comes (16-bit PCM, stereo, 44.1 kHz). The header's sizes are brought up to
/// date every second of sound and when the writer is disposed, so a run that is killed still leaves a file
/// that plays up to its last second. Made with a file that can be written, or it throws before anything plays.
/// </summary>
public sealed class WavWriter : IAudioOutput, IDisposable
{
    public const int HeaderBytes = 44;
    private const int BitsPerSample = 16;
    private const int Channels = AudioMixer.Channels;
    private const int FrameBytes = Channels * BitsPerSample / 8;

    private readonly FileStream _file;
    private readonly byte[] _bytes = new byte[AudioMixer.MaxBlock * FrameBytes];
    private long _headerAt;
    private bool _disposed;

    private WavWriter(FileStream file)
    {
        _file = file;
        RewriteHeader();
    }

    /// <summary>Opens (or replaces) <paramref name="path"/>; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public static WavWriter Create(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));

    public string Path => _file.Name;

    /// <summary>Stereo frames written.</summary>
    public long FramesWritten { get; private set; }

    public double Seconds => FramesWritten / (double)SoundClip.SampleRate;

    /// <summary>An IO error while writing; the rest of the run then writes nothing.</summary>
    public string? Failure { get; private set; }

    /// <summary>Appends interleaved stereo <paramref name="frames"/>.</summary>
    public void Write(ReadOnlySpan<float> frames)
    {
        if (_disposed || Failure is not null) return;
        if (frames.Length % Channels != 0) throw new ArgumentException("whole stereo frames only", nameof(frames));
        while (frames.Length > 0)
        {
            int n = Math.Min(frames.Length, _bytes.Length / 2);
            for (int i = 0; i < n; i++)
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(2 * i), ToPcm(frames[i]));
            try
            {
                _file.Write(_bytes, 0, 2 * n);
            }
            catch (IOException e)
            {
                Failure = e.Message;
                return;
            }
            FramesWritten += n / Channels;
            frames = frames[n..];
        }
        if (FramesWritten - _headerAt >= SoundClip.SampleRate) UpdateHeader();
    }

    private void UpdateHeader()
    {
        _headerAt = FramesWritten;
        try
        {
            long end = _file.Position;
            RewriteHeader();
            _file.Seek(end, SeekOrigin.Begin);
        }
        catch (IOException e)
        {
            Failure = e.Message;
        }
    }

    /// <summary>A sample in [−1, 1] as a 16-bit one; beyond is clamped.</summary>
    public static short ToPcm(float x) =>
        float.IsFinite(x) ? (short)Math.Clamp((int)MathF.Round(x * 32767f), -32767, 32767) : (short)0;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            RewriteHeader();
            _file.Flush();
        }
        catch (IOException e)
        {
            Failure ??= e.Message;
        }
        finally
        {
            _file.Dispose();
        }
    }

    // The header with the sizes so far, over the one at the file's start.
    private void RewriteHeader()
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, FramesWritten);
        _file.Seek(0, SeekOrigin.Begin);
        _file.Write(header);
    }

    private static void WriteHeader(Span<byte> h, long frames)
    {
        uint dataBytes = (uint)Math.Min(uint.MaxValue - 36, frames * FrameBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], SoundClip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], SoundClip.SampleRate * FrameBytes);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], FrameBytes);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], BitsPerSample);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], dataBytes);
    }
}

/// <summary>What a 16-bit PCM WAV file holds: its format and its samples (tests and tools read the files back).</summary>
public sealed record WavContent(int SampleRate, int Channels, int BitsPerSample, short[] Samples)
{
    public double Seconds => Samples.Length / (double)(SampleRate * Channels);

    /// <summary>Reads a plain PCM WAV file; throws <see cref="InvalidDataException"/> with the reason when it is not one.</summary>
    public static WavContent Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (span.Length < WavWriter.HeaderBytes || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a RIFF WAVE file");
        int at = 12, rate = 0, channels = 0, bits = 0;
        bool format = false;
        while (at + 8 <= span.Length)
        {
            var id = span.Slice(at, 4);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 4)..]);
            int body = at + 8;
            if (size < 0 || body + size > span.Length) throw new InvalidDataException($"{path}: a chunk runs past the end of the file");
            if (id.SequenceEqual("fmt "u8))
            {
                if (BinaryPrimitives.ReadUInt16LittleEndian(span[body..]) != 1) throw new InvalidDataException($"{path}: not PCM");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 2)..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 14)..]);
                format = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!format) throw new InvalidDataException($"{path}: data before its format");
                if (bits != 16) throw new InvalidDataException($"{path}: {bits}-bit samples, not 16");
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(body + 2 * i)..]);
                return new WavContent(rate, channels, bits, samples);
            }
            at = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }
}
