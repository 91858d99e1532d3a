namespace Ragbrawl.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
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
                // A broken sink must not take the game down, nor repeat itself on every line: said once, then left out.
                RemoveSink(sink);
                Console.Error.WriteLine($"log sink {sink.GetType().Name} failed and is left out from now on: {e.Message}");
            }
        }
    }

    /// <summary>Logs an exception that a component or module threw, with where it came from and its stack.</summary>
    public void Exception(Exception e, string where) =>
        Write(LogLevel.Error, $"Exception in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>The word a line's level is tagged with.</summary>
    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Error => "error",
        LogLevel.Warning => "warning",
        _ => "info",
    };
}

/// <summary>
/// Lines at or above a level on the console: info on the output, warnings and errors on the error stream.
/// The game's own console sink shows warnings and errors; the info lines belong in the log file.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly TextWriter? _output;
    private readonly TextWriter? _error;

    /// <summary>Every line, on the process's console.</summary>
    public ConsoleLogSink() : this(LogLevel.Info)
    {
    }

    /// <summary>Lines from <paramref name="minimum"/> up, on the given writers (none: the process's console).</summary>
    public ConsoleLogSink(LogLevel minimum, TextWriter? output = null, TextWriter? error = null)
    {
        Minimum = minimum;
        _output = output;
        _error = error;
    }

    public LogLevel Minimum { get; }

    public void Write(LogLevel level, string message)
    {
        if (level < Minimum) return;
        // Prefix and line written apart: a line said in the middle of a fight makes no new string.
        lock (_gate)
        {
            var writer = level == LogLevel.Info ? _output ?? Console.Out : _error ?? Console.Error;
            writer.Write('[');
            writer.Write(LogHub.Tag(level));
            writer.Write("] ");
            writer.WriteLine(message);
        }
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
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);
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
