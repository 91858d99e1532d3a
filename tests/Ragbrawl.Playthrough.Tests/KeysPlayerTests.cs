using Core.UI;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;

namespace Ragbrawl.Playthrough.Tests;

/// <summary>
/// The built-in players that play without a held button: with the keyboard alone (quick, and at a person's pace)
/// and the human-paced one with "Click to grab". The keys' players never touch the pointer; the paced one never
/// presses two keys closer than an eighth of a second; the clicking one never holds the button down.
/// </summary>
public sealed class KeysPlayerTests
{
    [Theory]
    [InlineData(PlayerKind.Quick)]
    [InlineData(PlayerKind.Human)]
    public void The_keyboard_player_wins_the_first_levels_without_the_pointer_and_at_its_pace(PlayerKind kind)
    {
        using var run = new GameRun(new AutoplaySettings { Input = PlayerInput.Keys, Player = kind, Seed = 1, StopAfter = 3 });
        int pointerEvents = 0, buttonHeldFrames = 0;
        var input = run.Host.Context.Get<InputState>();
        run.Host.Context.Loop.Add(FramePhase.Input, InputState.InputOrder + 1, () =>
        {
            pointerEvents += input.FrameEvents.Count;
            if (input.ButtonHeld) buttonHeldFrames++;
        });
        run.RunUntil(() => run.Player.IsDone, 600f, "three levels with the keys");
        Assert.All(run.Player.Report.Results.Take(3), r => Assert.True(r.Won, r.ToString()));
        Assert.Equal((0, 0), (pointerEvents, buttonHeldFrames));
        var hand = (KeyHand)run.Player.Hand;
        Assert.True(hand.Presses > 20, $"{hand.Presses} key presses");
        if (kind == PlayerKind.Human) Assert.True(hand.ClosestPresses >= KeyPace.Person.PressInterval - 1e-3f, $"two keys {hand.ClosestPresses} s apart");
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void The_human_paced_player_with_click_to_grab_wins_the_first_levels_and_never_holds_the_button()
    {
        using var run = new GameRun(new AutoplaySettings { Player = PlayerKind.Human, ClickToGrab = true, Seed = 1, StopAfter = 3 });
        Core.Controls.Controls.Current.ClickToGrabForRun = true;
        int heldFrames = 0, latchedFrames = 0;
        var input = run.Host.Context.Get<InputState>();
        var panel = run.Scene.Interface.Handles;
        run.Host.Context.Loop.Add(FramePhase.EndOfFrame, 0, () =>
        {
            if (input.ButtonHeld) heldFrames++;
            if (panel.Held is { Mode: HoldMode.Latched }) latchedFrames++;
        });
        run.RunUntil(() => run.Player.IsDone, 600f, "three levels with clicks");
        Assert.All(run.Player.Report.Results.Take(3), r => Assert.True(r.Won, r.ToString()));
        Assert.Equal(0, heldFrames);
        Assert.True(latchedFrames > 100, $"{latchedFrames} frames with a latched handle");
        Assert.Empty(run.Log.Errors);
    }
}
