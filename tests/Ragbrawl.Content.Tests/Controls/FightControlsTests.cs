/*
 * Drives the shipped game with scripted keys, pad and pointer, and checks what this does to the
 * limb handles, the controls page, the controls card and the fight's effects. Each test makes its
 * games through Game, which keeps them for disposal and gives them one data folder, so a second
 * game in the same test starts from what the first saved. Scripted input takes effect as frames
 * run, so the order of presses, frames and asserts matters. ServiceLocator, UIManager and
 * Controls.Current are statics that name no game; they are read here while a single game is
 * running.
 */
using System.Numerics;
using Core.Controls;
using Core.DISimple;
using Core.Feedback;
using Core.Gameplay;
using Core.PlayerModule;
using Core.UI;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Timing;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Tests.Controls;

/// <summary>
/// The fight's other ways to hold a limb, on the shipped game: the keys and a pad (pick, aim, hold), "Click to
/// grab", and a key chosen on the controls page, which acts at once, is kept for the next run and is refused when
/// another action has it.
/// </summary>
public sealed class FightControlsTests : IDisposable
{
    /// <summary>
    /// Shared by the games of one test, which is how a saved key reaches the next run.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("ragbrawl-fightkeys-").FullName;
    private readonly List<ShippedGame> _games = new();

    /// <summary>
    /// The games go first, so none is still using the data folder when it is deleted. A game that
    /// has already quit is disposed here as well.
    /// </summary>
    public void Dispose()
    {
        foreach (var game in _games) game.Dispose();
        Directory.Delete(_data, true);
    }

    /// <summary>
    /// The frame time is in seconds of the manual clock. Tests that measure an aim's travel or
    /// compare paths ask for 1/60, which halves the error a single frame can add.
    /// </summary>
    private ShippedGame Game(float frameTime = 1f / 30f)
    {
        var game = new ShippedGame(frameTime: frameTime, dataDirectory: _data);
        _games.Add(game);
        return game;
    }

    private static PlayerControllerView Panel(ShippedGame game) => game.Scene.Interface.Handles;

    /// <summary>
    /// The four limbs form a ring from LeftHand to RightLeg: 3 picks LeftLeg, Tab goes on to
    /// RightLeg and then around to LeftHand, and Shift with Tab goes back around to RightLeg.
    /// </summary>
    [Fact]
    public void The_keys_pick_a_limb_and_show_it_and_a_pad_picks_with_its_shoulders_and_its_right_stick()
    {
        var game = Game();
        game.StartFight();
        var keys = new KeysAndPad(game, pad: false);
        var panel = Panel(game);
        var readout = new ScreenReadout(game.Context);
        keys.Tap(KeyCode.Alpha3);
        Assert.Equal(Limb.LeftLeg, panel.Picked);
        Assert.Equal(["1", "2", "3", "4"], readout.Handles().Select(h => h.KeyLabel));
        Assert.Equal(Limb.LeftLeg, readout.Handles().Single(h => h.IsPicked).Limb);
        keys.Tap(KeyCode.Tab);
        Assert.Equal(Limb.RightLeg, panel.Picked);
        keys.Tap(KeyCode.Tab);
        Assert.Equal(Limb.LeftHand, panel.Picked); // around the end
        keys.Keys.Down(KeyCode.LeftShift);
        keys.Tap(KeyCode.Tab);
        keys.Keys.Up(KeyCode.LeftShift);
        Assert.Equal(Limb.RightLeg, panel.Picked);

        // The pick belongs to the game and not to the device, so the pad carries on from RightLeg:
        // one shoulder goes around to LeftHand, the other back again.
        var pad = new KeysAndPad(game, pad: true);
        pad.Tap(GamepadButton.RightShoulder);
        Assert.Equal(Limb.LeftHand, panel.Picked);
        pad.Tap(GamepadButton.LeftShoulder);
        Assert.Equal(Limb.RightLeg, panel.Picked);
        // The right stick's way from the middle of the four: up and to the side of a hand.
        var middle = Limbs.All.ToArray().Aggregate(Vector2.Zero, (sum, l) => sum + panel[l]!.ScreenPoint) / Limbs.Count;
        var hand = panel[Limb.LeftHand]!.ScreenPoint - middle;
        // Normalized, the lean is a full one and gives direction alone. The pick stands on
        // RightLeg before it, so LeftHand afterwards can come from nothing but the stick.
        pad.Pad.RightStick(Vector2.Normalize(hand));
        game.Host.Host.RunFrame();
        // The stick returns to rest for a frame before the assert, so the pick must outlast the
        // lean.
        pad.Pad.RightStick(Vector2.Zero);
        game.Host.Host.RunFrame();
        Assert.Equal(Limb.LeftHand, panel.Picked);
    }

