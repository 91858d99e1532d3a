using System.Numerics;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Engine.Tests.UI;

public class TextLayoutTests
{
    private static readonly FixedWidthTextMeasurer Measurer = new();

    /// <summary>
    /// A run holds a start and a length into the label's text, so the strings are cut from there.
    /// Spaces and line breaks at which a line ends belong to no run.
    /// </summary>
    private static string[] Lines(Text text, float width, float size = 10f)
    {
        var runs = text.Layout(new Rect(0, 0, width, 100), size, Measurer).ToArray();
        return runs.Select(r => text.text.Substring(r.start, r.length)).ToArray();
    }

    /// <summary>
    /// "three four" has 10 characters, exactly 50 px: it fits at 50 and is split at 45. A word
    /// wider than the slot keeps its own line and overflows. Empty text still gives one empty line,
    /// as does a trailing line break.
    /// </summary>
    [Theory]
    // At size 10 each character is 5 px wide.
    [InlineData("TAP TO\nFIGHT", 1000f, true, new[] { "TAP TO", "FIGHT" })]
    [InlineData("one two three four", 45f, true, new[] { "one two", "three", "four" })]
    [InlineData("one two three four", 50f, true, new[] { "one two", "three four" })]
    [InlineData("one two three four", 50f, false, new[] { "one two three four" })]
    [InlineData("unbreakablelongword x", 30f, true, new[] { "unbreakablelongword", "x" })]
    [InlineData("a  b", 10f, true, new[] { "a", "b" })]
    [InlineData("", 100f, true, new[] { "" })]
    [InlineData("end\n", 100f, true, new[] { "end", "" })]
    public void Lines_break_at_line_breaks_and_where_words_no_longer_fit(string s, float width, bool wrap, string[] expected)
    {
        var text = new GameObject("Label").AddComponent<Text>();
        text.text = s;
        text.wrap = wrap;
        Assert.Equal(expected, Lines(text, width));
    }

    /// <summary>
    /// "HP" is 10 px wide, leaving 90 px to share: 0, 45 or 90 on the left. The centred line's top
    /// is at 50 + 6 = 56, with y pointing up.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 100f)]
    [InlineData(TextAlignment.MiddleCenter, 45f, 56f)]
    [InlineData(TextAlignment.LowerRight, 90f, 12f)]
    public void Alignment_places_the_line_in_the_rectangle(TextAlignment alignment, float x, float lineTop)
    {
        var text = new GameObject("Label").AddComponent<Text>();
        text.text = "HP";
        text.alignment = alignment;
        var run = text.Layout(new Rect(0, 0, 100, 100), 10f, Measurer)[0];
        Assert.Equal(x, run.position.X, 3);
        Assert.Equal(10f, run.width, 3);
        // The baseline sits a fifth of the 12 px line above the line's bottom.
        Assert.Equal(lineTop - 12f + 2.4f, run.position.Y, 3);
    }

    [Fact]
    public void An_unchanged_label_is_not_laid_out_again()
    {
        var text = new GameObject("Label").AddComponent<Text>();
        text.text = "Level 12";
        var rect = new Rect(0, 0, 200, 50);
        // Lays the label out before measuring, so the second loop repeats a call with the same
        // text, rectangle and size and must allocate nothing.
        for (int i = 0; i < 100; i++) text.Layout(rect, 10f, Measurer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) text.Layout(rect, 10f, Measurer);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(new Vector2(40, 12), text.PreferredSize(10f, Measurer));
    }
}
