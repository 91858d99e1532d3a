/*
 * Colour arithmetic runs on plain floats, alpha included, so results may leave 0 to 1; the byte
 * conversion is what clamps them. Text comes in through TryFromHex, which FromHex turns into an
 * exception on failure, and goes out through ToHex. That output keeps 8 bits a channel, so a
 * colour read back can differ slightly and loses anything above 1.
 */
using System.Globalization;
using System.Numerics;

namespace Ragbrawl.Engine;

/// <summary>An RGBA colour with float channels, 0 to 1 in the usual range (emission may go above 1).</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    public static Color yellow => new(1f, 0.92f, 0.016f);
    public static Color cyan => new(0f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>
    /// Alpha is scaled too: opaque white times 0.5 is half transparent as well as grey.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.r * f, a.g * f, a.b * f, a.a * f);

    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);

    public Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>Channels as bytes, clamped, for drawing.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color FromHex(string hex) =>
        TryFromHex(hex, out var c) ? c : throw new FormatException($"'{hex}' is not a colour in #RRGGBB or #RRGGBBAA form");

    public static bool TryFromHex(string? hex, out Color color)
    {
        // What a failed parse leaves behind: all channels 0, alpha included.
        color = default;
        if (string.IsNullOrEmpty(hex)) return false;
        Span<char> s = stackalloc char[8];
        var text = hex.AsSpan().Trim();
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length is 3 or 4)
        {
            // Each digit is doubled, so "F80" becomes "FF8800" and F reaches the full 255.
            for (int i = 0; i < text.Length; i++) s[2 * i] = s[2 * i + 1] = text[i];
            s = s[..(text.Length * 2)];
        }
        else if (text.Length is 6 or 8)
        {
            text.CopyTo(s);
            s = s[..text.Length];
        }
        else return false;
        // Hex digits alone are allowed, so a sign or an inner space fails here.
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha: FF8800 becomes FF8800FF, opaque, and one unpacking serves
        // both lengths.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHex()
    {
        var (R, G, B, A) = ToBytes();
        return $"#{R:X2}{G:X2}{B:X2}{A:X2}";
    }

    /// <summary>
    /// Clamping first keeps the cast within a byte; 0.5 gives 127.5, which rounds to the even 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
