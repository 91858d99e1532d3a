using System.Diagnostics;
using System.Globalization;

namespace Ragbrawl.Bench.Physics;

/// <summary>
/// The ragdoll benchmark's two steps, taken in turns: 20 bare steps, 20 engine frames, again and again, and the
/// median of each. BenchmarkDotNet measures one method to the end before it starts the other, so a machine
/// busy with other work for part of the run tilts its ratio either way; taken in turns, both meet the same load.
/// <c>dotnet run -c Release --project bench/Ragbrawl.Bench -- physics [--chunks 500]</c>
/// </summary>
public static class InterleavedReport
{
    private const int StepsPerChunk = 20;

    public static int Run(string[] args)
    {
        int i = Array.IndexOf(args, "--chunks");
        int chunks = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int c) && c > 10 ? c : 500;
        var bench = new RagdollPhysicsBenchmarks();
        bench.Setup();
        try
        {
            var bare = new double[chunks];
            var engine = new double[chunks];
            var ratios = new double[chunks];
            for (int k = 0; k < chunks; k++)
            {
                long start = Stopwatch.GetTimestamp();
                for (int s = 0; s < StepsPerChunk; s++) bench.BareJitter2();
                long middle = Stopwatch.GetTimestamp();
                for (int s = 0; s < StepsPerChunk; s++) bench.Engine();
                long end = Stopwatch.GetTimestamp();
                bare[k] = Us(middle - start);
                engine[k] = Us(end - middle);
                ratios[k] = engine[k] / bare[k];
            }
            Array.Sort(bare);
            Array.Sort(engine);
            Array.Sort(ratios);
            Console.WriteLine();
            Console.WriteLine($"Machine: {Fight.FightReport.Machine()}");
            Console.WriteLine();
            Console.WriteLine($"| taken in turns, {chunks} × {StepsPerChunk} steps each | bare Jitter2 (µs) | engine (µs) | engine / bare |");
            Console.WriteLine("|---|---|---|---|");
            Console.WriteLine($"| median | {bare[chunks / 2]:0.0} | {engine[chunks / 2]:0.0} | **{ratios[chunks / 2]:0.000}** (of the chunks' ratios; {engine[chunks / 2] / bare[chunks / 2]:0.000} of the medians) |");
            Console.WriteLine($"| quartiles of the chunks' ratios | | | {ratios[chunks / 4]:0.000} – {ratios[3 * chunks / 4]:0.000} |");
            return 0;
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / StepsPerChunk;
}
