/*
 * Checks how the game's path options are refused or accepted. The table of cases feeds a theory
 * that fills in real paths, runs the built executable through ExeRun and inspects its exit code
 * and both output streams. The other two tests stay in this process: one calls PathChecks
 * directly, the other goes through AppRun. They all build their paths under one temporary folder,
 * which Dispose deletes.
 */
using Ragbrawl.Cli;
using Ragbrawl.Tests.Support;

namespace Ragbrawl.Tests.Startup;

/// <summary>
/// Every path option that cannot work ends the run before the game starts: exit code 2, one line naming the
/// option and why, nothing else on the console, never a stack trace. The real executable, in a process of its own.
/// </summary>
public sealed class PathOptionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so every case starts with an empty folder and
    /// names cannot clash.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("ragbrawl-paths-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Inside this class the name File means this helper, so the framework's class has to be
    /// written out in full.
    /// </summary>
    private string File(string name)
    {
        string path = Path.Combine(_root, name);
        System.IO.File.WriteAllText(path, "not a folder");
        return path;
    }

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    // Paths no process can write, root or not: the kernel's own folders refuse new entries.
    private const string Unwritable = "/sys";

    /// <summary>
    /// The table is static and cannot know an instance's temporary folder, so it holds placeholders
    /// that the test replaces.
    /// </summary>
    public static TheoryData<string, string> Cases() => new()
    {
        { "--data-dir {file}", "is a file, not a folder" },
        { "--data-dir {file}/saves", "cannot be made" },
        { "--data-dir " + Unwritable, "cannot be written" },
        { "--data-dir " + Unwritable + "/ragbrawl", "cannot be made" },
        { "--frames 1 --screenshot {folder}", "is a folder, not a file" },
        { "--frames 1 --screenshot {file}/shot.png", "is a file, not a folder" },
        { "--frames 1 --screenshot " + Unwritable + "/shot.png", "cannot be written" },
        { "--gallery {file}", "is a file, not a folder" },
        { "--gallery " + Unwritable + "/gallery", "cannot be made" },
        { "--headless --frames 1 --content {missing}", "no such folder" },
        { "--headless --frames 1 --content {file}", "is a file, not a folder" },
        { "--frames 1 --replay-strip {file}", "is a file, not a folder" },
        { "--frames 1 --replay-strip " + Unwritable + "/strips", "cannot be made" },
        { "--fight-strip {file}/strip.png", "is a file, not a folder" },
        { "--fight-strip " + Unwritable + "/strip.png", "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_path_that_cannot_work_gives_one_line_and_exit_code_2(string args, string reason)
    {
        string file = File("plain.txt");
        // A folder with a picture's name, so the refusal must come from what it is and not from
        // its ending.
        string folder = Folder("shot.png");
        // Splitting comes before replacing, so a temporary path with a space in it stays one
        // argument: "--data-dir {file}/saves" gives two, the second ending in plain.txt/saves.
        var argv = args.Split(' ').Select(a => a
            .Replace("{file}", file).Replace("{folder}", folder).Replace("{missing}", Path.Combine(_root, "no-such-folder")));
        // Every run gets a data folder of its own: none of them may touch the user's.
        var withData = args.StartsWith("--data-dir", StringComparison.Ordinal) ? argv : argv.Concat(["--data-dir", Folder("data")]);

        var run = ExeRun.Start(withData);

        Assert.True(run.ExitCode == AppCommand.BadOptions, $"exit code {run.ExitCode}: {run.All}");
        Assert.False(run.ShowsStackTrace, run.All);
        // Blank lines are already dropped from ErrorLines, so exactly one line with text must
        // remain.
        string line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("ragbrawl: --", line);
        Assert.Contains(reason, line);
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void The_checks_accept_usable_paths_and_make_missing_folders()
    {
        // Neither "new" nor "data" exists yet, so the check has to make both levels.
        string data = Path.Combine(_root, "new", "data");
        Assert.Null(PathChecks.FolderToWrite("--data-dir", data));
        Assert.True(Directory.Exists(data));
        // Whatever the check does to try the folder, it must leave nothing behind in it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
        Assert.Null(PathChecks.FileToWrite("--screenshot", Path.Combine(_root, "pictures", "shot.png"), ".png"));
        // A file that already exists is accepted as a target.
        Assert.Null(PathChecks.FileToWrite("--screenshot", File("old.png")));
        Assert.Null(PathChecks.FolderToRead("--content", _root));
        Assert.Contains("does not end in .wav", PathChecks.FileToWrite("--audio-out", Path.Combine(_root, "mix.mp3"), ".wav"));
    }

    [Fact]
    public void One_headless_frame_is_one_frame()
    {
        // The match includes the singular word: "ran 1 frames headless" would fail.
        var run = AppRun.Start("--headless", "--frames", "1", "--data-dir", Folder("one"));
        Assert.Equal(AppCommand.Ok, run.ExitCode);
        Assert.Contains("ran 1 frame headless", run.Output);
    }
}
