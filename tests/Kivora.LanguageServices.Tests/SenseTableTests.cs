using Kivora.LanguageServices.Dictionary;
using Kivora.LanguageServices.Korean;

namespace Kivora.LanguageServices.Tests;

/// <summary>The sense and example files as the data writers fill them, read from a real temporary folder.</summary>
public sealed class SenseTableTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kivora-senses-" + Guid.NewGuid().ToString("N"));

    static string Row(params string[] f) => string.Join('\t', f) + "\n";
    static string[] Eleven(string en) => [en, "ja" + en, "ท" + en, "id" + en, "fr" + en, "es" + en, "ру" + en, "ع" + en, "мн" + en, "vi" + en, "中" + en];

    public SenseTableTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "senses"));
        Directory.CreateDirectory(Path.Combine(_dir, "examples"));
        // d1 comes after core in name order but core is read first whatever the names.
        File.WriteAllText(Path.Combine(_dir, "senses", "d1-a.tsv"),
            "# lemma\ttag\tid\t...\n"
            + Row(["배", "NNG", "3.1", .. Eleven("pear"), "colloc:none"])
            + Row(["배", "NNG", "1.1", .. Eleven("d1 belly"), ""])
            + Row(["배", "NNG", "1.2", .. Eleven("double")])           // no note column at all: still read
            + Row(["배", "NNG", "1.3", .. Eleven("Ship"), ""])          // the core file's 2.1 under another id: dropped
            + Row(["배", "NNG", "x.y", .. Eleven("bad id"), ""])
            + Row(["배", "NNG", "4.1", "too", "few"])
            + Row(["화가  나다", "VV", "1.1", .. Eleven("get angry"), ""]));
        File.WriteAllText(Path.Combine(_dir, "senses", "core-x.tsv"),
            Row(["배", "NNG", "2.1", .. Eleven("ship"), ""]) + Row(["배", "NNG", "1.1", .. Eleven("belly"), ""]));
        File.WriteAllText(Path.Combine(_dir, "examples", "d1-a.tsv"),
            Row(["배", "NNG", "2.1", "배를 타요.", .. Eleven("I take a boat.")])
            + Row(["배", "NNG", "9.1", "없어요.", .. Eleven("none")]));
        File.WriteAllText(Path.Combine(_dir, "gloss.ja.a.tsv"), "배\tNNG\t腹、船\t説明。\n이\tNP\tこれ\t近く。\n");
        File.WriteAllText(Path.Combine(_dir, "gloss.en.a.tsv"), "이\tNP\tthis\tNear.\n환경\tNNG\tenvironment, surroundings\tE.\n오염\tNNG\tpollution\tP.\n");
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Senses_come_in_homonym_and_sense_order_core_first_and_bad_rows_are_reported()
    {
        var t = SenseTable.Load(_dir);
        var s = t.Of("배", "NNG");
        Assert.Equal(["1.1", "1.2", "2.1", "3.1"], s.Select(x => x.Id));
        Assert.Equal("belly", s[0].Meaning("en"));          // core wins over d1 for the same id
        Assert.Equal("ท" + "ship", s[2].Meaning("th"));
        Assert.Equal("colloc:none", s[3].Note);
        Assert.Equal("I take a boat.", s[2].Example!.In("en"));
        Assert.Equal("배를 타요.", s[2].Example!.Korean);
        Assert.True(t.Expressions.Single().IsExpression);
        Assert.Equal("화가 나다", t.Expressions[0].Lemma);  // spaces normalised
        Assert.Equal(3, t.Problems.Count);                  // bad id, too few columns, example of an unknown sense
        Assert.All(t.Problems, p => Assert.StartsWith("d1-a.tsv:", p));
    }

    // English is read at load, other languages at their first use, from the row each sense came from.
    [Fact]
    public void A_language_read_later_takes_each_sense_from_its_own_row_and_a_row_changed_since_gives_no_meaning()
    {
        var t = SenseTable.Load(_dir);
        File.WriteAllText(Path.Combine(_dir, "senses", "core-x.tsv"),
            Row(["배", "NNG", "2.1", .. Eleven("ship"), ""]) + Row(["사과", "NNG", "1.1", .. Eleven("apple"), ""]));
        var s = t.Of("배", "NNG");
        Assert.Equal(["", "frdouble", "frship", "frpear"], s.Select(x => x.Meaning("fr")));
        Assert.Equal("belly", s[0].Meaning("en"));
        Assert.Equal("中I take a boat.", s[2].Example!.In("zh"));
        Assert.Equal(11, s[3].Meanings.Count(m => m.Length > 0));
    }

    [Fact]
    public void Senses_take_precedence_over_gloss_files_and_particles_never_borrow_a_words_gloss()
    {
        var g = Glossary.Load(_dir);
        Assert.Equal("jabelly", g.Find("ja", "배", "NNG")!.Meaning);
        Assert.Equal("説明。", g.Find("ja", "배", "NNG")!.Explanation);
        Assert.Equal("これ", g.Find("ja", "이", "NP")!.Meaning);
        Assert.Null(g.Find("ja", "이", "JKS"));
        Assert.Equal("これ", g.Find("ja", "이", "MM")!.Meaning);  // a content word may still borrow across content tags
    }

    [Theory]
    [InlineData("환경오염", "environment + pollution", "환경 + 오염")]
    [InlineData("환경오염환경", "environment + pollution + environment", "환경 + 오염 + 환경")]
    [InlineData("환경오", null, null)]        // a part without a gloss
    [InlineData("환경", null, null)]          // too short to be a compound; 환경 itself is glossed elsewhere
    public void A_compound_nobody_glossed_is_read_as_its_glossed_parts(string word, string? meaning, string? parts)
    {
        var g = Glossary.Load(_dir).Compound("en", word, "NNG");
        Assert.Equal(meaning, g?.Meaning);
        Assert.Equal(parts, g?.Explanation);
    }
}
