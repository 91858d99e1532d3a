using Ragbrawl.Engine.UI;
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>The shipped font's real widths for the interface's line breaking and alignment.</summary>
internal sealed unsafe class FontMeasurer(Font font, TextBuffer buffer) : ITextMeasurer
{
    public const float LineSpacing = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0f) return 0f;
        return RL.MeasureTextEx(font, buffer.Set(text), fontSize, UiRenderer.Spacing(fontSize)).X;
    }

    public float LineHeight(float fontSize) => LineSpacing * fontSize;
}
