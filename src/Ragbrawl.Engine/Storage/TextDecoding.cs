using System.Buffers;
using System.Text;

namespace Ragbrawl.Engine.Storage;

/// <summary>Bytes of a file that are not the text they claim to be, and where they stop being it.</summary>
public sealed class MalformedTextException(int line, int column, string before, string problem)
    : FormatException($"is not valid text at line {line}, column {column}: {problem}")
{
    public int Line { get; } = line;

    public int Column { get; } = column;

    /// <summary>The text up to the fault, for a reader that names the field it stopped in.</summary>
    public string Before { get; } = before;

    public string Problem { get; } = problem;
}

/// <summary>
/// A file's bytes as text, strictly: a byte-order mark says the encoding (UTF-8, UTF-16 or UTF-32), else it is
/// UTF-8, and bytes that are not valid in it are refused with where they are, never read as "?" or U+FFFD.
/// </summary>
public static class TextDecoding
{
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return Utf8(bytes[3..]);
        // UTF-32 first: its little-endian mark begins like UTF-16's.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE, 0x00, 0x00])) return Utf32(bytes[4..], bigEndian: false);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0x00, 0x00, 0xFE, 0xFF])) return Utf32(bytes[4..], bigEndian: true);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Utf16(bytes[2..], bigEndian: false);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Utf16(bytes[2..], bigEndian: true);
        return Utf8(bytes);
    }

    private static string Utf8(ReadOnlySpan<byte> bytes)
    {
        var chars = ArrayPool<char>.Shared.Rent(Math.Max(1, bytes.Length));
        try
        {
            var status = System.Text.Unicode.Utf8.ToUtf16(bytes, chars, out int read, out int written, replaceInvalidSequences: false, isFinalBlock: false);
            if (status == OperationStatus.Done) return new string(chars, 0, written);
            var bad = bytes[read..Math.Min(bytes.Length, read + 4)];
            throw Fault(new string(chars, 0, written), status == OperationStatus.NeedMoreData
                ? "the file ends in the middle of a UTF-8 character"
                : $"the bytes {Convert.ToHexString(bad)} are not UTF-8 (was it saved in another encoding?)");
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    private static string Utf16(ReadOnlySpan<byte> bytes, bool bigEndian)
    {
        if (bytes.Length % 2 != 0) throw Fault("", "the file ends in the middle of a UTF-16 character");
        var chars = new char[bytes.Length / 2];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = (char)(bigEndian ? bytes[2 * i] << 8 | bytes[2 * i + 1] : bytes[2 * i + 1] << 8 | bytes[2 * i]);
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) i++;
            else if (char.IsSurrogate(chars[i])) throw Fault(new string(chars, 0, i), $"half of a UTF-16 surrogate pair (0x{(int)chars[i]:X4}) stands alone");
        }
        return new string(chars);
    }

    private static string Utf32(ReadOnlySpan<byte> bytes, bool bigEndian)
    {
        try
        {
            return new UTF32Encoding(bigEndian, byteOrderMark: false, throwOnInvalidCharacters: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw Fault("", "it is not valid UTF-32");
        }
    }

    private static MalformedTextException Fault(string before, string problem)
    {
        int line = 1, column = 1;
        foreach (char c in before)
        {
            if (c == '\n')
            {
                line++;
                column = 1;
            }
            else
            {
                column++;
            }
        }
        return new MalformedTextException(line, column, before, problem);
    }
}
