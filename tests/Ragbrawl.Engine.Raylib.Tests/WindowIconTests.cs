/*
 * Checks against a running X server that the icon path given to a DesktopHost ends up in the
 * _NET_WM_ICON property of its window, and that a path with no file costs one warning and no
 * exception. The test draws a PNG into a temporary folder, opens a hidden host whose title carries
 * the process id, then reads the property back over an Xlib connection of its own. WindowIcon
 * opens that connection, and Find walks the window tree from the root down to the title. Names,
 * child lists and property values are native memory, so they are read before XFree is called on
 * them.
 */
using System.Runtime.InteropServices;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Raylib.Hosting;

namespace Ragbrawl.Engine.Raylib.Tests;

/// <summary>The window shows the game's icon: the X window carries the picture, as a task bar reads it.</summary>
public sealed partial class WindowIconTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ragbrawl-icon-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A title of its own, to find the window by on the X server.
    private static readonly string s_title = $"ragbrawl-icon-test-{Environment.ProcessId}";

    private static DesktopHost Host(CaptureLogSink log, string? icon) =>
        new(new HostOptions { ScreenWidth = 320, ScreenHeight = 240, Seed = 1, LogSinks = [log] },
            new DesktopOptions { Title = s_title, Hidden = true, VSync = false, IconPath = icon });

    [DisplayFact]
    public void The_window_carries_the_icon_it_is_given_and_a_missing_one_is_one_warning()
    {
        string path = Path.Combine(_folder, "icon.png");
        // Width and height differ so that a swap would show, and a single colour makes the first
        // pixel a fair sample: opaque 255, 138, 30 is FFFF8A1E as ARGB.
        var picture = RL.GenImageColor(48, 32, new Raylib_cs.Color(255, 138, 30, 255));
        Assert.True(RL.ExportImage(picture, path));
        RL.UnloadImage(picture);

        var log = new CaptureLogSink();
        using (var host = Host(log, path))
        {
            Assert.True(host.IconSet);
            host.Step(1f / 60f);
            var icon = WindowIcon();
            Assert.NotNull(icon);
            // _NET_WM_ICON: width, height, then one ARGB value per pixel.
            Assert.Equal((48L, 32L), (icon![0], icon[1]));
            Assert.Equal(2 + 48 * 32, icon.Length);
            // Each 32-bit item arrives in a 64-bit long, and one with its top bit set, as opaque
            // alpha gives, can come sign-extended; the mask keeps the low 32 bits.
            Assert.Equal(0xFFFF8A1EL, icon[2] & 0xFFFFFFFF);
            Assert.Empty(log.Warnings);
        }

        // The first host is closed by now; both use s_title, so Find could not tell two open ones
        // apart.
        var missing = new CaptureLogSink();
        using (var host = Host(missing, Path.Combine(_folder, "none.png")))
        {
            Assert.False(host.IconSet);
            Assert.Contains("none.png is missing", Assert.Single(missing.Warnings));
        }
    }

    // The icon property of this process's window, read back from the X server; none when it has none.
    private static long[]? WindowIcon()
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            IntPtr window = Find(display, XDefaultRootWindow(display));
            Assert.NotEqual(IntPtr.Zero, window);
            IntPtr atom = XInternAtom(display, "_NET_WM_ICON", false);
            // Offset and length count 32-bit units, so 1 << 20 leaves ample room for the 1538
            // values expected. A zero type accepts any property type, and false leaves the
            // property on the window.
            int status = XGetWindowProperty(display, window, atom, 0, 1 << 20, false, IntPtr.Zero, out _, out int format, out nint count, out _, out IntPtr data);
            if (status != 0 || data == IntPtr.Zero || count == 0) return null;
            try
            {
                Assert.Equal(32, format); // 32-bit items, which Xlib hands over as C longs
                // Copying into long[] relies on a C long of 8 bytes, as on 64-bit Linux.
                var values = new long[count];
                Marshal.Copy(data, values, 0, (int)count);
                return values;
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    // The window titled s_title at or below `window`; zero when there is none.
    private static IntPtr Find(IntPtr display, IntPtr window)
    {
        if (XFetchName(display, window, out IntPtr name) != 0 && name != IntPtr.Zero)
        {
            bool found = Marshal.PtrToStringUTF8(name) == s_title;
            XFree(name);
            if (found) return window;
        }
        if (XQueryTree(display, window, out _, out _, out IntPtr children, out uint count) == 0 || children == IntPtr.Zero) return IntPtr.Zero;
        try
        {
            // Depth first, because a window manager may put the window inside a frame of its own,
            // below the root's direct children. Window ids are C longs, hence the pointer-sized
            // stride.
            for (int i = 0; i < count; i++)
                if (Find(display, Marshal.ReadIntPtr(children, i * IntPtr.Size)) is var hit && hit != IntPtr.Zero) return hit;
            return IntPtr.Zero;
        }
        finally
        {
            XFree(children);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(IntPtr display, IntPtr window, out IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Xlib's Bool is a C int, which UnmanagedType.Bool matches at 4 bytes.
    /// </summary>
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, IntPtr type, out IntPtr actualType, out int actualFormat, out nint items, out nint bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
}
