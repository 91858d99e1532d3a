/*
 * Assembles the interface as one tree of game objects under a single root, without needing a
 * scene. Build makes one canvas per layer, passes its transform to the builders that fill it, and
 * returns the finished views in an InterfaceLayout. The screen and window builders here follow one
 * course: create the view with View, lay out its parts with the UiKit helpers, then hand over the
 * parts through Wire. Order matters, since later steps take the results of earlier ones and a
 * later child is drawn over an earlier one. BuildToastTemplate stands apart from that tree and
 * returns a loose object for the pool.
 */
using System.Numerics;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.Tweens;
using Ragbrawl.Engine.UI;
using static Ragbrawl.Content.Interface.UiKit;

namespace Ragbrawl.Content.Interface;

/// <summary>
/// Builds the game's interface by code at the 1080×1920 reference screen: the lobby and game screens, the
/// win, lose and settings windows, the toast layer and the replay's overlay. Every view is present and active in
/// the tree, so each registers when the tree goes live; the ones not seen at first hide themselves at once.
/// </summary>
public static class InterfaceLayoutBuilder
{
    public const string RootName = "Interface";
    public const string PlayerControllerName = "PlayerController";
    /// <summary>
    /// The impact canvas uses this value too, so changing it rescales both, while the sizes and
    /// offsets written out in the builders stay as they are.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>
    /// The gaps between the orders are in use: the impact canvas sits at a fixed 5, between screens
    /// and windows, and the controls card at WindowsOrder + 3 = 13, under the toasts. Keep 5
    /// between the first two values if they change.
    /// </summary>
    public const int ScreensOrder = 0;
    public const int WindowsOrder = 10;
    public const int ToastsOrder = 20;

    /// <summary>
    /// Builds the whole interface as a detached tree: <c>Scene.Add</c> puts it live. The drag handles project
    /// their limbs with <paramref name="gameCamera"/>, the camera that looks at the fight.
    /// </summary>
    public static InterfaceLayout Build(Camera? gameCamera = null, Core.Shop.ShopCatalogue? shop = null)
    {
        var root = new GameObject(RootName);
        var screens = RootCanvas(root.transform, "Screens", ScreensOrder);
        var lobby = BuildLobby(screens);
        var game = BuildGameScreen(screens, gameCamera);
        var windows = RootCanvas(root.transform, "Windows", WindowsOrder);
        var win = BuildWinWindow(windows);
        var lose = BuildLoseWindow(windows);
        // View is private to this class, so the settings builder gets it as a callback, with the
        // view type and the hidden start already settled.
        var settings = SettingsWindowBuilder.Build(windows, (parent, name) => View<SettingsWindow>(parent, name, hideOnAwake: true));
        // Without a catalogue no shop window is built and Shop stays null in the result, so its
        // users must check for that. The call follows BuildLobby because the shop builder takes
        // the lobby as well.
        var shopWindow = shop is null ? null : ShopWindowBuilder.Build(windows, lobby, shop);
        var toasts = BuildToastLayer(RootCanvas(root.transform, "Toasts", ToastsOrder));
        ReplayOverlayBuilder.Build(root.transform);
        // Takes the finished views, so it has to follow all of the builders above whose results it
        // is given.
        DesktopInterfaceBuilder.AddTo(root.transform, lobby, game, win, lose, settings, toasts);
        ImpactInterfaceBuilder.Build(root.transform);
        // The null-forgiving mark leans on BuildGameScreen, which wires the handle view into the
        // game screen. If that wiring went, Handles would be null with no warning from the
        // compiler.
        return new InterfaceLayout(root, lobby, game, game.PlayerControllerView!, win, lose, settings, toasts) { Shop = shopWindow };
    }

