namespace Ragbrawl.Engine.UI;

/// <summary>An interface element that draws something in its rect transform's rectangle.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    /// <summary>Whether the element takes the pointer; false lets presses pass to what lies below.</summary>
    public bool raycastTarget = true;

    private Color _tint = Color.white;

    /// <summary>A colour multiplied in by a button or toggle for its normal, pressed and disabled looks.</summary>
    public Color tint
    {
        get => _tint;
        internal set => _tint = value;
    }

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>The element's colour as drawn, before the canvas groups' alpha.</summary>
    public Color drawColor => color * _tint;

    /// <summary>Whether the pointer at a point of the rectangle hits the element's shape (circles are round).</summary>
    internal virtual bool HitsShape(Rect rect, System.Numerics.Vector2 point) => true;
}
