using Kivora.LanguageServices.Korean;

namespace Kivora.LanguageServices.Tests;

/// <summary>Every row of the analyser's rule table is checked on its own example: it gives the result, and without
/// the row the example reads otherwise (so no row is dead weight).</summary>
public sealed class RuleTableTests
{
    static readonly Analyser Full = LanguageData.Get().Analyser;

    public static TheoryData<int> Rows() => [.. Full.Rules.Rows.Select(r => r.Line)];

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_gives_its_result_on_its_example_and_only_it_does(int line)
    {
        var row = Full.Rules.Rows.Single(r => r.Line == line);
        var with = Flat(Full.WithRules(Full.Rules), row.Example);
        var expected = row.Result.Replace("prev:", "").Split('+').Where(p => p != "…")
            .Select(p => (Form: p[..p.LastIndexOf('/')], Tag: p[(p.LastIndexOf('/') + 1)..])).ToList();
        bool found = Enumerable.Range(0, Math.Max(0, with.Count - expected.Count + 1)).Any(i =>
            expected.Select((e, k) => (e.Form == "*" || e.Form == with[i + k].Form) && e.Tag == with[i + k].Tag).All(x => x));
        Assert.True(found, $"row {line} ({row.Result}): {row.Example} gave {string.Join(" ", with)}");
        var without = Flat(Full.WithRules(Full.Rules.Without(row)), row.Example);
        Assert.NotEqual(with, without);
    }

    static List<Morpheme> Flat(Analyser a, string text) => a.Analyse(text).SelectMany(w => w.Morphemes).ToList();
}

/// <summary>Every spoken contraction of the analyser's table reads as its row says in its example.</summary>
public sealed class ContractionTableTests
{
    static readonly string[][] Table = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Data", "Rules", "analyser.contractions.tsv"))
        .Where(l => l.Length > 0 && l[0] != '#').Select(l => l.Split('\t')).ToArray();

    public static TheoryData<string> Surfaces() => [.. Table.Select(r => r[0])];

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void A_contraction_reads_as_its_row_in_its_example(string surface)
    {
        var row = Table.Single(r => r[0] == surface);
        Assert.Contains(surface, row[3]);
        var word = LanguageData.Get().Analyser.Analyse(row[3]).First(w => w.Surface.StartsWith(surface, StringComparison.Ordinal));
        Assert.StartsWith(row[1], string.Join("+", word.Morphemes));
    }
}
