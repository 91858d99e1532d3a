using System.Globalization;
using System.Text;

namespace Ragbrawl.Engine.Audio;

/// <summary>
/// Writes every effect that starts to a tab-separated file beside a mixed WAV, one line each, so a tool that
/// measures the mix knows where each sound begins (the frame it is first heard in), what it was and how long it
/// lasts. A line is made in a buffer kept for the purpose: writing allocates nothing.
/// </summary>
public sealed class SoundCueWriter : IAudioSink, IDisposable
{
    public const string Header = "sample\tseconds\tname\tblow\tvariant\tpan\tvolume\tgain\trate\tframes";

    private readonly StreamWriter _file;
    private readonly Func<string, bool> _isBlow;
    private readonly char[] _line = new char[512];
    private bool _disposed;

    private SoundCueWriter(StreamWriter file, Func<string, bool> isBlow)
    {
        _file = file;
        _isBlow = isBlow;
        _file.WriteLine(Header);
    }

    /// <summary>Opens (or replaces) <paramref name="path"/>; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public static SoundCueWriter Create(string path, Func<string, bool> isBlow) =>
        new(new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 14), new UTF8Encoding(false)), isBlow);

    /// <summary>Where a WAV's cues go: <c>x.wav</c> has <c>x.sounds.tsv</c>.</summary>
    public static string PathFor(string wav) => Path.ChangeExtension(wav, ".sounds.tsv");

    /// <summary>An IO error while writing; the rest of the run then writes nothing.</summary>
    public string? Failure { get; private set; }

    public void OnPlayed(in PlayedSound sound)
    {
        if (_disposed || Failure is not null) return;
        var at = new Line(_line);
        at.Add(sound.Sample);
        at.Add(sound.Sample / (double)SoundClip.SampleRate, "0.00000");
        at.Add(sound.Name.AsSpan());
        at.Add(_isBlow(sound.Name) ? "1" : "0");
        at.Add(sound.Variant);
        at.Add(sound.Pan, "0.000");
        at.Add(sound.Volume, "0.000");
        at.Add(sound.Gain, "0.000");
        at.Add(sound.Rate, "0.0000");
        at.Add(sound.Frames);
        try
        {
            _file.WriteLine(_line.AsSpan(0, at.Length));
        }
        catch (IOException e)
        {
            Failure = e.Message;
        }
    }

    public void OnMusicChanged(string? audible)
    {
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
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

    // Fields written into the buffer, a tab between them; a field too long for what is left is cut.
    private ref struct Line(char[] buffer)
    {
        private readonly Span<char> _buffer = buffer;

        public int Length { get; private set; }

        private Span<char> Next()
        {
            if (Length > 0 && Length < _buffer.Length) _buffer[Length++] = '\t';
            return _buffer[Length..];
        }

        public void Add(ReadOnlySpan<char> text)
        {
            var into = Next();
            int n = Math.Min(text.Length, into.Length);
            text[..n].CopyTo(into);
            Length += n;
        }

        public void Add(long value)
        {
            if (value.TryFormat(Next(), out int n, default, CultureInfo.InvariantCulture)) Length += n;
        }

        public void Add(double value, string format)
        {
            if (value.TryFormat(Next(), out int n, format, CultureInfo.InvariantCulture)) Length += n;
        }
    }
}
