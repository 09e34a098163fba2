using Kivora.LanguageServices.Dictionary;
using Kivora.LanguageServices.Korean;

namespace Kivora.LanguageServices.Tests;

/// <summary>
/// The checker of the written data: every sense, example and note row has all eleven learner languages, each in that
/// language's own script (Thai in Thai, Mongolian and Russian in Cyrillic, Arabic in Arabic, Japanese in kana/kanji, …).
/// </summary>
public sealed class LexiconDataTests
{
    static readonly LanguageData Data = LanguageData.Get();

    static string Where(Sense s) => $"{s.Lemma} {s.Tag} {s.Id}";

    /// <summary>Up to ten "row: language" faults of a set of rows, for the message.</summary>
    static List<string> Faults<T>(IEnumerable<T> rows, Func<T, string> name, Func<T, string[]> texts, Func<string, string> checkedPart)
    {
        var faults = new List<string>();
        foreach (var r in rows)
        {
            var t = texts(r);
            for (int i = 0; i < Glossary.Languages.Length; i++)
            {
                var lang = Glossary.Languages[i];
                if (t[i].Length == 0) faults.Add($"{name(r)}: {lang} empty");
                else if (!Scripts.InScript(lang, checkedPart(t[i]))) faults.Add($"{name(r)}: {lang} not in its script: {t[i]}");
            }
        }
        return faults;
    }

    static void AssertNone(List<string> faults, string what) =>
        Assert.True(faults.Count == 0, $"{faults.Count} {what} faults: {string.Join("; ", faults.Take(10))}");

    [Fact]
    public void Sense_files_read_without_problems_and_every_sense_has_eleven_meanings_in_their_scripts()
    {
        Assert.Empty(Data.Glossary.Senses.Problems);
        Assert.True(Data.Glossary.Senses.Count > 0);
        AssertNone(Faults(Data.Glossary.Senses.All, Where, s => s.Meanings, t => t), "sense");
    }

    [Fact]
    public void Every_example_is_Korean_with_eleven_translations_in_their_scripts()
    {
        var examples = Data.Glossary.Senses.All.Where(s => s.Example != null).ToList();
        Assert.NotEmpty(examples);
        Assert.All(examples, s => Assert.True(Hangul.ContainsHangul(s.Example!.Korean), Where(s)));
        AssertNone(Faults(examples, Where, s => s.Example!.Translations, t => t), "example");
    }

    [Fact]
    public void Every_grammar_note_has_eleven_languages_in_their_scripts_around_its_Korean_example()
    {
        Assert.Empty(Data.Notes.Problems);
        // The two-word example after the dash is Korean, and a note may name a Korean form (되다, -지); the rest is in
        // the learner's language.
        AssertNone(Faults(Data.Notes.All, n => $"{n.Form}/{n.Tag}", n => n.Notes,
            t => new string((t.Contains(" — ", StringComparison.Ordinal) ? t[..t.LastIndexOf(" — ", StringComparison.Ordinal)] : t)
                .Where(c => !Hangul.ContainsHangul(c.ToString())).ToArray())), "note");
    }

    [Fact]
    public void Every_particle_and_ending_the_analyser_knows_has_a_note_of_its_own()
    {
        var missing = FunctionMorphemes.All.SelectMany(f => f.Morphs).Where(m => !Data.Notes.All.Any(n => n.Form == m.Form && n.Tag == m.Tag))
            .Select(m => m.ToString()).Distinct().ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("en", "cat", true)]
    [InlineData("fr", "ne … pas", true)]
    [InlineData("vi", "mặt trăng", true)]
    [InlineData("ja", "〜か月", true)]
    [InlineData("ja", "moon", false)]
    [InlineData("zh", "つき", false)]
    [InlineData("th", "ดวงจันทร์", true)]
    [InlineData("ru", "луна", true)]
    [InlineData("mn", "сар", true)]
    [InlineData("mn", "sar", false)]
    [InlineData("ar", "قمر", true)]
    [InlineData("ar", "", false)]
    [InlineData("en", "달 moon", false)]     // a Korean word left in a meaning
    [InlineData("ja", "CDプレーヤー", true)]  // a Latin abbreviation does not count against it
    public void The_script_check_knows_each_languages_letters(string lang, string text, bool ok) =>
        Assert.Equal(ok, Scripts.InScript(lang, text));
}
