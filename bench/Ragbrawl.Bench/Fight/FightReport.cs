/*
 * Runs whole games through `FightRun`, measures their fight frames with `FrameMeter`, and gathers
 * the figures into one Markdown text. `Run` plays a warm-up game, then one long game whose two
 * windows give the main figures and whose third, timed window feeds `TimeByPart`. `CostTable` then
 * plays a fresh game for each pair of enemy and bullet counts and works out from the mean frames
 * what an added enemy costs, with `Slope` as the fitted line. In each game `RunToFight` has to
 * come before the measuring, and the order of the windows matters because they follow one another
 * in the same game. The text goes to the console only at the end, so a run that throws prints no
 * partial report.
 */
using Ragbrawl.Engine;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Ragbrawl.Bench.Fight;

/// <summary>
/// The whole-game measurements that BenchmarkDotNet's per-call statistics cannot give: frame time against its
/// physics over a minute of fight, allocation and collections over it, and how cost grows with enemies and
/// bullets. Prints a Markdown report.
/// <c>dotnet run -c Release --project bench/Ragbrawl.Bench -- fight [--level N] [--seconds S] [--bullets B] [--quick] [--cost-only]</c>
/// (<c>--bullets</c>: that many extra bullets kept in flight through the two measured windows too, at most the
/// pool's <see cref="Core.States.LoadingState.BulletsCount"/>). Every fight frame measured is the named level's,
/// or the run stops.
/// </summary>
public static class FightReport
{
    /// <summary>
    /// Returns 2 when more bullets are asked for than the pool holds, and 0 once the report is
    /// printed. A main game in which no fight begins throws instead, since its tables would have
    /// nothing to show.
    /// </summary>
    public static int Run(string[] args)
    {
        int level = IntArg(args, "--level", 11);
        float seconds = IntArg(args, "--seconds", 60);
        // Shortens only the cost table: the warm-up and the measured windows before it keep their
        // length.
        bool quick = args.Contains("--quick");
        int extraBullets = IntArg(args, "--bullets", 0);
        if (extraBullets > Core.States.LoadingState.BulletsCount)
        {
            Console.Error.WriteLine($"fight: --bullets {extraBullets} is more than the pool's {Core.States.LoadingState.BulletsCount}: the pool hands out its bullets in turn, " +
                                    "so more would take bullets still in flight back to the gun");
            return 2;
        }
        var text = new StringBuilder();
        text.AppendLine($"Machine: {Machine()}");
        text.AppendLine();
        // Leaves before the warm-up game below, which the cost table doesn't need: it warms up on
        // its own busiest case.
        if (args.Contains("--cost-only"))
        {
            CostTable(text, level, quick);
            Console.Write(text.ToString());
            return 0;
        }

        // Warm-up: JIT and the solver's pools, in a run of its own.
        using (var warm = new FightRun(new FightLoad(level)))
        {
            // The result is not looked at here because nothing from this game is reported; the
            // measured game below makes the same call and stops the run if no fight begins.
            warm.RunToFight();
            new FrameMeter(warm).MeasureFight(5f);
        }

        text.AppendLine($"### Level {level}, guns on{(extraBullets > 0 ? $", {extraBullets} more bullets kept in flight" : "")}: two windows of {seconds:0} s of fight each, one after the other");
        text.AppendLine();
        text.AppendLine("The first window holds the first fights of a fresh game (first uses of each path); the second is steady play.");
        text.AppendLine();
        using (var run = new FightRun(new FightLoad(level, Bullets: extraBullets)))
        {
            // One meter serves all three windows of this game. The probe is made only after the
            // fight has begun, because its constructor hooks checkpoints into the frame loop and
            // starts counting from that moment.
            var meter = new FrameMeter(run);
            if (!run.RunToFight()) throw new InvalidOperationException($"level {level}: no fight began");
            var probe = new AllocationProbe(run.Host.Context);
            var windows = new List<(FrameFigures F, Dictionary<string, long> Parts, Dictionary<string, long> Between)>();
            for (int w = 0; w < 2; w++)
            {
                var f = meter.MeasureFight(seconds, probe);
                // `Bytes` and `BetweenBytes` build a new dictionary at each read, so these are
                // snapshots that the next window can't change. The copy only turns the read-only
                // interface into the concrete type the tuple asks for.
                windows.Add((f, new Dictionary<string, long>(probe.Bytes), new Dictionary<string, long>(probe.BetweenBytes)));
            }
            // The parts' times come from a window of their own: the clock at every checkpoint is not the game's cost.
            probe.Timing = true;
            // A third of the asked length, but at least 10 s: 60 gives 20 s, while 15 would give 5
            // and is raised to 10. Ticks are read before timing is turned off, and the byte
            // figures above come from windows without the clock.
            var timed = meter.MeasureFight(MathF.Max(10f, seconds / 3f), probe);
            var ticks = new Dictionary<string, long>(probe.Ticks);
            probe.Timing = false;
            text.AppendLine("| figure | first: median | first: p99 | steady: median | steady: p99 |");
            text.AppendLine("|---|---|---|---|---|");
            // Reads `windows[0]` and `windows[1]` when called, so both windows must have been
            // measured by then. Cells go out as first median, first p99, steady median, steady
            // p99; a figure with no second value passes a lambda that returns an empty text to
            // keep the column count.
            string Row(string name, Func<FrameFigures, string> median, Func<FrameFigures, string> p99) =>
                $"| {name} | {median(windows[0].F)} | {p99(windows[0].F)} | {median(windows[1].F)} | {p99(windows[1].F)} |";
            text.AppendLine(Row("**frame / its physics, ratio of sums over all fight frames**", f => $"**{f.SumRatio:0.00}**", _ => ""));
            text.AppendLine(Row("fight frames measured, and whose level", f => $"{f.Frames}: {f.Levels}", _ => ""));
            text.AppendLine(Row("fight frames with no physics step (in the sums above, left out of the per-frame ratio)", f => $"{f.NoStepFrames} of {f.Frames}", _ => ""));
            text.AppendLine(Row("frame / its physics, per-frame ratio, frames with a step", f => $"{f.RatioMedian:0.00}", _ => ""));
            text.AppendLine(Row("frame (ms)", f => $"{f.FrameMedian:0.000}", f => $"{f.FrameP99:0.000}"));
            text.AppendLine(Row("physics of that frame, our module (ms)", f => $"{f.PhysicsMedian:0.000}", f => $"{f.PhysicsP99:0.000}"));
            text.AppendLine(Row("of which inside Jitter2's step (ms)", f => $"{f.SolverMedian:0.000}", _ => ""));
            text.AppendLine(Row("our module / Jitter2's step, sums", f => $"{f.ModuleOverSolver:0.00}", _ => ""));
            // The two column pairs carry mean and maximum in this row instead of median and p99,
            // which is why the cell itself says "max".
            text.AppendLine(Row("bytes allocated per frame (mean, max)", f => $"{f.BytesPerFrame:0}", f => $"max {f.MaxBytes}"));
            text.AppendLine(Row("frames that allocated anything", f => $"{f.AllocatingFrames} of {f.Frames}", _ => ""));
            text.AppendLine(Row("garbage collections over the window, between fights included (gen0/1/2)", f => $"{f.Gen0}/{f.Gen1}/{f.Gen2}", _ => ""));
            text.AppendLine(Row("collections that fell in a fight frame", f => $"{f.FightFrameCollections}", _ => ""));
            text.AppendLine(Row("bytes allocated over the window, everything (kB)", f => $"{f.WindowBytes / 1024.0:0}", _ => ""));
            text.AppendLine(Row("frames in the window, fight and between", f => $"{f.AllFrames}", _ => ""));
            text.AppendLine();
            text.AppendLine($"Bodies in the world: {windows[1].F.Bodies}. Frames run at 60 a second on the host's clock; " +
                            "fight frames are those with the drag handles on the screen." +
                            (extraBullets > 0 ? $" Bench bullets the pool handed out while still in flight: {run.BulletsTakenInFlight}." : ""));
            text.AppendLine();
            TimeByPart(text, timed, ticks);
            text.AppendLine("Bytes allocated by part of the frame, over the fight frames (the built-in player and the bench are not the game):");
            text.AppendLine();
            text.AppendLine("| part | first window | steady window |");
            text.AppendLine("|---|---|---|");
            text.AppendLine($"| (of the physics step: inside Jitter2's own step) | {windows[0].F.SolverBytes} | {windows[1].F.SolverBytes} |");
            // The union keeps a part that turned up in only one window, with 0 for the other. Rows
            // are sorted by the first window's bytes, so the steady column need not be in order.
            foreach (var part in windows[0].Parts.Keys.Union(windows[1].Parts.Keys).OrderByDescending(k => windows[0].Parts.GetValueOrDefault(k)))
                text.AppendLine($"| {part} | {windows[0].Parts.GetValueOrDefault(part)} | {windows[1].Parts.GetValueOrDefault(part)} |");
            text.AppendLine();
            text.AppendLine("The same over the frames between fights (results, lobby, level loads, runs to the next enemy):");
            text.AppendLine();
            text.AppendLine("| part | first window | steady window |");
            text.AppendLine("|---|---|---|");
            foreach (var part in windows[0].Between.Keys.Union(windows[1].Between.Keys).OrderByDescending(k => windows[0].Between.GetValueOrDefault(k)))
                text.AppendLine($"| {part} | {windows[0].Between.GetValueOrDefault(part)} | {windows[1].Between.GetValueOrDefault(part)} |");
            text.AppendLine();
        }

        CostTable(text, level, quick);
        Console.Write(text.ToString());
        return 0;
    }

