using System.Diagnostics;

namespace Ragbrawl.Tests.Support;

/// <summary>
/// A file system of a few kilobytes of memory (tmpfs) mounted on a fresh folder, filled to leave a chosen room:
/// a real full disk, with the system's own "no space left on device". Mounting needs an administrator and a
/// system that allows it; <see cref="WhyNot"/> says, in one line, why this machine cannot.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> s_whyNot = new(Probe);

    private SmallDisk(string folder)
    {
        Folder = folder;
    }

    /// <summary>None when a small disk can be mounted here, else why not.</summary>
    public static string? WhyNot => s_whyNot.Value;

    /// <summary>Where it is mounted.</summary>
    public string Folder { get; }

    /// <summary>Mounts a disk of <paramref name="kilobytes"/> kB on a new folder.</summary>
    public static SmallDisk Mount(int kilobytes)
    {
        string folder = Directory.CreateTempSubdirectory("ragbrawl-small-disk-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0700", "tmpfs", folder) is { } error)
        {
            Directory.Delete(folder);
            throw new InvalidOperationException($"mount failed: {error}");
        }
        return new SmallDisk(folder);
    }

    /// <summary>Bytes still free on it.</summary>
    public long Free => new DriveInfo(Folder).AvailableFreeSpace;

    /// <summary>Fills it with one file until only <paramref name="room"/> bytes are free (rounded to its blocks).</summary>
    public void FillLeaving(long room)
    {
        using var filler = new FileStream(System.IO.Path.Combine(Folder, "filler"), FileMode.Append);
        var block = new byte[4096];
        try
        {
            while (Free > room) filler.Write(block);
            filler.Flush();
        }
        catch (IOException)
        {
            // Full already.
        }
    }

    public void Dispose()
    {
        Run("umount", Folder);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a small tmpfs disk is a Linux file system";
        try
        {
            using var disk = Mount(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return $"this machine cannot mount a small disk ({e.Message.Trim()}): mounting needs an administrator (CI runs as root)";
        }
    }

    // None when the command succeeded, else what it said.
    private static string? Run(string command, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(command, args)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException($"{command} did not start");
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : $"{command} exited with {process.ExitCode}: {error}";
    }
}

/// <summary>A test on a real small disk; where none can be mounted it is reported as skipped, with the reason.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.WhyNot is { } why) Skip = "skipped: " + why;
    }
}
