/*
 * Checks pronunciation, romanization and the plain-text answers of the dictionary. Pronunciation
 * is called directly on words, while lookups go through one LanguageData that the static field
 * builds once for the class with its default folder. A lookup takes the word, a source number and
 * a destination number: the tests use 0 for Korean and 1 for the learner's language. Its answer is
 * one string, so the tests take it apart at blank lines and line breaks.
 */
using Kivora.LanguageServices.Korean;

namespace Kivora.LanguageServices.Tests;

public sealed class DictionaryTests
{
    static readonly LanguageData Data = LanguageData.Get();

    /// <summary>
    /// Romanization follows some sound changes but not tensing: 신라 sounds 실라 and becomes "silla",
    /// while 학교 sounds 학꾜 and stays "hakgyo".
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
        // A blank line parts the entries and a single line break parts the lines within one, so a
        // meaning must not contain a blank line.
        var first = text.Split("\n\n")[0].Split('\n');
        Assert.Equal("학교", first[0]);
        Assert.Equal("명사 (noun) [학꾜] hakgyo", first[1]);
        Assert.Contains("school", first[2]);
    }

    /// <summary>
    /// Splitting first means the headword must fill a whole line; a longer word or a meaning that
    /// contains it does not count.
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
        Assert.Contains(Data.Dictionary.Lookup("go", 1, 0).Split("\n\n"), e => e.StartsWith("가다\n"));
    }

    [Theory]
    [InlineData("qwxzv", 1, 0)]
    [InlineData("뷁뷁", 0, 1)]
    [InlineData("", 0, 1)]
    public void An_unknown_word_gives_an_empty_answer(string word, int src, int dest) =>
        Assert.Equal("", Data.Dictionary.Lookup(word, src, dest));
}
