/*
 * Checks pronunciation, romanisation and dictionary look-up against the default data folder.
 * Lookup returns one string in which a blank line separates entries and a line break separates the
 * lines of an entry, headword first, so the tests split on those marks before they compare. Its
 * two numbers are the source and target language, with 0 for Korean and 1 upwards for the learner
 * languages. Most tests share one LanguageData, while the concurrency test builds services of its
 * own.
 */
using Kivora.LanguageServices.Korean;

namespace Kivora.LanguageServices.Tests;

public sealed class DictionaryTests
{
    static readonly LanguageData Data = LanguageData.Get();

    /// <summary>
    /// Romanisation follows the sound but leaves out tensing: 국립 sounds 궁닙 and gives gungnip, while
    /// 학교 sounds 학꾜 and still gives hakgyo.
    /// </summary>
    [Theory]
    [InlineData("학교", "학꾜", "hakgyo")]
    [InlineData("한국어", "한구거", "hangugeo")]
    [InlineData("먹다", "먹따", "meokda")]
    [InlineData("좋아요", "조아요", "joayo")]
    [InlineData("축하", "추카", "chuka")]
    [InlineData("합니다", "함니다", "hamnida")]
    [InlineData("신라", "실라", "silla")]
    [InlineData("설날", "설랄", "seollal")]
    [InlineData("같이", "가치", "gachi")]
    [InlineData("국립", "궁닙", "gungnip")]
    [InlineData("읽다", "익따", "ikda")]
    [InlineData("맛있다", "마싣따", "masitda")]
    public void Pronounces_after_sound_changes_and_romanizes(string word, string sound, string roman)
    {
        Assert.Equal(sound, Pronunciation.Pronounce(word));
        Assert.Equal(roman, Pronunciation.Romanize(word));
    }

    [Fact]
    public void A_Korean_headword_gives_entries_of_headword_then_part_of_speech_and_pronunciation_then_meaning()
    {
        var text = Data.Dictionary.Lookup("학교", 0, 1);
        var first = text.Split("\n\n")[0].Split('\n');
        Assert.Equal("학교", first[0]);
        Assert.Equal("명사 (noun) [학꾜] hakgyo", first[1]);
        Assert.Contains("school", first[2]);
    }

    /// <summary>
    /// The answer is split first, so the headword must equal a whole line; 가다 inside an example
    /// sentence would not count.
    /// </summary>
    [Theory]
    [InlineData("학교에서", "학교")]
    [InlineData("갔어요", "가다")]
    [InlineData("먹었습니다", "먹다")]
    public void A_conjugated_or_particle_bearing_form_finds_its_lemma(string word, string headword) =>
        Assert.Contains(headword, Data.Dictionary.Lookup(word, 0, 1).Split('\n'));

    [Fact]
    public void A_word_in_the_learner_language_finds_Korean_lemmas_whose_meaning_matches()
    {
        var entries = Data.Dictionary.Lookup("school", 1, 0).Split("\n\n");
        Assert.Contains(entries, e => e.Split('\n')[0] == "학교");
        Assert.True(entries.Length <= Dictionary.DictionaryService.MaxEntries);
        // The line break in the prefix demands the bare headword: a longer word that begins with
        // 가다, or a numbered 가다¹, would not match.
        Assert.Contains(Data.Dictionary.Lookup("go", 1, 0).Split("\n\n"), e => e.StartsWith("가다\n"));
    }

    [Theory]
    [InlineData("qwxzv", 1, 0)]
    [InlineData("뷁뷁", 0, 1)]
    [InlineData("", 0, 1)]
    public void An_unknown_word_gives_an_empty_answer(string word, int src, int dest) =>
        Assert.Equal("", Data.Dictionary.Lookup(word, src, dest));

    [Theory]
    [InlineData(1, "명사 (noun)", "1. belly, stomach", "   배가 아파요. — My stomach hurts.", "1. ship, boat")]
    [InlineData(2, "명사 (名詞)", "1. 腹、おなか", "   배가 아파요. — おなかが痛いです。", "1. 船")]
    public void Homonyms_are_numbered_entries_with_their_part_of_speech_senses_and_examples_in_the_learners_language(
        int lang, string pos, string sense, string example, string second)
    {
        var entries = Data.Dictionary.Lookup("배", 0, lang).Split("\n\n").Select(e => e.Split('\n')).ToList();
        // Take(3) fixes the first three homonyms and their order but allows more entries after
        // them.
        Assert.Equal(["배¹", "배²", "배³"], entries.Take(3).Select(e => e[0]));
        Assert.Equal($"{pos} [배] bae", entries[0][1]);
        Assert.Equal(sense, entries[0][2]);
        Assert.Equal(example, entries[0][3]);
        // Sense numbers start again at 1 in each homonym, so the first sense of 배² is on its third
        // line, as in 배¹.
        Assert.Equal(second, entries[1][2]);
    }

