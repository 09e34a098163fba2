/*
 * Tests which sense of a word is chosen from its sentence, using the language data as shipped. A
 * sentence is analysed into words and morphemes, Senses.Choose returns choices laid out in the
 * same word and morpheme order, and the tests read the choice at the position of the wanted form.
 * Later tests follow the choice outwards, into the analysis reply and the word gloss. Everything
 * is called directly, without a server, so failures here concern the data and rules rather than
 * HTTP.
 */
using Kivora.LanguageServices.Dictionary;

namespace Kivora.LanguageServices.Tests;

/// <summary>The right sense in context, on the shipped senses and choosing rules.</summary>
public sealed class SenseChoiceTests
{
    static readonly LanguageData Data = LanguageData.Get();

    /// <summary>The shown sense of the first morpheme with this form, as "lemma/TAG H.S".</summary>
    static string Chosen(string sentence, string form)
    {
        // The analysis comes first, and form is compared with morphemes rather than typed words:
        // 썼어요 is found under 쓰. A sentence analysed wrongly therefore ends in "no such morpheme"
        // rather than a wrong sense.
        var words = Data.Analyser.Analyse(sentence);
        var choices = Data.Senses.Choose(words);
        // choices[w][k] belongs to words[w].Morphemes[k], so both are walked with the same
        // indexes. The first match returns at once; a later morpheme with the same form is not
        // looked at. "none" means the morpheme exists but has no sense to show.
        for (int w = 0; w < words.Count; w++)
            for (int k = 0; k < words[w].Morphemes.Count; k++)
                if (words[w].Morphemes[k].Form == form)
                    return choices[w][k]?.Shown is { } s ? $"{s.Lemma}/{s.Tag} {s.Id}" : "none";
        return "no such morpheme";
    }

    /// <summary>
    /// In an id such as 2.1 the first number is the homonym and the second its sense: 배 is 1.1, 2.1
    /// or 3.1, while 것 stays in homonym 1 and moves between 1.1 and 1.2. The choice may also change
    /// the tag, as with 달, or show a whole expression on its verb: in 화가 났어요 the form 나 shows 화가 나다
    /// while 화 keeps its own sense.
    /// </summary>
    [Theory]
    [InlineData("다음 달에 만나요.", "달", "달/NNG 2.1")]
    [InlineData("지난 달에 이사했어요.", "달", "달/NNB 1.1")]
    [InlineData("달이 밝아요.", "달", "달/NNG 1.1")]
    [InlineData("밝은 달이 떴어요.", "달", "달/NNG 1.1")]
    [InlineData("한 달 동안 있었어요.", "달", "달/NNB 1.1")]
    [InlineData("보름달이 떴어요.", "보름달", "보름달/NNG 1.1")]
    [InlineData("화가 났어요.", "나", "화가 나다/VV 1.1")]
    [InlineData("동생 때문에 화가 나서 울었어요.", "나", "화가 나다/VV 1.1")]
    [InlineData("화가 났어요.", "화", "화/NNG 1.1")]
    [InlineData("어제부터 열이 나요.", "나", "열이 나다/VV 1.1")]
    [InlineData("이 가방이 마음에 들어요.", "들", "마음에 들다/VV 1.1")]
    [InlineData("내일 갈 수 있어요?", "있", "수 있다/VA 1.1")]
    [InlineData("비가 올 것 같아요.", "같", "것 같다/VA 1.1")]
    [InlineData("내일 서울에 갈 거예요.", "것", "것/NNB 1.2")]
    [InlineData("먹을 것이 없어요.", "것", "것/NNB 1.1")]
    [InlineData("다음 달에 안경을 쓰고 서울에 갈 거예요.", "쓰", "안경을 쓰다/VV 1.1")]
    [InlineData("모자를 썼어요.", "쓰", "모자를 쓰다/VV 1.1")]
    [InlineData("마스크를 썼어요.", "쓰", "쓰다/VV 2.1")]
    [InlineData("돈을 많이 썼어요.", "쓰", "쓰다/VV 3.1")]
    [InlineData("편지를 써요.", "쓰", "쓰다/VV 1.1")]
    [InlineData("오늘은 안 가요.", "안", "안/MAG 1.1")]
    [InlineData("가방 안에 책이 있어요.", "안", "안/NNG 1.1")]
    [InlineData("안녕하세요.", "안녕", "안녕하세요/IC 1.1")]
    [InlineData("도와주셔서 감사합니다.", "감사", "감사합니다/IC 1.1")]
    [InlineData("가격을 인상하기로 했다.", "인상", "인상/NNG 2.1")]
    [InlineData("배가 고파요.", "배", "배/NNG 1.1")]
    [InlineData("배를 타고 가요.", "배", "배/NNG 2.1")]
    [InlineData("사과와 배를 샀어요.", "배", "배/NNG 3.1")]
    [InlineData("친구에게 사과를 했어요.", "사과", "사과/NNG 2.1")]
    [InlineData("사과를 먹어요.", "사과", "사과/NNG 1.1")]
    [InlineData("어제 눈이 많이 내렸어요.", "눈", "눈/NNG 2.1")]
    [InlineData("눈이 아파요.", "눈", "눈/NNG 1.1")]
    [InlineData("녹차 말고 다른 차를 마시고 싶어요.", "차", "차/NNG 2.1")]
    [InlineData("동생이 독감에 걸렸어요.", "걸리", "걸리다/VV 1.2")]
    [InlineData("우리 반에서 제일 머리가 좋은 사람", "머리", "머리/NNG 1.3")]
    public void The_sentence_chooses_the_sense(string sentence, string form, string expected) =>
        Assert.Equal(expected, Chosen(sentence, form));

