using System.Numerics;

namespace Ragbrawl.Engine.UI;

/// <summary>
/// Scales an element down, about its pivot, until everything drawn under it (its own rectangle and whatever
/// sticks out of it: a ribbon, stars, a button added later) lies inside its parent with a margin. Never above
/// its authored scale of 1. A window's card stays whole in a short landscape window this way.
/// </summary>
public sealed class ScaleToFit : Behaviour
{
    /// <summary>Room kept free along each edge of the parent, in the parent's units.</summary>
    public float margin = 24f;

    private readonly List<Graphic> _graphics = new(32);
    private int _width = -1;
    private int _height = -1;
    private int _graphicCount = -1;

    /// <summary>Fits again now.</summary>
    public void Refit()
    {
        if (!IsAttached) return;
        var context = gameObject.scene?.Context ?? EngineContext.Current;
        _width = context.ScreenWidth;
        _height = context.ScreenHeight;
        var parent = transform.parent;
        if (parent is null) return;
        gameObject.GetComponentsInChildren(_graphics, includeInactive: true);
        _graphicCount = CountActive();

        float s = transform.localScale.X;
        if (s <= 1e-4f) s = 1f;
        var own = UiLayout.RectOf(gameObject);
        var rt = GetComponent<RectTransform>();
        var pivot = rt is null ? own.center : new Vector2(own.x + own.width * rt.pivot.X, own.y + own.height * rt.pivot.Y);
        // The parts as they would be at scale 1.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var g in _graphics)
        {
            if (!g.gameObject.activeInHierarchy) continue;
            var r = UiLayout.RectOf(g.gameObject);
            x0 = MathF.Min(x0, pivot.X + (r.xMin - pivot.X) / s);
            y0 = MathF.Min(y0, pivot.Y + (r.yMin - pivot.Y) / s);
            x1 = MathF.Max(x1, pivot.X + (r.xMax - pivot.X) / s);
            y1 = MathF.Max(y1, pivot.Y + (r.yMax - pivot.Y) / s);
        }
        if (x0 > x1) return;
        var room = UiLayout.RectOf(parent.gameObject);
        float m = margin * UiLayout.UnitsOf(gameObject);
        float fit = 1f;
        fit = MathF.Min(fit, Limit(room.xMin + m, pivot.X, x0));
        fit = MathF.Min(fit, Limit(room.xMax - m, pivot.X, x1));
        fit = MathF.Min(fit, Limit(room.yMin + m, pivot.Y, y0));
        fit = MathF.Min(fit, Limit(room.yMax - m, pivot.Y, y1));
        fit = MathF.Max(0.2f, fit);
        transform.localScale = new Vector3(fit, fit, 1f);
    }

    // The largest scale that keeps the edge at `extent` (seen from the pivot) within `bound`.
    private static float Limit(float bound, float pivot, float extent)
    {
        float reach = extent - pivot;
        if (MathF.Abs(reach) < 1e-3f) return 1f;
        float allowed = (bound - pivot) / reach;
        return allowed <= 0f ? 0.2f : allowed;
    }

    private int CountActive()
    {
        int n = 0;
        foreach (var g in _graphics)
            if (g.gameObject.activeInHierarchy) n++;
        return n;
    }

    protected override void OnEnable() => Refit();

    protected override void LateUpdate()
    {
        var context = gameObject.scene?.Context ?? EngineContext.Current;
        // A new size, or a part shown or hidden under it, fits again; otherwise nothing is done.
        if (context.ScreenWidth != _width || context.ScreenHeight != _height || CountActive() != _graphicCount) Refit();
    }
}
