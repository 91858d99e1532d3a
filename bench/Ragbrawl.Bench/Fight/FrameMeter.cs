using System.Diagnostics;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;

namespace Ragbrawl.Bench.Fight;

/// <summary>One measured frame: its time, the physics part of it and the bytes it allocated, the built-in player's share left out.</summary>
public readonly record struct FrameSample(double FrameMs, double PhysicsMs, double SolverMs, long Bytes, long SolverBytes, int Steps,
    double SyncInMs = 0, double WriteBackMs = 0, int Engaged = 0);

/// <summary>Figures over many frames: median and 99th percentile of each, allocation and garbage collections.</summary>
public sealed record FrameFigures(
    int Frames, double GameSeconds,
    double FrameMedian, double FrameP99, double PhysicsMedian, double PhysicsP99, double SolverMedian,
    double RatioMedian, double ModuleOverSolver,
    double BytesPerFrame, long MaxBytes, int AllocatingFrames, int Gen0, int Gen1, int Gen2, int Bodies, int AllFrames, double SumRatio,
    long WindowBytes, int FightFrameCollections, long SolverBytes, int NoStepFrames, string Levels)
{
    /// <summary>Sums over the fight frames (ms): the frame, its physics, and the physics' parts.</summary>
    public (double Frame, double Physics, double Solver, double SyncIn, double WriteBack) Sums { get; init; }

    /// <summary>Enemies in the fight, on average over the fight frames (as the frame began).</summary>
    public double EngagedMean { get; init; }

    /// <summary>Mean frame time over the fight frames (ms).</summary>
    public double FrameMean => Frames == 0 ? 0 : Sums.Frame / Frames;

    /// <summary>Mean physics time over the fight frames (ms).</summary>
    public double PhysicsMean => Frames == 0 ? 0 : Sums.Physics / Frames;

    public static FrameFigures Of(IReadOnlyList<FrameSample> s, double gameSeconds, int gen0, int gen1, int gen2, int bodies, int allFrames,
        long windowBytes, int fightFrameCollections, string levels)
    {
        double Median(Func<FrameSample, double> f) => Percentile(s.Select(f), 0.5);
        double P99(Func<FrameSample, double> f) => Percentile(s.Select(f), 0.99);
        return new FrameFigures(
            s.Count, gameSeconds,
            Median(x => x.FrameMs), P99(x => x.FrameMs), Median(x => x.PhysicsMs), P99(x => x.PhysicsMs), Median(x => x.SolverMs),
            Percentile(s.Where(x => x.PhysicsMs > 0).Select(x => x.FrameMs / x.PhysicsMs), 0.5),
            s.Sum(x => x.PhysicsMs) / Math.Max(1e-9, s.Sum(x => x.SolverMs)),
            s.Count == 0 ? 0 : s.Average(x => (double)x.Bytes), s.Count == 0 ? 0 : s.Max(x => x.Bytes), s.Count(x => x.Bytes > 0),
            gen0, gen1, gen2, bodies, allFrames, s.Sum(x => x.FrameMs) / Math.Max(1e-9, s.Sum(x => x.PhysicsMs)),
            windowBytes, fightFrameCollections, s.Sum(x => x.SolverBytes), s.Count(x => x.Steps == 0), levels)
        {
            Sums = (s.Sum(x => x.FrameMs), s.Sum(x => x.PhysicsMs), s.Sum(x => x.SolverMs), s.Sum(x => x.SyncInMs), s.Sum(x => x.WriteBackMs)),
            EngagedMean = s.Count == 0 ? 0 : s.Average(x => (double)x.Engaged),
        };
    }

    private static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0;
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}

/// <summary>
/// Times frames of a running game: wall time and allocated bytes around each frame, with the physics module's
/// own counters, and the built-in player's look (an end-of-frame routine of its own) bracketed and taken out,
/// since a person playing costs the game nothing.
/// </summary>
public sealed class FrameMeter
{
    private readonly FightRun _run;
    private long _playerStart, _playerTicks, _playerBytesStart, _playerBytes;

