using System.Numerics;
using Core.States;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;
using static Ragbrawl.Content.Interface.UiKit;

namespace Ragbrawl.Content.Interface;

/// <summary>
/// What the interface adds for a desktop window of any shape: wide placements of the lobby's controls (a column
/// on the right, the assembly machine framed in the rest), the lobby's gem balance, the stage the lobby camera
/// frames the machine into, cards that shrink to fit a short window, the game screen's pause button, the pause
/// window and the "PAUSED" overlay with their owner, Esc on every window, and type that fits its slot.
/// </summary>
public static class DesktopInterfaceBuilder
{
    public const string StageName = "Stage";
    public const string PauseButtonName = "PauseButton";

    /// <summary>Under the windows' canvas, so the settings open over the pause window.</summary>
    public const int PauseOrder = InterfaceLayoutBuilder.WindowsOrder - 1;

    /// <summary>Over every window, under the toasts.</summary>
    public const int PausedOverlayOrder = InterfaceLayoutBuilder.WindowsOrder + 5;

    /// <summary>The width of the wide layout's right column, in reference units.</summary>
    public const float ColumnWidth = 780f;

    private const float ColumnCentre = -ColumnWidth / 2f;

    /// <summary>Windows at least this much wider than tall get the wide layout; a square one keeps the tall one.</summary>
    public const float WideFrom = 1.2f;

    public static void AddTo(Transform root, LobbyScreen lobby, GameScreen game, WinWindow win, LoseWindow lose, SettingsWindow settings,
        ToastMessagesService toasts)
    {
        LayOutLobby(lobby);
        AddPauseButton(game);
        PlaceToasts(toasts);

        var pauseWindow = BuildPauseWindow(InterfaceLayoutBuilder.RootCanvas(root, "PauseWindows", PauseOrder));
        var overlay = BuildPausedOverlay(InterfaceLayoutBuilder.RootCanvas(root, "PausedOverlay", PausedOverlayOrder));

        // Esc is each window's one way out while it shows.
        Back(settings.gameObject, settings.CloseButton);
        Back(win.gameObject, win.NextLevelButton);
        Back(lose.gameObject, lose.RetryButton);
        foreach (var window in new BaseView[] { win, lose, settings, pauseWindow })
            if (window.transform.Find("Card") is { } card) card.gameObject.AddComponent<ScaleToFit>();

        var flow = root.gameObject.AddComponent<PauseFlow>();
        flow.Wire(new PauseFlow.Wiring
        {
            PauseWindow = pauseWindow,
            PausedOverlay = overlay,
            SettingsWindow = settings,
            PauseButton = game.transform.FindDeep(PauseButtonName)?.GetComponent<Button>(),
        });
        root.gameObject.AddComponent<ScreenshotToast>();
        KeyboardInterfaceBuilder.AddTo(root, lobby, win, lose, pauseWindow, overlay);

        // Every label shrinks rather than leave its slot.
        foreach (var text in root.gameObject.GetComponentsInChildren<Text>(includeInactive: true)) text.bestFit = true;
    }

    // ---- the lobby ------------------------------------------------------------------------------------------

    private static void LayOutLobby(LobbyScreen lobby)
    {
        var t = lobby.transform;

        // Gems: top left in a tall window, under the level in the wide column (the shop's button beside them).
        var gems = Pill(t, "GemsPill", TopLeft, new Vector2(30, -130), new Vector2(240, 110), 55);
        Gem(gems.transform, "GemIcon", Left, new Vector2(52, 3), 70);
        var currentMoney = Label(gems.transform, "CurrentMoney", "0", 54, Palette.White, Right, new Vector2(-24, 0), new Vector2(140, 110),
            TextAlignment.MiddleRight, pivot: Right);
        Wide(gems, RectPlacement.At(TopRight, new Vector2(ColumnCentre - 140, -340), new Vector2(300, 110), Top));

        Wide(t.Find("LevelBadge"), RectPlacement.At(TopRight, new Vector2(ColumnCentre, -180), new Vector2(540, 150), Top));
        Wide(t.Find("SettingsButton"), RectPlacement.At(TopRight, new Vector2(-95, -95), new Vector2(150, 150), Center));
        // A little lower than first built in a tall window, to leave the machine more room in a square one.
        Shape(t.Find("StartShadow"), RectPlacement.At(Bottom, new Vector2(0, 200), new Vector2(700, 70), Center),
            RectPlacement.At(BottomRight, new Vector2(ColumnCentre, 110), new Vector2(700, 70), Center));
        Shape(t.Find("StartButton"), RectPlacement.At(Bottom, new Vector2(0, 330), new Vector2(680, 250), Center),
            RectPlacement.At(BottomRight, new Vector2(ColumnCentre, 240), new Vector2(680, 250), Center));
        lobby.Wire(lobby.Wired with { CurrentMoney = currentMoney, StartLabel = t.Find("StartButton")?.FindDeep("Label")?.GetComponent<Text>() });

        // The part of the screen the lobby camera fits the machine into: between the badge and the start in a
        // tall window, left of the column in a wide one.
        var stage = Stretch(t, StageName).GetComponent<RectTransform>()!;
        Inset(stage, left: 30, bottom: 30, right: ColumnWidth + 10, top: 30);
        var wide = RectPlacement.Of(stage);
        Inset(stage, left: 20, bottom: 490, right: 20, top: 290);
        AspectLayout.Add(stage, wide, WideFrom);
    }

