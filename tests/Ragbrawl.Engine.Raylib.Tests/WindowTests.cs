/*
 * Drives a real but hidden desktop window and checks what its keys, its close request and its
 * remembered place do. Most tests step the host by hand, with Tap feeding key presses through the
 * InputState; the closing test hands control to Run and relies on a component in the scene to end
 * it. Hosts are disposed by using, and the captured log shows what was reported on the way.
 */
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Raylib.Hosting;

namespace Ragbrawl.Engine.Raylib.Tests;

/// <summary>The desktop window follows the keys and the host's requests: screenshots, full screen, its place.</summary>
public sealed class WindowTests
{
    /// <summary>
    /// Without a place the window opens at 320 by 240, the size that the full screen and fallback
    /// checks expect to see again.
    /// </summary>
    private static DesktopHost Host(CaptureLogSink log, WindowPlacement? place = null) =>
        new(new HostOptions { ScreenWidth = 320, ScreenHeight = 240, Seed = 1, LogSinks = [log] },
            new DesktopOptions { Hidden = true, VSync = false, Place = place });

    /// <summary>
    /// The key goes down and up before the single step, so the host must act on the press itself
    /// and not on the key still being held at the end of the frame.
    /// </summary>
    private static void Tap(DesktopHost host, KeyCode key)
    {
        var input = host.Context.Get<InputState>();
        input.Key(key, true);
        input.Key(key, false);
        host.Step(1f / 60f);
    }

    [DisplayFact]
    public void F12_writes_the_next_frame_into_the_data_folders_screenshots_and_says_where()
    {
        var log = new CaptureLogSink();
        using var host = Host(log);
        var results = new List<ScreenshotResult>();
        // Subscribed before the key is tapped, because the result is expected within that one
        // step.
        host.Context.Get<HostControl>().OnScreenshot += results.Add;

        Tap(host, KeyCode.F12);

        var result = Assert.Single(results);
        Assert.True(result.Saved, result.Error);
        Assert.Equal(Path.Combine(host.DataFolder, HostControl.ScreenshotsFolderName), Path.GetDirectoryName(result.Path));
        Assert.True(new FileInfo(result.Path).Length > 100, "a PNG with the frame in it");
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Run would go on for 100,000 frames, but CloseAfter asks for the close on its fifth update. A
    /// frame count below 100 proves that the request ended the run, and the file proves that the
    /// screenshot does not depend on reaching the limit.
    /// </summary>
    [DisplayFact]
    public void A_window_closed_before_its_frame_limit_still_writes_the_screenshot_asked_for()
    {
        var log = new CaptureLogSink();
        string shot = Path.Combine(Directory.CreateTempSubdirectory("ragbrawl-shot-").FullName, "last.png");
        using var host = new DesktopHost(new HostOptions { ScreenWidth = 320, ScreenHeight = 240, Seed = 1, LogSinks = [log] },
            new DesktopOptions { Hidden = true, VSync = false, FrameLimit = 100_000, ScreenshotPath = shot });
        var closer = new GameObject("Closer").AddComponent<CloseAfter>();
        // The callback is set before the object joins the scene, so it is in place when updates
        // start.
        closer.Close = host.RequestClose;
        host.Scene.Add(closer.gameObject);

        host.Run();

        Assert.True(host.FramesRun < 100, $"ran {host.FramesRun} frames");
        Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 100, "no picture of the last frame");
        Assert.Empty(log.Errors);
        Directory.Delete(Path.GetDirectoryName(shot)!, recursive: true);
    }

    private sealed class CloseAfter : Behaviour
    {
        public Action? Close;
        private int _frames;

        protected override void Update()
        {
            // Counts from one and tests for equality, so the close is requested once, on the fifth
            // update, and not again if more frames follow. With no callback set nothing happens.
            if (++_frames == 5) Close?.Invoke();
        }
    }

    [DisplayFact]
    public void F11_fills_the_screen_and_gives_the_window_back_its_size()
    {
        var log = new CaptureLogSink();
        using var host = Host(log);
        host.Step(1f / 60f);
        Assert.Equal((320, 240), (host.Context.ScreenWidth, host.Context.ScreenHeight));
        var screen = DesktopHost.Screens()[0];

        Tap(host, KeyCode.F11);
        // The extra steps give the window a few frames to take its new size before it is checked.
        for (int i = 0; i < 5; i++) host.Step(1f / 60f);
        Assert.True(host.IsFullScreen);
        Assert.Equal((screen.Width, screen.Height), (host.Context.ScreenWidth, host.Context.ScreenHeight));
        Assert.True(host.Place.FullScreen);
        // While full screen, Place still reports the windowed size and not the screen's; that is
        // the size the second F11 has to restore.
        Assert.Equal((320, 240), (host.Place.Width, host.Place.Height));

        Tap(host, KeyCode.F11);
        for (int i = 0; i < 5; i++) host.Step(1f / 60f);
        Assert.False(host.IsFullScreen);
        Assert.Equal((320, 240), (host.Context.ScreenWidth, host.Context.ScreenHeight));
    }

    [DisplayFact]
    public void A_remembered_place_is_used_only_when_it_lies_on_a_screen()
    {
        var log = new CaptureLogSink();
        (int X, int Y, int Width, int Height) screen;
        // This host is opened only so that the screen list can be read; it is closed again before
        // the next window opens.
        using (var first = Host(log)) screen = DesktopHost.Screens()[0];
        var fits = new WindowPlacement(screen.X + 10, screen.Y + 20, 300, 200);
        using (var host = Host(log, fits))
        {
            for (int i = 0; i < 5; i++) host.Step(1f / 60f);
            Assert.Equal((300, 200), (host.Context.ScreenWidth, host.Context.ScreenHeight));
        }
        // Starts 500 pixels beyond the screen's right edge: on a screen 1920 wide at x = 0 that is
        // x = 2420. The host must then fall back to the 320 by 240 of its options and note it in
        // the log.
        var gone = new WindowPlacement(screen.X + screen.Width + 500, screen.Y, 300, 200);
        using (var host = Host(log, gone))
        {
            for (int i = 0; i < 5; i++) host.Step(1f / 60f);
            Assert.Equal((320, 240), (host.Context.ScreenWidth, host.Context.ScreenHeight));
        }
        Assert.Contains(log.Infos, l => l.Contains("on no screen"));
    }
}
