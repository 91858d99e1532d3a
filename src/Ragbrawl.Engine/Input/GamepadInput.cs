using System.Numerics;

namespace Ragbrawl.Engine;

/// <summary>A gamepad's buttons by their place on the pad (A is the bottom face button, B the right one).</summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftStick,
    RightStick,
}

/// <summary>A gamepad's sticks, each axis from -1 to 1; up and right are positive, like the screen's points.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
}

/// <summary>
/// The first gamepad of one context: whether one is plugged in, its buttons and its sticks. The host (or a
/// script) queues changes at any time; they are applied in order at the start of the next frame, like the keys,
/// so a button pressed and let go within one frame counts as both. A pad unplugged lets go of everything.
/// </summary>
public sealed class GamepadInput : IContextBound
{
    /// <summary>Right after the pointer and keys.</summary>
    public const int InputOrder = InputState.InputOrder + 1;

    public const int ButtonCount = (int)GamepadButton.RightStick + 1;
    public const int AxisCount = (int)GamepadAxis.RightY + 1;

    private int _downQueued;
    private int _upQueued;
    private int _held;
    private int _pressed;
    private int _released;
    private readonly float[] _axes = new float[AxisCount];
    private readonly float[] _axesQueued = new float[AxisCount];
    private int _axesQueuedMask;
    private bool? _connectQueued;
    private string? _nameQueued;

    public void Bind(EngineContext context) => context.Loop.Add(FramePhase.Input, InputOrder, ProcessQueued);

    /// <summary>A pad is plugged in.</summary>
    public bool Connected { get; private set; }

    /// <summary>The pad's name as its driver gives it; empty without one.</summary>
    public string Name { get; private set; } = "";

    /// <summary>A pad was plugged in this frame.</summary>
    public bool ConnectedThisFrame { get; private set; }

    public bool ButtonHeld(GamepadButton button) => (_held & Bit(button)) != 0;

    public bool ButtonPressed(GamepadButton button) => (_pressed & Bit(button)) != 0;

    public bool ButtonReleased(GamepadButton button) => (_released & Bit(button)) != 0;

    /// <summary>Some button went down this frame.</summary>
    public bool AnyButtonPressed => _pressed != 0;

    public float Axis(GamepadAxis axis) => _axes[(int)axis];

    public Vector2 LeftStick => new(_axes[(int)GamepadAxis.LeftX], _axes[(int)GamepadAxis.LeftY]);

    public Vector2 RightStick => new(_axes[(int)GamepadAxis.RightX], _axes[(int)GamepadAxis.RightY]);

    /// <summary>Queues the pad being plugged in (or out).</summary>
    public void SetConnected(bool connected, string name = "")
    {
        _connectQueued = connected;
        _nameQueued = name;
    }

    /// <summary>Queues a press (true) or release (false) of a button.</summary>
    public void Button(GamepadButton button, bool down)
    {
        if (down) _downQueued |= Bit(button);
        else _upQueued |= Bit(button);
    }

    /// <summary>Queues a stick's position on one axis; the last one queued this frame counts.</summary>
    public void SetAxis(GamepadAxis axis, float value)
    {
        if (!float.IsFinite(value)) return;
        _axesQueued[(int)axis] = Math.Clamp(value, -1f, 1f);
        _axesQueuedMask |= 1 << (int)axis;
    }

    private static int Bit(GamepadButton button) => 1 << (int)button;

    private void ProcessQueued()
    {
        ConnectedThisFrame = false;
        if (_connectQueued is { } connect)
        {
            ConnectedThisFrame = connect && !Connected;
            Connected = connect;
            Name = connect ? _nameQueued ?? "" : "";
            _connectQueued = null;
            _nameQueued = null;
        }
        if (!Connected)
        {
            // Unplugged: everything held is let go, and nothing queued for a pad that is not there counts.
            _released = _held;
            _pressed = 0;
            _held = 0;
            Array.Clear(_axes);
        }
        else
        {
            _pressed = _downQueued;
            _released = _upQueued;
            _held = (_held | _pressed) & ~_released;
            for (int i = 0; i < AxisCount; i++)
                if ((_axesQueuedMask & (1 << i)) != 0) _axes[i] = _axesQueued[i];
        }
        _downQueued = _upQueued = 0;
        _axesQueuedMask = 0;
    }
}
