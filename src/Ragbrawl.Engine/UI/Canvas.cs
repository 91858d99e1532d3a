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
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpace;

    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>0: match the reference width, 1: match its height; in between blends the two.</summary>
    public float matchWidthOrHeight;

    /// <summary>Root canvases draw by ascending order (higher on top); nested canvases draw in hierarchy order.</summary>
    public int sortingOrder;

    /// <summary>The camera a world-space canvas is drawn with (none: the drawing camera).</summary>
    public Camera? worldCamera;

    /// <summary>Screen pixels per canvas unit below this canvas.</summary>
    public float scaleFactor
    {
        get
        {
            if (renderMode == CanvasRenderMode.WorldSpace || scaleMode == CanvasScaleMode.ConstantPixelSize) return 1f;
            var ctx = IsAttached ? gameObject.scene?.Context : null;
            float w = ctx?.ScreenWidth ?? EngineContext.Current.ScreenWidth;
            float h = ctx?.ScreenHeight ?? EngineContext.Current.ScreenHeight;
            if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || w <= 0f || h <= 0f) return 1f;
            // Blend in log space so that 0.5 treats a wider and a taller screen alike.
            float lw = MathF.Log2(w / referenceResolution.X);
            float lh = MathF.Log2(h / referenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * Mathf.Clamp01(matchWidthOrHeight));
        }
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

    internal override void EngineEnable() => World?.Add(this);

    internal override void EngineDisable() => World?.Remove(this);

    internal override void EngineDestroy() => World?.Remove(this);
}

/// <summary>Fades a subtree and decides whether it takes the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;

    /// <summary>False: the pointer passes through every element below.</summary>
    public bool blocksRaycasts = true;

    /// <summary>False: buttons and toggles below ignore presses.</summary>
    public bool interactable = true;
}
