/*
 * Walks the shipped game through its screens at several window and text sizes and fails if the
 * layout audit finds anything wrong. A test calls Start, drives the game by taps and keys, and
 * calls Check or CheckToast at the states worth looking at. Those helpers add what they find to
 * the shared _faults list instead of failing at once. AssertClean has to come last, since it is
 * what turns the collected faults into a failure. Plain asserts along the way prove that the
 * intended screen is really open, so that an audit does not pass by looking at the wrong one.
 */
using Core.DISimple;
using Core.Gameplay;
using Core.Events;
using Core.PlayerAssamble;
using Core.Replay;
using Core.States;
using Core.UI;
using Ragbrawl.Content.Stage;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Tests.Interface;

/// <summary>
/// The layout check over the shipped game's whole interface at each window size: the lobby at each step of the
/// assembly, a fight, and every window, after a resize from the default size while playing. Whatever another
/// part of the game adds to the interface is walked too. See <see cref="LayoutAudit"/> for the rules.
/// </summary>
public sealed class LayoutCheckTests : IDisposable
{
    /// <summary>
    /// Null until Start has run; the check helpers read it, so Start comes first in a test.
    /// </summary>
    private ShippedGame? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// The cases are the five window shapes times the text sizes the preferences offer, so a new
    /// text size is covered without a change here.
    /// </summary>
    public static TheoryData<int, int, int> Sizes
    {
        get
        {
            var data = new TheoryData<int, int, int>();
            foreach (var (w, h) in new[] { (540, 960), (720, 1280), (1280, 720), (1920, 1080), (800, 800) })
                foreach (int text in Core.PlayerModule.Preferences.TextSizes)
                    data.Add(w, h, text);
            return data;
        }
    }

    /// <summary>
    /// Collected over the whole walk, so one run reports the faults of all the screens it reached
    /// and not just the first.
    /// </summary>
    private readonly List<string> _faults = new();

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_lobby_and_every_window_over_it_lay_out_cleanly(int width, int height, int textSize)
    {
        var game = Start(width, height, textSize);
        var ui = game.Scene.Interface;

        Check($"lobby, choosing legs", lobby: true);
        // Choosing legs moves the assembly on to hands. The 1.1 seconds give the lobby time to
        // change over before it is audited.
        game.Tap(game.StandPoint(game.Scene.Assembly.LegStand(LegsParts.Gun2)));
        game.Run(1.1f);
        Check("lobby, choosing hands", lobby: true);
        // Pressed while legs are chosen and hands are not, which is what brings up the toast.
        // After the hand stand is tapped below, the fighter would be complete and the press would
        // mean something else.
        CheckToast(() => game.Tap(ui.Lobby.StartButton!), "the missing-weapon toast");
        game.Tap(game.StandPoint(game.Scene.Assembly.HandStand(HandParts.Knife2)));
        game.Run(1.1f);
        Check("lobby, fitted", lobby: true);

        game.Tap(ui.Lobby.SettingsButton!);
        Assert.True(ui.Settings.gameObject.activeInHierarchy);
        for (int page = 0; page < ui.Settings.Pages.Count; page++)
        {
            game.Tap(ui.Settings.Pages[page].Tab!);
            Check($"settings over the lobby, {ui.Settings.Pages[page].Title}");
        }
        // Asking for a key, and a refused one: the page's line says so.
        game.Tap(ui.Settings.Keys!.Wired.Rows[0].KeyButton!);
        // W already belongs to another action, so the page refuses it. The assert on the message
        // makes sure the audit sees the page with that longer line showing.
        game.Press(KeyCode.W);
        Assert.Contains("ALREADY USED", ui.Settings.Keys.Message);
        Check("settings, a key refused");
        game.Press(KeyCode.Escape);
        game.Press(KeyCode.Escape);

        game.Press(KeyCode.F1);
        Assert.True(UIManager.GetView<ControlsCard>()!.gameObject.activeInHierarchy);
        Check("the controls card for the keyboard");
        game.Press(KeyCode.F1);

        game.Press(KeyCode.Escape);
        Assert.True(UIManager.GetView<PauseWindow>()!.gameObject.activeInHierarchy);
        Check("pause window over the lobby");
        game.Tap(UIManager.GetView<PauseWindow>()!.SettingsButton!);
        Check("settings over the pause window");
        // Two windows are stacked here: the first press closes the settings, the second the pause
        // window beneath.
        game.Press(KeyCode.Escape);
        game.Press(KeyCode.Escape);

        // This is the host's own pause with its PAUSED overlay, a different thing from the pause
        // window opened above.
        game.Host.Host.Pause(true);
        game.Host.Host.RunFrame();
        Check("PAUSED overlay over the lobby");
        game.Press(KeyCode.Space);

        // The state machine is switched by hand, so the end windows can be audited without playing
        // a fight to its end.
        game.Machine.SwitchToState(GameplayStates.Lose);
        game.Run(0.2f);
        Check("lose window");
        game.Machine.SwitchToState(GameplayStates.Finish);
        // The NEXT button becomes pressable late, so the wait ends on that and gives up after 5
        // seconds. Auditing sooner would look at a window still changing.
        game.RunUntil(() => ui.Win.NextLevelButton!.interactable, 5f, "the bonus paid");
        Check("win window");
        // As after a won level with its finishing blow kept: the REPLAY button shows under NEXT.
        ui.Win.SetReplayAvailable(true);
        Assert.True(ui.Win.ReplayButton!.isActiveAndEnabled);
        Check("win window with its REPLAY button");
        AssertClean();
    }

