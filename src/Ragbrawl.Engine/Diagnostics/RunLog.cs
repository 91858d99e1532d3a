namespace Ragbrawl.Engine.Diagnostics;

/// <summary>
/// A run's log from its first line, before the run knows whether it will start. Until then its lines are held
/// in memory. A run that starts (<see cref="Started"/>) moves the older logs up by one and writes a new file; a
/// start that is refused (<see cref="Refused"/>) appends its lines and its reason to the latest log instead, so
/// refused starts, however many, never push the last real run's log out. A run that ends undecided (a crash
/// on the way up) is written like a started one: its lines are what tells why.
/// </summary>
public sealed class RunLog : ILogSink, IDisposable
{
    /// <summary>Lines held before the start is decided; a start says a few dozen.</summary>
    public const int MaxHeldLines = 4000;

    /// <summary>Refused starts add their lines to the latest log only while it is shorter than this many caps.</summary>
    public const int RefusalCaps = 2;

    private readonly object _gate = new();
    private readonly string _folder;
    private readonly string _name;
    private readonly long _cap;
    private readonly LogFileOptions _options;
    private readonly List<(DateTime When, LogLevel Level, string Message)> _held = new();
    private int _heldDropped;
    private FileLogSink? _file;
    private bool _decided;
    private bool _disposed;

    /// <summary>The log named <paramref name="name"/> (<c>NAME.log</c>, <c>NAME.1.log</c>, …) in <paramref name="folder"/>.</summary>
    public RunLog(string folder, string name, long capBytes = FileLogSink.DefaultCapBytes, LogFileOptions? options = null)
    {
        _folder = folder;
        _name = name;
        _cap = capBytes;
        _options = options ?? new LogFileOptions();
    }

    /// <summary>The file lines go to once the start is decided; none before, or when no file could be opened.</summary>
    public FileLogSink? File => _file;

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_file is not null)
            {
                _file.Write(level, message);
                return;
            }
            if (_decided || _disposed) return;
            if (_held.Count < MaxHeldLines) _held.Add((DateTime.UtcNow, level, message));
            else _heldDropped++;
        }
    }

    /// <summary>The run starts: a new log, the older ones kept, and every line held so far written into it.</summary>
    public void Started()
    {
        lock (_gate)
        {
            if (_decided) return;
            _decided = true;
            _file = Open(() => FileLogSink.StartRun(_folder, _name, _cap, _options));
            Release();
        }
    }

    /// <summary>The start is refused: its lines and <paramref name="reason"/> go at the end of the latest log, which stays the latest.</summary>
    public void Refused(string reason)
    {
        lock (_gate)
        {
            if (_decided) return;
            _decided = true;
            string latest = FileLogSink.LatestPath(_folder, _name);
            if (LengthOf(latest) >= RefusalCaps * _cap) return;
            _file = Open(() => new FileLogSink(latest, _cap, _options));
            _file?.Write(LogLevel.Warning, "a start was refused: the lines above are an earlier run's");
            Release();
            _file?.Write(LogLevel.Error, reason);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (!_decided) Started();
            _disposed = true;
            _file?.Dispose();
        }
    }

    private FileLogSink? Open(Func<FileLogSink> open)
    {
        try
        {
            return open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _options.OnStopped?.Invoke($"no log file in {_folder}: {e.Message}");
            return null;
        }
    }

    private void Release()
    {
        if (_file is not null)
        {
            foreach (var (when, level, message) in _held) _file.WriteAt(when, level, message);
            if (_heldDropped > 0) _file.Write(LogLevel.Warning, $"{_heldDropped} lines said before the start was decided are left out");
        }
        _held.Clear();
        _held.TrimExcess();
    }

    private static long LengthOf(string path)
    {
        try
        {
            return System.IO.File.Exists(path) ? new FileInfo(path).Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
