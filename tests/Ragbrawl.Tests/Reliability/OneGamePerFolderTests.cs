using Ragbrawl.Cli;
using Ragbrawl.Engine.Raylib.Tests;
using Ragbrawl.Engine.Storage;
using Ragbrawl.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace Ragbrawl.Tests.Reliability;

/// <summary>
/// Two games on one data folder (a second window opened by mistake, two shortcuts): the second start says that
/// the game is already running there and ends with exit code 4, touching nothing, so the first one's progress
/// and live log stay its own. A run that was killed leaves nothing that blocks the next start.
/// </summary>
public sealed class OneGamePerFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ragbrawl-one-game-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Home => Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;

    private string Folder(string name) => Path.Combine(_root, name);

    private static string[] Autoplay(int levels, int seed, string data) =>
        ["--headless", "--autoplay", "--levels", $"{levels}", "--seed", $"{seed}", "--data-dir", data];

    [Fact]
    public void A_second_start_while_a_game_plays_says_so_exits_with_4_and_the_first_keeps_its_progress_and_log()
    {
        string shared = Folder("shared"), alone = Folder("alone");
        // The same seeded game alone on a folder of its own: what the first one must end with.
        using var solo = GameProcess.Start(Home, Autoplay(10, 1, alone));
        using var first = GameProcess.Start(Home, Autoplay(10, 1, shared));
        Assert.True(first.WaitForLine(l => l.StartsWith("level   1", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), "the first game never finished a level");

        var second = ChildRun.Start(Home, Autoplay(3, 2, shared));
        bool firstStillPlayed = !first.HasExited;
        var firstRun = first.Finish();
        var soloRun = solo.Finish();

        Assert.True(firstStillPlayed, "the first game ended before the second start: the test proves nothing");
        Assert.True(second.ExitCode == AppCommand.AlreadyRunning, second.ToString());
        Assert.False(second.ShowsStackTrace, second.ToString());
        Assert.Equal("", second.Output);
        Assert.Equal(FolderInUse.Line(shared), Assert.Single(second.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));

        Assert.True(firstRun.ExitCode == AppCommand.Ok, firstRun.ToString());
        Assert.True(soloRun.ExitCode == AppCommand.Ok, soloRun.ToString());
        Assert.Contains("won 10 of 10", firstRun.Output);
        Assert.Equal(File.ReadAllText(Path.Combine(alone, IntStore.FileName)), File.ReadAllText(Path.Combine(shared, IntStore.FileName)));
        Assert.Contains("\"LevelProgression\": 11", File.ReadAllText(Path.Combine(shared, IntStore.FileName)));
        // Its live log was never moved aside, and the second start wrote none of its own.
        Assert.False(File.Exists(Path.Combine(shared, "ragbrawl.1.log")));
        Assert.Equal(["preferences.json", "ragbrawl.lock", "ragbrawl.log", "store.json"],
            Directory.GetFileSystemEntries(shared).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_refused_second_start_changes_no_file_of_the_folder()
    {
        string data = Folder("data");
        Assert.Equal(AppCommand.Ok, ChildRun.Start(Home, Autoplay(1, 3, data)).ExitCode);
        var before = FolderSnapshot.Take(data);
        // The folder held the way a running game holds it.
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(data, Launcher.LockName, out var held, out _));
        using (held)
        {
            foreach (var args in new[] { Autoplay(2, 4, data), ["--headless", "--frames", "5", "--data-dir", data] })
            {
                var run = ChildRun.Start(Home, args);
                Assert.True(run.ExitCode == AppCommand.AlreadyRunning, run.ToString());
                Assert.Equal(FolderInUse.Line(data), run.Error.Trim());
            }
        }
        Assert.Empty(FolderSnapshot.Take(data).ChangesSince(before));
    }

    [Fact]
    public void A_game_killed_in_the_middle_of_a_level_never_blocks_the_next_start()
    {
        string data = Folder("data");
        using (var killed = GameProcess.Start(Home, Autoplay(50, 5, data)))
        {
            Assert.True(killed.WaitForLine(l => l.StartsWith("level   3", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), "the game never finished level 3");
            killed.Kill();
        }
        Assert.True(File.Exists(Path.Combine(data, Launcher.LockName)), "the killed run left no lock file: the case is not the one meant");

        var next = ChildRun.Start(Home, Autoplay(1, 5, data));
        Assert.True(next.ExitCode == AppCommand.Ok, next.ToString());
        Assert.Matches(@"^level +[3-9] ", next.Output); // it went on from the killed run's saved level
    }

    [DisplayFact]
    public void The_window_of_a_second_start_says_that_the_game_runs_there_and_closes()
    {
        string data = Folder("data");
        string shot = Path.Combine(_root, "second.png");
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(data, Launcher.LockName, out var held, out _));
        ChildRun run;
        using (held) run = ChildRun.Start(Home, ["--frames", "20", "--screenshot", shot, "--data-dir", data]);

        Assert.True(run.ExitCode == AppCommand.AlreadyRunning, run.ToString());
        Assert.Equal(FolderInUse.Line(data), run.Error.Trim());
        var image = RL.LoadImage(shot);
        try
        {
            // The refusal's card: the red title ribbon at the top, the dark ink around the blue card.
            var ribbon = RL.GetImageColor(image, 120, 160);
            var backdrop = RL.GetImageColor(image, 10, 10);
            Assert.True(ribbon.R > 220 && ribbon.G < 120, $"the ribbon is ({ribbon.R}, {ribbon.G}, {ribbon.B})");
            Assert.True(backdrop.R < 50 && backdrop.B < 80, $"the backdrop is ({backdrop.R}, {backdrop.G}, {backdrop.B})");
        }
        finally
        {
            RL.UnloadImage(image);
        }
        Assert.Equal([Launcher.LockName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }
}
