using System.Diagnostics;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine.Hosting;

namespace Ragbrawl.Bench.Fight;

/// <summary>
/// The whole game headless: the built-in player plays level results from a fresh profile, as
/// <c>--headless --autoplay --levels N</c> does, and the report gives the game seconds simulated per second of
/// wall time, content and scene building included.
/// <c>dotnet run -c Release --project bench/Ragbrawl.Bench -- game [--levels 24] [--seed 1]</c>
/// </summary>
public static class GameReport
{
    public static int Run(string[] args)
    {
        int levels = FightReport.IntArg(args, "--levels", 24);
        int seed = FightReport.IntArg(args, "--seed", 1);
        Console.WriteLine($"Machine: {FightReport.Machine()}");
        Console.WriteLine();
        Console.WriteLine("| run | levels won | game time (s) | wall time (s) | game seconds per wall second |");
        Console.WriteLine("|---|---|---|---|---|");
        // The first run warms the code up; both are reported.
        for (int run = 1; run <= 2; run++)
        {
            string data = Directory.CreateTempSubdirectory("ragbrawl-game-").FullName;
            try
            {
                var clock = Stopwatch.StartNew();
                using var host = new HeadlessHost(new HostOptions { ApplicationName = "Ragbrawl", DataDirectory = data, Seed = seed });
                GameSceneBuilder.AddTo(host.Scene, ContentLoader.Load());
                var player = new AutoPlayer(host.Context, new AutoplaySettings { Seed = seed, StopAfter = levels });
                var summary = HeadlessPlay.Play(host, player, levels, TextWriter.Null);
                host.Quit();
                double wall = clock.Elapsed.TotalSeconds;
                double game = host.Context.Time.GameTime;
                int won = player.Report.Results.Take(levels).Count(r => r.Won);
                Console.WriteLine($"| {(run == 1 ? "first (cold)" : "second")} | {won} of {levels}{(summary.Stuck is null ? "" : ", stuck")} | {game:0.0} | {wall:0.00} | **{game / wall:0}** |");
            }
            finally
            {
                Directory.Delete(data, true);
            }
        }
        return 0;
    }
}
