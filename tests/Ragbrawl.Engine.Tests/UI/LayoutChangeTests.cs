using System.Numerics;
using Ragbrawl.Engine.Tests.Support;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Engine.Tests.UI;

/// <summary>
/// The interface is laid out again only when something in it changed. Every kind of change must show in the very
/// next layout exactly as a layout made from nothing shows it, and frames with no change must not lay it out.
/// </summary>
public sealed class LayoutChangeTests
{
    /// <summary>
    /// A scaled screen canvas holding a window on a plain scaling object (no interface part of its own), a faded
    /// group, a label, a button and a caption; and a second canvas drawn under it.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestHost T = new();
        public readonly Canvas Screen;
        public readonly Canvas Under;
        public readonly Transform Holder;
        public readonly Image Window;
        public readonly Image Label;
        public readonly Image Backdrop;
        public readonly Button Button;
        public readonly CanvasGroup Group;

        public Fixture()
        {
            var screen = new GameObject("Screen");
            Screen = screen.AddComponent<Canvas>();
            // Not the screen's shape: matching its width or its height differs.
            Screen.referenceResolution = new Vector2(1000, 1920);
            screen.AddComponent<RectTransform>();
            Holder = new GameObject("Holder", screen.transform).transform;
            Window = Ui.Image(Holder, "Window", 100, 200, 600, 800);
            Group = Window.gameObject.AddComponent<CanvasGroup>();
            Group.alpha = 0.8f;
            Label = Ui.Image(Window.transform, "Label", 20, 20, 200, 60);
            var button = Ui.Image(Window.transform, "Button", 20, 120, 300, 90);
            Button = button.gameObject.AddComponent<Button>();
            Ui.Element(Window.transform, "Caption", 20, 300, 400, 60).AddComponent<Text>().text = "CAPTION";
            T.Scene.Add(screen);
            Under = Ui.PixelCanvas(T.Scene, "Under", sortingOrder: -1);
            Backdrop = Ui.Image(Under.transform, "Backdrop", 0, 0, 540, 960);
        }

        public UiWorld World => T.Context.Get<UiWorld>();

        public void Dispose() => T.Dispose();
    }

    private static List<UiDrawItem> Laid(UiWorld ui) => ui.DrawList.ToList();

    // The same interface laid out from nothing: every kept layout set aside.
    private static List<UiDrawItem> Fresh(UiWorld ui)
    {
        ui.MarkChanged();
        return Laid(ui);
    }

    public static TheoryData<string> Changes() =>
    [
        "anchored position", "size", "anchors", "pivot", "scale of the element", "scale of a plain object above it",
        "element hidden", "plain object above it hidden", "graphic switched off", "canvas switched off", "colour", "tint", "group alpha",
        "group lets the pointer through", "not a raycast target", "sorting order", "scale mode", "reference resolution",
        "match width or height", "screen size", "text size", "moved to another parent", "sibling order", "destroyed", "added",
    ];

    private static void Change(Fixture f, string change)
    {
        var rt = f.Label.rectTransform!;
        switch (change)
        {
            case "anchored position": rt.anchoredPosition += new Vector2(7, 3); break;
            case "size": rt.sizeDelta = new Vector2(250, 70); break;
            case "anchors": rt.anchorMax = new Vector2(1, 1); break;
            case "pivot": rt.pivot = new Vector2(0.5f, 0.5f); break;
            case "scale of the element": f.Label.transform.localScale = new Vector3(1.5f, 0.5f, 1f); break;
            case "scale of a plain object above it": f.Holder.localScale = new Vector3(0.5f, 0.5f, 1f); break;
            case "element hidden": f.Label.gameObject.SetActive(false); break;
            case "plain object above it hidden": f.Holder.gameObject.SetActive(false); break;
            case "graphic switched off": f.Label.enabled = false; break;
            case "canvas switched off": f.Under.enabled = false; break;
            case "colour": f.Label.color = Color.red; break;
            case "tint": f.Button.interactable = false; break;
            case "group alpha": f.Group.alpha = 0.3f; break;
            case "group lets the pointer through": f.Group.blocksRaycasts = false; break;
            case "not a raycast target": f.Label.raycastTarget = false; break;
            case "sorting order": f.Under.sortingOrder = 10; break;
            case "scale mode": f.Screen.scaleMode = CanvasScaleMode.ConstantPixelSize; break;
            case "reference resolution": f.Screen.referenceResolution = new Vector2(720, 1280); break;
            case "match width or height": f.Screen.matchWidthOrHeight = 1f; break;
            case "screen size": f.T.Context.ScreenWidth = 960; f.T.Context.ScreenHeight = 540; break;
            case "text size": f.World.TextScale = 1.5f; break;
            case "moved to another parent": f.Label.transform.SetParent(f.Under.transform, false); break;
            case "sibling order": f.Label.transform.SetAsLastSibling(); break;
            case "destroyed": f.T.Scene.Destroy(f.Label.gameObject); f.T.Scene.FlushDestroyed(); break;
            case "added": Ui.Image(f.Window.transform, "New", 5, 5, 10, 10); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_lays_the_interface_out_again_as_a_layout_from_nothing_would(string change)
    {
        using var f = new Fixture();
        var ui = f.World;
        var before = Laid(ui);
        _ = f.Label.rectTransform!.rect;
        int passes = ui.LayoutPasses;

        Change(f, change);
        var after = Laid(ui);
        var labelAfter = f.Label.IsDestroyed ? default : f.Label.rectTransform!.rect;
        Assert.Equal(passes + 1, ui.LayoutPasses);
        Assert.NotEqual(before, after);
        Assert.Equal(Fresh(ui), after);
        // The element's own rectangle, kept from before the change, is worked out again too.
        if (!f.Label.IsDestroyed) Assert.Equal(f.Label.rectTransform!.rect, labelAfter);
    }

    [Fact]
    public void Frames_in_which_nothing_changed_do_not_lay_it_out_and_asking_again_gives_the_same()
    {
        using var f = new Fixture();
        var ui = f.World;
        var first = Laid(ui);
        int passes = ui.LayoutPasses;
        for (int i = 0; i < 30; i++)
        {
            f.T.Host.RunFrame();
            Assert.Equal(first, Laid(ui));
            // Writing what is already there is no change.
            f.Label.rectTransform!.anchoredPosition = f.Label.rectTransform.anchoredPosition;
            f.Label.color = f.Label.color;
            f.Group.alpha = f.Group.alpha;
            f.Label.transform.localScale = f.Label.transform.localScale;
        }
        Assert.Equal(passes, ui.LayoutPasses);
        // Positions in the world are no layout: a moved element of the 3D scene changes nothing here.
        var body = f.T.Spawn("Body");
        body.transform.position = new Vector3(3, 4, 5);
        body.transform.localScale = new Vector3(2, 2, 2);
        Assert.Equal(first, Laid(ui));
        Assert.Equal(passes, ui.LayoutPasses);
    }

    [Fact]
    public void An_element_moved_every_step_keeps_its_rectangle_true_to_the_pixel()
    {
        using var f = new Fixture();
        var rt = f.Label.rectTransform!;
        for (int i = 0; i < 20; i++)
        {
            var point = new Vector2(100 + 13 * i, 300 + 7 * i);
            rt.screenPosition = point;
            Assert.Equal(point.X, rt.screenPosition.X, 3);
            Assert.Equal(point.Y, rt.screenPosition.Y, 3);
            Assert.Equal(rt.rect, Fresh(f.World).Single(d => ReferenceEquals(d.graphic, f.Label)).rect);
        }
    }
}
