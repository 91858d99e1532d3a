using System.Numerics;

namespace Ragbrawl.Engine;

/// <summary>
/// The primary pointer and the keys of one context. The host (or a script) queues press, move and release
/// events at any time; they are applied in order at the start of the next frame (FramePhase.Input), so a press
/// and a release that both arrive within one frame still count as pressed and released this frame, and the
/// interface's event system sees every one of them.
/// </summary>
public sealed class InputState : IContextBound
{
    public const int InputOrder = 0;

    private readonly List<PointerEvent> _queue = new(16);
    private readonly List<PointerEvent> _frameEvents = new(16);
    private KeySet _keysDownQueued;
    private KeySet _keysUpQueued;
    private KeySet _keysHeld;
    private KeySet _keysPressed;
    private KeySet _keysReleased;
    private bool _anyKeyQueued;
    private EngineContext? _context;

    public void Bind(EngineContext context)
    {
        _context = context;
        context.Loop.Add(FramePhase.Input, InputOrder, ProcessQueued);
        // Whatever feeds the pointer also gets it routed to the interface and the world.
        context.Get<UI.EventSystem>();
        context.Get<UI.FocusNavigator>();
    }

    /// <summary>The pointer's last known position in screen pixels (bottom-left origin).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Movement of the pointer during this frame's events.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Whether the primary button (or a finger) is down after this frame's events.</summary>
    public bool ButtonHeld { get; private set; }

    /// <summary>A press arrived this frame (even if it was released again in the same frame).</summary>
    public bool ButtonPressed { get; private set; }

    /// <summary>A release arrived this frame.</summary>
    public bool ButtonReleased { get; private set; }

    /// <summary>Fingers on the screen (0 or 1: only the primary pointer reaches the game). A mouse counts none.</summary>
    public int TouchCount { get; private set; }

    public bool BackHeld => KeyHeld(KeyCode.Escape);
    public bool BackPressed => KeyPressed(KeyCode.Escape);
    public bool BackReleased => KeyReleased(KeyCode.Escape);

    /// <summary>A key, any key of the keyboard, went down this frame (also one the game has no name for).</summary>
    public bool AnyKeyPressed { get; private set; }

    public bool KeyHeld(KeyCode key) => _keysHeld.Contains(key);

    public bool KeyPressed(KeyCode key) => _keysPressed.Contains(key);

    public bool KeyReleased(KeyCode key) => _keysReleased.Contains(key);

    /// <summary>The keys that went down this frame.</summary>
    public KeySet KeysPressed => _keysPressed;

    /// <summary>The keys held after this frame's events.</summary>
    public KeySet KeysHeld => _keysHeld;

    /// <summary>Either Shift is held.</summary>
    public bool ShiftHeld => KeyHeld(KeyCode.LeftShift) || KeyHeld(KeyCode.RightShift);

    /// <summary>Either Alt is held.</summary>
    public bool AltHeld => KeyHeld(KeyCode.LeftAlt) || KeyHeld(KeyCode.RightAlt);

    /// <summary>This frame's pointer events in arrival order, for the event system. Valid until the next frame's input.</summary>
    public IReadOnlyList<PointerEvent> FrameEvents => _frameEvents;

    /// <summary>Events of the current frame as a span (no enumerator allocation).</summary>
    internal ReadOnlySpan<PointerEvent> FrameEventSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_frameEvents);

    /// <summary>Queues a pointer event for the next frame.</summary>
    public void Enqueue(PointerEvent e)
    {
        if (!float.IsFinite(e.Position.X) || !float.IsFinite(e.Position.Y))
        {
            _context?.Logs.Write(Diagnostics.LogLevel.Error, $"input: dropped a pointer {e.Kind} at a non-finite position {e.Position}");
            return;
        }
        _queue.Add(e);
    }

    public void Press(Vector2 position, PointerSource source = PointerSource.Mouse) => Enqueue(new(PointerEventKind.Press, position, source));

    public void Move(Vector2 position, PointerSource source = PointerSource.Mouse) => Enqueue(new(PointerEventKind.Move, position, source));

    public void Release(Vector2 position, PointerSource source = PointerSource.Mouse) => Enqueue(new(PointerEventKind.Release, position, source));

    /// <summary>Queues a press (true) or release (false) of the back key.</summary>
    public void Back(bool down) => Key(KeyCode.Escape, down);

    /// <summary>Queues a press (true) or release (false) of a key; a press counts as "any key" too.</summary>
    public void Key(KeyCode key, bool down)
    {
        if (down)
        {
            _keysDownQueued.Add(key);
            _anyKeyQueued = true;
        }
        else
        {
            _keysUpQueued.Add(key);
        }
    }

    /// <summary>Queues a press of a key the game has no name for (it only lifts "press any key" prompts).</summary>
    public void OtherKey() => _anyKeyQueued = true;

    private void ProcessQueued()
    {
        _frameEvents.Clear();
        ButtonPressed = false;
        ButtonReleased = false;
        var start = PointerPosition;

        // Odd sequences (a press while held, a release while up) come from lost host events: the state stays
        // consistent and the event system gets a sequence it can follow.
        foreach (var e in _queue)
        {
            switch (e.Kind)
            {
                case PointerEventKind.Press:
                    if (ButtonHeld) AddReleaseFor(PointerPosition, e.Source);
                    PointerPosition = e.Position;
                    ButtonHeld = true;
                    ButtonPressed = true;
                    TouchCount = e.Source == PointerSource.Touch ? 1 : 0;
                    _frameEvents.Add(e);
                    break;
                case PointerEventKind.Move:
                    if (e.Position == PointerPosition) break;
                    PointerPosition = e.Position;
                    _frameEvents.Add(e);
                    break;
                case PointerEventKind.Release:
                    if (!ButtonHeld)
                    {
                        PointerPosition = e.Position;
                        break;
                    }
                    PointerPosition = e.Position;
                    ButtonHeld = false;
                    ButtonReleased = true;
                    TouchCount = 0;
                    _frameEvents.Add(e);
                    break;
            }
        }
        _queue.Clear();
        PointerDelta = PointerPosition - start;

        // A key pressed and released within one frame counts as both, and is not held afterwards.
        _keysPressed = _keysDownQueued;
        _keysReleased = _keysUpQueued;
        _keysHeld = (_keysHeld | _keysPressed) & ~_keysReleased;
        AnyKeyPressed = _anyKeyQueued;
        _keysDownQueued.Clear();
        _keysUpQueued.Clear();
        _anyKeyQueued = false;
    }

    private void AddReleaseFor(Vector2 position, PointerSource source)
    {
        ButtonReleased = true;
        _frameEvents.Add(new PointerEvent(PointerEventKind.Release, position, source));
    }
}
