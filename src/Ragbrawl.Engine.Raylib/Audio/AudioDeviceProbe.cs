namespace Ragbrawl.Engine.Raylib.Audio;

/// <summary>
/// Whether this machine can have a sound device at all, asked before raylib's audio start: on a Linux box with
/// no sound card and no sound server (a virtual screen, CI, a container) that start fails and the sound
/// library behind it prints a page of errors of its own. Elsewhere the start is simply tried.
/// </summary>
public static class AudioDeviceProbe
{
    /// <summary>Null when a device may be there, else one line saying why there is none.</summary>
    public static string? WhyNoDevice()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (Directory.Exists("/dev/snd")) return null;
        if (SoundServerSocket() is not null) return null;
        return "no sound card (/dev/snd is missing) and no sound server";
    }

    // PulseAudio or PipeWire in the user's runtime folder, or a server named in the environment.
    private static string? SoundServerSocket()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return "PULSE_SERVER";
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return null;
        foreach (string name in (ReadOnlySpan<string>)["pulse/native", "pipewire-0"])
        {
            string path = Path.Combine(runtime, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
