using System.Diagnostics;
using Core.UI;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine.Hosting;

namespace Ragbrawl.Bench.Fight;

/// <summary>
/// Start-up to the first frame that shows the lobby. In this process: content, scene and first frames, warm
/// (a second start in the same process) and cold (the first). As a fresh process: the executable run headless,
/// and windowed under whatever display there is, each until it has drawn one frame and quit.
/// <c>startup --before A --after B [--rounds N]</c> takes two builds (a <c>Ragbrawl.dll</c> or a release's
/// executable) in turns, the order swapped each round, and gives each one's median with the lowest and highest and
/// the ratio of the medians; the windowed start is also split into its parts, as the game's log has them.
/// </summary>
public static class StartupReport
{
    public static int Run(string[] args)
    {
        if (Array.IndexOf(args, "--before") >= 0) return Compare(args);
        Console.WriteLine($"Machine: {FightReport.Machine()}");
        Console.WriteLine();
        Console.WriteLine("| start-up to the first lobby frame | ms |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| in process, first start (cold JIT) | {InProcess():0} |");
        Console.WriteLine($"| in process, second start (warm) | {InProcess():0} |");
        string? exe = ExecutablePath(args);
        if (exe is not null && !File.Exists(exe))
        {
            Console.WriteLine();
            Console.WriteLine($"No executable at {exe}: build it first (dotnet build -c Release src/Ragbrawl), then run this again.");
            return 1;
        }
        if (exe is not null)
        {
            Console.WriteLine($"| fresh process, headless, 1 frame, to exit | {Process(exe, "--headless --frames 1")} |");
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
                Console.WriteLine($"| fresh process, windowed, 1 frame, to exit | {Process(exe, "--frames 1")} |");
        }
        return 0;
    }

    private static double InProcess()
    {
        var clock = Stopwatch.StartNew();
        string data = Directory.CreateTempSubdirectory("ragbrawl-start-").FullName;
        using (var host = new HeadlessHost(new HostOptions { ApplicationName = "Ragbrawl", DataDirectory = data, Seed = 1 }))
        {
            GameSceneBuilder.AddTo(host.Scene, ContentLoader.Load());
            var sight = new Sight(host.Context);
            for (int i = 0; i < 600 && !sight.IsShown<LobbyScreen>(); i++) host.RunFrame();
            if (!sight.IsShown<LobbyScreen>()) throw new InvalidOperationException("the lobby never showed");
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        Directory.Delete(data, true);
        return ms;
    }

    /// <summary>Milliseconds to the exit, or why the run failed; each run on a data folder of its own.</summary>
    private static string Process(string exe, string arguments)
    {
        var run = Time(exe, arguments);
        return run.Failure ?? run.Ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>One start of a build to its exit, on a data folder of its own: its time, the start-up line of its log, or why it failed.</summary>
    private static (double Ms, string? Parts, string? Failure) Time(string build, string arguments)
    {
        string data = Directory.CreateTempSubdirectory("ragbrawl-start-").FullName;
        try
        {
            var start = GameLaunch.For(build, [.. arguments.Split(' '), "--data-dir", data]);
            var clock = Stopwatch.StartNew();
            using var p = System.Diagnostics.Process.Start(start)!;
            var error = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            double ms = clock.Elapsed.TotalMilliseconds;
            string log = Path.Combine(data, "ragbrawl.log");
            string? parts = null;
            if (File.Exists(log))
            {
                var lines = File.ReadAllLines(log);
                string? After(string mark) => lines.FirstOrDefault(l => l.Contains(mark, StringComparison.Ordinal)) is { } l ? l[(l.IndexOf(mark, StringComparison.Ordinal) + mark.Length)..].Trim() : null;
                if (After("start-up:") is { } begun) parts = After("window:") is { } window ? $"{begun}; the window {window}" : begun;
            }
            if (p.ExitCode == 0) return (ms, parts, null);
            string why = error.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
            return (ms, null, $"failed (exit {p.ExitCode}) {why}".Trim());
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static int Compare(string[] args)
    {
        string? before = Arg(args, "--before"), after = Arg(args, "--after");
        if (before is null || after is null || !File.Exists(before) || !File.Exists(after))
        {
            Console.Error.WriteLine("startup: --before and --after each name a built Ragbrawl.dll or a release's executable");
            return 2;
        }
        int rounds = int.TryParse(Arg(args, "--rounds"), out int r) && r > 0 ? r : 9;
        bool windowed = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        Console.WriteLine($"Machine: {FightReport.Machine()}; {rounds} rounds, order swapped each round; load average before: {Load()}");
        Console.WriteLine($"before: {before}");
        Console.WriteLine($"after: {after}");
        Console.WriteLine();
        Console.WriteLine("| fresh process, one frame, to its exit | before: median (lowest–highest) ms | after: median (lowest–highest) ms | after / before |");
        Console.WriteLine("|---|---|---|---|");
        var parts = new List<string>();
        foreach (var (name, arguments) in windowed
                     ? new[] { ("headless", "--headless --frames 1"), ("windowed", "--frames 1") }
                     : [("headless", "--headless --frames 1")])
        {
            var times = new Dictionary<string, List<double>> { [before] = new(), [after] = new() };
            for (int round = 0; round < rounds; round++)
                foreach (string build in round % 2 == 0 ? new[] { before, after } : [after, before])
                {
                    var run = Time(build, arguments);
                    if (run.Failure is { } failure) throw new InvalidOperationException($"{build} {arguments}: {failure}");
                    times[build].Add(run.Ms);
                    if (name == "windowed" && build == after && run.Parts is { } p) parts.Add(p);
                }
            double b = Median(times[before]), a = Median(times[after]);
            Console.WriteLine($"| {name} | {b:0} ({times[before].Min():0}–{times[before].Max():0}) | {a:0} ({times[after].Min():0}–{times[after].Max():0}) | **{a / b:0.00}** |");
        }
        Console.WriteLine();
        Console.WriteLine($"Load average after: {Load()}");
        if (parts.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine("The after build's windowed starts, as its log splits them (ms from the process's start):");
            foreach (string p in parts) Console.WriteLine($"- {p}");
        }
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static string Load()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string? ExecutablePath(string[] args)
    {
        int i = Array.IndexOf(args, "--exe");
        return i >= 0 && i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : null;
    }
}
