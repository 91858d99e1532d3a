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
/// Draw calls, vertices (indices, or vertices, times instances) and uniform uploads per frame, and each frame's
/// work (from the end of one buffer swap to the end of the next, less the wait for the next frame), come from
/// <c>glcount.c</c>, built here with the C compiler and loaded into both builds alike: it counts from outside, so an
/// older build that cannot count them itself is measured the same way. The work figures are the steady frames'
/// (the first <see cref="StartupFrames"/> of a run are its start: shaders, first uploads, the JIT); each build's own
/// closing line gives its mean over every frame beside them.
/// <c>xvfb-run -a -s "-screen 0 1200x2000x24" dotnet run -c Release --project bench/Ragbrawl.Bench -- draw --before OLD/Ragbrawl.dll --after NEW/Ragbrawl.dll [--rounds 3] [--frames 600]</c>
/// <c>--before-options</c> and <c>--after-options</c> add game options to each side's runs (one build against
/// itself: <c>--before-options "--smooth-edges off" --after-options "--smooth-edges on"</c>).
/// </summary>
public static partial class DrawReport
{
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];

    /// <summary>A run's first frames, its start, left out of the steady figures.</summary>
    public const int StartupFrames = 60;

    public static int Run(string[] args)
    {
        string? before = Arg(args, "--before"), after = Arg(args, "--after");
        if (before is null || after is null || !File.Exists(before) || !File.Exists(after))
        {
            Console.Error.WriteLine("draw: --before and --after each name a built Ragbrawl.dll or a release's executable");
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
            if (counter is null)
            {
                Console.Error.WriteLine("draw: the frame counter could not be built (no C compiler?): it times both builds' frames");
                return 2;
            }
            var text = new StringBuilder();
            text.AppendLine($"Machine: {Fight.FightReport.Machine()}; display {Environment.GetEnvironmentVariable("DISPLAY")}; " +
                            $"frame counter: glcount.so; {rounds} rounds, order swapped each round; load average {Load()}" +
                            (beforeOptions.Length + afterOptions.Length > 0 ? $"; before: {string.Join(' ', beforeOptions)}; after: {string.Join(' ', afterOptions)}" : ""));
            text.AppendLine();
            text.AppendLine("| scene | size | build | draw calls (median, max) | uniform uploads (median, max) | vertices sent, indices × instances (median) | work, steady median (ms): median of the rounds (lowest–highest) | work, steady p95 (ms) | its own closing line: work mean over every frame (ms) | draw calls after/before | steady work after/before |");
            text.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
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
            text.AppendLine($"Load average at the end: {Load()}");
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
        $"| {scene} | {width}×{height} | {build} | {s.Draws}, {s.DrawsMax} | {s.Uniforms}, {s.UniformsMax} | {s.Vertices:N0} | {s.Work:0.00} ({s.WorkLow:0.00}–{s.WorkHigh:0.00}) | {s.WorkP95:0.00} | {s.OwnMean:0.00} | " +
        (before is null ? " | |" : $"{Ratio(s.Draws, before.Draws)} | **{Ratio(s.Work, before.Work)}** |");

    private static string Ratio(double after, double before) => before > 0 ? (after / before).ToString("0.00", CultureInfo.InvariantCulture) : "–";

    private sealed record Result(double Work, double WorkP95, double OwnMean, long Draws, long DrawsMax, long Uniforms, long UniformsMax, long Vertices);

    private sealed record Summary(double Work, double WorkLow, double WorkHigh, double WorkP95, double OwnMean, long Draws, long DrawsMax, long Uniforms, long UniformsMax, long Vertices)
    {
        public static Summary Of(List<Result> runs) => new(
            Median(runs.Select(r => r.Work)), runs.Min(r => r.Work), runs.Max(r => r.Work), Median(runs.Select(r => r.WorkP95)), Median(runs.Select(r => r.OwnMean)),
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
        var start = Fight.GameLaunch.For(dll, ["--size", $"{width}x{height}", "--data-dir", data, .. options]);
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
        var rows = File.Exists(counts)
            ? File.ReadLines(counts).Select(l => l.Split(' ').Select(long.Parse).ToArray()).Where(v => v.Length >= 3).ToList()
            : [];
        var steady = rows.Skip(StartupFrames).ToList();
        long Median(int column) => steady.Count == 0 ? 0 : steady.Select(v => v[column]).Order().ElementAt(steady.Count / 2);
        long Max(int column) => steady.Count == 0 ? 0 : steady.Max(v => v[column]);
        var times = steady.Where(v => v.Length >= 7).Select(v => v[6] / 1e6).Order().ToArray();
        if (times.Length == 0) throw new InvalidOperationException($"{dll} {scene} {width}×{height}: the counter timed no steady frame");
        return new Result(times[times.Length / 2], times[Math.Min(times.Length - 1, (int)(times.Length * 0.95))], mean, Median(0), Max(0), Median(2), Max(2), Median(1));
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
