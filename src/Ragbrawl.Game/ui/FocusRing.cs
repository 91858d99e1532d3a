using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>
/// Draws the focus ring: four bars just outside whatever the keys or a pad would press now (a button, a switch, a
/// stand), while the ring shows. It counts in screen pixels and takes no presses.
/// </summary>
public sealed class FocusRing : Behaviour
{
    /// <summary>Its four bars: top, bottom, left, right.</summary>
    public sealed record Wiring
    {
        public RectTransform?[] Bars { get; init; } = new RectTransform?[4];
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    /// <summary>How thick the bars are and how far outside the element they sit, in pixels at a 960-pixel height.</summary>
    public const float Thickness = 6f;
    public const float Gap = 5f;

    /// <summary>Where the ring is drawn, or none.</summary>
    public Rect? Drawn { get; private set; }

    protected override void LateUpdate()
    {
        var context = EngineContext.Current;
        var navigator = context.Get<FocusNavigator>();
        var rect = navigator.RingShown ? navigator.FocusRect : null;
        Drawn = rect;
        bool show = rect is not null;
        foreach (var bar in Wired.Bars)
            if (bar is not null && bar.gameObject.activeSelf != show) bar.gameObject.SetActive(show);
        if (rect is not { } r) return;
        // A little thicker in a bigger window.
        float k = MathF.Max(0.6f, context.ScreenHeight / 960f);
        float t = Thickness * k, g = Gap * k;
        var outer = Rect.MinMax(r.xMin - g - t, r.yMin - g - t, r.xMax + g + t, r.yMax + g + t);
        Place(0, new Rect(outer.x, outer.yMax - t, outer.width, t));
        Place(1, new Rect(outer.x, outer.y, outer.width, t));
        Place(2, new Rect(outer.x, outer.y, t, outer.height));
        Place(3, new Rect(outer.xMax - t, outer.y, t, outer.height));
    }

    private void Place(int i, Rect r)
    {
        if (Wired.Bars[i] is not { } bar) return;
        bar.anchorMin = bar.anchorMax = Vector2.Zero;
        bar.pivot = Vector2.Zero;
        bar.anchoredPosition = r.position;
        bar.sizeDelta = r.size;
    }
}