    /// <summary>The template of one toast, for the pool tagged <see cref="ToastMessagesService.ToastMessageTagName"/>.</summary>
    public static GameObject BuildToastTemplate()
    {
        var go = new GameObject("ToastMessage");
        var rt = go.AddComponent<RectTransform>();
        // As wide as the toast layer, which each window shape places.
        rt.anchorMin = new Vector2(0f, 0.5f);
        rt.anchorMax = new Vector2(1f, 0.5f);
        // The anchors lie apart in x, so the size delta is added to the parent's width, and 0
        // means exactly as wide. In y they meet at 0.5, so 150 is the height itself: under a
        // parent 980 wide the toast is 980 by 150.
        rt.sizeDelta = new Vector2(0, 150);
        var group = go.AddComponent<CanvasGroup>();
        // Toasts lie over the windows, so without this one passing over a button would swallow the
        // press.
        group.blocksRaycasts = false;
        // A dark plate fitted to the words, so they read on any background.
        var plate = Panel(go.transform, "Plate", Center, Vector2.Zero, new Vector2(600, 150), Palette.Ink.WithAlpha(0.92f), 50, Center);
        // A sibling of the plate, not its child: the plate can be resized to the words without
        // changing the area the words are laid out in. Created second, so it is drawn on top.
        var label = Stretch(go.transform, "Label").AddComponent<Text>();
        label.fontSize = 60;
        label.color = Palette.White;
        label.wrap = true;
        label.bestFit = true;
        label.effect = TextEffect.Outline;
        label.effectColor = Palette.Ink;
        label.effectDistance = new Vector2(4, -4);
        var toast = go.AddComponent<ToastMessage>();
        toast.Wire(new ToastMessage.Wiring { ToastMessage = label, Plate = plate.GetComponent<RectTransform>(), Group = group });
        // Rises a little, and lingers long enough to read.
        toast._moveHeight = 120f;
        toast._moveDuration = 1.9f;
        toast._fadeDuration = 1.9f;
        return go;
    }

