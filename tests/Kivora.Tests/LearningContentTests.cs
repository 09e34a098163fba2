/*
 * Checks the rule that cuts a word out of a detail line on its own, then uses LearningContent in
 * an open lesson, where a text is analysed and label texts end up in the dictionary address and
 * the word book file.
 */
using Kivora.Engine;
using Kivora.Engine.UI;
using static Kivora.Tests.LearnPages;

namespace Kivora.Tests;

/// <summary>The smaller lesson controller: a text sent for analysis, and a detail label's dictionary and word book.</summary>
[Collection("Scene")]
public sealed class LearningContentTests
{
    /// <summary>
    /// The cut at the colon comes first, then the one at the parenthesis. "먹 : 밥" keeps the blank
    /// before its colon, so nothing is trimmed.
    /// </summary>
    [Theory]
    [InlineData("학교(school) : \n<color=#747474>a place of learning</color>", "학교")]
    [InlineData("가다(to go)", "가다")]
    [InlineData("먹 : 밥", "먹 ")]
    [InlineData("word", "word")]
    [InlineData("", "")]
    public void Dictionary_word_is_the_text_before_the_colon_then_before_the_parenthesis(string line, string word) =>
        Assert.Equal(word, WordbookStore.WordBeforeColonAndParen(line));

    [Fact]
    public async Task A_text_is_analysed_behind_the_loading_overlay_and_detail_labels_reach_dictionary_and_word_book()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        OpenLesson(w, 3, 5);
        var lc = w.Get<LearningContent>(LESSON);

        lc.OnClickStringContent("");
        Assert.False(w.LoadingShown);
        Assert.Equal("", lc.strContent);

        lc.OnClickStringContent("학교에 가요.");
        Assert.True(w.LoadingShown);
        w.Idle();
        Assert.False(w.LoadingShown);
        Assert.Equal("학교에 가요.", lc.strContent);

        var label = new GameObject("Label").AddComponent<Text>();
        label.text = "학교(school) : \n<color=#747474>a place of learning</color>";
        lc.OnClickResultTextDetail(label);
        Assert.Contains("mainSearchWord=" + Uri.EscapeDataString("학교"), Assert.Single(w.Urls.Opened));

        // The word is wrapped in colour tags here, and the file must receive 민수 without them. The
        // earlier dictionary call has added nothing, so it is the only line.
        label.text = "<color=#FF0000>민수</color> : <color=#747474>사람 이름</color>";
        lc.OnClickAddWordBookBtn(label);
        w.Host.Step(5);
        Assert.Equal("단어장에 등록되었습니다.", w.PopupText);
        Assert.Equal(new[] { "민수" }, File.ReadAllLines(w.WordbookFile));
    }
}
