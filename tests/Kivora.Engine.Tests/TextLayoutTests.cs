/*
 * Checks text layout through its measurements, line texts, caret rectangles, hit tests, glyph list
 * and painted pixels. Most tests call Lay, which fills a TextRequest with defaults and returns the
 * concrete TextLayout. Caret indices count the characters of layout.Visible, where rich-text tags
 * are gone but newlines remain, so loops over paragraphs advance by length plus one. The painting
 * tests draw on a white Skia surface, and the direction tests use Band to reduce a colour on one
 * line to its leftmost and rightmost column. Layouts come from a static cache, which the cache
 * size test clears before and after its work.
 */
using Kivora.Engine.Text;
using Kivora.Engine.UI;
using SkiaSharp;

namespace Kivora.Engine.Tests;

public class TextLayoutTests
{
    /// <summary>
    /// The cast gives the tests the concrete layout type and throws if the engine returns another
    /// one. A test names just the settings it cares about; the rest stay at size 40, regular
    /// weight, upper left, rich text and wrapping on.
    /// </summary>
    static TextLayout Lay(string text, float maxWidth = 1000, float maxHeight = 0, TextAnchor anchor = TextAnchor.UpperLeft,
        bool bold = false, bool rich = true, float lineSpacing = 1, bool wrap = true, float size = 40) =>
        (TextLayout)TextLayoutEngine.Layout(new TextRequest(text, size, bold, Color.black, anchor, rich, lineSpacing, wrap, maxWidth, maxHeight));

    /// <summary>
    /// The first value is a language code used only in failure messages; the second is the sample
    /// to lay out.
    /// </summary>
    public static TheoryData<string, string> LearnerLanguages => new()
    {
        { "ko", "안녕하세요. 저는 학생입니다. 한국어를 배워요!" },
        { "en", "Hello, I am a student (learning Korean)." },
        { "ja", "こんにちは。私は学生です。韓国語を勉強しています。" },
        { "th", "สวัสดีครับ ผมเป็นนักเรียน กำลังเรียนภาษาเกาหลี" },
        { "id", "Halo, saya seorang pelajar bahasa Korea." },
        { "fr", "Bonjour, je suis étudiant. Où est la gare ? Ça coûte 5 €." },
        { "es", "¡Hola! Soy estudiante. ¿Dónde está el baño? Mañana." },
        { "ru", "Здравствуйте, я студент. Я изучаю корейский язык." },
        { "ar", "مرحبا، أنا طالب. أدرس اللغة الكورية." },
        { "mn", "Сайн байна уу, би оюутан. Өдөр бүр солонгос хэл үзэж байна." },
        { "vi", "Xin chào, tôi là sinh viên. Tôi đang học tiếng Hàn Quốc." },
        { "zh", "你好，我是学生。我正在学习韩国语。谢谢！" },
    };

    [Theory]
    [MemberData(nameof(LearnerLanguages))]
    public void Every_learner_language_measures_and_every_character_has_a_bundled_glyph(string lang, string text)
    {
        foreach (bool bold in new[] { false, true })
        {
            var layout = Lay(text, bold: bold);
            Assert.True(layout.Width > 0 && layout.Height > 0, $"{lang}: empty size");
            // Flattens the regular and bold typeface of each bundled face into one set, so a glyph
            // drawn with a font from elsewhere is caught by a lookup.
            var bundled = BundledFonts.Faces.SelectMany(f => new[] { f.Regular, f.Bold }).ToHashSet();
            int count = 0;
            foreach (var (cp, typeface) in layout.Glyphs())
            {
                count++;
                // Word joiners and zero-width spaces are invisible, so they need no bundled glyph.
                // They have already been counted above.
                if (cp == DisplayText.WordJoiner || cp == 0x200B) continue;
                Assert.True(bundled.Contains(typeface), $"{lang}: U+{cp:X4} drawn with a non-bundled font {typeface.FamilyName}");
                Assert.True(typeface.ContainsGlyph(cp), $"{lang}: U+{cp:X4} '{char.ConvertFromUtf32(cp)}' missing in {typeface.FamilyName}");
                // Requires a real face of the wanted weight: a regular typeface used for bold text
                // would report 400 and fail.
                Assert.Equal(bold ? 700 : 400, typeface.FontWeight);
            }
            // Glyphs are listed by code point, while string length counts UTF-16 units, so a
            // surrogate pair must count once. The comparison is a lower bound because the list may
            // also hold invisible characters that the input lacks.
            Assert.True(count >= text.Length - text.Count(char.IsLowSurrogate), $"{lang}: not every character was shaped");
        }
    }

