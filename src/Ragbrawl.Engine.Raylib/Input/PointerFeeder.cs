using System.Numerics;
using Ragbrawl.Engine.Raylib.Platform;
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Input;

/// <summary>
/// Turns the window's mouse, Esc, Space and F12 into the engine's pointer and key events, once per frame. The mouse is
/// the primary pointer (a touch while the left button is held). Presses and releases come from the X server's
/// events where it has them, so a click shorter than a frame still arrives as a press and a release;
/// elsewhere from raylib's per-frame edges.
/// </summary>
internal sealed class PointerFeeder : IDisposable
{
    // A disagreement with raylib's own button state that lasts this long means an event went missing.
    private const int ReconcileFrames = 3;

    private readonly X11ButtonEvents? _x11 = X11ButtonEvents.TryOpen();
    private readonly List<bool> _buttons = new(8);
    private Vector2 _last = new(float.NaN);
    private bool _held;
    private int _disagree;

    /// <summary>True when clicks come from the X server's events rather than from raylib's polled state.</summary>
    public bool HasButtonEvents => _x11 is not null;

    public void Feed(InputState input, int screenHeight)
    {
        var m = RL.GetMousePosition();
        var position = new Vector2(m.X, screenHeight - m.Y); // the engine's screen points grow upwards
        bool onWindow = RL.IsCursorOnScreen();
        if (position != _last && float.IsFinite(position.X) && float.IsFinite(position.Y))
        {
            input.Move(position, PointerSource.Touch);
            _last = position;
        }

        if (_x11 is not null)
        {
            _buttons.Clear();
            _x11.Drain(_buttons);
            foreach (bool press in _buttons)
            {
                if (press && !_held && onWindow) Press(input, position);
                else if (!press && _held) Release(input, position);
            }
            Reconcile(input, position, onWindow);
        }
        else
        {
            if (RL.IsMouseButtonPressed(MouseButton.Left) && !_held) Press(input, position);
            if (RL.IsMouseButtonReleased(MouseButton.Left) && _held) Release(input, position);
            Reconcile(input, position, onWindow);
        }

        // Key presses are queued by raylib, so even a short tap of Esc is seen here.
        bool backPressed = false, spacePressed = false, f12Pressed = false;
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.Escape) backPressed = true;
            else if (key == (int)KeyboardKey.Space) spacePressed = true;
            else if (key == (int)KeyboardKey.F12) f12Pressed = true;
        }
        if (backPressed) input.Back(true);
        if (RL.IsKeyReleased(KeyboardKey.Escape) || (backPressed && !RL.IsKeyDown(KeyboardKey.Escape))) input.Back(false);
        FeedKey(input, KeyCode.Space, KeyboardKey.Space, spacePressed);
        FeedKey(input, KeyCode.F12, KeyboardKey.F12, f12Pressed);
    }

    private static void FeedKey(InputState input, KeyCode key, KeyboardKey raylibKey, bool pressed)
    {
        if (pressed) input.Key(key, true);
        if (RL.IsKeyReleased(raylibKey) || (pressed && !RL.IsKeyDown(raylibKey))) input.Key(key, false);
    }

    /// <summary>Releases a held pointer (the window lost focus with the button down).</summary>
    public void ReleaseHeld(InputState input)
    {
        if (_held) Release(input, _last);
    }

    private void Reconcile(InputState input, Vector2 position, bool onWindow)
    {
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        if (down == _held || (down && !onWindow))
        {
            _disagree = 0;
            return;
        }
        if (++_disagree < ReconcileFrames) return;
        _disagree = 0;
        if (down) Press(input, position);
        else Release(input, position);
    }

    private void Press(InputState input, Vector2 position)
    {
        input.Press(position, PointerSource.Touch);
        _held = true;
    }

    private void Release(InputState input, Vector2 position)
    {
        input.Release(position, PointerSource.Touch);
        _held = false;
    }

    public void Dispose() => _x11?.Dispose();
}
