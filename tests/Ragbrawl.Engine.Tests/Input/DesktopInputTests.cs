/*
 * Checks keyboard state, the stack of back key claims, the test for whether a saved window place
 * fits the screens, and the host's shortcut keys. Key events are fed into InputState by hand and
 * take effect in the next RunFrame, after which pressed, held and released are read. Back key
 * claims are tried from the newest down until one accepts, and the claimants log or count their
 * calls to show that order.
 */
using Ragbrawl.Engine.Hosting;

namespace Ragbrawl.Engine.Tests.Input;

/// <summary>Keys by name, the back key's claims, and where a remembered window may go.</summary>
public sealed class DesktopInputTests
{
    [Fact]
    public void Keys_are_pressed_held_and_released_on_their_own_and_any_key_counts_them_all()
    {
        using var t = new TestHost();
        var input = t.Context.Get<InputState>();
        input.Key(KeyCode.LeftAlt, true);
        input.Key(KeyCode.P, true);
        // Down and up both arrive before the frame runs, so the press must be remembered and not
        // overwritten by the release.
        input.Key(KeyCode.P, false);
        t.Host.RunFrame();
        Assert.True(input.KeyPressed(KeyCode.P) && input.KeyReleased(KeyCode.P) && !input.KeyHeld(KeyCode.P), "a tap within one frame");
        Assert.True(input.KeyHeld(KeyCode.LeftAlt));
        Assert.False(input.KeyPressed(KeyCode.Escape));
        Assert.True(input.AnyKeyPressed);

        // No new event comes in: held carries over from the frame before, while pressed lasts for
        // one frame only.
        t.Host.RunFrame();
        Assert.True(input.KeyHeld(KeyCode.LeftAlt), "held until it is let go");
        Assert.False(input.AnyKeyPressed);

        // Stands for a key without a KeyCode of its own: it counts for AnyKeyPressed but marks no
        // named key.
        input.OtherKey();
        t.Host.RunFrame();
        Assert.True(input.AnyKeyPressed);
        Assert.False(input.KeyPressed(KeyCode.P));
    }

    /// <summary>
    /// Writes its name down even when it declines, so the log shows who was asked and not just who
    /// took the key.
    /// </summary>
    private sealed class Claimant(List<string> log, string name, bool takes = true) : IBackKeyHandler
    {
        public bool OnBackKey()
        {
            log.Add(name);
            return takes;
        }
    }

    /// <summary>
    /// A claimant that is also a component, so it can be hidden or destroyed along with its
    /// GameObject.
    /// </summary>
    private sealed class ClaimingBehaviour : Behaviour, IBackKeyHandler
    {
        public int Presses;

        public bool OnBackKey()
        {
            Presses++;
            return true;
        }
    }

    [Fact]
    public void The_back_key_goes_to_the_topmost_claim_that_takes_it()
    {
        using var t = new TestHost();
        var back = t.Context.Get<BackKey>();
        var input = t.Context.Get<InputState>();
        var log = new List<string>();
        var game = new Claimant(log, "game");
        var window = new Claimant(log, "window");
        var passes = new Claimant(log, "passes", takes: false);
        back.Claim(game);
        back.Claim(window);
        back.Claim(passes);

        // A press and a release before one frame count as a single press of the back key.
        void Esc()
        {
            input.Back(true);
            input.Back(false);
            t.Host.RunFrame();
        }

        Esc();
        // The newest claim is asked first; it declines, so window is asked next and takes the key,
        // and game never hears of it.
        Assert.Equal(["passes", "window"], log);
        back.Release(window);
        Esc();
        Assert.Equal(["passes", "window", "passes", "game"], log);
        back.Claim(game); // a second claim moves it on top
        Esc();
        Assert.Equal("game", log[^1]);
        Assert.Same(game, back.Top);
    }

    [Fact]
    public void A_claim_by_a_hidden_or_destroyed_component_is_passed_over()
    {
        using var t = new TestHost();
        var back = t.Context.Get<BackKey>();
        var log = new List<string>();
        back.Claim(new Claimant(log, "below"));
        var go = t.Scene.Add(new GameObject("Window"));
        var window = go.AddComponent<ClaimingBehaviour>();
        back.Claim(window);
        // Press hands the key out directly, without a frame, and returns whether a claim took it.
        Assert.True(back.Press());
        Assert.Equal(1, window.Presses);

        // The claim is not released: hiding the object is enough to have the key go to the one
        // below.
        go.SetActive(false);
        Assert.True(back.Press());
        Assert.Equal(1, window.Presses);
        Assert.Equal(["below"], log);

        // Shown again first, so that only its destruction can explain why the claim is passed
        // over.
        go.SetActive(true);
        EngineObject.Destroy(go);
        t.Host.RunFrame();
        back.Press();
        Assert.Equal(1, window.Presses);
        Assert.Equal(["below", "below"], log);
    }

    /// <summary>
    /// Measured against a 1920 by 1080 screen at the origin and a 1280 by 1024 one to its right.
    /// The second place spans x from 2020 to 2820, inside 1920 to 3200; the third spans 1800 to
    /// 2340 and so lies wholly on neither. A width of 0 is refused even where the position is good.
    /// </summary>
    public static TheoryData<WindowPlacement, bool> Places => new()
    {
        { new WindowPlacement(100, 100, 540, 960), true },
        { new WindowPlacement(1920 + 100, 50, 800, 600), true },    // on the second screen
        { new WindowPlacement(1800, 100, 540, 960), false },        // across the two screens' edge
        { new WindowPlacement(100, 100, 2000, 960), false },        // wider than any screen
        { new WindowPlacement(-300, 100, 540, 960), false },        // partly off to the left
        { new WindowPlacement(4000, 100, 540, 960), false },        // where a screen was
        { new WindowPlacement(100, 100, 0, 960), false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_remembered_window_place_is_kept_only_if_it_lies_wholly_on_a_screen(WindowPlacement place, bool fits)
    {
        (int, int, int, int)[] screens = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];
        Assert.Equal(fits, place.FitsOn(screens));
    }

    [Fact]
    public void F11_and_Alt_Enter_ask_for_full_screen_and_F12_for_a_picture_a_windowless_run_cannot_take()
    {
        using var t = new TestHost();
        var control = t.Context.Get<HostControl>();
        var input = t.Context.Get<InputState>();
        var results = new List<ScreenshotResult>();
        control.OnScreenshot += results.Add;

        // F11 turns full screen on and Alt+Enter turns it off again, so both act as a toggle on
        // the same flag.
        input.Key(KeyCode.F11, true);
        t.Host.RunFrame();
        Assert.True(control.FullScreen);
        input.Key(KeyCode.F11, false);
        input.Key(KeyCode.RightAlt, true);
        input.Key(KeyCode.Return, true);
        t.Host.RunFrame();
        Assert.False(control.FullScreen);

        input.Key(KeyCode.F12, true);
        t.Host.RunFrame();
        // The request is answered once, with Saved false and the path it would have had, and then
        // cleared so that it does not stay pending.
        var result = Assert.Single(results);
        Assert.False(result.Saved);
        Assert.StartsWith(Path.Combine(t.Host.DataFolder, HostControl.ScreenshotsFolderName), result.Path);
        Assert.Null(control.PendingScreenshot);
    }
}
