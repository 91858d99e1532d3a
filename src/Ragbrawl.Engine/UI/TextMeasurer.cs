namespace Ragbrawl.Engine.UI;

/// <summary>
/// Widths of text in pixels. Headless runs use <see cref="FixedWidthTextMeasurer"/>; the desktop backend puts
/// its font's real metrics in <see cref="UiWorld.TextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between the baselines of two lines at this size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Every character is 0.5 em wide and lines are 1.2 em apart: deterministic, and close enough for layout tests.</summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public const float CharWidth = 0.5f;
    public const float LineSpacing = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * CharWidth * fontSize;

    public float LineHeight(float fontSize) => LineSpacing * fontSize;
}
