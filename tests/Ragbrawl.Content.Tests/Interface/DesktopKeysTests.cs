/*
 * Plays the shipped game through key presses and taps, and checks what they do to the pause, the
 * settings, full screen, screenshots and the lobby's start button. Each test gets its own
 * ShippedGame, brings it to a lobby, a fight or an end state, lets frames run, and reads the
 * outcome from the views, the scale of the pause time layer, the log or HostControl. The state
 * machine is switched directly where a test needs a win or a loss without playing for it. A press
 * only shows its effect after frames have run, so every check follows a Press, Tap, Run or
 * RunFrame.
 */
using System.Numerics;
using Core.Events;
using Core.PlayerAssamble;
using Core.States;
using Core.UI;
using Ragbrawl.Content.Interface;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Storage;
using Ragbrawl.Engine.Timing;

namespace Ragbrawl.Content.Tests.Interface;

/// <summary>The desktop's keys and the pause, on the shipped game, through the keys and the pointer a player uses.</summary>
public sealed class DesktopKeysTests : IDisposable
{
    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    private InterfaceLayout Ui => _game.Scene.Interface;

    /// <summary>
    /// Taken from the static UIManager rather than from the layout, so a view that never registered
    /// fails at its first use in a test.
    /// </summary>
    private PauseWindow PauseWindow => UIManager.GetView<PauseWindow>()!;

    private PausedOverlay Overlay => UIManager.GetView<PausedOverlay>()!;

    /// <summary>
    /// Looks at the whole chain of parents, so a view that is active itself but sits under a hidden
    /// parent counts as not shown.
    /// </summary>
    private static bool Shows(Component view) => view.gameObject.activeInHierarchy;

    /// <summary>
    /// The tests expect 0 here while anything holds the game paused and 1 once it runs again.
    /// </summary>
    private float PauseLayer => _game.Context.Time.GetScale(TimeLayer.Pause);

    [Fact]
    public void Esc_in_the_lobby_opens_the_pause_window_that_freezes_game_time_and_Esc_resumes()
    {
        _game.Press(KeyCode.Escape);
        Assert.True(Shows(PauseWindow));
        Assert.Equal(0f, PauseLayer);
        // Read after the pause has taken hold, so the comparison can be exact: a further second of
        // frames must add nothing to game time.
        float frozen = _game.Context.Time.GameTime;
        _game.Run(1f);
        Assert.Equal(frozen, _game.Context.Time.GameTime);

        _game.Press(KeyCode.Escape);
        Assert.False(Shows(PauseWindow));
        Assert.Equal(1f, PauseLayer);
        _game.Run(0.5f);
        Assert.True(_game.Context.Time.GameTime > frozen);
        Assert.Empty(_game.Host.Log.Errors);
    }

    [Fact]
    public void In_a_fight_P_pauses_and_resumes_and_the_pause_button_pauses_for_a_mouse_alone()
    {
        _game.StartFight();
        var hips = _game.Levels.PlayerData!.RagdollControllSystem!.HipsRigidbody!.transform;

        _game.Press(KeyCode.P);
        Assert.True(Shows(PauseWindow));
        Assert.Equal(0f, PauseLayer);
        // The hips stand for the whole simulation: a ragdoll in a running fight would drift within
        // a second, so exact equality shows that the bodies stood still too.
        var still = hips.position;
        _game.Run(1f);
        Assert.Equal(still, hips.position);
        _game.Press(KeyCode.P);
        Assert.False(Shows(PauseWindow));
        Assert.Equal(1f, PauseLayer);

        // The second half uses no key at all: the button on the game screen opens the pause and
        // the window's own button ends it.
        var pauseButton = Ui.Game.transform.FindDeep(DesktopInterfaceBuilder.PauseButtonName)!;
        _game.Tap(pauseButton);
        Assert.True(Shows(PauseWindow));
        _game.Tap(PauseWindow.ResumeButton!);
        Assert.False(Shows(PauseWindow));
        Assert.Equal(1f, PauseLayer);
        Assert.Empty(_game.Host.Log.Errors);
    }

