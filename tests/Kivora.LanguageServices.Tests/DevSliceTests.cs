/*
 * Runs the analyser and the entity recogniser over JSON-lines slices stored beside the test
 * binary, and fails when an F1 score falls more than a small margin below the value in scores.tsv.
 * MorphF1 and ColourF1 each read one slice line by line, compare the reply with the gold
 * annotation and return one score for the whole file. A score above the recorded one passes and
 * leaves scores.tsv as it is.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kivora.LanguageServices.Api;
using Kivora.LanguageServices.Korean;
using Xunit.Abstractions;

namespace Kivora.LanguageServices.Tests;

/// <summary>
/// Scores the frozen slice of the development sets through the same composition the routes use, the way the shared
/// scorers do (lenient morpheme F1 per eojeol; entity F1 over equal (text, class) pairs), and fails on a drop.
/// </summary>
public sealed partial class DevSliceTests(ITestOutputHelper output)
{
    /// <summary>
    /// An absolute difference in F1, not a percentage: with 0.9500 recorded, 0.9481 passes and
    /// 0.9479 fails.
    /// </summary>
    const double Margin = 0.002;
    static readonly LanguageData Data = LanguageData.Get();
    static string Dir => Path.Combine(AppContext.BaseDirectory, "DevSlice");

    /// <summary>
    /// Each row is a slice name, a tab and a score. A name given twice makes ToDictionary throw,
    /// and a slice without a row fails at the indexer. The invariant culture keeps the decimal
    /// point valid on any machine.
    /// </summary>
    static Dictionary<string, double> Recorded() =>
        File.ReadLines(Path.Combine(Dir, "scores.tsv")).Where(l => l.Length > 0 && l[0] != '#').Select(l => l.Split('\t'))
            .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));

    [Theory]
    [InlineData("morph-ksl")]
    [InlineData("morph-gsd")]
    public void Morpheme_score_holds(string slice)
    {
        double f1 = MorphF1(Path.Combine(Dir, slice + ".jsonl"));
        output.WriteLine($"{slice}\t{f1:F4}");
        Assert.True(f1 >= Recorded()[slice] - Margin, $"{slice} lenient morph F1 {f1:F4} < recorded {Recorded()[slice]:F4}");
    }

    [Fact]
    public void Entity_colour_score_holds()
    {
        double f1 = ColourF1(Path.Combine(Dir, "ner.jsonl"));
        output.WriteLine($"ner-colour\t{f1:F4}");
        Assert.True(f1 >= Recorded()["ner-colour"] - Margin, $"entity colour F1 {f1:F4} < recorded {Recorded()["ner-colour"]:F4}");
    }

    static double MorphF1(string file)
    {
        var score = new MorphemeScore();
        foreach (var line in File.ReadLines(file))
        {
            using var doc = JsonDocument.Parse(line);
            var text = doc.RootElement.GetProperty("text").GetString()!;
            var goldWords = doc.RootElement.GetProperty("words").EnumerateArray()
                .Select(w => w.GetProperty("morphs").EnumerateArray().Select(m => (m[0].GetString()!, m[1].GetString()!)).ToList()).ToList();
            // Group the reply by its eojeol marks, as the scorer does.
            var groups = new List<List<(string, string)>>();
            foreach (var r in UTaggerApi.Analyse(Data, text, 1).ret)
            {
                // Only the first morpheme of an eojeol carries its surface text, so a non-blank
                // SURF opens a group. The count check opens one for a blank first morpheme too,
                // since groups[^1] needs a group to exist.
                if (r.SURF.Trim().Length > 0 || groups.Count == 0) groups.Add([]);
                groups[^1].Add((r.BSP[0], r.BSP[2]));
            }
            // Gold and reply are paired by index, so one extra or missing group would shift each
            // later pair.
            Assert.Equal(goldWords.Count, groups.Count);
            for (int i = 0; i < goldWords.Count; i++) score.Add(goldWords[i], groups[i]);
        }
        return score.F1;
    }

    static double ColourF1(string file)
    {
        long tp = 0, gold = 0, pred = 0;
        foreach (var line in File.ReadLines(file))
        {
            using var doc = JsonDocument.Parse(line);
            var text = doc.RootElement.GetProperty("text").GetString()!;
            var g = doc.RootElement.GetProperty("entities").EnumerateArray()
                .Select(e => (Norm(e.GetProperty("text").GetString()!), Class(e.GetProperty("type").GetString()!)))
                .Where(x => x.Item2 != null).ToList();
            var p = WiseNluApi.Recognize(Data, text).return_object.sentence.SelectMany(s => s.NE)
                .Select(e => (Norm(e.text), Class(e.type))).Where(x => x.Item2 != null).ToList();
            gold += g.Count;
            pred += p.Count;
            // Pairs hold text and class but no position. The three counts are summed over the file
            // before F1 is taken, so a text with many entities weighs more.
            tp += MorphemeScore.Matches(g, p);
        }
        return F1(tp, gold, pred);
    }

    /// <summary>The colour classes: PS, LC (with AF_BUILDING) and OG; the rest is not scored here.</summary>
    static string? Class(string type) =>
        type == "AF_BUILDING" || type.StartsWith("LC", StringComparison.Ordinal) ? "LC"
        : type.StartsWith("PS", StringComparison.Ordinal) ? "PS" : type.StartsWith("OG", StringComparison.Ordinal) ? "OG" : null;

    /// <summary>
    /// Form C makes Hangul written as separate jamo equal to the same precomposed syllables.
    /// </summary>
    static string Norm(string s) => Whitespace().Replace(s.Normalize(NormalizationForm.FormC), " ").Trim();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();

    /// <summary>
    /// Equal to the harmonic mean of precision and recall: tp 6, gold 10 and pred 8 give 12/18,
    /// about 0.667. The zero case also avoids 0/0 when both sides are empty.
    /// </summary>
    static double F1(long tp, long gold, long pred) => tp == 0 ? 0 : 2.0 * tp / (gold + pred);
}
