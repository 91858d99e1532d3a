namespace Ragbrawl.Cli;

/// <summary>
/// The checks made on every path option before the game starts, so that a path that cannot work ends the run
/// at once with one line and exit code 2, rather than an error half-way or a stack trace. Each check answers
/// null when the path is usable, else the reason in one line that names the option and the path.
/// </summary>
public static class PathChecks
{
    /// <summary>Every path the options name, checked; empty when all are usable. One line per problem.</summary>
    public static IReadOnlyList<string> Check(RunOptions options)
    {
        var problems = new List<string>();
        Add(problems, options.DataDirectory is { } data ? FolderToWrite("--data-dir", data) : null);
        Add(problems, options.Screenshot is { } shot ? FileToWrite("--screenshot", shot) : null);
        Add(problems, options.Gallery is { } gallery ? FolderToWrite("--gallery", gallery) : null);
        Add(problems, options.ContentFolder is { } content ? FolderToRead("--content", content) : null);
        Add(problems, options.ReplayStrip is { } strip ? FolderToWrite("--replay-strip", strip) : null);
        Add(problems, options.FightStrip is { } fight ? FileToWrite("--fight-strip", fight) : null);
        return problems;
    }

    // The full path, or why the text is no path at all.
    private static string? Unusable(string option, string path, out string full)
    {
        full = "";
        try
        {
            full = Path.GetFullPath(path);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} '{path}' is not a usable path";
        }
    }

    /// <summary>
    /// A folder the game writes into: made when missing; refused when it is a file, cannot be made, or does not
    /// take a new file.
    /// </summary>
    public static string? FolderToWrite(string option, string path)
    {
        if (Unusable(option, path, out string full) is { } unusable) return unusable;
        if (File.Exists(full)) return $"{option} {full} is a file, not a folder";
        if (FileOnTheWay(full) is { } file) return $"{option} {full} cannot be made: {file} is a file";
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"{option} {full} cannot be made: {Reason(e)}";
        }
        // Permissions say little (an administrator, a read-only disk, a network share): a real file says it all.
        string probe = Path.Combine(full, $".ragbrawl-write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(probe);
            return $"{option} {full} cannot be written: {Reason(e)}";
        }
    }

    /// <summary>
    /// A file the game writes: refused when the path is a folder, its folder cannot take it, or the file is there
    /// and cannot be overwritten. With <paramref name="extension"/>, the name must end in it.
    /// </summary>
    public static string? FileToWrite(string option, string path, string? extension = null)
    {
        if (Unusable(option, path, out string full) is { } unusable) return unusable;
        if (Directory.Exists(full)) return $"{option} {full} is a folder, not a file";
        if (extension is not null && !full.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            return $"{option} {full} does not end in {extension}";
        string? folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder)) return $"{option} {full} has no folder";
        if (FolderToWrite(option, folder) is { } why) return why;
        if (!File.Exists(full)) return null;
        try
        {
            // Opened for writing without changing it: an existing file must take the new picture.
            using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"{option} {full} cannot be overwritten: {Reason(e)}";
        }
    }

    /// <summary>A folder the game reads from: it must be there, be a folder, and be listable.</summary>
    public static string? FolderToRead(string option, string path)
    {
        if (Unusable(option, path, out string full) is { } unusable) return unusable;
        if (File.Exists(full)) return $"{option} {full} is a file, not a folder";
        if (!Directory.Exists(full)) return $"{option} {full}: no such folder";
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(full).GetEnumerator();
            entries.MoveNext();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option} {full} cannot be read: {Reason(e)}";
        }
    }

    /// <summary>The nearest part of the path above it that exists, when that part is a file.</summary>
    private static string? FileOnTheWay(string full)
    {
        for (string? up = Path.GetDirectoryName(full); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up)) return up;
            if (Directory.Exists(up)) return null;
        }
        return null;
    }

    private static void Add(List<string> problems, string? problem)
    {
        if (problem is not null) problems.Add(problem);
    }

    // The system's own words, without the path it repeats and without a type name.
    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "a folder on the way is missing",
        PathTooLongException => "the path is too long",
        IOException io when io.Message.Contains("read-only", StringComparison.OrdinalIgnoreCase) => "the disk is read-only",
        IOException io when io.Message.Contains("space", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        _ => "the system refused",
    };

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
