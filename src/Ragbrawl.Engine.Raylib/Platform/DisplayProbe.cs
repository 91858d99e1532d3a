using System.Runtime.InteropServices;

namespace Ragbrawl.Engine.Raylib.Platform;

/// <summary>
/// raylib's InitWindow does not fail cleanly: without a reachable X display it crashes the process inside its
/// GL set-up. So we ask the display ourselves first and refuse with a sentence instead.
/// </summary>
public static class DisplayProbe
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, string name,
        out int majorOpcode, out int firstEvent, out int firstError);

    private const int OpenAttempts = 5;
    private const int OpenRetryMilliseconds = 200;

    /// <summary>Null when a window can be opened, else one line saying why not.</summary>
    public static string? WhyNoDisplay()
    {
        // Windows and macOS always have their desktop; only X11 systems can lack one.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set"
                : "no X display: WAYLAND_DISPLAY is set but DISPLAY is not (the window needs X11 or XWayland)";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return "libX11.so.6 is missing (install libx11-6)";
        NativeLibrary.Free(x11);
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)) return "libGL.so.1 is missing (install libgl1 libglx-mesa0 libgl1-mesa-dri)";
        NativeLibrary.Free(gl);
        IntPtr d = IntPtr.Zero;
        try
        {
            // A busy server can turn a connection away for a moment (a virtual screen while a whole build and its
            // test runs start): ask a few times before saying there is none.
            for (int attempt = 0; attempt < OpenAttempts && d == IntPtr.Zero; attempt++)
            {
                if (attempt > 0) Thread.Sleep(OpenRetryMilliseconds);
                d = XOpenDisplay(IntPtr.Zero);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"libX11 cannot be used: {e.Message}";
        }
        if (d == IntPtr.Zero) return $"cannot open the X display '{display}'";
        try
        {
            if (XQueryExtension(d, "GLX", out _, out _, out _) == 0) return $"the X display '{display}' has no OpenGL (GLX)";
        }
        finally
        {
            XCloseDisplay(d);
        }
        return null;
    }
}
