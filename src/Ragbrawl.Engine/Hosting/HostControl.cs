using System.Globalization;

namespace Ragbrawl.Engine.Hosting;

/// <summary>
/// What the game and the player's desktop keys ask of the host: full screen (F11, Alt+Enter), a screenshot into
/// the data folder's <c>screenshots/</c> (F12), and the end of the program. The keys are read here, so every
/// host sees them the same way; the desktop host carries the requests out, a host without a window answers a
/// screenshot with "no picture" and keeps the full-screen wish as plain state.
/// </summary>
public sealed class HostControl : IContextBound
{
    /// <summary>After the input state has applied the frame's keys.</summary>
    public const int KeysOrder = InputState.InputOrder + 60;

    /// <summary>Late in the end of the frame: a picture still not taken by then has no window to come from.</summary>
    public const int UnansweredOrder = 900;

    public const string ScreenshotsFolderName = "screenshots";

    private EngineContext _context = null!;
    private InputState _input = null!;
    private string? _pendingScreenshot;
    private bool _smoothEdges = true;
    private bool? _smoothEdgesForRun;
    private readonly AutoRenderScale _auto = new();
    private float _renderScale = 1f;
    private bool _autoScale;

    public void Bind(EngineContext context)
    {
        _context = context;
        _input = context.Get<InputState>();
        context.Loop.Add(FramePhase.Input, KeysOrder, ReadKeys);
        context.Loop.Add(FramePhase.Input, KeysOrder + 1, FollowFrames);
        context.Loop.Add(FramePhase.EndOfFrame, UnansweredOrder, AnswerUnanswered);
    }

    /// <summary>Whether the window should fill the screen; the desktop host follows it.</summary>
    public bool FullScreen { get; set; }

    /// <summary>
    /// Whether edges are drawn smooth (multisampled): the game's setting, unless the run chose for itself
    /// (<see cref="ChooseSmoothEdgesForRun"/>). The desktop host follows it at once; a host without a window keeps it
    /// as plain state.
    /// </summary>
    public bool SmoothEdges
    {
        get => _smoothEdgesForRun ?? _smoothEdges;
        set => _smoothEdges = value;
    }

    /// <summary>The run's own choice (a command-line option): it wins over the game's setting, which stays as it is.</summary>
    public void ChooseSmoothEdgesForRun(bool on) => _smoothEdgesForRun = on;

    /// <summary>
    /// The scene's picture drawn at this share of the window's size in each direction and stretched to fill it
    /// (0.5–1; the interface stays at full size). Under <see cref="AutoRenderScale"/> it follows the frames.
    /// </summary>
    public float RenderScale => _autoScale ? _auto.Scale : _renderScale;

    /// <summary>Whether the scale follows the frames (<see cref="AutoRenderScale"/>) rather than a set one.</summary>
    public bool RenderScaleAuto => _autoScale;

    /// <summary>A set scale, clamped to 0.5–1 (not a number: 1).</summary>
    public void SetRenderScale(float scale)
    {
        _autoScale = false;
        _renderScale = float.IsFinite(scale) ? Math.Clamp(scale, AutoRenderScale.Lowest, AutoRenderScale.Highest) : 1f;
    }

    /// <summary>The scale follows the frames from the full picture down.</summary>
    public void SetRenderScaleAuto()
    {
        if (!_autoScale) _auto.Reset();
        _autoScale = true;
    }

    /// <summary>Set when the run chose its scale itself (a command-line option): the game's setting leaves it alone.</summary>
    public bool RenderScaleChosenForRun { get; private set; }

    /// <summary>The run's own scale (a percentage; 0 follows the frames): it wins over the game's setting.</summary>
    public void ChooseRenderScaleForRun(int percent)
    {
        if (percent == 0) SetRenderScaleAuto();
        else SetRenderScale(percent / 100f);
        RenderScaleChosenForRun = true;
    }

    /// <summary>The length a frame should keep to, in real seconds: the host's frame pace.</summary>
    public float FrameBudget { get; set; } = 1f / 60f;

    /// <summary>Set by a host that draws pictures: it takes <see cref="PendingScreenshot"/> while it draws.</summary>
    public bool TakesPictures { get; set; }

    /// <summary>Where the asked-for screenshot goes, until a host has taken it.</summary>
    public string? PendingScreenshot => _pendingScreenshot;

    /// <summary>True once something asked the program to end; the host ends the run at the next frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>A screenshot was written (path, no error) or could not be (no path or the path tried, the reason).</summary>
    public event Action<ScreenshotResult>? OnScreenshot;

    public void ToggleFullScreen() => FullScreen = !FullScreen;

    /// <summary>Ends the program at the next frame, as closing the window does (the game saves on quit).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Asks for a picture of the next drawn frame in the data folder's screenshots; returns its path.</summary>
    public string RequestScreenshot()
    {
        _pendingScreenshot ??= NextScreenshotPath();
        return _pendingScreenshot;
    }

    /// <summary>The host says how the pending screenshot went.</summary>
    public void CompleteScreenshot(string path, string? error)
    {
        if (!string.Equals(path, _pendingScreenshot, StringComparison.Ordinal)) return;
        _pendingScreenshot = null;
        if (error is null) _context.Logs.Write(Diagnostics.LogLevel.Info, $"screenshot saved: {path}");
        else _context.Logs.Write(Diagnostics.LogLevel.Warning, $"screenshot {path} not saved: {error}");
        try
        {
            OnScreenshot?.Invoke(new ScreenshotResult(path, error));
        }
        catch (Exception e)
        {
            _context.Logs.Exception(e, "a screenshot listener");
        }
    }

    private void ReadKeys()
    {
        if (_input.KeyPressed(KeyCode.F11) ||
            (_input.KeyPressed(KeyCode.Return) && (_input.KeyHeld(KeyCode.LeftAlt) || _input.KeyHeld(KeyCode.RightAlt))))
            ToggleFullScreen();
        if (_input.KeyPressed(KeyCode.F12)) RequestScreenshot();
    }

    // The frame just begun tells how long the last one took.
    private void FollowFrames()
    {
        if (!_autoScale) return;
        float before = _auto.Scale;
        float now = _auto.Observe(_context.Time.UnscaledDeltaTime, FrameBudget);
        if (now != before) _context.Logs.Write(Diagnostics.LogLevel.Info, $"render scale {now * 100f:0} % (auto: frames {(now < before ? "missed" : "kept")} their budget)");
    }

    private void AnswerUnanswered()
    {
        if (_pendingScreenshot is { } path && !TakesPictures) CompleteScreenshot(path, "this run has no window to take a picture of");
    }

    private string NextScreenshotPath()
    {
        string folder = Path.Combine(Storage.DataFolder.Of(_context), ScreenshotsFolderName);
        string stem = Path.Combine(folder, "ragbrawl-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        string path = stem + ".png";
        for (int i = 2; File.Exists(path); i++) path = $"{stem}-{i}.png";
        return path;
    }
}

/// <summary>How a screenshot went: where it is (or was meant to be), and why not when it failed.</summary>
public readonly record struct ScreenshotResult(string Path, string? Error)
{
    public bool Saved => Error is null;
}
