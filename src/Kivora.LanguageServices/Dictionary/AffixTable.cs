using System.Text.RegularExpressions;
using Kivora.LanguageServices.Korean;

namespace Kivora.LanguageServices.Dictionary;

/// <summary>Where an affix stands: after the base (기업 + 인), before it (재 + 생산), the base twice (쏙 + 쏙), or a final consonant on its last syllable and what follows (이제 + ㄴ, 뭐 + ㄴ지).</summary>
public enum AffixPosition { Suffix, Prefix, Repeat, Final }

/// <summary>
/// One productive affix: the words of <see cref="Tag"/> it makes from a glossed base of one of <see cref="BaseTags"/>, and
/// how each learner language says such a word (templates with {0} for the base's meaning). A base tag VA is the root of
/// an X하다 adjective (적절 of 적절하다). <see cref="LinkingS"/>: the base may carry the linking ㅅ (횟집 = 회 + 집).
/// </summary>
public sealed record Affix(string Form, AffixPosition Position, string Tag, string[] BaseTags, bool LinkingS, int MinBase,
    string Example, string[] Templates, HashSet<string> Except)
{
    public string Template(string lang) => Templates[Glossary.IndexOf(lang)];
}

/// <summary>
/// The affixes of Data/Lexicon/affixes/*.tsv: affix, position, tag of the word, base tags, shortest base in syllables,
/// example, eleven templates, words the row must not read (they look derived but are not).
/// </summary>
public sealed class AffixTable
{
    public const int Columns = 18;
    readonly List<Affix> _rows = [];

    public IReadOnlyList<Affix> All => _rows;
    /// <summary>Rows that could not be read, as "file:line: why"; the checker test wants none.</summary>
    public List<string> Problems { get; } = [];

    public static AffixTable Load(string directory)
    {
        var t = new AffixTable();
        if (!Directory.Exists(directory)) return t;
        foreach (var file in Directory.GetFiles(directory, "*.tsv").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
            foreach (var (line, f) in SenseTable.Rows(file))
            {
                var where = $"{Path.GetFileName(file)}:{line}";
                if (f.Length is < Columns - 1 or > Columns) { t.Problems.Add($"{where}: {f.Length} columns, want {Columns}"); continue; }
                if (!Enum.TryParse<AffixPosition>(f[1], true, out var pos) || !int.TryParse(f[4], out var min) || min < 1 || f[0].Length == 0)
                { t.Problems.Add($"{where}: bad affix, position or base length"); continue; }
                var baseTags = f[3].Replace("+ㅅ", "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                var except = f.Length > 17 ? f[17].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : [];
                t._rows.Add(new Affix(f[0], pos, f[2], baseTags, f[3].Contains("+ㅅ"), min, f[5], f[6..17], new HashSet<string>(except, StringComparer.Ordinal)));
            }
        // A suffix reads the longest base first (사회주의 + 자 before 사회 + 주의자); prefixes only where no suffix reads.
        t._rows.Sort((a, b) => a.Position != b.Position ? a.Position.CompareTo(b.Position) : a.Form.Length.CompareTo(b.Form.Length));
        return t;
    }

    /// <summary>The ways a word may be split by a row: (row, base as glossed, explanation).</summary>
    public IEnumerable<(Affix Row, string Base, string Parts)> Splits(string lemma, string tag)
    {
        if (lemma.Length < 2 || !lemma.All(Hangul.IsSyllable)) yield break;
        foreach (var r in _rows)
        {
            if (r.Tag != tag || r.Except.Contains(lemma)) continue;
            switch (r.Position)
            {
                case AffixPosition.Suffix when lemma.Length > r.Form.Length && lemma.EndsWith(r.Form, StringComparison.Ordinal):
                    {
                        var b = lemma[..^r.Form.Length];
                        if (b.Length >= r.MinBase) yield return (r, b, b + " + " + r.Form);
                        // 횟집: the base 회 with the linking ㅅ written on its last syllable.
                        if (r.LinkingS && Hangul.Final(b[^1]) == 'ㅅ' && b.Length >= r.MinBase)
                            yield return (r, b[..^1] + Hangul.WithFinal(b[^1], '\0'), b[..^1] + Hangul.WithFinal(b[^1], '\0') + " + " + r.Form);
                        break;
                    }
                case AffixPosition.Prefix when lemma.Length > r.Form.Length && lemma.StartsWith(r.Form, StringComparison.Ordinal):
                    {
                        var b = lemma[r.Form.Length..];
                        if (b.Length >= r.MinBase) yield return (r, b, r.Form + " + " + b);
                        break;
                    }
                case AffixPosition.Repeat when lemma.Length % 2 == 0 && lemma.Length / 2 >= r.MinBase
                    && string.CompareOrdinal(lemma, 0, lemma, lemma.Length / 2, lemma.Length / 2) == 0:
                    yield return (r, lemma[..(lemma.Length / 2)], lemma[..(lemma.Length / 2)] + " + " + lemma[..(lemma.Length / 2)]);
                    break;
                // ㄴ on the base's last syllable, then any syllables of the row: 이젠 (ㄴ), 뭔지 (ㄴ지 = 뭐 + ㄴ지).
                case AffixPosition.Final when lemma.Length > r.Form.Length - 1 && lemma.EndsWith(r.Form[1..], StringComparison.Ordinal)
                    && Hangul.Final(lemma[^r.Form.Length]) == r.Form[0]:
                    {
                        int at = lemma.Length - r.Form.Length;
                        var b = lemma[..at] + Hangul.WithFinal(lemma[at], '\0');
                        if (b.Length >= r.MinBase) yield return (r, b, b + " + " + r.Form);
                        break;
                    }
            }
        }
    }

    static readonly Regex Slot = new(@"\{0(\|[^}]*)?\}", RegexOptions.CultureInvariant);
    static readonly Regex FrenchElision = new(@"\b(de|le|la|que) (?=[aeiouyhâàéèêëîïôûœ])", RegexOptions.CultureInvariant | RegexOptions.IgnoreCase);

    /// <summary>
    /// A template filled with the base's meaning. {0|a>b|c>d} rewrites the meaning's end (the first matching rule; when
    /// none matches there is no reading: clair → clairement, ясный → ясно, 明確だ → 明確に); a rule ^a> takes a start away.
    /// </summary>
    public static string? Fill(string template, string lang, string meaning)
    {
        bool failed = false;
        var text = Slot.Replace(template, m =>
        {
            if (!m.Groups[1].Success) return meaning;
            var word = meaning;
            bool anySuffix = false, matched = false;
            foreach (var rule in m.Groups[1].Value[1..].Split('|'))
            {
                int gt = rule.IndexOf('>');
                if (gt < 0) continue;
                string from = rule[..gt], to = rule[(gt + 1)..];
                if (from.StartsWith('^'))
                {
                    if (word.StartsWith(from[1..], StringComparison.Ordinal)) word = to + word[(from.Length - 1)..];
                    continue;
                }
                anySuffix = true;
                if (matched || !word.EndsWith(from, StringComparison.Ordinal)) continue;
                word = word[..^from.Length] + to;
                matched = true;
            }
            if (anySuffix && !matched) failed = true;
            return word;
        });
        if (failed || text.Trim().Length == 0) return null;
        // de, le, la, que before a vowel: "d'amour", not "de amour".
        return lang == "fr" ? FrenchElision.Replace(text, e => e.Groups[1].Value[..^1] + "'") : text;
    }
}
