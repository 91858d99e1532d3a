/*
 * Routes clicks on the pause window's buttons to callbacks its owner installs; the window itself
 * neither resumes, saves nor closes. Wire supplies the buttons and must run before OnAwake, which
 * attaches the click listeners. The callbacks are looked up at each click, so they may be
 * installed or replaced before or after that.
 */
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>The pause window: resume, the settings, the controls card, or quit (which saves and ends the program).</summary>
public sealed class PauseWindow : BaseWindowView
{
    /// <summary>The window's buttons.</summary>
    public sealed record Wiring
    {
        public Button? ResumeButton { get; init; }
        public Button? SettingsButton { get; init; }
        public Button? QuitButton { get; init; }
        public Button? ControlsButton { get; init; }
    }

    /// <summary>
    /// Starts as an empty wiring, so every button reads as null until Wire runs.
    /// </summary>
    public Wiring Wired { get; private set; } = new();

    /// <summary>
    /// Replaces the whole wiring; called after OnAwake, it leaves the listeners on the earlier
    /// buttons.
    /// </summary>
    public void Wire(Wiring wiring) => Wired = wiring;

    internal Button? _resumeButton => Wired.ResumeButton;
    internal Button? _settingsButton => Wired.SettingsButton;
    internal Button? _quitButton => Wired.QuitButton;
    private Action? _resumeCallback;
    private Action? _settingsCallback;
    private Action? _quitCallback;
    private Action? _controlsCallback;

    public override ViewType View => ViewType.Window;

    public override WindowType Type => WindowType.Pause;

    public Button? ResumeButton => _resumeButton;

    public Button? SettingsButton => _settingsButton;

    public Button? QuitButton => _quitButton;

    public Button? ControlsButton => Wired.ControlsButton;

    /// <summary>
    /// Sets three callbacks together, replacing earlier ones; the controls callback is untouched
    /// and has its own setter.
    /// </summary>
    public void InitCallback(Action resume, Action settings, Action quit)
    {
        _resumeCallback = resume;
        _settingsCallback = settings;
        _quitCallback = quit;
    }

    public void InitControlsCallback(Action controls) => _controlsCallback = controls;

    protected override void OnAwake()
    {
        UIManager.RegisterView(this);
        // A button left out of the wiring is skipped.
        Wired.ControlsButton?.onClick.AddListener(OnControlsClicked);
        _resumeButton?.onClick.AddListener(OnResumeClicked);
        _settingsButton?.onClick.AddListener(OnSettingsClicked);
        _quitButton?.onClick.AddListener(OnQuitClicked);
    }

    /// <summary>
    /// Does nothing while no callback is installed.
    /// </summary>
    private void OnResumeClicked() => _resumeCallback?.Invoke();

    private void OnSettingsClicked() => _settingsCallback?.Invoke();

    private void OnQuitClicked() => _quitCallback?.Invoke();

    private void OnControlsClicked() => _controlsCallback?.Invoke();
}
