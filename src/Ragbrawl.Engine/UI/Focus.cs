using System.Numerics;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Engine.UI;

/// <summary>What a press of the submit key (Enter, Space, a pad's A) does to the element that has the focus.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}

/// <summary>Marks the control that takes the focus first when its screen or window comes up (START, NEXT, RETRY).</summary>
public sealed class FocusFirst : Component
{
}

/// <summary>
/// An object in the world that the focus can rest on, as a tap through the camera reaches it (a weapon stand).
/// Its place on the screen is the projection of the box collider on its object (a unit box without one); a
/// submit calls <see cref="ISubmitHandler.OnSubmit"/> on the object's behaviours.
/// </summary>
public sealed class WorldFocusable : Behaviour
{
    private BoxCollider? _box;

    /// <summary>The rectangle it covers on the screen of <paramref name="camera"/>, or none when it is behind it.</summary>
    public Rect? ScreenRect(Camera camera)
    {
        _box ??= GetComponent<BoxCollider>();
        var centre = _box?.center ?? Vector3.Zero;
        var half = (_box?.size ?? Vector3.One) * 0.5f;
        var m = transform.localToWorldMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var corner = centre + new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
            var p = camera.WorldToScreenPoint(Vector3.Transform(corner, m));
            if (p.Z <= camera.nearClipPlane) return null;
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Where a tap on it lands: the projection of its box's middle.</summary>
    public Vector2? ScreenPoint(Camera camera)
    {
        _box ??= GetComponent<BoxCollider>();
        var p = camera.WorldToScreenPoint(Vector3.Transform(_box?.center ?? Vector3.Zero, transform.localToWorldMatrix));
        return p.Z <= camera.nearClipPlane ? null : new Vector2(p.X, p.Y);
    }

    internal void Submit()
    {
        var components = gameObject._components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ISubmitHandler handler and Behaviour { isActiveAndEnabled: true }) handler.OnSubmit();
    }

    internal override void EngineEnable() => gameObject._scene?.Context.Get<FocusNavigator>().Register(this);

    internal override void EngineDisable() => gameObject._scene?.Context.Get<FocusNavigator>().Unregister(this);

    internal override void EngineDestroy() => gameObject._scene?.Context.Get<FocusNavigator>().Unregister(this);
}

/// <summary>The keys and pad buttons that move the focus and press what it rests on; a game adds its own.</summary>
public sealed record FocusKeys
{
    public KeyCode[] Up { get; init; } = [KeyCode.UpArrow];
    public KeyCode[] Down { get; init; } = [KeyCode.DownArrow];
    public KeyCode[] Left { get; init; } = [KeyCode.LeftArrow];
    public KeyCode[] Right { get; init; } = [KeyCode.RightArrow];

    /// <summary>To the next control in reading order (with Shift: the one before).</summary>
    public KeyCode[] Next { get; init; } = [KeyCode.Tab];

    public KeyCode[] Submit { get; init; } = [KeyCode.Return, KeyCode.Space];
}

/// <summary>
/// Moves a focus ring over whatever a press could reach now, for play without a pointer: the buttons and toggles
/// not covered by anything (so a window's backdrop keeps the lobby's out of reach) and the world objects marked
/// <see cref="WorldFocusable"/> that a tap through the camera would reach. Arrows (a pad's d-pad or left stick)
/// move it to the nearest control that way, Tab steps through them in reading order, Enter or Space (a pad's A)
/// presses the one it rests on. The ring shows from the first such key and hides when the pointer is used; the
/// first key only shows it. When what it rested on is gone, it goes to the control marked <see cref="FocusFirst"/>,
/// else the first in reading order. The game may take the keys for itself a while (<see cref="Blocked"/>).
/// </summary>
public sealed class FocusNavigator : IContextBound
{
    /// <summary>After the pointer's events have reached the interface.</summary>
    public const int RoutingOrder = EventSystem.RoutingOrder + 10;

    /// <summary>How far the left stick must lean to move the focus, and come back before it moves it again.</summary>
    public const float StickPush = 0.6f;
    public const float StickRest = 0.3f;

    private readonly List<UiDrawItem> _items = new(128);
    private readonly List<Component> _candidates = new(32);
    private readonly List<WorldFocusable> _world = new(16);
    private EngineContext _context = null!;
    private InputState _input = null!;
    private GamepadInput _pad = null!;
    private UiWorld _ui = null!;
    private RenderWorld _render = null!;
    private Component? _focused;
    private bool _stickArmed = true;

