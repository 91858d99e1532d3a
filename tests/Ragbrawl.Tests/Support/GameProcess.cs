using System.Diagnostics;

namespace Ragbrawl.Tests.Support;

/// <summary>
/// The built game running as a child process while the test goes on: its output lines as they come, a wait for
/// one of them, a kill at a moment of the test's choosing (SIGKILL: no quit, no save, no clean-up).
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Task<string> _error;
    private readonly TaskCompletionSource _outputDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private GameProcess(Process process)
    {
        _process = process;
        _error = process.StandardError.ReadToEndAsync();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                _outputDone.TrySetResult();
                return;
            }
            lock (_lines)
            {
                _lines.Add(e.Data);
                Monitor.PulseAll(_lines);
            }
        };
        process.BeginOutputReadLine();
    }

    /// <summary>Starts <c>dotnet Ragbrawl.dll args</c> as <see cref="ChildRun.StartInfo"/> describes.</summary>
    public static GameProcess Start(string home, IReadOnlyList<string> args) =>
        new(Process.Start(ChildRun.StartInfo(home, args)) ?? throw new InvalidOperationException("the game did not start"));

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>The output lines so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    /// <summary>Waits until a line matches; false when the game ended or the time ran out first.</summary>
    public bool WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var until = _clock.Elapsed + timeout;
        lock (_lines)
        {
            while (true)
            {
                if (_lines.Any(match)) return true;
                if (_outputDone.Task.IsCompleted) return false;
                var left = until - _clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(50, left.TotalMilliseconds)));
            }
        }
    }

    /// <summary>Kills the game at once, if it still runs.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.WaitForExit();
    }

    /// <summary>Waits for the end (killing it after <paramref name="timeout"/>) and gives what it said.</summary>
    public ChildRun Finish(TimeSpan? timeout = null)
    {
        bool timedOut = !_process.WaitForExit(timeout ?? ChildRun.DefaultTimeout);
        if (timedOut) Kill();
        _process.WaitForExit();
        _outputDone.Task.Wait(TimeSpan.FromSeconds(10));
        return new ChildRun(_process.ExitCode, string.Join('\n', Lines) + "\n", _error.Result, timedOut, false, 0, _clock.Elapsed);
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}
