namespace Ragbrawl.Engine.UI;

/// <summary>An interface element that draws something in its rect transform's rectangle.</summary>
public abstract class Graphic : Behaviour
{
    internal Color _color = Color.white;
    internal bool _raycastTarget = true;
    private Color _tint = Color.white;

    public Color color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            UiWorld.Changed(this);
        }
    }

    /// <summary>Whether the element takes the pointer; false lets presses pass to what lies below.</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            UiWorld.Changed(this);
        }
    }

    /// <summary>A colour multiplied in by a button or toggle for its normal, pressed and disabled looks.</summary>
    public Color tint
    {
        get => _tint;
        internal set
        {
            if (_tint == value) return;
            _tint = value;
            UiWorld.Changed(this);
        }
    }

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>The element's colour as drawn, before the canvas groups' alpha.</summary>
    public Color drawColor => color * _tint;

    internal override void EngineEnable() => UiWorld.Joined(this);

    internal override void EngineDisable() => UiWorld.Changed(this);

    internal override void EngineDestroy() => UiWorld.Changed(this);

    /// <summary>Whether the pointer at a point of the rectangle hits the element's shape (circles are round).</summary>
    internal virtual bool HitsShape(Rect rect, System.Numerics.Vector2 point) => true;
}
