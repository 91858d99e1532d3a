using System.Numerics;

namespace Ragbrawl.Engine.UI;

/// <summary>Where interface elements are: pure functions of the rect transforms above them and the screen size.</summary>
internal static class UiLayout
{
    /// <summary>The root rectangle of a canvas that has no canvas above it.</summary>
    public static Rect RootRect(Canvas canvas)
    {
        if (canvas.renderMode == CanvasRenderMode.WorldSpace)
        {
            var rt = canvas.GetComponent<RectTransform>();
            var size = rt?.sizeDelta ?? new Vector2(1f, 1f);
            var pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
            return new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
        }
        var ctx = canvas.gameObject.scene?.Context ?? EngineContext.Current;
        return new Rect(0f, 0f, ctx.ScreenWidth, ctx.ScreenHeight);
    }

    /// <summary>
    /// Pixels per unit for the children of <paramref name="go"/>, whose own units are <paramref name="units"/>:
    /// a canvas sets its own factor (a nested one times its object's scale), any other object passes its scale on.
    /// </summary>
    public static Vector2 ChildUnits(GameObject go, Vector2 units, bool isRootCanvas)
    {
        var s = go.transform.localScale;
        if (go.GetComponent<Canvas>() is { } canvas)
        {
            float f = canvas.scaleFactor;
            return isRootCanvas ? new Vector2(f, f) : new Vector2(f * s.X, f * s.Y);
        }
        return units * new Vector2(s.X, s.Y);
    }

    /// <summary>An element's rectangle, walking up to its canvas.</summary>
    public static Rect RectOf(GameObject go)
    {
        Resolve(go, out var rect, out _);
        return rect;
    }

    /// <summary>Pixels per unit of an element's own size and position.</summary>
    public static float UnitsOf(GameObject go)
    {
        Resolve(go, out _, out var units);
        return units.X;
    }

    // Walks up to the nearest element whose layout is kept (or to the canvas or the top), then down again,
    // keeping each element's layout on the way.
    private static void Resolve(GameObject go, out Rect rect, out Vector2 units)
    {
        int version = go._scene?.Context.Get<UiWorld>().Version ?? -1;
        Resolve(go, version, out rect, out units, out _);
    }

    private static void Resolve(GameObject go, int version, out Rect rect, out Vector2 units, out bool isRootCanvas)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null && rt.TryLaidOut(version, out rect, out units, out isRootCanvas)) return;
        var canvas = go.GetComponent<Canvas>();
        var parent = go.transform.parent;
        if ((canvas is not null && canvas.isRootCanvas) || parent is null)
        {
            rect = canvas is not null ? RootRect(canvas) : new Rect(0, 0, (go.scene?.Context ?? EngineContext.Current).ScreenWidth,
                (go.scene?.Context ?? EngineContext.Current).ScreenHeight);
            units = Vector2.One;
            isRootCanvas = canvas is not null;
        }
        else
        {
            var parentGo = parent.gameObject;
            Resolve(parentGo, version, out var parentRect, out var parentUnits, out bool parentIsRoot);
            units = ChildUnits(parentGo, parentUnits, parentIsRoot);
            rect = rt is null ? parentRect : rt.Place(parentRect, units);
            isRootCanvas = false;
        }
        rt?.KeepLayout(version, rect, units, isRootCanvas);
    }
}
