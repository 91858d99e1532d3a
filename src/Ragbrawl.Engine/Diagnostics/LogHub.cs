namespace Ragbrawl.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Error,
}

/// <summary>Where log lines go: the console, a file, a capture for tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The sinks of one context. With no sink added, lines go to the console.</summary>
public sealed class LogHub
{
    private ILogSink[] _sinks = [];
    private static readonly ILogSink s_fallback = new ConsoleLogSink();

    public IReadOnlyList<ILogSink> Sinks => _sinks;

    public void AddSink(ILogSink sink) => _sinks = [.. _sinks, sink];

    public void RemoveSink(ILogSink sink) => _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();

    public void Write(LogLevel level, string message)
    {
        var sinks = _sinks;
        if (sinks.Length == 0)
        {
            s_fallback.Write(level, message);
            return;
        }
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception e)
            {
                // A broken sink must not take the game down; say so where it can still be seen.
                Console.Error.WriteLine($"log sink {sink.GetType().Name} failed: {e.Message}");
            }
        }
    }

    /// <summary>Logs an exception that a component or module threw, with where it came from and its stack.</summary>
    public void Exception(Exception e, string where) =>
        Write(LogLevel.Error, $"Exception in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}

public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(LogLevel level, string message)
    {
        // Prefix and line written apart: a line said in the middle of a fight makes no new string.
        lock (_gate)
        {
            var writer = level == LogLevel.Error ? Console.Error : Console.Out;
            writer.Write(level == LogLevel.Error ? "[error] " : "[info] ");
            writer.WriteLine(message);
        }
    }
}

/// <summary>Appends lines to a file, flushing each so that a crash keeps what was said.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _writer.WriteLine($"{DateTime.UtcNow:O} [{(level == LogLevel.Error ? "error" : "info")}] {message}");
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly object _gate = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message);
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _lines.Add((level, message));
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
