using Core.Events;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.Feedback;

/// <summary>
/// A red glow at the screen's edges when the fighter is struck: it flares in a few hundredths of a second and
/// fades over a third of a second of real time. Its frame is shown only while it glows.
/// </summary>
public sealed class ScreenEdgeFlash : Behaviour
{
    public const float Rise = 0.03f;
    public const float Fall = 0.35f;

    /// <summary>The frame it flashes and its group.</summary>
    public sealed record Wiring
    {
        public CanvasGroup? Group { get; init; }
        public GameObject? Frame { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal CanvasGroup? _group => Wired.Group;
    internal GameObject? _frame => Wired.Frame;

    private readonly EventHandler<BlowLanded> _onBlow;
    private readonly EventHandler<ReplayBegan> _onReplay;
    private float _age = float.PositiveInfinity;

    public ScreenEdgeFlash()
    {
        _onBlow = OnBlow;
        _onReplay = (_, _) => Stop();
    }

    /// <summary>The glow's strength now, 0 to 1.</summary>
    public float Strength => _age < Rise ? _age / Rise : _age < Rise + Fall ? 1f - (_age - Rise) / Fall : 0f;

    public bool IsShowing => _frame is { activeSelf: true };

    protected override void Awake() => Show(false);

    protected override void OnEnable()
    {
        EventAggregator.Subscribe(_onBlow);
        EventAggregator.Subscribe(_onReplay);
    }

    protected override void OnDisable()
    {
        EventAggregator.Unsubscribe(_onBlow);
        EventAggregator.Unsubscribe(_onReplay);
        Stop();
    }

    // Also when a replay begins: the present's glow would hang over the past.
    private void Stop()
    {
        _age = float.PositiveInfinity;
        Show(false);
    }

    private void OnBlow(object? sender, BlowLanded blow)
    {
        if (!blow.OnFighter || ReducedMotion.On) return;
        // Struck again while glowing: flare from where it is rather than dropping to nothing first.
        _age = Strength > 0f ? Rise * Strength : 0f;
        Show(true);
        Paint();
    }

    protected override void Update()
    {
        if (float.IsPositiveInfinity(_age)) return;
        _age += Time.UnscaledDeltaTime;
        if (_age >= Rise + Fall)
        {
            _age = float.PositiveInfinity;
            Show(false);
            return;
        }
        Paint();
    }

    private void Paint()
    {
        if (_group is not null) _group.alpha = Strength;
    }

    private void Show(bool on)
    {
        if (_frame is not null && _frame.activeSelf != on) _frame.SetActive(on);
    }
}
