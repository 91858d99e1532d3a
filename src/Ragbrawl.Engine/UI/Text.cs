using System.Numerics;

namespace Ragbrawl.Engine.UI;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum TextEffect
{
    None,
    Outline,
    Shadow,
}

/// <summary>One line of laid-out text: a slice of <see cref="Text.text"/> and where its baseline-left corner goes.</summary>
public readonly record struct TextRun(int start, int length, Vector2 position, float width);

/// <summary>
/// A text label. <see cref="Layout"/> breaks it into lines for a rectangle; the result is kept until the text,
/// size, rectangle or measurer changes, so drawing the same label every frame allocates nothing.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Font size in canvas units.</summary>
    public float fontSize = 40f;

    public TextAlignment alignment = TextAlignment.MiddleCenter;

    /// <summary>Break lines at spaces to fit the width; otherwise only at line breaks.</summary>
    public bool wrap = true;

    public TextEffect effect = TextEffect.None;

    public Color effectColor = Color.black.WithAlpha(0.5f);

    /// <summary>Offset of the shadow, or thickness of the outline, in canvas units.</summary>
    public Vector2 effectDistance = new(2f, -2f);

    /// <summary>A font name for the backend; none: its default font.</summary>
    public string? font;

    /// <summary>
    /// Shrink the type (down to <see cref="minFontScale"/> of its size) until the text fits its rectangle, with
    /// its lines broken at spaces when <see cref="wrap"/> is on: a long word or number never leaves its slot.
    /// </summary>
    public bool bestFit;

    /// <summary>The smallest fraction of the font size that best fit may go down to.</summary>
    public float minFontScale = 0.5f;

    private readonly List<TextRun> _runs = new(4);
    private string? _laidText;
    private Rect _laidRect;
    private float _laidSize;
    private bool _laidWrap;
    private TextAlignment _laidAlignment;
    private ITextMeasurer? _laidMeasurer;
    private bool _laidBestFit;
    private float _fittedSize;

    public Text() => raycastTarget = false;

    /// <summary>
    /// Lines of the text inside <paramref name="rect"/> (pixels) at <paramref name="pixelFontSize"/>; positions are
    /// each line's left end on its baseline, y up.
    /// </summary>
    public ReadOnlySpan<TextRun> Layout(Rect rect, float pixelFontSize, ITextMeasurer measurer)
    {
        string s = text ?? "";
        if (!ReferenceEquals(s, _laidText) || rect != _laidRect || pixelFontSize != _laidSize || wrap != _laidWrap ||
            alignment != _laidAlignment || !ReferenceEquals(measurer, _laidMeasurer) || bestFit != _laidBestFit)
        {
            _laidText = s;
            _laidRect = rect;
            _laidSize = pixelFontSize;
            _laidWrap = wrap;
            _laidAlignment = alignment;
            _laidMeasurer = measurer;
            _laidBestFit = bestFit;
            _fittedSize = pixelFontSize;
            BreakLines(s, rect, pixelFontSize, measurer);
            if (bestFit)
            {
                float smallest = pixelFontSize * Mathf.Clamp01(minFontScale);
                while (!Fits(rect, _fittedSize, measurer) && _fittedSize * 0.92f >= smallest)
                {
                    _fittedSize *= 0.92f;
                    BreakLines(s, rect, _fittedSize, measurer);
                }
            }
        }
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_runs);
    }

    /// <summary>The pixel size the last <see cref="Layout"/> laid the text out at (smaller than asked under best fit).</summary>
    public float laidFontSize => _fittedSize;

    /// <summary>
    /// The box the last <see cref="Layout"/> covers with ink, in pixels: from the first line's top to the last
    /// line's bottom, from the leftmost line's start to the widest line's end. Empty text has an empty box.
    /// </summary>
    public Rect LaidBox(ITextMeasurer measurer)
    {
        var runs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_runs);
        if (runs.Length == 0 || string.IsNullOrEmpty(text)) return new Rect(_laidRect.center.X, _laidRect.center.Y, 0f, 0f);
        float lineHeight = measurer.LineHeight(_fittedSize);
        float x0 = float.MaxValue, x1 = float.MinValue;
        foreach (var run in runs)
        {
            if (run.length == 0) continue;
            x0 = MathF.Min(x0, run.position.X);
            x1 = MathF.Max(x1, run.position.X + run.width);
        }
        if (x0 > x1) return new Rect(_laidRect.center.X, _laidRect.center.Y, 0f, 0f);
        float top = runs[0].position.Y - lineHeight * 0.2f + lineHeight;
        float bottom = runs[^1].position.Y - lineHeight * 0.2f;
        return Rect.MinMax(x0, bottom, x1, top);
    }

    private bool Fits(Rect rect, float size, ITextMeasurer measurer)
    {
        const float slack = 0.5f;
        if (_runs.Count * measurer.LineHeight(size) > rect.height + slack) return false;
        foreach (var run in _runs)
            if (run.width > rect.width + slack) return false;
        return true;
    }

    /// <summary>Width and height the text needs on one line per paragraph, in pixels at <paramref name="pixelFontSize"/>.</summary>
    public Vector2 PreferredSize(float pixelFontSize, ITextMeasurer measurer)
    {
        string s = text ?? "";
        float widest = 0f;
        int lines = 0;
        foreach (var range in s.AsSpan().Split('\n'))
        {
            widest = MathF.Max(widest, measurer.MeasureWidth(s.AsSpan()[range], pixelFontSize));
            lines++;
        }
        return new Vector2(widest, lines * measurer.LineHeight(pixelFontSize));
    }

    private void BreakLines(string s, Rect rect, float size, ITextMeasurer measurer)
    {
        _runs.Clear();
        var span = s.AsSpan();
        int paragraphStart = 0;
        while (paragraphStart <= span.Length)
        {
            int nl = span[paragraphStart..].IndexOf('\n');
            int paragraphEnd = nl < 0 ? span.Length : paragraphStart + nl;
            WrapParagraph(span, paragraphStart, paragraphEnd, rect.width, size, measurer);
            if (nl < 0) break;
            paragraphStart = paragraphEnd + 1;
        }
        Place(span, rect, size, measurer);
    }

    private void WrapParagraph(ReadOnlySpan<char> s, int start, int end, float maxWidth, float size, ITextMeasurer m)
    {
        if (!wrap || m.MeasureWidth(s[start..end], size) <= maxWidth)
        {
            AddLine(s, start, end, size, m);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // The longest run of whole words that fits; the first word always goes in, even if it is too wide.
            int best = -1;
            int from = lineStart;
            while (true)
            {
                int space = s[from..end].IndexOf(' ');
                int wordEnd = space < 0 ? end : from + space;
                float w = m.MeasureWidth(s[lineStart..wordEnd], size);
                if (w <= maxWidth || best < 0) best = wordEnd;
                if (w > maxWidth || wordEnd == end) break;
                from = wordEnd + 1;
            }
            AddLine(s, lineStart, best, size, m);
            lineStart = SkipSpaces(s, best, end);
        }
    }

    private static int SkipSpaces(ReadOnlySpan<char> s, int i, int end)
    {
        while (i < end && s[i] == ' ') i++;
        return i;
    }

    private void AddLine(ReadOnlySpan<char> s, int start, int end, float size, ITextMeasurer m)
    {
        // Spaces where a line breaks take no room.
        while (end > start && s[end - 1] == ' ') end--;
        _runs.Add(new TextRun(start, end - start, Vector2.Zero, m.MeasureWidth(s[start..end], size)));
    }

    private void Place(ReadOnlySpan<char> s, Rect rect, float size, ITextMeasurer m)
    {
        float lineHeight = m.LineHeight(size);
        float total = _runs.Count * lineHeight;
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.y + rect.height * 0.5f + total * 0.5f,
            _ => rect.y + total,
        };
        // Baseline a fifth of the line height above the line's bottom: room for descenders.
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            float x = column switch
            {
                0 => rect.x,
                1 => rect.x + (rect.width - run.width) * 0.5f,
                _ => rect.xMax - run.width,
            };
            float baseline = top - (i + 1) * lineHeight + lineHeight * 0.2f;
            _runs[i] = run with { position = new Vector2(x, baseline) };
        }
    }
}
