using System.Numerics;
using Ragbrawl.Engine.Raylib.Platform;
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Input;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's pointer and key events, once per frame. The mouse is
/// the primary pointer (a touch while the left button is held). Presses and releases come from the X server's
/// events where it has them, so a click shorter than a frame still arrives as a press and a release;
/// elsewhere from raylib's per-frame edges.
/// </summary>
internal sealed class PointerFeeder : IDisposable
{
    // A disagreement with raylib's own button state that lasts this long means an event went missing.
    private const int ReconcileFrames = 3;

    // The X server's own button events exist only on Linux desktops.
    private readonly X11ButtonEvents? _x11 = OperatingSystem.IsLinux() ? X11ButtonEvents.TryOpen() : null;

    /// <summary>The keyboard's keys by the engine's name for them (both Enters are one key to the game).</summary>
    private static readonly (KeyboardKey Key, KeyCode Code)[] s_keys = BuildKeys();

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return), (KeyboardKey.F11, KeyCode.F11), (KeyboardKey.F12, KeyCode.F12),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift), (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightControl, KeyCode.RightControl), (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.EqualsSign), (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.Grave, KeyCode.BackQuote),
        };
        // Letters, digits and function keys lie in runs on both sides.
        for (int i = 0; i < 26; i++)
            keys.Add(((KeyboardKey)((int)KeyboardKey.A + i), Enum.Parse<KeyCode>(((char)('A' + i)).ToString())));
        for (int i = 0; i < 10; i++) keys.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), KeyCode.Alpha0 + i));
        for (int i = 0; i < 10; i++) keys.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), KeyCode.F1 + i));
        return [.. keys];
    }

    private KeySet _keysDown;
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

        if (_x11 is not null && OperatingSystem.IsLinux())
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

        FeedKeys(input);
    }

    private void FeedKeys(InputState input)
    {
        // Key presses are queued by raylib, so even a tap shorter than a frame is seen here.
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            int known = Find((KeyboardKey)key);
            if (known < 0)
            {
                input.OtherKey();
                continue;
            }
            var code = s_keys[known].Code;
            _keysDown.Add(code);
            input.Key(code, true);
        }
        foreach (var (key, code) in s_keys)
        {
            if (!_keysDown.Contains(code) || RL.IsKeyDown(key)) continue;
            // Two keys may share a name (both Enters): it is up when neither is down.
            if (OtherKeyOfCodeDown(key, code)) continue;
            input.Key(code, false);
            _keysDown.Remove(code);
        }
    }

    private static int Find(KeyboardKey key)
    {
        for (int i = 0; i < s_keys.Length; i++)
            if (s_keys[i].Key == key) return i;
        return -1;
    }

    private static bool OtherKeyOfCodeDown(KeyboardKey key, KeyCode code)
    {
        foreach (var (other, otherCode) in s_keys)
            if (otherCode == code && other != key && RL.IsKeyDown(other)) return true;
        return false;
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

    public void Dispose()
    {
        if (OperatingSystem.IsLinux()) _x11?.Dispose();
    }
}
