/*
 * Checks that sentences are found in the translation memory however loosely they are typed, and
 * that only unknown text falls back to the word gloss. Tests on the shipped data go through the
 * shared Data.Translator and look for Translator.GlossMark, which shows that a gloss was used.
 * Tests of the matching rules fill a TranslationMemory of their own, so shipped entries cannot
 * affect them.
 */
using Kivora.LanguageServices.Korean;
using Kivora.LanguageServices.Translation;

namespace Kivora.LanguageServices.Tests;

/// <summary>The memory as people type: without final punctuation, with doubled spaces, several lines in one text.</summary>
public sealed class TranslationMemoryTests
{
    static readonly LanguageData Data = LanguageData.Get();

    /// <summary>The course lines of the shipped memory files of a language, in file order.</summary>
    static List<string> CourseLines(string lang) =>
        Directory.GetFiles(Path.Combine(Data.Directory, "Memory"), $"tm.{lang}.course*.tsv").OrderBy(f => f, StringComparer.Ordinal)
            .SelectMany(File.ReadLines).Where(l => l.Length > 0 && !l.StartsWith('#') && l.Contains('\t'))
            .Select(l => l[..l.IndexOf('\t')]).Distinct().ToList();

    /// <summary>
    /// One test case per glossary language, so a language added there is tested here too and must
    /// have course lines.
    /// </summary>
    public static TheoryData<string> Languages => new(Glossary.Languages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Course_lines_typed_loosely_or_two_in_one_text_are_translated_by_the_memory(string lang)
    {
        var lines = CourseLines(lang);
        Assert.NotEmpty(lines);
        var missed = new List<string>();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var bare = line.TrimEnd('.', '?', '!', '…', ' ');
            // The index wraps round, so the last line is paired with the first.
            var next = lines[(i + 1) % lines.Count];
            // Two lines in one text: on two lines, or after each other where the first ends a sentence.
            var typings = new List<string> { bare, line.Replace(" ", "  "), "\"" + bare + "\"", line + "\n" + next };
            // A shorter bare form means the line ended in punctuation or a space; without that,
            // nothing would mark where the first sentence stops.
            if (bare.Length < line.Length) typings.Add(line + " " + next);
            foreach (var typed in typings)
                if (Data.Translator.Translate(typed, lang).Contains(Translator.GlossMark, StringComparison.Ordinal)) missed.Add(typed);
        }
        // Misses are gathered over all lines first, so one failure gives the full count and up to
        // five examples.
        Assert.True(missed.Count == 0, $"{missed.Count} typed forms fell back to the word gloss, e.g. {string.Join(" | ", missed.Take(5))}");
    }

    [Theory]
    [InlineData("만나서 반갑습니다.", "만나서   반갑습니다")]
    [InlineData("만나서 반갑습니다.", "“만나서 반갑습니다 .”")]
    public void Final_punctuation_quotes_and_spaces_do_not_matter(string stored, string typed)
    {
        var tm = new TranslationMemory();
        tm.Add("en", stored, "Nice to meet you.");
        Assert.Equal("Nice to meet you.", tm.Find("en", typed));
    }

    [Fact]
    public void A_question_and_a_statement_with_the_same_words_keep_their_own_translations()
    {
        var tm = new TranslationMemory();
        tm.Add("en", "밥 먹어요.", "I eat.");
        tm.Add("en", "밥 먹어요?", "Do you eat?");
        Assert.Equal("Do you eat?", tm.Find("en", "밥 먹어요?"));
        // Without a final mark the statement must win, even though the question was added later.
        Assert.Equal("I eat.", tm.Find("en", "밥 먹어요"));
    }

    [Theory]
    [InlineData("en", "(word by word)")]
    [InlineData("ja", "(逐語訳)")]
    [InlineData("ar", "(ترجمة حرفية)")]
    public void The_word_gloss_says_what_it_is_in_the_learners_language_and_keeps_a_name(string lang, string label)
    {
        // 뷁뷁 is a nonsense word, which keeps the sentence out of the memory and forces the gloss.
        var t = Data.Translator.Translate("김철수 씨가 뷁뷁을 샀어요.", lang);
        Assert.StartsWith(Translator.GlossMark + label + " 김철수 ", t);
    }

    [Fact]
    public void Known_sentences_inside_a_longer_text_come_from_the_memory_and_only_the_rest_is_glossed()
    {
        var t = Data.Translator.Translate("만나서 반갑습니다. 뷁뷁이 왔어요. 감사합니다", "en");
        // This would be the gloss of 만나서, so its absence shows the first sentence was not glossed.
        Assert.DoesNotContain("[to meet]", t);
        Assert.Contains(Translator.GlossMark, t);
        // Splitting at n marks gives n + 1 pieces: one glossed sentence gives two pieces, and 2 −
        // 1 = 1.
        Assert.Equal(1, t.Split(Translator.GlossMark).Length - 1);
    }
}
