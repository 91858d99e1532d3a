using System.Numerics;

namespace Ragbrawl.Engine;

/// <summary>The current context's pointer and keys, as the game reads them.</summary>
public static class Input
{
    private static InputState State => EngineContext.Current.Get<InputState>();

    /// <summary>The primary pointer in screen pixels (bottom-left origin, z = 0).</summary>
    public static Vector3 MousePosition
    {
        get
        {
            var p = State.PointerPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    public static int TouchCount => State.TouchCount;

    /// <summary>Whether the button is held; only the primary button (0) exists.</summary>
    public static bool GetMouseButton(int button) => button == 0 && State.ButtonHeld;

    /// <summary>Whether the button was pressed this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && State.ButtonPressed;

    /// <summary>Whether the button was released this frame.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && State.ButtonReleased;

    public static bool GetKey(KeyCode key) => State.KeyHeld(key);

    public static bool GetKeyDown(KeyCode key) => State.KeyPressed(key);

    public static bool GetKeyUp(KeyCode key) => State.KeyReleased(key);

    /// <summary>Any key of the keyboard went down this frame.</summary>
    public static bool anyKeyDown => State.AnyKeyPressed;
}
