/*
 * Drives the built interface headlessly and checks what a player would see and press: which views
 * show, what their labels say, which callbacks a tap or the back key sets off, and whether
 * controls and texts fit the screen. xUnit makes a new instance for each test, so the constructor
 * builds a fresh layout in a fresh host and runs one frame before the test body starts. Tests then
 * set state through the views, send input through the scripted pointer or the input state, run
 * frames so that the input is handled, and assert on counters, logs or rectangles.
 */
using System.Numerics;
using Core.DISimple;
using Core.Gameplay;
using Core.UI;
using Ragbrawl.Content.Interface;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Tests.Interface;

/// <summary>
/// Rectangles and tap points are in window pixels with y growing upwards, in the shared host's
/// window of 540 by 960. The lobby is the view showing when a test starts, so a test that presses
/// something in another view shows that view first.
/// </summary>
public sealed class InterfaceLayoutTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly InterfaceLayout _ui;
    private readonly ScriptedPointer _pointer;

    public InterfaceLayoutTests()
    {
        _ui = InterfaceLayoutBuilder.Build();
        _host.Scene.Add(_ui.Root);
        _pointer = _host.Context.Get<ScriptedPointer>();
        // Runs once the tree is in the scene, so a test starts from an interface that has already
        // been through a frame.
        _host.Host.RunFrame();
    }

    /// <summary>
    /// xUnit calls this after each test, a failed one included, so a host does not outlive its
    /// test.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Presses whatever lies at the middle of the element, not the element itself: the tap goes to
    /// a screen point, so anything covering that point gets it instead. The window test relies on
    /// this. The element needs a RectTransform, or the call throws.
    /// </summary>
    private void Tap(Component element)
    {
        _pointer.Tap(element.GetComponent<RectTransform>()!.rect.center);
        // The tap is played over frames, so the loop runs until the pointer has finished, with 1
        // as the time limit. The extra frame afterwards lets what the release set off take effect
        // before the test asserts.
        _host.Host.RunUntil(() => _pointer.IsIdle, 1f, "tap");
        _host.Host.RunFrame();
    }

    private void TapAt(Vector2 point)
    {
        _pointer.Tap(point);
        _host.Host.RunUntil(() => _pointer.IsIdle, 1f, "tap");
        _host.Host.RunFrame();
    }

    [Fact]
    public void EveryViewRegistersAndOnlyTheLobbyShowsAtFirst()
    {
        // The lookups go through static registries, so comparing references proves that they hold
        // this instance's views and not equal-looking ones. Four of these views are inactive at
        // this point and must still be found.
        Assert.Same(_ui.Game, UIManager.GetView<GameScreen>());
        Assert.Same(_ui.Win, UIManager.GetView<WinWindow>());
        Assert.Same(_ui.Lose, UIManager.GetView<LoseWindow>());
        Assert.Same(_ui.Lobby, UIManager.GetView<LobbyScreen>());
        Assert.Same(_ui.Settings, UIManager.GetView<SettingsWindow>());
        Assert.Same(_ui.Toasts, ServiceLocator.Resolve<ToastMessagesService>());
        Assert.Empty(_host.Log.Errors);

        Assert.True(_ui.Lobby.gameObject.activeInHierarchy);
        // Looks at each view's own flag, as activeInHierarchy would also be false if merely a
        // parent were off.
        Assert.All(new BaseView[] { _ui.Game, _ui.Win, _ui.Lose, _ui.Settings }, v => Assert.False(v.gameObject.activeSelf));
        Assert.False(_ui.Game.PlayerController!.activeSelf);
        Assert.Equal(InterfaceLayoutBuilder.PlayerControllerName, _ui.Game.PlayerController.name);
    }

    [Fact]
    public void TheViewsReportTheirKinds()
    {
        Assert.Equal((ViewType.Screen, ScreenType.Lobby), (_ui.Lobby.View, _ui.Lobby.Type));
        Assert.Equal((ViewType.Screen, ScreenType.Game), (_ui.Game.View, _ui.Game.Type));
        Assert.Equal((ViewType.Window, WindowType.LevelCompleted), (_ui.Win.View, _ui.Win.Type));
        Assert.Equal((ViewType.Window, WindowType.LevelFail), (_ui.Lose.View, _ui.Lose.Type));
        Assert.Equal((ViewType.Window, WindowType.Settings), (_ui.Settings.View, _ui.Settings.Type));
    }

    [Fact]
    public void TextsShowTheLevelAndTheNumbersAsGiven()
    {
        _ui.Lobby.SetLevelNumber(7);
        _ui.Game.SetCurrentLevel(7);
        _ui.Lose.SetLoseLevel(7);
        _ui.Win.SetWinLevel(7);
        Assert.Equal("LEVEL 7", _ui.Lobby._levelNumber!.text);
        Assert.Equal("Level 7", _ui.Game._currentLevel!.text);
        Assert.Equal("Level 7\nFailed", _ui.Lose._loseText!.text);
        Assert.Equal("LEVEL 7\nCOMPLETE", _ui.Win._winText!.text);

        // Covers zero, a number long enough to show that no thousands separator is added, and a
        // negative that keeps its sign.
        _ui.Win.SetBonusMoney(0);
        _ui.Win.SetCurrentMoney(1234567);
        _ui.Game.SetCurrentGems(-5);
        Assert.Equal("0", _ui.Win._bonusMoney!.text);
        Assert.Equal("1234567", _ui.Win._currentMoney!.text);
        Assert.Equal("-5", _ui.Game._currentMoney!.text);
    }

    [Fact]
    public void TheStartButtonLogsAndBouncesEvenWithoutACallback()
    {
        // Pressed before any callback is installed: the click must still write its log line and
        // play the animation, and must not log an error.
        Tap(_ui.Lobby.StartButton!);
        Assert.Equal(["3d button Clicked"], _host.Log.Infos);
        Assert.Equal(LobbyScreen.ClickStateName, _ui.Lobby._button3DAnimator!.LastPlayedState);
        Assert.Empty(_host.Log.Errors);

        int starts = 0;
        _ui.Lobby.InitCallback(() => starts++);
        Tap(_ui.Lobby.StartButton!);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void TheGearButtonCallsWhatTheFlowInstalled()
    {
        Tap(_ui.Lobby.SettingsButton!);
        int opened = 0;
        _ui.Lobby.InitSettingsButtonCallback(() => opened++);
        Tap(_ui.Lobby.SettingsButton!);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void TheGameScreenShowsAndHidesTheHandlePanel()
    {
        _ui.Game.Show();
        // The handle panel has its own flag, off at the start, so showing the screen is not enough
        // to bring it up.
        _ui.Game.ShowElement(_ui.Game.PlayerController);
        Assert.True(_ui.Game.PlayerController!.activeInHierarchy);
        var panel = _ui.Game.PlayerController.GetComponent<Canvas>()!;
        Assert.Equal(CanvasScaleMode.ConstantPixelSize, panel.scaleMode);
        Assert.Equal(new Rect(0, 0, 540, 960), panel.GetComponent<RectTransform>()!.rect);

        // Hiding the screen already takes the panel out of view through its parent; HideElement
        // then has to clear the panel's own flag as well.
        _ui.Game.Hide();
        Assert.False(_ui.Game.PlayerController.activeInHierarchy);
        _ui.Game.HideElement(_ui.Game.PlayerController);
        Assert.False(_ui.Game.PlayerController.activeSelf);
    }

    [Fact]
    public void TheHandlesSitOverTheirLimbsAndTakeTheFinger()
    {
        // Needs a layout built with a camera, which the shared one lacks, so the test makes its
        // own host and uses only that one from here on.
        using var host = new TestHost();
        Ragbrawl.Content.Layers.GameLayers.Declare();
        var cameraObject = new GameObject("MainCamera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(0, 1, -10);
        host.Scene.Add(cameraObject);
        var ui = InterfaceLayoutBuilder.Build(camera);
        host.Scene.Add(ui.Root);
        // The order is left hand, right hand, left leg, right leg. It must match the numeric
        // values of the limb enum, because limbs, handlers and short names are all indexed by
        // them.
        var limbs = new[] { new Vector3(-1, 2, 0), new Vector3(1, 2, 0), new Vector3(-1, 0, 0), new Vector3(1, 0, 0) }
            .Select((p, i) => { var go = host.Scene.Add(new GameObject("Limb" + i)); go.transform.position = p; return go.transform; })
            .ToArray();

        ui.Game.Show();
        ui.Game.ShowElement(ui.Game.PlayerController);
        Assert.Same(ui.Handles, ui.Game.PlayerControllerView);
        foreach (var limb in Limbs.All) ui.Handles.InitBodyPartTarget(limb, limbs[(int)limb]);
        var handlers = new[] { ui.Handles.LeftHandHandler!, ui.Handles.RightHandHandler!, ui.Handles.LeftLegHandler!, ui.Handles.RightLegHandler! };
        Assert.Equal(handlers, Limbs.All.ToArray().Select(limb => ui.Handles[limb]!));
        for (int i = 0; i < 4; i++)
        {
            // No frame is run between setting the targets and reading these rectangles, so the
            // handles must already be in place.
            var screen = camera.WorldToScreenPoint(limbs[i].position);
            var rect = handlers[i].GetComponent<RectTransform>()!.rect;
            Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), rect.center) < 0.01f, $"handle {i} at {rect.center}, limb at {screen}");
            // A phone's 540 pixels across give the largest size, a fingertip's.
            Assert.Equal(InterfaceLayoutBuilder.HandleDiameter, rect.width, 3);
        }

        var calls = new List<string>();
        string[] shortNames = ["LH", "RH", "LL", "RL"];
        foreach (var limb in Limbs.All)
        {
            // Declared inside the loop, so each pair of callbacks captures its own name.
            string named = shortNames[(int)limb];
            ui.Handles.InitOnBeginDragAction(limb, () => calls.Add("begin " + named));
            ui.Handles.InitOnEndDragAction(limb, () => calls.Add("end " + named));
        }
        var pointer = host.Context.Get<ScriptedPointer>();
        // Taps the right leg's handle alone; the exact list also proves that no other handle
        // answered, and that a plain tap gives both a begin and an end.
        pointer.Tap(handlers[3].GetComponent<RectTransform>()!.rect.center);
        host.Host.RunUntil(() => pointer.IsIdle, 1f, "tap");
        Assert.Equal(["begin RL", "end RL"], calls);

        // A small window has small handles, and what takes a press shrinks with what is drawn: a press just
        // outside the drawn ring is no grab.
        host.Context.ScreenWidth = 400;
        host.Context.ScreenHeight = 400;
        host.Host.RunFrames(2);
        var small = handlers[3].GetComponent<RectTransform>()!.rect;
        // In the 400 by 400 window the handle is 0.21 × 400 = 84 pixels wide, so its press radius
        // is 42. The tap below lands 46 pixels from the centre, 4 outside the ring.
        Assert.Equal(0.21f * 400f, small.width, 3);
        Assert.Equal(0.21f * 200f, handlers[3].ScreenRadius, 3);
        calls.Clear();
        pointer.Tap(small.center + new Vector2(46f, 0f));
        host.Host.RunUntil(() => pointer.IsIdle, 1f, "tap");
        Assert.Empty(calls);
        host.Context.ScreenWidth = 1920;
        host.Context.ScreenHeight = 1080;
        host.Host.RunFrames(2);
        // Back at the same diameter as in the 540-pixel window: the size is capped and does not
        // grow with a larger one.
        Assert.Equal(InterfaceLayoutBuilder.HandleDiameter, handlers[3].GetComponent<RectTransform>()!.rect.width, 3);
        Assert.True(!host.Log.Errors.Any(), string.Join("\n", host.Log.Errors));
    }

    [Fact]
    public void TheNextButtonCallsOnlyWhilePressable()
    {
        int next = 0;
        _ui.Win.InitCallback(() => next++);
        _ui.Win.Show();
        _ui.Win.SetInteractableButton(_ui.Win.NextLevelButton!, false);
        Tap(_ui.Win.NextLevelButton!);
        Assert.Equal(0, next);

        _ui.Win.SetInteractableButton(_ui.Win.NextLevelButton!, true);
        Tap(_ui.Win.NextLevelButton!);
        Assert.Equal(1, next);
    }

    [Fact]
    public void TheGemsAnimationPopsTheBonusAndSettles()
    {
        _ui.Win.Show();
        var gem = _ui.Win.transform.FindDeep("BonusGem")!;
        _ui.Win.PlayGemsAnimation();
        Assert.Equal(WinWindow.GetGemsStateName, _ui.Win._animator!.LastPlayedState);
        // At 0.15 seconds the gem must be visibly enlarged, past 1.2; by 1.15 seconds in all it
        // must be back to 1, to three decimals.
        _host.Host.RunFor(0.15f);
        Assert.True(gem.localScale.X > 1.2f, gem.localScale.ToString());
        _host.Host.RunFor(1f);
        Assert.Equal(1f, gem.localScale.X, 3);
    }

    [Fact]
    public void TheRetryButtonCallsTheRetryCallback()
    {
        int retries = 0;
        _ui.Lose.Show();
        Tap(_ui.Lose.RetryButton!);
        _ui.Lose.InitRetryButtonCallback(() => retries++);
        Tap(_ui.Lose.RetryButton!);
        Assert.Equal(1, retries);
    }

    [Fact]
    public void AWindowTakesEveryPressAwayFromTheScreenBehindIt()
    {
        int starts = 0;
        _ui.Lobby.InitCallback(() => starts++);
        _ui.Lose.Show();
        Tap(_ui.Lobby.StartButton!);
        // A point near the corner, away from the button, must be swallowed as well.
        TapAt(new Vector2(20, 20));
        Assert.Equal(0, starts);
        // The start button logs each click even without a callback, so an empty log shows that the
        // press never reached it.
        Assert.Empty(_host.Log.Infos);
    }

    [Fact]
    public void SettingsShowTheGivenValuesAndReportOnlyThePlayersChanges()
    {
        var calls = new List<string>();
        _ui.Settings.Show();
        _ui.Settings.SetupInitialValue(true, false);
        _host.Host.RunFrame();
        Assert.True(_ui.Settings.MusicToggle!.isOn);
        Assert.False(_ui.Settings.SoundToggle!.isOn);
        Assert.True(_ui.Settings.MusicToggle.transform.Find("On")!.gameObject.activeSelf);
        Assert.False(_ui.Settings.SoundToggle.transform.Find("On")!.gameObject.activeSelf);

        // No callbacks yet: a change moves only the switch.
        Tap(_ui.Settings.MusicToggle);
        Assert.False(_ui.Settings.MusicToggle.isOn);

        _ui.Settings.InitCallback(() => calls.Add("close"), on => calls.Add("music " + on), on => calls.Add("sound " + on));
        // Setting values from code must stay silent even with callbacks installed. It also fixes
        // the starting point for the taps: music goes from off to on, sound from on to off.
        _ui.Settings.SetupInitialValue(false, true);
        Assert.Empty(calls);
        Tap(_ui.Settings.MusicToggle);
        Tap(_ui.Settings.SoundToggle);
        Tap(_ui.Settings.CloseButton!);
        Assert.Equal(["music True", "sound False", "close"], calls);
        Assert.False(_ui.Settings.SoundToggle.transform.Find("On")!.gameObject.activeSelf);
    }

    [Fact]
    public void TheBackKeyClosesTheSettingsOnlyWhileTheyShow()
    {
        int closes = 0;
        _ui.Settings.InitCallback(() => closes++, _ => { });
        var input = _host.Context.Get<InputState>();
        // Press and release each get a frame of their own. The key is released before the window
        // shows, so the second press is a new one, and holding it for a frame must count once.
        input.Back(true);
        _host.Host.RunFrame();
        input.Back(false);
        _host.Host.RunFrame();
        Assert.Equal(0, closes);

        _ui.Settings.Show();
        input.Back(true);
        _host.Host.RunFrame();
        input.Back(false);
        _host.Host.RunFrame();
        Assert.Equal(1, closes);
    }

    [Fact]
    public void ToastsFromTheTemplateRiseOverTheStartButtonAndGoAway()
    {
        var pooler = new ObjectPooler(_host.Scene.Add(new GameObject("Pooled")), false, 0);
        // The pool is filled under the service's tag and registered before the message is sent;
        // the toast is then looked up among the children of the toast service.
        pooler.CreatePool(ToastMessagesService.ToastMessageTagName, InterfaceLayoutBuilder.BuildToastTemplate(), 5);
        ServiceLocator.Register(pooler);

        _ui.Toasts.SetToastMessage("Pick a hand weapon first");
        var toast = _ui.Toasts.GetComponentInChildren<ToastMessage>()!;
        // Clear of the start button, low enough to stay off the board (the board's own check is the layout check's).
        var rect = toast.GetComponent<RectTransform>()!.rect;
        var start = _ui.Lobby.StartButton!.GetComponent<RectTransform>()!.rect;
        // The toast's lower edge is above the button's upper edge, and its centre is in the lower
        // half of the 960-pixel screen.
        Assert.True(rect.yMin > start.yMax && rect.center.Y < 480, $"toast {rect}, start {start}");
        Assert.Equal("Pick a hand weapon first", toast.Label!.text);
        _host.Host.RunFor(2f);
        Assert.False(toast.gameObject.activeSelf);
    }

    /// <summary>
    /// These are object names searched for in the built tree, so renaming an object there means
    /// changing it here too.
    /// </summary>
    public static TheoryData<string> Buttons => new() { "StartButton", "SettingsButton", "NextButton", "RetryButton", "CloseButton", "MusicToggle", "SoundToggle" };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void EveryControlIsALargeTouchTargetOnTheScreen(string name)
    {
        var control = _ui.Root.transform.FindDeep(name)!;
        control.gameObject.GetComponentInParent<BaseView>()!.Show();
        var rect = control.GetComponent<RectTransform>()!.rect;
        // Half-size screen: 100 units of the reference are 50 pixels here; a finger wants at least 110 units.
        Assert.True(rect.width >= 55f && rect.height >= 55f, $"{name} is {rect.width}×{rect.height} px");
        Assert.True(rect.xMin >= 0 && rect.yMin >= 0 && rect.xMax <= 540 && rect.yMax <= 960, $"{name} leaves the screen: {rect}");
        // The topmost hit may be a graphic deeper inside the control, hence the test for descent
        // and not for identity.
        var hit = _host.Context.Get<UiWorld>().Raycast(rect.center);
        Assert.True(hit is not null && hit.transform.IsChildOf(control), $"{name} is covered by {hit?.name}");
    }

    [Theory]
    [InlineData(999, 99999)]
    [InlineData(-12, -5)]
    public void LongNumbersStayInsideTheirLabels(int level, int gems)
    {
        _ui.Lobby.SetLevelNumber(level);
        _ui.Game.SetCurrentLevel(level);
        _ui.Game.SetCurrentGems(gems);
        _ui.Win.SetWinLevel(level);
        _ui.Win.SetBonusMoney(gems);
        _ui.Win.SetCurrentMoney(gems);
        _ui.Lose.SetLoseLevel(level);
        // The longer of the help's lines.
        _ui.Lose.SetHelpLine(Core.Challenge.LevelChallenge.EasiestLine);
        _ui.Lobby.SetDifficulty("NORMAL");
        // The lobby is left out because it already shows.
        foreach (var view in new BaseView[] { _ui.Game, _ui.Win, _ui.Lose, _ui.Settings }) view.Show();

        var measurer = new BoldCapsMeasurer();
        foreach (var text in _ui.Root.GetComponentsInChildren<Text>())
        {
            var rect = text.GetComponent<RectTransform>()!.rect;
            // Pixels per layout unit: a label 200 units wide drawn 100 pixels wide gives 0.5, so a
            // font size of 40 is measured at 20. This holds only where sizeDelta.X is the label's
            // full width, and so not zero.
            float units = rect.width / text.GetComponent<RectTransform>()!.sizeDelta.X;
            var need = text.PreferredSize(text.fontSize * units, measurer);
            Assert.True(need.X <= rect.width + 0.5f && need.Y <= rect.height + 0.5f,
                $"'{text.text}' in {text.name} needs {need} but has {rect.size}");
        }
    }

    /// <summary>Wider than the headless measure: bold capitals run about 0.72 em.</summary>
    private sealed class BoldCapsMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Every character counts the same, spaces included: "LEVEL 999" at size 20 measures 9 ×
        /// 0.72 × 20 = 129.6 pixels.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * 0.72f * fontSize;

        public float LineHeight(float fontSize) => 1.15f * fontSize;
    }
}