    /// <summary>
    /// Shared with the controls card, so that card scales like the screens and windows. The match
    /// of 0.5 weighs width and height equally; a window of 540 by 960 is half the reference both
    /// ways, and so everything is drawn at half size.
    /// </summary>
    internal static Transform RootCanvas(Transform parent, string name, int order)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.referenceResolution = ReferenceResolution;
        canvas.matchWidthOrHeight = 0.5f;
        canvas.sortingOrder = order;
        return go.transform;
    }

    /// <summary>
    /// The hide flag is set after the component is added but while the tree is still detached. It
    /// must be in place before the tree goes live, as that is when the view acts on it.
    /// </summary>
    private static T View<T>(Transform parent, string name, bool hideOnAwake) where T : BaseView, new()
    {
        var go = Stretch(parent, name);
        var view = go.AddComponent<T>();
        view._hideOnAwake = hideOnAwake;
        return view;
    }

    // ---- lobby ----------------------------------------------------------------------------------------------

    private static LobbyScreen BuildLobby(Transform screens)
    {
        // Not hidden on awake, unlike the game screen and the win and lose windows, so the lobby
        // is what the player sees first.
        var lobby = View<LobbyScreen>(screens, "LobbyScreen", hideOnAwake: false);
        var t = lobby.transform;

        // Level badge, top centre.
        var badge = Panel(t, "LevelBadge", Top, new Vector2(0, -120), new Vector2(540, 150), Palette.Ink, 75);
        // Smaller than the badge by 20 each way, which leaves a rim of 10 all round. The corner
        // value drops by the same 10, from 75 to 65, so the rim keeps its thickness around the
        // ends.
        Panel(badge.transform, "Inner", Center, Vector2.Zero, new Vector2(520, 130), Palette.Card, 65, Center);
        var levelNumber = Label(badge.transform, "LevelNumber", "LEVEL 1", 72, Palette.Gold, Center, new Vector2(0, 16), new Vector2(500, 96));
        var difficulty = Label(badge.transform, "Difficulty", "NORMAL", 34, Palette.Soft, Center, new Vector2(0, -45), new Vector2(400, 40), outline: false);

        // Settings, top right.
        var gear = RoundButton(t, "SettingsButton", Palette.GearFace, Palette.GearDepth, TopRight, new Vector2(-100, -195), 150, out var face);
        Gear(face, 92, Palette.White, Palette.GearFace);

        // Start, bottom centre, on a soft shadow.
        Panel(t, "StartShadow", Bottom, new Vector2(0, 250), new Vector2(700, 70), Palette.Shade, 35, Center);
        var start = Button3D(t, "StartButton", "START", Palette.GoFace, Palette.GoDepth, Bottom, new Vector2(0, 380), new Vector2(680, 250), 112);
        var animator = start.gameObject.AddComponent<ViewAnimator>();
        // The numbers in a key are its start, its duration and the scale it reaches. Each key
        // starts where the last one ends: 0 + 0.07 = 0.07, then 0.07 + 0.12 = 0.19, and the end is
        // at 0.19 + 0.1 = 0.29. A changed duration therefore means moving the later starts. The
        // last key returns to 1, so a click leaves the button at its built size.
        animator.states.Add(new ViewAnimationState
        {
            name = LobbyScreen.ClickStateName,
            keys =
            {
                Key(start.transform, 0f, 0.07f, 0.9f, Ease.OutQuad),
                Key(start.transform, 0.07f, 0.12f, 1.06f, Ease.OutQuad),
                Key(start.transform, 0.19f, 0.1f, 1f, Ease.InOutQuad),
            },
        });
        lobby.Wire(new LobbyScreen.Wiring
        {
            LevelNumber = levelNumber,
            Difficulty = difficulty,
            SettingsButton = gear,
            StartButton = start,
            Button3DAnimator = animator,
        });
        return lobby;
    }

    // ---- game screen ----------------------------------------------------------------------------------------

    private static GameScreen BuildGameScreen(Transform screens, Camera? gameCamera)
    {
        var game = View<GameScreen>(screens, "GameScreen", hideOnAwake: true);
        var t = game.transform;

        var level = Pill(t, "LevelPill", TopLeft, new Vector2(40, -120), new Vector2(420, 120), 60);
        var currentLevel = Label(level.transform, "CurrentLevel", "Level 1", 58, Palette.White, Center, Vector2.Zero, new Vector2(400, 120));

        var gems = Pill(t, "GemsPill", TopRight, new Vector2(-40, -120), new Vector2(380, 120), 60);
        Gem(gems.transform, "GemIcon", Left, new Vector2(70, 4), 84);
        // Aligned and pivoted on the right, so a longer number grows leftward and its last digit
        // stays 36 in from the pill's edge.
        var currentMoney = Label(gems.transform, "CurrentMoney", "0", 60, Palette.White, Right, new Vector2(-36, 0), new Vector2(250, 120),
            TextAlignment.MiddleRight, pivot: Right);

        // Under the handles: the slow motion's tinted edges and the "ONE HIT!" banner.
        FightCueLayout.Build(t);

        // The drag handles are placed from the camera's projection, so their panel counts in screen pixels.
        var panel = Stretch(t, PlayerControllerName);
        var pixels = panel.AddComponent<Canvas>();
        // Under the scaled canvas a unit is a pixel only at the reference size. In a window half
        // as large, a handle set at 100 would land at pixel 50, away from its limb.
        pixels.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var handles = panel.AddComponent<PlayerControllerView>();
        var sizing = panel.AddComponent<HandleSizing>();
        // Must be the diameter that Handle builds with, hence the shared constant.
        sizing._builtDiameter = HandleDiameter;
        // Filled as a side effect of the four Handle calls below, so sizing is wired only after
        // them. Wired earlier, it would be given empty lists.
        var sized = new HandleSizing.Wiring();
        handles.Wire(new PlayerControllerView.Wiring
        {
            GameCamera = gameCamera,
            LeftHandHandler = Handle(panel.transform, "LeftHandHandler", sized),
            RightHandHandler = Handle(panel.transform, "RightHandHandler", sized),
            LeftLegHandler = Handle(panel.transform, "LeftLegHandler", sized),
            RightLegHandler = Handle(panel.transform, "RightLegHandler", sized),
        });
        sizing.Wire(sized);
        // Fetches each handle through the view's indexer and skips a limb that has none, so it has
        // to run after the handles are wired or no key tags would be made.
        KeyMarksBuilder.AddTo(game, handles);
        // The panel starts switched off with its handles. It is not one of the views made by View,
        // so it has no hide flag and is turned off here directly.
        panel.SetActive(false);
        game.Wire(new GameScreen.Wiring { CurrentLevel = currentLevel, CurrentMoney = currentMoney, PlayerControllerView = handles });
        // Needs the finished handles. Coming last, whatever it adds to the screen lies over the
        // panel, by the same rule that puts the fight cues under it.
        TutorialLayout.Build(t, handles);
        return game;
    }

    /// <summary>The handles' largest diameter in screen pixels (the panel counts in pixels); a small window has them smaller.</summary>
    public const float HandleDiameter = 110f;

    /// <summary>
    /// A ring with a dark edge on each side and a small dot, the limb showing through its middle: white while
    /// free, gold while held. It takes presses over its whole disc. Placed by its centre from the limb's screen point.
    /// </summary>
    private static BodyDragHandler Handle(Transform panel, string name, HandleSizing.Wiring sizing)
    {
        const float width = 10f, edge = 2.5f;
        // Anchored to the panel's lower left corner and pivoted at its centre, so its position is
        // simply a screen point in pixels. The start at -1000 keeps the whole disc out of view
        // until it is first placed.
        var go = Element(panel, name, Vector2.Zero, new Vector2(-1000, -1000), new Vector2(HandleDiameter, HandleDiameter), Center);
        var ring = Paint(go, Color.white, ImageShape.Ring, takesPointer: true);
        ring.ringWidth = width;
        // Thin dark lines along both sides of the ring keep it seen on a pale wall and on a white limb.
        var look = Element(go.transform, "Look", Center, Vector2.Zero, Vector2.Zero, Center);
        // The two edges hug the ring, whose band covers radii 45 to 55. The outer one is 110 + 2 *
        // 2.5 = 115 across and covers 55 to 57.5; the inner one is 110 - 2 * 10 = 90 across and
        // covers 42.5 to 45. A change to width or edge carries through both sums.
        Ring(look.transform, "OuterEdge", HandleDiameter + 2f * edge, edge, Palette.Ink.WithAlpha(0.75f));
        Ring(look.transform, "InnerEdge", HandleDiameter - 2f * width, edge, Palette.Ink.WithAlpha(0.6f));
        var dot = Disc(look.transform, "Dot", Center, Vector2.Zero, 16f, Palette.Ink.WithAlpha(0.7f));
        Disc(dot.transform, "Light", Center, Vector2.Zero, 10f, Palette.White);
        // The two lists are filled together, so the same index means the same handle in both.
        sizing.Handles.Add(go.GetComponent<RectTransform>()!);
        sizing.Looks.Add(look.transform);
        var handler = go.AddComponent<BodyDragHandler>();
        handler.Wire(new BodyDragHandler.Wiring { HandlerImage = ring });
        handler._inactiveColor = Palette.White.WithAlpha(0.95f);
        handler._activeColor = Palette.Gold;
        return handler;
    }

    /// <summary>
    /// Paints without asking for the pointer, so presses are left to the handle's own ring.
    /// </summary>
    private static void Ring(Transform parent, string name, float diameter, float width, Color color)
    {
        var image = Paint(Element(parent, name, Center, Vector2.Zero, new Vector2(diameter, diameter), Center), color, ImageShape.Ring);
        image.ringWidth = width;
    }

    // ---- windows --------------------------------------------------------------------------------------------

    private static Transform Backdrop(Transform window)
    {
        // Takes every press outside the card, so nothing behind a window reacts.
        Paint(Stretch(window, "Backdrop"), Palette.Dim, takesPointer: true);
        // Returns the window, not the backdrop, so the card becomes a later sibling of the
        // backdrop and is drawn over it.
        return window;
    }

    private static WinWindow BuildWinWindow(Transform windows)
    {
        var win = View<WinWindow>(windows, "WinWindow", hideOnAwake: true);
        var card = Card(Backdrop(win.transform), new Vector2(0, -60), new Vector2(900, 1040));

        var starLeft = Label(card, "StarLeft", "\u2605", 170, Palette.Gold, Top, new Vector2(-230, 250), new Vector2(200, 200));
        var starRight = Label(card, "StarRight", "\u2605", 170, Palette.Gold, Top, new Vector2(230, 250), new Vector2(200, 200));
        // Made after its neighbours so that it lies over them: it reaches 140 to either side of
        // the middle, while theirs start at 130. The wiring below lists the stars from left to
        // right instead.
        var starMiddle = Label(card, "StarMiddle", "\u2605", 230, Palette.Gold, Top, new Vector2(0, 340), new Vector2(280, 280));
        win._starOn = Palette.Gold;
        win._starOff = Palette.CardInner;
        var ribbon = Ribbon(card, 700, Palette.Gold, Palette.GoldDeep);
        Label(ribbon, "Title", "VICTORY", 84, Palette.White, Center, new Vector2(0, 2), new Vector2(660, 128));

        var winText = Label(card, "WinText", "LEVEL 1\nCOMPLETE", 92, Palette.White, Top, new Vector2(0, -170), new Vector2(820, 240));

        Label(card, "BonusCaption", "BONUS", 52, Palette.Soft, Center, new Vector2(0, 10), new Vector2(600, 70), outline: false);
        var bonusRow = Element(card, "BonusRow", Center, new Vector2(0, -110), new Vector2(620, 170), Center);
        var bonusGem = Gem(bonusRow.transform, "BonusGem", Left, new Vector2(110, 0), 140);
        // Pivoted on its left edge, so both a longer number and the pulse of the animation grow
        // away from the gem. The gem ends at 110 + 70 = 180, leaving a gap of 30.
        var bonusMoney = Label(bonusRow.transform, "BonusMoney", "0", 120, Palette.Gold, Left, new Vector2(210, 0), new Vector2(470, 170),
            TextAlignment.MiddleLeft, pivot: Left);

        var balance = Panel(card, "Balance", Center, new Vector2(0, -280), new Vector2(380, 100), Palette.Ink.WithAlpha(0.7f), 50, Center);
        Gem(balance.transform, "BalanceGem", Left, new Vector2(60, 3), 64);
        var currentMoney = Label(balance.transform, "CurrentMoney", "0", 56, Palette.White, Right, new Vector2(-40, 0), new Vector2(260, 100),
            TextAlignment.MiddleRight, pivot: Right);

        // Centred 40 below the card's bottom edge and 210 tall, so it straddles the edge, from 65
        // above to 145 below. The replay button spans 175 to 295 below, which keeps 30 between the
        // two.
        var nextButton = Button3D(card, "NextButton", "NEXT", Palette.GoFace, Palette.GoDepth, Bottom, new Vector2(0, -40),
            new Vector2(560, 210), 100, Center);
        var replayButton = Button3D(card, "ReplayButton", "REPLAY", Palette.GearFace, Palette.GearDepth, Bottom, new Vector2(0, -235),
            new Vector2(330, 120), 56, Center);

        var animator = win.gameObject.AddComponent<ViewAnimator>();
        // Three pulses that overlap, each ending back at scale 1. The gem runs from 0 to 0.36 and
        // the number from 0.04 to 0.38, while the balance starts at 0.3, before they have settled,
        // and ends at 0.6. Within one target the second key starts where the first ends, as in
        // 0.04 + 0.14 = 0.18.
        animator.states.Add(new ViewAnimationState
        {
            name = WinWindow.GetGemsStateName,
            keys =
            {
                Key(bonusGem.transform, 0f, 0.14f, 1.4f, Ease.OutQuad),
                Key(bonusGem.transform, 0.14f, 0.22f, 1f, Ease.OutBack),
                Key(bonusMoney.transform, 0.04f, 0.14f, 1.25f, Ease.OutQuad),
                Key(bonusMoney.transform, 0.18f, 0.2f, 1f, Ease.OutBack),
                Key(balance.transform, 0.3f, 0.12f, 1.15f, Ease.OutQuad),
                Key(balance.transform, 0.42f, 0.18f, 1f, Ease.OutBack),
            },
        });
        win.Wire(new WinWindow.Wiring
        {
            Stars = [starLeft, starMiddle, starRight],
            WinText = winText,
            BonusMoney = bonusMoney,
            CurrentMoney = currentMoney,
            NextButton = nextButton,
            ReplayButton = replayButton,
            Animator = animator,
        });
        return win;
    }

    private static LoseWindow BuildLoseWindow(Transform windows)
    {
        var lose = View<LoseWindow>(windows, "LoseWindow", hideOnAwake: true);
        var card = Card(Backdrop(lose.transform), new Vector2(0, 60), new Vector2(880, 900));

        var ribbon = Ribbon(card, 660, Palette.CloseFace, Palette.CloseDepth);
        Label(ribbon, "Title", "DEFEAT", 84, Palette.White, Center, new Vector2(0, 2), new Vector2(620, 128));

        // The face on top is 30 smaller across, which leaves a rim of 15 in the edge colour.
        var badge = Disc(card, "Badge", Center, new Vector2(0, 170), 230, Palette.CardEdge);
        Disc(badge.transform, "Face", Center, Vector2.Zero, 200, Palette.CloseFace);
        Label(badge.transform, "Cross", "\u2715", 130, Palette.White, Center, new Vector2(0, 4), new Vector2(200, 200), outline: false);

        var loseText = Label(card, "LoseText", "Level 1\nFailed", 92, Palette.White, Center, new Vector2(0, -110), new Vector2(800, 240));
        var helpText = Label(card, "HelpText", "", 38, Palette.Soft, Center, new Vector2(0, -290), new Vector2(780, 64), outline: false);
        // Built empty and switched off, so setting its text is not enough to show it: the object
        // has to be activated too.
        helpText.gameObject.SetActive(false);

        var retryButton = Button3D(card, "RetryButton", "RETRY", Palette.RetryFace, Palette.RetryDepth, Bottom, new Vector2(0, -40),
            new Vector2(560, 210), 100, Center);
        lose.Wire(new LoseWindow.Wiring { LoseText = loseText, HelpText = helpText, RetryButton = retryButton });
        return lose;
    }

    // ---- toasts ---------------------------------------------------------------------------------------------

    private static ToastMessagesService BuildToastLayer(Transform canvas)
    {
        // Above the middle of the screen, clear of the start button and the fighter.
        var go = Element(canvas, "ToastMessages", Center, new Vector2(0, 260), new Vector2(980, 150), Center);
        // The layer is 980 wide, 50 short of the reference screen on either side, and a toast
        // takes its width from it.
        return go.AddComponent<ToastMessagesService>();
    }
}
