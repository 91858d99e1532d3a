/*
 * Plants awkward files where the integer store loads and saves, then starts a TestHost on that
 * folder and checks what the store logs, sets aside and writes. The usual path is to plant a file,
 * start a host, change a value through the static KeyValueStore, run a frame so that it is saved,
 * and dispose the host; a second host on the same folder then shows that the value came from disk.
 * The file must be in place before the store loads. Two tests swap the store's own read or open
 * delegate to make it fail. The second class calls SafeFiles directly, without a host.
 */
using System.Diagnostics;
using System.Text;
using Ragbrawl.Engine.Storage;

namespace Ragbrawl.Engine.Tests.Storage;

/// <summary>
/// The store against files that someone else put in its place: pipes, devices, folders, giants, keys given
/// twice, a planted temporary file. None hangs, none is read into memory whole, nothing outside is written.
/// </summary>
public sealed class StoreFileSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees a file that
    /// another one planted.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ragbrawl-safe-store-").FullName;

    /// <summary>
    /// The recursive delete removes a symbolic link itself and does not follow it, so /dev/zero and
    /// other targets are left alone.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Built from the store's own file name, so a file planted here is the one a host on this
    /// folder will load.
    /// </summary>
    private string StorePath => Path.Combine(_folder, IntStore.FileName);

    public enum Planted { Pipe, Device, Folder, Giant, LinkToDevice }

    /// <summary>
    /// The kind or the size has to be found out before the content is read: opening a pipe that has
    /// no writer blocks, and /dev/zero never comes to an end. After the refusal the game must still
    /// be able to save.
    /// </summary>
    [Theory]
    [InlineData(Planted.Pipe, "is a named pipe (FIFO), not a regular file")]
    [InlineData(Planted.Device, "is a device, not a regular file")]
    [InlineData(Planted.LinkToDevice, "is a device, not a regular file")]
    [InlineData(Planted.Folder, "is a folder, not a regular file")]
    [InlineData(Planted.Giant, "more than the 1 MB such a file may hold")]
    public void AStoreThatIsNoRegularFileOrTooBigIsSetAsideAndTheGameGoesOn(Planted planted, string said)
    {
        // The "or" patterns all belong to the one "is", so this skips pipes, devices and device
        // links on Windows only; the folder and the giant run there too.
        if (OperatingSystem.IsWindows() && planted is Planted.Pipe or Planted.Device or Planted.LinkToDevice) return;
        switch (planted)
        {
            case Planted.Pipe:
                Assert.True(Run("mkfifo", StorePath), "mkfifo");
                break;
            case Planted.Device:
                // Making a device node commonly needs root. When mknod is missing or refused, Run
                // gives false and a link to the device is planted instead, which must be reported
                // in the same words.
                Assert.True(Run("mknod", StorePath, "c", "1", "5") || TrySymlink("/dev/zero"), "a device node");
                break;
            case Planted.LinkToDevice:
                File.CreateSymbolicLink(StorePath, "/dev/zero");
                break;
            case Planted.Folder:
                Directory.CreateDirectory(StorePath);
                break;
            case Planted.Giant:
                // The 2L makes the product a long: 2 × 1024 × 1024 × 1024 is 2,147,483,648, one
                // more than an int can hold.
                using (var giant = File.Create(StorePath)) giant.SetLength(2L * 1024 * 1024 * 1024); // sparse: no disk used
                break;
        }
        using (var t = new TestHost(dataDirectory: _folder))
        {
            var store = t.Context.Get<IntStore>();
            Assert.NotNull(store.SetAsidePath);
            // One and the same log line has to give the damage, its reason and the place the file
            // was moved to, so that a player can find it again.
            Assert.Contains(t.Log.Errors, m => m.Contains("is damaged") && m.Contains(said) && m.Contains(store.SetAsidePath!));
            KeyValueStore.SetInt("WalletGems", 5);
            // Running a frame is what writes the changed value. It can succeed only because the
            // planted thing has left the store's path.
            t.Host.RunFrame();
            Assert.Null(store.SaveFailure);
        }
        // A new host has nothing in memory from the first, so a 5 here was read from the file.
        using (new TestHost(dataDirectory: _folder))
            Assert.Equal(5, KeyValueStore.GetInt("WalletGems"));
        // Looks at the path itself: a link still standing there would not count as a regular file.
        Assert.Equal(FileKind.Regular, SafeFiles.LinkKindOf(StorePath));
    }

    /// <summary>
    /// Gives true so that it can follow mknod in an "or" expression; a failure to make the link
    /// leaves as an exception, not as false.
    /// </summary>
    private bool TrySymlink(string target)
    {
        File.CreateSymbolicLink(StorePath, target);
        return true;
    }

    /// <summary>
    /// The first two cases hold half of a surrogate pair as an escape, and the third a lone 0xE9
    /// byte, which UTF-8 does not allow before a quote. As such a key cannot be printed, the
    /// message names the key before it. The last two stay under the 1 MB cap, so it is the parser
    /// that refuses them, and their long parts are cut to 120 characters: the number shows its 1
    /// and 119 zeros.
    /// </summary>
    public static TheoryData<byte[], string> MalformedText() => new()
    {
        { Encoding.UTF8.GetBytes("{\"\\ud800\": 1}"), "the first key is not valid text" },
        { Encoding.UTF8.GetBytes("{\"LevelProgression\": 4, \"Wallet\\udc00Gems\": 1}"), "the key after 'LevelProgression' is not valid text" },
        { [.. Encoding.UTF8.GetBytes("{\"LevelProgression\": 4, \"Caf"), 0xE9, .. Encoding.UTF8.GetBytes("\": 1}")], "the key after 'LevelProgression' is not valid text" },
        { Encoding.UTF8.GetBytes($"{{\"{new string('k', 500_000)}\": \"x\"}}"), $"the value of '{new string('k', 120)}…' is text, not an integer" },
        { Encoding.UTF8.GetBytes($"{{\"WalletGems\": 1{new string('0', 500_000)}}}"), $"the value of 'WalletGems' (1{new string('0', 119)}…) is not a 32-bit integer" },
    };

    [Theory]
    [MemberData(nameof(MalformedText))]
    public void AStoreWhoseTextIsNotTextIsSetAsideNamingTheKeyInOneShortLine(byte[] bytes, string said)
    {
        File.WriteAllBytes(StorePath, bytes);
        using var t = new TestHost(dataDirectory: _folder);
        var store = t.Context.Get<IntStore>();
        Assert.NotNull(store.SetAsidePath);
        // Single also fails on a second error, so the damage is reported once and not again for
        // later keys.
        string error = Assert.Single(t.Log.Errors);
        Assert.Contains(said, error);
        // The long cases carry half a million characters; a message that quoted them whole would
        // fail here.
        Assert.True(error.Length < 1000, $"a line of {error.Length:N0} characters");
        // Compared as bytes, because decoding and writing the text again would change the invalid
        // 0xE9.
        Assert.Equal(bytes, File.ReadAllBytes(store.SetAsidePath!));
    }

    [Fact]
    public void AByteOrderMarkIsAcceptedAndAKeyGivenTwiceIsDamage()
    {
        // EF BB BF is the UTF-8 byte order mark, which some editors put in front of the text.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"LevelProgression\": 7}")]);
        using (var t = new TestHost(dataDirectory: _folder))
        {
            Assert.Equal(7, KeyValueStore.GetInt("LevelProgression"));
            Assert.Null(t.Context.Get<IntStore>().SetAsidePath);
            Assert.Empty(t.Log.Errors);
        }

        // The first host is disposed by now, so this replaces the good file with nothing running
        // that could save over it.
        File.WriteAllText(StorePath, "{\"WalletGems\": 1, \"WalletGems\": 900}");
        using (var t = new TestHost(dataDirectory: _folder))
        {
            // Neither 1 nor 900 is picked: a key given twice makes the whole file damaged, and the
            // store starts without it.
            Assert.False(KeyValueStore.HasKey("WalletGems"));
            var aside = t.Context.Get<IntStore>().SetAsidePath;
            Assert.NotNull(aside);
            Assert.Contains(t.Log.Errors, m => m.Contains("the key 'WalletGems' is given twice"));
            Assert.Equal("{\"WalletGems\": 1, \"WalletGems\": 900}", File.ReadAllText(aside!));
        }
    }

    /// <summary>
    /// Opening the planted link for writing would follow it and empty the victim. The store has to
    /// remove the link and create a file of its own.
    /// </summary>
    [Fact]
    public void ATemporaryFilePlantedAsALinkIsRemovedNotWrittenThrough()
    {
        string victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "precious");
        // The store writes to its path plus ".tmp" first, so the link sits exactly where the next
        // save begins.
        File.CreateSymbolicLink(StorePath + ".tmp", victim);
        using (var t = new TestHost(dataDirectory: _folder))
        {
            KeyValueStore.SetInt("WalletGems", 3);
            t.Host.RunFrame();
            Assert.Empty(t.Log.Errors);
        }
        Assert.Equal("precious", File.ReadAllText(victim));
        // Missing shows that the link itself is gone, not just that its target is untouched.
        Assert.Equal(FileKind.Missing, SafeFiles.LinkKindOf(StorePath + ".tmp"));
        Assert.Equal(FileKind.Regular, SafeFiles.LinkKindOf(StorePath));
        using (new TestHost(dataDirectory: _folder))
            Assert.Equal(3, KeyValueStore.GetInt("WalletGems"));
    }

    [Fact]
    public void AStaleTemporaryFileFromACutShortWriteIsReplaced()
    {
        // Half a save, as a process that died while writing would leave it. There is no finished
        // store beside it, so a value of 99 could come only from this file.
        File.WriteAllText(StorePath + ".tmp", "{\"WalletGems\": 99, \"Half");
        using (var t = new TestHost(dataDirectory: _folder))
        {
            KeyValueStore.SetInt("WalletGems", 4);
            t.Host.RunFrame();
        }
        // A save leaves no temporary file behind, and the old one did not stop the new one from
        // being created.
        Assert.False(File.Exists(StorePath + ".tmp"));
        using (new TestHost(dataDirectory: _folder))
            Assert.Equal(4, KeyValueStore.GetInt("WalletGems"));
    }

    /// <summary>
    /// Unreadable differs from damaged: the content may be perfectly good, so the file is neither
    /// moved nor replaced, and changes stay in memory.
    /// </summary>
    [Fact]
    public void AnUnreadableStoreIsNamedUnreadableAndNeverOverwritten()
    {
        File.WriteAllText(StorePath, "{\"LevelProgression\": 12}");
        // ReadFile is static and shared by the stores of the process, so the finally block must
        // put it back even when an assertion fails.
        var read = IntStore.ReadFile;
        IntStore.ReadFile = (path, _) => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        try
        {
            // Declared inside the try, so the host is disposed before the real reader is restored.
            using var t = new TestHost(dataDirectory: _folder);
            var store = t.Context.Get<IntStore>();
            Assert.Null(store.SetAsidePath);
            Assert.Contains(t.Log.Errors, m => m.Contains("could not read") && !m.Contains("damaged"));
            KeyValueStore.SetInt("LevelProgression", 13);
            t.Host.RunFrame();
            Assert.Equal("it could not be read when the game started", store.SaveFailure);
            Assert.Contains(t.Log.Errors, m => m.Contains("not writing") && m.Contains("could not be read") && !m.Contains("damaged"));
            // The change stays marked as unsaved, since it never reached the disk.
            Assert.True(store.IsDirty);
        }
        finally
        {
            IntStore.ReadFile = read;
        }
        Assert.Equal("{\"LevelProgression\": 12}", File.ReadAllText(StorePath));
        Assert.Empty(Directory.GetFiles(_folder, "store.damaged-*"));
    }

    [Fact]
    public void AFailedWriteIsKeptAsTheReasonUntilAWriteGoesThrough()
    {
        using var t = new TestHost(dataDirectory: _folder);
        var store = t.Context.Get<IntStore>();
        // OpenTemporary belongs to this one store, so unlike the static reader it needs no
        // restoring.
        store.OpenTemporary = path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        KeyValueStore.SetInt("WalletGems", 1);
        t.Host.RunFrame();
        Assert.StartsWith("the data folder does not allow writing (read-only?) (Access to the path", store.SaveFailure);
        // CreateNew fails if the file exists, so this write also shows that the refused one left
        // no temporary file in the way.
        store.OpenTemporary = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        KeyValueStore.SetInt("WalletGems", 2);
        t.Host.RunFrame();
        Assert.Null(store.SaveFailure);
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// True only when the tool ran and ended with exit code 0. A tool that is not installed makes
    /// Process.Start throw Win32Exception, which counts as false.
    /// </summary>
    private static bool Run(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true });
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

