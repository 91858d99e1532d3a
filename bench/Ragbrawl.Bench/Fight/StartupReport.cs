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
/// </summary>
public static class StartupReport
{
    public static int Run(string[] args)
    {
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
        string data = Directory.CreateTempSubdirectory("ragbrawl-start-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(exe);
            foreach (var a in arguments.Split(' ')) start.ArgumentList.Add(a);
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(data);
            var clock = Stopwatch.StartNew();
            using var p = System.Diagnostics.Process.Start(start)!;
            var error = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            double ms = clock.Elapsed.TotalMilliseconds;
            if (p.ExitCode == 0) return ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            string why = error.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
            return $"failed (exit {p.ExitCode}) {why}".Trim();
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static string? ExecutablePath(string[] args)
    {
        int i = Array.IndexOf(args, "--exe");
        return i >= 0 && i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : null;
    }
}