    // The frame's cost against enemies in the fight and bullets in flight, each case a fresh game whose first fights
    // (first uses of each path) run unmeasured: the mean frame over the fight frames that follow, and what each
    // enemy added to the fight costs against what the first added one did. A row whose crowd was not engaged through
    // its fight frames (enemies alive and running in or striking, on average under nine tenths of the row's) or
    // whose bullets were not in flight is flagged and left out of the growth figures.
    private static void CostTable(StringBuilder text, int level, bool quick)
    {
        // Quick mode plays 2 × 2 = 4 cases of 10 s, the full table 4 × 3 = 12 cases of 20 s, each
        // with half as much again unmeasured before it. Both lists must rise: the last entries are
        // taken as the busiest case for the warm-up, and neighbouring enemy counts are subtracted
        // from each other further down.
        float seconds = quick ? 10f : 20f;
        int[] engaged = quick ? [1, 4] : [1, 2, 4, 8];
        int[] bullets = quick ? [0, 50] : [0, 50, 100];
        text.AppendLine($"### Cost against enemies in the fight and bullets in flight (level {level}, {seconds:0} s of fight each, each in a fresh game after {seconds / 2f:0} s of fight unmeasured)");
        text.AppendLine();
        text.AppendLine("Each fight's fighter and enemies start it with their start life (a level of several enemies otherwise ends each fight on its first strike).");
        text.AppendLine();
        text.AppendLine("| enemies in the fight | bullets in flight | bodies | enemies engaged, mean over its frames | bullets in flight, mean | frame mean (ms) | frame / physics, sums | frame median / p99 (ms) | physics mean (ms) | bytes/frame | row |");
        text.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        var means = new Dictionary<(int, int), double>();
        // The JIT's work on the busiest case's paths, in a run of its own.
        using (var warm = new FightRun(new FightLoad(level, Engaged: engaged[^1], Bullets: bullets[^1], HoldLife: true)))
            if (warm.RunToFight()) new FrameMeter(warm).MeasureFight(seconds);
        int flagged = 0;
        foreach (int b in bullets)
            foreach (int e in engaged)
            {
                using var run = new FightRun(new FightLoad(level, Engaged: e, Bullets: b, HoldLife: true));
                var meter = new FrameMeter(run);
                if (!run.RunToFight())
                {
                    text.AppendLine($"| {e} | {b} | – | – | – | – | – | – | – | – | flagged: no fight began |");
                    flagged++;
                    continue;
                }
                // The unmeasured half comes first, then the tallies are cleared, so that
                // `BulletsInFlightMean` read below covers the same fight frames as the meter's
                // figures. Without the reset, the bullets' build-up would weigh on the mean.
                meter.MeasureFight(seconds / 2f);
                run.ResetTallies();
                var f = meter.MeasureFight(seconds);
                double flying = run.BulletsInFlightMean;
                // With 4 enemies the mean engaged must reach 3.6, and with 50 bullets the mean in
                // flight must reach 45; with 0 bullets the second test can't fail. The crowd is
                // tested first, so a row that misses both is flagged for the crowd.
                string why = f.EngagedMean < 0.9 * e ? "flagged: the crowd did not engage"
                    : flying < 0.9 * b ? "flagged: the bullets were not in flight"
                    : "ok";
                // Only sound rows enter `means`, keyed by enemies and then bullets. The growth
                // figures below look rows up there, so a missing key is what leaves a flagged row
                // out.
                if (why == "ok") means[(e, b)] = f.FrameMean;
                else flagged++;
                text.AppendLine($"| {e} | {b} | {f.Bodies} | {f.EngagedMean:0.00} | {flying:0.0} | {f.FrameMean:0.000} | {f.SumRatio:0.00} | {f.FrameMedian:0.000} / {f.FrameP99:0.000} | {f.PhysicsMean:0.000} | {f.BytesPerFrame:0} | {why} |");
            }
        text.AppendLine();
        if (flagged > 0) text.AppendLine($"**{flagged} row(s) flagged: their figures are left out below.**");
        text.AppendLine();
        text.AppendLine("What each enemy added to the fight costs (mean frame, ms an enemy), the dearest against the first, and a least-squares line " +
                        "through all the rows of the bullet count (its slope, ms an enemy, and the dearest step against it):");
        text.AppendLine();
        // `Skip(1)` restarts the index at 0, so `engaged[i]` is the count before `e`: the headings
        // read 1 → 2, 2 → 4, 4 → 8.
        text.AppendLine("| bullets in flight | " + string.Join(" | ", engaged.Skip(1).Select((e, i) => $"{engaged[i]} → {e}")) + " | dearest / first | fitted slope | dearest / fitted |");
        text.AppendLine("|---|" + string.Concat(engaged.Skip(1).Select(_ => "---|")) + "---|---|---|");
        foreach (int b in bullets)
        {
            var steps = new List<double>();
            // Each step is divided by the enemies it added, so uneven gaps compare: 1.0 ms at 4
            // enemies and 1.8 ms at 8 give 0.8 / 4 = 0.2 ms an enemy. A step needs both its rows,
            // so one flagged row in the middle removes two steps.
            for (int i = 1; i < engaged.Length; i++)
                if (means.TryGetValue((engaged[i], b), out double hi) && means.TryGetValue((engaged[i - 1], b), out double lo))
                    steps.Add((hi - lo) / (engaged[i] - engaged[i - 1]));
            // Needs two steps to compare and a first step above zero, since a ratio to a zero or
            // negative cost would say nothing. Quick mode has a single step and so shows a dash.
            string worst = steps.Count > 1 && steps[0] > 0 ? $"{steps.Max() / steps[0]:0.00}" : "–";
            var points = engaged.Where(e => means.ContainsKey((e, b))).Select(e => ((double)e, means[(e, b)])).ToList();
            double slope = Slope(points);
            // A line through two points fits them exactly and would only repeat the step, so the
            // fit is shown from three points on.
            string fitted = points.Count > 2 ? $"{slope:0.0000}" : "–";
            string overFit = points.Count > 2 && slope > 0 && steps.Count > 0 ? $"{steps.Max() / slope:0.00}" : "–";
            text.AppendLine($"| {b} | " + string.Join(" | ", steps.Select(x => $"{x:0.0000}")) + $" | {worst} | {fitted} | {overFit} |");
        }
        text.AppendLine();
    }

