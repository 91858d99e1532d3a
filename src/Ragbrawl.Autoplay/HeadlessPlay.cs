using Ragbrawl.Engine.Hosting;

namespace Ragbrawl.Autoplay;

/// <summary>The score of a run: the levels played and how many were won.</summary>
public sealed record PlaySummary(IReadOnlyList<LevelResult> Results, int Wanted, string? Stuck)
{
    public int Won => Results.Count(r => r.Won);

    public string LastLine => $"won {Won} of {Wanted}";
}

/// <summary>Plays a headless host with the built-in player until the wanted number of level results is in.</summary>
public static class HeadlessPlay
{
    /// <summary>Real seconds on the manual clock without a level result after which the run is called stuck.</summary>
    public const float DefaultPatience = 300f;

    /// <summary>
    /// Runs frames until <paramref name="levels"/> results are in, writing one line per level and the last line
    /// <c>won W of N</c>. A run that makes no progress for <paramref name="patience"/> seconds stops with a line
    /// that says what was on the screen.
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
                    stuck = $"no level result for {patience:0} s; on the screen: {player.Sight.Describe()}";
                    output.WriteLine($"autoplay: {stuck}");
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