    /// <summary>The stage element of a lobby screen built here.</summary>
    public static RectTransform? Stage(LobbyScreen lobby) => lobby.transform.Find(StageName)?.GetComponent<RectTransform>();

    private static void Inset(RectTransform rt, float left, float bottom, float right, float top)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = Center;
        rt.sizeDelta = new Vector2(-(left + right), -(bottom + top));
        rt.anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    private static void Wide(Component? element, RectPlacement wide)
    {
        if (element?.GetComponent<RectTransform>() is { } rt) AspectLayout.Add(rt, wide, WideFrom);
    }

    private static void Shape(Component? element, RectPlacement tall, RectPlacement wide)
    {
        if (element?.GetComponent<RectTransform>() is not { } rt) return;
        tall.ApplyTo(rt);
        AspectLayout.Add(rt, wide, WideFrom);
    }

    // ---- toasts ---------------------------------------------------------------------------------------------

    private static void PlaceToasts(ToastMessagesService toasts)
    {
        // Just over the start button, well under the board; in the wide column between the gems and the start.
        Shape(toasts, RectPlacement.At(Bottom, new Vector2(0, 560), new Vector2(980, 150), Center),
            RectPlacement.At(BottomRight, new Vector2(ColumnCentre, 470), new Vector2(ColumnWidth - 80, 150), Center));
    }

    // ---- the game screen ------------------------------------------------------------------------------------

    private static void AddPauseButton(GameScreen game)
    {
        var t = game.transform;
        // The gems make room for it in the corner.
        if (t.Find("GemsPill")?.GetComponent<RectTransform>() is { } gems) gems.anchoredPosition = new Vector2(-190, -120);
        var pause = RoundButton(t, PauseButtonName, Palette.GearFace, Palette.GearDepth, TopRight, new Vector2(-100, -180), 130, out var face);
        foreach (float x in new[] { -17f, 17f })
            Panel(face, "Bar", Center, new Vector2(x, 0), new Vector2(22, 62), Palette.White, 6, Center);
    }

    // ---- the pause window -----------------------------------------------------------------------------------

    private static PauseWindow BuildPauseWindow(Transform canvas)
    {
        var go = Stretch(canvas, "PauseWindow");
        var window = go.AddComponent<PauseWindow>();
        window._hideOnAwake = true;
        Paint(Stretch(go.transform, "Backdrop"), Palette.Dim, takesPointer: true);
        var card = Card(go.transform, new Vector2(0, -40), new Vector2(820, 1080));
        var ribbon = Ribbon(card, 620, Palette.GearFace, Palette.GearDepth);
        Label(ribbon, "Title", "PAUSED", 84, Palette.White, Center, new Vector2(0, 2), new Vector2(580, 128));

        var resume = Button3D(card, "ResumeButton", "RESUME", Palette.GoFace, Palette.GoDepth, Center, new Vector2(0, 280),
            new Vector2(600, 170), 84, Center);
        var settings = Button3D(card, "PauseSettingsButton", "SETTINGS", Palette.GearFace, Palette.GearDepth, Center, new Vector2(0, 85),
            new Vector2(600, 170), 84, Center);
        var controls = Button3D(card, "ControlsButton", "CONTROLS", Palette.GearFace, Palette.GearDepth, Center, new Vector2(0, -110),
            new Vector2(600, 170), 84, Center);
        var quit = Button3D(card, "QuitButton", "QUIT", Palette.CloseFace, Palette.CloseDepth, Center, new Vector2(0, -305),
            new Vector2(600, 170), 84, Center);
        window.Wire(new PauseWindow.Wiring { ResumeButton = resume, SettingsButton = settings, QuitButton = quit, ControlsButton = controls });
        Back(go, resume);
        return window;
    }

    private static PausedOverlay BuildPausedOverlay(Transform canvas)
    {
        var go = Stretch(canvas, "PausedOverlay");
        var overlay = go.AddComponent<PausedOverlay>();
        overlay._hideOnAwake = true;
        // The whole screen is the button: a click anywhere goes on.
        var cover = Stretch(go.transform, "Cover");
        Paint(cover, Palette.Dim, takesPointer: true);
        var lift = cover.AddComponent<Button>();
        overlay.Wire(new PausedOverlay.Wiring { LiftButton = lift });
        var plate = Panel(go.transform, "Plate", Center, Vector2.Zero, new Vector2(760, 330), Palette.Ink.WithAlpha(0.9f), 60, Center);
        Label(plate.transform, "Title", "PAUSED", 130, Palette.Gold, Center, new Vector2(0, 50), new Vector2(700, 170));
        Label(plate.transform, "Hint", "CLICK OR PRESS A KEY", 48, Palette.Soft, Center, new Vector2(0, -85), new Vector2(700, 80), outline: false);
        Back(go, lift);
        return overlay;
    }

    private static void Back(GameObject window, Button? button)
    {
        var back = window.AddComponent<BackKeyButton>();
        back.Wire(new BackKeyButton.Wiring { Button = button });
    }
}
