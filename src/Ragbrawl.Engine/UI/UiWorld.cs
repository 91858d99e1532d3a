using System.Numerics;

namespace Ragbrawl.Engine.UI;

/// <summary>
/// One interface element as the backend draws it: its rectangle (screen pixels for screen-space canvases,
/// the canvas's local plane for world-space ones), its final colour with the canvas groups' alpha, and the
/// pixels per canvas unit (for font sizes and corner radii).
/// </summary>
public readonly record struct UiDrawItem(Graphic graphic, Canvas canvas, Rect rect, Color color, float units, bool raycastTarget);

/// <summary>
/// The canvases of one context, their elements in drawing order, and what lies under a screen point. Root
/// canvases draw world-space ones first, then screen-space ones by ascending sorting order (ties in the order
/// enabled); inside a canvas, parents draw before children and children in sibling order.
/// </summary>
public sealed class UiWorld
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<UiDrawItem> _scratch = new(64);

    /// <summary>
    /// How much larger than built every text of the screen's canvases is drawn (1: as built; 1.5: half again). Texts
    /// that fit their slot by shrinking keep doing so, so a larger size never runs a text out of its box; captions
    /// on world-space canvases keep the size of what they label.
    /// </summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
    }

    private float _textScale = 1f;

    /// <summary>Measures text; the desktop backend replaces it with its font's metrics.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new FixedWidthTextMeasurer();

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Fills <paramref name="into"/> with every visible element in drawing order (the list is cleared first).</summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        SortRoots();
        foreach (var root in _roots)
        {
            var go = root.gameObject;
            Visit(go, UiLayout.RootRect(root), Vector2.One, 1f, true, true, root, into, _textScale);
        }
    }

    /// <summary>The topmost element under a screen point that takes the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        CollectDrawList(_scratch);
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            var item = _scratch[i];
            if (!item.raycastTarget || item.canvas.renderMode != CanvasRenderMode.ScreenSpace) continue;
            if (item.rect.Contains(screenPoint) && item.graphic.HitsShape(item.rect, screenPoint)) return item.graphic;
        }
        return null;
    }

    private void SortRoots()
    {
        _roots.Clear();
        foreach (var c in _canvases)
            if (c.isActiveAndEnabled && c.isRootCanvas) _roots.Add(c);
        for (int i = 1; i < _roots.Count; i++)
        {
            var c = _roots[i];
            int j = i - 1;
            while (j >= 0 && Compare(_roots[j], c) > 0)
            {
                _roots[j + 1] = _roots[j];
                j--;
            }
            _roots[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int modeA = a.renderMode == CanvasRenderMode.WorldSpace ? 0 : 1;
        int modeB = b.renderMode == CanvasRenderMode.WorldSpace ? 0 : 1;
        return modeA != modeB ? modeA.CompareTo(modeB) : a.sortingOrder.CompareTo(b.sortingOrder);
    }

    private static void Visit(GameObject go, Rect parentRect, Vector2 units, float alpha, bool blocks, bool isRoot, Canvas root, List<UiDrawItem> into,
        float textScale)
    {
        if (!go.activeInHierarchy) return;
        var components = go._components;
        Rect rect = parentRect;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { enabled: false }:
                    return;
                case RectTransform rt when !isRoot:
                    rect = rt.Place(parentRect, units);
                    break;
                case CanvasGroup group:
                    alpha *= Mathf.Clamp01(group.alpha);
                    blocks &= group.blocksRaycasts;
                    break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { isActiveAndEnabled: true } g)
            {
                var c = g.drawColor;
                // A text's units carry the text size: its type, outline and shadow grow together. A caption in the
                // world keeps the size of the thing it labels.
                float u = g is Text && root.renderMode == CanvasRenderMode.ScreenSpace ? units.X * textScale : units.X;
                into.Add(new UiDrawItem(g, root, rect, c.WithAlpha(c.a * alpha), u, blocks && g.raycastTarget));
            }
        }
        var childUnits = UiLayout.ChildUnits(go, units, isRoot);
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].gameObject, rect, childUnits, alpha, blocks, false, root, into, textScale);
    }
}
