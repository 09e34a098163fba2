/*
 * Pins small text rules as tables of input and expected result: the target language of a
 * translation, the alignment of lines, and the word taken out of a line. Each theory makes a
 * single static call without loading a scene, so a changed rule shows up as the exact row that no
 * longer holds.
 */
using Kivora.Engine.UI;

namespace Kivora.Tests;

/// <summary>The small rules of the translation, word book and detail controllers, as tables.</summary>
public sealed class TranslationAlgorithmTests
{
    /// <summary>
    /// Cutting to two letters would turn "mon" into "mo", so it needs a case of its own; a null tag
    /// falls back to English.
    /// </summary>
    [Theory]
    [InlineData("mon", "mn")]
    [InlineData("en-US", "en")]
    [InlineData("ja-JP", "ja")]
    [InlineData("ar-AE", "ar")]
    [InlineData("vi-VN", "vi")]
    [InlineData("zh-CN", "zh")]
    [InlineData(null, "en")]
    public void The_translation_target_is_the_tags_first_two_letters_with_mongolian_as_mn(string? lang, string target) =>
        Assert.Equal(target, CloudTranslationClient.TargetLanguage(lang));

    /// <summary>
    /// Only the text between the first and second colon decides. In "a : b : 한국" the Hangul is in
    /// the third piece, so the line stays right; in "a :한 : b" it is in the second and the line
    /// goes left. Without a colon there is no such piece.
    /// </summary>
    [Theory]
    [InlineData("학교(school) : \n<color=#747474>a place</color>", false, TextAnchor.LowerLeft)]
    [InlineData("학교(مدرسة) : \n<color=#747474>مكان</color>", true, TextAnchor.LowerRight)]
    [InlineData("<color=#0000FF>서울</color> : <color=#747474>국가나 지역, 장소의 이름</color>", true, TextAnchor.LowerLeft)]
    [InlineData("가다", true, TextAnchor.LowerRight)]
    [InlineData("a : b : 한국", true, TextAnchor.LowerRight)]
    [InlineData("a :한 : b", true, TextAnchor.LowerLeft)]
    public void Detail_lines_are_right_aligned_for_arabic_unless_the_second_piece_holds_hangul(string line, bool arabic, TextAnchor expected) =>
        Assert.Equal(expected, TranslationContent.DetailLineAlignment(line, arabic));

    /// <summary>
    /// The colon cut comes first: "(a)b:c" becomes "(a)b", then nothing. Spaces and colour tags are
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("학교(school) : \nexpl", "학교")]
    [InlineData("학교 : (x)", "학교 ")]
    [InlineData("(a)b:c", "")]
    [InlineData("plain", "plain")]
    [InlineData("<color=#FF0000>철수</color> : <color=#747474>사람 이름</color>", "<color=#FF0000>철수</color> ")]
    [InlineData("", "")]
    public void The_dictionary_word_of_a_line_is_before_the_first_colon_then_the_first_parenthesis(string line, string word) =>
        Assert.Equal(word, WordbookStore.WordBeforeColonAndParen(line));

    /// <summary>
    /// Here the space before the colon goes as well as the tags, unlike in the rule above.
    /// </summary>
    [Theory]
    [InlineData("학교(school) : \n<color=#747474>a place</color>", "학교")]
    [InlineData("<color=#FF0000>철수</color> : <color=#747474>사람 이름</color>", "철수")]
    [InlineData("<color=#008000ff>삼성</color>(Samsung) : x", "삼성")]
    [InlineData("나(I, me) :", "나")]
    public void The_word_book_word_of_a_line_drops_its_colour_tags(string line, string word) =>
        Assert.Equal(word, Utils.GetWordFromDetailLine(line));

    /// <summary>
    /// The last row shows that the no-result text is still recognised with an Arabic line after it,
    /// so a test for equality would not do.
    /// </summary>
    [Theory]
    [InlineData("나무(tree) : \n<color=#747474>a plant</color>", false, TextAnchor.LowerLeft)]
    [InlineData("나무(شجرة) : \n<color=#747474>نبات</color>", true, TextAnchor.LowerRight)]
    [InlineData(AfterAddedScript.NO_RESULT, true, TextAnchor.LowerLeft)]
    [InlineData(AfterAddedScript.NO_RESULT, false, TextAnchor.LowerLeft)]
    [InlineData(AfterAddedScript.NO_RESULT + "\nلا توجد نتيجة ترجمة.", true, TextAnchor.LowerLeft)]
    public void Word_book_translations_are_right_aligned_for_arabic_but_not_the_no_result_text(string text, bool arabic, TextAnchor expected) =>
        Assert.Equal(expected, AfterAddedScript.BlueAreaAlignment(text, arabic));
}
