/*
 * Checks the analyser's rule, contraction and split tables against the examples written in their
 * own rows. The rows become theory data, so a new row is tested without touching this code. A rule
 * row is run twice, with the full rules and with that row removed, and must make a difference.
 * Contraction and split rows only have to show their analysis in the example.
 */
using Kivora.LanguageServices.Korean;

namespace Kivora.LanguageServices.Tests;

/// <summary>Every row of the analyser's rule table is checked on its own example: it gives the result, and without
/// the row the example reads otherwise (so no row is dead weight).</summary>
public sealed class RuleTableTests
{
    static readonly Analyser Full = LanguageData.Get().Analyser;

    /// <summary>
    /// The line number stands for the row and is looked up again with Single, so it must be unique
    /// in the table.
    /// </summary>
    public static TheoryData<int> Rows() => [.. Full.Rules.Rows.Select(r => r.Line)];

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_gives_its_result_on_its_example_and_only_it_does(int line)
    {
        var row = Full.Rules.Rows.Single(r => r.Line == line);
        // The full rules also go through WithRules, so both analysers are built the same way and
        // differ only by the row.
        var with = Flat(Full.WithRules(Full.Rules), row.Example);
        var expected = row.Result.Replace("prev:", "").Split('+').Where(p => p != "…")
            .Select(p => (Form: p[..p.LastIndexOf('/')], Tag: p[(p.LastIndexOf('/') + 1)..])).ToList();
        // Looks for the expected morphemes as an unbroken run: five morphemes and two expected
        // give starts 0 to 3. "*" accepts any form, but the tag must still match. Max keeps Range
        // from throwing when the text has fewer morphemes than expected.
        bool found = Enumerable.Range(0, Math.Max(0, with.Count - expected.Count + 1)).Any(i =>
            expected.Select((e, k) => (e.Form == "*" || e.Form == with[i + k].Form) && e.Tag == with[i + k].Tag).All(x => x));
        Assert.True(found, $"row {line} ({row.Result}): {row.Example} gave {string.Join(" ", with)}");
        var without = Flat(Full.WithRules(Full.Rules.Without(row)), row.Example);
        Assert.NotEqual(with, without);
    }

    static List<Morpheme> Flat(Analyser a, string text) => a.Analyse(text).SelectMany(w => w.Morphemes).ToList();
}

/// <summary>Every row of the contraction and split tables reads as the row says in its own example.</summary>
public sealed class ContractionTableTests
{
    static string[][] Table(string file) => File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Data", "Rules", file))
        .Where(l => l.Length > 0 && l[0] != '#').Select(l => l.Split('\t')).ToArray();

    /// <summary>
    /// The two tables keep the analysis in different columns, 1 and 2; the example is in column 3
    /// of both.
    /// </summary>
    public static TheoryData<string, string, string> Rows()
    {
        var rows = new TheoryData<string, string, string>();
        foreach (var r in Table("analyser.contractions.tsv")) rows.Add("analyser.contractions.tsv", r[1], r[3]);
        foreach (var r in Table("analyser.splits.tsv")) rows.Add("analyser.splits.tsv", r[2], r[3]);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_reads_as_its_analysis_in_its_example(string file, string analysis, string example)
    {
        // Morphemes are joined with "+", so the check below can require the analysis to begin at a
        // morpheme boundary instead of in the middle of a form. What follows it is left open.
        var words = LanguageData.Get().Analyser.Analyse(example).Select(w => string.Join("+", w.Morphemes)).ToList();
        Assert.True(words.Any(w => w.StartsWith(analysis, StringComparison.Ordinal) || w.Contains("+" + analysis, StringComparison.Ordinal)),
            $"{file}: {example} gave {string.Join(" ", words)}, not {analysis}");
    }
}
