using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Tests.Interface;

/// <summary>
/// Checks what is on the screen now, over the whole interface tree as it is drawn, whoever built it:
/// <list type="bullet">
/// <item>every pressable element that can be reached is inside the window, and no two of them overlap (the drag
/// handles among themselves aside); one that is covered by another pressable element is a fault, one behind a
/// window's backdrop is simply out of reach;</item>
/// <item>every text's box, as laid out with a wide measure of bold type, is inside the window and inside the panel
/// it sits on (the nearest drawn element above it that it overlaps); a text on a world-space panel (a stand's
/// caption, the board) fits its slot and is inside the window;</item>
/// <item>nothing pressable, and no panel of the screens, lies over the world's subjects given (the board, the
/// fighter, each stand in view with its caption).</item>
/// </list>
/// Elements under a <see cref="LayoutExempt"/> are passed over (and must not be pressable).
/// </summary>
internal sealed class LayoutAudit
{
    /// <summary>Wider than DejaVu Sans Bold's capitals on average: a text that fits this fits the real font.</summary>
    public sealed class WideBoldMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * 0.75f * fontSize;

        public float LineHeight(float fontSize) => 1.2f * fontSize;
    }

    private const float Slack = 1f;

    private readonly EngineContext _context;
    private readonly ITextMeasurer _measurer;
    private readonly List<UiDrawItem> _items = new();
    private readonly List<string> _faults = new();
    private readonly string _where;

    public LayoutAudit(EngineContext context, string where)
    {
        _context = context;
        _where = where;
        _measurer = context.Get<UiWorld>().TextMeasurer;
        context.Get<UiWorld>().CollectDrawList(_items);
    }

    public IReadOnlyList<string> Faults => _faults;

    private int W => _context.ScreenWidth;
    private int H => _context.ScreenHeight;
    private Rect ScreenRect => new(0, 0, W, H);

    private void Fault(string what) => _faults.Add($"{_where}: {what}");

    /// <summary>The interface's own rules: pressable elements and texts.</summary>
    public LayoutAudit CheckInterface()
    {
        var controls = Controls();
        foreach (var c in controls)
        {
            if (c.Handle) continue;
            if (!Inside(c.Rect, ScreenRect)) Fault($"{Name(c.Owner)} leaves the window: {Show(c.Rect)}");
        }
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i];
                var b = controls[j];
                if (a.Handle && b.Handle) continue;
                if (Overlap(a.Rect, b.Rect)) Fault($"{Name(a.Owner)} {Show(a.Rect)} and {Name(b.Owner)} {Show(b.Rect)} overlap");
            }
        CheckTexts();
        return this;
    }

    /// <summary>No pressable element and no panel of the screens over any of the subjects.</summary>
    public LayoutAudit CheckSubjects(IEnumerable<(string Name, Rect Rect)> subjects, bool panelsToo)
    {
        var list = subjects.ToList();
        foreach (var c in Controls())
        {
            if (c.Handle) continue;
            foreach (var (name, rect) in list)
                if (Overlap(c.Rect, rect)) Fault($"{Name(c.Owner)} {Show(c.Rect)} covers {name} {Show(rect)}");
        }
        if (!panelsToo) return this;
        foreach (var item in _items)
        {
            if (item.canvas.renderMode != CanvasRenderMode.ScreenSpace || Exempt(item.graphic) || item.color.a < 0.05f) continue;
            if (FullScreen(item.rect)) continue;
            foreach (var (name, rect) in list)
                if (Overlap(item.rect, rect)) Fault($"{Name(item.graphic)} {Show(item.rect)} covers {name} {Show(rect)}");
        }
        return this;
    }

    // ---- pressable elements ---------------------------------------------------------------------------------

    private sealed record Control(Component Owner, Rect Rect, bool Handle);

    /// <summary>Every pressable element a press could reach now, with the part of the screen that takes its presses.</summary>
    private List<Control> Controls()
    {
        var found = new Dictionary<Component, Rect>();
        var drawnAt = new Dictionary<Component, int>();
        // The last full-screen element that takes presses: everything drawn before it is behind a window.
        int modal = -1;
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].canvas.renderMode == CanvasRenderMode.ScreenSpace && _items[i].raycastTarget && FullScreen(_items[i].rect)) modal = i;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.canvas.renderMode != CanvasRenderMode.ScreenSpace || !item.raycastTarget) continue;
            var owner = Handler(item.graphic.gameObject);
            if (Exempt(item.graphic))
            {
                if (owner is not null) Fault($"{Name(owner)} is pressable under a decorative overlay marked exempt");
                continue;
            }
            if (owner is null) continue;
            found[owner] = found.TryGetValue(owner, out var r) ? Union(r, item.rect) : item.rect;
            drawnAt[owner] = i;
        }
        var ui = _context.Get<UiWorld>();
        var list = new List<Control>();
        foreach (var (owner, rect) in found)
        {
            bool handle = owner.GetType().Name == "BodyDragHandler";
            var hit = ui.Raycast(rect.center);
            var hitOwner = hit is null ? null : Handler(hit.gameObject);
            if (ReferenceEquals(hitOwner, owner))
            {
                // A full-screen control (the PAUSED overlay's cover) sits over everything by design.
                if (!FullScreen(rect)) list.Add(new Control(owner, rect, handle));
                continue;
            }
            if (drawnAt[owner] < modal) continue; // behind a window's backdrop or the overlay: out of reach
            if (handle) continue; // a limb passing under a control for a moment
            Fault($"{Name(owner)} {Show(rect)} is covered by {(hit is null ? "nothing that takes presses" : Name(hit))}");
        }
        return list;
    }

    private Rect RectOf(Graphic g)
    {
        foreach (var item in _items)
            if (ReferenceEquals(item.graphic, g)) return item.rect;
        return default;
    }

    private static Component? Handler(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.GetComponents<Component>())
                if (c.isActiveAndEnabled && c is Selectable or IPointerDownHandler or IPointerClickHandler or IBeginDragHandler or IDragHandler)
                    return c;
        return null;
    }

    // ---- texts ----------------------------------------------------------------------------------------------

    private void CheckTexts()
    {
        var camera = _context.Get<RenderWorld>().DrawingCamera;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.graphic is not Text text || string.IsNullOrWhiteSpace(text.text) || Exempt(text) || item.color.a < 0.05f) continue;
            text.Layout(item.rect, text.fontSize * item.units, _measurer);
            var box = text.LaidBox(_measurer);
            string name = $"'{text.text.Replace('\n', ' ')}' ({Name(text)})";
            if (item.canvas.renderMode == CanvasRenderMode.WorldSpace)
            {
                if (!Inside(box, item.rect, 0.5f)) Fault($"{name} does not fit its slot: needs {Show(box)}, has {Show(item.rect)}");
                if (camera is not null && Project(camera, item.canvas.transform, box) is { } onScreen && !Inside(onScreen, ScreenRect))
                    Fault($"{name} is cut by the window's edge at {Show(onScreen)}");
                continue;
            }
            if (!Inside(box, ScreenRect)) Fault($"{name} leaves the window: {Show(box)}");
            if (Panel(i, item.rect) is { } panel && !Inside(box, panel.rect))
                Fault($"{name} leaves its panel {Name(panel.graphic)}: text {Show(box)}, panel {Show(panel.rect)}");
        }
    }

    /// <summary>The nearest drawn element above the text (an ancestor with a picture or shape) that the text overlaps.</summary>
    private UiDrawItem? Panel(int index, Rect textRect)
    {
        var go = _items[index].graphic.gameObject;
        for (var t = go.transform.parent; t is not null; t = t.parent)
        {
            foreach (var item in _items)
            {
                if (item.graphic is not Image || !ReferenceEquals(item.graphic.gameObject, t.gameObject) || item.color.a < 0.05f) continue;
                if (Overlap(item.rect, textRect)) return item;
            }
        }
        return null;
    }

    // ---- the world ------------------------------------------------------------------------------------------

    /// <summary>The screen box of everything drawn under <paramref name="root"/> (its world captions too), or none when none of it is in view.</summary>
    public static Rect? ScreenBox(EngineContext context, GameObject root)
    {
        var camera = context.Get<RenderWorld>().DrawingCamera;
        if (camera is null || !root.activeInHierarchy) return null;
        Rect? box = null;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.isActiveAndEnabled) continue;
            var (centre, extents) = r.mesh?.bounds ?? (Vector3.Zero, Extents(r.primitive));
            var m = r.worldMatrix;
            for (int k = 0; k < 8; k++)
            {
                var corner = centre + new Vector3((k & 1) == 0 ? -extents.X : extents.X, (k & 2) == 0 ? -extents.Y : extents.Y, (k & 4) == 0 ? -extents.Z : extents.Z);
                box = Add(box, camera, Vector3.Transform(corner, m));
            }
        }
        foreach (var canvas in root.GetComponentsInChildren<Canvas>())
        {
            if (canvas.renderMode != CanvasRenderMode.WorldSpace || !canvas.isActiveAndEnabled) continue;
            var rt = canvas.GetComponent<RectTransform>()!;
            var slot = rt.rect;
            if (Project(camera, canvas.transform, slot) is { } s) box = box is { } b ? Union(b, s) : s;
        }
        return box;
    }

    private static Vector3 Extents(PrimitiveType p) => p switch
    {
        PrimitiveType.Capsule or PrimitiveType.Cylinder => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveType.Plane => new Vector3(0.5f, 0f, 0.5f),
        PrimitiveType.None => Vector3.Zero,
        _ => new Vector3(0.5f),
    };

    private static Rect? Add(Rect? box, Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        if (p.Z <= camera.nearClipPlane) return box;
        var point = new Rect(p.X, p.Y, 0, 0);
        return box is { } b ? Union(b, point) : point;
    }

    private static Rect? Project(Camera camera, Transform plane, Rect r)
    {
        Rect? box = null;
        foreach (var (x, y) in new[] { (r.xMin, r.yMin), (r.xMax, r.yMin), (r.xMin, r.yMax), (r.xMax, r.yMax) })
            box = Add(box, camera, plane.TransformPoint(new Vector3(x, y, 0f)));
        return box;
    }

    // ---- helpers --------------------------------------------------------------------------------------------

    private bool FullScreen(Rect r) => r.xMin <= 0.5f && r.yMin <= 0.5f && r.xMax >= W - 0.5f && r.yMax >= H - 0.5f;

    private static bool Exempt(Component c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<LayoutExempt>() is not null) return true;
        return false;
    }

    public static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin) > Slack && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin) > Slack;

    private static bool Inside(Rect inner, Rect outer, float slack = Slack) =>
        inner.xMin >= outer.xMin - slack && inner.yMin >= outer.yMin - slack && inner.xMax <= outer.xMax + slack && inner.yMax <= outer.yMax + slack;

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    private static string Show(Rect r) => $"[{r.xMin:0},{r.yMin:0}..{r.xMax:0},{r.yMax:0}]";

    private static string Name(Component c)
    {
        var parts = new List<string>();
        for (var t = c.transform; t is not null && parts.Count < 3; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