    public void Bind(EngineContext context)
    {
        _context = context;
        _input = context.Get<InputState>();
        _pad = context.Get<GamepadInput>();
        _ui = context.Get<UiWorld>();
        _render = context.Get<RenderWorld>();
        context.Get<EventSystem>();
        context.Loop.Add(FramePhase.Input, RoutingOrder, Route);
    }

    public FocusKeys Keys { get; set; } = new();

    /// <summary>While this says true the keys are the game's (a fight's limbs, a key being chosen): the ring hides and nothing moves.</summary>
    public Func<bool>? Blocked { get; set; }

    /// <summary>The ring is on the screen.</summary>
    public bool RingShown { get; private set; }

    /// <summary>The control or world object the ring rests on, kept while it can be reached.</summary>
    public Component? Focused => _focused is not null && IsCandidate(_focused) ? _focused : null;

    /// <summary>Raised when a submit pressed something, with what it pressed.</summary>
    public event Action<Component>? OnSubmitted;

    /// <summary>Where the ring goes: the focused element's rectangle on the screen, or none.</summary>
    public Rect? FocusRect => Focused is { } focused ? RectOf(focused) : null;

    /// <summary>Every control and world object the ring can rest on now, in reading order.</summary>
    public IReadOnlyList<Component> Candidates()
    {
        Collect();
        return _candidates;
    }

    /// <summary>Puts the ring on <paramref name="target"/> and shows it; false when it cannot be reached now.</summary>
    public bool Focus(Component target)
    {
        if (!IsCandidate(target)) return false;
        _focused = target;
        RingShown = true;
        return true;
    }

    /// <summary>Hides the ring (the pointer took over).</summary>
    public void Hide() => RingShown = false;