    [Fact]
    public void The_aim_moves_at_a_steady_speed_faster_with_shift_and_holding_pulls_the_limb_toward_it()
    {
        var game = Game(frameTime: 1f / 60f);
        game.StartFight();
        var keys = new KeysAndPad(game, pad: false);
        var panel = Panel(game);
        keys.Tap(KeyCode.Alpha4);
        var handle = panel[Limb.RightLeg]!;
        // An aim that hasn't been moved lies on its limb, which is the starting point for the
        // distances below.
        Assert.Equal(handle.ScreenPoint, handle.AimPoint);

        float height = game.Context.ScreenHeight;
        // Holds one key for the given time and returns how far the aim went in a straight line.
        // The last frame lets the release be read before measuring, which is one reason the ranges
        // below need slack.
        float Moved(KeyCode key, float seconds, bool fast)
        {
            var from = handle.AimPoint;
            if (fast) keys.Keys.Down(KeyCode.LeftShift);
            keys.Keys.Down(key);
            game.Host.Host.RunFor(seconds);
            keys.Keys.Up(key);
            keys.Keys.Up(KeyCode.LeftShift);
            game.Host.Host.RunFrame();
            return Vector2.Distance(from, handle.AimPoint);
        }
        // Held for half a second of the manual clock, give or take a frame at either end.
        float frame = height / 60f;
        // Speeds are in screen heights per second. The slack is two frames of travel, 1/30 of a
        // second, so about 7% of the half second here and 17% of the 0.2 seconds in the next
        // check.
        Assert.InRange(Moved(KeyCode.UpArrow, 0.5f, fast: false), LimbKeys.SteadySpeed * height * 0.5f - 2 * frame * LimbKeys.SteadySpeed, LimbKeys.SteadySpeed * height * 0.5f + 2 * frame * LimbKeys.SteadySpeed);
        Assert.InRange(Moved(KeyCode.D, 0.2f, fast: true), LimbKeys.FastSpeed * height * 0.2f - 2 * frame * LimbKeys.FastSpeed, LimbKeys.FastSpeed * height * 0.2f + 2 * frame * LimbKeys.FastSpeed);
        // The aim can be moved while the limb is free: the limb isn't held until Space is tapped.
        Assert.True(handle.AimMoved);
        Assert.False(handle.IsInteract);

        var foot = game.Levels.PlayerData!.RagdollControllSystem!.GetBodyPart(BodyParts.AttackRightFoot)!.transform;
        // Measured before the hold, this is the gap the two moves opened. The foot must close more
        // than half of it in 0.4 seconds.
        float before = Vector2.Distance(handle.ScreenPoint, handle.AimPoint);
        keys.Tap(KeyCode.Space);
        Assert.Equal(HoldMode.Aim, handle.Mode);
        game.Host.Host.RunFor(0.4f);
        Assert.True(Vector2.Distance(handle.ScreenPoint, handle.AimPoint) < before * 0.5f, "the held foot closes on its aim");
        keys.Tap(KeyCode.Return);
        Assert.False(handle.IsInteract);
        Assert.Equal(handle.ScreenPoint, handle.AimPoint); // let go, the aim is back on the limb
        GC.KeepAlive(foot);
    }

