/*
 * Checks where canvases and their elements end up on screen, what UiWorld collects for drawing and
 * what its raycast hits. The canvas tests build a small tree on a TestHost and then read
 * rectangles or ask UiWorld directly, without running frames. The last test needs no host: it
 * calls an Image's fill and hit calculations on given rectangles.
 */
using System.Numerics;
using Ragbrawl.Engine.Tests.Support;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The numbers follow from a reference of 1080 × 1920. Match 0 takes the width ratio and 1 the
    /// height ratio. In the last row they are 2 and 0.5, and half way gives 1, their geometric
    /// mean; an ordinary average would be 1.25.
    /// </summary>
    [Theory]
    // screen, match → pixels per reference unit
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(2160, 960, 0.5f, 1f)]
    public void A_scaled_canvas_matches_width_or_height(int width, int height, float match, float expected)
    {
        using var t = new TestHost();
        t.Context.ScreenWidth = width;
        t.Context.ScreenHeight = height;
        var go = new GameObject("Screen");
        var canvas = go.AddComponent<Canvas>();
        canvas.matchWidthOrHeight = match;
        var button = Ui.Image(go.transform, "Button", 0, 0, 200, 100);
        var rt = button.rectTransform!;
        // With anchors and pivot in the centre, the position is an offset from the screen's
        // middle, in canvas units: at scale 0.5 the 100 units become 50 px, so the centre is at
        // 480 + 50 = 530.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(0, 100);
        t.Scene.Add(go);

        Assert.Equal(expected, canvas.scaleFactor, 4);
        var r = rt.rect;
        Assert.Equal(200 * expected, r.width, 3);
        Assert.Equal(width / 2f, r.center.X, 3);
        Assert.Equal(height / 2f + 100 * expected, r.center.Y, 3);
    }

    [Fact]
    public void A_pixel_canvas_inside_a_scaled_one_places_in_pixels_and_hides_with_it()
    {
        using var t = new TestHost(); // 540 × 960: the game screen's units are half pixels
        var screen = new GameObject("GameScreen");
        screen.AddComponent<Canvas>();
        var panel = new GameObject("Handles", screen.transform);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Canvas>().scaleMode = CanvasScaleMode.ConstantPixelSize;
        var handle = Ui.Image(panel.transform, "Handle", 0, 0, 80, 80);
        handle.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        t.Scene.Add(screen);

        Assert.Equal(80f, handle.rectTransform.rect.width, 3);
        // Places the pivot at this pixel. The pivot is the element's centre, so the 80 px square
        // starts at 123 − 40 = 83 and 456 − 40 = 416.
        handle.rectTransform.screenPosition = new Vector2(123, 456);
        Assert.Equal(new Vector2(123, 456), handle.rectTransform.rect.center);

        var ui = t.Context.Get<UiWorld>();
        var items = new List<UiDrawItem>();
        ui.CollectDrawList(items);
        Assert.Equal(new Rect(83, 416, 80, 80), Assert.Single(items).rect);
        Assert.Same(handle, ui.Raycast(new Vector2(123, 456)));

        screen.SetActive(false);
        // Reuses the list that still holds one item; it comes back empty, so collecting replaces
        // old content instead of adding to it.
        ui.CollectDrawList(items);
        Assert.Empty(items);
        Assert.Null(ui.Raycast(new Vector2(123, 456)));
    }

    [Fact]
    public void Root_canvases_draw_by_sorting_order_and_groups_fade_what_is_below()
    {
        using var t = new TestHost();
        // The canvas with the higher order is created first, so creation order alone would give
        // the wrong drawing order.
        var top = Ui.PixelCanvas(t.Scene, "Top", sortingOrder: 5);
        var bottom = Ui.PixelCanvas(t.Scene, "Bottom", sortingOrder: 1);
        var window = Ui.Image(top.transform, "Window", 0, 0, 100, 100);
        window.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = Ui.Image(window.transform, "Label", 10, 10, 20, 20);
        label.color = Color.red.WithAlpha(0.5f);
        var under = Ui.Image(bottom.transform, "Under", 0, 0, 100, 100);

        var items = new List<UiDrawItem>();
        t.Context.Get<UiWorld>().CollectDrawList(items);
        Assert.Equal([under, window, label], items.Select(i => (Graphic)i.graphic));
        // The label's own alpha of 0.5 is multiplied by the 0.5 of the group on its parent.
        Assert.Equal(0.25f, items[2].color.a, 4);
        Assert.Equal(new Rect(10, 10, 20, 20), items[2].rect);
        Assert.Same(label, t.Context.Get<UiWorld>().Raycast(new Vector2(15, 15)));
    }

    [Fact]
    public void Fills_clamp_and_cut_the_rectangle_and_circles_hit_only_inside()
    {
        var image = new GameObject("Bar").AddComponent<Image>();
        image.fillMethod = FillMethod.Horizontal;
        image.fillAmount = 1.7f;
        Assert.Equal(1f, image.fillAmount);
        image.fillAmount = -0.2f;
        Assert.Equal(0f, image.fillAmount);
        image.fillAmount = 0.25f;
        Assert.Equal(new Rect(0, 0, 25, 10), image.FilledRect(new Rect(0, 0, 100, 10)));
        // Origin 1 fills from the right: the same quarter now starts at 75.
        image.fillOrigin = 1;
        Assert.Equal(new Rect(75, 0, 25, 10), image.FilledRect(new Rect(0, 0, 100, 10)));
        image.fillMethod = FillMethod.Radial360;
        image.fillClockwise = false;
        // A quarter of a full circle is 90 degrees; the minus sign marks the counter-clockwise
        // direction.
        Assert.Equal((0f, -90f), image.RadialArc());

        image.shape = ImageShape.Circle;
        var rect = new Rect(0, 0, 100, 100);
        // The circle has radius 50 around (50, 50). This point is 45 away and inside; (5, 5) is
        // about 64 away, outside although within the rectangle.
        Assert.True(image.HitsShape(rect, new Vector2(50, 95)));
        Assert.False(image.HitsShape(rect, new Vector2(5, 5)));
    }
}
