/*
 * Feeds strings to RichTextParser and compares the styled spans that come back. Each result is
 * flattened into one line of text, so a table row can state text, boldness and colour together.
 * Well-formed bold and colour tags vanish into the style, while malformed, unknown or stray ones
 * stay in the text. A last test uses repeatable random input to look for exceptions and lost
 * characters.
 */
using Kivora.Engine.Text;

namespace Kivora.Engine.Tests;

public class TextRichTextParserTests
{
    // Expected spans as "text|B|RRGGBBAA" joined by " ; " ("-" = not bold / label colour).
    [Theory]
    [InlineData("plain", "plain|-|-")]
    [InlineData("<b>bold</b> rest", "bold|B|- ;  rest|-|-")]
    [InlineData("<color=#FF0000>red</color>", "red|-|FF0000FF")]
    [InlineData("<color=#00ff0080>half</color>", "half|-|00FF0080")]
    [InlineData("<b>a<color=#747474>b</color>c</b>", "a|B|- ; b|B|747474FF ; c|B|-")]
    [InlineData("<color=#FF0000>a<color=#0000FF>b</color>c</color>d", "a|-|FF0000FF ; b|-|0000FFFF ; c|-|FF0000FF ; d|-|-")]
    [InlineData("<b><b>x</b>y</b>z", "xy|B|- ; z|-|-")]
    [InlineData("<b></b>x", "x|-|-")]
    [InlineData("<B>x</B>", "x|B|-")]
    [InlineData("<b>never closed", "never closed|B|-")]
    [InlineData("<color=#123456>never closed", "never closed|-|123456FF")]
    [InlineData("</b>stray", "</b>stray|-|-")]
    [InlineData("x</color>", "x</color>|-|-")]
    [InlineData("<i>x</i>", "<i>x</i>|-|-")]
    [InlineData("<color=#12345>x</color>", "<color=#12345>x</color>|-|-")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>|-|-")]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x|-|-")]
    [InlineData("<color=#FF0000 >x", "<color=#FF0000 >x|-|-")]
    [InlineData("a < b > c", "a < b > c|-|-")]
    [InlineData("<b", "<b|-|-")]
    [InlineData("x<>y", "x<>y|-|-")]
    [InlineData("<<b>x</b>", "<|-|- ; x|B|-")]
    [InlineData("사과 <color=#747474>(apple)</color> : \n<b>설명</b>", "사과 |-|- ; (apple)|-|747474FF ; \u0020: \n|-|- ; 설명|B|-")]
    public void Parses_tags_and_keeps_malformed_ones_literal(string input, string expected)
    {
        // The rows also fix how spans are cut: neighbours of equal style merge ("xy" from nested
        // bold tags) and empty ones are dropped.
        var spans = RichTextParser.Parse(input);
        var actual = string.Join(" ; ", spans.Select(s =>
            $"{s.Text}|{(s.Bold ? "B" : "-")}|{(s.Color is { } c ? ColorUtility.ToHtmlStringRGBA(c) : "-")}"));
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Null has to behave like empty text and give an empty result, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Empty_text_has_no_spans(string? input) => Assert.Empty(RichTextParser.Parse(input!));

    [Fact]
    public void Random_angle_bracket_soup_never_throws_and_keeps_every_non_tag_character()
    {
        // The fixed seed repeats the same 2000 strings on each run.
        var rng = new Random(1234);
        // 가 occurs in no tag, so its count must survive exactly, whereas the other characters may
        // disappear as part of a valid tag.
        const string alphabet = "<>/=#bcolrFf0 가a";
        for (int n = 0; n < 2000; n++)
        {
            var chars = new char[rng.Next(0, 24)];
            for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[rng.Next(alphabet.Length)];
            var text = new string(chars);
            var joined = string.Concat(RichTextParser.Parse(text).Select(s => s.Text));
            Assert.True(joined.Length <= text.Length);
            Assert.Equal(text.Count(c => c == '가'), joined.Count(c => c == '가'));
        }
    }
}