    [Fact]
    public void Esc_closes_the_settings_opened_from_the_pause_window_and_then_the_pause_window()
    {
        _game.Press(KeyCode.P);
        _game.Tap(PauseWindow.SettingsButton!);
        Assert.True(Shows(Ui.Settings));
        // The settings draw over the pause window and take the presses.
        Assert.True(Ui.Settings.CloseButton!.transform.IsChildOf(Hit(ShippedGame.Centre(Ui.Settings.CloseButton))!.transform)
                    || Hit(ShippedGame.Centre(Ui.Settings.CloseButton))!.transform.IsChildOf(Ui.Settings.CloseButton.transform));
        // P must do nothing while the settings are open; if it resumed here, the game would run on
        // beneath them.
        _game.Press(KeyCode.P);
        Assert.True(Shows(Ui.Settings) && Shows(PauseWindow));

        // Each Esc closes one layer. The first takes the settings away and leaves the scale at 0,
        // and only the second closes the pause window and brings it back to 1.
        _game.Press(KeyCode.Escape);
        Assert.False(Shows(Ui.Settings));
        Assert.True(Shows(PauseWindow));
        Assert.Equal(0f, PauseLayer);
        _game.Press(KeyCode.Escape);
        Assert.False(Shows(PauseWindow));
        Assert.Equal(1f, PauseLayer);
    }

    /// <summary>
    /// Gives the graphic that would take a press at this point, or null. The settings test accepts
    /// a hit above or below the close button in the tree, since the graphic hit need not be the
    /// button's own object.
    /// </summary>
    private Ragbrawl.Engine.UI.Graphic? Hit(Vector2 point) => _game.Context.Get<Ragbrawl.Engine.UI.UiWorld>().Raycast(point);

    [Fact]
    public void Quit_saves_and_asks_the_host_to_end_the_program()
    {
        _game.Press(KeyCode.Escape);
        _game.Tap(PauseWindow.QuitButton!);
        // Quitting is only a request recorded on HostControl, so the test goes on running and can
        // look for the saved file.
        Assert.True(_game.Context.Get<HostControl>().QuitRequested);
        Assert.True(File.Exists(Path.Combine(DataFolder.Of(_game.Context), IntStore.FileName)));
    }

    // A pause asked for in the very frame the level ends (its end runs on the frame's game time, counted before the
    // key) would leave the pause window hidden under the end's window, and the game frozen for good.
    [Fact]
    public void A_pause_that_meets_the_levels_end_gives_way_to_its_window()
    {
        _game.StartFight();
        _game.Press(KeyCode.P);
        Assert.True(Shows(PauseWindow));
        _game.Machine.SwitchToState(GameplayStates.Finish);
        _game.Run(0.1f);
        Assert.True(Shows(Ui.Win));
        Assert.False(Shows(PauseWindow));
        Assert.Equal(1f, PauseLayer);
        // Waiting for NEXT to become pressable checks that the win window is still usable after
        // the pause gave way to it.
        _game.RunUntil(() => Ui.Win.NextLevelButton!.interactable, 10f, "NEXT pressable");
    }

    [Fact]
    public void Esc_on_the_lose_window_is_its_retry_and_on_the_win_window_its_next_once_it_can_be_pressed()
    {
        _game.Machine.SwitchToState(GameplayStates.Lose);
        _game.Run(0.1f);
        Assert.True(Shows(Ui.Lose));
        // Here Esc stands for the retry button, so it must lead back to the lobby and must not
        // open the pause window.
        _game.Press(KeyCode.Escape);
        Assert.False(Shows(PauseWindow));
        _game.RunUntil(() => _game.State == GameplayStates.Lobby, 2f, "back in the lobby");

        _game.Machine.SwitchToState(GameplayStates.Finish);
        _game.Run(0.1f);
        Assert.True(Shows(Ui.Win));
        // The first Esc comes while NEXT is still locked. It must be swallowed: the state stays
        // Finish and no pause opens instead.
        Assert.False(Ui.Win.NextLevelButton!.interactable);
        _game.Press(KeyCode.Escape);
        Assert.Equal(GameplayStates.Finish, _game.State);
        Assert.False(Shows(PauseWindow));
        _game.RunUntil(() => Ui.Win.NextLevelButton.interactable, 5f, "NEXT pressable");
        _game.Press(KeyCode.Escape);
        _game.RunUntil(() => _game.State == GameplayStates.Lobby, 2f, "the next level's lobby");
        // One loss and one win have passed by now, and the level must stand at 2.
        Assert.Equal(2, _game.Levels.LevelProgression.CurrentLevel);
    }

