/*
 * Checks the generated rare-word list from two sides: through the analyser that uses it and as raw
 * rows in its tab-separated file. The analysis cases compare a whole rendered sentence first, then
 * ask whether one morpheme counts as known. The row checks read files with the local Rows reader,
 * independently of Lexicon, and compare them with the hand-made lists beside them. A last group
 * covers how Lexicon merges two ranks for the same word.
 */
using System.Text;
using Kivora.LanguageServices.Korean;

namespace Kivora.LanguageServices.Tests;

/// <summary>The rare-word lexicon generated from the hunspell dictionary (Data/Lexicon/ko.ext.tsv).</summary>
public sealed class RareLexiconTests
{
    static readonly LanguageData Data = LanguageData.Get();
    static readonly string LexiconDir = Path.Combine(AppContext.BaseDirectory, "Data", "Lexicon");

    static string Show(string text) => string.Join(" ", Data.Analyser.Analyse(text).Select(e => string.Join("+", e.Morphemes)));

    [Theory]
    // nouns, adverbs and predicates only the rare lexicon knows, with their irregular classes
    [InlineData("해일이 왔다.", "해일/NNG+이/JKS 오/VV+았/EP+다/EF+./SF", "해일")]
    [InlineData("간척지에서", "간척지/NNG+에서/JKB", "간척지")]
    [InlineData("고분고분 따랐다.", "고분고분/MAG 따르/VV+았/EP+다/EF+./SF", "고분고분")]
    [InlineData("간지러워요.", "간지럽/VA+어요/EF+./SF", "간지럽")]
    [InlineData("갈라서 먹었다.", "가르/VV+아서/EC 먹/VV+었/EP+다/EF+./SF", "가르")]
    [InlineData("문으로 내달았다.", "문/NNG+으로/JKB 내닫/VV+았/EP+다/EF+./SF", "내닫")]
    [InlineData("거먼 구름", "거멓/VA+ㄴ/ETM 구름/NNG", "거멓")]
    // words the analyser builds from parts stay split: noun + 적, adjective + 아 + 지다
    [InlineData("구체적인 계획", "구체/NNG+적/XSN+이/VCP+ㄴ/ETM 계획/NNG", "구체")]
    [InlineData("많아지고 있다.", "많/VA+아/EC+지/VX+고/EC 있/VX+다/EF+./SF", "많")]
    public void Rare_words_are_analysed_as_known_words(string text, string expected, string word)
    {
        Assert.Equal(expected, Show(text));
        // First throws when no morpheme has exactly this form, so word must be the stem as
        // analysed: 간지럽 for 간지러워요, not the surface spelling.
        var m = Data.Analyser.Analyse(text).SelectMany(e => e.Morphemes).First(x => x.Form == word);
        Assert.True(Data.Analyser.IsKnown(m), $"{word} should be known");
    }

    [Fact]
    public void Rare_lexicon_holds_only_new_content_words_in_dictionary_form()
    {
        // Keyed by lemma and tag together, so the same spelling may appear in both lists under
        // different tags.
        var curated = new HashSet<(string, string)>();
        foreach (var file in Directory.GetFiles(LexiconDir, "ko*.tsv").Where(f => Path.GetFileName(f) != "ko.ext.tsv"))
            foreach (var (lemma, tag, _, _) in Rows(file))
                curated.Add((lemma, tag));

        var rows = Rows(Path.Combine(LexiconDir, "ko.ext.tsv")).ToList();
        Assert.True(rows.Count > 20_000, $"only {rows.Count} rows");
        var lex = new Lexicon();
        lex.AddFile(Path.Combine(LexiconDir, "ko.ext.tsv"));
        Assert.Empty(lex.Warnings);
        foreach (var (lemma, tag, irr, rank) in rows)
        {
            Assert.Contains(tag, new[] { "NNG", "VV", "VA", "MAG" });
            // A hand-made word must not be merged with the rare rank: regenerate with tools/lexicon/hunspell_to_lexicon.py.
            Assert.DoesNotContain((lemma, tag), curated);
            Assert.True(lemma.All(c => c is >= '가' and <= '힣'), lemma);
            // Ranks from this list start at 1,000,000. Rows gives 0 for a missing or unreadable
            // rank, so such a row fails here too.
            Assert.True(rank >= 1_000_000, $"{lemma} rank {rank}");
            // Predicates are stored with their final 다 and need at least two syllables before it;
            // a two-syllable lemma such as 가다 would fail. Other tags must leave the irregular
            // column empty.
            if (Lexicon.IsPredicateTag(tag)) Assert.True(lemma.Length >= 3 && lemma[^1] == '다', lemma);
            else Assert.Equal("", irr);
        }
    }

    [Theory]
    [InlineData(0, 10_000_000, 0)]   // a rare-word list repeating a hand-made word leaves it common
    [InlineData(10_000_000, 0, 0)]
    [InlineData(0, 120, 120)]        // a real frequency rank is kept
    [InlineData(300, 0, 300)]
    [InlineData(900, 50, 50)]
    public void Merged_ranks_keep_hand_made_words_common(int first, int second, int expected)
    {
        var lex = new Lexicon();
        lex.Add("사과", "NNG", "", first);
        lex.Add("사과", "NNG", "", second);
        Assert.Equal(expected, Assert.Single(lex.ByStem("사과")).Rank);
    }

    static IEnumerable<(string Lemma, string Tag, string Irregular, long Rank)> Rows(string path)
    {
        foreach (var line in File.ReadLines(path, Encoding.UTF8))
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Composing to NFC makes each Hangul syllable one char, which the 가 to 힣 range check,
            // the length check and the comparison with curated words rely on.
            var f = line.Split('\t');
            yield return (f[0].Normalize(NormalizationForm.FormC), f.Length > 1 ? f[1] : "", f.Length > 2 ? f[2] : "",
                f.Length > 3 && long.TryParse(f[3], out var r) ? r : 0);
        }
    }
}
