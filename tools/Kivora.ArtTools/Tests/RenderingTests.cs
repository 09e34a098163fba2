/*
 * Generates art into a throw-away repository, or draws onto a surface in memory, and judges the
 * result by its pixels instead of comparing it with stored images. Each test makes its own
 * TestRepo, whose Report collects the errors and warnings that some tests count at the end.
 * CountNear tells whether enough of a colour was drawn, and EdgeIsClear whether a sprite keeps a
 * transparent border. The colour limits are loose minimum counts, so small differences in
 * antialiasing need not break a test.
 */
using SkiaSharp;

namespace Kivora.ArtTools.Tests;

public class RenderingTests
{
    [Theory]
    [InlineData("blue check", "blue")]
    [InlineData("o sign", "blue")]
    [InlineData("red check", "red")]
    [InlineData("x sign", "red")]
    public void Quiz_marks_are_square_with_alpha_and_their_colour(string name, string hue)
    {
        using var repo = new TestRepo();
        QuizMarks.Generate(repo.Paths, repo.Report);

        using var bitmap = TestRepo.Load(Path.Combine(repo.Paths.Prefabs, name + ".png"));
        Assert.Equal((QuizMarks.Size, QuizMarks.Size), (bitmap.Width, bitmap.Height));
        // Two opposite corners stand for the background: an opaque backdrop fails here even when
        // the mark itself has the right colour.
        Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha);
        Assert.Equal(0, bitmap.GetPixel(QuizMarks.Size - 1, QuizMarks.Size - 1).Alpha);
        var want = hue == "blue" ? Palette.Accent : Palette.Red;
        Assert.True(CountNear(bitmap, want) > 500, $"{name} has too little {hue}");
    }

    [Fact]
    public void Every_line_icon_exists_in_every_colour_and_keeps_off_the_edges()
    {
        using var repo = new TestRepo();
        UiSprites.Generate(repo.Paths, repo.Fonts, repo.Report);

        foreach (var name in Glyphs.Names)
        {
            // Variants is the generator's own list, so a colour added there is tested without an
            // edit here.
            foreach (var (suffix, color, _) in UiSprites.Variants)
            {
                var file = Path.Combine(repo.Paths.UiIcons, name + suffix + ".png");
                using var bitmap = TestRepo.Load(file);
                Assert.Equal((UiSprites.IconSize, UiSprites.IconSize), (bitmap.Width, bitmap.Height));
                Assert.True(EdgeIsClear(bitmap, 3), $"{name}{suffix} touches its edge");
                Assert.True(CountNear(bitmap, color) > 100, $"{name}{suffix} is nearly empty");
            }
        }
        foreach (var bar in new[] { "top_bg_blue", "top_bg_white", "mark_white", "mark_blue" })
            Assert.True(File.Exists(Path.Combine(repo.Paths.UiImages, bar + ".png")), bar);
        Assert.Equal(0, repo.Report.Errors);
    }

    [Fact]
    public void Vocabulary_tiles_follow_the_lesson_file_and_its_table()
    {
        using var repo = new TestRepo();
        // Each entry takes a different path: 위 has a draw: row in the table, 물 (water) has no row,
        // 위/아래 cannot be a file name, and -입니다 has a text: row.
        repo.Write(repo.Paths.LessonFile(2), """
            <?xml version="1.0" encoding="utf-8"?>
            <LearnBank>
              <Content><Index>1</Index><Vocabulary>위</Vocabulary></Content>
              <Content><Index>2</Index><Vocabulary>물 (water)</Vocabulary></Content>
              <Content><Index>3</Index><Vocabulary>위/아래</Vocabulary></Content>
              <Content><Index>4</Index><Vocabulary>-입니다</Vocabulary></Content>
            </LearnBank>
            """);
        repo.Write(repo.Paths.IconTable(2), "# vocabulary\tpicture\tbackground\n위\tdraw:above\t#E3ECFF\n-입니다\ttext:입니다\t#FFF4CC\n옛날 단어\ttext:옛\t\n");
        var folder = repo.Paths.VocabularyIconFolder(2);
        // This file belongs to no word of the lesson, so the exact listing below passes only if
        // Generate removes it.
        repo.Write(Path.Combine(folder, "지난 단어.png"), "stale");

        VocabularyIcons.Generate(repo.Paths, repo.Fonts, repo.Report, 2);

        // GetFiles promises no order, so the names are sorted by code unit: '-' (U+002D) comes
        // before 물 (U+BB3C), and that before 위 (U+C704).
        var files = Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["-입니다.png", "물 (water).png", "위.png"], files);
        using var tile = TestRepo.Load(Path.Combine(folder, "위.png"));
        Assert.Equal((VocabularyIcons.Size, VocabularyIcons.Size), (tile.Width, tile.Height));
        Assert.Equal(0, tile.GetPixel(0, 0).Alpha);
        // The top middle, 12 pixels down, must already be opaque background, while the corner at
        // (0, 0) is clear.
        Assert.Equal(255, tile.GetPixel(VocabularyIcons.Size / 2, 12).Alpha);
        // The word with a separator is refused, the one without a row gets a lettering tile and a warning,
        // and the row of a word no lesson has is reported.
        Assert.Equal(1, repo.Report.Errors);
        Assert.Equal(2, repo.Report.Warnings);
    }

    [Fact]
    public void Emoji_tiles_show_the_emoji()
    {
        using var repo = new TestRepo();
        if (repo.Fonts.Emoji == null)
            return; // needs Debian's fonts-noto-color-emoji
        // No lesson file is written for unit 10, so the table row alone has to be enough to get a
        // tile.
        repo.Write(repo.Paths.IconTable(10), "사과\t🍎\t#FFFFFF\n");
        VocabularyIcons.Generate(repo.Paths, repo.Fonts, repo.Report, 10);

        using var tile = TestRepo.Load(Path.Combine(repo.Paths.VocabularyIconFolder(10), "사과.png"));
        int red = 0;
        for (int y = 0; y < tile.Height; y++)
            for (int x = 0; x < tile.Width; x++)
            {
                var c = tile.GetPixel(x, y);
                // Only strong red with little green and blue counts. The white background from the
                // table has 255 in all three channels, so it adds nothing.
                if (c.Red > 180 && c.Green < 90 && c.Blue < 90) red++;
            }
        Assert.True(red > 4000, $"only {red} red pixels");
    }

    /// <summary>
    /// The last stem has no space before its blank where a line could break, so Draw must return
    /// false for it, yet the margin checks below hold for it too. In the third stem the break is a
    /// backslash and the letter n, two characters and not a newline.
    /// </summary>
    [Theory]
    [InlineData("저는 마이클( ) 미국 사람입니다.", "", true)]
    [InlineData("오늘은 날씨가 정말 좋아서 친구와 함께 한강 공원에 가서 자전거를 타고 맛있는 음식을 먹었는데 너무 ____ 다음에 또 가고 싶어요.", "", true)]
    [InlineData("가: 이름이 뭐예요?\\n나: 제 ____은 김민수예요.", "draw:inside", true)]
    [InlineData("국립중앙박물관에서는우리나라의오래된문화재를볼수있고박물관앞공원에서산책도할수있어요(  )", "text:박물관", false)]
    public void Question_cards_keep_the_stem_inside_the_margins_and_draw_the_blank(string stemText, string hint, bool wordsWhole)
    {
        using var repo = new TestRepo();
        using var emoji = new EmojiArt(repo.Fonts);
        var drawer = new PictureDrawer(repo.Fonts, emoji);
        var picture = hint.Length == 0 ? null : Picture.Parse(hint, out _);
        var stem = new QuestionCards.Stem(3, "빈칸에 알맞은 것을 고르십시오.", stemText, hint);

        using var surface = Png.Surface(QuestionCards.Width, QuestionCards.Height);
        Assert.Equal(wordsWhole, QuestionCards.Draw(surface.Canvas, repo.Fonts, drawer, stem, picture));
        using var image = surface.Snapshot();
        using var bitmap = SKBitmap.FromImage(image);

        // Inside the card's border, the side and bottom margins stay plain white: nothing is clipped at the edge.
        for (int y = 130; y < QuestionCards.Height - 34; y++)
        {
            // The match with white is exact, so even a faint antialiased glyph edge in one of
            // these columns fails.
            foreach (int x in new[] { 10, 30, QuestionCards.Width - 30, QuestionCards.Width - 10 })
                Assert.Equal(SKColors.White, bitmap.GetPixel(x, y));
        }
        for (int x = 40; x < QuestionCards.Width - 40; x++)
            Assert.Equal(SKColors.White, bitmap.GetPixel(x, QuestionCards.Height - 20));
        // An empty card would pass the margin checks as well, so these two counts prove that
        // something was drawn.
        Assert.True(CountNear(bitmap, Palette.Ink) > 2000, "no stem text");
        Assert.True(CountNear(bitmap, Palette.Accent) > 3000, "no badge or blank");
    }

    [Fact]
    public void Question_table_rows_outside_the_quiz_are_refused()
    {
        using var repo = new TestRepo();
        // The header has no leading '#', so ReadStems has to leave it out by itself. Of the rows
        // after it only the first is kept: 8 is outside the quiz, the second 1 repeats an index
        // and x is no number. Together these three account for one error and two warnings.
        repo.Write(repo.Paths.StemTable(1), "index\tinstruction\tstem\thint\n1\t지시\t문장 ____.\tapple\n8\t지시\t문장\t\n1\t지시\t두 번째\t\nx\t\t\t\n");
        var stems = QuestionCards.ReadStems(repo.Paths.StemTable(1), repo.Report);

        var only = Assert.Single(stems);
        Assert.Equal(new QuestionCards.Stem(1, "지시", "문장 ____.", "apple"), only);
        Assert.Equal(1, repo.Report.Errors);
        Assert.Equal(2, repo.Report.Warnings);
    }

    /// <summary>
    /// Counts pixels with alpha above 200 whose red, green and blue each differ from the wanted
    /// value by at most 23; for a wanted 200 that is 177 to 223. Faint edge pixels of antialiased
    /// shapes are left out. The bytes widen to int before the subtraction, so a negative difference
    /// reaches Math.Abs intact.
    /// </summary>
    private static int CountNear(SKBitmap bitmap, SKColor want)
    {
        int n = 0;
        for (int y = 0; y < bitmap.Height; y++)
            for (int x = 0; x < bitmap.Width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                if (c.Alpha > 200 && Math.Abs(c.Red - want.Red) < 24 && Math.Abs(c.Green - want.Green) < 24 && Math.Abs(c.Blue - want.Blue) < 24)
                    n++;
            }
        return n;
    }

    /// <summary>
    /// A pixel belongs to the border when it lies within band pixels of any side: with band 3 and a
    /// width of 128, x from 0 to 2 and from 125 to 127. One pixel there with any alpha above 0 is
    /// enough to return false.
    /// </summary>
    private static bool EdgeIsClear(SKBitmap bitmap, int band)
    {
        for (int y = 0; y < bitmap.Height; y++)
            for (int x = 0; x < bitmap.Width; x++)
            {
                bool edge = x < band || y < band || x >= bitmap.Width - band || y >= bitmap.Height - band;
                if (edge && bitmap.GetPixel(x, y).Alpha != 0)
                    return false;
            }
        return true;
    }
}
