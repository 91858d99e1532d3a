/*
 * Exercises the integer store against real files: saving at the end of a frame and at quit,
 * damaged input, failed writes, several stores side by side and the choice of folder. The usual
 * pattern is to run one host on a folder, dispose it, and start another on the same folder to see
 * what reached the disk. KeyValueStore is the static way in to the running host's IntStore, so
 * hosts are used one after the other. Failures are injected through the store's BeforeRename and
 * OpenTemporary hooks or through the file system itself, with ReadOnlyFolder and Undo putting the
 * folder back afterwards.
 */
using System.Text;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Storage;
using Ragbrawl.Engine.Tests.Support;

namespace Ragbrawl.Engine.Tests.Storage;

public sealed class IntStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets a folder of its own.
    /// Nothing creates it here: a test that needs files before its host starts must make it first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ragbrawl-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist, as a test can end without writing or can put a plain file at
        // this path and delete that itself.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string StorePath => Path.Combine(_folder, IntStore.FileName);

    [Fact]
    public void Values_survive_a_new_host_on_the_same_folder()
    {
        using (var first = new TestHost(dataDirectory: _folder))
        {
            KeyValueStore.SetInt("WalletGems", 42);
            // The lowest int is a legal value and must come back as itself, not as the default of
            // 7 given when it is read.
            KeyValueStore.SetInt("LevelProgression", int.MinValue);
            KeyValueStore.SetInt("Gone", 1);
            KeyValueStore.DeleteKey("Gone");
            first.Host.RunFrame(); // written at the end of the frame that changed them
        }
        using (var second = new TestHost(dataDirectory: _folder))
        {
            Assert.Equal(42, KeyValueStore.GetInt("WalletGems"));
            Assert.Equal(int.MinValue, KeyValueStore.GetInt("LevelProgression", 7));
            Assert.False(KeyValueStore.HasKey("Gone"));
            // A missing key yields the caller's default and is not an error, as the empty log
            // below confirms.
            Assert.Equal(-5, KeyValueStore.GetInt("Missing", -5));
            Assert.Empty(second.Log.Errors);
        }
    }

    [Fact]
    public void Values_set_outside_a_frame_are_written_at_quit()
    {
        using (var first = new TestHost(dataDirectory: _folder))
        {
            KeyValueStore.SetInt("WalletCoins", 9);
            // Setting a value changes memory only. No frame has ended yet, so there is no file
            // until Quit writes it.
            Assert.False(File.Exists(StorePath));
            first.Host.Quit();
        }
        using var second = new TestHost(dataDirectory: _folder);
        Assert.Equal(9, KeyValueStore.GetInt("WalletCoins"));
    }

    /// <summary>
    /// The label names the damage and is shown when a case fails. The two range cases lie one past
    /// each end of an int: 2147483647 and -2147483648 are the last values that fit. An existing
    /// file with no content counts as damaged too, unlike a file that is simply missing.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\"WalletGems\": 4") },
        { "not JSON", Encoding.UTF8.GetBytes("WalletGems=4") },
        { "a list", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "text value", Encoding.UTF8.GetBytes("{\"WalletGems\": \"4\"}") },
        { "fraction", Encoding.UTF8.GetBytes("{\"WalletGems\": 4.5}") },
        { "nested object", Encoding.UTF8.GetBytes("{\"WalletGems\": {\"a\": 1}}") },
        { "above 32 bits", Encoding.UTF8.GetBytes("{\"WalletGems\": 2147483648}") },
        { "below 32 bits", Encoding.UTF8.GetBytes("{\"WalletGems\": -2147483649}") },
        { "empty", [] },
        { "binary garbage", [0x00, 0xFF, 0xFE, 0x7B, 0x22, 0xC3, 0x28, 0x9F, 0x00, 0x01] },
        { "bad UTF-8 in a key", [0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty(string kind, byte[] content)
    {
        // The bytes must be in place before the host starts, so the folder is made by hand.
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(StorePath, content);
        using (var t = new TestHost(dataDirectory: _folder))
        {
            Assert.False(KeyValueStore.HasKey("WalletGems"), kind);
            var store = t.Context.Get<IntStore>();
            Assert.NotNull(store.SetAsidePath);
            // The set-aside copy must match byte for byte, so that nothing the player had is lost
            // to a rewrite.
            Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
            Assert.Contains(t.Log.Errors, m => m.Contains("damaged") && m.Contains(store.SetAsidePath!));

            // The damaged file has been moved out of the way, so a new save can take the normal
            // path.
            KeyValueStore.SetInt("WalletGems", 3);
            t.Host.RunFrame();
        }
        // A second start must read the new file cleanly. Had it been judged damaged as well, the
        // folder would hold two set-aside files instead of one.
        using (new TestHost(dataDirectory: _folder))
            Assert.Equal(3, KeyValueStore.GetInt("WalletGems"));
        // The player's old file is still there under its new name.
        Assert.Single(Directory.GetFiles(_folder, "store.damaged-*.json"));
    }

    /// <summary>
    /// A save goes to a temporary file that is then renamed over the real one. Throwing from
    /// BeforeRename stops it between the two steps, the moment at which a direct overwrite would
    /// already have spoiled the old data.
    /// </summary>
    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_intact()
    {
        using (var t = new TestHost(dataDirectory: _folder))
        {
            KeyValueStore.SetInt("LevelProgression", 4);
            t.Host.RunFrame();
        }
        var before = File.ReadAllBytes(StorePath);
        using (var t = new TestHost(dataDirectory: _folder))
        {
            t.Context.Get<IntStore>().BeforeRename = _ => throw new IOException("power cut");
            KeyValueStore.SetInt("LevelProgression", 5);
            t.Host.RunFrame();
            Assert.Contains(t.Log.Errors, m => m.Contains("could not write") && m.Contains("power cut"));
            // A failed save leaves the store dirty, which records that memory holds changes the
            // disk does not.
            Assert.True(t.Context.Get<IntStore>().IsDirty);
        }
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        using (new TestHost(dataDirectory: _folder))
            Assert.Equal(4, KeyValueStore.GetInt("LevelProgression"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        // A file where the folder should be: the folder can never be made, on any platform and as any user.
        File.WriteAllText(_folder, "not a folder");
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the file that stands in its way.
            using var t = new TestHost(dataDirectory: Path.Combine(_folder, "data"));
            KeyValueStore.SetInt("WalletGems", 1);
            t.Host.RunFrames(2);
            // The value lives on in memory although no save succeeded.
            Assert.Equal(1, KeyValueStore.GetInt("WalletGems"));
            Assert.Single(t.Log.Errors, m => m.Contains("could not write"));
            KeyValueStore.SetInt("WalletGems", 2);
            t.Host.RunFrames(2);
            t.Host.Quit();
            // Every save failed the same way: said once, not at each change (the run's last line says it again).
            Assert.Single(t.Log.Errors, m => m.Contains("could not write"));
            Assert.True(t.Context.Get<IntStore>().IsDirty);
            Assert.Contains("could not be written", t.Context.Get<IntStore>().SaveFailure);
        }
        finally
        {
            // Dispose looks only for a directory at this path, so the plain file has to be removed
            // here.
            File.Delete(_folder);
        }
    }

    /// <summary>
    /// The ways a save can be refused. Inflict turns each into a real condition or an injected one;
    /// ReadOnlyFolder is handled by its default branch.
    /// </summary>
    public enum Fault { ReadOnlyFolder, FullDisk, FullDeviceLinux }

    [Theory]
    [InlineData(Fault.ReadOnlyFolder, "does not allow writing")]
    [InlineData(Fault.FullDisk, "the disk is full")]
    [InlineData(Fault.FullDeviceLinux, "the disk is full")]
    public void A_folder_that_refuses_the_save_keeps_the_old_file_and_the_game_goes_on(Fault fault, string message)
    {
        using (var t = new TestHost(dataDirectory: _folder))
        {
            // A good save comes first, so that there is an old file to protect and a folder whose
            // permissions can be changed.
            KeyValueStore.SetInt("WalletGems", 10);
            t.Host.RunFrame();
        }
        var before = File.ReadAllBytes(StorePath);
        using (var t = new TestHost(dataDirectory: _folder))
        {
            var store = t.Context.Get<IntStore>();
            // Undone before the host is disposed, because it was declared later. In the read-only
            // case the folder is therefore writable again by then, and reading 10 below also shows
            // that disposing the host does not write the pending 11.
            using var undo = Inflict(fault, store);
            if (undo is null) return; // this platform has no such device
            KeyValueStore.SetInt("WalletGems", 11);
            t.Host.RunFrames(3);

            Assert.Equal(11, KeyValueStore.GetInt("WalletGems"));
            Assert.True(store.IsDirty);
            // Three frames pass with the store still dirty, yet only one error may appear.
            var error = Assert.Single(t.Log.Errors);
            Assert.Contains(StorePath, error);
            Assert.Contains(message, error);
            Assert.Contains("the game goes on", error);
            Assert.Equal(before, File.ReadAllBytes(StorePath));
            Assert.False(File.Exists(StorePath + ".tmp"), "a half-written temporary file is left behind");
        }
        using (var t = new TestHost(dataDirectory: _folder))
        {
            Assert.Equal(10, KeyValueStore.GetInt("WalletGems"));
            Assert.Empty(t.Log.Errors);
        }
    }

    /// <summary>
    /// Two writers fail at once here, and reporting one failure leads into the other: the store
    /// logs its error to a file log that is itself out of room. The capture sink sits beside the
    /// file log to show that messages still get through.
    /// </summary>
    [Fact]
    public void A_disk_that_fills_under_both_the_log_and_the_store_costs_neither_the_saved_values_nor_the_run()
    {
        using (var t = new TestHost(dataDirectory: _folder))
        {
            KeyValueStore.SetInt("LevelProgression", 7);
            t.Host.RunFrame();
        }
        var saved = File.ReadAllBytes(StorePath);
        var capture = new CaptureLogSink();
        var stopped = new List<string>();
        // The log gets 200 bytes, enough for a little output before it is refused; the store's
        // temporary file gets only 8, so none of its saves can finish.
        var logDisk = new FullDiskStream(room: 200);
        var log = new FileLogSink(Path.Combine(_folder, "game.log"),
            options: new LogFileOptions { Open = _ => logDisk, OnStopped = stopped.Add });
        // Built directly from HostOptions so that the test can supply its own pair of sinks.
        using (var host = new HeadlessHost(new HostOptions { DataDirectory = _folder, LogSinks = [log, capture] }))
        {
            host.Context.Get<IntStore>().OpenTemporary = path => new FullDiskStream(new FileStream(path, FileMode.Create), room: 8);
            // Twelve changes, 8 to 19, each followed by a frame that tries to save and by a log
            // line. The single error and single refusal checked below are set against that many
            // chances to repeat.
            for (int level = 8; level < 20; level++)
            {
                KeyValueStore.SetInt("LevelProgression", level);
                Log.Info($"level {level} and a line long enough to fill what little the disk has left");
                host.RunFrame();
            }
            host.Quit();
            Assert.Equal(19, KeyValueStore.GetInt("LevelProgression"));
            Assert.Contains("the disk is full", host.Context.Get<IntStore>().SaveFailure);
        }
        log.Dispose(); // the log's file fails to close as well: nothing is thrown
        // The file log had stopped, but the store's failure still reached the other sink, and only
        // once.
        Assert.Single(capture.Errors, m => m.Contains("could not write") && m.Contains("the disk is full"));
        Assert.Contains("No space left on device", Assert.Single(stopped));
        // After the first refusal the sink gives up on the stream instead of trying it again for
        // later lines.
        Assert.Equal(1, logDisk.Refusals);
        Assert.Equal(saved, File.ReadAllBytes(StorePath));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    /// <summary>Makes the save fail as the fault would; disposing puts the folder back. None when the platform cannot.</summary>
    private IDisposable? Inflict(Fault fault, IntStore store)
    {
        switch (fault)
        {
            case Fault.FullDisk:
                // Takes the first few bytes, then refuses like a disk with no space left.
                store.OpenTemporary = path => new FullDiskStream(new FileStream(path, FileMode.Create), room: 8);
                // Not null, since null tells the caller to skip the case. There is nothing to put
                // back: the hook belongs to a store that goes away with its host.
                return new Undo(() => { });
            case Fault.FullDeviceLinux:
                // Without this device the case cannot be staged, and the test returns early
                // without checking the failure.
                if (!File.Exists("/dev/full")) return null;
                // The kernel's always-full device as the temporary file: writes fail with a real ENOSPC. (The store
                // never follows a link planted under the temporary file's name, so the device is handed over here.)
                store.OpenTemporary = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
                return new Undo(() => { });
            default:
                // Make returns null only after putting the folder back as it was, so the fallback
                // starts from a writable folder and relies on the hook alone.
                return ReadOnlyFolder.Make(_folder) ?? FallBackToRefusal(store);
        }
    }

    // Where the folder cannot be made read-only for this user (an administrator without the immutable flag),
    // the save meets the same refusal the system would give.
    private static IDisposable FallBackToRefusal(IntStore store)
    {
        // Thrown when the temporary file is opened, so the save fails before a single byte is
        // written.
        store.OpenTemporary = path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        return new Undo(() => { });
    }

    [Fact]
    public void A_second_store_beside_the_first_keeps_its_own_file_and_its_own_damage()
    {
        Directory.CreateDirectory(_folder);
        // Cut off in the middle of a value, so this store starts damaged while the main one has no
        // file at all.
        File.WriteAllText(Path.Combine(_folder, "extra.json"), "{\"A\": ");
        using (var t = new TestHost(dataDirectory: _folder))
        {
            var shelf = t.Context.Get<StoreShelf>();
            var extra = shelf.Open("extra.json");
            // Opening a name twice must give the same store; two instances over one file would
            // each save their own view and overwrite the other's.
            Assert.Same(extra, shelf.Open("extra.json"));
            Assert.Same(t.Context.Get<IntStore>(), shelf.Open(IntStore.FileName));
            Assert.NotNull(extra.SetAsidePath);
            Assert.Null(t.Context.Get<IntStore>().SetAsidePath);

            extra.SetInt("A", 1);
            KeyValueStore.SetInt("B", 2);
            // One frame saves both stores, each to its own file.
            t.Host.RunFrame();
        }
        using (var t = new TestHost(dataDirectory: _folder))
        {
            var extra = t.Context.Get<StoreShelf>().Open("extra.json");
            // Checking the other store's key as well shows that neither value leaked across.
            Assert.Equal((1, false), (extra.GetInt("A"), extra.HasKey("B")));
            Assert.Equal((2, false), (KeyValueStore.GetInt("B"), KeyValueStore.HasKey("A")));
        }
        Assert.Single(Directory.GetFiles(_folder, "extra.damaged-*.json"));
    }

    /// <summary>
    /// The name is joined to the data folder, so parent steps, absolute paths and subfolders are
    /// refused, as are a name without an extension, a bare extension and a blank. Assert.Throws
    /// accepts only ArgumentException itself, not a type derived from it.
    /// </summary>
    [Theory]
    [InlineData("../escape.json")]
    [InlineData("/tmp/abs.json")]
    [InlineData("sub/dir.json")]
    [InlineData("no-extension")]
    [InlineData(".json")]
    [InlineData(" ")]
    public void A_store_name_is_a_plain_file_name(string name) =>
        Assert.Throws<ArgumentException>(() => new IntStore(name));

    [Fact]
    public void The_folder_follows_the_override_then_XDG_DATA_HOME()
    {
        using var t = new TestHost();
        var context = t.Context;
        context.ApplicationName = "SomeGame";
        // A test host keeps its files in a folder of its own; without one the user's folder is asked for.
        context.DataDirectory = null;
        // Environment variables belong to the whole process, so the old value is kept and restored
        // in the finally block even if an assertion fails.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            Assert.Equal(Path.Combine("/tmp/xdg-test", "SomeGame"), IntStore.ResolveFolder(context));
            context.DataDirectory = _folder;
            // The override is used exactly as given, without the application name added, and wins
            // although XDG_DATA_HOME is still set.
            Assert.Equal(_folder, IntStore.ResolveFolder(context));
            context.DataDirectory = null;
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            // With neither set, the base folder depends on the user and platform, so only the last
            // part is checked.
            Assert.EndsWith("SomeGame", IntStore.ResolveFolder(context));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}

/// <summary>
/// Runs the given action on Dispose, with no guard against a second call: disposing twice would run
/// it twice.
/// </summary>
internal sealed class Undo(Action undo) : IDisposable
{
    public void Dispose() => undo();
}

/// <summary>A folder nobody may write into: read-only permissions, and the immutable flag for an administrator.</summary>
internal static class ReadOnlyFolder
{
    /// <summary>
    /// Tries permissions first and the immutable flag second, and tests each by really writing,
    /// because an administrator can write regardless of permission bits. Returns an object that
    /// restores the folder, or null, with the folder put back, when neither method holds. The
    /// folder must already exist, as its current mode is read first.
    /// </summary>
    public static IDisposable? Make(string folder)
    {
        if (OperatingSystem.IsWindows()) return null;
        var mode = File.GetUnixFileMode(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
                                     UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var undo = new Undo(() =>
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, mode);
        });
        if (!CanWrite(folder)) return undo;
        if (OperatingSystem.IsLinux() && Run("chattr", "+i", folder) && !CanWrite(folder))
            return new Undo(() =>
            {
                // The flag must go first: while a folder is immutable, its permissions cannot be
                // changed back.
                Run("chattr", "-i", folder);
                undo.Dispose();
            });
        // Clears the flag in case it was set without having the wanted effect; where chattr does
        // not exist, Run simply returns false.
        Run("chattr", "-i", folder);
        undo.Dispose();
        return null;
    }

    /// <summary>
    /// Creates and deletes a small probe file. A refusal by the system means no; any other kind of
    /// exception is passed on to the caller.
    /// </summary>
    private static bool CanWrite(string folder)
    {
        string probe = Path.Combine(folder, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// True only if the tool started and exited with code 0. A tool that is not installed makes
    /// Process.Start throw Win32Exception, which counts as a plain failure so that callers can fall
    /// back.
    /// </summary>
    private static bool Run(string tool, params string[] args)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(tool, args)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            });
            if (p is null) return false;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