    /// <summary>Moves the ring to the nearest control in <paramref name="direction"/> (screen axes, y up); stays where there is none.</summary>
    public void Move(Vector2 direction)
    {
        if (!Reveal()) return;
        var from = RectOf(_focused!).center;
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, _focused)) continue;
            var d = RectOf(c).center - from;
            float along = Vector2.Dot(d, direction);
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Only what lies that way: within a cone of about 63 degrees either side.
            if (along <= 1f || along < 0.5f * across) continue;
            // Straight ahead first: a control a little further on the line beats a near one off to the side.
            float score = along + 2.5f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is not null) _focused = best;
    }

    /// <summary>Steps the ring through the controls in reading order (backwards with a negative step), around the end.</summary>
    public void Step(int step)
    {
        if (!Reveal() || _candidates.Count == 0) return;
        int i = _candidates.IndexOf(_focused!);
        int n = _candidates.Count;
        _focused = _candidates[(((i + step) % n) + n) % n];
    }

    /// <summary>Presses what the ring rests on.</summary>
    public void Submit()
    {
        if (!Reveal()) return;
        var target = _focused!;
        switch (target)
        {
            case Selectable selectable:
                selectable.OnSubmit();
                break;
            case WorldFocusable world:
                world.Submit();
                break;
        }
        try
        {
            OnSubmitted?.Invoke(target);
        }
        catch (Exception e)
        {
            _context.Logs.Exception(e, "a focus listener");
        }
    }

    internal void Register(WorldFocusable focusable)
    {
        if (!_world.Contains(focusable)) _world.Add(focusable);
    }

    internal void Unregister(WorldFocusable focusable) => _world.Remove(focusable);

    /// <summary>Shows the ring where it was (or at the first control); true when it already showed and rests on something.</summary>
    private bool Reveal()
    {
        Collect();
        if (_candidates.Count == 0)
        {
            RingShown = false;
            return false;
        }
        bool wasShown = RingShown && _focused is not null && _candidates.Contains(_focused);
        if (_focused is null || !_candidates.Contains(_focused)) _focused = Default();
        RingShown = true;
        return wasShown;
    }

    private Component Default()
    {
        foreach (var c in _candidates)
            if (c.GetComponent<FocusFirst>() is not null) return c;
        return _candidates[0];
    }

    private void Route()
    {
        // The pointer took over: the ring goes until a key brings it back.
        if (_input.FrameEventSpan.Length > 0) RingShown = false;
        if (Blocked?.Invoke() == true)
        {
            RingShown = false;
            return;
        }
        if (RingShown && (_focused is null || !IsCandidate(_focused)))
        {
            // What it rested on went (a window closed, a row slid on): the window's first control takes it.
            _focused = _candidates.Count > 0 ? Default() : null;
            if (_focused is null) RingShown = false;
        }
        bool shift = _input.ShiftHeld;
        if (Pressed(Keys.Up) || _pad.ButtonPressed(GamepadButton.DPadUp)) Move(Vector2.UnitY);
        else if (Pressed(Keys.Down) || _pad.ButtonPressed(GamepadButton.DPadDown)) Move(-Vector2.UnitY);
        else if (Pressed(Keys.Left) || _pad.ButtonPressed(GamepadButton.DPadLeft)) Move(-Vector2.UnitX);
        else if (Pressed(Keys.Right) || _pad.ButtonPressed(GamepadButton.DPadRight)) Move(Vector2.UnitX);
        else if (Pressed(Keys.Next)) Step(shift ? -1 : 1);
        else if (StickMoved() is { } lean) Move(lean);
        // Alt+Enter is the window's, not the focus's.
        else if ((Pressed(Keys.Submit) && !_input.AltHeld) || _pad.ButtonPressed(GamepadButton.A)) Submit();
    }

    private Vector2? StickMoved()
    {
        var stick = _pad.LeftStick;
        float lean = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (lean < StickRest) _stickArmed = true;
        if (!_stickArmed || lean < StickPush) return null;
        _stickArmed = false;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    private bool Pressed(KeyCode[] keys)
    {
        foreach (var key in keys)
            if (_input.KeyPressed(key)) return true;
        return false;
    }

    private bool IsCandidate(Component c)
    {
        Collect();
        return _candidates.Contains(c);
    }

    private Rect RectOf(Component c) => c switch
    {
        WorldFocusable w when _render.DrawingCamera is { } camera && w.ScreenRect(camera) is { } r => r,
        _ when c.GetComponent<RectTransform>() is { } rt => rt.rect,
        _ => default,
    };

    /// <summary>Gathers the candidates as the screen is now (a press may have changed it since the last look).</summary>
    private void Collect()
    {
        _candidates.Clear();
        _ui.CollectDrawList(_items);
        foreach (var item in _items)
        {
            if (item.canvas.renderMode != CanvasRenderMode.ScreenSpace || !item.raycastTarget) continue;
            if (Owner(item.graphic.gameObject) is not { } owner || _candidates.Contains(owner)) continue;
            if (!owner.IsInteractable() || owner.GetComponent<RectTransform>() is not { } rt) continue;
            var r = rt.rect;
            if (!OnScreen(r.center)) continue;
            // Only what a press at its middle would reach: nothing over it, no backdrop in front.
            var top = _ui.Raycast(r.center);
            if (top is null || !Within(top.transform, owner.transform)) continue;
            _candidates.Add(owner);
        }
        if (_render.DrawingCamera is { } camera && _context.Peek<IWorldTapRaycaster>() is { } raycaster)
        {
            foreach (var w in _world)
            {
                if (!w.isActiveAndEnabled || w.ScreenPoint(camera) is not { } point || !OnScreen(point)) continue;
                if (_ui.Raycast(point) is not null) continue;
                if (!raycaster.Raycast(camera.ScreenPointToRay(point), float.MaxValue, out var hit) || !ReferenceEquals(hit, w.gameObject)) continue;
                _candidates.Add(w);
            }
        }
        SortReadingOrder();
    }

    private void SortReadingOrder()
    {
        // Top to bottom by rows, left to right in a row; insertion sort: the lists are short and made every frame.
        for (int i = 1; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            var rc = RectOf(c);
            int j = i - 1;
            while (j >= 0 && Before(rc, RectOf(_candidates[j])))
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }
            _candidates[j + 1] = c;
        }
    }

    private static bool Before(Rect a, Rect b)
    {
        float rowTolerance = MathF.Min(a.height, b.height) * 0.5f;
        if (MathF.Abs(a.center.Y - b.center.Y) > rowTolerance) return a.center.Y > b.center.Y;
        return a.center.X < b.center.X;
    }

    private bool OnScreen(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X < _context.ScreenWidth && p.Y < _context.ScreenHeight;

    private static Selectable? Owner(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject._components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Selectable { isActiveAndEnabled: true } s) return s;
        }
        return null;
    }

    private static bool Within(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }
}
