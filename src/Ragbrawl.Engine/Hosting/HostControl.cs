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

    public void Bind(EngineContext context)
    {
        _context = context;
        _input = context.Get<InputState>();
        context.Loop.Add(FramePhase.Input, KeysOrder, ReadKeys);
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
