/*
 * Adds what lets keys drive an interface whose screens and windows are already built. AddTo is the
 * way in: it marks the first control of each view, builds the controls card on a canvas of its
 * own, puts the flow that joins card and pause window on the root, and ends with the focus ring.
 * The private builders only create and wire objects; the row labels start empty and the ring's
 * bars hidden, for their components to fill and show.
 */
using System.Numerics;
using Core.States;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;
using static Ragbrawl.Content.Interface.UiKit;

namespace Ragbrawl.Content.Interface;

/// <summary>
/// What the interface adds for play without a pointer: the focus ring over everything, the control each screen
/// and window gives the ring first, and the controls card with the flow that opens it.
/// </summary>
public static class KeyboardInterfaceBuilder
{
    /// <summary>Over the windows, under the "PAUSED" overlay.</summary>
    public const int ControlsCardOrder = InterfaceLayoutBuilder.WindowsOrder + 3;

    /// <summary>Over everything, toasts included: the ring marks what a key would press.</summary>
    public const int FocusRingOrder = InterfaceLayoutBuilder.ToastsOrder + 10;

    /// <summary>Rows on the controls card: enough for the keyboard's, the longest list.</summary>
    public const int CardRows = 17;

    internal static void AddTo(Transform root, LobbyScreen lobby, WinWindow win, LoseWindow lose, PauseWindow pause, PausedOverlay overlay)
    {
        // Reads buttons from the views, so those must be wired by now. A null button is skipped,
        // and its view then gets no first control.
        foreach (var first in new Component?[] { lobby.StartButton, win.NextLevelButton, lose.RetryButton, pause.ResumeButton, overlay.LiftButton })
            first?.gameObject.AddComponent<FocusFirst>();

        var card = BuildControlsCard(InterfaceLayoutBuilder.RootCanvas(root, "ControlsCard", ControlsCardOrder));
        // Sits on the root rather than on the card, so it stays active while the card is hidden.
        root.gameObject.AddComponent<ControlsCardFlow>().Wire(new ControlsCardFlow.Wiring { Card = card, PauseWindow = pause });
        BuildFocusRing(root);
    }

    private static ControlsCard BuildControlsCard(Transform canvas)
    {
        var go = Stretch(canvas, "ControlsCardWindow");
        var window = go.AddComponent<ControlsCard>();
        // Set by hand, since the View helper that does this for other windows is private to
        // InterfaceLayoutBuilder.
        window._hideOnAwake = true;
        Paint(Stretch(go.transform, "Backdrop"), Palette.Dim, takesPointer: true);
        const float rowHeight = 66f, width = 900f;
        // Grows with the row count: 17 * 66 + 300 = 1422. The 300 splits into 190 above the rows,
        // for ribbon and heading, and 110 below.
        float height = CardRows * rowHeight + 300f;
        var body = Card(go.transform, new Vector2(0, -30), new Vector2(width, height));
        var ribbon = Ribbon(body, 640, Palette.GearFace, Palette.GearDepth);
        Label(ribbon, "Title", "CONTROLS", 80, Palette.White, Center, new Vector2(0, 2), new Vector2(600, 128));
        var close = CloseButton(body);
        var heading = Label(body, "Device", "KEYBOARD", 46, Palette.Gold, Top, new Vector2(0, -120), new Vector2(600, 70));

        var captions = new Text?[CardRows];
        var controls = new Text?[CardRows];
        float top = height / 2f - 190f;
        for (int i = 0; i < CardRows; i++)
        {
            // The half puts y at the row's middle, where the labels have their pivot. With top at
            // 711 - 190 = 521, the first row sits at 488 and the last at -568.
            float y = top - (i + 0.5f) * rowHeight;
            // Caption and control meet without overlapping: 60 + 380 = 440 from the left, and 900
            // - 60 - 400 = 440.
            captions[i] = Label(body, "Action" + i, "", 36, Palette.Soft, Left, new Vector2(60, y), new Vector2(380, rowHeight - 8),
                TextAlignment.MiddleLeft, outline: false, pivot: Left);
            controls[i] = Label(body, "Control" + i, "", 36, Palette.White, Right, new Vector2(-60, y), new Vector2(400, rowHeight - 8),
                TextAlignment.MiddleRight, outline: false, pivot: Right);
        }
        window.Wire(new ControlsCard.Wiring { Heading = heading, Captions = captions, Controls = controls, CloseButton = close });
        body.parent!.gameObject.AddComponent<ScaleToFit>();
        // The back key works through the close button, so both ways out run the same code.
        var back = go.AddComponent<BackKeyButton>();
        back.Wire(new BackKeyButton.Wiring { Button = close });
        return window;
    }

    private static void BuildFocusRing(Transform root)
    {
        var go = new GameObject("FocusRing", root);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.sortingOrder = FocusRingOrder;
        go.AddComponent<LayoutExempt>();
        var bars = new RectTransform?[4];
        for (int i = 0; i < bars.Length; i++)
        {
            // Anchor and pivot are both the lower left corner, so a bar's position and size read
            // directly as a rectangle in screen pixels.
            var bar = Element(go.transform, "Bar" + i, Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.Zero);
            Paint(bar, Palette.Gold);
            bar.SetActive(false);
            bars[i] = bar.GetComponent<RectTransform>();
        }
        go.AddComponent<FocusRing>().Wire(new FocusRing.Wiring { Bars = bars });
    }
}
