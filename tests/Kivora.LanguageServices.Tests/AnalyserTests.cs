/*
 * Checks the Korean analyser in two ways: against exact expected analyses, and against properties
 * that must hold for arbitrary text. The tests share one analyser, Core, built once from the core
 * word list. Show turns an analysis into a single line, which the table of cases and the threading
 * test compare as plain strings. RandomTexts feeds the last test, which reads the analysed words
 * directly and compares them with the text they came from.
 */
using Kivora.LanguageServices.Korean;

namespace Kivora.LanguageServices.Tests;

/// <summary>The grammar over the core lexicon alone, so the expectations do not move when word lists grow.</summary>
public sealed class AnalyserTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each case, and the word list
    /// would otherwise be loaded again for each one. It is also the one instance that the threading
    /// test calls from many threads at once.
    /// </summary>
    static readonly Analyser Core = CoreAnalyser();

    /// <summary>
    /// Loads ko.core.tsv and no other list. An edit to that file can therefore change the
    /// expectations below, while words added to other lists cannot. An exception thrown here
    /// reaches the tests as a TypeInitializationException.
    /// </summary>
    static Analyser CoreAnalyser()
    {
        var lex = new Lexicon();
        lex.AddFile(Path.Combine(LanguageData.DefaultDirectory, "Lexicon", "ko.core.tsv"));
        return new Analyser(lex);
    }

    /// <summary>
    /// Joins the morphemes of a word with + and the words with a space, so 3개 gives "3/SN+개/NNB"
    /// and 두 words written apart stay apart. The comparison is exact: a different split, tag, form
    /// or order fails the case.
    /// </summary>
    static string Show(string text) => string.Join(" ", Core.Analyse(text).Select(e => string.Join("+", e.Morphemes)));

    /// <summary>
    /// Expected forms are underlying ones, not slices of the surface: 갔다 is two syllables but gives
    /// 가, 았 and 다, and 했어요 and 하였다 both give 하 and 았. Many cases come in pairs that differ only in
    /// context, so a change that mends one may break the other. In 숙제를 한 사람 the 한 is the verb 하
    /// with ㄴ, but before the counter 번 it is the determiner 한/MM; 일 is a counter in 3일 but a noun
    /// in 만드는 일이. Run the whole table after touching any rule.
    /// </summary>
    [Theory]
    // contractions
    [InlineData("갔다", "가/VV+았/EP+다/EF")]
    [InlineData("했어요", "하/VV+았/EP+어요/EF")]
    [InlineData("해", "하/VV+아/EF")]
    [InlineData("하였다", "하/VV+았/EP+다/EF")]
    [InlineData("봐요", "보/VV+아요/EF")]
    [InlineData("와요", "오/VV+아요/EF")]
    [InlineData("왔다", "오/VV+았/EP+다/EF")]
    [InlineData("줘", "주/VV+어/EF")]
    [InlineData("돼요", "되/VV+어요/EF")]
    [InlineData("됐다", "되/VV+었/EP+다/EF")]
    [InlineData("가셨어요", "가/VV+시/EP+었/EP+어요/EF")]
    // ㄴ/ㄹ/ㅁ/ㅂ endings fused into the last syllable
    [InlineData("간다", "가/VV+ㄴ다/EF")]
    [InlineData("갈", "가/VV+ㄹ/ETM")]
    [InlineData("갑니다", "가/VV+ㅂ니다/EF")]
    [InlineData("합니다", "하/VV+ㅂ니다/EF")]
    // irregular classes
    [InlineData("추워요", "춥/VA+어요/EF")]
    [InlineData("가까운", "가깝/VA+ㄴ/ETM")]
    [InlineData("도와요", "돕/VV+아요/EF")]
    [InlineData("들었어요", "듣/VV+었/EP+어요/EF")]
    [InlineData("지었다", "짓/VV+었/EP+다/EF")]
    [InlineData("그래요", "그렇/VA+어요/EF")]
    [InlineData("빨간", "빨갛/VA+ㄴ/ETM")]
    [InlineData("몰라요", "모르/VV+아요/EF")]
    [InlineData("불렀어요", "부르/VV+었/EP+어요/EF")]
    [InlineData("이르러", "이르/VV+어/EC")]
    [InlineData("퍼요", "푸/VV+어요/EF")]
    // 으-drop and ㄹ-drop
    [InlineData("바빠요", "바쁘/VA+아요/EF")]
    [InlineData("써요", "쓰/VV+어요/EF")]
    [InlineData("만드는", "만들/VV+는/ETM")]
    [InlineData("압니다", "알/VV+ㅂ니다/EF")]
    [InlineData("살아요", "살/VV+아요/EF")]
    // honorific 시
    [InlineData("가세요", "가/VV+시/EP+어요/EF")]
    [InlineData("읽으세요", "읽/VV+으시/EP+어요/EF")]
    [InlineData("선생님이세요", "선생/NNG+님/XSN+이/VCP+시/EP+어요/EF")]
    // the copula, also after vowels and contracted
    [InlineData("학생이다", "학생/NNG+이/VCP+다/EF")]
    [InlineData("저는 학생입니다.", "저/NP+는/JX 학생/NNG+이/VCP+ㅂ니다/EF+./SF")]
    [InlineData("의사예요", "의사/NNG+이/VCP+에요/EF")]
    [InlineData("친구야", "친구/NNG+이/VCP+야/EF")]
    [InlineData("학생이에요", "학생/NNG+이/VCP+에요/EF")]
    [InlineData("의사였어요", "의사/NNG+이/VCP+었/EP+어요/EF")]
    [InlineData("친구라서", "친구/NNG+이/VCP+라서/EC")]
    [InlineData("먹을 겁니다", "먹/VV+을/ETM 것/NNB+이/VCP+ㅂ니다/EF")]
    // noun + 하다, suffixes, compounds
    [InlineData("공부하고", "공부/NNG+하/XSV+고/EC")]
    [InlineData("행복해요", "행복/NNG+하/XSA+아요/EF")]
    [InlineData("사람들이", "사람/NNG+들/XSN+이/JKS")]
    [InlineData("대학교도서관에", "대학교/NNG+도서관/NNG+에/JKB")]
    // numbers and counters
    [InlineData("54만5천366명", "54/SN+만/NR+5/SN+천/NR+366/SN+명/NNB")]
    [InlineData("3개", "3/SN+개/NNB")]
    [InlineData("10킬로그램", "10/SN+킬로그램/NNB")]
    [InlineData("1,828건", "1,828/SN+건/NNB")]
    [InlineData("3.5%", "3.5/SN+%/SW")]
    [InlineData("2020년 3월 5일", "2020/SN+년/NNB 3/SN+월/NNB 5/SN+일/NNB")]
    // Latin, digits and punctuation
    [InlineData("G20에서", "G/SL+20/SN+에서/JKB")]
    [InlineData("e-mail을", "e-mail/SL+을/JKO")]
    [InlineData("(서울)", "(/SS+서울/NNP+)/SS")]
    [InlineData("정말?!", "정말/MAG+?!/SF")]
    [InlineData("그래서...", "그래서/MAJ+.../SE")]
    // auxiliaries and complements across words
    [InlineData("먹고 있다", "먹/VV+고/EC 있/VX+다/EF")]
    [InlineData("학생이 되었다", "학생/NNG+이/JKC 되/VV+었/EP+다/EF")]
    // quotes and contractions of 것
    [InlineData("중요하다\"며", "중요/XR+하/XSA+다/EC+\"/SS+며/EC")]
    [InlineData("했다\"고", "하/VV+았/EP+다/EC+\"/SS+고/JKQ")]
    [InlineData("거예요", "것/NNB+이/VCP+에요/EF")]
    [InlineData("여러가지", "여러/MM+가지/NNB")]
    // unknown words keep every character
    [InlineData("이미지를", "이미지/NNG+를/JKO")]
    [InlineData("이산화탄소", "이산화탄소/NNG")]
    [InlineData("스타벅스가", "스타벅스/NNP+가/JKS")]
    [InlineData("뷁뷁했다", "뷁뷁/NNG+하/XSV+았/EP+다/EF")]
    [InlineData("꿻었다", "꿻/VV+었/EP+다/EF")]
    // counters after digits, ordinals, time nouns used as adverbs, determiners before numbers
    [InlineData("3위에", "3/SN+위/NNB+에/JKB")]
    [InlineData("제27회", "제/XPN+27/SN+회/NNB")]
    [InlineData("회를 먹었다", "회/NNG+를/JKO 먹/VV+었/EP+다/EF")]
    [InlineData("현재 약 30명", "현재/MAG 약/MM 30/SN+명/NNB")]
    [InlineData("현재의 모습", "현재/NNG+의/JKG 모습/NNG")]
    [InlineData("친구와의 약속", "친구/NNG+와/JKB+의/JKG 약속/NNG")]
    [InlineData("예전과는", "예전/NNG+과/JKB+는/JX")]
    [InlineData("볼 만한", "보/VV+ㄹ/ETM 만/NNB+하/XSA+ㄴ/ETM")]
    [InlineData("이러한", "이러/XR+하/XSA+ㄴ/ETM")]
    [InlineData("먹고 나서", "먹/VV+고/EC 나/VX+아서/EC")]
    [InlineData("제 친구", "저/NP+의/JKG 친구/NNG")]
    [InlineData("어떻게 가요", "어떻/VA+게/EC 가/VV+아요/EF")]
    [InlineData("지난 10일", "지나/VV+ㄴ/ETM 10/SN+일/NNB")]
    [InlineData("20세기", "20/SN+세기/NNG")]
    [InlineData("알려줘", "알리/VV+어/EC+주/VX+어/EF")]
    [InlineData("친구하고 영화를", "친구/NNG+하고/JKB 영화/NNG+를/JKO")]
    [InlineData("아버지와 어머니는", "아버지/NNG+와/JC 어머니/NNG+는/JX")]
    [InlineData("이것 뿐만", "이것/NP 뿐/JX+만/JX")]
    [InlineData("볼 뿐", "보/VV+ㄹ/ETM 뿐/NNB")]
    [InlineData("유코씨가", "유코/NNP+씨/NNB+가/JKS")]
    [InlineData("날씨가", "날씨/NNG+가/JKS")]
    [InlineData("그사람은", "그/MM+사람/NNG+은/JX")]
    // ranges, scores, telephone numbers and hyphenated foreign words
    [InlineData("2-1로", "2-/SN+1/SN+로/JKB")]
    [InlineData("50~60%", "50~60/SN+%/SW")]
    [InlineData("02-2200-7788", "02/SN+-/SS+2200/SN+-/SS+7788/SN")]
    [InlineData("Mash-up", "Mash-/SL+up/SL")]
    [InlineData("e-mail", "e-mail/SL")]
    [InlineData("7ㆍ4", "7/SN+ㆍ/SP+4/SN")]
    [InlineData("운동이라고", "운동/NNG+이/VCP+라고/EC")]
    [InlineData("영화계를", "영화/NNG+계/XSN+를/JKO")]
    [InlineData("한국형", "한국/NNP+형/XSN")]
    [InlineData("갈 리가", "가/VV+ㄹ/ETM 리/NNB+가/JKS")]
    [InlineData("만드는 일이", "만들/VV+는/ETM 일/NNG+이/JKS")]
    [InlineData("3일", "3/SN+일/NNB")]
    [InlineData("숙제를 한 사람", "숙제/NNG+를/JKO 하/VV+ㄴ/ETM 사람/NNG")]
    [InlineData("숙제를 한 번", "숙제/NNG+를/JKO 한/MM 번/NNB")]
    [InlineData("아니면", "아니/VCN+면/EC")]
    [InlineData("뚜르뿌 씨는", "뚜르뿌/NNP 씨/NNB+는/JX")]
    [InlineData("벽화촌 사과", "벽화촌/NNG 사과/NNG")]
    [InlineData("1조", "1/SN+조/NR")]
    [InlineData("수십 명", "수십/NR 명/NNB")]
    [InlineData("3년 전", "3/SN+년/NNB 전/NNG")]
    [InlineData("먹지는 않다", "먹/VV+지/EC+는/JX 않/VX+다/EF")]
    [InlineData("그 해", "그/MM 해/NNG")]
    [InlineData("숙제를 해", "숙제/NNG+를/JKO 하/VV+아/EF")]
    [InlineData("학교라도", "학교/NNG+이/VCP+라도/EC")]
    [InlineData("학교엔", "학교/NNG+에/JKB+ㄴ/JX")]
    [InlineData("학교에선", "학교/NNG+에서/JKB+ㄴ/JX")]
    [InlineData("친구(20%) 등", "친구/NNG+(/SS+20/SN+%/SW+)/SS 등/NNB")]
    [InlineData("허뚱밍이", "허뚱밍/NNP+이/JKS")]
    [InlineData("\"김뚱밍\"", "\"/SS+김뚱밍/NNP+\"/SS")]
    [InlineData("김뚱밍사", "김뚱밍사/NNP")]
    [InlineData("내 고향", "나/NP+의/JKG 고향/NNG")]
    [InlineData("제가 가요", "제/NP+가/JKS 가/VV+아요/EF")]
    [InlineData("유명한 가수", "유명/XR+하/XSA+ㄴ/ETM 가수/NNG")]
    [InlineData("선생님하고 갔어요", "선생/NNG+님/XSN+하고/JKB 가/VV+았/EP+어요/EF")]
    // words the lexicon lacks: names by the name model, other nouns stay common
    [InlineData("에드워드는", "에드워드/NNP+는/JX")]
    [InlineData("코르도바에서", "코르도바/NNP+에서/JKB")]
    [InlineData("벽화촌에", "벽화촌/NNG+에/JKB")]
    [InlineData("토마스하고 놀았어요", "토마스/NNP+하고/JKB 놀/VV+았/EP+어요/EF")]
    // counting numerals before a counter, written apart or on it
    [InlineData("다섯 명", "다섯/MM 명/NNB")]
    [InlineData("다섯시부터", "다섯/MM+시/NNB+부터/JX")]
    [InlineData("다섯이", "다섯/NR+이/JKS")]
    [InlineData("음을 들었다", "음/NNG+을/JKO 듣/VV+었/EP+다/EF")]
    [InlineData("먹어야겠어요", "먹/VV+어야/EC+겠/EP+어요/EF")]
    public void Analyses_every_grammar_class(string text, string expected) => Assert.Equal(expected, Show(text));

    /// <summary>
    /// Tests agreement, not correctness: the expected strings come from the same analyser, run on
    /// one thread beforehand. Whether an analysis is right is left to the table above.
    /// </summary>
    [Fact]
    public void Analyses_are_deterministic_and_safe_across_threads()
    {
        var texts = new[] { "저는 한국어를 공부하는 학생입니다.", "어제 친구와 함께 서울에 갔어요.", "날씨가 추워서 집에 있었다." };
        var expected = texts.Select(Show).ToArray();
        var results = new string[64];
        // Each iteration writes only its own slot, so the array needs no lock. The modulo spreads
        // the three texts over 64 runs, and the loop below maps back the same way: results[4] is
        // checked against expected[1].
        Parallel.For(0, results.Length, i => results[i] = Show(texts[i % texts.Length]));
        for (int i = 0; i < results.Length; i++) Assert.Equal(expected[i % texts.Length], results[i]);
    }

    /// <summary>
    /// Yields 42 cases: 40 random texts and two fixed ones. MemberData needs the method to be
    /// public and static.
    /// </summary>
    public static IEnumerable<object[]> RandomTexts()
    {
        // The fixed seed gives the same texts on each run, so a failure can be repeated. Changing
        // the pool, the loop or the order of the draws changes the texts that follow.
        var rnd = new Random(20261223);
        const string pool = "가나다라마바사아자차카타파하한국어학생이다는을를에서고요ㅋㅠ 0123456789abcXYZ.,!?()\"'~%…·가나ㄱ";
        for (int n = 0; n < 40; n++)
        {
            // The upper bound is exclusive, so lengths run from 1 to 59.
            int len = rnd.Next(1, 60);
            yield return [new string(Enumerable.Range(0, len).Select(_ => pool[rnd.Next(pool.Length)]).ToArray())];
        }
        // One unbroken word, far longer than a random text can be.
        yield return [new string('가', 700)];
        // Each emoji is a surrogate pair of two chars, so losing or reordering half of one shows
        // up in the char-by-char check.
        yield return ["\U0001F600😀한국"];
    }

    /// <summary>
    /// No analysis is fixed here, only what must be true of whatever comes back, so these cases
    /// survive changes to the grammar or the word list.
    /// </summary>
    [Theory]
    [MemberData(nameof(RandomTexts))]
    public void Never_drops_a_word_and_every_morpheme_has_a_form_and_a_tag(string text)
    {
        var words = Core.Analyse(text);
        // Compares number, order and spelling of the words in one step, with SplitWords as the
        // reference.
        Assert.Equal(Analyser.SplitWords(text), words.Select(w => w.Surface));
        foreach (var w in words)
        {
            // These checks come first because the filter below reads Tag[0], which would throw on
            // an empty tag.
            Assert.NotEmpty(w.Morphemes);
            Assert.All(w.Morphemes, m => { Assert.NotEqual("", m.Form); Assert.NotEqual("", m.Tag); });
            // Non-Hangul characters come out unchanged and in order.
            var kept = string.Concat(w.Morphemes.Where(m => m.Tag[0] == 'S').Select(m => m.Form));
            // Symbol, digit and Latin tags start with S, so their forms joined together must equal
            // the surface without its syllables: 1,828건 leaves "1,828" on both sides. The ㄴ that
            // 간다 gains in ㄴ다/EF does not disturb this, as EF is not an S tag.
            var expected = new string(w.Surface.Where(c => !Hangul.IsSyllable(c)).ToArray());
            Assert.Equal(expected, kept);
        }
    }
}
