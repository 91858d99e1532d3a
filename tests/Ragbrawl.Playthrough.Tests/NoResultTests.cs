using Ragbrawl.Autoplay;

namespace Ragbrawl.Playthrough.Tests;

/// <summary>A headless run that gets no level result in time stops, names the level it was on and says so last.</summary>
public sealed class NoResultTests
{
    [Fact]
    public void A_run_without_a_result_names_the_level_in_its_report()
    {
        using var run = GameRun.AtLevel(3);
        var output = new StringWriter();

        // Two seconds of patience: far too little for any level, so the run stops with nothing decided.
        var summary = HeadlessPlay.Play(run.Host, run.Player, levels: 1, output, patience: 2f);

        Assert.Empty(summary.Results);
        Assert.Equal("level 3 gave no result in 2 s", summary.Stuck);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("autoplay: level 3 gave no result in 2 s; on the screen: ", lines[^2]);
        Assert.Equal("won 0 of 1; level 3 gave no result in 2 s", lines[^1]);
    }
}
