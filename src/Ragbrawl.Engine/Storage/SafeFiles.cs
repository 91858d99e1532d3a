using System.Runtime.InteropServices;

namespace Ragbrawl.Engine.Storage;

/// <summary>What a path names on disk.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,
    Pipe,
    Device,
    Socket,
    Other,
}

/// <summary>A file that is there but is not one the game reads: not a regular file, or too big.</summary>
public sealed class FileRefusedException(string path, string reason) : IOException($"{path} {reason}")
{
    public string Path { get; } = path;

    /// <summary>What is wrong, without the path: "is a named pipe (FIFO), not a regular file".</summary>
    public string Reason { get; } = reason;
}

/// <summary>
/// Reading files that someone else may have put there (saves, a designer's content): only regular files, never
/// more than a cap, and, for content, only inside its own folder once every link is followed. A named pipe
/// would block the read for ever and a device such as /dev/zero never ends, so a file's kind is asked before
/// it is opened, and the read stops one byte past the cap whatever the file turned out to be.
/// </summary>
public static partial class SafeFiles
{
    /// <summary>Links followed in one path before it counts as a loop, as the C library counts.</summary>
    public const int MaxLinks = 40;

    /// <summary>What <paramref name="path"/> names, links followed (a link to nothing is missing).</summary>
    public static FileKind KindOf(string path) => Stat(path, followLinks: true).Kind;

    /// <summary>What <paramref name="path"/> itself is: a link is <see cref="FileKind.Link"/>.</summary>
    public static FileKind LinkKindOf(string path) => Stat(path, followLinks: false).Kind;

    /// <summary>"a folder", "a named pipe (FIFO)", …: for messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.Link => "a link",
        FileKind.Pipe => "a named pipe (FIFO)",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a plain file",
    };

    /// <summary>A byte count for people: "512 bytes", "4 MB", "1.2 GB".</summary>
    public static string Size(long bytes) => bytes switch
    {
        < 1024 => $"{bytes} bytes",
        < 1024 * 1024 => $"{bytes / 1024.0:0.#} kB",
        < 1024L * 1024 * 1024 => $"{bytes / (1024.0 * 1024):0.#} MB",
        _ => $"{bytes / (1024.0 * 1024 * 1024):0.#} GB",
    };

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/>. Missing: <see cref="FileNotFoundException"/>;
    /// not regular or too big: <see cref="FileRefusedException"/>; unreadable: the usual IO exceptions.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var (kind, size) = Stat(path, followLinks: true);
        if (kind == FileKind.Missing) throw new FileNotFoundException($"Could not find file '{path}'.", path);
        if (kind != FileKind.Regular) throw new FileRefusedException(path, $"is {Describe(kind)}, not a regular file");
        if (size > maxBytes) throw TooBig(path, size, maxBytes);

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        // The file may have been swapped or grown since it was asked about: never read past the cap.
        var buffer = new byte[(int)Math.Min(maxBytes, Math.Max(size, 0)) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw TooBig(path, total, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        if (total > maxBytes) throw TooBig(path, total, maxBytes);
        Array.Resize(ref buffer, total);
        return buffer;
    }

    private static FileRefusedException TooBig(string path, long size, long maxBytes) =>
        new(path, $"is {(size > maxBytes + 1 ? Size(size) : "more than " + Size(maxBytes))}, more than the {Size(maxBytes)} such a file may hold");

    /// <summary>
    /// The real path of <paramref name="relative"/> under <paramref name="root"/> with every link followed, or
    /// none when it leads outside the root (an absolute name, "..", or a link pointing out).
    /// </summary>
    public static string? RealPathInside(string root, string relative)
    {
        if (relative.Length == 0 || Path.IsPathRooted(relative)) return null;
        string realRoot = RealPath(root);
        string real = RealPath(Path.Join(realRoot, relative));
        return IsInside(realRoot, real) ? real : null;
    }

    /// <summary>Whether <paramref name="path"/> lies strictly inside <paramref name="folder"/> (both real, full paths).</summary>
    public static bool IsInside(string folder, string path)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        string prefix = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return path.Length > prefix.Length && path.StartsWith(prefix, comparison);
    }

    /// <summary>
    /// The full path with every link followed, one name at a time as the system resolves it ("a/../b" after a
    /// link "a" goes up from where the link leads). Names past the first missing one are kept as written.
    /// </summary>
    public static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        PushNames(pending, full[root.Length..]);
        string current = root;
        int links = 0;
        while (pending.Count > 0)
        {
            string name = pending.Pop();
            if (name is "" or ".") continue;
            if (name == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Join(current, name);
            if (LinkKindOf(next) != FileKind.Link)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) throw new IOException($"{path}: too many links (a loop?)");
            string target = new FileInfo(next).LinkTarget ?? throw new IOException($"{next}: a link that says where it leads cannot be read");
            if (Path.IsPathRooted(target))
            {
                string targetRoot = Path.GetPathRoot(target)!;
                current = targetRoot;
                PushNames(pending, target[targetRoot.Length..]);
            }
            else
            {
                PushNames(pending, target);
            }
        }
        return current;
    }

    private static void PushNames(Stack<string> pending, string path)
    {
        var names = path.Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (int i = names.Length - 1; i >= 0; i--) pending.Push(names[i]);
    }

    private static (FileKind Kind, long Size) Stat(string path, bool followLinks)
    {
        if (OperatingSystem.IsWindows()) return StatWindows(path, followLinks);
        int result = followLinks ? NativeStat(path, out var status) : NativeLStat(path, out status);
        if (result == 0) return (KindOfMode(status.Mode), status.Size);
        int errno = Marshal.GetLastPInvokeError();
        return errno switch
        {
            ENOENT or ENOTDIR => (FileKind.Missing, 0),
            EACCES => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
            _ => throw new IOException($"{path}: cannot be looked at (error {errno})"),
        };
    }

    private static (FileKind, long) StatWindows(string path, bool followLinks)
    {
        FileSystemInfo info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path)) return (FileKind.Missing, 0);
        var attributes = info.Attributes;
        if ((attributes & FileAttributes.ReparsePoint) != 0)
        {
            if (!followLinks) return (FileKind.Link, 0);
            if (info.ResolveLinkTarget(returnFinalTarget: true) is not { } target || !target.Exists) return (FileKind.Missing, 0);
            info = target;
            attributes = target.Attributes;
        }
        if ((attributes & FileAttributes.Directory) != 0) return (FileKind.Directory, 0);
        if ((attributes & FileAttributes.Device) != 0) return (FileKind.Device, 0);
        return (FileKind.Regular, info is FileInfo file ? file.Length : 0);
    }

    // The runtime's own portable stat: one layout and one set of mode bits on every Unix it runs on.
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;
    private const int EACCES = 13;

    private static FileKind KindOfMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0xA000 => FileKind.Link,
        0x1000 => FileKind.Pipe,
        0x2000 or 0x6000 => FileKind.Device,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    // Only the leading fields are read; the size leaves room for the rest of the runtime's record.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
        public uint Uid;
        public uint Gid;
        public long Size;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeStat(string path, out FileStatus status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeLStat(string path, out FileStatus status);
}
