using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Ragbrawl.Bench.Drawing;

/// <summary>
/// The drawn frame of two builds of the game, side by side in one run under the same display: the lobby and
/// level 12 played by the built-in player (lobby, run-in, its three fights, the win), each at 540×960 and at
/// 1080×1920. Each case runs both builds in turn, a few rounds, the order swapped every round, so that whatever
/// else the machine is doing weighs on both alike; the report gives the median of the rounds.
/// Work per frame is each build's own closing line (the time a frame takes before it waits for the next), from
/// its output or from the log in its data folder.
/// Draw calls, vertices and uniform uploads per frame come from <c>glcount.c</c>, built here with the C compiler
/// and loaded into both builds alike: it counts their OpenGL calls from outside, so an older build that cannot
/// count them itself is measured the same way.
/// <c>xvfb-run -a -s "-screen 0 1200x2000x24" dotnet run -c Release --project bench/Ragbrawl.Bench -- draw --before OLD/Ragbrawl.dll --after NEW/Ragbrawl.dll [--rounds 3] [--frames 600]</c>
/// <c>--before-options</c> and <c>--after-options</c> add game options to each side's runs (one build against
/// itself: <c>--before-options "--smooth-edges off" --after-options "--smooth-edges on"</c>).
/// </summary>
public static partial class DrawReport
{
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];

    public static int Run(string[] args)
    {
        string? before = Arg(args, "--before"), after = Arg(args, "--after");
        if (before is null || after is null || !File.Exists(before) || !File.Exists(after))
        {
            Console.Error.WriteLine("draw: --before and --after each name a built Ragbrawl.dll");
            return 2;
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("draw: no display; run it under xvfb-run with a screen of at least 1080×1920");
            return 2;
        }
        int rounds = int.TryParse(Arg(args, "--rounds"), NumberStyles.None, CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 3;
        int frames = int.TryParse(Arg(args, "--frames"), NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 60 ? f : 600;
        string[] beforeOptions = Options(Arg(args, "--before-options")), afterOptions = Options(Arg(args, "--after-options"));
        string work = Directory.CreateTempSubdirectory("ragbrawl-draw-").FullName;
        try
        {
            string? counter = BuildCounter(work);
            var text = new StringBuilder();
            text.AppendLine($"Machine: {Fight.FightReport.Machine()}; display {Environment.GetEnvironmentVariable("DISPLAY")}; " +
                            $"GL counter: {(counter is null ? "none (no C compiler)" : "glcount.so")}; {rounds} rounds, order swapped each round" +
                            (beforeOptions.Length + afterOptions.Length > 0 ? $"; before: {string.Join(' ', beforeOptions)}; after: {string.Join(' ', afterOptions)}" : ""));
            text.AppendLine();
            text.AppendLine("| scene | size | build | draw calls (median, max) | uniform uploads (median, max) | vertices (median) | work mean (ms): median of the rounds (lowest–highest) | work p95 (ms) | draw calls after/before | work after/before |");
            text.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
            foreach (var (width, height) in Sizes)
                foreach (string scene in new[] { "lobby", "level 12" })
                {
                    var results = new Dictionary<string, List<Result>> { ["before"] = new(), ["after"] = new() };
                    for (int round = 0; round < rounds; round++)
                    {
                        string[] order = round % 2 == 0 ? ["before", "after"] : ["after", "before"];
                        foreach (string build in order)
                            results[build].Add(RunOnce(build == "before" ? before : after, build == "before" ? beforeOptions : afterOptions, scene, width, height, frames, counter, work));
                    }
                    var b = Summary.Of(results["before"]);
                    var a = Summary.Of(results["after"]);
                    text.AppendLine(Row(scene, width, height, "before", b, null));
                    text.AppendLine(Row(scene, width, height, "after", a, b));
                }
            text.AppendLine();
            Console.Write(text.ToString());
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(work, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string Row(string scene, int width, int height, string build, Summary s, Summary? before) =>
        $"| {scene} | {width}×{height} | {build} | {s.Draws}, {s.DrawsMax} | {s.Uniforms}, {s.UniformsMax} | {s.Vertices:N0} | {s.WorkMean:0.00} ({s.WorkLow:0.00}–{s.WorkHigh:0.00}) | {s.WorkP95:0.00} | " +
        (before is null ? " | |" : $"{Ratio(s.Draws, before.Draws)} | {Ratio(s.WorkMean, before.WorkMean)} |");

    private static string Ratio(double after, double before) => before > 0 ? (after / before).ToString("0.00", CultureInfo.InvariantCulture) : "–";

    private sealed record Result(double WorkMean, double WorkP95, long Draws, long DrawsMax, long Uniforms, long UniformsMax, long Vertices);

    private sealed record Summary(double WorkMean, double WorkLow, double WorkHigh, double WorkP95, long Draws, long DrawsMax, long Uniforms, long UniformsMax, long Vertices)
    {
        public static Summary Of(List<Result> runs) => new(
            Median(runs.Select(r => r.WorkMean)), runs.Min(r => r.WorkMean), runs.Max(r => r.WorkMean), Median(runs.Select(r => r.WorkP95)),
            (long)Median(runs.Select(r => (double)r.Draws)), runs.Max(r => r.DrawsMax),
            (long)Median(runs.Select(r => (double)r.Uniforms)), runs.Max(r => r.UniformsMax),
            (long)Median(runs.Select(r => (double)r.Vertices)));

        private static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
        }
    }

    /// <summary>One run of one build, in a fresh data folder on level 12, with the GL counter loaded if there is one.</summary>
    private static Result RunOnce(string dll, string[] options, string scene, int width, int height, int frames, string? counter, string work)
    {
        string data = Directory.CreateDirectory(Path.Combine(work, "data-" + Guid.NewGuid().ToString("N"))).FullName;
        File.WriteAllText(Path.Combine(data, "store.json"), "{\n  \"LevelProgression\": 12,\n  \"WalletCoins\": 0,\n  \"WalletGems\": 0\n}");
        string counts = Path.Combine(work, "frames.txt");
        File.Delete(counts);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (string a in (string[])["--size", $"{width}x{height}", "--data-dir", data, .. options]) start.ArgumentList.Add(a);
        if (scene == "lobby")
        {
            start.ArgumentList.Add("--frames");
            start.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        }
        else
            foreach (string a in (string[])["--autoplay", "--levels", "1", "--seed", "1"]) start.ArgumentList.Add(a);
        if (counter is not null)
        {
            start.Environment["LD_PRELOAD"] = counter;
            start.Environment["GLCOUNT_OUT"] = counts;
        }
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) p.Kill(true);
        // Older builds print the closing line; newer ones log it, to the data folder's log unless told to be verbose.
        string log = Path.Combine(data, "ragbrawl.log");
        var line = Closing().Match(output);
        if (!line.Success && File.Exists(log)) line = Closing().Match(File.ReadAllText(log));
        if (!line.Success)
            throw new InvalidOperationException($"{dll} {scene} {width}×{height}: no closing line (exit {p.ExitCode}): {output}{error.Result}");
        double mean = double.Parse(line.Groups["mean"].Value, CultureInfo.InvariantCulture);
        double p95 = double.Parse(line.Groups["p95"].Value, CultureInfo.InvariantCulture);
        var rows = File.Exists(counts)
            ? File.ReadLines(counts).Skip(5).Select(l => l.Split(' ').Select(long.Parse).ToArray()).Where(v => v.Length >= 3).ToList()
            : [];
        long Median(int column) => rows.Count == 0 ? 0 : rows.Select(v => v[column]).Order().ElementAt(rows.Count / 2);
        long Max(int column) => rows.Count == 0 ? 0 : rows.Max(v => v[column]);
        return new Result(mean, p95, Median(0), Max(0), Median(2), Max(2), Median(1));
    }

    /// <summary>Builds the GL counter from its source beside this program; null without a C compiler.</summary>
    private static string? BuildCounter(string folder)
    {
        string source = Path.Combine(AppContext.BaseDirectory, "Drawing", "glcount.c");
        string library = Path.Combine(folder, "glcount.so");
        try
        {
            var start = new ProcessStartInfo("cc") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in (string[])["-shared", "-fPIC", "-O2", "-o", library, source, "-ldl"]) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode == 0 && File.Exists(library) ? library : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static string[] Options(string? text) => text is null ? [] : text.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    // "work 9.56 ms mean, [8.10 ms median, ]12.08 ms p95" (older builds give no median).
    [GeneratedRegex(@"work (?<mean>[0-9.]+) ms mean, (?:[0-9.]+ ms median, )?(?<p95>[0-9.]+) ms p95")]
    private static partial Regex Closing();
}