    [Theory]
    [InlineData(1, "hello", "안녕하세요")]
    [InlineData(1, "Thank you", "감사합니다|고맙습니다")]
    [InlineData(1, "goodbye", "안녕히 가세요|안녕히 계세요")]
    [InlineData(2, "こんにちは", "안녕하세요")]
    [InlineData(2, "ありがとう", "감사합니다|고맙습니다")]
    [InlineData(2, "さようなら", "안녕히 가세요|안녕히 계세요")]
    [InlineData(3, "merci", "감사합니다")]
    [InlineData(3, "au revoir", "안녕히 가세요")]
    [InlineData(4, "hola", "안녕하세요")]
    [InlineData(4, "gracias", "감사합니다")]
    [InlineData(5, "مرحبا", "안녕하세요")]
    [InlineData(5, "شكرًا", "감사합니다")]
    [InlineData(6, "баярлалаа", "감사합니다")]
    [InlineData(7, "xin chào", "안녕하세요")]
    [InlineData(7, "tạm biệt", "안녕히 가세요")]
    [InlineData(8, "สวัสดี", "안녕하세요")]
    [InlineData(8, "ขอบคุณ", "감사합니다")]
    [InlineData(9, "terima kasih", "감사합니다")]
    [InlineData(10, "спасибо", "감사합니다")]
    [InlineData(10, "до свидания", "안녕히 가세요")]
    [InlineData(11, "你好", "안녕하세요")]
    [InlineData(11, "谢谢", "감사합니다")]
    [InlineData(11, "再见", "안녕히 가세요")]
    [InlineData(1, "moon", "달")]
    public void Reverse_look_up_from_every_learner_language_finds_the_common_words(int lang, string word, string expected)
    {
        // Homonym numbers are cut off so that the expected words need not say whether the data
        // numbers them: 달 also matches 달¹.
        var heads = Data.Dictionary.Lookup(word, lang, 0).Split("\n\n").Select(e => e.Split('\n')[0].TrimEnd('¹', '²', '³', '⁴')).ToList();
        // The bar in an expected value means "and": for "Thank you" both 감사합니다 and 고맙습니다 must be
        // among the headwords.
        Assert.All(expected.Split('|'), k => Assert.Contains(k, heads));
    }

    // A language's tables are read at its first use, so the first requests in it may come at once from many threads.
    [Fact]
    public async Task First_look_ups_in_a_language_from_many_threads_at_once_all_get_the_whole_answer()
    {
        var dir = Path.Combine(LanguageData.DefaultDirectory, "Lexicon");
        var lexicon = Lexicon.Load(dir);
        var glossary = Glossary.Load(dir);
        // New objects are needed here because other tests may already have made the shared Data
        // read its French tables, and then no first use would be left to race for.
        var dictionary = new Kivora.LanguageServices.Dictionary.DictionaryService(lexicon, glossary, new Analyser(lexicon, useCache: false),
            Kivora.LanguageServices.Dictionary.GrammarNotes.Load(dir));
        var memory = Kivora.LanguageServices.Translation.TranslationMemory.Load(Path.Combine(LanguageData.DefaultDirectory, "Memory"));
        // Each of the sixteen tasks makes a reverse look-up, a Korean look-up and a memory count,
        // so several tables meet their first use under contention.
        var asked = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() =>
            (Reverse: dictionary.Lookup("école", 3, 0), Korean: dictionary.Lookup("학교", 0, 3), Count: memory.Count("fr")))));
        Assert.Contains("학교", asked[0].Reverse);
        Assert.Contains("école", asked[0].Korean);
        Assert.True(asked[0].Count > 0);
        // Tuples compare by value, so each task must have the same three results. The checks above
        // rule out sixteen equally empty answers, and the one below compares with the shared
        // service in case all sixteen are incomplete in the same way.
        Assert.All(asked, a => Assert.Equal(asked[0], a));
        Assert.Equal(Data.Dictionary.Lookup("école", 3, 0), asked[0].Reverse);
    }
}
