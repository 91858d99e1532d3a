/*
 * Feeds scripted pads and keys into a test host and reads back the state the game would see. The
 * order is the same throughout: script the device, run a frame, then assert, because pressed and
 * released are answers about the latest frame. Held state and stick values carry over from one
 * frame to the next until something changes them.
 */
using System.Numerics;
using Ragbrawl.Engine.Tests.Support;

namespace Ragbrawl.Engine.Tests.Input;

public class GamepadAndKeysTests
{
    [Fact]
    public void A_pad_button_tapped_within_a_frame_is_pressed_and_released_and_not_held()
    {
        using var t = new TestHost();
        var pad = t.Context.Get<ScriptedGamepad>();
        var state = t.Context.Get<GamepadInput>();
        pad.Connect();
        pad.Tap(GamepadButton.A);
        t.Host.RunFrame();
        Assert.True(state.Connected);
        Assert.True(state.ConnectedThisFrame);
        Assert.True(state.ButtonPressed(GamepadButton.A));
        Assert.True(state.ButtonReleased(GamepadButton.A));
        // Down and up both fell within this frame, so both edges are reported, but the button is
        // already up when the frame's state is read.
        Assert.False(state.ButtonHeld(GamepadButton.A));
        // A second frame with no new events shows that the edges, and ConnectedThisFrame with
        // them, last for one frame only.
        t.Host.RunFrame();
        Assert.False(state.ButtonPressed(GamepadButton.A));
        Assert.False(state.ConnectedThisFrame);
    }

    [Fact]
    public void A_pad_pulled_out_lets_go_of_its_buttons_and_sticks_and_hears_nothing_until_it_is_back()
    {
        using var t = new TestHost();
        var pad = t.Context.Get<ScriptedGamepad>();
        var state = t.Context.Get<GamepadInput>();
        pad.Connect();
        pad.Down(GamepadButton.RightShoulder);
        // Y is deliberately out of range: -2 must come out as -1, while 0.5 passes through
        // unchanged.
        pad.LeftStick(new Vector2(0.5f, -2f));
        t.Host.RunFrame();
        Assert.True(state.ButtonHeld(GamepadButton.RightShoulder));
        Assert.Equal(new Vector2(0.5f, -1f), state.LeftStick); // clamped to the stick's range

        // No button-up is scripted. The disconnect itself has to release the shoulder button and
        // centre the stick, or a character would keep moving with no pad attached.
        pad.Disconnect();
        t.Host.RunFrame();
        Assert.False(state.Connected);
        Assert.False(state.ButtonHeld(GamepadButton.RightShoulder));
        Assert.True(state.ButtonReleased(GamepadButton.RightShoulder));
        Assert.Equal(Vector2.Zero, state.LeftStick);

        // Sent straight to the input state, past the scripted pad, to show that a button event
        // arriving while no pad is connected is ignored.
        t.Context.Get<GamepadInput>().Button(GamepadButton.A, true);
        t.Host.RunFrame();
        Assert.False(state.ButtonPressed(GamepadButton.A));

        // A pad with a different name takes over and its buttons are heard again.
        pad.Connect("Another pad");
        pad.Down(GamepadButton.B);
        t.Host.RunFrame();
        Assert.Equal("Another pad", state.Name);
        Assert.True(state.ButtonHeld(GamepadButton.B));
    }

    [Fact]
    public void A_stick_value_that_is_not_a_number_is_dropped()
    {
        using var t = new TestHost();
        var state = t.Context.Get<GamepadInput>();
        t.Context.Get<ScriptedGamepad>().Connect();
        state.SetAxis(GamepadAxis.RightX, 0.25f);
        t.Host.RunFrame();
        // NaN is dropped and not turned into zero, so the axis keeps the 0.25 it had from the
        // frame before.
        state.SetAxis(GamepadAxis.RightX, float.NaN);
        t.Host.RunFrame();
        Assert.Equal(0.25f, state.Axis(GamepadAxis.RightX));
    }

    [Fact]
    public void The_pads_B_is_the_back_key()
    {
        using var t = new TestHost();
        var backs = new Counter();
        t.Context.Get<BackKey>().Claim(backs);
        var pad = t.Context.Get<ScriptedGamepad>();
        pad.Connect();
        pad.Tap(GamepadButton.B);
        t.Host.RunFrame();
        // A is the control case: the count stays at 1, so only B is passed on as the back key.
        pad.Tap(GamepadButton.A);
        t.Host.RunFrame();
        Assert.Equal(1, backs.Count);
    }

    private sealed class Counter : IBackKeyHandler
    {
        public int Count;

        public bool OnBackKey()
        {
            Count++;
            return true;
        }
    }

    [Fact]
    public void Scripted_keys_hold_until_let_go_and_a_tap_is_one_frame()
    {
        using var t = new TestHost();
        var keys = t.Context.Get<ScriptedKeyboard>();
        keys.Down(KeyCode.W);
        keys.Down(KeyCode.W); // already down: nothing more
        keys.Tap(KeyCode.Alpha3);
        t.Host.RunFrame();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.W));
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Alpha3));
        // A tap shows as a key-down but not as held, because the key is up again by the end of the
        // frame. W, which is not let go, is still held a frame later.
        Assert.False(Engine.Input.GetKey(KeyCode.Alpha3));
        t.Host.RunFrame();
        Assert.True(Engine.Input.GetKey(KeyCode.W));
        Assert.False(Engine.Input.GetKeyDown(KeyCode.W));
        // The release shows up as a key-up only in the next frame that runs.
        keys.ReleaseAll();
        t.Host.RunFrame();
        Assert.True(Engine.Input.GetKeyUp(KeyCode.W));
        Assert.False(keys.IsHeld(KeyCode.W));
    }

    [Fact]
    public void Every_key_has_its_own_place_in_a_set_and_a_label()
    {
        var set = new KeySet();
        // The set is filled completely before any check, so a key whose place lay outside the
        // set's range would be missed below.
        foreach (var key in KeyCodes.All) set.Add(key);
        foreach (var key in KeyCodes.All)
        {
            Assert.True(set.Contains(key));
            Assert.False(string.IsNullOrWhiteSpace(key.Label()));
        }
        // Removing one key must leave the others alone. If BackQuote and Escape shared a place,
        // Escape would vanish with it.
        set.Remove(KeyCode.BackQuote);
        Assert.False(set.Contains(KeyCode.BackQuote));
        Assert.True(set.Contains(KeyCode.Escape));
        // As many distinct labels as keys means that no two keys read the same to a player.
        Assert.Equal(KeyCodes.All.Length, KeyCodes.All.ToArray().Select(k => k.Label()).Distinct().Count());
    }
}
