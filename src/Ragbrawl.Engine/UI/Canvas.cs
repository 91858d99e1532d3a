using System.Numerics;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Over the whole screen, after the 3D scene.</summary>
    ScreenSpace,
    /// <summary>A flat panel in the scene, in its object's local X–Y plane (health bars over heads).</summary>
    WorldSpace,
}

public enum CanvasScaleMode
{
    /// <summary>Units of the reference resolution, scaled to the screen by matching its width or height.</summary>
    ScaleWithScreenSize,
    /// <summary>Plain screen pixels (elements placed from a camera's projection, such as drag handles).</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of an interface tree. Screen-space canvases fill the screen; a canvas inside another is laid out
/// by its own rect transform in its parent and sets the units of everything below it (so a pixel canvas can
/// sit inside the scaled game screen and show and hide with it).
/// </summary>
public sealed class Canvas : Behaviour
{
    internal CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpace;
    internal CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    internal Vector2 _referenceResolution = new(1080f, 1920f);
    internal float _matchWidthOrHeight;
    internal int _sortingOrder;

    /// <summary>The camera a world-space canvas is drawn with (none: the drawing camera).</summary>
    public Camera? worldCamera;

    // The scale worked out for the screen size it was worked out at; any setting below makes it again.
    private float _scale = float.NaN;
    private float _scaleWidth = float.NaN;
    private float _scaleHeight = float.NaN;

    public CanvasRenderMode renderMode
    {
        get => _renderMode;
        set => Set(ref _renderMode, value);
    }

    public CanvasScaleMode scaleMode
    {
        get => _scaleMode;
        set => Set(ref _scaleMode, value);
    }

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set => Set(ref _referenceResolution, value);
    }

    /// <summary>0: match the reference width, 1: match its height; in between blends the two.</summary>
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => Set(ref _matchWidthOrHeight, value);
    }

    /// <summary>Root canvases draw by ascending order (higher on top); nested canvases draw in hierarchy order.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set => Set(ref _sortingOrder, value);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _scaleWidth = float.NaN;
        UiWorld.Changed(this);
    }

    /// <summary>Screen pixels per canvas unit below this canvas.</summary>
    public float scaleFactor
    {
        get
        {
            if (_renderMode == CanvasRenderMode.WorldSpace || _scaleMode == CanvasScaleMode.ConstantPixelSize) return 1f;
            var ctx = IsAttached ? gameObject.scene?.Context : null;
            float w = ctx?.ScreenWidth ?? EngineContext.Current.ScreenWidth;
            float h = ctx?.ScreenHeight ?? EngineContext.Current.ScreenHeight;
            if (w == _scaleWidth && h == _scaleHeight) return _scale;
            _scaleWidth = w;
            _scaleHeight = h;
            return _scale = ScaleFor(w, h);
        }
    }

    private float ScaleFor(float w, float h)
    {
        var reference = _referenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || w <= 0f || h <= 0f) return 1f;
        // Blend in log space so that 0.5 treats a wider and a taller screen alike.
        float lw = MathF.Log2(w / reference.X);
        float lh = MathF.Log2(h / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Mathf.Clamp01(_matchWidthOrHeight));
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    private UiWorld? World => IsAttached ? gameObject.scene?.Context.Get<UiWorld>() : null;

    internal override void EngineEnable()
    {
        UiWorld.Joined(this);
        World?.Add(this);
    }

    internal override void EngineDisable()
    {
        UiWorld.Changed(this);
        World?.Remove(this);
    }

    internal override void EngineDestroy()
    {
        UiWorld.Changed(this);
        World?.Remove(this);
    }
}

/// <summary>Fades a subtree and decides whether it takes the pointer.</summary>
public sealed class CanvasGroup : Component
{
    internal float _alpha = 1f;
    internal bool _blocksRaycasts = true;

    public float alpha
    {
        get => _alpha;
        set
        {
            if (_alpha.Equals(value)) return;
            _alpha = value;
            UiWorld.Changed(this);
        }
    }

    /// <summary>False: the pointer passes through every element below.</summary>
    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            UiWorld.Changed(this);
        }
    }

    internal override void EngineEnable() => UiWorld.Joined(this);

    internal override void EngineDisable() => UiWorld.Changed(this);

    internal override void EngineDestroy() => UiWorld.Changed(this);

    /// <summary>False: buttons and toggles below ignore presses.</summary>
    public bool interactable = true;
}