    [Fact]
    public void Every_choosing_rule_reads_and_its_own_example_chooses_its_sense()
    {
        Assert.Empty(Data.Senses.Problems);
        // Without this an empty rule list would pass, as the loop below would have nothing to
        // check.
        Assert.NotEmpty(Data.Senses.Rules);
        // Faults are collected instead of asserted one by one, so a single run names every rule
        // that a data change has broken.
        var faults = new List<string>();
        foreach (var r in Data.Senses.Rules)
        {
            var words = Data.Analyser.Analyse(r.Example);
            var choices = Data.Senses.Choose(words);
            // The rule's word gets the rule's sense (or the analyser already gave the word the target's tag: 안/MAG).
            var hit = words.SelectMany((w, i) => w.Morphemes.Select((m, k) => (m, c: choices[i][k])))
                .FirstOrDefault(x => x.m.Lemma == r.Lemma && x.m.Tag is var t && (t == r.Tag || t == r.TargetTag));
            // This reads Sense, where Chosen reads Shown. If no morpheme matches, FirstOrDefault
            // gives an empty pair and the text becomes "nothing", which is recorded as a fault
            // instead of throwing.
            var got = hit.c?.Sense is { } s ? $"{s.Lemma}/{s.Tag} {s.Id}" : "nothing";
            if (got != $"{r.TargetLemma}/{r.TargetTag} {r.TargetId}")
                faults.Add($"{r.Source}: {r.Example} gives {r.Lemma}/{r.Tag} {got}; analysis "
                    + string.Join(" ", words.SelectMany(w => w.Morphemes).Select(m => m.ToString())));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(1, "다음 달에 안경을 쓰고 서울에 갈 거예요.", "달=month|안경=glasses|쓰=to wear glasses")]
    [InlineData(2, "다음 달에 안경을 쓰고 서울에 갈 거예요.", "달=月、ひと月|안경=眼鏡|쓰=眼鏡をかける")]
    [InlineData(1, "오늘은 안 가요.", "안=not (before a verb)")]
    [InlineData(5, "안녕하세요.", "안녕=مرحبا")]
    [InlineData(1, "감사합니다.", "감사=thank you|하=")]           // the suffix is part of the greeting, not "do"
    public void The_analysis_reply_carries_the_chosen_sense(int country, string sentence, string expected)
    {
        // The country number picks the language of the meanings: in these rows 1 gives English, 2
        // Japanese and 5 Arabic.
        var ret = Api.UTaggerApi.Analyse(Data, sentence, country).ret;
        foreach (var pair in expected.Split('|'))
        {
            // Splits at the first '='. "하=" gives the form 하 with an empty meaning, which requires
            // the reply to carry no gloss there.
            var (form, meaning) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            Assert.Equal(meaning, ret.First(r => r.BSP[0] == form).ML[0]);
        }
    }

    /// <summary>
    /// The nonsense word 뷁뷁 is added to each sentence, and the gloss is looked for anywhere in the
    /// result, so nothing is pinned about 뷁뷁 itself. In the second case 안경을 쓰고 must give one
    /// bracket, not one for the glasses and another for the verb.
    /// </summary>
    [Theory]
    [InlineData("화가 났어요.", "[to get angry]")]
    [InlineData("다음 달에 안경을 쓰고", "[next] [month] [to wear glasses]")]
    [InlineData("오늘은 안 가요.", "[not] [to go]")]                 // the aside "(before a verb)" left out
    [InlineData("우산을 썼어요.", "[to put up]")]
    public void The_word_gloss_reads_an_expression_once_and_takes_the_chosen_sense(string sentence, string expected) =>
        Assert.Contains(expected, Data.Translator.Translate(sentence + " 뷁뷁", "en"));

    [Theory]
    [InlineData("다니", "다니/VV", "to attend, to go regularly")]   // kept from 다녀요: not 달 + 니 "sweet"
    [InlineData("살", "살/VV", "to live")]                          // kept from 살아요: not 사 + ㄹ "buy"
    [InlineData("먹", "먹/VV", "to eat")]                           // not an unknown noun
    [InlineData("배우", "배우/NNG", "actor, actress")]              // a word of its own stays itself
    [InlineData("내가", "내/NP", "I, my")]                         // a noun and its particle stay so
    [InlineData("다녀요", "다니/VV", "to attend, to go regularly")]
    public void A_bare_predicate_stem_alone_is_read_as_that_predicate(string text, string first, string meaning)
    {
        var ret = Api.UTaggerApi.Analyse(Data, text, 1).ret;
        // BSP holds form, lemma and tag in that order, so items 0 and 2 rebuild the "form/TAG"
        // text of the test data.
        Assert.Equal(first, ret[0].BSP[0] + "/" + ret[0].BSP[2]);
        Assert.Equal(meaning, ret[0].ML[0]);
    }

    [Theory]
    [InlineData(1, "name of a person")]
    [InlineData(2, "人の名前")]
    [InlineData(5, "اسم شخص")]
    public void A_persons_name_has_no_word_meanings_and_is_explained_in_the_learners_language(int country, string note)
    {
        var ret = Api.UTaggerApi.Analyse(Data, "김철수 씨를 만났어요.", country).ret;
        // Everything before 씨 is the name, whether the analyser keeps it whole or splits family
        // and given name. The NotEmpty check matters because Assert.All passes on an empty list.
        var parts = ret.TakeWhile(r => r.BSP[0] != "씨").ToList();
        Assert.NotEmpty(parts);
        Assert.All(parts, r => Assert.Equal("", r.ML[0]));   // not 김 "while", 철수 "withdrawal"
        Assert.All(parts, r => Assert.Equal(note, r.ML[1]));
    }

    /// <summary>
    /// The explanation is the example stored with the chosen sense, not the input: 배를 타요 is
    /// answered with a different sentence about taking a boat. A wrong sense would bring the wrong
    /// example.
    /// </summary>
    [Theory]
    [InlineData(1, "다음 달에 만나요.", "달", "다음 달에 만나요. — See you next month.")]
    [InlineData(2, "배를 타요.", "배", "배를 타고 섬에 가요. — 船に乗って島に行きます。")]
    public void A_word_with_several_senses_is_explained_by_the_chosen_senses_example(int country, string sentence, string form, string explanation) =>
        Assert.Equal(explanation, Api.UTaggerApi.Analyse(Data, sentence, country).ret.First(r => r.BSP[0] == form).ML[1]);
}
