namespace Ragbrawl.Engine.Storage;

/// <summary>How much room a disk has left, as far as the system will say.</summary>
public static class DiskSpace
{
    /// <summary>The bytes this user may still write on the disk that holds <paramref name="path"/>; none when unknown.</summary>
    public static long? FreeBytes(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            // On Windows a drive is named by its root; elsewhere any path on the file system will do.
            string where = OperatingSystem.IsWindows() ? Path.GetPathRoot(full) ?? full : ExistingFolder(full);
            return new DriveInfo(where).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static string ExistingFolder(string path)
    {
        for (string? at = path; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
            if (Directory.Exists(at)) return at;
        return Path.GetPathRoot(path) ?? "/";
    }
}