/// <summary>Reading files safely: kinds, the cap, and paths that must stay inside a folder.</summary>
public sealed class SafeFilesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ragbrawl-safe-files-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void AReadStopsAtTheCapWhateverTheFileSaysItHolds()
    {
        // There is no /dev/zero to link to on Windows.
        if (OperatingSystem.IsWindows()) return;
        string link = Path.Combine(_root, "zero.json");
        File.CreateSymbolicLink(link, "/dev/zero");
        // The link is followed to judge the kind, so the refusal speaks of the device and not of a
        // link.
        var e = Assert.Throws<FileRefusedException>(() => SafeFiles.ReadAllBytes(link, 1024));
        Assert.Equal("is a device, not a regular file", e.Reason);

        string small = Path.Combine(_root, "small.json");
        // One byte over the cap of 1024 is refused, while a cap of 1025 takes the same file whole:
        // the cap is inclusive.
        File.WriteAllBytes(small, new byte[1025]);
        Assert.Contains("more than the 1 kB", Assert.Throws<FileRefusedException>(() => SafeFiles.ReadAllBytes(small, 1024)).Reason);
        Assert.Equal(1025, SafeFiles.ReadAllBytes(small, 1025).Length);
        // A missing file keeps its usual exception, so callers can tell "not there" from
        // "refused".
        Assert.Throws<FileNotFoundException>(() => SafeFiles.ReadAllBytes(Path.Combine(_root, "none.json"), 10));
    }

    /// <summary>
    /// A path counts as inside by where it ends after its links are followed, not by how it is
    /// spelled. Anything that ends outside gives null.
    /// </summary>
    [Fact]
    public void OnlyPathsThatStayInsideTheFolderAreFoundThere()
    {
        string content = Directory.CreateDirectory(Path.Combine(_root, "content")).FullName;
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        File.WriteAllText(Path.Combine(content, "levels", "A.json"), "{}");
        File.WriteAllText(Path.Combine(_root, "outside.json"), "{}");
        // A relative link target starts from the link's own folder, so this one leads to
        // levels/A.json and stays inside.
        File.CreateSymbolicLink(Path.Combine(content, "levels", "Inside.json"), "A.json");
        File.CreateSymbolicLink(Path.Combine(content, "levels", "Out.json"), Path.Combine(_root, "outside.json"));
        // From content/levels, two steps up is the root folder, which lies outside content.
        File.CreateSymbolicLink(Path.Combine(content, "levels", "Sneaky.json"), "../../outside.json");
        Directory.CreateSymbolicLink(Path.Combine(content, "elsewhere"), _root);
        File.CreateSymbolicLink(Path.Combine(content, "loop.json"), "loop.json");

        // The expected path goes through RealPath as well, because the temporary folder may itself
        // be reached through a link.
        Assert.Equal(Path.Combine(SafeFiles.RealPath(content), "levels", "A.json"), SafeFiles.RealPathInside(content, "levels/A.json"));
        Assert.Equal(Path.Combine(SafeFiles.RealPath(content), "levels", "A.json"), SafeFiles.RealPathInside(content, "levels/Inside.json"));
        Assert.Null(SafeFiles.RealPathInside(content, "levels/Out.json"));
        Assert.Null(SafeFiles.RealPathInside(content, "levels/Sneaky.json"));
        Assert.Null(SafeFiles.RealPathInside(content, "elsewhere/outside.json"));
        Assert.Null(SafeFiles.RealPathInside(content, "../outside.json"));
        Assert.Null(SafeFiles.RealPathInside(content, Path.Combine(_root, "outside.json")));
        // A link to itself has no real path at all, so it is an error and not the null that means
        // "outside".
        Assert.Throws<IOException>(() => SafeFiles.RealPathInside(content, "loop.json"));
    }
}
