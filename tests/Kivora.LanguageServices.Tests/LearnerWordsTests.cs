using Kivora.LanguageServices.Api;

namespace Kivora.LanguageServices.Tests;

/// <summary>Predicates only the learner lexicon knows are analysed as predicates, with their meaning and sense.</summary>
public sealed class LearnerWordsTests
{
    [Theory]
    [InlineData("빵이 굳었어요.", "굳/VV", "to harden")]
    [InlineData("하늘이 붉어요.", "붉/VA", "red")]
    [InlineData("칼을 갈았어요.", "갈/VV", "to grind")]
    [InlineData("배터리를 갈았어요.", "갈/VV", "to change")]
    [InlineData("봄에 밭을 갈아요.", "갈/VV", "to plow")]
    // A rare word never takes the place of a common one: 갑니다 and 간다 after 에 are still 가다.
    [InlineData("나는 학교에 간다.", "가/VV", "to go")]
    [InlineData("회사에 갑니다.", "가/VV", "to go")]
    [InlineData("서울에 산다.", "살/VV", "to live")]
    public void A_word_of_the_learner_lexicon_alone_is_analysed_with_its_sense(string text, string morpheme, string meaning)
    {
        var reply = UTaggerApi.Analyse(LanguageData.Get(LanguageData.DefaultDirectory), text, 1).ret;
        var m = Assert.Single(reply, r => r.BSP[0] + "/" + r.BSP[2] == morpheme);
        Assert.StartsWith(meaning, m.ML[0]);
    }
}