    /// <summary>The slope of the least-squares line through the points.</summary>
    internal static double Slope(IReadOnlyList<(double X, double Y)> points)
    {
        // Fewer than two points have no slope, and neither do points that share one X, where `sxx`
        // is 0; both give NaN, which fails the caller's `slope > 0` test. For (1, 1) and (3, 2)
        // the means are 2 and 1.5, `sxy` is 1, `sxx` is 2 and the slope 0.5.
        if (points.Count < 2) return double.NaN;
        double mx = points.Average(p => p.X), my = points.Average(p => p.Y);
        double sxy = points.Sum(p => (p.X - mx) * (p.Y - my)), sxx = points.Sum(p => (p.X - mx) * (p.X - mx));
        return sxx > 0 ? sxy / sxx : double.NaN;
    }

    // Where the steady window's fight frames spend their time, from the probe's checkpoints and the physics
    // module's own counters; the physics step's part of the probe is split into the module's parts and what
    // game code was told after it.
    private static void TimeByPart(StringBuilder text, FrameFigures f, Dictionary<string, long> ticks)
    {
        const string physicsPart = AllocationProbe.PhysicsPart;
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        // Totals over the window's fight frames in milliseconds, the unit `Ms` gives the probe's
        // ticks, so the two sources can be subtracted and sorted together.
        var (frame, physics, solver, syncIn, writeBack) = f.Sums;
        // The last row is a difference: the probe's physics part spans the module's step and the
        // calls to game code after it, so taking off the module's own time leaves the calls. With
        // 900 ms in the part and 820 ms in the module, 80 ms went to game code.
        var rows = new List<(string Part, double Ms)>
        {
            ("physics: bodies and colliders take their transforms, the ragdoll drive (`Rigidbody.BeforeStep`)", syncIn),
            ("physics: Jitter2's own step", solver),
            ("physics: poses written back, trigger changes found", writeBack),
            ("contacts and triggers told to game code", Ms(ticks.GetValueOrDefault(physicsPart)) - physics),
        };
        // The physics part is skipped because the rows above already split it, and would count
        // twice. The built-in player is left out by the words in its label, so rewording that
        // label in `AllocationProbe` would bring it into the table.
        foreach (var (part, t) in ticks)
            if (part != physicsPart && !part.Contains("(not the game)", StringComparison.Ordinal)) rows.Add((part, Ms(t)));
        text.AppendLine($"Time by part of the fight frames, from a third window of {f.Frames} fight frames with the clock read at every checkpoint " +
                        $"(their own cost falls in the parts; frame / physics in that window {f.SumRatio:0.00}):");
        text.AppendLine();
        text.AppendLine("| part | ms per fight frame | share of the frame |");
        text.AppendLine("|---|---|---|");
        // The lower bounds keep a window without fight frames from dividing by zero.
        foreach (var (part, t) in rows.OrderByDescending(r => r.Ms))
            text.AppendLine($"| {part} | {t / Math.Max(1, f.Frames):0.0000} | {100 * t / Math.Max(1e-9, frame):0.0} % |");
        text.AppendLine();
    }

    public static string Machine()
    {
        // Stays as the answer where `/proc/cpuinfo` doesn't exist, whose exception is an
        // `IOException`, or has no "model name" line.
        string cpu = "unknown CPU";
        try
        {
            // Takes the first processor's line and splits at the first colon only, so a colon
            // within the name is kept.
            cpu = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? cpu;
        }
        catch (IOException)
        {
        }
        return $"{cpu}, {Environment.ProcessorCount} logical cores, {RuntimeInformation.OSDescription}, " +
               $".NET {Environment.Version}, {(Debugger.IsAttached ? "debugger" : "Release, no debugger")}";
    }

    /// <summary>
    /// Takes the value after the first occurrence of the name. `NumberStyles.None` allows digits
    /// alone, so "-3", "1.5", a missing value or one too large for an int gives the fallback
    /// without a message, while 0 is accepted.
    /// </summary>
    internal static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
