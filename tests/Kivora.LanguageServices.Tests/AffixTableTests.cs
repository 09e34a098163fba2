using Kivora.LanguageServices.Dictionary;
using Kivora.LanguageServices.Korean;

namespace Kivora.LanguageServices.Tests;

/// <summary>Words nobody glossed read as a glossed base and an affix of the shipped table, and the table's own checks.</summary>
public sealed class AffixTableTests
{
    static readonly LanguageData Data = LanguageData.Get();

    [Theory]
    // word, tag, English, another language, its reading
    [InlineData("음식점", "NNG", "food shop", "ja", "食べ物の店")]
    [InlineData("체인점", "NNG", "chain shop", "ja", "チェーンの店")]
    [InlineData("횟집", "NNG", "raw fish house (home or shop)", "zh", "生鱼片的家/店")]   // linking ㅅ under the base 회
    [InlineData("출판업", "NNG", "publishing industry", "ja", "出版業")]
    [InlineData("인쇄소", "NNG", "place for printing", "fr", "lieu d'impression")]       // French elision
    [InlineData("자본가", "NNG", "person of capital", "zh", "资本家")]
    [InlineData("사회주의자", "NNG", "person of socialism", "ja", "社会主義者")]             // the longest glossed base first
    [InlineData("기업화", "NNG", "turning into company (-ization)", "ar", "تحويل إلى شركة")]
    [InlineData("패배감", "NNG", "feeling of defeat", "ru", "ощущение: поражение")]
    [InlineData("고객상담실", "NNG", "room for customer + consultation", "ja", "顧客 + 相談室")] // the base a compound of glossed nouns
    [InlineData("재정부", "NNG", "part/department of finance", "zh", "财政部")]         // a suffix before the prefix 재
    [InlineData("불균형", "NNG", "lack of balance", "th", "ความไม่สมดุล")]                 // a prefix; ^ความ> takes the start away
    [InlineData("적절히", "MAG", "appropriately", "es", "apropiadamente")]                  // adverb from the X하다 adjective
    [InlineData("확고히", "MAG", "firmly", "ja", "確固として")]
    [InlineData("자연스레", "MAG", "naturally", "ru", "естественно")]             // from 자연스럽다
    [InlineData("이젠", "NNG", "now", "mn", "одоо")]                                          // 이제 + ㄴ
    [InlineData("누굴", "NNG", "who", "vi", "ai")]                                            // 누구 + ㄹ
    [InlineData("뭔지", "NNG", "what", "ja", "何")]                                            // 뭐 + ㄴ지
    [InlineData("자주자주", "MAG", "often", "id", "sering")]
    [InlineData("사흘째", "NNG", "three days in a row", "ar", "ثلاثة أيام على التوالي")]
    [InlineData("주목받다", "VV", "to receive attention", "zh", "受到关注")]
    public void A_derived_word_reads_as_its_base_in_each_languages_template(string word, string tag, string en, string lang, string other)
    {
        Assert.Equal(en, Data.Glossary.Derived("en", word, tag)?.Meaning);
        Assert.Equal(other, Data.Glossary.Derived(lang, word, tag)?.Meaning);
    }

    [Theory]
    [InlineData("문제점", "NNG")]    // 점 of a point, not a shop: the row's exceptions
    [InlineData("풍경화", "NNG")]    // a painting, not -ization
    [InlineData("겨울비", "NNG")]    // rain, not a cost
    [InlineData("비행사", "NNG")]    // 비행 + 사 fits too: a prefix is read only where nothing else does
    [InlineData("전화번호부", "NNG")] // a book (簿), not a department
    [InlineData("타세대", "NNG")]    // 세대 is a generation or a household: no row guesses between homonyms
    [InlineData("상품화", "NNG")]    // 상품: goods or a prize
    [InlineData("논문집", "NNG")]    // 집 of a collection, not a house
    [InlineData("해안가", "NNG")]    // the coast's edge, not a person
    [InlineData("타이틀", "NNG")]    // a loanword, not 타 + 이틀
    [InlineData("이면", "NNG")]      // one-syllable bases only where a row allows them
    [InlineData("전지", "NNG")]      // a battery, not 저 + ㄴ지
    [InlineData("조기", "NNG")]
    [InlineData("양적", "NNG")]
    [InlineData("부시장", "NNG")]    // 부 before a word (vice-, non-, wealth, …) is no row of the table
    [InlineData("음식점", "MAG")]    // a row reads only words of its tag
    public void Words_that_only_look_derived_get_no_reading(string word, string tag) =>
        Assert.Null(Data.Glossary.Derived("en", word, tag));

