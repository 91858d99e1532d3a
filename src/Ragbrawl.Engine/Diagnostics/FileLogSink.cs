using System.Text;

namespace Ragbrawl.Engine.Diagnostics;

/// <summary>
/// A run's log file: every line, stamped with the time, flushed as it is written so that a crash keeps what
/// was said. Opening it for a run keeps the run before as <c>NAME.1.log</c>. The file stops growing at its cap,
/// with one last line saying so, so a long session never fills the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Two megabytes hold hours of play: the game says little per fight.</summary>
    public const long DefaultCapBytes = 2 * 1024 * 1024;

    private readonly StreamWriter _writer;
    private readonly object _gate = new();
    private readonly char[] _stamp = new char[40];
    private readonly long _cap;
    private long _written;
    private bool _full;
    private bool _disposed;

    /// <summary>Appends to <paramref name="path"/>, stopping at <paramref name="capBytes"/>.</summary>
    public FileLogSink(string path, long capBytes = DefaultCapBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _written = stream.Length;
        _cap = Math.Max(1024, capBytes);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>
    /// The log of a new run: <c>NAME.log</c> in <paramref name="folder"/>, started empty, with the last run's
    /// file kept as <c>NAME.1.log</c> (the one before that goes).
    /// </summary>
    public static FileLogSink StartRun(string folder, string name, long capBytes = DefaultCapBytes)
    {
        string current = System.IO.Path.Combine(folder, name + ".log");
        string previous = System.IO.Path.Combine(folder, name + ".1.log");
        Directory.CreateDirectory(folder);
        if (File.Exists(current)) File.Move(current, previous, overwrite: true);
        return new FileLogSink(current, capBytes);
    }

    public string Path { get; }

    /// <summary>True once the cap was reached and later lines are dropped.</summary>
    public bool IsFull => _full;

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_full || _disposed) return;
            // Stamp formatted into a kept buffer: a line said during a fight makes no garbage.
            DateTime.UtcNow.TryFormat(_stamp, out int stampLength, "yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
            string tag = LogHub.Tag(level);
            long bytes = stampLength + tag.Length + 4 + Encoding.UTF8.GetByteCount(message) + Environment.NewLine.Length;
            if (_written + bytes > _cap)
            {
                _full = true;
                _writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [warning] the log reached its cap of {_cap} bytes: later lines are not kept");
                return;
            }
            _writer.Write(_stamp.AsSpan(0, stampLength));
            _writer.Write(" [");
            _writer.Write(tag);
            _writer.Write("] ");
            _writer.WriteLine(message);
            _written += bytes;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _writer.Dispose();
        }
    }
}
