using Kivora.LanguageServices.Korean;

namespace Kivora.LanguageServices.Tests;

/// <summary>Choices that need the shipped lexicon or the next and previous words: lines of the course that went wrong.</summary>
public sealed class AnalyserContextTests
{
    static readonly Analyser Full = LanguageData.Get().Analyser;

    static string Show(string text) => string.Join(" ", Full.Analyse(text).Select(e => string.Join("+", e.Morphemes)));

    [Theory]
    // 세요 after 계시 and after a noun whose copula is dropped
    [InlineData("선생님은 어디에 계세요?", "선생/NNG+님/XSN+은/JX 어디/NP+에/JKB 계시/VV+어요/EF+?/SF")]
    [InlineData("누구세요?", "누구/NP+이/VCP+시/EP+어요/EF+?/SF")]
    [InlineData("할아버지세요?", "할아버지/NNG+이/VCP+시/EP+어요/EF+?/SF")]
    // imperative quotative
    [InlineData("푹 쉬라고 하셨어요.", "푹/MAG 쉬/VV+라고/EC 하/VV+시/EP+었/EP+어요/EF+./SF")]
    // a counter after a number or a counting determiner
    [InlineData("두 개", "두/MM 개/NNB")]
    [InlineData("두 번", "두/MM 번/NNB")]
    [InlineData("십 분", "십/NR 분/NNB")]
    [InlineData("두 잔", "두/MM 잔/NNB")]
    [InlineData("한 번 더", "한/MM 번/NNB 더/MAG")]
    [InlineData("사과 다섯 개에", "사과/NNG 다섯/MM 개/NNB+에/JKB")]
    // a modifier ending needs a noun after it
    [InlineData("이를 닦아요.", "이/NNG+를/JKO 닦/VV+아요/EF+./SF")]
    [InlineData("안 계세요.", "안/MAG 계시/VV+어요/EF+./SF")]
    [InlineData("잘 자요.", "잘/MAG 자/VV+아요/EF+./SF")]
    [InlineData("공이 있어요.", "공/NNG+이/JKS 있/VV+어요/EF+./SF")]
    // irregular classes
    [InlineData("귀여워요", "귀엽/VA+어요/EF")]
    [InlineData("무서워요", "무섭/VA+어요/EF")]
    [InlineData("귀여워해요", "귀여워하/VV+아요/EF")]
    [InlineData("걸어요", "걷/VV+어요/EF")]
    [InlineData("문제를 풉니다.", "문제/NNG+를/JKO 풀/VV+ㅂ니다/EF+./SF")]
    [InlineData("나았어요", "낫/VV+았/EP+어요/EF")]
    [InlineData("지었습니다", "짓/VV+었/EP+습니다/EF")]
    // collocations and the locative before 살다
    [InlineData("화가 나요.", "화/NNG+가/JKS 나/VV+아요/EF+./SF")]
    [InlineData("철수는 서울에 산다", "철수/NNG+는/JX 서울/NNP+에/JKB 살/VV+ㄴ다/EF")]
    [InlineData("사과를 산다", "사과/NNG+를/JKO 사/VV+ㄴ다/EF")]
    // the answer word before a comma
    [InlineData("네, 가요.", "네/IC+,/SP 가/VV+아요/EF+./SF")]
    [InlineData("네 명", "네/MM 명/NNB")]
    // 들다 after a subject or 에 (also past an adverb), 듣다 after an object
    [InlineData("단풍이 들었어요.", "단풍/NNG+이/JKS 들/VV+었/EP+어요/EF+./SF")]
    [InlineData("마음에 안 들어요.", "마음/NNG+에/JKB 안/MAG 들/VV+어요/EF+./SF")]
    [InlineData("음악을 들어요.", "음악/NNG+을/JKO 듣/VV+어요/EF+./SF")]
    [InlineData("화가 안 났어요.", "화/NNG+가/JKS 안/MAG 나/VV+았/EP+어요/EF+./SF")]
    // a noun, not a predicate, after a modifier ending; 하고 after a counter
    [InlineData("따뜻한 차 한 잔", "따뜻/XR+하/XSA+ㄴ/ETM 차/NNG 한/MM 잔/NNB")]
    [InlineData("누나 한 명하고", "누나/NNG 한/MM 명/NNB+하고/JC")]
    [InlineData("자기 전에", "자/VV+기/ETN 전/NNG+에/JKB")]
    // noun + 하다 stays split
    [InlineData("전화해서", "전화/NNG+하/XSV+아서/EC")]
    [InlineData("완료하고", "완료/NNG+하/XSV+고/EC")]
    public void Course_lines_analyse_with_context(string text, string expected) => Assert.Equal(expected, Show(text));

    [Theory]
    [InlineData("학교", true)]
    [InlineData("쀍뛟", false)]
    [InlineData("계세요", true)]
    [InlineData("귀여워요", true)]
    public void Unknown_word_fallbacks_are_marked(string word, bool known) =>
        Assert.Equal(known, Full.AnalyseWord(word).All(Full.IsKnown));
}
