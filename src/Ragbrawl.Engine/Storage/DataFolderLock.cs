using System.Runtime.InteropServices;

namespace Ragbrawl.Engine.Storage;

/// <summary>
/// One run per data folder: an exclusive lock on a file in the folder, held for as long as the run lives. The
/// lock belongs to the open file, not to the file's being there, so the system lets it go the moment its holder
/// ends, however it ends: a run that was killed never blocks the next start, and the file left behind is no lock.
/// The file is never deleted (deleting it while another start is opening it would let two runs hold "the" lock).
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    private readonly FileStream _file;

    private DataFolderLock(string path, FileStream file)
    {
        Path = path;
        _file = file;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>What an attempt to lock a folder came to.</summary>
    public enum Outcome
    {
        /// <summary>This run holds the folder.</summary>
        Taken,

        /// <summary>Another run holds it.</summary>
        Held,

        /// <summary>The folder takes no lock file (read-only, say): nothing can be locked, and nothing can be saved either.</summary>
        Unavailable,
    }

    /// <summary>
    /// Locks <paramref name="folder"/> through the file <paramref name="fileName"/> in it (the folder is made if
    /// missing). <paramref name="taken"/> is the lock when the outcome is <see cref="Outcome.Taken"/>;
    /// <paramref name="why"/> says what went wrong when it is <see cref="Outcome.Unavailable"/>.
    /// </summary>
    public static Outcome TryTake(string folder, string fileName, out DataFolderLock? taken, out string? why)
    {
        taken = null;
        why = null;
        string path = System.IO.Path.Combine(folder, fileName);
        FileStream? file = null;
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive lock on Windows and an exclusive flock elsewhere.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            // The runtime's own flock can be switched off from the environment: ours is taken whatever it says.
            if (!OperatingSystem.IsWindows() && !LockExclusive(file))
            {
                file.Dispose();
                return Outcome.Held;
            }
            taken = new DataFolderLock(path, file);
            return Outcome.Taken;
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            file?.Dispose();
            return Outcome.Held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            file?.Dispose();
            why = e.Message;
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => _file.Dispose();

    // EWOULDBLOCK: 11 on Linux, 35 on macOS and the BSDs.
    private static int WouldBlock => OperatingSystem.IsLinux() ? 11 : 35;

    // ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION on Windows, EWOULDBLOCK elsewhere.
    private static bool IsHeldByAnother(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        return OperatingSystem.IsWindows() ? code is 0x20 or 0x21 : code == WouldBlock;
    }

    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;

    private static bool LockExclusive(FileStream file)
    {
        try
        {
            if (Flock((int)file.SafeFileHandle.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0) return true;
            // Only "someone holds it" says no; a file system without locks (ENOLCK) is left to the runtime's lock.
            return Marshal.GetLastPInvokeError() != WouldBlock;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library under that name: the runtime's lock above is the only one.
            return true;
        }
    }

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
