using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;

namespace Ragbrawl.Engine.Storage;

/// <summary>
/// A persistent key/value store of 32-bit integers, kept in one JSON file in the user's data folder. The
/// context's own store (<c>Get&lt;IntStore&gt;()</c>) is the profile's <see cref="FileName"/>; a host may open
/// more beside it through <see cref="StoreShelf"/>, each with the same guarantees. Values changed during a frame are written at the end of that frame and at quit. Every write goes to
/// a temporary file that is flushed to disk and then renamed over the old one, so an interruption leaves
/// either the old file or the new one. A damaged file is set aside under a new name and the store starts empty;
/// a folder that cannot be written is logged and the game goes on with the values in memory. Only a regular file
/// of at most <see cref="MaxBytes"/> is read (anything else counts as damaged), and the temporary file is made
/// afresh for each write, never opened through a link someone left in its place.
/// </summary>
public sealed class IntStore : IContextBound
{
    /// <summary>The profile's file: the store a context makes for itself.</summary>
    public const string FileName = "store.json";

    /// <summary>Runs the end-of-frame flush after the end-of-frame routines.</summary>
    public const int FlushOrder = 1000;

    /// <summary>A store holds a handful of integers; a bigger file is not one of ours.</summary>
    public const long MaxBytes = 1024 * 1024;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private EngineContext? _context;
    private bool _dirty;
    private bool _changedThisFrame;
    // Why this run must never write the file (it could not be read, or could not be set aside); none: it may.
    private string? _keepFileBecause;
    private readonly bool _mistypedKeysStartAfresh;

    public IntStore() : this(FileName)
    {
    }

    /// <summary>
    /// A store kept in <paramref name="fileName"/>: a plain file name, no folder, ending in ".json". With
    /// <paramref name="mistypedKeysStartAfresh"/>, a key whose value is not an integer (a hand-edited "yes") is
    /// left out with one line naming it and the rest of the file is read; otherwise the file counts as damaged.
    /// </summary>
    public IntStore(string fileName, bool mistypedKeysStartAfresh = false)
    {
        _mistypedKeysStartAfresh = mistypedKeysStartAfresh;
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        if (fileName != Path.GetFileName(fileName) || fileName.IndexOfAny(['/', '\\']) >= 0 || !fileName.EndsWith(".json", StringComparison.Ordinal) || fileName == ".json")
            throw new ArgumentException($"a store's file is a plain name ending in .json, not '{fileName}'", nameof(fileName));
        StoreName = fileName;
    }

    /// <summary>The file's name inside the data folder.</summary>
    public string StoreName { get; }

    public void Bind(EngineContext context)
    {
        _context = context;
        Folder = ResolveFolder(context);
        FilePath = Path.Combine(Folder, StoreName);
        Load();
        context.Loop.Add(FramePhase.EndOfFrame, FlushOrder, FlushIfChanged);
        context.Get<ApplicationEvents>().Quitting += () => Save();
    }

    public string Folder { get; private set; } = "";

    public string FilePath { get; private set; } = "";

    /// <summary>Whether values wait to be written.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Where a damaged file was put aside on load, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Why the last write failed, in a few words; none when the last write went through (or none was needed).</summary>
    public string? SaveFailure { get; private set; }

    /// <summary>Test seam: runs after the temporary file is on disk and before it is renamed over the store.</summary>
    internal Action<string>? BeforeRename { get; set; }

    /// <summary>Test seam: reads the store's file, at most the given number of bytes (an unreadable file throws).</summary>
    internal static Func<string, long, byte[]> ReadFile { get; set; } = SafeFiles.ReadAllBytes;

