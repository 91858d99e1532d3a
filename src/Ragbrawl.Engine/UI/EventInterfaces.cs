using System.Numerics;

namespace Ragbrawl.Engine.UI;

/// <summary>
/// What an interface element hears about the pointer. The event system reuses one instance: read it during
/// the call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now, in screen pixels (bottom-left origin).</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous pointer event.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The element that took the press (its down or click handler), if any.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The element that gets the drag, if any.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The topmost raycast target under the pointer at the last press or release.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    public bool dragging { get; internal set; }

    internal void Reset()
    {
        delta = Vector2.Zero;
        pointerPress = null;
        pointerDrag = null;
        pointerCurrentRaycast = null;
        dragging = false;
    }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
