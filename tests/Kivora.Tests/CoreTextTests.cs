/*
 * Checks text helpers that need no scene: Hangul detection, length by encoding name, and array
 * shuffling.
 */
namespace Kivora.Tests;

public class CoreTextTests
{
    /// <summary>
    /// The code points sit on both sides of each boundary: U+3131 to U+318E and U+AC00 to U+D7A3
    /// count, their neighbours do not.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("hello", false)]
    [InlineData("hello가", true)]
    [InlineData("\u3131", true)]
    [InlineData("\u318E", true)]
    [InlineData("\u3130", false)]   // unassigned, not a letter
    [InlineData("\u318F", false)]
    [InlineData("\u1100", false)]   // conjoining jamo never count
    [InlineData("\uAC00", true)]
    [InlineData("\uD7A3", true)]
    [InlineData("\uD7A4", false)]
    [InlineData("日本語", false)]
    [InlineData("abc 학교 def", true)]
    public void GetIsHangul(string text, bool expected) => Assert.Equal(expected, TextMeasure.IsHangul(text));

    /// <summary>
    /// Unknown names and null fall back to UTF-8, three bytes per syllable. The UTF7 result is a
    /// plus sign, six base64 characters for four bytes, and a minus sign: 8.
    /// </summary>
    [Theory]
    [InlineData("학교", "ASCII", 2)]
    [InlineData("학교", "UTF8", 6)]
    [InlineData("학교", "Unicode", 4)]
    [InlineData("학교", null, 6)]
    [InlineData("학교", "utf8", 6)]      // names are case-sensitive
    [InlineData("학교", "UTF-8", 6)]
    [InlineData("학교", "Latin1", 6)]
    [InlineData("학교", "UTF7", 8)]
    [InlineData("abc", "ASCII", 3)]
    [InlineData("", "ASCII", 0)]
    [InlineData("a학", "Unicode", 4)]
    public void GetStringLength(string text, string? encoding, int expected) =>
        Assert.Equal(expected, TextMeasure.StringLength(text, encoding));

    [Fact]
    public void Ascii_length_counts_one_per_character_up_to_the_limit()
    {
        string text = new string('가', 300);
        Assert.Equal(300, TextMeasure.StringLength(text, "ASCII"));
        Assert.Equal(301, TextMeasure.StringLength(text + "a", "ASCII"));
    }

    [Fact]
    public void MixArray_keeps_the_elements()
    {
        var a = Enumerable.Range(0, 20).ToArray();
        Utils.MixArray(a, new Random(7));
        // Sorting before comparing checks that nothing is lost or doubled and leaves the new order
        // open.
        Assert.Equal(Enumerable.Range(0, 20), a.OrderBy(x => x));
    }
}