    /// <summary>Test seam: opens the temporary file for writing (a full disk is a stream whose writes fail).</summary>
    // CreateNew is O_EXCL: it makes a new file or fails, and never follows a link planted at the name.
    internal Func<string, Stream> OpenTemporary { get; set; } = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out int old) && old == value) return;
        _values[key] = value;
        MarkChanged();
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) MarkChanged();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        MarkChanged();
    }

    /// <summary>Writes pending values now. Returns false (and logs why) when the file could not be written.</summary>
    public bool Save()
    {
        _changedThisFrame = false;
        if (!_dirty) return true;
        if (_keepFileBecause is { } because)
        {
            SaveFailure = because;
            Logs.Write(LogLevel.Error, $"store: not writing {FilePath}: {because}, so it is left as it is");
            return false;
        }
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            // A temporary file left by a write that was cut short, or something planted in its place: gone first.
            RemoveStale(temp);
            var bytes = StoreFile.Serialize(_values);
            using (var stream = OpenTemporary(temp))
            {
                stream.Write(bytes);
                // fsync of the file: the rename below must never publish a file whose bytes are not on disk yet.
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            BeforeRename?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
            // fsync of the folder: the rename itself is a change to the folder, lost in a power cut without it.
            FolderSync.Flush(Folder);
            _dirty = false;
            if (SaveFailure is not null) Logs.Write(LogLevel.Info, $"store: {FilePath} is written again");
            SaveFailure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            string failure = $"{Why(e)} ({e.Message})";
            // Said once, not at every change: a full disk stays full, and the run's last line says it again.
            if (failure != SaveFailure)
                Logs.Write(LogLevel.Error, $"store: could not write {FilePath}: {failure}; " +
                                           "the game goes on with the values in memory and writes them at the next change or quit");
            SaveFailure = failure;
            TryDelete(temp);
            return false;
        }
    }

    private static void RemoveStale(string temp)
    {
        var kind = SafeFiles.LinkKindOf(temp);
        if (kind == FileKind.Missing) return;
        if (kind == FileKind.Directory) throw new IOException($"{temp} is a folder, in the way of the store's temporary file");
        // A link is removed, not what it points at.
        File.Delete(temp);
    }

    // ENOSPC and EDQUOT on Linux and macOS, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
    private static readonly int[] s_diskFull = [28, 122, 69, 0x70, 0x27];

    private static string Why(Exception e) => e switch
    {
        UnauthorizedAccessException or System.Security.SecurityException => "the data folder does not allow writing (read-only?)",
        IOException io when s_diskFull.Contains(io.HResult & 0xFFFF) || io.Message.Contains("space", StringComparison.OrdinalIgnoreCase)
            => "the disk is full",
        _ => "the data folder could not be written",
    };

    private LogHub Logs => _context?.Logs ?? throw new InvalidOperationException("the store is not bound to a context");

    private void MarkChanged()
    {
        _dirty = true;
        _changedThisFrame = true;
    }

    private void FlushIfChanged()
    {
        if (_changedThisFrame) Save();
    }

    private void Load()
    {
        _values.Clear();
        byte[] bytes;
        string reason;
        try
        {
            bytes = ReadFile(FilePath, MaxBytes);
            if (StoreFile.TryParse(bytes, _values, _mistypedKeysStartAfresh ? OnMistyped : null, out reason)) return;
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (DirectoryNotFoundException)
        {
            return;
        }
        catch (FileRefusedException e)
        {
            // A pipe, a device, a folder or a giant: not a store the game wrote, so it is set aside like damage.
            reason = "it " + e.Reason;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // Unreadable is not damaged: keep the file untouched and never write over it this run.
            _keepFileBecause = "it could not be read when the game started";
            Logs.Write(LogLevel.Error, $"store: could not read {FilePath} ({e.Message}); starting empty and leaving the file as it is");
            return;
        }

        _values.Clear();
        string aside = "";
        try
        {
            aside = AsideName();
            if (SafeFiles.LinkKindOf(FilePath) == FileKind.Directory) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
            SetAsidePath = aside;
            Logs.Write(LogLevel.Error, $"store: {FilePath} is damaged: {reason}; kept it as {aside} and started an empty store");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            _keepFileBecause = "it is damaged and could not be set aside";
            Logs.Write(LogLevel.Error, $"store: {FilePath} is damaged: {reason}; it could not be set aside ({e.Message}), " +
                                       "so it is left as it is and nothing is saved this run");
        }
    }

    private void OnMistyped(string key, string what) =>
        Logs.Write(LogLevel.Warning, $"store: '{Quote.Clip(key)}' in {FilePath} {what}: that key alone starts afresh, the rest of the file is kept");

    private string AsideName()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string stem = Path.Combine(Folder, $"{Path.GetFileNameWithoutExtension(StoreName)}.damaged-{stamp}");
        string candidate = stem + ".json";
        for (int i = 2; SafeFiles.LinkKindOf(candidate) != FileKind.Missing; i++) candidate = $"{stem}-{i}.json";
        return candidate;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: the next save replaces it.
        }
    }

    /// <summary>The host's folder, else the user's data folder (see <see cref="DataFolder"/>).</summary>
    internal static string ResolveFolder(EngineContext context) => DataFolder.Of(context);
}