    [Theory]
    [InlineData("ar", "مرحبا بالعالم", true)]
    [InlineData("ar-after-digits", "2024 مرحبا", true)]
    [InlineData("ko", "안녕 مرحبا", false)]
    [InlineData("en", "hello", false)]
    public void Paragraph_direction_follows_the_first_strong_letter(string name, string text, bool rtl)
    {
        // Digits and spaces are not strong letters, so "2024 مرحبا" takes its direction from the
        // Arabic word. "안녕 مرحبا" stays left to right because Korean comes first.
        var layout = Lay(text);
        Assert.True(layout.RightToLeft == rtl, name);
        if (rtl)
            Assert.True(layout.CaretRect(0).Left > layout.CaretRect(text.Length).Left, "RTL text should start on the right");
    }

    // A Korean line that ends in an Arabic sentence (a dictionary example): the sentence's stop stands at its end,
    // left of its words, not after them at the right of the line. Its caret positions stay those of the text.
    [Theory]
    [InlineData("배가 아파요. — <color=#0000FF>بطني يؤلمني</color><color=#FF0000>.</color>")]
    [InlineData("배가 아파요. — <color=#0000FF>بطني يؤلمني</color><color=#FF0000>.</color>\n두 번째 줄")]
    public void An_arabic_sentence_after_korean_keeps_its_stop_at_its_end(string text)
    {
        const int boxW = 900, boxH = 200;
        var layout = Lay(text, boxW, boxH, TextAnchor.UpperLeft);
        // The tags are removed by hand to get the expected text; a newline in the input must
        // survive.
        Assert.Equal(text.Replace("<color=#0000FF>", "").Replace("<color=#FF0000>", "").Replace("</color>", ""), layout.Visible);
        using var surface = SKSurface.Create(new SKImageInfo(boxW, boxH, SKColorType.Bgra8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.White);
        layout.Paint(surface.Canvas, 0, 0, 1);
        using var pixmap = surface.PeekPixels();
        // The caret at index 0 supplies the top and bottom of the first line, which keeps the
        // black Korean text of the second line out of the bands.
        var caret = layout.CaretRect(0);
        // The limits accept nearly pure colour and drop smoothed edges: a half-covered red pixel
        // on white is about (255, 128, 128) and fails the green limit.
        var red = Band(pixmap, caret, c => c.Red > 180 && c.Green < 90 && c.Blue < 90);
        var blue = Band(pixmap, caret, c => c.Blue > 180 && c.Red < 90 && c.Green < 90);
        var black = Band(pixmap, caret, c => c.Red < 90 && c.Green < 90 && c.Blue < 90);
        // Must come before the order check: a missing colour has Min at int.MaxValue and Max at
        // -1, which would satisfy the comparisons below by itself.
        Assert.True(red.Max >= 0 && blue.Max >= 0 && black.Max >= 0);
        // From left to right the line must read Korean, stop, Arabic. Arabic runs leftwards, so
        // the end of its sentence is at its left edge.
        Assert.True(black.Max < red.Min && red.Max < blue.Min, $"black {black}, stop {red}, Arabic {blue}");
    }

    // Each paragraph takes its direction from its own first strong letter ("L" left to right, "R" right to left). In a
    // right-to-left paragraph the red mark (a digit, a final stop) lies left of the black Arabic words it follows.
    [Theory]
    [InlineData("ko-ar", "문제 1\nالسؤال <color=#FF0000>1</color>", "LR")]
    [InlineData("ko-ar-stop", "잠시만요…\nيرجى الانتظار 1 دقيقة<color=#FF0000>.</color>", "LR")]
    [InlineData("ar-ko", "السؤال <color=#FF0000>2</color>\n문제 2 - 가", "RL")]
    [InlineData("three", "첫 줄 <b>굵게\nعريض</b> <color=#FF0000>3</color>\n셋째 줄 3.", "LRL")]
    [InlineData("neutral-joins-next", "문제 1\n\n123\nالسؤال <color=#FF0000>1</color>\n\n", "LRRRRR")]
    [InlineData("neutral-last", "السؤال <color=#FF0000>1</color>\n가\n\n- 1", "RLLL")]
    [InlineData("same-direction", "문제 1\nQuestion 1", "LL")]
    [InlineData("space-before-cut", "바뀌(يتغير) : \nأن يصبح الشيء مختلفًا<color=#FF0000>.</color>", "LR")]
    public void Paragraphs_take_their_own_direction(string name, string text, string directions)
    {
        const int boxW = 700, boxH = 400;
        foreach (var (anchor, wrap) in new[] { (TextAnchor.UpperLeft, true), (TextAnchor.UpperRight, true), (TextAnchor.UpperRight, false) })
        {
            var layout = Lay(text, boxW, boxH, anchor, wrap: wrap);
            // One letter per paragraph, blank ones included. In "neutral-joins-next" the empty
            // paragraph and "123" take R from the Arabic paragraph after them, and the two empty
            // ones at the end keep R from the one before, giving LRRRRR.
            Assert.Equal(directions, string.Concat(layout.ParagraphRightToLeft().Select(r => r ? "R" : "L")));
            var paragraphs = layout.Visible.Split('\n');
            // A final newline adds no line, as in a single block.
            int lines = paragraphs.Length - (layout.Visible.EndsWith('\n') ? 1 : 0);
            Assert.Equal(lines, layout.LineCount);
            // Line texts keep their newlines and trailing spaces, so joining them must give back
            // the visible text exactly.
            Assert.Equal(layout.Visible, string.Concat(layout.LineTexts()));
            // Stacked blocks keep the line heights each paragraph has on its own.
            Assert.Equal(paragraphs.Take(lines).Sum(p => Lay(p, boxW, boxH, anchor).Height), layout.Height, 1f);
            // The bold tag opens in the first paragraph and closes in the second, so an Arabic
            // letter after the newline must still be set at weight 700.
            if (text.Contains("<b>"))
                Assert.Contains(layout.Glyphs(), g => g.CodePoint == 'ع' && g.Typeface.FontWeight == 700);

            using var surface = SKSurface.Create(new SKImageInfo(boxW, boxH, SKColorType.Bgra8888, SKAlphaType.Premul));
            surface.Canvas.Clear(SKColors.White);
            layout.Paint(surface.Canvas, 0, 0, 1);
            using var pixmap = surface.PeekPixels();
            // Faded and selected throughout: every paragraph shows its selection and its grey ink.
            using var faded = SKSurface.Create(new SKImageInfo(boxW, boxH, SKColorType.Bgra8888, SKAlphaType.Premul));
            faded.Canvas.Clear(SKColors.White);
            // Paints at half opacity with the whole visible text selected in blue.
            layout.Paint(faded.Canvas, 0, 0, 0.5f, (0, layout.Visible.Length, new SKColor(0, 0, 255)));
            using var fadedPixels = faded.PeekPixels();
            int at = 0;
            // The step uses the length of the paragraph just finished, before p moves on, and adds
            // one for its newline. It also runs on continue, so skipped blank paragraphs still
            // advance the index.
            for (int p = 0; p < paragraphs.Length; at += paragraphs[p].Length + 1, p++)
            {
                // A blank paragraph has no ink to measure.
                if (paragraphs[p].Trim().Length == 0) continue;
                var caret = layout.CaretRect(at);
                var red = Band(pixmap, caret, c => c.Red > 180 && c.Green < 90 && c.Blue < 90);
                var ink = Band(pixmap, caret, c => c.Red < 90 && c.Green < 90 && c.Blue < 90);
                Assert.True(ink.Max >= 0, $"{name}: paragraph {p} drew nothing");
                // Paragraphs without a red mark skip this check, as their red band is empty.
                if (red.Max >= 0) Assert.True(red.Max < ink.Min, $"{name}: the mark of paragraph {p} is not left of its words");
                // A right-aligned label keeps every paragraph against its right edge, whatever its direction.
                if (anchor == TextAnchor.UpperRight) Assert.True(Math.Max(ink.Max, red.Max) > boxW - 16, $"{name}: paragraph {p} is not right-aligned");
                else Assert.True(Math.Min(ink.Min, red.Min) < 16, $"{name}: paragraph {p} is not left-aligned");
                // Paragraphs cut from Visible have lost their tags. Losing a colour leaves the
                // widths alone, but losing bold would change them, so the bold case is left out.
                if (!text.Contains("<b>"))
                {
                    // Set as the paragraph is on its own (a space before its newline hangs, as in one block).
                    var alone = Lay(paragraphs[p] + (p + 1 < paragraphs.Length ? "\n" : ""), boxW, boxH, anchor, wrap: wrap);
                    using var single = SKSurface.Create(new SKImageInfo(boxW, boxH, SKColorType.Bgra8888, SKAlphaType.Premul));
                    single.Canvas.Clear(SKColors.White);
                    alone.Paint(single.Canvas, 0, 0, 1);
                    using var singlePixels = single.PeekPixels();
                    // Without its colour tag the mark is black here, so this one band is compared
                    // with the black and red bands of the full layout taken together, to within a
                    // pixel.
                    var expected = Band(singlePixels, alone.CaretRect(0), c => c.Red < 90 && c.Green < 90 && c.Blue < 90);
                    Assert.InRange(Math.Min(ink.Min, red.Min), expected.Min - 1, expected.Min + 1);
                    Assert.InRange(Math.Max(ink.Max, red.Max), expected.Max - 1, expected.Max + 1);
                }
                // Pure blue at half strength over white is about (128, 128, 255), which these
                // limits enclose.
                Assert.True(Band(fadedPixels, caret, c => c.Blue > 200 && c.Red < 150 && c.Red > 100).Max >= 0, $"{name}: paragraph {p} lost its selection");
                // Black at half strength over white is about 128 in all three channels, so it
                // passes as grey. Black blended separately over the already faded blue would be
                // about (64, 64, 128) and fail, so ink and selection have to fade together.
                Assert.True(Band(fadedPixels, caret, c => c.Red is > 60 and < 200 && Math.Abs(c.Red - c.Green) < 20 && Math.Abs(c.Red - c.Blue) < 20).Max >= 0,
                    $"{name}: paragraph {p} lost its faded ink");
            }
        }
    }

    /// <summary>The leftmost and rightmost columns of a line's pixels that match.</summary>
    static (int Min, int Max) Band(SKPixmap pixels, SKRect line, Func<SKColor, bool> match)
    {
        // These start values are neutral for Math.Min and Math.Max, so callers can merge an empty
        // band with a filled one without a special case.
        int min = int.MaxValue, max = -1;
        // Skips two rows at the top and bottom so that ink of neighbouring lines at the edge is
        // not picked up.
        for (int y = (int)line.Top + 2; y < (int)line.Bottom - 2; y++)
            for (int x = 0; x < pixels.Width; x++)
                if (match(pixels.GetPixelColor(x, y))) { min = Math.Min(min, x); max = Math.Max(max, x); }
        // When nothing matched the result is (int.MaxValue, -1); callers test Max >= 0 before they
        // rely on it.
        return (min, max);
    }

    [Theory]
    [InlineData("문제 1\nالسؤال 1")]
    [InlineData("السؤال 2\n문제 2")]
    [InlineData("첫 줄\nيرجى الانتظار 1 دقيقة.\n셋째 줄 3.")]
    public void Caret_and_hit_test_agree_across_paragraphs_of_both_directions(string text)
    {
        // Wrapped blocks align inside the box themselves; unwrapped ones are lined up and moved as one.
        foreach (var (anchor, wrap) in new[] { (TextAnchor.UpperLeft, true), (TextAnchor.MiddleCenter, false) })
        {
            var layout = Lay(text, 600, 400, anchor, wrap: wrap);
            int at = 0;
            // Low enough for the first paragraph to pass the "below the one before" check even
            // when its top is 0.
            float lastTop = -100;
            foreach (var paragraph in text.Split('\n'))
            {
                // One caret more than the paragraph has characters: the last stands after its
                // final character, before the newline.
                var carets = Enumerable.Range(at, paragraph.Length + 1).Select(i => (Index: i, Rect: layout.CaretRect(i))).ToList();
                float top = carets.Min(c => c.Rect.Top);
                Assert.True(top > lastTop + 10, $"paragraph at {at} is not below the one before");
                foreach (var (i, r) in carets)
                {
                    // The caret may lie at most half its height below the paragraph's highest
                    // caret, so a paragraph that wrapped to a second line would fail. The start of
                    // a paragraph is exempt from the skip below, which also keeps text[i - 1] in
                    // range at index 0.
                    Assert.True(r.Height > 0 && r.Top < top + r.Height / 2, $"caret {i} left its line");
                    // Where two indices share a caret (a ligature) or the direction changes (at a digit) either side may come back.
                    if (i != at && (carets.Any(c => c.Index != i && Math.Abs(c.Rect.Left - r.Left) < 0.5f)
                                    || char.IsDigit(text[i - 1]) || i < text.Length && char.IsDigit(text[i]))) continue;
                    // Aims just right of the caret's left edge and at mid-height, so the point
                    // does not sit exactly on a boundary.
                    int hit = layout.HitTest(r.Left + 0.01f, r.MidY);
                    Assert.True(hit == i, $"{anchor}: index {i} of \"{text}\" came back as {hit}");
                }
                lastTop = top;
                at += paragraph.Length + 1;
            }
            // Selecting everything must give one rectangle per line, not one for each run of a
            // direction within the line.
            Assert.Equal(layout.LineCount, layout.RangeRects(0, text.Length).Count);
            // Points outside the text snap to the nearest line, here the first and below the last.
            // A range is allowed because the left end of a line is its start in left-to-right text
            // but its end in right-to-left text.
            Assert.InRange(layout.HitTest(-50, -50), 0, text.IndexOf('\n'));
            Assert.InRange(layout.HitTest(-50, 450), text.LastIndexOf('\n') + 1, text.Length);
        }
    }

    [Theory]
    [InlineData(380)]
    [InlineData(450)]
    [InlineData(600)]
    [InlineData(800)]
    public void Korean_wraps_between_words_never_inside_one(float width)
    {
        const string text = "대한민국의 수도는 서울특별시입니다. 오늘은 날씨가 정말 좋아서 친구와 함께 한강공원에 갔어요.";
        var words = text.Split(' ').ToHashSet();
        var layout = Lay(text, maxWidth: width);
        var lines = layout.LineTexts();
        Assert.True(lines.Count > 1, "the text should wrap at this width");
        // Nothing may be dropped at a break, so the spaces stay in the line texts. The loop below
        // then finds a broken word because its pieces are not in the set.
        Assert.Equal(text, string.Concat(lines));
        foreach (var line in lines)
            foreach (var word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                Assert.Contains(word, words);
    }

    [Theory]
    [InlineData(300)]
    [InlineData(420)]
    [InlineData(560)]
    public void Thai_wraps_at_word_boundaries_from_the_dictionary(float width)
    {
        string[] words = ["ภาษา", "เกาหลี", "เป็น", "ภาษา", "ที่", "น่า", "สนใจ", "มาก", "สำหรับ", "นักเรียน", "ต่าง", "ชาติ",
                          "ฉัน", "ไป", "โรงเรียน", "ทุก", "วัน", "และ", "เรียน", "กับ", "เพื่อน"];
        const string text = "ภาษาเกาหลีเป็นภาษาที่น่าสนใจมากสำหรับนักเรียนต่างชาติ ฉันไปโรงเรียนทุกวันและเรียนภาษาเกาหลีกับเพื่อน";
        var layout = Lay(text, maxWidth: width);
        var lines = layout.LineTexts();
        Assert.True(lines.Count > 2, "the text should wrap at this width");
        Assert.Equal(text, string.Concat(lines));
        int at = 0;
        // Holds the indices in the full text where a line may end, starting with 0.
        var ends = new HashSet<int> { 0 };
        foreach (var w in text.Split(' '))
        {
            // Each space-separated phrase is the words above, one after another.
            int p = 0;
            // Takes the longest listed word that matches at p and records where it ends: the first
            // phrase gives 4 after "ภาษา", then 10 after "เกาหลี". The list must cover the whole
            // phrase, since without a match MaxBy returns null and the next access throws.
            while (p < w.Length) { var m = words.Where(x => string.CompareOrdinal(w, p, x, 0, x.Length) == 0).MaxBy(x => x.Length)!; p += m.Length; ends.Add(at + p); }
            at += w.Length + 1;
            // The index after the space is allowed as well as the one before it, because a line
            // may keep its trailing space.
            ends.Add(at);
        }
        int pos = 0;
        // The last line is left out, as it ends with the text and not at a break.
        foreach (var line in lines.Take(lines.Count - 1))
        {
            pos += line.Length;
            Assert.True(ends.Contains(pos) || ends.Contains(pos - 1), $"line break at {pos} cuts a word: \"{line}\"");
        }
        // Checks the caret after the last character, where an index shift picked up while breaking
        // the lines would show.
        var r = layout.CaretRect(text.Length);
        Assert.Equal(text.Length, layout.HitTest(r.Left + 0.01f, r.MidY));
    }

    [Fact]
    public void A_Korean_word_wider_than_the_box_is_still_broken_rather_than_lost()
    {
        // Fourteen syllables without a space, so there is no word boundary to break at and the
        // engine has to cut inside the word.
        const string word = "가나다라마바사아자차카타파하";
        var layout = Lay(word, maxWidth: 120);
        Assert.Equal(word, string.Concat(layout.LineTexts()));
        Assert.True(layout.LineCount > 1);
    }

    [Theory]
    [InlineData("Hello 안녕하세요 world")]
    [InlineData("한국어<b>굵게</b> 보통 <color=#FF0000>빨강</color>")]
    [InlineData("첫 줄\n둘째 줄입니다")]
    [InlineData("surrogate 𠀀 pair")]
    [InlineData("")]
    public void Caret_index_round_trips_through_hit_test(string text)
    {
        var layout = Lay(text, maxWidth: 300);
        var visible = layout.Visible;
        // Runs up to and including the length, so the caret after the last character is tested,
        // and the empty string is still tested at index 0.
        for (int i = 0; i <= visible.Length; i++)
        {
            // An index between the halves of a surrogate pair is inside one character and is no
            // caret position.
            if (i > 0 && i < visible.Length && char.IsLowSurrogate(visible[i])) continue;
            var r = layout.CaretRect(i);
            Assert.True(r.Height > 0, $"caret {i} has no height");
            int hit = layout.HitTest(r.Left + 0.01f, r.MidY);
            Assert.True(i == hit, $"index {i} of \"{visible}\" came back as {hit}");
        }
        // Points far outside clamp to the ends: above left to the start, below right to the end.
        // This holds because these samples run left to right.
        Assert.Equal(0, layout.HitTest(-50, -50));
        Assert.Equal(visible.Length, layout.HitTest(5000, 5000));
    }

    [Fact]
    public void Caret_indices_count_visible_characters_not_tags()
    {
        var plain = Lay("굵게 보통");
        var rich = Lay("<b>굵게</b> 보통");
        Assert.Equal("굵게 보통", rich.Visible);
        Assert.True(rich.CaretRect(2).Left > 0);
        // Index 5 is the end of both visible texts. Bold syllables may differ slightly in width,
        // so up to 8 units of difference is accepted.
        Assert.True(Math.Abs(plain.CaretRect(5).Left - rich.CaretRect(5).Left) < 8, "same text, similar extent");
        // With rich text off the tags are ordinary characters and stay visible.
        var literal = Lay("<b>x</b>", rich: false);
        Assert.Equal("<b>x</b>", literal.Visible);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 1, 0)]
    [InlineData(TextAnchor.UpperRight, 2, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 1)]
    [InlineData(TextAnchor.MiddleCenter, 1, 1)]
    [InlineData(TextAnchor.MiddleRight, 2, 1)]
    [InlineData(TextAnchor.LowerLeft, 0, 2)]
    [InlineData(TextAnchor.LowerCenter, 1, 2)]
    [InlineData(TextAnchor.LowerRight, 2, 2)]
    public void Alignment_places_the_text_in_its_box(TextAnchor anchor, int h, int v)
    {
        const float boxW = 800, boxH = 300;
        foreach (bool wrap in new[] { true, false })
        {
            var layout = Lay("정렬 test", boxW, boxH, anchor, wrap: wrap);
            var start = layout.CaretRect(0);
            var end = layout.CaretRect(layout.Visible.Length);
            // h and v count halves of the free space: 0 puts the text at the start, 1 in the
            // middle, 2 at the far edge. UpperRight with h = 2 expects its left edge at 800 minus
            // the text width.
            float expectedLeft = h * 0.5f * (boxW - layout.Width);
            float expectedTop = v * 0.5f * (boxH - layout.Height);
            Assert.InRange(start.Left, expectedLeft - 2, expectedLeft + 2);
            // The sample runs left to right, so its final caret must stand one text width right of
            // the first.
            Assert.InRange(end.Left, expectedLeft + layout.Width - 2, expectedLeft + layout.Width + 2);
            Assert.InRange(start.Top, expectedTop - 2, expectedTop + 2);
        }
    }

    [Fact]
    public void Bold_line_spacing_and_wrap_change_the_measure()
    {
        const string text = "단어장에 등록되었습니다";
        var regular = Lay(text);
        Assert.True(Lay(text, bold: true).Width > regular.Width, "bold is wider");
        // Doubling the size should about double the height; 1.8 leaves room for rounding.
        Assert.True(Lay(text, size: 80).Height > regular.Height * 1.8f, "size scales");
        var one = Lay("가\n나", lineSpacing: 1);
        var two = Lay("가\n나", lineSpacing: 2);
        // Spacing applies to both lines, so doubling it should roughly double the total height.
        Assert.InRange(two.Height / one.Height, 1.8f, 2.2f);
        // With wrapping off the 200 limit must neither break the text nor cap its measured width.
        var unwrapped = Lay(text + " " + text, maxWidth: 200, wrap: false);
        Assert.Equal(1, unwrapped.LineCount);
        Assert.True(unwrapped.Width > 200);
    }

    [Fact]
    public void Empty_text_still_has_a_line_height_and_a_caret()
    {
        var layout = Lay("", 600, 200, TextAnchor.MiddleCenter);
        Assert.Equal(0, layout.Width, 0.5f);
        Assert.True(layout.Height > 30);
        var caret = layout.CaretRect(0);
        // Text of zero width centred in a box 600 wide puts its caret at 300.
        Assert.InRange(caret.Left, 299, 301);
        Assert.True(caret.Height > 30);
    }

    [Fact]
    public void Layouts_are_cached_by_request()
    {
        var request = new TextRequest("캐시", 40, false, Color.black, TextAnchor.UpperLeft, true, 1, true, 500, 0);
        // The with expression makes a separate copy with equal values, so getting the same layout
        // back shows that the cache compares requests by value.
        Assert.Same(TextLayoutEngine.Layout(request), TextLayoutEngine.Layout(request with { }));
        // Colour is part of the key, although it does not change the measurements.
        Assert.NotSame(TextLayoutEngine.Layout(request), TextLayoutEngine.Layout(request with { Color = Color.red }));
    }

    [Fact]
    public void The_layout_cache_keeps_a_page_of_thousands_of_labels_and_lets_go_by_size()
    {
        // Starts empty, so entries left by other tests do not use up the budget.
        TextLayoutEngine.ClearCache();
        // Pads the number with zeros, so labels of one length differ only in their digits:
        // Label(0) is "단어000000", and a length of 4000 gives a long text.
        TextRequest Label(int i, int length = 6) =>
            new("단어" + i.ToString().PadLeft(length, '0'), 40, false, Color.black, TextAnchor.UpperLeft, false, 1, false, 0, 0);
        var first = TextLayoutEngine.Layout(Label(0));
        for (int i = 1; i < 5000; i++) TextLayoutEngine.Layout(Label(i));
        Assert.Same(first, TextLayoutEngine.Layout(Label(0)));
        // Long texts fill the budget sooner: then the least recently used go.
        int longOnes = (int)(TextLayoutEngine.CacheBudgetBytes / TextLayoutEngine.EstimateBytes(Label(0, 4000))) + 2;
        // The quotient is rounded down, so two more entries are sure to exceed the budget: with a
        // budget of 100 and entries of 30, 3 + 2 = 5 entries need 150.
        for (int i = 0; i < longOnes; i++) TextLayoutEngine.Layout(Label(i, 4000));
        // The same request must now yield a new object, which shows that the first one was
        // evicted.
        Assert.NotSame(first, TextLayoutEngine.Layout(Label(0)));
        // Releases the long layouts so they do not stay in the static cache for the tests that
        // follow.
        TextLayoutEngine.ClearCache();
    }

    [Fact]
    public void Paint_draws_in_the_label_colour_and_the_tag_colour()
    {
        using var surface = SKSurface.Create(new SKImageInfo(400, 100, SKColorType.Bgra8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.White);
        // Solid squares give wide areas of full colour. The first pair has only a bold tag and
        // must keep the label's blue; the second takes red from its tag.
        var layout = TextLayoutEngine.Layout(new TextRequest("<b>■■</b><color=#FF0000>■■</color>", 60, false,
            new Color(0, 0, 1, 1), TextAnchor.MiddleLeft, true, 1, true, 400, 100));
        layout.Paint(surface.Canvas, 0, 0, 1);
        using var pixmap = surface.PeekPixels();
        var colours = new HashSet<string>();
        for (int x = 0; x < 400; x++)
        {
            // Row 50 is the middle of the 100-pixel surface and crosses the vertically centred
            // squares.
            var c = pixmap.GetPixelColor(x, 50);
            if (c.Blue > 200 && c.Red < 60 && c.Green < 60) colours.Add("blue");
            if (c.Red > 200 && c.Blue < 60 && c.Green < 60) colours.Add("red");
        }
        Assert.Contains("blue", colours);
        Assert.Contains("red", colours);
    }
}
