using System.Text.RegularExpressions;

namespace Kivora.LanguageServices.Tests;

/// <summary>The analyser's and the recogniser's word lists are data: each row well formed, each list documented.</summary>
public sealed class WordListTests
{
    static string Rules => Path.Combine(AppContext.BaseDirectory, "Data", "Rules");

    [Theory]
    [InlineData("analyser.words.tsv")]
    [InlineData("entities.words.tsv")]
    public void Every_list_is_documented_and_its_rows_are_Korean_words_without_repeats(string file)
    {
        var documented = new HashSet<string>();
        var seen = new HashSet<(string, string)>();
        foreach (var line in File.ReadLines(Path.Combine(Rules, file)))
        {
            if (line.StartsWith("# ") && line.IndexOf(':') is > 2 and var colon) documented.Add(line[2..colon]);
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split('\t');
            Assert.True(documented.Contains(f[0]), $"{file}: list {f[0]} has no '# {f[0]}: …' line before it");
            Assert.True(f.Length is 2 or 3, $"{file}: {line}");
            // Korean letters, with digits or Latin only inside counted or borrowed words (16강, FTA); a space only inside.
            Assert.Matches(new Regex(@"^[가-힣0-9A-Z]+(?: [가-힣]*)?$"), f[1]);
            if (f.Length == 3) Assert.Matches(new Regex("^(PS|LC|LCP|LCG|OG|OGG|AF)_[A-Z]+$"), f[2]);
            Assert.True(seen.Add((f[0], f[1])), $"{file}: {f[1]} twice in {f[0]}");
        }
    }
}
