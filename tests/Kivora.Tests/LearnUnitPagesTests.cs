using Kivora.Engine;
using Kivora.Engine.UI;
using static Kivora.Tests.LearnPages;

namespace Kivora.Tests;

/// <summary>The unit list, unit page and lesson page filled from the lesson resources, through the real scene.</summary>
[Collection("Scene")]
public sealed class LearnUnitPagesTests
{
    [Fact]
    public async Task Unit_3_item_5_titles_the_lesson_with_the_subject_and_the_word()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        OpenLesson(w, 3, 5);
        var item = DataManager.Instance!.listListLearn[2][4];
        Assert.Equal("장소 > " + item.vocabulary, TextOf(w, LESSON_CONTENT + "/Title"));
        Assert.Equal(item.vocabulary, TextOf(w, WORD_LINE + LABEL));
        Assert.Equal("가 : " + item.talk![0], TextOf(w, TALK1 + LABEL));
        Assert.Equal("나 : " + item.talk![1], TextOf(w, TALK2 + LABEL));
        for (int k = 1; k <= 3; k++) Assert.Equal(item.sentence![k - 1], TextOf(w, Sentence(k) + LABEL));
        Assert.True(w.Active(LESSON));
        Assert.False(w.Active(UNIT));
    }
}
