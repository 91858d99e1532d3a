/*
 * Gives the interface tests their shared scenery: helpers that build canvases and elements at
 * plain pixel-like coordinates, and a component that logs pointer events. PixelCanvas comes first,
 * its transform then serves as parent for Element and Image, and a PointerRecorder can be added to
 * the result.
 */
using System.Numerics;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets as "name:event".</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Must be set after the component is added; while it is null, events are dropped without an
    /// error.
    /// </summary>
    public List<string>? log;

    private void Add(string what) => log?.Add($"{name}:{what}");

    public void OnPointerDown(PointerEventData eventData) => Add("down");
    public void OnPointerUp(PointerEventData eventData) => Add("up");
    public void OnPointerClick(PointerEventData eventData) => Add("click");
    public void OnBeginDrag(PointerEventData eventData) => Add("begin");
    public void OnDrag(PointerEventData eventData) => Add("drag");
    public void OnEndDrag(PointerEventData eventData) => Add("end");
}

internal static class Ui
{
    /// <summary>
    /// At constant pixel size one canvas unit is one pixel, so tests can use the same numbers for
    /// elements and pointer positions.
    /// </summary>
    public static Canvas PixelCanvas(Scene scene, string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<RectTransform>();
        scene.Add(go);
        return canvas;
    }

    /// <summary>An element with its bottom-left corner at (x, y) of its parent, in its parent's units.</summary>
    public static GameObject Element(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors and the pivot at zero make the position the bottom-left corner. Because the
        // anchors coincide, sizeDelta is the full size and does not depend on the parent.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return go;
    }

    /// <summary>
    /// Among siblings, later calls draw over earlier ones.
    /// </summary>
    public static Image Image(Transform parent, string name, float x, float y, float w, float h, bool raycastTarget = true)
    {
        var image = Element(parent, name, x, y, w, h).AddComponent<Image>();
        image.raycastTarget = raycastTarget;
        return image;
    }
}