    /// <summary>
    /// Besides the audit, this test measures the replay's two bars itself and adds to _faults
    /// directly. A bar may take 0.12 of the window's height plus half a pixel: 86.9 px at height
    /// 720, 115.7 px at 960.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_fight_and_the_pause_over_it_lay_out_cleanly(int width, int height, int textSize)
    {
        var game = Start(width, height, textSize);
        game.StartFight();
        Check("fight, handles up", fight: true);

        game.Press(KeyCode.P);
        Check("pause window over a fight");
        game.Tap(UIManager.GetView<PauseWindow>()!.ControlsButton!);
        Check("the controls card over the pause window");
        game.Press(KeyCode.Escape);
        game.Press(KeyCode.P);
        game.Host.Host.Pause(true);
        game.Host.Host.RunFrame();
        Check("PAUSED overlay over a fight");
        game.Press(KeyCode.Space);

        // A replay of what has been recorded of the fight so far, once its bars are in.
        var director = game.Host.Scene.FindObjectOfType<ReplayDirector>()!;
        var ring = director.Recorder.Ring!;
        var point = game.Levels.PlayerData!.transform.position;
        // The blow is dated 0.1 before the newest recorded moment, so it falls inside what the
        // recorder holds. Begin returns whether the replay started, and without that there would
        // be no bars to measure.
        Assert.True(director.Player!.Begin(new RecordedBlow(ring.NewestTime - 0.1, point, 8f, BlowKind.Limb, false, null, true)));
        // Runs just past the slide, so the bars are measured at rest and not halfway in.
        game.Host.Host.RunFor(ReplayOverlay.SlideTime + 0.1f);
        Assert.True(director.IsPlaying);
        Check("a replay over a fight");
        // The picture keeps most of the window: each bar at most an eighth of its height, in any shape.
        foreach (var bar in new[] { director.Player.Overlay!._topBar!, director.Player.Overlay._bottomBar! })
            if (bar.rect.height > 0.12f * height + 0.5f) _faults.Add($"{width}x{height} the replay's {bar.name} is {bar.rect.height:0} px of {height}");
        director.Player.Overlay!.Note(ScreenshotToast.SavedMessage);
        Check("a replay saying a screenshot was saved");
        AssertClean();
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_shop_window_and_its_toast_lay_out_cleanly(int width, int height, int textSize)
    {
        var game = Start(width, height, textSize);
        var ui = game.Scene.Interface;
        Check("lobby with its shop button", lobby: true);
        game.Tap(ui.Lobby.ShopButton!);
        Assert.True(ui.Shop!.gameObject.activeInHierarchy);
        Check("shop window, nothing owned");
        // No gems yet: the first item's price is out of reach, and a toast says so over the window.
        CheckToast(() => game.Tap(ui.Shop.Tiles[1].Button!), "the short-of-gems toast");
        game.Press(KeyCode.Escape);
        Assert.False(ui.Shop.gameObject.activeInHierarchy);
        AssertClean();
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void With_everything_bought_the_stands_and_the_shop_lay_out_cleanly(int width, int height, int textSize)
    {
        // The purchases go into a directory of this test's own, so the run neither reads nor
        // alters another test's saved data.
        string data = Directory.CreateTempSubdirectory("ragbrawl-layout-").FullName;
        try
        {
            // Builds one entry per priced item, the owned prefix joined to the item's key with the
            // value 1. Taking the keys from the catalogue builder means a newly priced item is
            // owned here too.
            var owned = string.Join(", ", Shop.ShopCatalogueBuilder.PricedKeys.Select(k => $"\"{Core.PlayerModule.Unlocks.OwnedPrefix}{k}\": 1"));
            // The file must exist before Start, which hands the directory to the new game. In the
            // interpolated string a doubled brace is a literal one, so the result is a single JSON
            // object: the owned entries, then the worn outfit.
            File.WriteAllText(Path.Combine(data, Core.PlayerModule.Unlocks.FileName), $"{{{owned}, \"{Core.PlayerModule.Unlocks.WornKey}\": 3}}");
            var game = Start(width, height, textSize, data);
            var machine = game.Scene.Assembly;
            // Proves that the purchases were read: with everything owned, no stand is missing from
            // the line-up.
            Assert.Equal(machine.Stands.Count, machine.Lineup!.Shown.Count);
            Check("lobby with every leg stand", lobby: true);
            game.Tap(game.StandPoint(machine.LegStand(LegsParts.Anvil1)));
            game.Run(1.1f);
            Check("lobby with every hand stand", lobby: true);
            game.Tap(game.StandPoint(machine.HandStand(HandParts.Sword1)));
            game.Run(1.1f);
            Check("lobby, fitted with the shop's weapons", lobby: true);
            // The taps went to stands that have to be bought, so this confirms they were hit and
            // that the fitted lobby just audited really showed those weapons.
            Assert.Equal((LegsParts.Anvil1, HandParts.Sword1), (game.Levels.PlayerAssambleModel!.CurrentLeg, game.Levels.PlayerAssambleModel.CurrentHand));

            game.Tap(game.Scene.Interface.Lobby.ShopButton!);
            Check("shop window, everything owned, the pirate worn");
            AssertClean();
        }
        finally
        {
            // The game is closed before its directory is deleted. Clearing the field then keeps
            // Dispose from closing the same game a second time.
            _game?.Dispose();
            _game = null;
            Directory.Delete(data, true);
        }
    }

    private ShippedGame Start(int width, int height, int textSize, string? data = null)
    {
        // Laid out at the default size first, then the window is resized while playing.
        _game = new ShippedGame(540, 960, dataDirectory: data);
        // Needs the running game, so it follows the construction. Text size and measurer are both
        // set before the resize, so the new layout is made with them.
        SettingsFlow.ApplyTextSize(textSize);
        _game.Context.Get<UiWorld>().TextMeasurer = new LayoutAudit.WideBoldMeasurer();
        _game.Resize(width, height);
        return _game;
    }

    /// <summary>
    /// Two frames run first so that the last tap or key has reached the layout. The label gives
    /// size and place, such as "1280x720 lobby, fitted". The lobby and fight flags add the boxes of
    /// things in the 3D scene, which the interface walk does not supply; the lobby flag also checks
    /// captions.
    /// </summary>
    private void Check(string where, bool lobby = false, bool fight = false)
    {
        var game = _game!;
        game.Host.Host.RunFrames(2);
        var audit = new LayoutAudit(game.Context, $"{game.Context.ScreenWidth}x{game.Context.ScreenHeight} {where}").CheckInterface();
        if (lobby)
        {
            audit.CheckSubjects(LobbySubjects(game), panelsToo: true);
            CheckCaptions(where);
        }
        if (fight) audit.CheckSubjects(FightSubjects(game), panelsToo: false);
        _faults.AddRange(audit.Faults);
    }

    /// <summary>The board, the display fighter and every stand in view (with its caption).</summary>
    private static IEnumerable<(string, Rect)> LobbySubjects(ShippedGame game)
    {
        // Boxes are taken on the screen, so parts of the 3D scene can be compared with the
        // interface. A part that is not found or has no screen box is left out.
        var machine = game.Scene.Assembly.View._assamblingMachine!.transform;
        foreach (var name in new[] { "Board frame", "DisplayFighter" })
            if (machine.Find(name) is { } part && LayoutAudit.ScreenBox(game.Context, part.gameObject) is { } box) yield return (name, box);
        foreach (var stand in game.Scene.Assembly.Stands)
            if (stand.gameObject.activeInHierarchy && LayoutAudit.ScreenBox(game.Context, stand.gameObject) is { } box)
                yield return (stand.name, box);
    }

    /// <summary>
    /// Every stand in view has its name under it: the caption's middle under the middle of its plinth, from any
    /// camera the window's shape gives the lobby (its text's fit and the window's edge are the audit's).
    /// </summary>
    private void CheckCaptions(string where)
    {
        var game = _game!;
        string at = $"{game.Context.ScreenWidth}x{game.Context.ScreenHeight} {where}";
        foreach (var stand in game.Scene.Assembly.Stands)
        {
            // A stand below 0.99 of its full size is passed over, as its caption is not yet in its
            // final place.
            if (!stand.gameObject.activeInHierarchy || stand.transform.localScale.X < 0.99f) continue;
            var caption = stand.transform.Find("Caption");
            var plinth = stand.transform.Find("Plinth");
            if (caption is null || plinth is null)
            {
                _faults.Add($"{at}: {stand.name} has no caption");
                continue;
            }
            // Without a screen box for both there is nothing to compare.
            if (LayoutAudit.ScreenBox(game.Context, caption.gameObject) is not { } name || LayoutAudit.ScreenBox(game.Context, plinth.gameObject) is not { } under)
                continue;
            // The allowance is a fifth of the plinth's width to either side. A plinth from 200 to
            // 300 has its middle at 250, so a caption centred from 230 to 270 passes.
            if (MathF.Abs(name.center.X - under.center.X) > under.width * 0.2f)
                _faults.Add($"{at}: {stand.name}'s caption at x {name.center.X:0} is not under the middle of its plinth ({under.xMin:0}..{under.xMax:0})");
        }
    }

    private static IEnumerable<(string, Rect)> FightSubjects(ShippedGame game)
    {
        // Yields nothing when there is no fighter or it has no screen box.
        if (game.Levels.PlayerData is { } fighter && LayoutAudit.ScreenBox(game.Context, fighter.gameObject) is { } box) yield return ("the fighter", box);
    }

    /// <summary>A toast, from when it shows to when it has gone, never over the board's text (and inside the window).</summary>
    private void CheckToast(Action show, string what)
    {
        var game = _game!;
        show();
        var board = game.Scene.Assembly.View._assamblingBoardView!;
        var boardBox = LayoutAudit.ScreenBox(game.Context, board.gameObject);
        // The toasts are gathered once, straight after the action, and these are the ones
        // followed. None showing is itself a fault, since the loop below would otherwise pass
        // without looking at anything.
        var toasts = game.Scene.Interface.Toasts.GetComponentsInChildren<ToastMessage>().Where(t => t.gameObject.activeInHierarchy).ToList();
        if (toasts.Count == 0) _faults.Add($"{what} did not show");
        // Ends when the toasts have gone, or after 120 frames at the latest.
        for (int frame = 0; frame < 120 && toasts.Any(t => t.gameObject.activeInHierarchy); frame++)
        {
            foreach (var toast in toasts.Where(t => t.gameObject.activeInHierarchy))
            {
                var rect = toast.GetComponent<RectTransform>()!.rect;
                if (boardBox is { } b && LayoutAudit.Overlap(rect, b))
                    _faults.Add($"{game.Context.ScreenWidth}x{game.Context.ScreenHeight} {what} {rect} covers the board's text {b}");
            }
            // The comparison with the board runs each frame because a toast can move. The full
            // audit costs more, so it runs on frames 0, 10, 20 and so on, at most 12 times.
            if (frame % 10 == 0)
                _faults.AddRange(new LayoutAudit(game.Context, $"{game.Context.ScreenWidth}x{game.Context.ScreenHeight} {what}").CheckInterface().Faults);
            game.Host.Host.RunFrame();
        }
    }

    private void AssertClean()
    {
        // A toast that stays put repeats the same fault frame after frame; removing duplicates
        // keeps the count and the list readable.
        var distinct = _faults.Distinct().ToList();
        Assert.True(distinct.Count == 0, $"{distinct.Count} layout faults:\n" + string.Join("\n", distinct));
        Assert.Empty(_game!.Host.Log.Errors);
    }
}