    /// <summary>What the replay of a finishing blow does: it claims the back key while it plays.</summary>
    private sealed class Claimant : IBackKeyHandler
    {
        public int Presses;

        /// <summary>
        /// Returning true reports the key as handled, which keeps it from reaching the pause.
        /// </summary>
        public bool OnBackKey()
        {
            Presses++;
            return true;
        }
    }

    [Fact]
    public void A_claim_on_the_back_key_above_the_game_takes_Esc_until_it_lets_go()
    {
        _game.StartFight();
        var replay = new Claimant();
        var back = _game.Context.Get<BackKey>();
        back.Claim(replay);
        _game.Press(KeyCode.Escape);
        Assert.Equal(1, replay.Presses);
        Assert.False(Shows(PauseWindow));

        back.Release(replay);
        _game.Press(KeyCode.Escape);
        // The count staying at 1 shows that the released claimant no longer hears the key, which
        // now opens the pause again.
        Assert.Equal(1, replay.Presses);
        Assert.True(Shows(PauseWindow));
    }

    [Fact]
    public void Losing_focus_pauses_under_an_overlay_that_a_key_or_a_click_lifts()
    {
        _game.StartFight();
        // Pause(true) on the host plays the part of losing focus; the frame after it lets the game
        // react.
        _game.Host.Host.Pause(true);
        _game.Host.Host.RunFrame();
        Assert.True(Shows(Overlay));
        Assert.Equal(0f, PauseLayer);
        // Getting focus back is not enough to resume. Half a second later the overlay must still
        // be there, waiting for a key or a click.
        _game.Host.Host.Pause(false);
        _game.Run(0.5f);
        Assert.True(Shows(Overlay), "the overlay stays until the player comes back to it");

        // The key that lifts the overlay is spent on doing so and must not open anything else.
        _game.Input.OtherKey();
        _game.Host.Host.RunFrame();
        Assert.False(Shows(Overlay));
        Assert.Equal(1f, PauseLayer);
        Assert.False(Shows(PauseWindow), "the key only lifted the overlay");

        _game.Host.Host.Pause(true);
        _game.Host.Host.RunFrame();
        _game.Tap(new Vector2(30, 30));
        Assert.False(Shows(Overlay));
        Assert.Equal(1f, PauseLayer);

        // Over the pause window, lifting the overlay leaves the game paused.
        _game.Press(KeyCode.P);
        // Two holds now lie on the game, the pause window and the overlay. Esc lifts only the
        // overlay, so the scale must stay 0 for the window that remains.
        _game.Host.Host.Pause(true);
        _game.Host.Host.RunFrame();
        _game.Press(KeyCode.Escape);
        Assert.False(Shows(Overlay));
        Assert.True(Shows(PauseWindow));
        Assert.Equal(0f, PauseLayer);
    }

    [Fact]
    public void F11_and_Alt_Enter_toggle_full_screen()
    {
        var control = _game.Context.Get<HostControl>();
        Assert.False(control.FullScreen);
        _game.Press(KeyCode.F11);
        Assert.True(control.FullScreen);
        // Return counts only with an Alt key held. Full screen goes from off to on with F11, off
        // with left Alt, stays off with Return alone, and turns on with right Alt.
        _game.Press(KeyCode.Return, KeyCode.LeftAlt);
        Assert.False(control.FullScreen);
        _game.Press(KeyCode.Return);
        Assert.False(control.FullScreen);
        _game.Press(KeyCode.Return, KeyCode.RightAlt);
        Assert.True(control.FullScreen);
    }

