using System.Diagnostics;

namespace Ragbrawl.Testing;

/// <summary>
/// A child process of the test run (<c>dotnet CHILD.dll ARGS</c>, the child built beside the tests) that is
/// killed with SIGKILL at a chosen moment: no finally, no flush, no quit handler, as a crash or a power cut.
/// </summary>
public static class KilledChild
{
    /// <summary>
    /// Starts the child, hands each line it writes to <paramref name="onLine"/>, waits for the first line that
    /// <paramref name="isReady"/> accepts, lets it run <paramref name="after"/> longer and kills it. A line still in
    /// the pipe when it dies was written before the kill, and reaches <paramref name="onLine"/> too. Returns what the
    /// child wrote to its error stream.
    /// </summary>
    public static string RunAndKill(string childDll, IReadOnlyList<string> args, Func<string, bool> isReady, Action<string> onLine, TimeSpan after)
    {
        var start = new ProcessStartInfo(DotnetHost(), [Path.Combine(AppContext.BaseDirectory, childDll), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{childDll} did not start");
        var ready = new ManualResetEventSlim();
        var stderr = process.StandardError.ReadToEndAsync();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            onLine(line);
            if (isReady(line)) ready.Set();
        };
        process.BeginOutputReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new InvalidOperationException($"{childDll} never got ready: {stderr.Result}");
        }
        Thread.Sleep(after);
        process.Kill();
        process.WaitForExit();
        return stderr.Result;
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
