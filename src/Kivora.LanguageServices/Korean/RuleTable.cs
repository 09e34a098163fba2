using System.Text;

namespace Kivora.LanguageServices.Korean;

/// <summary>
/// What the costs cannot learn, as one declarative table (Data/Rules/analyser.rules.tsv): a row is a context
/// (the previous word's last morpheme, the word itself, the next word's first morpheme) and the analysis that
/// replaces the matched one, with an example sentence the tests check row by row.
/// </summary>
/// <remarks>
/// Patterns: a morpheme is form/TAGS, where the form may be * (any) or alternatives a|b and TAGS alternatives
/// (A|B) or a negation (!A|B). The word column is a quoted surface ("해") or morphemes joined by + with an optional
/// trailing +… (the rest, kept). "-" matches anything, also no word. In the result, * repeats the matched form and
/// +… the kept rest; "prev:" rewrites the previous word's last morpheme instead. A result morpheme with a content tag
/// applies only when the lexicon has it (its lemma comes from there). Next-word patterns skip one lone adverb (화가 많이 나다).
/// </remarks>
public sealed class RuleTable
{
    public sealed record Row(string Prev, string Word, string Next, string Result, string Example, int Line)
    {
        internal readonly Pattern PrevPattern = Pattern.Parse(Prev), NextPattern = Pattern.Parse(Next);
        internal readonly string? Surface = Word.Length >= 2 && Word[0] == '"' ? Word[1..^1] : null;
        internal readonly Pattern[]? WordPatterns = Word == "-" || Word[0] == '"' ? null : Word.Split('+').Where(p => p != "…").Select(Pattern.Parse).ToArray();
        internal readonly bool KeepsRest = Word.EndsWith("+…", StringComparison.Ordinal);
        internal readonly bool OnPrev = Result.StartsWith("prev:", StringComparison.Ordinal);
        internal readonly string[] ResultParts = (Result.StartsWith("prev:", StringComparison.Ordinal) ? Result[5..] : Result).Split('+');
    }

    /// <summary>One morpheme pattern: form/TAGS with * for any, a|b alternatives and !A|B for a negated tag set; "-" matches anything.</summary>
    internal sealed class Pattern
    {
        bool _any, _not;
        string[]? _forms, _tags;

        public static Pattern Parse(string p)
        {
            if (p == "-") return new Pattern { _any = true };
            int slash = p.LastIndexOf('/');
            if (slash <= 0) throw new InvalidDataException($"morpheme pattern {p} needs form/TAG");
            var form = p[..slash];
            var tags = p[(slash + 1)..];
            bool not = tags.StartsWith('!');
            if (not) tags = tags[1..];
            return new Pattern { _not = not, _forms = form == "*" ? null : form.Split('|'), _tags = tags == "*" ? null : tags.Split('|') };
        }

        public bool Matches(Morpheme? m)
        {
            if (_any) return true;
            if (m is not { } x) return false;
            if (_forms != null && Array.IndexOf(_forms, x.Form) < 0) return false;
            return _tags == null || (Array.IndexOf(_tags, x.Tag) >= 0) != _not;
        }
    }

    readonly List<Row> _rows;
    readonly Lexicon _lex;

    public IReadOnlyList<Row> Rows => _rows;

    RuleTable(List<Row> rows, Lexicon lex) => (_rows, _lex) = (rows, lex);

    /// <summary>The table less one row.</summary>
    public RuleTable Without(Row row) => new(_rows.Where(r => r != row).ToList(), _lex);

    public static RuleTable Load(string path, Lexicon lex)
    {
        var rows = new List<Row>();
        int n = 0;
        foreach (var raw in File.ReadLines(path, Encoding.UTF8))
        {
            n++;
            if (raw.Length == 0 || raw[0] == '#') continue;
            var f = raw.TrimEnd('\r').Split('\t');
            if (f.Length < 5) throw new InvalidDataException($"{path}:{n}: expected prev, word, next, result, example");
            rows.Add(new Row(f[0], f[1], f[2], f[3], f[4], n));
        }
        return new RuleTable(rows, lex);
    }

    /// <summary>
    /// Applies the rows to the analysis <paramref name="ms"/> of a word, after words[prevIndex]: the rows without a
    /// next-word pattern while the sentence is read, those with one (<paramref name="withNext"/>) once it is.
    /// A prev: row rewrites words[prevIndex].
    /// </summary>
    public IReadOnlyList<Morpheme> Apply(List<Eojeol> words, int prevIndex, string surface, IReadOnlyList<Morpheme> ms, bool withNext,
        IReadOnlyList<Morpheme>? next)
    {
        foreach (var row in _rows)
        {
            if ((row.Next != "-") != withNext) continue;
            var prev = prevIndex >= 0 ? words[prevIndex].Morphemes : null;
            if (!row.PrevPattern.Matches(prev is { Count: > 0 } ? prev[^1] : null)) continue;
            if (withNext && !row.NextPattern.Matches(next is { Count: > 0 } ? next[0] : null)) continue;
            if (!MatchWord(row, surface, ms, out int fixedCount)) continue;
            if (row.OnPrev)
            {
                if (prev is not { Count: > 0 } || Build(row.ResultParts, [prev[^1]], []) is not [var m]) continue;
                var p = prev.ToArray();
                p[^1] = m;
                words[prevIndex] = words[prevIndex] with { Morphemes = p };
                continue;
            }
            if (Build(row.ResultParts, ms.Take(fixedCount).ToList(), ms.Skip(fixedCount).ToList()) is { } built) ms = built;
        }
        return ms;
    }

    static bool MatchWord(Row row, string surface, IReadOnlyList<Morpheme> ms, out int fixedCount)
    {
        fixedCount = ms.Count;
        if (row.Surface != null) return surface == row.Surface;
        if (row.WordPatterns is not { } parts) return true;
        if (row.KeepsRest ? ms.Count < parts.Length : ms.Count != parts.Length) return false;
        for (int i = 0; i < parts.Length; i++)
            if (!parts[i].Matches(ms[i])) return false;
        fixedCount = parts.Length;
        return true;
    }

    /// <summary>The result morphemes; null when a content morpheme is missing from the lexicon.</summary>
    Morpheme[]? Build(string[] parts, List<Morpheme> matched, List<Morpheme> rest)
    {
        var outList = new List<Morpheme>();
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] == "…") { outList.AddRange(rest); continue; }
            int slash = parts[i].LastIndexOf('/');
            var form = parts[i][..slash];
            var tag = parts[i][(slash + 1)..];
            // A matched morpheme kept with its own tag stays as the analysis found it (2주: 주 need not be in the lexicon).
            if (form == "*" && i < matched.Count && matched[i].Tag == tag) { outList.Add(matched[i]); continue; }
            if (form == "*") form = i < matched.Count ? matched[i].Form : "";
            if (form.Length == 0) return null;
            if (tag[0] is 'J' or 'E' or 'S') { outList.Add(new Morpheme(form, tag, form)); continue; }
            if (_lex.Find(form, tag) is not { } e) return null;
            outList.Add(new Morpheme(e.Stem, tag, e.Lemma));
        }
        return outList.ToArray();
    }
}