    [Fact]
    public void F12_saves_a_picture_into_the_screenshots_folder_and_says_so_in_a_toast()
    {
        // Without a window there is no picture, and the toast says so.
        _game.Press(KeyCode.F12);
        Assert.Contains(ToastTexts(), t => t == ScreenshotToast.FailedMessage);

        // A host that draws takes the picture while it draws.
        var control = _game.Context.Get<HostControl>();
        control.TakesPictures = true;
        // Does the drawing host's share of the work: it picks up the pending path, writes the file
        // and reports completion, which brings the toast. Frames with nothing pending return at
        // once.
        _game.Context.Loop.Draw = () =>
        {
            if (control.PendingScreenshot is not { } path) return;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The content is never read back; only the file's name and presence matter here.
            File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47]);
            control.CompleteScreenshot(path, null);
        };
        _game.Press(KeyCode.F12);
        // Exactly one file may match, so the earlier F12 that failed must have left none behind.
        var shots = Directory.GetFiles(Path.Combine(DataFolder.Of(_game.Context), HostControl.ScreenshotsFolderName), "ragbrawl-*.png");
        string shot = Assert.Single(shots);
        Assert.Contains(ToastTexts(), t => t == ScreenshotToast.SavedMessage + "\n" + Path.GetFileName(shot));
    }

    /// <summary>
    /// Skips inactive toasts, so a message that has already gone away is not taken for one on the
    /// screen.
    /// </summary>
    private IEnumerable<string> ToastTexts() =>
        Ui.Toasts.GetComponentsInChildren<ToastMessage>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.Label!.text);

    [Fact]
    public void A_start_pressed_while_the_stands_slide_waits_for_them_and_then_starts()
    {
        int starts = 0;
        EventAggregator.Subscribe<GameStartEvent>((_, _) => starts++);
        // Returns while the stands are still moving, which is the situation this test is about.
        _game.Assemble(settle: false);
        var start = Ui.Lobby.StartButton!;
        // Guards the test itself: with less than half a second left, the check below that the
        // lobby is still waiting would prove nothing.
        Assert.True(_game.Levels.AssamblerView!.SecondsToSettle > 0.5f);
        _game.Tap(start);
        Assert.Equal(LobbyScreen.WaitingWord, Ui.Lobby._startLabel!.text);
        // The button is locked during the wait, so further presses cannot add a second start; the
        // event count of 1 below confirms it.
        Assert.False(start.interactable);
        _game.Run(0.5f);
        Assert.Equal(GameplayStates.Lobby, _game.State);
        _game.RunUntil(() => _game.State == GameplayStates.Game, 3f, "the game");
        Assert.Equal(1, starts);
        Assert.Equal(0f, _game.Levels.AssamblerView!.SecondsToSettle);

        // Back in a lobby, the button says START again.
        _game.Machine.SwitchToState(GameplayStates.Prepare);
        _game.Run(0.1f);
        Assert.Equal(LobbyScreen.StartWord, Ui.Lobby._startLabel!.text);
    }

    [Fact]
    public void A_start_before_both_weapons_names_the_missing_one_and_waits_for_nothing()
    {
        _game.Run(1.1f);
        // Only a leg weapon is chosen, so the toast must name the hands. The button keeps START
        // and stays pressable because the press was turned down, not queued.
        _game.Tap(_game.StandPoint(_game.Scene.Assembly.LegStand(LegsParts.Axe1)));
        _game.Tap(Ui.Lobby.StartButton!);
        Assert.Contains(ToastTexts(), t => t == LobbyState.ChooseHandsFirstMessage);
        Assert.Equal(LobbyScreen.StartWord, Ui.Lobby._startLabel!.text);
        Assert.True(Ui.Lobby.StartButton!.interactable);
    }

    [Fact]
    public void The_lobby_shows_the_gem_balance()
    {
        var player = Core.DISimple.ServiceLocator.Resolve<Core.PlayerModule.Player>()!;
        // The expected text comes from the wallet, so the test holds for any starting balance. The
        // invariant culture keeps the machine's locale out of the comparison.
        Assert.Equal(player.Wallet.GetMoneyCount(Core.PlayerModule.MoneyType.Gemstone).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Ui.Lobby._currentMoney!.text);
        Assert.True(Shows(Ui.Lobby._currentMoney));
    }
}
