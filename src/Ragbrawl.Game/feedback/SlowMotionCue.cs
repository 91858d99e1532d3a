using Ragbrawl.Engine;
using Ragbrawl.Engine.Timing;
using Ragbrawl.Engine.UI;

namespace Core.Feedback;

/// <summary>
/// Shows that the game is slowed: a cool tint at the screen's edges, as strong as the slow motion is deep, fading
/// in and out with it. It follows the slow-motion layer of the clock alone, so a hit-stop or a pause does not
/// flash it.
/// </summary>
public sealed class SlowMotionCue : Behaviour
{
    /// <summary>The time scale at which the tint is full.</summary>
    public const float FullAt = 0.5f;

    /// <summary>The edges' opacity at the very edge at full slow motion (each fades to clear inward).</summary>
    public const float Strength = 0.42f;

    /// <summary>The edge strips it tints.</summary>
    public sealed record Wiring
    {
        public Image[] Edges { get; init; } = [];
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Image[] _edges => Wired.Edges;

    /// <summary>How strong the cue is now, 0 to 1.</summary>
    public float Amount { get; private set; }

    protected override void Update()
    {
        float scale = Time.GetScale(TimeLayer.SlowMotion);
        Amount = Math.Clamp((1f - scale) / (1f - FullAt), 0f, 1f);
        float alpha = Amount * Strength;
        foreach (var edge in _edges) edge.color = edge.color with { a = alpha };
    }
}
