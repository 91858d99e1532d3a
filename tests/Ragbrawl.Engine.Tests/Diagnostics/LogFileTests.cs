/*
 * Checks the log file kept for each run and the console sink that sits beside it. The file cases
 * write through FileLogSink, dispose it so the text is on disk, and read the result from a
 * temporary folder. The console case swaps in string writers to see which stream each level goes
 * to.
 */
using Ragbrawl.Engine.Diagnostics;

namespace Ragbrawl.Engine.Tests.Diagnostics;

/// <summary>The run's log file and the console's quiet.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ragbrawl-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    private string Read(string name) => File.ReadAllText(Path.Combine(_folder, name));

    [Fact]
    public void A_new_run_keeps_the_last_runs_log_and_drops_the_one_before()
    {
        // Each sink is closed before the next run starts. StartRun moves game.log to game.1.log,
        // replacing the older one, so after three runs only the second and third are left.
        foreach (var run in new[] { "first", "second", "third" })
            using (var sink = FileLogSink.StartRun(_folder, "game"))
                sink.Write(LogLevel.Info, run + " run");
        Assert.Contains("[info] third run", Read("game.log"));
        Assert.Contains("[info] second run", Read("game.1.log"));
        Assert.DoesNotContain("first", Read("game.log") + Read("game.1.log"));
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void The_log_stops_at_its_cap_with_one_line_saying_so()
    {
        using (var sink = FileLogSink.StartRun(_folder, "game", capBytes: 4096))
        {
            // The messages alone come to 6890 characters, well past 4096, so the cap is reached
            // midway and later lines are dropped.
            for (int i = 0; i < 1000; i++) sink.Write(LogLevel.Info, $"HP: {i}");
            Assert.True(sink.IsFull);
        }
        var text = Read("game.log");
        // The 200 bytes leave room for the closing line, which is written on top of the cap.
        Assert.InRange(new FileInfo(Path.Combine(_folder, "game.log")).Length, 1000, 4096 + 200);
        Assert.Single(text.Split('\n'), l => l.Contains("reached its cap"));
        Assert.Contains("HP: 0", text);
        Assert.DoesNotContain("HP: 999", text);
    }

    [Theory]
    [InlineData(LogLevel.Warning, "", "[warning] hmm\n[error] bad\n")]
    [InlineData(LogLevel.Info, "[info] said\n", "[warning] hmm\n[error] bad\n")]
    public void The_console_shows_what_is_wrong_and_everything_only_when_asked(LogLevel minimum, string output, string error)
    {
        // A fixed newline makes the expected text the same on each platform.
        var o = new StringWriter { NewLine = "\n" };
        var e = new StringWriter { NewLine = "\n" };
        var console = new ConsoleLogSink(minimum, o, e);
        console.Write(LogLevel.Info, "said");
        console.Write(LogLevel.Warning, "hmm");
        console.Write(LogLevel.Error, "bad");
        // The minimum level only decides whether info lines appear, on the output writer; warnings
        // and errors go to the error writer in both rows.
        Assert.Equal(output, o.ToString());
        Assert.Equal(error, e.ToString());
    }
}
