using System.Globalization;
using System.Text;

namespace Ragbrawl.Engine.Diagnostics;

/// <summary>
/// A value from a file, as an error line may show it: at most <see cref="MaxChars"/> of its characters, on one
/// line (line breaks and other control characters written as escapes), never half a character (a lone surrogate
/// is written as its escape too), and its full length said when it was cut. A 3 MB name makes a short line.
/// </summary>
public static class Quote
{
    public const int MaxChars = 120;

    /// <summary>The value in double quotes: <c>"Thug"</c>, or <c>"Thuggggg…" (3,145,728 characters)</c> when cut.</summary>
    public static string Of(string? value)
    {
        value ??= "";
        string clipped = Clip(value, out bool cut);
        return cut ? $"\"{clipped}\" ({value.Length.ToString("N0", CultureInfo.InvariantCulture)} characters)" : $"\"{clipped}\"";
    }

    /// <summary>The value's first characters, made safe for one line, with "…" when it goes on.</summary>
    public static string Clip(string? value) => Clip(value ?? "", out _);

    private static string Clip(string value, out bool cut)
    {
        var text = new StringBuilder(Math.Min(value.Length, MaxChars) + 8);
        int i = 0;
        for (int shown = 0; i < value.Length && shown < MaxChars; i++, shown++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                text.Append(c).Append(value[++i]);
                continue;
            }
            if (char.IsSurrogate(c) || char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                text.Append(c switch
                {
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    _ => $"\\u{(int)c:x4}",
                });
                continue;
            }
            text.Append(c);
        }
        cut = i < value.Length;
        if (cut) text.Append('…');
        return text.ToString();
    }
}
