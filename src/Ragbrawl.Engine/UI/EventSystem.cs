using System.Numerics;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Engine.UI;

/// <summary>
/// Routes this frame's pointer events, in order, to interface elements. A press goes to the topmost raycast
/// target under the pointer (its handlers are looked for on it and then up its parents); up, click, drag and
/// drag end go to the elements that took that press, wherever the pointer is by then. A click needs the
/// release over the element that took the press. A press that no element takes is a tap on the world:
/// <c>OnMouseDown</c> on the nearest collider that the drawing camera's ray through the point hits.
/// </summary>
public sealed class EventSystem : IContextBound
{
    /// <summary>After the input state has applied the frame's events.</summary>
    public const int RoutingOrder = 100;

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float dragThreshold = 5f;

    /// <summary>How far world taps reach.</summary>
    public float worldTapDistance = 1000f;

    private readonly PointerEventData _data = new();
    private EngineContext _context = null!;
    private InputState _input = null!;
    private UiWorld _ui = null!;
    private RenderWorld _render = null!;
    private Component? _down;   // took the down (down handler, else click handler)
    private Component? _up;
    private Component? _click;
    private Component? _drag;
    private bool _held;

    public void Bind(EngineContext context)
    {
        _context = context;
        _input = context.Get<InputState>();
        _ui = context.Get<UiWorld>();
        _render = context.Get<RenderWorld>();
        context.Loop.Add(FramePhase.Input, RoutingOrder, Route);
    }

    /// <summary>The element holding the current press, if any.</summary>
    public GameObject? pressedObject => _data.pointerPress;

    /// <summary>Whether an interface element that takes the pointer lies under this screen point.</summary>
    public bool IsPointerOverElement(Vector2 screenPoint) => _ui.Raycast(screenPoint) is not null;

    private void Route()
    {
        foreach (var e in _input.FrameEventSpan)
        {
            var delta = e.Position - _data.position;
            _data.delta = delta;
            _data.position = e.Position;
            switch (e.Kind)
            {
                case PointerEventKind.Press:
                    Press(e.Position);
                    break;
                case PointerEventKind.Move:
                    if (_held) Drag(e.Position);
                    break;
                case PointerEventKind.Release:
                    if (_held) Release(e.Position);
                    break;
            }
        }
    }

    private void Press(Vector2 position)
    {
        _data.Reset();
        _data.position = position;
        _data.pressPosition = position;
        _held = true;
        var hit = _ui.Raycast(position);
        _data.pointerCurrentRaycast = hit?.gameObject;
        if (hit is null)
        {
            _down = _up = _click = _drag = null;
            WorldTap(position);
            return;
        }
        var go = hit.gameObject;
        var down = Find<IPointerDownHandler>(go);
        _click = Find<IPointerClickHandler>(go) as Component;
        _down = down as Component ?? _click;
        _up = _down is null ? null : Find<IPointerUpHandler>(_down.gameObject) as Component;
        _drag = Find<IDragHandler>(go) as Component ?? Find<IBeginDragHandler>(go) as Component;
        _data.pointerPress = _down?.gameObject;
        _data.pointerDrag = _drag?.gameObject;
        if (down is not null) Call(down, static (h, d) => h.OnPointerDown(d), "OnPointerDown");
    }

    private void Drag(Vector2 position)
    {
        if (!Live(ref _drag)) return;
        var go = _drag!.gameObject;
        if (!_data.dragging)
        {
            if (Vector2.Distance(position, _data.pressPosition) < dragThreshold) return;
            _data.dragging = true;
            if (Find<IBeginDragHandler>(go) is { } begin) Call(begin, static (h, d) => h.OnBeginDrag(d), "OnBeginDrag");
        }
        if (Live(ref _drag) && Find<IDragHandler>(go) is { } drag) Call(drag, static (h, d) => h.OnDrag(d), "OnDrag");
    }

    private void Release(Vector2 position)
    {
        _held = false;
        var hit = _ui.Raycast(position);
        _data.pointerCurrentRaycast = hit?.gameObject;
        if (Live(ref _up)) Call((IPointerUpHandler)_up!, static (h, d) => h.OnPointerUp(d), "OnPointerUp");
        if (Live(ref _click) && hit is not null && ReferenceEquals(Find<IPointerClickHandler>(hit.gameObject) as Component, _click))
            Call((IPointerClickHandler)_click!, static (h, d) => h.OnPointerClick(d), "OnPointerClick");
        if (_data.dragging && Live(ref _drag) && Find<IEndDragHandler>(_drag!.gameObject) is { } end)
            Call(end, static (h, d) => h.OnEndDrag(d), "OnEndDrag");
        _down = _up = _click = _drag = null;
        _data.pointerPress = null;
        _data.pointerDrag = null;
        _data.dragging = false;
    }

    private void WorldTap(Vector2 position)
    {
        var camera = _render.DrawingCamera;
        var raycaster = _context.Peek<IWorldTapRaycaster>();
        if (camera is null || raycaster is null) return;
        var ray = camera.ScreenPointToRay(position);
        if (!raycaster.Raycast(ray, worldTapDistance, out var hit) || hit is null || !hit.activeInHierarchy) return;
        var lifecycle = hit.scene?.Lifecycle;
        if (lifecycle is null) return;
        var components = hit._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { isActiveAndEnabled: true } b && b.Overrides(LifecycleMask.OnMouseDown))
                lifecycle.Call(b, static x => x.CallOnMouseDown(), "OnMouseDown");
        }
    }

    /// <summary>A handler that went inactive or away since the press gets nothing more from this press.</summary>
    private static bool Live(ref Component? handler)
    {
        if (handler is null) return false;
        if (handler.IsDestroyed || !handler.isActiveAndEnabled) handler = null;
        return handler is not null;
    }

    /// <summary>The first active handler of <typeparamref name="T"/> on <paramref name="go"/> or up its parents.</summary>
    private static T? Find<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject._components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T handler && components[i].isActiveAndEnabled) return handler;
        }
        return null;
    }

    private void Call<T>(T handler, Action<T, PointerEventData> call, string what) where T : class
    {
        try
        {
            call(handler, _data);
        }
        catch (Exception e)
        {
            var c = handler as Component;
            _context.Logs.Exception(e, $"{handler.GetType().Name}.{what} on '{(c is { IsAttached: true } ? c.gameObject.name : "?")}'");
        }
    }
}
