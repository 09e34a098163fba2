/*
 * Checks the two steps that turn a question stem into lines: Tokenize splits the text into words
 * and blanks with flags for spaces and breaks, and Wrap places those tokens on lines no wider than
 * a limit. Tokens are compared as text through Show. Wrap gets a measuring function of ten units
 * per character, so widths can be worked out by hand and need no font.
 */
namespace Kivora.ArtTools.Tests;

public class StemLayoutTests
{
    // Tokens written back as text: "___" a blank, " " a space before, "·" no space, "⏎" a forced line break.
    private static string Show(IEnumerable<StemToken> tokens)
    {
        var sb = new System.Text.StringBuilder();
        bool first = true;
        foreach (var t in tokens)
        {
            // A forced break hides the space flag. The first token gets neither a space nor a dot,
            // since nothing stands before it.
            if (t.BreakBefore) sb.Append('⏎');
            else if (!first) sb.Append(t.SpaceBefore ? " " : "·");
            sb.Append(t.IsBlank ? "___" : t.Text);
            first = false;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Brackets turn into a blank when they hold only spaces or a run of underscores, in the round,
    /// full-width and square forms. (서울) stays text, and so does a single underscore inside a word.
    /// </summary>
    [Theory]
    [InlineData("저는 마이클( ) 미국 사람입니다.", "저는 마이클·___ 미국 사람입니다.")]
    [InlineData("제 ____ 은 김민수예요.", "제 ___ 은 김민수예요.")]
    [InlineData("책상（　）에 있어요.", "책상·___·에 있어요.")]
    [InlineData("[ ] 가방", "___ 가방")]
    [InlineData("저는 ( ___ ) 학생이에요.", "저는 ___ 학생이에요.")]
    [InlineData("학생(___)입니다", "학생·___·입니다")]
    [InlineData("(서울) ____ 가요", "(서울) ___ 가요")]
    [InlineData("가: 이름이 뭐예요?\\n나: 제 이름은 ____.", "가: 이름이 뭐예요?⏎나: 제 이름은 ___·.")]
    [InlineData("one_underscore is no blank", "one_underscore is no blank")]
    [InlineData("  여러   칸   ", "여러 칸")]
    public void Tokenize_finds_words_blanks_and_breaks(string stem, string expected)
    {
        Assert.Equal(expected, Show(StemLayout.Tokenize(stem)));
    }

    [Fact]
    public void Wrap_breaks_only_between_words_and_keeps_order()
    {
        var tokens = StemLayout.Tokenize("오늘은 날씨가 정말 좋아서 친구와 함께 한강 공원에 가서 ____ 탔어요.");
        var lines = StemLayout.Wrap(tokens, t => t.Length * 10, 40, 5, 100);

        Assert.NotNull(lines);
        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.True(l.Width <= 100, $"line {l.Width} wide"));
        var words = lines.SelectMany(l => l.Items.Select(i => i.Token)).ToList();
        // Joining the lines again must give the same tokens in the same order, so no word may be
        // lost, repeated or split.
        Assert.Equal(tokens, words);
    }

    [Fact]
    public void A_blank_and_its_particle_stay_on_one_line()
    {
        var tokens = StemLayout.Tokenize("할아버지는 하얀 ( ___ )을 길렀어요.");
        // "할아버지는 하얀" fills the first line; the blank must not be left there without its particle.
        var lines = StemLayout.Wrap(tokens, t => t.Length * 10, 30, 5, 85);

        Assert.NotNull(lines);
        var withBlank = Assert.Single(lines, l => l.Items.Any(i => i.Token.IsBlank));
        // 을 follows the closing bracket without a space, which ties it to the blank.
        Assert.Contains(withBlank.Items, i => i.Token.Text == "을");
        Assert.All(lines, l => Assert.True(l.Width <= 85));
    }

    [Fact]
    public void Wrap_gives_up_when_one_word_is_wider_than_a_line()
    {
        var tokens = StemLayout.Tokenize("짧은 아주아주아주아주긴단어");
        // The second word has 11 characters and so needs 110 units, more than the 100 of a line;
        // Wrap returns null instead of splitting it.
        Assert.Null(StemLayout.Wrap(tokens, t => t.Length * 10, 40, 5, 100));
    }

    [Fact]
    public void Forced_break_starts_a_new_line_even_when_there_is_room()
    {
        var tokens = StemLayout.Tokenize("가: 네\\n나: 아니요");
        // The text needs far less than 1000 units, so only the forced break can cause a second
        // line.
        var lines = StemLayout.Wrap(tokens, t => t.Length * 10, 40, 5, 1000);

        Assert.NotNull(lines);
        Assert.Equal(2, lines.Count);
        Assert.Equal("나:", lines[1].Items[0].Token.Text);
        // X counts from the start of its own line, so no space is added before the first item
        // after a break.
        Assert.Equal(0, lines[1].Items[0].X);
    }
}
