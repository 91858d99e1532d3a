/*
 * Starts the game as a child process against a private content copy and data folder, then reads
 * back the log files it leaves there. Run passes the same folders to every start within a test, so
 * one start sees the logs of those before it, and the order of the starts is part of what is
 * tested. xUnit makes a new instance for each test, so the two tests share no folder.
 */
using System.Text.Json.Nodes;
using Ragbrawl.Cli;
using Ragbrawl.Tests.Support;

namespace Ragbrawl.Tests.Reliability;

/// <summary>
/// The game's log as a player's folder keeps it: a start that is refused (content that cannot be used, no
/// display) writes its reason into the log and never pushes the last real run's log out; three runs are kept.
/// </summary>
public sealed class RunLogTests : IDisposable
{
    private readonly ContentCopy _content = new();

    public void Dispose() => _content.Dispose();

    private string Home => Directory.CreateDirectory(Path.Combine(_content.Root, "home")).FullName;

    private string Data => _content.DataFolder;

    private string Log(string name = "ragbrawl.log") => File.ReadAllText(Path.Combine(Data, name));

    private ChildRun Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        // The folders are appended after the caller's arguments, so a test names only the options
        // it is about. A stack trace fails the test here, whatever exit code the caller expects.
        var run = ChildRun.Start(Home, [.. args, "--content", _content.Folder, "--data-dir", Data], environment: environment);
        Assert.False(run.ShowsStackTrace, run.ToString());
        return run;
    }

    [Fact]
    public void Refused_starts_write_their_reason_into_the_log_and_the_last_real_runs_log_stays()
    {
        var good = Run(["--headless", "--autoplay", "--levels", "1", "--seed", "1"]);
        Assert.True(good.ExitCode == AppCommand.Ok, good.ToString());
        // Kept as the exact text of the real run's log, to compare with what the refused starts
        // leave behind.
        string played = Log();
        Assert.Contains("won", good.Output);

        var config = ContentCopy.ReadShipped("GameConfig.json").AsObject();
        config["PlayerSpeed"] = 1e-30;
        _content.Write("GameConfig.json", config);
        var badContent = Run(["--headless", "--frames", "2"]);
        // There is no --headless here, so this start needs a window. The content is still broken
        // as well, so the NoWindow code expected below also shows that the missing display is
        // reported ahead of the bad content.
        var noDisplay = Run(["--frames", "2"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal((AppCommand.Failed, AppCommand.NoWindow), (badContent.ExitCode, noDisplay.ExitCode));
        string log = Log();
        // The old text must still be the beginning of the file: refusals are added at its end.
        Assert.StartsWith(played, log);
        Assert.Contains("[error] ragbrawl: cannot start: content/GameConfig.json: field 'PlayerSpeed' must be from 0.5 to 20 (found 1E-30)", log);
        Assert.Contains("[error] ragbrawl: cannot open a window (no display: DISPLAY is not set)", log);
        Assert.False(File.Exists(Path.Combine(Data, "ragbrawl.1.log")), "a refused start moved the last run's log aside");

        // The next real run moves it up, refusals and all.
        _content.Write("GameConfig.json", ContentCopy.ReadShipped("GameConfig.json"));
        Assert.Equal(AppCommand.Ok, Run(["--headless", "--frames", "2"]).ExitCode);
        Assert.Equal(log, Log("ragbrawl.1.log"));
    }

    [Fact]
    public void Three_runs_logs_are_kept()
    {
        // The frame count marks each run, so the log contents tell which run wrote them. Four runs
        // for three places push out the first: ragbrawl.log holds 4, ragbrawl.1.log holds 3 and
        // ragbrawl.2.log holds 2.
        for (int run = 1; run <= 4; run++)
            Assert.Equal(AppCommand.Ok, Run(["--headless", "--frames", $"{run}"]).ExitCode);
        var logs = Directory.GetFiles(Data, "ragbrawl*.log").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["ragbrawl.1.log", "ragbrawl.2.log", "ragbrawl.log"], logs);
        Assert.Contains("Frames = 4", Log());
        Assert.Contains("Frames = 3", Log("ragbrawl.1.log"));
        Assert.Contains("Frames = 2", Log("ragbrawl.2.log"));
    }
}
