using System.Numerics;

namespace Ragbrawl.Engine;

/// <summary>
/// Presses keys as a person would, for tests and the built-in players: each change reaches the game at the next
/// frame's input, in the order given, exactly as the keyboard's would. It remembers what it holds.
/// </summary>
public sealed class ScriptedKeyboard : IContextBound
{
    private InputState? _input;
    private KeySet _held;

    public void Bind(EngineContext context) => _input = context.Get<InputState>();

    public bool IsHeld(KeyCode key) => _held.Contains(key);

    /// <summary>Puts the key down (nothing if it is down already).</summary>
    public void Down(KeyCode key)
    {
        if (_held.Contains(key)) return;
        _held.Add(key);
        _input?.Key(key, true);
    }

    /// <summary>Lets the key up (nothing if it is up).</summary>
    public void Up(KeyCode key)
    {
        if (!_held.Contains(key)) return;
        _held.Remove(key);
        _input?.Key(key, false);
    }

    /// <summary>Down and up within one frame.</summary>
    public void Tap(KeyCode key)
    {
        _input?.Key(key, true);
        _input?.Key(key, false);
        _held.Remove(key);
    }

    /// <summary>Lets every key it holds up.</summary>
    public void ReleaseAll()
    {
        foreach (var key in KeyCodes.All)
            if (_held.Contains(key)) Up(key);
    }
}

/// <summary>
/// A gamepad played by a script, for tests and the built-in players: plugged in, buttons and sticks, each reaching
/// the game at the next frame's input as a real pad's would.
/// </summary>
public sealed class ScriptedGamepad : IContextBound
{
    private GamepadInput? _pad;
    private int _held;

    public void Bind(EngineContext context) => _pad = context.Get<GamepadInput>();

    public bool IsConnected { get; private set; }

    public void Connect(string name = "Scripted pad")
    {
        IsConnected = true;
        _pad?.SetConnected(true, name);
    }

    public void Disconnect()
    {
        IsConnected = false;
        _held = 0;
        _pad?.SetConnected(false);
    }

    public void Down(GamepadButton button)
    {
        if ((_held & (1 << (int)button)) != 0) return;
        _held |= 1 << (int)button;
        _pad?.Button(button, true);
    }

    public void Up(GamepadButton button)
    {
        if ((_held & (1 << (int)button)) == 0) return;
        _held &= ~(1 << (int)button);
        _pad?.Button(button, false);
    }

    /// <summary>Down and up within one frame.</summary>
    public void Tap(GamepadButton button)
    {
        _held &= ~(1 << (int)button);
        _pad?.Button(button, true);
        _pad?.Button(button, false);
    }

    /// <summary>Holds the left stick at <paramref name="position"/> (each axis -1 to 1, up positive).</summary>
    public void LeftStick(Vector2 position)
    {
        _pad?.SetAxis(GamepadAxis.LeftX, position.X);
        _pad?.SetAxis(GamepadAxis.LeftY, position.Y);
    }

    public void RightStick(Vector2 position)
    {
        _pad?.SetAxis(GamepadAxis.RightX, position.X);
        _pad?.SetAxis(GamepadAxis.RightY, position.Y);
    }
}
