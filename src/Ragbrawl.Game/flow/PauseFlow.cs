using Core.DISimple;
using Core.Events;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;

namespace Core.States;

/// <summary>
/// Pausing: Esc (when nothing above it wants the key), P (or the key chosen for it, or a pad's Start) and the game screen's pause button open the pause
/// window in the lobby or a fight; Resume, P or Esc close it; Settings opens the settings over it; Quit saves and
/// ends the program. When the window loses focus the game pauses under a "PAUSED" overlay that a click or any
/// key lifts. While either shows it holds the game's pause (<see cref="GamePause"/>).
/// </summary>
public sealed class PauseFlow : Behaviour, IBackKeyHandler
{
    /// <summary>The windows it opens and the button that pauses.</summary>
    public sealed record Wiring
    {
        public PauseWindow? PauseWindow { get; init; }
        public PausedOverlay? PausedOverlay { get; init; }
        public SettingsWindow? SettingsWindow { get; init; }
        /// <summary>The small button in a corner of the game screen: pausing for a mouse alone.</summary>
        public Ragbrawl.Engine.UI.Button? PauseButton { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal PauseWindow? _pauseWindow => Wired.PauseWindow;
    internal PausedOverlay? _pausedOverlay => Wired.PausedOverlay;
    internal SettingsWindow? _settingsWindow => Wired.SettingsWindow;

    internal Ragbrawl.Engine.UI.Button? _pauseButton => Wired.PauseButton;

    public bool IsPaused => Shows(_pauseWindow) || Shows(_pausedOverlay);

    public bool IsPauseWindowOpen => Shows(_pauseWindow);

    public bool IsOverlayShown => Shows(_pausedOverlay);

    /// <summary>Opens the pause window, if the game is in the lobby or a fight with no other window open.</summary>
    public bool Pause()
    {
        if (!CanPause()) return false;
        _pauseWindow!.Show();
        Apply();
        return true;
    }

    public void Resume()
    {
        if (Shows(_settingsWindow)) _settingsWindow!.Hide();
        _pauseWindow?.Hide();
        Apply();
    }

    /// <summary>The "PAUSED" overlay, over whatever shows; it stays until a click or a key.</summary>
    public void ShowOverlay()
    {
        if (_pausedOverlay is null || Shows(_pausedOverlay)) return;
        _pausedOverlay.Show();
        Apply();
    }

    public void LiftOverlay()
    {
        if (!Shows(_pausedOverlay)) return;
        _pausedOverlay!.Hide();
        Apply();
    }

    public bool OnBackKey() => Pause();

    protected override void Awake()
    {
        _pauseWindow?.InitCallback(Resume, OpenSettings, Quit);
        _pausedOverlay?.InitCallback(LiftOverlay);
        _pauseButton?.onClick.AddListener(OnPauseButton);
    }

    protected override void OnEnable() => EngineContext.Current.Get<BackKey>().Claim(this);

    protected override void OnDisable()
    {
        EngineContext.Current.Get<BackKey>().Release(this);
        GamePause.Of(EngineContext.Current).Release(this);
    }

    protected override void Update()
    {
        // The level ended in the very frame the pause opened: the end's window takes the screen, and it has its own
        // button, so the pause gives way rather than hide under it.
        if (Shows(_pauseWindow) && !Shows(_settingsWindow) && LevelEndShows()) Resume();
        if (Shows(_pausedOverlay))
        {
            // Any key or pad button lifts it, and does nothing else (Esc reaches the overlay's own claim first).
            if (Input.anyKeyDown || EngineContext.Current.Get<GamepadInput>().AnyButtonPressed) LiftOverlay();
            return;
        }
        if (!PausePressed()) return;
        if (Shows(_pauseWindow))
        {
            // P opened it and P closes it, unless the settings are open over it.
            if (!Shows(_settingsWindow)) Resume();
        }
        else
        {
            Pause();
        }
    }

    // The pause key (P unless another was chosen) or a pad's Start.
    private static bool PausePressed()
    {
        var context = EngineContext.Current;
        return Core.Controls.Controls.Current.Bindings.Pressed(context.Get<InputState>(), Core.Controls.ControlAction.Pause) ||
               context.Get<GamepadInput>().ButtonPressed(GamepadButton.Start);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) ShowOverlay();
    }

    private void OnPauseButton() => Pause();

    private void OpenSettings()
    {
        if (ServiceLocator.TryResolve<SettingsFlow>(out var flow)) flow.Open();
        else _settingsWindow?.Show();
    }

    private void Quit()
    {
        // Saved now, not only by the quit that follows: nothing is lost if the host ends abruptly.
        EventAggregator.Post(this, new StorageEvent());
        ApplicationStart.SavePreferences();
        EngineContext.Current.Get<HostControl>().RequestQuit();
    }

    /// <summary>In the lobby or a fight, with no window open (the win and lose windows have their own Esc).</summary>
    private bool CanPause()
    {
        if (_pauseWindow is null || Shows(_pauseWindow) || Shows(_pausedOverlay)) return false;
        foreach (var window in EngineContext.Current.Scene.FindObjectsOfType<BaseWindowView>())
            if (window.gameObject.activeInHierarchy) return false;
        return true;
    }

    private WinWindow? _winWindow;
    private LoseWindow? _loseWindow;

    private bool LevelEndShows()
    {
        _winWindow ??= EngineContext.Current.Scene.FindObjectOfType<WinWindow>(includeInactive: true);
        _loseWindow ??= EngineContext.Current.Scene.FindObjectOfType<LoseWindow>(includeInactive: true);
        return Shows(_winWindow) || Shows(_loseWindow);
    }

    private void Apply()
    {
        var pause = GamePause.Of(EngineContext.Current);
        if (IsPaused) pause.Hold(this);
        else pause.Release(this);
    }

    private static bool Shows(BaseView? view) => view is not null && view.gameObject.activeInHierarchy;
}
