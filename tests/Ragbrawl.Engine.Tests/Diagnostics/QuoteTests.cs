/*
 * Checks the two helpers that keep error messages readable. Quote turns any string into a short,
 * single-line quotation, and TextDecoding turns file bytes into text or refuses them with a line
 * and column. The cases concentrate on the edges: control characters, halves of surrogate pairs,
 * lengths at and past the limit, and byte order marks.
 */
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Storage;

namespace Ragbrawl.Engine.Tests.Diagnostics;

/// <summary>Values quoted in error lines, and file bytes read strictly as text.</summary>
public sealed class QuoteTests
{
    [Theory]
    [InlineData("Thug", "\"Thug\"")]
    [InlineData("", "\"\"")]
    [InlineData("two\nlines\tand\r", "\"two\\nlines\\tand\\r\"")]
    [InlineData("bell\u0007 and\u2028sep", "\"bell\\u0007 and\\u2028sep\"")]
    [InlineData("whole 😀 pair", "\"whole 😀 pair\"")]
    public void A_short_value_is_quoted_whole_on_one_line(string value, string quoted) => Assert.Equal(quoted, Quote.Of(value));

    [Fact]
    public void Half_of_a_surrogate_pair_is_shown_as_its_escape()
    {
        // Built here, not in a table: a test runner's own serialisation would mend the lone half before the test sees it.
        Assert.Equal("\"half \\ud800 pair \\udfff\"", Quote.Of("half " + (char)0xD800 + " pair " + (char)0xDFFF));
    }

    [Fact]
    public void A_long_value_shows_its_first_characters_and_its_length()
    {
        string huge = new('x', 3 * 1024 * 1024);
        Assert.Equal($"\"{new string('x', Quote.MaxChars)}…\" (3,145,728 characters)", Quote.Of(huge));
        Assert.Equal(new string('x', Quote.MaxChars) + "…", Quote.Clip(huge));
        // A string of exactly MaxChars comes back unchanged; the ellipsis appears only once
        // something has been cut.
        Assert.Equal(new string('x', Quote.MaxChars), Quote.Clip(new string('x', Quote.MaxChars)));
    }

    [Fact]
    public void A_cut_never_splits_a_surrogate_pair()
    {
        // Each emoji takes two chars, so this string is 400 chars long. The expected result holds
        // MaxChars whole emoji, so the limit counts a pair as one character.
        string emoji = string.Concat(Enumerable.Repeat("😀", 200));
        string clipped = Quote.Clip(emoji);
        Assert.Equal(string.Concat(Enumerable.Repeat("😀", Quote.MaxChars)) + "…", clipped);
        Assert.False(clipped.Where((c, i) => char.IsHighSurrogate(c) && (i + 1 == clipped.Length || !char.IsLowSurrogate(clipped[i + 1]))).Any());
    }

    /// <summary>
    /// The rows are UTF-8 without a mark, UTF-8 with one, then UTF-16 little-endian and big-endian.
    /// The mark picks the encoding and is not part of the text returned.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x7B, 0x7D }, "{}")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x43, 0x61, 0x66, 0xC3, 0xA9 }, "Café")]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x43, 0x00, 0xE9, 0x00 }, "Cé")]
    [InlineData(new byte[] { 0xFE, 0xFF, 0x00, 0x43, 0x00, 0xE9 }, "Cé")]
    public void Text_in_any_encoding_a_byte_order_mark_names_is_read(byte[] bytes, string text) => Assert.Equal(text, TextDecoding.Decode(bytes));

    [Theory]
    [InlineData(new byte[] { 0x7B, 0x0A, 0x22, 0x43, 0x61, 0x66, 0xE9, 0x22 }, 2, 5, "the bytes E922 are not UTF-8")]
    [InlineData(new byte[] { 0x41, 0xE2, 0x82 }, 1, 2, "ends in the middle of a UTF-8 character")]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x41, 0x00, 0x0A, 0x00, 0x00, 0xD8, 0x42, 0x00 }, 2, 1, "(0xD800) stands alone")]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x41 }, 1, 1, "middle of a UTF-16 character")]
    public void Bytes_that_are_not_text_are_refused_with_where_they_are(byte[] bytes, int line, int column, string problem)
    {
        var e = Assert.Throws<MalformedTextException>(() => TextDecoding.Decode(bytes));
        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.Contains(problem, e.Message);
    }
}
