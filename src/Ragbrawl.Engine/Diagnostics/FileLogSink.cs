using System.Globalization;
using System.Text;
using Ragbrawl.Engine.Storage;

namespace Ragbrawl.Engine.Diagnostics;

/// <summary>How a log file behaves near its limits; the defaults are the game's.</summary>
public sealed record LogFileOptions
{
    /// <summary>Told once, in one line, when the file stops taking lines (a full disk, a failed write).</summary>
    public Action<string>? OnStopped { get; init; }

    /// <summary>
    /// Free space the log leaves to the saves: below it the log stops. A save is a few hundred bytes, written
    /// beside the old file before it replaces it; a log line is worth less than any of them.
    /// </summary>
    public long ReserveBytes { get; init; } = FileLogSink.DefaultReserveBytes;

    /// <summary>The free bytes on the disk that holds a path; none when the system cannot say.</summary>
    public Func<string, long?> FreeSpace { get; init; } = DiskSpace.FreeBytes;

    /// <summary>Test seam: opens the file for appending (a full disk is a stream whose writes fail).</summary>
    public Func<string, Stream>? Open { get; init; }
}

/// <summary>
/// A run's log file: every line, stamped with the time, written through as it is said so that a crash keeps
/// it. Past its cap the file keeps the run's start and its latest part: the start up to half the cap, a line
/// saying how much was left out, and then the newest lines, the oldest of them dropped as new ones come (a ring,
/// rewritten in place a half at a time). The log gives way to the saves: when the disk's free space runs low, or
/// a write fails, it stops, says so once (in the file when it can, and to <see cref="LogFileOptions.OnStopped"/>),
/// and never throws into the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Two megabytes hold hours of play: the game says little per fight.</summary>
    public const long DefaultCapBytes = 2 * 1024 * 1024;

    /// <summary>What the log leaves free on the disk for the saves.</summary>
    public const long DefaultReserveBytes = 4 * 1024 * 1024;

    /// <summary>A line longer than this is cut, saying how much: one runaway message must not be the whole log.</summary>
    public const int MaxLineChars = 8 * 1024;

    /// <summary>The disk's free space is asked again after this many bytes of log.</summary>
    public const int SpaceCheckBytes = 16 * 1024;

    /// <summary>The line saying that the log stops goes into the file only while the disk has this much free.</summary>
    public const long LastLineRoom = 256 * 1024;

    private const int MarkerRoom = 256;

    private readonly Stream _stream;
    private readonly object _gate = new();
    private readonly char[] _stamp = new char[40];
    private readonly LogFileOptions _options;
    private readonly long _cap;
    private readonly long _headCap;
    private byte[] _line = new byte[1024];
    private long _written;
    private long _sinceSpaceCheck;

    // The ring: everything after _headEnd is also kept in _tail, so the file can be rewritten from there.
    private long _headEnd = -1;
    private byte[]? _tail;
    private int _tailLength;
    private long _droppedLines;
    private long _droppedBytes;
    private bool _stopped;
    private bool _disposed;

    /// <summary>Appends to <paramref name="path"/>, keeping within <paramref name="capBytes"/>.</summary>
    public FileLogSink(string path, long capBytes = DefaultCapBytes, LogFileOptions? options = null)
    {
        _options = options ?? new LogFileOptions();
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _stream = _options.Open?.Invoke(Path)
                  ?? new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
        _written = _stream.Length;
        long cap = Math.Max(4096, capBytes);
        _headCap = cap / 2;
        // A file already past its start's share (a log appended to) keeps what it holds, and rings half a cap after it.
        if (_written >= _headCap) _headEnd = _written;
        _cap = Math.Max(cap, _written + cap / 2);
        lock (_gate) CheckSpace();
    }

    /// <summary>
    /// The log of a new run: <c>NAME.log</c> in <paramref name="folder"/>, started empty, with the two runs before
    /// it kept as <c>NAME.1.log</c> and <c>NAME.2.log</c> (the one before those goes).
    /// </summary>
    public static FileLogSink StartRun(string folder, string name, long capBytes = DefaultCapBytes, LogFileOptions? options = null)
    {
        Directory.CreateDirectory(folder);
        Rotate(folder, name);
        return new FileLogSink(LatestPath(folder, name), capBytes, options);
    }

    /// <summary>Where the latest run's log of this name is.</summary>
    public static string LatestPath(string folder, string name) => System.IO.Path.Combine(folder, name + ".log");

    /// <summary>How many runs' logs are kept, the latest among them.</summary>
    public const int RunsKept = 3;

    private static void Rotate(string folder, string name)
    {
        string Numbered(int i) => i == 0 ? LatestPath(folder, name) : System.IO.Path.Combine(folder, $"{name}.{i}.log");
        for (int i = RunsKept - 1; i >= 1; i--)
        {
            try
            {
                if (File.Exists(Numbered(i - 1))) File.Move(Numbered(i - 1), Numbered(i), overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old log that will not move is left where it is: this run's lines are appended after it.
            }
        }
    }

    public string Path { get; }

    /// <summary>True once the cap was passed and the file keeps only the start and the latest lines.</summary>
    public bool IsFull => _headEnd >= 0 && _droppedLines > 0;

    /// <summary>Why the log stopped taking lines; none while it takes them.</summary>
    public string? StoppedBecause { get; private set; }

    public void Write(LogLevel level, string message) => WriteAt(DateTime.UtcNow, level, message);

    /// <summary>A line said earlier, with the time it was said.</summary>
    public void WriteAt(DateTime when, LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_stopped || _disposed) return;
            int length = Encode(when, LogHub.Tag(level), message);
            _sinceSpaceCheck += length;
            if (_sinceSpaceCheck >= SpaceCheckBytes && !CheckSpace()) return;
            try
            {
                if (_headEnd < 0 && _written + length > _headCap)
                {
                    // The start is kept whole; from here on lines are also kept in memory for the ring.
                    _headEnd = _written;
                }
                if (_headEnd >= 0)
                {
                    if (_written + length > _cap) Compact(length);
                    KeepInTail(length);
                }
                _stream.Write(_line, 0, length);
                _stream.Flush();
                _written += length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Stop($"the log file {Path} stopped: {e.Message}; the game goes on without it");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try
            {
                _stream.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // What a full disk refused was said when it was refused; closing the file has nothing to add.
            }
        }
    }

    // The line, as UTF-8, in _line; returns its length. Nothing is allocated unless a line outgrows the buffer.
    private int Encode(DateTime when, string tag, string message)
    {
        when.TryFormat(_stamp, out int stampLength, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        ReadOnlySpan<char> text = message;
        int cut = 0;
        if (text.Length > MaxLineChars)
        {
            cut = text.Length - MaxLineChars;
            text = text[..MaxLineChars];
            // Never split a surrogate pair: half of one is not text.
            if (char.IsHighSurrogate(text[^1])) text = text[..^1];
        }
        string? more = cut > 0 ? $" … ({cut.ToString("N0", CultureInfo.InvariantCulture)} more characters left out)" : null;
        int most = (stampLength + tag.Length + 4 + text.Length + (more?.Length ?? 0)) * 3 + Environment.NewLine.Length;
        if (_line.Length < most) _line = new byte[most];
        var span = _line.AsSpan();
        int n = Encoding.UTF8.GetBytes(_stamp.AsSpan(0, stampLength), span);
        n += Encoding.UTF8.GetBytes(" [", span[n..]);
        n += Encoding.UTF8.GetBytes(tag, span[n..]);
        n += Encoding.UTF8.GetBytes("] ", span[n..]);
        n += Encoding.UTF8.GetBytes(text, span[n..]);
        if (more is not null) n += Encoding.UTF8.GetBytes(more, span[n..]);
        n += Encoding.UTF8.GetBytes(Environment.NewLine, span[n..]);
        return n;
    }

    private void KeepInTail(int length)
    {
        _tail ??= new byte[(int)Math.Max(1024, _cap - _headEnd)];
        if (_tailLength + length > _tail.Length) return; // only a line longer than the whole ring: it is in the file, not kept
        Buffer.BlockCopy(_line, 0, _tail, _tailLength, length);
        _tailLength += length;
    }

    // Makes room for a line of `incoming` bytes: the older half of the ring goes, whole lines at a time, and the
    // file is rewritten from the end of the start: the marker line, then the kept half.
    private void Compact(int incoming)
    {
        _tail ??= new byte[(int)Math.Max(1024, _cap - _headEnd)];
        long room = _cap - _headEnd - MarkerRoom;
        long keep = Math.Max(0, Math.Min(_tailLength, room / 2 - incoming));
        int cut = _tailLength - (int)keep;
        // Forward to the start of a line.
        while (cut < _tailLength && cut > 0 && _tail[cut - 1] != (byte)'\n') cut++;
        for (int i = 0; i < cut; i++)
            if (_tail[i] == (byte)'\n') _droppedLines++;
        _droppedBytes += cut;
        Buffer.BlockCopy(_tail, cut, _tail, 0, _tailLength - cut);
        _tailLength -= cut;

        byte[] marker = Encoding.UTF8.GetBytes(
            $"{DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)} [warning] the log passed its cap of " +
            $"{Size(_cap)}: {_droppedLines.ToString("N0", CultureInfo.InvariantCulture)} lines ({Size(_droppedBytes)}) after the run's start " +
            $"are left out here; the latest lines follow{Environment.NewLine}");
        _stream.Seek(_headEnd, SeekOrigin.Begin);
        _stream.Write(marker);
        _stream.Write(_tail, 0, _tailLength);
        _stream.SetLength(_headEnd + marker.Length + _tailLength);
        _stream.Seek(0, SeekOrigin.End);
        _written = _headEnd + marker.Length + _tailLength;
    }

    // False, after one last line, when the disk has less free space than the saves need.
    private bool CheckSpace()
    {
        _sinceSpaceCheck = 0;
        if (_options.FreeSpace(Path) is not { } free || free >= _options.ReserveBytes) return true;
        string why = $"the log file {Path} stops here: only {Size(free)} is free on its disk, and that is kept for the saves";
        // On a disk that is all but full, even the line saying so would take a block the saves may need.
        if (free < LastLineRoom)
        {
            Stop(why);
            return false;
        }
        try
        {
            int length = Encode(DateTime.UtcNow, LogHub.Tag(LogLevel.Warning), why);
            _stream.Write(_line, 0, length);
            _stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Not even that line fits: the console hears it below.
        }
        Stop(why);
        return false;
    }

    private void Stop(string why)
    {
        if (_stopped) return;
        _stopped = true;
        StoppedBecause = why;
        try
        {
            _options.OnStopped?.Invoke(why);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere left to say it.
        }
    }

    private static string Size(long bytes) => SafeFiles.Size(bytes);
}
