using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Input;

/// <summary>
/// Turns the first gamepad raylib sees into the engine's pad, once per frame. Which pads are there is asked every
/// frame, so a pad plugged in mid-game is picked up at once, and one pulled out lets go of everything.
/// </summary>
internal sealed class GamepadFeeder
{
    /// <summary>raylib numbers pads from 0; the first of these that is there is played with.</summary>
    private const int PadsLooked = 4;

    private static readonly (GamepadButton Engine, Raylib_cs.GamepadButton Raylib)[] s_buttons =
    [
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown), (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft), (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2), (GamepadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft), (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp), (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb), (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    ];

    private int _pad = -1;
    private int _held;

    public void Feed(GamepadInput input)
    {
        int pad = FirstPad();
        if (pad != _pad)
        {
            // A pad came, went, or another took the first place: start afresh with it.
            if (_pad >= 0) input.SetConnected(false);
            _held = 0;
            _pad = pad;
            if (pad >= 0) input.SetConnected(true, RL.GetGamepadName_(pad) ?? "");
        }
        if (_pad < 0) return;
        foreach (var (engine, raylib) in s_buttons)
        {
            int bit = 1 << (int)engine;
            bool down = RL.IsGamepadButtonDown(_pad, raylib) || RL.IsGamepadButtonPressed(_pad, raylib);
            if (down == ((_held & bit) != 0)) continue;
            input.Button(engine, down);
            _held = down ? _held | bit : _held & ~bit;
        }
        // raylib's sticks grow downwards; the engine's, like its screen points, upwards.
        input.SetAxis(GamepadAxis.LeftX, RL.GetGamepadAxisMovement(_pad, Raylib_cs.GamepadAxis.LeftX));
        input.SetAxis(GamepadAxis.LeftY, -RL.GetGamepadAxisMovement(_pad, Raylib_cs.GamepadAxis.LeftY));
        input.SetAxis(GamepadAxis.RightX, RL.GetGamepadAxisMovement(_pad, Raylib_cs.GamepadAxis.RightX));
        input.SetAxis(GamepadAxis.RightY, -RL.GetGamepadAxisMovement(_pad, Raylib_cs.GamepadAxis.RightY));
    }

    private static int FirstPad()
    {
        for (int i = 0; i < PadsLooked; i++)
            if (RL.IsGamepadAvailable(i)) return i;
        return -1;
    }
}
