using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>"PAUSED" over the whole screen after the window lost focus; a click anywhere or a key lifts it.</summary>
public sealed class PausedOverlay : BaseWindowView
{
    /// <summary>The full-screen button that lifts it.</summary>
    public sealed record Wiring
    {
        /// <summary>Covers the whole screen: a click anywhere on it lifts the overlay.</summary>
        public Button? LiftButton { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Button? _liftButton => Wired.LiftButton;
    private Action? _liftCallback;

    public override ViewType View => ViewType.Window;

    public override WindowType Type => WindowType.Paused;

    public Button? LiftButton => _liftButton;

    public void InitCallback(Action lift) => _liftCallback = lift;

    protected override void OnAwake()
    {
        UIManager.RegisterView(this);
        _liftButton?.onClick.AddListener(OnLiftClicked);
    }

    private void OnLiftClicked() => _liftCallback?.Invoke();
}
