using System.Numerics;
using Core.Replay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;
using static Ragbrawl.Content.Interface.UiKit;

namespace Ragbrawl.Content.Interface;

/// <summary>
/// The replay's own layer of the interface, above everything else: black bars at the top and bottom, the
/// "REPLAY" tag with a red dot in the top bar, "TAP TO SKIP" in the bottom one, and a clear sheet over the whole
/// screen that takes the presses. Hidden until a replay plays.
/// </summary>
public static class ReplayOverlayBuilder
{
    public const string CanvasName = "Replay";
    public const int Order = 30;

    /// <summary>The bar height the tag and hint are laid out for, in units of the 1080×1920 reference screen; the bars are a share of the window.</summary>
    public const float BarHeight = 192f;

    private static readonly Color Bar = Color.FromHex("#050608");
    private static readonly Color Red = Color.FromHex("#FF3B3B");

    /// <summary>Builds the overlay's canvas under <paramref name="interfaceRoot"/>.</summary>
    public static ReplayOverlay Build(Transform interfaceRoot)
    {
        var canvasObject = InterfaceLayoutBuilder.RootCanvas(interfaceRoot, CanvasName, Order).gameObject;
        var overlay = canvasObject.AddComponent<ReplayOverlay>();

        var content = Stretch(canvasObject.transform, "Content");

        var sheet = Stretch(content.transform, "SkipArea");
        Paint(sheet, Color.clear, takesPointer: true);
        var skipArea = sheet.AddComponent<ReplaySkipArea>();

        var top = BarAt(content.transform, "TopBar", top: true);
        var bottom = BarAt(content.transform, "BottomBar", top: false);
        overlay._barHeight = BarHeight;

        // The tag sits low in the top bar, at the left, where a broadcast puts it.
        var tag = Element(top.transform, "Tag", new Vector2(0f, 0f), new Vector2(60f, 30f), new Vector2(420f, 110f), new Vector2(0f, 0f));
        var dot = Disc(tag.transform, "Dot", Left, new Vector2(34f, 0f), 46f, Red);
        var label = Label(tag.transform, "Label", ReplayOverlay.TagText, 78, Palette.White, Left, new Vector2(80f, 0f), new Vector2(340f, 110f),
            TextAlignment.MiddleLeft, outline: false, pivot: Left);

        var hint = Label(bottom.transform, "Hint", ReplayOverlay.HintText, 56, Palette.Soft, new Vector2(1f, 1f), new Vector2(-60f, -40f), new Vector2(420f, 80f),
            TextAlignment.MiddleRight, outline: false, pivot: new Vector2(1f, 1f));
        overlay.Wire(new ReplayOverlay.Wiring
        {
            Content = content,
            SkipArea = skipArea,
            TopBar = top,
            BottomBar = bottom,
            Dot = dot,
            Tag = label,
            Hint = hint,
            Words = [tag.transform, hint.transform],
        });
        return overlay;
    }

    private static RectTransform BarAt(Transform parent, string name, bool top)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        float edge = top ? 1f : 0f;
        rt.anchorMin = new Vector2(0f, edge);
        rt.anchorMax = new Vector2(1f, edge);
        rt.pivot = new Vector2(0.5f, edge);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(0f, BarHeight);
        Paint(go, Bar);
        return rt;
    }
}
