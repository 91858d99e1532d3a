using Core.Events;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Timing;

namespace Core.Feedback;

/// <summary>
/// Holds the game still for a moment when a blow lands, through the hit-stop layer of the time scale and on
/// real time, so the slow motion's own ease is untouched and simply goes on afterwards. A blow during a stop
/// makes it last at least as long as the new blow asks. The last frame of a stop runs at the fraction of
/// speed that makes the time held back exactly the stop's length. A replayed blow does not stop the game.
/// It claims the layer when it wakes and gives it back when it goes.
/// </summary>
public sealed class HitStop : Behaviour
{
    private readonly EventHandler<BlowLanded> _onBlow;
    private TimeLayerHandle? _layer;
    private float _owed;
    private float _inEffect = 1f;

    public HitStop() => _onBlow = OnBlow;

    /// <summary>Real seconds of stillness still to come.</summary>
    public float Remaining => _owed;

    protected override void Awake() => _layer = Time.Claim(TimeLayer.HitStop, nameof(HitStop));

    protected override void OnDestroy() => _layer?.Release();

    protected override void OnEnable() => EventAggregator.Subscribe(_onBlow);

    protected override void OnDisable()
    {
        EventAggregator.Unsubscribe(_onBlow);
        _owed = 0f;
        Apply(1f);
    }

    private void OnBlow(object? sender, BlowLanded blow)
    {
        if (blow.Replayed || ReducedMotion.On) return;
        _owed = MathF.Max(_owed, BlowFeel.HitStopSeconds(blow.Speed, blow.Kills));
    }

    // The layer is written here only, for the next frame: this frame's share of the stop is what the layer
    // held when the frame began.
    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        _owed = MathF.Max(0f, _owed - (1f - _inEffect) * dt);
        float next = _owed <= 0f ? 1f : dt <= 0f || _owed >= dt ? 0f : 1f - _owed / dt;
        Apply(next);
    }

    private void Apply(float value)
    {
        _inEffect = value;
        if (_layer is not null && _layer.Scale != value) _layer.Scale = value;
    }
}