    public FrameMeter(FightRun run)
    {
        _run = run;
        var loop = run.Host.Context.Loop;
        loop.Add(FramePhase.EndOfFrame, AutoPlayer.LookOrder - 1, () =>
        {
            _playerBytesStart = GC.GetAllocatedBytesForCurrentThread();
            _playerStart = Stopwatch.GetTimestamp();
        });
        loop.Add(FramePhase.EndOfFrame, AutoPlayer.LookOrder + 1, () =>
        {
            _playerTicks += Stopwatch.GetTimestamp() - _playerStart;
            _playerBytes += GC.GetAllocatedBytesForCurrentThread() - _playerBytesStart;
        });
    }

    /// <summary>Runs one frame and measures it.</summary>
    public FrameSample Frame()
    {
        var physics = _run.Physics;
        long physicsBefore = physics.PhysicsTicks, solverBefore = physics.SolverTicks, solverBytesBefore = physics.SolverBytes, steps = physics.StepCount;
        long syncBefore = physics.SyncInTicks, writeBefore = physics.WriteBackTicks;
        _playerTicks = 0;
        _playerBytes = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        _run.Host.RunFrame();
        long ticks = Stopwatch.GetTimestamp() - start;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new FrameSample(
            Ms(ticks - _playerTicks),
            Ms(physics.PhysicsTicks - physicsBefore),
            Ms(physics.SolverTicks - solverBefore),
            allocated - _playerBytes,
            physics.SolverBytes - solverBytesBefore,
            (int)(physics.StepCount - steps),
            Ms(physics.SyncInTicks - syncBefore),
            Ms(physics.WriteBackTicks - writeBefore));
    }

    /// <summary>
    /// Measures frames under ragdoll control until <paramref name="fightSeconds"/> of game time in fight are in
    /// (frames between fights run unmeasured), on the host's clock of 60 frames a second, slow motion or not. Garbage collections are counted over the measured span
    /// (between fights included) and inside fight frames; the bytes of the whole span are everything the thread allocated in it: game, player,
    /// bench, fights and what lies between them (results, lobby, level loads). Every fight frame must be the
    /// named level's: a fight frame of any other level stops the run.
    /// </summary>
    public FrameFigures MeasureFight(float fightSeconds, AllocationProbe? probe = null, float giveUpAfter = 1200f)
    {
        var samples = new List<FrameSample>(8192);
        var time = _run.Host.Context.Time;
        double inFight = 0;
        float giveUp = time.GameTime + giveUpAfter;
        // What earlier runs and the set-up left behind is collected now, not counted against the fight.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The sample list above is the bench's own set-up, not a part of any frame.
        probe?.Reset();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long windowStart = GC.GetAllocatedBytesForCurrentThread();
        int bodies = 0, all = 0, fightCollections = 0, expected = _run.ExpectedLevel, ofOtherLevels = 0, otherLevel = 0;
        while (inFight < fightSeconds && time.GameTime < giveUp)
        {
            _run.BetweenFrames();
            bool fighting = _run.InFight;
            probe?.Mark("the bench between frames (not the game)");
            if (probe is not null) probe.Fighting = fighting;
            int collections = GC.CollectionCount(0);
            int engaged = _run.EngagedNow;
            var sample = Frame() with { Engaged = engaged };
            probe?.Mark("end of frame: destruction of destroyed objects");
            all++;
            if (!fighting) continue;
            int level = _run.BuiltLevel;
            if (level != expected)
            {
                ofOtherLevels++;
                otherLevel = level;
            }
            fightCollections += GC.CollectionCount(0) - collections;
            samples.Add(sample);
            inFight += time.UnscaledDeltaTime;
            bodies = Math.Max(bodies, _run.BodyCount);
        }
        long windowBytes = GC.GetAllocatedBytesForCurrentThread() - windowStart;
        if (ofOtherLevels > 0)
            throw new InvalidOperationException($"{ofOtherLevels} of {samples.Count} fight frames were not level {expected}'s (level {otherLevel} among them): the bench did not hold its level");
        return FrameFigures.Of(samples, inFight, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2, bodies, all,
            windowBytes, fightCollections, $"all {samples.Count} level {expected}'s");
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

