using System.Diagnostics;
using Ragbrawl.Cli;

namespace Ragbrawl.Tests.Support;

/// <summary>
/// One run of the real executable in a process of its own, with what it printed: what a player sees on the
/// console, an unhandled exception included. <paramref name="environment"/> changes the child's variables.
/// </summary>
public sealed record ExeRun(int ExitCode, string Output, string Error)
{
    public static ExeRun Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        string dll = typeof(AppCommand).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment) start.Environment[key] = value;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        return new ExeRun(process.ExitCode, output.Result, error.Result);
    }

    public string All => Output + Error;

    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>A stack trace or an exception's type name is a programmer's text, never a player's.</summary>
    public bool ShowsStackTrace => All.Contains("   at ", StringComparison.Ordinal) || All.Contains("Exception", StringComparison.Ordinal);

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
