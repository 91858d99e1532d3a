using System.Numerics;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Engine.Tests.UI;

/// <summary>Type that fits its slot, placements that follow the window's shape, and cards that shrink to fit.</summary>
public sealed class FitTests
{
    private static readonly FixedWidthTextMeasurer Measurer = new(); // 0.5 em a character, lines 1.2 em apart

    private static Text Label(string s, bool wrap, bool bestFit)
    {
        var text = new GameObject("Label").AddComponent<Text>();
        text.text = s;
        text.wrap = wrap;
        text.bestFit = bestFit;
        return text;
    }

    [Theory]
    // The slot is 100 × 30 px; at 20 px each character is 10 px wide and a line is 24 px high.
    [InlineData("DAGGER", false, 20f, 1)]          // fits as it is
    [InlineData("BOOT GUN LONGER", false, 13.3f, 1)] // 15 characters: one line, smaller type
    [InlineData("BOOT GUN", true, 20f, 1)]         // 8 characters fit on one line
    [InlineData("LONG NAMED WEAPON GUN", true, 12.5f, 2)] // too wide for one line, too tall on two at 20 px: smaller, two lines
    public void Best_fit_shrinks_the_type_until_the_text_fits_its_slot(string s, bool wrap, float atMost, int lines)
    {
        var slot = new Rect(0, 0, 100, 30);
        var text = Label(s, wrap, bestFit: true);
        var runs = text.Layout(slot, 20f, Measurer);
        Assert.True(text.laidFontSize <= atMost + 0.01f, $"laid at {text.laidFontSize}");
        Assert.True(text.laidFontSize >= 20f * text.minFontScale);
        Assert.Equal(lines, runs.Length);
        var box = text.LaidBox(Measurer);
        Assert.True(box.xMin >= slot.xMin - 0.5f && box.xMax <= slot.xMax + 0.5f && box.yMin >= slot.yMin - 0.5f && box.yMax <= slot.yMax + 0.5f,
            $"box {box} in {slot}");
    }

    [Fact]
    public void Without_best_fit_the_size_stays_and_the_box_shows_the_overflow()
    {
        var text = Label("BOOT GUN LONGER", wrap: false, bestFit: false);
        text.Layout(new Rect(0, 0, 100, 30), 20f, Measurer);
        Assert.Equal(20f, text.laidFontSize);
        Assert.Equal(150f, text.LaidBox(Measurer).width, 3);
    }

    [Fact]
    public void An_aspect_layout_follows_the_window_from_tall_to_wide_and_back()
    {
        using var t = new TestHost();
        var canvas = Ui.PixelCanvas(t.Scene);
        var go = Ui.Element(canvas.transform, "Start", 10, 10, 100, 50);
        var rt = go.GetComponent<RectTransform>()!;
        var wide = RectPlacement.At(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(80, 40), new Vector2(1, 0));
        AspectLayout.Add(rt, wide, wideFrom: 1.2f);
        t.Host.RunFrame();
        Assert.Equal(new Rect(10, 10, 100, 50), rt.rect);

        t.Context.ScreenWidth = 1280;
        t.Context.ScreenHeight = 720;
        t.Host.RunFrame();
        Assert.Equal(new Rect(1280 - 10 - 80, 10, 80, 40), rt.rect);

        t.Context.ScreenWidth = 800;
        t.Context.ScreenHeight = 800; // square: tall below 1.2
        t.Host.RunFrame();
        Assert.Equal(new Rect(10, 10, 100, 50), rt.rect);
    }

    [Fact]
    public void A_card_shrinks_until_what_sticks_out_of_it_fits_and_grows_back_to_its_own_size()
    {
        using var t = new TestHost();
        var canvas = Ui.PixelCanvas(t.Scene);
        // A 400 × 600 card in the middle with a ribbon standing 100 px above its top.
        var card = new GameObject("Card", canvas.transform);
        var rt = card.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(400, 600);
        card.AddComponent<Image>();
        var ribbon = Ui.Image(card.transform, "Ribbon", 50, 600, 300, 100);
        var fit = card.AddComponent<ScaleToFit>();
        fit.margin = 10;
        t.Host.RunFrame();
        Assert.Equal(1f, card.transform.localScale.X, 3); // 540 × 960 holds it

        t.Context.ScreenWidth = 960;
        t.Context.ScreenHeight = 540;
        t.Host.RunFrame();
        var top = ribbon.GetComponent<RectTransform>()!.rect.yMax;
        var bottom = rt.rect.yMin;
        Assert.True(card.transform.localScale.X < 1f);
        Assert.InRange(top, 529f, 530.5f);
        Assert.True(bottom >= 10f - 0.5f, $"bottom {bottom}");

        t.Context.ScreenWidth = 540;
        t.Context.ScreenHeight = 960;
        t.Host.RunFrame();
        Assert.Equal(1f, card.transform.localScale.X, 3);
    }
}
