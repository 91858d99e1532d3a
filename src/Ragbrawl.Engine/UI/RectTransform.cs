using System.Numerics;

namespace Ragbrawl.Engine.UI;

/// <summary>
/// Places an interface element in its parent's rectangle. The anchors are fractions of the parent's rectangle;
/// with both anchors equal the element has <see cref="sizeDelta"/> as its size, with them apart it stretches
/// and <see cref="sizeDelta"/> is added. <see cref="anchoredPosition"/> moves the pivot from the anchors'
/// reference point. Sizes and positions are in the units of the nearest canvas; the object's local scale
/// scales the element about its pivot, and its children with it.
/// </summary>
public sealed class RectTransform : Component
{
    internal Vector2 _anchorMin = new(0.5f, 0.5f);
    internal Vector2 _anchorMax = new(0.5f, 0.5f);
    internal Vector2 _pivot = new(0.5f, 0.5f);
    internal Vector2 _anchoredPosition;
    internal Vector2 _sizeDelta = new(100f, 100f);

    // The rectangle and units worked out last, kept while nothing in the interface changed.
    private int _laidVersion = -1;
    private Rect _laidRect;
    private Vector2 _laidUnits;
    private bool _laidRoot;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        UiWorld.Changed(this);
    }

    internal override void EngineEnable() => UiWorld.Joined(this);

    internal override void EngineDisable() => UiWorld.Changed(this);

    internal override void EngineDestroy() => UiWorld.Changed(this);

    /// <summary>The layout kept from the last time it was worked out, if nothing in the interface changed since (<paramref name="version"/>).</summary>
    internal bool TryLaidOut(int version, out Rect rect, out Vector2 units, out bool isRoot)
    {
        rect = _laidRect;
        units = _laidUnits;
        isRoot = _laidRoot;
        return version >= 0 && _laidVersion == version;
    }

    internal void KeepLayout(int version, Rect rect, Vector2 units, bool isRoot)
    {
        _laidVersion = version;
        _laidRect = rect;
        _laidUnits = units;
        _laidRoot = isRoot;
    }

    /// <summary>Makes the element fill its parent (anchors at the corners, no size added).</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>
    /// The element's rectangle in its canvas's space: screen pixels (bottom-left origin) under a screen-space
    /// canvas, the canvas's local plane under a world-space one. Computed from the chain of parents.
    /// </summary>
    public Rect rect => UiLayout.RectOf(gameObject);

    /// <summary>The pivot's point in the canvas's space (screen pixels for screen canvases).</summary>
    public Vector2 screenPosition
    {
        get
        {
            var r = rect;
            return new Vector2(r.x + r.width * pivot.X, r.y + r.height * pivot.Y);
        }
        set
        {
            // Moves the pivot onto the point: the shift in pixels is converted to this element's units.
            var now = screenPosition;
            float units = UiLayout.UnitsOf(gameObject);
            if (units <= 0f) return;
            anchoredPosition += (value - now) / units;
        }
    }

    /// <summary>Lays out a child rectangle inside <paramref name="parent"/> with <paramref name="units"/> pixels per unit.</summary>
    internal Rect Place(Rect parent, Vector2 units)
    {
        var anchorMin = _anchorMin;
        var anchorMax = _anchorMax;
        var pivot = _pivot;
        float ax0 = parent.x + parent.width * anchorMin.X;
        float ay0 = parent.y + parent.height * anchorMin.Y;
        float ax1 = parent.x + parent.width * anchorMax.X;
        float ay1 = parent.y + parent.height * anchorMax.Y;
        var scale = transform.localScale;
        float w = ((ax1 - ax0) + _sizeDelta.X * units.X) * scale.X;
        float h = ((ay1 - ay0) + _sizeDelta.Y * units.Y) * scale.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + _anchoredPosition.X * units.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + _anchoredPosition.Y * units.Y;
        return new Rect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }
}