    [Theory]
    [InlineData("이십오층", "25 floor", "ja", "25階")]
    [InlineData("십이개월", "12 month", "ja", "12か月")]  // 〜か月 joins the number
    [InlineData("천오백원", "1500 won", "ru", "1500 вона")]
    [InlineData("이십대", null, "ja", null)]               // twenties, not twenty machines
    [InlineData("일대", null, "ja", null)]                 // a one-syllable number: a word of its own (the area around)
    [InlineData("일거리", null, "ja", null)]
    [InlineData("이삼층", null, "ja", null)]               // not a number spelled out
    [InlineData("십백층", null, "ja", null)]
    [InlineData("삼만오천원", "35000 won", "ja", "35000ウォン")]
    public void A_number_and_a_counter_in_one_noun_read_as_the_number_in_digits(string word, string? en, string lang, string? other)
    {
        Assert.Equal(en, Data.Glossary.Counted("en", word, "NNG")?.Meaning);
        Assert.Equal(other, Data.Glossary.Counted(lang, word, "NNG")?.Meaning);
    }

    [Fact]
    public void A_word_with_a_gloss_of_its_own_keeps_it_and_a_derived_reading_comes_before_a_compound()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kivora-affixes-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "affixes"));
            foreach (var f in Directory.GetFiles(Path.Combine(LanguageData.DefaultDirectory, "Lexicon", "affixes")))
                File.Copy(f, Path.Combine(dir, "affixes", Path.GetFileName(f)));
            File.WriteAllText(Path.Combine(dir, "gloss.en.a.tsv"),
                "현실\tNNG\treality\t\n주의\tNNG\tattention\t\n음식\tNNG\tfood\t\n음식점\tNNG\trestaurant\t\n환경\tNNG\tenvironment\t\n오염\tNNG\tpollution\t\n");
            var g = Glossary.Load(dir);
            Assert.Equal("restaurant", g.Find("en", "음식점", "NNG")?.Meaning);
            Assert.Equal("doctrine of reality (-ism)", g.Find("en", "현실주의", "NNG")?.Meaning);   // not "reality + attention"
            Assert.Equal("현실 + 주의", g.Find("en", "현실주의", "NNG")?.Explanation);
            Assert.Equal("environment + pollution", g.Find("en", "환경오염", "NNG")?.Meaning);
            Assert.Equal("doctrine of reality (-ism)", g.Find("ja", "현실주의", "NNG")?.Meaning);    // English where the base has no Japanese
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Every_row_reads_and_reads_its_own_example_in_eleven_languages_in_their_scripts()
    {
        var t = Data.Glossary.Affixes;
        Assert.Empty(t.Problems);
        Assert.NotEmpty(t.All);
        var faults = new List<string>();
        foreach (var row in t.All)
        {
            if (!t.Splits(row.Example, row.Tag).Any(s => s.Row == row)) { faults.Add($"{row.Form}: example {row.Example} is not made with it"); continue; }
            var bad = Glossary.Languages.Where(l => Data.Glossary.Derived(l, row.Example, row.Tag, row) is not { } g || !Scripts.InScript(l, g.Meaning)).ToList();
            if (bad.Count > 0) faults.Add($"{row.Form} {row.Example}: no reading in its script in {string.Join(",", bad)}");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults.Take(10)));
    }

    [Theory]
    [InlineData("{0|ly>ly|y>ily|le>ly|>ly}", "en", "happy", "happily")]
    [InlineData("{0|ly>ly|y>ily|le>ly|>ly}", "en", "simple", "simply")]
    [InlineData("{0|ant>amment|ent>emment|>ement}", "fr", "prudent", "prudemment")]
    [InlineData("{0|et>ètement|er>èrement|e>ement|>ement}", "fr", "léger", "légèrement")]
    [InlineData("{0|ている>て|だ>に|い>く}", "ja", "静か", null)]            // no rule fits: no reading rather than a wrong one
    [InlineData("ผู้{0|^การ>}", "th", "การจัดการ", "ผู้จัดการ")]
    [InlineData("sentiment de {0}", "fr", "échec", "sentiment d'échec")]
    [InlineData("sentiment de {0}", "fr", "défaite", "sentiment de défaite")]
    public void Templates_rewrite_the_base_by_their_rules(string template, string lang, string meaning, string? expected) =>
        Assert.Equal(expected, AffixTable.Fill(template, lang, meaning));

    [Theory]
    [InlineData("to see, to look at; to watch", "to see")]
    [InlineData("to wear (glasses, a hat)", "to wear")]
    [InlineData("قوة حكم، تقدير", "قوة حكم")]     // the Arabic comma
    [InlineData("見る、眺める", "見る")]
    public void One_meaning_is_cut_at_the_first_separator_of_any_script(string meaning, string first) =>
        Assert.Equal(first, Glossary.FirstMeaning(meaning));
}
