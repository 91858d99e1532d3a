using System.Diagnostics;
using System.Runtime.InteropServices;
using Ragbrawl.Engine.Audio;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Raylib.Audio;
using Ragbrawl.Engine.Raylib.Drawing;
using Ragbrawl.Engine.Raylib.Input;
using Ragbrawl.Engine.Raylib.Platform;
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Hosting;

/// <summary>
/// The engine in a native window: frames on the wall clock at the window's frame rate, the scene and interface
/// drawn through raylib, the mouse and keyboard fed to the engine's input, the sound played on the machine's sound
/// device when it has one (silent, with one info line, when not). The window follows the engine's
/// <see cref="HostControl"/>: full screen (F11, Alt+Enter), screenshots (F12), the end of the program. Losing
/// focus tells the game it is paused (it saves, and shows that it is paused) while frames go on slowly, so what
/// the game shows is drawn; minimised, no frames run. Closing the window quits the game, which flushes the
/// store. raylib has one window per process, so one desktop host may be open at a time.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    private static DesktopHost? s_open;

    private readonly DesktopOptions _desktop;
    private readonly FrameRenderer _renderer;
    private readonly PointerFeeder _pointer = new();
    private readonly GamepadFeeder _gamepad = new();
    private readonly InputState _input;
    private readonly double[] _work = new double[4096]; // the last frames' work times, a ring
    private readonly DrawCounters _counters = new(4096);
    private readonly PosixSignalRegistration[] _signals;
    private readonly HostControl _control;
    private readonly RaylibAudioDevice? _audio;
    private readonly EdgeSmoothing _windowEdges;
    private readonly EdgeSmoothing _pictureEdges;
    private string? _screenshotNow;
    private bool _screenshotTaken;
    private long _allocatedAtWarmUp;
    private bool _paused;
    private bool _everFocused;
    private bool _fullScreen;
    private WindowPlacement _windowed;
    private volatile bool _closeRequested;
    private bool _disposed;

    public DesktopHost(HostOptions options, DesktopOptions? desktop = null) : base(OpenCheck(options))
    {
        _desktop = desktop ?? new DesktopOptions();
        var flags = ConfigFlags.ResizableWindow;
        if (_desktop.VSync) flags |= ConfigFlags.VSyncHint;
        if (_desktop.Hidden) flags |= ConfigFlags.HiddenWindow;
        // A hint: a driver without multisampled windows opens a plain one.
        if (_desktop.SmoothEdges) flags |= ConfigFlags.Msaa4xHint;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.ScreenWidth, options.ScreenHeight, _desktop.Title);
        s_open = this;
        RL.SetWindowMinSize(180, 320);
        RL.SetExitKey(KeyboardKey.Null); // Esc is the game's back key, not "close"
        SetIcon(_desktop.IconPath);
        RL.SetTargetFPS(0); // the host paces frames itself, so it can tell work from waiting
        _control = Context.Get<HostControl>();
        _control.TakesPictures = true;
        Restore(_desktop.Place);
        UpdateScreenSize();
        GlCalls.Install();
        Action<string> say = line => Context.Logs.Write(Diagnostics.LogLevel.Info, line);
        _windowEdges = new EdgeSmoothing(say, EdgeSmoothing.QueryWindowSamples());
        _pictureEdges = new EdgeSmoothing(say);
        Context.Logs.Write(Diagnostics.LogLevel.Info, $"window: {_windowEdges.WindowSamples} samples a pixel of its own");
        _renderer = new FrameRenderer(Context);
        _input = Context.Get<InputState>();
        Context.Get<UI.EventSystem>(); // the window's pointer reaches the interface
        Context.Loop.Draw = DrawFrame;
        if (_desktop.Audio)
        {
            // No device (a virtual screen has none) is one info line and a silent game, never a failure.
            _audio = RaylibAudioDevice.Open(Context.Logs, _desktop.AudioProbe);
            if (_audio is not null) Context.Get<AudioSystem>().AddOutput(_audio);
        }
        // Ctrl+C or a polite kill closes like the window's close button: the game quits and the store is written.
        _signals =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestClose),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestClose),
        ];
    }

    /// <summary>The window's icon from a PNG; a missing or broken picture leaves the system's icon, with one warning.</summary>
    private void SetIcon(string? path)
    {
        if (path is null) return;
        if (!File.Exists(path))
        {
            Context.Logs.Write(Diagnostics.LogLevel.Warning, $"no window icon: {path} is missing");
            return;
        }
        var image = RL.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                Context.Logs.Write(Diagnostics.LogLevel.Warning, $"no window icon: {path} is not a picture raylib can read");
                return;
            }
            // The window system takes the icon as 8-bit RGBA only.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            RL.SetWindowIcon(image);
            IconSet = true;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Whether the window was given its icon.</summary>
    public bool IconSet { get; private set; }

    /// <summary>Null when a window can be opened here, else why not, in one line.</summary>
    public static string? WhyNoWindow() => DisplayProbe.WhyNoDisplay();

    /// <summary>How the window's and the offscreen pictures' edges are smoothed (tests).</summary>
    internal EdgeSmoothing WindowEdges => _windowEdges;

    internal EdgeSmoothing PictureEdges => _pictureEdges;

    /// <summary>The renderer, for tests that look into what it batched and merged.</summary>
    internal FrameRenderer Renderer => _renderer;

    /// <summary>Frames run so far by <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Timing of the frames run so far.</summary>
    public FrameStats Stats { get; private set; } = new(0, 0, 0, 0, 0, 0);

    /// <summary>Raised as the run ends, before the game hears that it quits (a last chance to note the window's place).</summary>
    public event Action? Closing;

    /// <summary>Whether the window fills its screen now.</summary>
    public bool IsFullScreen => _fullScreen;

    /// <summary>Where the window is: its place as a window (kept while it fills the screen) and whether it fills it.</summary>
    public WindowPlacement Place => _fullScreen ? _windowed with { FullScreen = true } : WindowedPlace();

    /// <summary>The screens of this desktop, in screen pixels.</summary>
    public static (int X, int Y, int Width, int Height)[] Screens()
    {
        int count = Math.Max(0, RL.GetMonitorCount());
        var screens = new (int, int, int, int)[count];
        for (int i = 0; i < count; i++)
        {
            var at = RL.GetMonitorPosition(i);
            screens[i] = ((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
        return screens;
    }

    /// <summary>Runs frames until the window closes or the frame limit is reached, then quits the game.</summary>
    public FrameStats Run()
    {
        var clock = Stopwatch.StartNew();
        double frameLength = 1.0 / Math.Max(1, _desktop.FramesPerSecond);
        double previous = -frameLength;
        double started = 0;
        while (!RL.WindowShouldClose() && !_closeRequested && !_control.QuitRequested)
        {
            UpdatePause();
            if (RL.IsWindowMinimized())
            {
                // Out of sight: no frames, only the window's events.
                RL.PollInputEvents();
                RL.WaitTime(0.05);
                previous = clock.Elapsed.TotalSeconds - frameLength;
                continue;
            }
            FollowFullScreen();
            double start = clock.Elapsed.TotalSeconds;
            if (FramesRun == 0) started = start;
            if (FramesRun == FrameStats.WarmUpFrames) _allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            float delta = (float)(start - previous);
            previous = start;
            UpdateScreenSize();
            _pointer.Feed(_input, Context.ScreenHeight);
            _gamepad.Feed(Context.Get<GamepadInput>());
            bool last = _desktop.FrameLimit is { } limit && FramesRun + 1 >= limit;
            _screenshotNow = last ? _desktop.ScreenshotPath : null;
            _counters.Begin();
            RunFrame(delta);
            _counters.End(_renderer.ShapesDrawn);
            FramesRun++;
            _work[(FramesRun - 1) % _work.Length] = (clock.Elapsed.TotalSeconds - start) * 1000.0;
            if (last) break;
            // Without focus the game shows that it is paused; a few frames a second draw that.
            double wait = start + (_paused ? UnfocusedFrameLength : frameLength) - clock.Elapsed.TotalSeconds;
            if (wait > 0) RL.WaitTime(wait);
        }
        if (!_screenshotTaken && _desktop.ScreenshotPath is { } shot)
        {
            // Closed before any frame limit (by the player, or by a built-in player that is done): the picture
            // is the scene as it was left.
            _screenshotNow = shot;
            DrawOnly();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtWarmUp;
        Stats = Measure(clock.Elapsed.TotalSeconds - started) with
        {
            BytesPerFrame = FramesRun > FrameStats.WarmUpFrames ? (double)allocated / (FramesRun - FrameStats.WarmUpFrames) : 0,
        };
        try
        {
            Closing?.Invoke();
        }
        catch (Exception e)
        {
            Context.Logs.Exception(e, "closing the window");
        }
        Quit();
        return Stats;
    }

    /// <summary>Ends the run at the next frame, as the window's close button does.</summary>
    public void RequestClose() => _closeRequested = true;

    private void RequestClose(PosixSignalContext context)
    {
        context.Cancel = true;
        _closeRequested = true;
    }

    /// <summary>
    /// Draws the current scene into an offscreen picture of the given size and returns it upright, RGBA
    /// (the caller unloads it). The window is not touched.
    /// </summary>
    internal Image RenderOffscreen(int width, int height)
    {
        EngineContext.MakeCurrent(Context);
        var target = RL.LoadRenderTexture(width, height);
        int oldW = Context.ScreenWidth, oldH = Context.ScreenHeight;
        Context.ScreenWidth = width;
        Context.ScreenHeight = height;
        try
        {
            RL.BeginTextureMode(target);
            _pictureEdges.Begin(_control.SmoothEdges, window: false, width, height);
            _renderer.Draw(width, height);
            _pictureEdges.End(target.Id);
            RL.EndTextureMode();
            return Capture.Read(target);
        }
        finally
        {
            Context.ScreenWidth = oldW;
            Context.ScreenHeight = oldH;
            RL.UnloadRenderTexture(target);
        }
    }

    /// <summary>Runs one frame of the given length now, without pacing or drawing to the window (galleries, tools).</summary>
    public void Advance(float delta) => Step(delta);

    /// <summary>
    /// Draws the current scene offscreen into one cell of <paramref name="sheet"/>, with a caption under it. A cell
    /// of the window's shape but smaller is the window's own picture, drawn at its size and scaled down: what is
    /// placed in the window's pixels (the handles, the lesson's finger) stays where the window has it.
    /// </summary>
    public void DrawInto(ContactSheet sheet, int column, int row, string? caption = null)
    {
        int w = Context.ScreenWidth, h = Context.ScreenHeight;
        bool scaled = sheet.CellWidth < w && MathF.Abs((float)sheet.CellWidth / sheet.CellHeight - (float)w / h) < 0.01f;
        var image = RenderOffscreen(scaled ? w : sheet.CellWidth, scaled ? h : sheet.CellHeight);
        if (scaled) RL.ImageResize(ref image, sheet.CellWidth, sheet.CellHeight);
        try
        {
            sheet.Put(image, column, row, caption);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Runs one frame of the given length now, without pacing (tests).</summary>
    internal void Step(float delta)
    {
        FollowFullScreen();
        UpdateScreenSize();
        _pointer.Feed(_input, Context.ScreenHeight);
        _gamepad.Feed(Context.Get<GamepadInput>());
        RunFrame(delta);
    }

    private void DrawFrame()
    {
        RL.BeginDrawing();
        try
        {
            _windowEdges.Begin(_control.SmoothEdges, window: true, Context.ScreenWidth, Context.ScreenHeight);
            try
            {
                _renderer.Draw(Context.ScreenWidth, Context.ScreenHeight);
            }
            finally
            {
                // Resolved into the window before any picture of it is read.
                _windowEdges.End(0);
            }
            if (_screenshotNow is { } path)
            {
                _screenshotNow = null;
                _screenshotTaken = true;
                if (TrySave(path) is { } why) Context.Logs.Write(Diagnostics.LogLevel.Error, $"the screenshot {path} could not be written: {why}");
            }
            if (_control.PendingScreenshot is { } asked) _control.CompleteScreenshot(asked, TrySave(asked));
        }
        catch (Exception e)
        {
            Context.Logs.Exception(e, "drawing");
        }
        finally
        {
            RL.EndDrawing();
        }
    }

    private string? TrySave(string path)
    {
        try
        {
            Capture.SaveScreen(path, _windowEdges, Context.ScreenWidth, Context.ScreenHeight);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private void DrawOnly()
    {
        EngineContext.MakeCurrent(Context);
        UpdateScreenSize();
        DrawFrame();
    }

    /// <summary>Frame length while the window has no focus.</summary>
    private const double UnfocusedFrameLength = 1.0 / 15.0;

    private void UpdatePause()
    {
        // A window that has not had focus yet is still opening (a window manager hands it over a moment later):
        // only losing focus pauses.
        bool focused = RL.IsWindowFocused();
        _everFocused |= focused;
        bool paused = (!focused && _everFocused) || RL.IsWindowMinimized();
        if (paused == _paused) return;
        _paused = paused;
        if (paused) _pointer.ReleaseHeld(_input);
        Pause(paused);
    }

    /// <summary>Fills the screen or gives the window back its place, as the engine's host control asks.</summary>
    private void FollowFullScreen()
    {
        if (_control.FullScreen == _fullScreen) return;
        if (_control.FullScreen) _windowed = WindowedPlace();
        // Borderless rather than a video mode change: the desktop stays as it is, and switching is quick.
        RL.ToggleBorderlessWindowed();
        _fullScreen = _control.FullScreen;
        if (!_fullScreen && _windowed.Width > 0)
        {
            RL.SetWindowSize(_windowed.Width, _windowed.Height);
            RL.SetWindowPosition(_windowed.X, _windowed.Y);
        }
        UpdateScreenSize();
    }

    private static WindowPlacement WindowedPlace()
    {
        var at = RL.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>Puts the window back where it was last, if that still lies on a screen.</summary>
    private void Restore(WindowPlacement? place)
    {
        if (place is not { } p) return;
        if (!p.FitsOn(Screens()))
        {
            Context.Logs.Write(Diagnostics.LogLevel.Info, $"window: the remembered place {p} is on no screen now; opening at the default place");
            return;
        }
        RL.SetWindowSize(p.Width, p.Height);
        RL.SetWindowPosition(p.X, p.Y);
        _windowed = p with { FullScreen = false };
        _control.FullScreen = p.FullScreen;
    }

    private void UpdateScreenSize()
    {
        Context.ScreenWidth = Math.Max(1, RL.GetRenderWidth());
        Context.ScreenHeight = Math.Max(1, RL.GetRenderHeight());
    }

    private FrameStats Measure(double seconds)
    {
        if (FramesRun == 0) return new FrameStats(0, seconds, 0, 0, 0, 0);
        var sorted = _work.AsSpan(0, Math.Min(FramesRun, _work.Length)).ToArray();
        Array.Sort(sorted);
        return new FrameStats(FramesRun, seconds, seconds * 1000.0 / FramesRun, sorted.Average(),
            sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))], sorted[^1])
        {
            MedianWorkMs = sorted[sorted.Length / 2],
            Drawing = _counters.Figures(),
        };
    }

    private static HostOptions OpenCheck(HostOptions options)
    {
        if (s_open is not null) throw new InvalidOperationException("a desktop window is already open in this process");
        if (WhyNoWindow() is { } why) throw new NoDisplayException(why);
        return options;
    }

    public override void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            foreach (var s in _signals) s.Dispose();
            EngineContext.MakeCurrent(Context);
            if (!HasQuit) Quit();
            if (_audio is not null)
            {
                Context.Get<AudioSystem>().RemoveOutput(_audio);
                _audio.Dispose();
            }
            _renderer.Dispose();
            _windowEdges.Dispose();
            _pictureEdges.Dispose();
            _pointer.Dispose();
            RL.CloseWindow();
            s_open = null;
        }
        base.Dispose();
    }
}
