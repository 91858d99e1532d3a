using Ragbrawl.Cli;
using Ragbrawl.Engine.Storage;
using Ragbrawl.Tests.Support;

namespace Ragbrawl.Tests.Reliability;

/// <summary>
/// The game on a real full disk, a 64 KB file system: saves come before the log, so what was saved stays saved;
/// the log stops when space runs low and says so once; a save the disk refuses is the documented exit 3 with its
/// one line, and nothing is thrown at the player.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("ragbrawl-full-disk-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [SmallDiskFact]
    public void On_a_nearly_full_disk_the_log_gives_way_and_the_whole_runs_progress_is_saved()
    {
        using var disk = SmallDisk.Mount(64);
        string data = Directory.CreateDirectory(Path.Combine(disk.Folder, "data")).FullName;
        disk.FillLeaving(12 * 1024);

        var run = ChildRun.Start(_home, ["--headless", "--autoplay", "--levels", "10", "--seed", "1", "--data-dir", data]);

        Assert.True(run.ExitCode == AppCommand.Ok, run.ToString());
        Assert.False(run.ShowsStackTrace, run.ToString());
        Assert.Contains("won 10 of 10", run.Output);
        // One line on the console, once: the log stopped to leave the room to the saves.
        string line = Assert.Single(Lines(run.Error));
        Assert.Matches(@"^\[warning\] the log file .*ragbrawl\.log stops here: only \d+ kB is free on its disk, and that is kept for the saves$", line);
        string store = File.ReadAllText(Path.Combine(data, IntStore.FileName));
        Assert.Contains("\"LevelProgression\": 11", store);
        Assert.Matches("\"WalletGems\": [1-9]", store);
    }

    [SmallDiskFact]
    public void On_a_full_disk_a_run_ends_with_exit_3_and_its_one_line_and_the_saved_progress_is_untouched()
    {
        using var disk = SmallDisk.Mount(64);
        string data = Directory.CreateDirectory(Path.Combine(disk.Folder, "data")).FullName;
        string storePath = Path.Combine(data, IntStore.FileName);
        File.WriteAllText(storePath, "{\"LevelProgression\": 5, \"WalletCoins\": 0, \"WalletGems\": 171}");
        byte[] saved = File.ReadAllBytes(storePath);
        disk.FillLeaving(0);
        Assert.Equal(0, disk.Free);

        var run = ChildRun.Start(_home, ["--headless", "--autoplay", "--levels", "2", "--seed", "1", "--data-dir", data]);

        Assert.True(run.ExitCode == AppCommand.ProgressLost, run.ToString());
        Assert.False(run.ShowsStackTrace, run.ToString());
        Assert.StartsWith("level   5", run.Output); // it went on from what was saved
        Assert.Matches(@"^ragbrawl: progress could not be saved \(store\.json: the disk is full \(.*\)\); the game played on, but what this run changed is lost$", run.LastLine);
        // Each thing that went wrong is said once, however often the game tried.
        var said = Lines(run.Error);
        Assert.Equal(said.Distinct().Count(), said.Length);
        Assert.Single(said, l => l.Contains("store: could not write", StringComparison.Ordinal) && l.Contains(IntStore.FileName, StringComparison.Ordinal));
        Assert.DoesNotContain(said, l => l.Contains("log sink", StringComparison.Ordinal));
        Assert.Equal(saved, File.ReadAllBytes(storePath));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }
}
