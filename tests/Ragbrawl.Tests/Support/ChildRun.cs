using System.Diagnostics;

namespace Ragbrawl.Tests.Support;

/// <summary>
/// One run of the built executable as a child process, under a kill timeout and a memory limit: a run that
/// hangs or grows past the limit is killed and says so. The child's home and temporary folders are ones the
/// test owns, so whatever it writes by default can be looked for afterwards.
/// </summary>
public sealed record ChildRun(int ExitCode, string Output, string Error, bool TimedOut, bool OverMemory, long PeakBytes, TimeSpan Took)
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(90);

    /// <summary>Whole process, native and managed; a start-up and a level take well under half of it.</summary>
    public const long DefaultMemoryLimit = 1024L * 1024 * 1024;

    /// <summary>The managed heap's own ceiling: past it the runtime fails at once rather than paging the machine to death.</summary>
    public const long HeapLimit = 640L * 1024 * 1024;

    /// <summary>
    /// Runs <c>dotnet Ragbrawl.dll args</c>, with <paramref name="home"/> as HOME, the data home and the temporary
    /// folder. <paramref name="prefix"/> goes before the command (a tool that drops privileges, say).
    /// </summary>
    public static ChildRun Start(string home, IReadOnlyList<string> args, IReadOnlyList<string>? prefix = null, TimeSpan? timeout = null,
        long memoryLimit = DefaultMemoryLimit, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = StartInfo(home, args, prefix);
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>()) start.Environment[key] = value;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        var limit = timeout ?? DefaultTimeout;
        bool timedOut = false, overMemory = false;
        long peak = 0;
        while (!process.WaitForExit(20))
        {
            try
            {
                process.Refresh();
                peak = Math.Max(peak, process.WorkingSet64);
            }
            catch (InvalidOperationException)
            {
                break; // gone between the wait and the look
            }
            if (peak > memoryLimit) overMemory = true;
            else if (clock.Elapsed > limit) timedOut = true;
            else continue;
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            break;
        }
        process.WaitForExit();
        return new ChildRun(process.ExitCode, output.Result, error.Result, timedOut, overMemory, peak, clock.Elapsed);
    }

    /// <summary>
    /// How the game is started as a child: <c>dotnet Ragbrawl.dll args</c> after <paramref name="prefix"/>, with
    /// <paramref name="home"/> as HOME, the data home and the temporary folder, its output and error read back.
    /// </summary>
    public static ProcessStartInfo StartInfo(string home, IReadOnlyList<string> args, IReadOnlyList<string>? prefix = null)
    {
        var command = new List<string>(prefix ?? []) { DotnetHost(), ExecutablePath() };
        command.AddRange(args);
        var start = new ProcessStartInfo(command[0], command.Skip(1))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        string tmp = Path.Combine(home, "tmp");
        Directory.CreateDirectory(tmp);
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        start.Environment["TMPDIR"] = tmp;
        // No diagnostics socket in the temporary folder: the folder must stay as the test left it.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + HeapLimit.ToString("X", System.Globalization.CultureInfo.InvariantCulture);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return start;
    }

    public string All => Output + Error;

    /// <summary>A stack trace or an exception's type name is a programmer's text, never a player's.</summary>
    public bool ShowsStackTrace => All.Contains("   at ", StringComparison.Ordinal) || All.Contains("Exception", StringComparison.Ordinal);

    /// <summary>The last line the run wrote to its output.</summary>
    public string LastLine => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";

    public override string ToString() =>
        $"exit {ExitCode}{(TimedOut ? ", killed after the timeout" : "")}{(OverMemory ? ", killed over the memory limit" : "")}, " +
        $"peak {PeakBytes / (1024 * 1024)} MB, {Took.TotalSeconds:0.0} s\n--- output\n{Output}\n--- error\n{Error}";

    private static string ExecutablePath() => Path.Combine(AppContext.BaseDirectory, "Ragbrawl.dll");

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
