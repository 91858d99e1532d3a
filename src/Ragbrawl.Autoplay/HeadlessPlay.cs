using Ragbrawl.Engine.Hosting;

namespace Ragbrawl.Autoplay;

/// <summary>The score of a run: the levels played and how many were won.</summary>
public sealed record PlaySummary(IReadOnlyList<LevelResult> Results, int Wanted, string? Stuck)
{
    public int Won => Results.Count(r => r.Won);

    /// <summary>"won W of N", and why the run stopped short when it did.</summary>
    public string LastLine => Stuck is null ? $"won {Won} of {Wanted}" : $"won {Won} of {Wanted}; {Stuck}";
}

/// <summary>Plays a headless host with the built-in player until the wanted number of level results is in.</summary>
public static class HeadlessPlay
{
    /// <summary>Real seconds on the manual clock without a level result after which the run is called stuck.</summary>
    public const float DefaultPatience = 300f;

    /// <summary>
    /// Runs frames until <paramref name="levels"/> results are in, writing one line per level and the last line
    /// <c>won W of N</c>. A run that makes no progress for <paramref name="patience"/> seconds stops with a line
    /// that names the level and says what was on the screen, and the last line says it stopped there.
    /// </summary>
    public static PlaySummary Play(HeadlessHost host, AutoPlayer player, int levels, TextWriter output, float patience = DefaultPatience)
    {
        var time = host.Context.Time;
        int seen = 0;
        float lastProgress = time.RealTime;
        string? stuck = null;
        void Write(LevelResult r) => output.WriteLine(r.ToString());
        player.Report.OnResult += Write;
        try
        {
            while (!(player.Report.Results.Count >= levels && player.IsDone))
            {
                host.RunFrame();
                if (player.Report.Results.Count != seen)
                {
                    seen = player.Report.Results.Count;
                    lastProgress = time.RealTime;
                }
                if (time.RealTime - lastProgress > patience)
                {
                    // Named as the player reads it: the level being played, else the one the lobby offers.
                    int? number = player.Report.LevelInPlay ?? player.Sight.LevelOnScreen;
                    string level = number is { } n ? $"level {n}" : "the game (no level on the screen)";
                    stuck = $"{level} gave no result in {patience:0} s";
                    output.WriteLine($"autoplay: {stuck}; on the screen: {player.Sight.Describe()}");
                    break;
                }
            }
        }
        finally
        {
            player.Report.OnResult -= Write;
        }
        var summary = new PlaySummary(player.Report.Results.Take(levels).ToList(), levels, stuck);
        output.WriteLine(summary.LastLine);
        return summary;
    }
}
