/*
 * Checks how table input is read and refused: file names made from vocabulary, picture cells,
 * tab-separated rows and hint phrases. Names and cells report a refusal as a problem text, with
 * null meaning that there is none. The tests that need a table write it to a temporary file and
 * delete it in a finally block, so a failed assertion does not leave it behind.
 */
namespace Kivora.ArtTools.Tests;

public class TableTests
{
    /// <summary>
    /// Both slashes are refused, although a platform may use only one of them as its separator.
    /// </summary>
    [Theory]
    [InlineData("사과", null)]
    [InlineData("물 (water)", null)]
    [InlineData("몇 시예요?", null)]
    [InlineData("-(으)세요", null)]
    [InlineData("", "is empty")]
    [InlineData("..", "is a relative folder name")]
    [InlineData("위/아래", "holds a path separator")]
    [InlineData("a\\b", "holds a path separator")]
    [InlineData("탭\t", "holds a control character")]
    public void Vocabulary_file_names_are_checked(string vocabulary, string? problem)
    {
        Assert.Equal(problem, LessonReader.FileNameProblem(vocabulary));
    }

    /// <summary>
    /// Spaces around a cell are dropped, and several U+ codes join into one string: U+1F1F0 and
    /// U+1F1F7 are regional indicators that together show one flag.
    /// </summary>
    [Theory]
    [InlineData("🍎", PictureKind.Emoji, "🍎")]
    [InlineData(" 🧑‍🏫 ", PictureKind.Emoji, "🧑‍🏫")]
    [InlineData("U+1F34E", PictureKind.Emoji, "🍎")]
    [InlineData("U+1F1F0 U+1F1F7", PictureKind.Emoji, "🇰🇷")]
    [InlineData("draw:above", PictureKind.Symbol, "above")]
    [InlineData("icon:search", PictureKind.Icon, "search")]
    [InlineData("text:입니다", PictureKind.Text, "입니다")]
    public void Picture_cells_parse(string cell, PictureKind kind, string value)
    {
        var picture = Picture.Parse(cell, out var problem);
        Assert.Null(problem);
        Assert.Equal(new Picture(kind, value), picture);
    }

    /// <summary>
    /// A prefix is not enough: the name after draw: or icon: must be known, and text: needs some
    /// text. U+D800 is valid hex but a surrogate, which is no character on its own.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("draw:nowhere")]
    [InlineData("icon:unicorn")]
    [InlineData("text:")]
    [InlineData("U+ZZZZ")]
    [InlineData("U+D800")]
    public void Bad_picture_cells_are_refused(string cell)
    {
        Assert.Null(Picture.Parse(cell, out var problem));
        Assert.NotNull(problem);
    }

    [Fact]
    public void Tsv_skips_comments_blank_lines_bom_and_carriage_returns()
    {
        var file = Path.GetTempFileName();
        try
        {
            // UTF8Encoding(false) writes no byte order mark of its own, so the file starts with
            // just the one in the text.
            File.WriteAllText(file, "\uFEFF# header\r\n사과\t🍎\t#FFEEEE\r\n\r\n   \n배\t🍐\n", new System.Text.UTF8Encoding(false));
            var rows = Tsv.Read(file);
            Assert.Equal(2, rows.Count);
            Assert.Equal(["사과", "🍎", "#FFEEEE"], rows[0].Cells);
            // Skipped lines count too, so this is the number an editor shows for the row.
            Assert.Equal(2, rows[0].Line);
            // The second row has only two cells; the indexer gives an empty string past the end
            // instead of throwing.
            Assert.Equal("", rows[1][2]);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Case and repeated spaces do not matter, and plurals such as buses find their singular. The
    /// whole hospital phrase wins over its word man, and woman must not match the man inside it. A
    /// hint that is already a picture cell is used directly.
    /// </summary>
    [Theory]
    [InlineData("apple", "🍎")]
    [InlineData("APPLE", "🍎")]
    [InlineData("a boy eating two apples", "🍎")]
    [InlineData("buses at the station", "🚌")]
    [InlineData("a man at the hospital", "🏥")]
    [InlineData("a man  at the  hospital", "🏥")]
    [InlineData("woman reading", "👩")]
    [InlineData("🐈", "🐈")]
    [InlineData("draw:inside", "inside")]
    [InlineData("sunset over mountains", null)]
    [InlineData("", null)]
    public void Hints_find_whole_phrases_then_words(string hint, string? expected)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "apple\t🍎\nbus\t🚌\nman\t👨\nwoman\t👩\na man at the hospital\t🏥\n");
            var hints = new HintPictures(file, new Report());
            Assert.Equal(expected, hints.Find(hint)?.Value);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