    [Fact]
    public void A_limb_held_by_the_keys_is_pulled_exactly_as_a_mouse_held_at_its_aim_point_pulls_it()
    {
        // Two runs of one seed: one holds the right foot with the keys and moves its aim; the other presses the
        // handle with the pointer in the same frame and moves the pointer along the aim's path. Keys and pointer
        // are both read before the frame's physics, so the foot must follow the very same path.
        var keysRun = Game(frameTime: 1f / 60f);
        keysRun.StartFight();
        new KeysAndPad(keysRun, pad: false).Tap(KeyCode.Alpha4);
        var keysHandle = Panel(keysRun)[Limb.RightLeg]!;
        var keysFoot = keysRun.Levels.PlayerData!.RagdollControllSystem!.GetBodyPart(BodyParts.AttackRightFoot)!.partRigidbody;
        var keyboard = keysRun.Context.Get<ScriptedKeyboard>();
        // The keyboard is scripted directly, so Space and both arrows wait for the loop's first
        // frame. The hold then starts in frame 0, as the pointer's press does in the other run.
        keyboard.Tap(KeyCode.Space);
        keyboard.Down(KeyCode.RightArrow);
        keyboard.Down(KeyCode.UpArrow);
        var aims = new List<Vector2>();
        var keysPath = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            keysRun.Host.Host.RunFrame();
            // Read after the frame, aims[i] is the aim that frame i used. The second run moves its
            // pointer there before running its own frame i, so neither run is a frame ahead.
            aims.Add(keysHandle.AimPoint);
            keysPath.Add(keysFoot.position);
        }
        Assert.Equal(HoldMode.Aim, keysHandle.Mode);

