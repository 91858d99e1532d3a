using Core.PlayerModule;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.Controls;

/// <summary>What the player plays with now: the pointer, the keyboard or a pad (the last one used).</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}

/// <summary>
/// The run's controls: the keys chosen for each action, the device last used (the controls card and the handles'
/// marks follow it), and who has the keys for now (a fight's limbs, a key being chosen, a replay): while anyone has
/// them the focus ring stands aside. The ring moves with the arrows and the aim keys, and presses with Enter,
/// Space and the hold key.
/// </summary>
public sealed class Controls : IContextBound
{
    /// <summary>How far a stick must lean to count as the pad being used.</summary>
    public const float StickUse = 0.5f;

    private readonly List<object> _keyTakers = new(4);
    private InputState _input = null!;
    private GamepadInput _pad = null!;
    private FocusNavigator _navigator = null!;

    /// <summary>The controls of the current run.</summary>
    public static Controls Current => EngineContext.Current.Get<Controls>();

    public KeyBindings Bindings { get; private set; } = new(null);

    public InputDevice Device { get; private set; } = InputDevice.Pointer;

    /// <summary>Someone other than the focus ring reads the keys now (a fight's limbs, a replay, a key being chosen).</summary>
    public bool KeysTaken => _keyTakers.Count > 0 || ChoosingKey;

    /// <summary>The fight's keys while its game screen shows: read with the frame's input, after the device is known.</summary>
    internal LimbKeys? Fight { get; set; }

    /// <summary>"Click to grab" for this run only (a command line's choice), over the saved setting; none: the saved one.</summary>
    public bool? ClickToGrabForRun { get; set; }

    /// <summary>A key is being chosen for an action: the next key pressed is the choice, and does nothing else.</summary>
    public bool ChoosingKey { get; set; }

    public void Bind(EngineContext context)
    {
        _input = context.Get<InputState>();
        _pad = context.Get<GamepadInput>();
        _navigator = context.Get<FocusNavigator>();
        _navigator.Blocked = () => KeysTaken;
        Bindings = new KeyBindings(Preferences.Of(context));
        Bindings.OnChanged += FollowBindings;
        FollowBindings();
        context.Loop.Add(FramePhase.Input, GamepadInput.InputOrder + 1, Watch);
    }

    /// <summary>Takes the keys from the focus ring until <see cref="GiveKeys"/> with the same owner.</summary>
    public void TakeKeys(object owner)
    {
        if (!_keyTakers.Contains(owner)) _keyTakers.Add(owner);
    }

    public void GiveKeys(object owner) => _keyTakers.Remove(owner);

    private void Watch()
    {
        if (_input.FrameEvents.Count > 0) Device = InputDevice.Pointer;
        if (_input.AnyKeyPressed) Device = InputDevice.Keyboard;
        var left = _pad.LeftStick;
        var right = _pad.RightStick;
        if (_pad.AnyButtonPressed || MathF.Max(left.Length(), right.Length()) > StickUse) Device = InputDevice.Gamepad;
        if (Fight is { IsDestroyed: false } fight) fight.Read();
    }

    private void FollowBindings()
    {
        var b = Bindings;
        _navigator.Keys = new FocusKeys
        {
            Up = [KeyCode.UpArrow, b.KeyOf(ControlAction.AimUp)],
            Down = [KeyCode.DownArrow, b.KeyOf(ControlAction.AimDown)],
            Left = [KeyCode.LeftArrow, b.KeyOf(ControlAction.AimLeft)],
            Right = [KeyCode.RightArrow, b.KeyOf(ControlAction.AimRight)],
            Next = [KeyCode.Tab],
            Submit = [KeyCode.Return, KeyCode.Space, b.KeyOf(ControlAction.Hold)],
        };
    }
}
