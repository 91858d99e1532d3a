using System.Numerics;

namespace Ragbrawl.Engine.UI;

/// <summary>Where an element goes in its parent: a rect transform's settings, as plain data.</summary>
public readonly record struct RectPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta)
{
    /// <summary>One anchor point with the pivot there too (as most elements are placed).</summary>
    public static RectPlacement At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        new(anchor, anchor, pivot ?? anchor, position, size);

    public static RectPlacement Of(RectTransform rt) => new(rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta);

    public void ApplyTo(RectTransform rt)
    {
        rt.anchorMin = AnchorMin;
        rt.anchorMax = AnchorMax;
        rt.pivot = Pivot;
        rt.anchoredPosition = AnchoredPosition;
        rt.sizeDelta = SizeDelta;
    }
}

/// <summary>
/// An element placed one way in a tall window and another in a wide one: the window's shape picks the
/// placement, and a resize that changes the shape moves the element. A window at least as wide as
/// <see cref="wideFrom"/> times its height counts as wide (a square one is wide at the default 1).
/// </summary>
public sealed class AspectLayout : Behaviour
{
    public RectPlacement tall;
    public RectPlacement wide;
    public float wideFrom = 1f;

    private int _applied = -1;

    /// <summary>Adds the layout to <paramref name="rt"/>'s object, its present placement as the tall one.</summary>
    public static AspectLayout Add(RectTransform rt, RectPlacement wide, float wideFrom = 1f)
    {
        var tall = RectPlacement.Of(rt);
        // On a live object the component is enabled (and places the element) as it is added: placed again here.
        var layout = rt.gameObject.AddComponent<AspectLayout>();
        layout.tall = tall;
        layout.wide = wide;
        layout.wideFrom = wideFrom;
        layout._applied = -1;
        if (layout.isActiveAndEnabled) layout.Apply();
        return layout;
    }

    /// <summary>True when a screen of this size counts as wide.</summary>
    public static bool IsWide(int width, int height, float wideFrom = 1f) => height > 0 && width >= height * wideFrom;

    /// <summary>Places the element for the current screen now (also done when it shows, and each frame).</summary>
    public void Apply()
    {
        if (!IsAttached || gameObject.GetComponent<RectTransform>() is not { } rt) return;
        var context = gameObject.scene?.Context ?? EngineContext.Current;
        int shape = IsWide(context.ScreenWidth, context.ScreenHeight, wideFrom) ? 1 : 0;
        if (shape == _applied) return;
        _applied = shape;
        (shape == 1 ? wide : tall).ApplyTo(rt);
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    protected override void LateUpdate() => Apply();
}
