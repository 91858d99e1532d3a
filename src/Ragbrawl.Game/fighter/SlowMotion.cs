using Ragbrawl.Engine;
using Ragbrawl.Engine.Timing;
using Ragbrawl.Engine.Tweens;

namespace Core.Gameplay;

/// <summary>
/// The game's slow motion: the one owner of the time scale's slow-motion layer, eased together with the physics
/// step. There is one per context, claimed at its first use: fighters come and go with the levels, and an ease
/// one of them started must still reach its end after it has gone.
/// </summary>
public sealed class SlowMotion : IContextBound
{
    private TimeLayerHandle? _layer;
    private readonly Func<float> _getScale;
    private readonly Action<float> _setScale;

    public SlowMotion()
    {
        _getScale = () => _layer!.Scale;
        _setScale = v => _layer!.Scale = v;
    }

    public static SlowMotion Of(EngineContext context) => context.Get<SlowMotion>();

    /// <summary>The slow-motion layer alone (the clock's scale is the product with the other layers).</summary>
    public float Scale => _layer!.Scale;

    void IContextBound.Bind(EngineContext context) =>
        _layer = context.Time.Claim(TimeLayer.SlowMotion, nameof(SlowMotion) + " (the fighter's slow motion)");

    /// <summary>
    /// Eases the layer to <paramref name="scale"/> and the physics step to <paramref name="step"/>, each over its
    /// own span of game time, from wherever they are now. An unfinished ease is dropped: two writing the same clock
    /// would only fight until the older one ends, and the newer request is the one that counts.
    /// </summary>
    public void EaseTo(float scale, float scaleDuration, float step, float stepDuration)
    {
        Tween.Kill(this);
        // Linked to nothing in the scene: the clock is the whole game's, and its ease must always reach its end.
        Tween.To(_getScale, _setScale, scale, scaleDuration).SetTarget(this);
        Tween.To(static () => Time.FixedDeltaTime, static v => Time.FixedDeltaTime = v, step, stepDuration).SetTarget(this);
    }

    /// <summary>Drops any ease and puts the layer and the step at these values at once.</summary>
    public void StopAt(float scale, float step)
    {
        Tween.Kill(this);
        _layer!.Scale = scale;
        Time.FixedDeltaTime = step;
    }

    /// <summary>Sets the layer at once and leaves a running ease to go on from there (the physics step stays).</summary>
    internal void Set(float scale) => _layer!.Scale = scale;
}
