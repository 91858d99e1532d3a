/*
 * Drives the file, run and console loggers end to end and then checks the text they leave behind.
 * Tests that need a file work in a temporary folder of their own, and nearly all close the sink or
 * run log before reading the file back. Disk trouble is staged through LogFileOptions: FreeSpace
 * reports a made-up amount, Open supplies a stream that runs out of room, and OnStopped collects
 * the reasons given. The hub and console tests touch no file and use in-memory sinks and writers
 * instead.
 */
using System.Text.RegularExpressions;
using Ragbrawl.Engine.Diagnostics;

namespace Ragbrawl.Engine.Tests.Diagnostics;

/// <summary>The run's log file: the runs it keeps, its ring past the cap, its giving way to the saves, and the console's quiet.</summary>
public sealed partial class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder.
    /// The tests that list the whole folder depend on that.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ragbrawl-log-").FullName;

    /// <summary>
    /// The delete is recursive because the logs are still inside. A sink left open would make it
    /// fail on Windows, so tests close theirs first.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    private string Read(string name) => File.ReadAllText(PathOf(name));

    [Fact]
    public void A_new_run_keeps_the_two_runs_before_it_and_drops_older_ones()
    {
        // Each sink is closed before the next run starts. Every start moves the older logs along
        // one place, so after four starts "third" is in game.1.log, "second" in game.2.log and
        // "first" is gone.
        foreach (var run in new[] { "first", "second", "third", "fourth" })
            using (var sink = FileLogSink.StartRun(_folder, "game"))
                sink.Write(LogLevel.Info, run + " run");
        Assert.Contains("[info] fourth run", Read("game.log"));
        Assert.Contains("[info] third run", Read("game.1.log"));
        Assert.Contains("[info] second run", Read("game.2.log"));
        // GetFiles promises no order, hence the sort. Ordinal order puts game.1.log before
        // game.log because '1' sorts before 'l'.
        Assert.Equal(["game.1.log", "game.2.log", "game.log"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(8 * 1024, 2_000)]
    [InlineData(16 * 1024, 20_000)]
    public void Past_its_cap_the_log_keeps_the_runs_start_and_its_latest_lines_and_says_how_many_it_left_out(int cap, int lines)
    {
        using (var sink = FileLogSink.StartRun(_folder, "game", capBytes: cap))
        {
            // Even without a timestamp a line is at least 13 characters, so 2,000 lines come to
            // over 26,000 bytes against a cap of 8,192, and the larger case overshoots further
            // still.
            for (int i = 0; i < lines; i++) sink.Write(LogLevel.Info, $"line {i}");
            Assert.True(sink.IsFull);
        }
        // The lower bound catches a sink that throws away too much: dropping lines must still
        // leave the file at least half full.
        Assert.InRange(new FileInfo(PathOf("game.log")).Length, cap / 2, cap);
        var text = File.ReadAllLines(PathOf("game.log"));
        var marker = Assert.Single(text, l => l.Contains("passed its cap", StringComparison.Ordinal));
        int markerAt = Array.IndexOf(text, marker);
        // The marker does not match the pattern, so it has no entry here. With the marker at index
        // 50, numbers[..50] are the lines before it and numbers[50] is the first line after it.
        var numbers = text.Select(l => LineNumber().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        int head = markerAt; // every line before the marker is one of ours
        // The start, whole and in order; then the latest lines, whole, in order, up to the last one said.
        Assert.Equal(Enumerable.Range(0, head), numbers[..head]);
        int firstKept = numbers[head];
        Assert.Equal(Enumerable.Range(firstKept, lines - firstKept), numbers[head..]);
        Assert.True(firstKept > head, "nothing was left out");
        // The lines left out run from head to firstKept - 1. With head 50 and firstKept 1,900, the
        // marker has to say 1,850.
        Assert.Contains($": {firstKept - head:N0} lines (", marker);
    }

    /// <summary>
    /// Anchored at the end only, so whatever stands before the level does not matter. The captured
    /// group is the number the test wrote.
    /// </summary>
    [GeneratedRegex(@"\[info\] line (\d+)$")]
    private static partial Regex LineNumber();

    [Fact]
    public void A_runaway_line_is_cut_saying_how_much_was_left_out()
    {
        // The message is 3,145,729 characters long, the leading x included, which is where the + 1
        // in the expected count comes from.
        using (var sink = FileLogSink.StartRun(_folder, "game"))
            sink.Write(LogLevel.Error, "x" + new string('y', 3 * 1024 * 1024));
        string line = Assert.Single(File.ReadAllLines(PathOf("game.log")));
        // The 200 characters of slack cover what is added around the cut message: the prefix, the
        // level and the closing note.
        Assert.InRange(line.Length, FileLogSink.MaxLineChars, FileLogSink.MaxLineChars + 200);
        Assert.EndsWith($"({3 * 1024 * 1024 + 1 - FileLogSink.MaxLineChars:N0} more characters left out)", line);
    }

    [Fact]
    public void When_the_disk_runs_low_the_log_stops_says_so_once_and_leaves_the_room_to_the_saves()
    {
        // The FreeSpace lambda captures this variable, not its value, so changing it inside the
        // loop changes what the sink is told at its next check.
        long free = 100L * 1024 * 1024;
        var said = new List<string>();
        var options = new LogFileOptions { FreeSpace = _ => free, ReserveBytes = 1024 * 1024, OnStopped = said.Add };
        using (var sink = FileLogSink.StartRun(_folder, "game", options: options))
        {
            for (int i = 0; i < 1000; i++)
            {
                // 300 kB is below the 1 MB reserve, so the log has to stop although the disk still
                // has some room.
                if (i == 500) free = 300 * 1024; // something else filled the disk
                sink.Write(LogLevel.Info, $"HP: {i} and some words to make the line longer than a few bytes");
            }
            Assert.NotNull(sink.StoppedBecause);
        }
        string why = Assert.Single(said);
        Assert.Contains("300 kB is free", why);
        Assert.Contains("kept for the saves", why);
        var text = File.ReadAllLines(PathOf("game.log"));
        // The reason handed to OnStopped is also the last line of the file, so a reader of the log
        // alone can see why it ends.
        Assert.EndsWith(why, text[^1]);
        Assert.Contains(text, l => l.EndsWith("HP: 499 and some words to make the line longer than a few bytes", StringComparison.Ordinal));
        // At most one check's worth of lines after the disk filled.
        Assert.InRange(text.Length, 501, 501 + FileLogSink.SpaceCheckBytes / 80);
    }

    [Fact]
    public void A_log_started_on_a_nearly_full_disk_takes_not_one_byte_of_it_and_says_so_once()
    {
        var said = new List<string>();
        using (var sink = FileLogSink.StartRun(_folder, "game", options: new LogFileOptions { FreeSpace = _ => 8192, OnStopped = said.Add }))
            for (int i = 0; i < 100; i++) sink.Write(LogLevel.Error, "still here");
        Assert.Contains("stops here: only 8 kB is free", Assert.Single(said));
        // The file exists, since Length would throw otherwise, but it is empty: here the reason
        // reaches only the callback and is not written to the log.
        Assert.Equal(0, new FileInfo(PathOf("game.log")).Length);
    }

    [Fact]
    public void A_write_refused_by_a_full_disk_stops_the_log_with_one_line_and_nothing_is_thrown()
    {
        var said = new List<string>();
        var disk = new FullDiskStream(room: 300);
        var options = new LogFileOptions { Open = _ => disk, OnStopped = said.Add };
        var sink = new FileLogSink(PathOf("game.log"), options: options);
        // An exception escaping from any of these writes would fail the test, so the loop itself
        // checks that nothing is thrown.
        for (int i = 0; i < 200; i++) sink.Write(LogLevel.Info, $"line {i}");
        sink.Dispose(); // the stream's close fails too, as a full disk's does
        Assert.Contains("No space left on device", Assert.Single(said));
        Assert.InRange(disk.Written, 1, 300);
        // One refusal over 200 lines shows that the sink gives up at the first failure and does
        // not try the stream again.
        Assert.Equal(1, disk.Refusals);
    }

    [Fact]
    public void Refused_starts_add_their_reason_to_the_latest_log_and_never_push_it_out()
    {
        // A RunLog holds its lines until the start is decided. Started gives them a new log, while
        // Refused adds them to the latest one.
        using (var good = new RunLog(_folder, "game"))
        {
            good.Write(LogLevel.Info, "held before the start");
            good.Started();
            good.Write(LogLevel.Info, "the real run played");
        }
        foreach (var reason in new[] { "content/GameConfig.json: field 'PlayerSpeed' is missing", "cannot open a window (no display)" })
            using (var refused = new RunLog(_folder, "game"))
            {
                refused.Write(LogLevel.Info, "a refused start's own line");
                refused.Refused(reason);
            }
        // Only game.log exists, so neither refusal moved the good run's log along.
        Assert.Equal(["game.log"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        // Drops the 25 characters in front of the level, which differ from run to run, so that the
        // rest can be compared exactly.
        var lines = File.ReadAllLines(PathOf("game.log")).Select(l => l[25..]).ToArray();
        // Each refusal adds three lines in a fixed order: the warning that separates it from the
        // earlier run, its held lines, then its reason as an error.
        Assert.Equal(
        [
            "[info] held before the start",
            "[info] the real run played",
            "[warning] a start was refused: the lines above are an earlier run's",
            "[info] a refused start's own line",
            "[error] content/GameConfig.json: field 'PlayerSpeed' is missing",
            "[warning] a start was refused: the lines above are an earlier run's",
            "[info] a refused start's own line",
            "[error] cannot open a window (no display)",
        ], lines);

        using (var next = new RunLog(_folder, "game")) next.Started();
        Assert.Contains("the real run played", Read("game.1.log"));
    }

    [Fact]
    public void A_run_that_ends_before_its_start_is_decided_keeps_its_lines_in_a_log_of_its_own()
    {
        File.WriteAllText(PathOf("game.log"), "the last run\n");
        // Disposed with neither Started nor Refused called. The held line must still reach the
        // disk, and the earlier log moves to game.1.log as it does for a normal start.
        using (var crashed = new RunLog(_folder, "game")) crashed.Write(LogLevel.Error, "Exception in start-up");
        Assert.Contains("Exception in start-up", Read("game.log"));
        Assert.Equal("the last run\n", Read("game.1.log"));
    }

    [Fact]
    public void A_sink_that_throws_is_left_out_after_its_first_failure()
    {
        var hub = new LogHub();
        var broken = new ThrowingSink();
        var capture = new CaptureLogSink();
        // The broken sink goes in first, so an exception that got out of it would keep the line
        // from the capturing sink.
        hub.AddSink(broken);
        hub.AddSink(capture);
        var error = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            for (int i = 0; i < 100; i++) hub.Write(LogLevel.Info, $"line {i}");
        }
        finally
        {
            // Console.Error is shared by the whole process, so it is put back even when the loop
            // throws.
            Console.SetError(error);
        }
        Assert.Equal(1, broken.Calls);
        // All 100 lines arrive, including the first, during which the other sink failed.
        Assert.Equal(100, capture.Lines.Count);
        Assert.Equal([capture], hub.Sinks);
    }

    /// <summary>
    /// Warnings and errors go to the error writer in both rows. The minimum decides only whether
    /// the info line is shown, and that goes to the output writer.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Warning, "", "[warning] hmm\n[error] bad\n")]
    [InlineData(LogLevel.Info, "[info] said\n", "[warning] hmm\n[error] bad\n")]
    public void The_console_shows_what_is_wrong_and_everything_only_when_asked(LogLevel minimum, string output, string error)
    {
        // A fixed newline keeps the expected strings the same on every platform.
        var o = new StringWriter { NewLine = "\n" };
        var e = new StringWriter { NewLine = "\n" };
        var console = new ConsoleLogSink(minimum, o, e);
        console.Write(LogLevel.Info, "said");
        console.Write(LogLevel.Warning, "hmm");
        console.Write(LogLevel.Error, "bad");
        Assert.Equal(output, o.ToString());
        Assert.Equal(error, e.ToString());
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogLevel level, string message)
        {
            // Counted before the throw, so the failing call is included.
            Calls++;
            throw new IOException("broken pipe");
        }
    }
}