        var mouseRun = Game(frameTime: 1f / 60f);
        mouseRun.StartFight();
        // The pointer needs no pick, but the same tap takes this run through the same frames as
        // the first before the paths are compared.
        new KeysAndPad(mouseRun, pad: false).Tap(KeyCode.Alpha4);
        var mouseHandle = Panel(mouseRun)[Limb.RightLeg]!;
        var mouseFoot = mouseRun.Levels.PlayerData!.RagdollControllSystem!.GetBodyPart(BodyParts.AttackRightFoot)!.partRigidbody;
        var input = mouseRun.Context.Get<InputState>();
        // This press and the loop's first move both come before frame 0, so the handle is taken
        // and pulled within one frame.
        input.Press(mouseHandle.ScreenPoint);
        var mousePath = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            input.Move(aims[i]);
            mouseRun.Host.Host.RunFrame();
            mousePath.Add(mouseFoot.position);
        }
        Assert.Equal(HoldMode.Pointer, mouseHandle.Mode);
        // Without this, two feet that never moved would also have equal paths.
        Assert.True(Vector3.Distance(keysPath[0], keysPath[^1]) > 0.5f, "the foot was pulled");
        // Positions are compared exactly, with no tolerance. That works because both runs share
        // seed, frame time and number of frames; a difference in any of them would part the paths.
        Assert.Equal(keysPath, mousePath);
    }

    [Fact]
    public void A_pad_holds_with_A_and_its_left_stick_moves_the_aim_as_far_as_it_leans()
    {
        var game = Game(frameTime: 1f / 60f);
        game.StartFight();
        var pad = new KeysAndPad(game, pad: true);
        var handle = Panel(game)[Panel(game).Picked]!;
        pad.Tap(GamepadButton.A);
        Assert.Equal(HoldMode.Aim, handle.Mode);
        // Leans the stick down by the given amount for 0.2 seconds and returns the aim's travel.
        // The stick is centred for a frame before measuring, so one lean doesn't run into the
        // next.
        float Lean(float lean)
        {
            var from = handle.AimPoint;
            pad.Pad.LeftStick(new Vector2(0f, -lean));
            game.Host.Host.RunFor(0.2f);
            pad.Pad.LeftStick(Vector2.Zero);
            game.Host.Host.RunFrame();
            return Vector2.Distance(from, handle.AimPoint);
        }
        // Half the dead zone must count as no lean at all, so a worn stick that doesn't quite
        // centre can't drift the aim.
        Lean(LimbKeys.DeadZone * 0.5f);
        Assert.False(handle.AimMoved, "a stick at rest moves no aim");
        float half = Lean(0.575f), full = Lean(1f);
        // Both leans last equally long, so time and screen size cancel out and the ratio compares
        // speeds alone. An aim that was merely on or off would give 1.
        Assert.InRange(half / full, 0.4f, 0.6f);
        pad.Tap(GamepadButton.A);
        Assert.False(handle.IsInteract);
    }

    [Fact]
    public void With_click_to_grab_a_click_takes_a_handle_the_limb_follows_with_no_button_and_a_second_click_lets_go()
    {
        var game = Game();
        ServiceLocator.Resolve<Preferences>()!.ClickToGrab = true;
        game.StartFight();
        var panel = Panel(game);
        var foot = panel[Limb.RightLeg]!;
        var hand = panel[Limb.LeftHand]!;

        game.Tap(foot.ScreenPoint);
        Assert.Equal(HoldMode.Latched, foot.Mode);
        // The button is up again while the handle stays latched, so the hold can't come from a
        // pressed button.
        Assert.False(Engine.Input.GetMouseButton(0));
        var target = foot.ScreenPoint + new Vector2(60f, 80f);
        game.Pointer.MoveTo(target, 4);
        game.Run(0.5f);
        Assert.True(foot.IsInteract);
        // The target was set 100 pixels away (60 across, 80 up). The limb is pulled there and not
        // placed, so 30 pixels of distance are allowed.
        Assert.True(Vector2.Distance(foot.ScreenPoint, target) < 30f, "the foot followed the pointer with no button down");

        // A click on another handle takes it; a click on the held one lets it go; so does a click on nothing.
        game.Tap(hand.ScreenPoint);
        // Compared as a pair because one click must do both: free the foot and latch the hand.
        Assert.Equal((false, HoldMode.Latched), (foot.IsInteract, hand.Mode));
        game.Tap(hand.ScreenPoint);
        Assert.False(hand.IsInteract);
        game.Tap(foot.ScreenPoint);
        Assert.True(foot.IsInteract);
        game.Tap(new Vector2(20f, 20f));
        Assert.False(foot.IsInteract);
    }

    [Fact]
    public void A_key_chosen_on_the_controls_page_acts_at_once_is_kept_for_the_next_run_and_one_in_use_is_refused()
    {
        var game = Game();
        var keys = new KeysAndPad(game, pad: false);
        var settings = game.Scene.Interface.Settings;
        game.Run(1.1f);
        keys.Press(game.Scene.Interface.Lobby.SettingsButton!);
        keys.Press(settings.Pages[2].Tab!);
        var aimUp = settings.Keys!.Wired.Rows.Single(r => r.Action == ControlAction.AimUp);

        keys.Press(aimUp.KeyButton!);
        Assert.Same(aimUp, settings.Keys.Asking);
        Assert.Equal("?", aimUp.KeyText);
        // In use by another action: refused, said, and still asking.
        keys.Tap(KeyCode.D);
        Assert.Equal("D IS ALREADY USED FOR AIM RIGHT", settings.Keys.Message);
        Assert.Same(aimUp, settings.Keys.Asking);
        keys.Tap(KeyCode.I);
        Assert.Null(settings.Keys.Asking);
        Assert.Equal("I", aimUp.KeyText);
        // The live bindings change as soon as the key is chosen, before anything is saved.
        Assert.Equal(KeyCode.I, Core.Controls.Controls.Current.Bindings.KeyOf(ControlAction.AimUp));

        // Esc stops asking and leaves the window open; a second Esc closes it.
        keys.Press(aimUp.KeyButton!);
        keys.Tap(KeyCode.Escape);
        Assert.Null(settings.Keys.Asking);
        Assert.True(settings.gameObject.activeInHierarchy);
        Assert.Equal("I", aimUp.KeyText);
        keys.Tap(KeyCode.Escape);
        Assert.False(settings.gameObject.activeInHierarchy);

        // At once: in the fight I moves the aim up and W does not.
        game.StartFight();
        var handle = Panel(game)[Panel(game).Picked]!;
        // W is the default for this action, so a binding that was added instead of replaced would
        // still move the aim here.
        keys.Keys.Down(KeyCode.W);
        game.Run(0.3f);
        keys.Keys.Up(KeyCode.W);
        Assert.False(handle.AimMoved, "W aims no more");
        var from = handle.AimPoint;
        keys.Keys.Down(KeyCode.I);
        game.Run(0.3f);
        keys.Keys.Up(KeyCode.I);
        Assert.True(handle.AimPoint.Y > from.Y + 50f);

        // Saving comes before quitting, and the second game reads the same data folder, so the key
        // it shows has been through the saved file.
        ApplicationStartSave(game);
        game.Host.Host.Quit();
        var next = Game();
        Assert.Equal(KeyCode.I, Core.Controls.Controls.Current.Bindings.KeyOf(ControlAction.AimUp));
        Assert.Empty(next.Host.Log.Errors);

        // RESTORE DEFAULTS, with the keys: W aims up again.
        var nextKeys = new KeysAndPad(next, pad: false);
        var nextSettings = next.Scene.Interface.Settings;
        next.Run(1.1f);
        nextKeys.Press(next.Scene.Interface.Lobby.SettingsButton!);
        nextKeys.Press(nextSettings.Pages[2].Tab!);
        nextKeys.Press(nextSettings.Keys!.Wired.RestoreButton!);
        Assert.Equal(KeyCode.W, Core.Controls.Controls.Current.Bindings.KeyOf(ControlAction.AimUp));
        Assert.Equal("W", nextSettings.Keys.Wired.Rows.Single(r => r.Action == ControlAction.AimUp).KeyText);
    }

    [Fact]
    public void The_controls_card_opens_with_F1_or_from_the_pause_window_stills_the_game_and_shows_the_device_in_use()
    {
        var game = Game();
        game.StartFight();
        var card = UIManager.GetView<ControlsCard>()!;
        var keys = new KeysAndPad(game, pad: false);
        keys.Tap(KeyCode.F1);
        Assert.True(card.gameObject.activeInHierarchy);
        // A scale of 0 on the pause layer stills the game, while frames still run and input is
        // still read; otherwise the card couldn't be closed again.
        Assert.Equal(0f, game.Context.Time.GetScale(TimeLayer.Pause));
        Assert.Equal(InputDevice.Keyboard, card.ShownFor);
        Assert.Contains(new ControlsLine("HOLD / LET GO", "SPACE / ENTER"), card.Lines);
        // A pad picked up while it shows: the card turns to the pad's buttons.
        var pad = new KeysAndPad(game, pad: true);
        // Leaning a stick is enough to make the pad the device in use; no button is needed.
        pad.Pad.LeftStick(new Vector2(0f, 0.9f));
        game.Host.Host.RunFrames(2);
        pad.Pad.LeftStick(Vector2.Zero);
        Assert.Equal(InputDevice.Gamepad, card.ShownFor);
        pad.Tap(GamepadButton.Back);
        Assert.False(card.gameObject.activeInHierarchy);
        Assert.Equal(1f, game.Context.Time.GetScale(TimeLayer.Pause));

        // From the pause window: its CONTROLS, and Esc back to the pause window.
        keys.Tap(KeyCode.P);
        var pause = UIManager.GetView<PauseWindow>()!;
        keys.Press(pause.ControlsButton!);
        Assert.True(card.gameObject.activeInHierarchy);
        keys.Tap(KeyCode.Escape);
        Assert.False(card.gameObject.activeInHierarchy);
        Assert.True(pause.gameObject.activeInHierarchy);
        // The pause window still holds the game, so closing the card must leave the scale at 0.
        // Opened from the fight, the same card gave it back as 1.
        Assert.Equal(0f, game.Context.Time.GetScale(TimeLayer.Pause));
    }

    /// <summary>
    /// The assert makes a failed save show up here, and not later as a wrong key in the next game.
    /// </summary>
    private static void ApplicationStartSave(ShippedGame game) => Assert.True(ServiceLocator.Resolve<Preferences>()!.Save());

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reduce_motion_leaves_no_shake_flash_or_hit_stop_in_a_fight_and_the_words_stay(bool reduce)
    {
        // Blows both ways: the built-in player fights level 1, then stands still in level 2 until it loses it.
        var game = Game();
        ServiceLocator.Resolve<Preferences>()!.ReduceMotion = reduce;
        var player = new AutoPlayer(game.Context, new AutoplaySettings { Seed = 2, StopAfter = 1 });
        var feedback = game.Host.Scene.FindObjectOfType<BodyFlash>()!;
        var edges = game.Host.Scene.FindObjectOfType<ScreenEdgeFlash>(includeInactive: true)!;
        var words = game.Host.Scene.FindObjectOfType<ImpactWords>(includeInactive: true)!;
        var bodies = new List<Ragbrawl.Engine.Rendering.BodyRenderer>();
        int shaken = 0, stopped = 0, flashed = 0, edged = 0, worded = 0;
        // Counts the frames in which each effect is seen, not the effects, so the numbers mean
        // nothing beyond zero or more than zero. The bodies are gathered anew each frame, so those
        // of level 2 are watched too.
        void Watch()
        {
            var camera = game.Levels.FollowCamera;
            if (camera is not null && camera.ShakeOffset != Vector3.Zero) shaken++;
            if (game.Context.Time.GetScale(TimeLayer.HitStop) != 1f) stopped++;
            bodies.Clear();
            foreach (var root in game.Host.Scene.Roots) root.GetComponentsInChildren(bodies);
            if (bodies.Any(feedback.IsFlashing)) flashed++;
            if (edges.IsShowing) edged++;
            if (words.Showing > 0) worded++;
        }
        // Runs at the end of each frame, once that frame's effects have been set.
        game.Context.Loop.Add(FramePhase.EndOfFrame, 0, Watch);
        game.RunUntil(() => player.Report.Results.Count >= 1 && player.IsDone, 120f, "level 1 played");
        Assert.True(player.Report.Results[0].Won);
        var noFight = new AutoPlayer(game.Context, new AutoplaySettings { Seed = 2, Fights = false, StopAfter = 1 });
        // The first player is switched off before any more frames run, so that it can't fight
        // level 2 for the one that stands still.
        player.Enabled = false;
        game.RunUntil(() => noFight.Report.Results.Count >= 1, 120f, "level 2 lost standing still");

        // Checked in both cases. With motion reduced it also shows that blows landed, so the zeros
        // below don't come from an uneventful fight.
        Assert.True(worded > 0, "the words still come");
        if (reduce)
        {
            Assert.Equal((0, 0, 0, 0), (shaken, stopped, flashed, edged));
        }
        else
        {
            // Without it, the same fights shake, stop, flash: the watch above sees them.
            Assert.True(shaken > 0 && stopped > 0 && flashed > 0 && edged > 0, $"shaken {shaken}, stopped {stopped}, flashed {flashed}, edged {edged}");
        }
    }
}
