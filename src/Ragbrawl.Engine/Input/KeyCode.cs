namespace Ragbrawl.Engine;

/// <summary>
/// The keys the game may read. The back key is Escape on the desktop and the back button on a phone; the
/// others exist on a desktop keyboard only. The numbers are kept in saved key choices: a key keeps its number.
/// </summary>
public enum KeyCode
{
    Escape = 0,
    Space = 1,
    Return = 2,
    P = 3,
    F11 = 4,
    F12 = 5,
    LeftAlt = 6,
    RightAlt = 7,

    A = 8, B, C, D, E, F, G, H, I, J, K, L, M, N, O, Q, R, S, T, U, V, W, X, Y, Z,

    Alpha0 = 40, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,

    F1 = 50, F2, F3, F4, F5, F6, F7, F8, F9, F10,

    UpArrow = 60,
    DownArrow,
    LeftArrow,
    RightArrow,
    Tab,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    Backspace,
    Insert,
    Delete,
    Home,
    End,
    PageUp,
    PageDown,
    Minus,
    EqualsSign,
    LeftBracket,
    RightBracket,
    Semicolon,
    Quote,
    Comma,
    Period,
    Slash,
    Backslash,
    BackQuote,
}

/// <summary>The keys the engine knows, and how a key is named for a person.</summary>
public static class KeyCodes
{
    /// <summary>One more than the largest key number: the size of a set of keys.</summary>
    public const int Count = (int)KeyCode.BackQuote + 1;

    private static readonly KeyCode[] s_all = Enum.GetValues<KeyCode>();

    /// <summary>Every key, in number order.</summary>
    public static ReadOnlySpan<KeyCode> All => s_all;

    public static bool IsKnown(int value) => value >= 0 && value < Count && Enum.IsDefined((KeyCode)value);

    /// <summary>The key as its cap reads ("W", "1", "SPACE", "LEFT SHIFT", "↑").</summary>
    public static string Label(this KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => key.ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)key - (int)KeyCode.Alpha0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= KeyCode.F1 and <= KeyCode.F10 => "F" + ((int)key - (int)KeyCode.F1 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.F11 => "F11",
        KeyCode.F12 => "F12",
        KeyCode.Escape => "ESC",
        KeyCode.Space => "SPACE",
        KeyCode.Return => "ENTER",
        KeyCode.LeftAlt => "LEFT ALT",
        KeyCode.RightAlt => "RIGHT ALT",
        KeyCode.UpArrow => "\u2191",
        KeyCode.DownArrow => "\u2193",
        KeyCode.LeftArrow => "\u2190",
        KeyCode.RightArrow => "\u2192",
        KeyCode.Tab => "TAB",
        KeyCode.LeftShift => "LEFT SHIFT",
        KeyCode.RightShift => "RIGHT SHIFT",
        KeyCode.LeftControl => "LEFT CTRL",
        KeyCode.RightControl => "RIGHT CTRL",
        KeyCode.Backspace => "BACKSPACE",
        KeyCode.Insert => "INSERT",
        KeyCode.Delete => "DELETE",
        KeyCode.Home => "HOME",
        KeyCode.End => "END",
        KeyCode.PageUp => "PAGE UP",
        KeyCode.PageDown => "PAGE DOWN",
        KeyCode.Minus => "-",
        KeyCode.EqualsSign => "=",
        KeyCode.LeftBracket => "[",
        KeyCode.RightBracket => "]",
        KeyCode.Semicolon => ";",
        KeyCode.Quote => "'",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Backslash => "\\",
        KeyCode.BackQuote => "`",
        _ => key.ToString().ToUpperInvariant(),
    };
}

/// <summary>A set of keys, one bit each: copied by value, allocation-free.</summary>
public struct KeySet : IEquatable<KeySet>
{
    private ulong _low;
    private ulong _high;

    public readonly bool Contains(KeyCode key)
    {
        int i = (int)key;
        return i < 64 ? (_low & (1UL << i)) != 0 : i < 128 && (_high & (1UL << (i - 64))) != 0;
    }

    public void Add(KeyCode key)
    {
        int i = (int)key;
        if (i < 64) _low |= 1UL << i;
        else if (i < 128) _high |= 1UL << (i - 64);
    }

    public void Remove(KeyCode key)
    {
        int i = (int)key;
        if (i < 64) _low &= ~(1UL << i);
        else if (i < 128) _high &= ~(1UL << (i - 64));
    }

    public readonly bool IsEmpty => _low == 0 && _high == 0;

    public void Clear() => _low = _high = 0;

    public static KeySet operator |(KeySet a, KeySet b) => new() { _low = a._low | b._low, _high = a._high | b._high };

    public static KeySet operator &(KeySet a, KeySet b) => new() { _low = a._low & b._low, _high = a._high & b._high };

    public static KeySet operator ~(KeySet a) => new() { _low = ~a._low, _high = ~a._high };

    public readonly bool Equals(KeySet other) => _low == other._low && _high == other._high;

    public override readonly bool Equals(object? obj) => obj is KeySet other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(_low, _high);

    public static bool operator ==(KeySet a, KeySet b) => a.Equals(b);

    public static bool operator !=(KeySet a, KeySet b) => !a.Equals(b);
}
