using Kivora.LanguageServices.Korean;

namespace Kivora.LanguageServices.Dictionary;

/// <summary>
/// One choosing rule, a row of Data/Lexicon/rules/*.tsv: <c>lemma  tag  when  sense  example  note</c>. When every
/// condition of <c>when</c> holds, the morpheme gets <c>sense</c> (an id of its own senses, or <c>lemma/TAG id</c> of
/// another entry). Conditions, separated by <c>;</c>, alternatives by <c>|</c>:
/// <c>prev=</c>/<c>next=</c> the nearest content word before/after (lemma; adverbs not named are looked past),
/// <c>nexttag=</c> its tag,
/// <c>left=</c>/<c>right=</c> the morpheme just before/after (its form, form/TAG or /TAG; endings included), <c>word=</c> the whole
/// word without punctuation,
/// <c>obj=</c> the object (a noun before 을/를) of the clause before it, <c>alone</c> the word is this morpheme alone
/// (no particle or ending).
/// </summary>
public sealed record SenseRule(string Lemma, string Tag, string When, string TargetLemma, string TargetTag, string TargetId,
    string Example, string Note, string Source)
{
    internal (string Key, HashSet<string> Values)[] Conditions { get; init; } = [];
}

/// <summary>The sense a morpheme has in its sentence; <see cref="Expression"/> when it heads a multiword expression (화가 나다).</summary>
public sealed record SenseChoice(Sense? Sense, Sense? Expression = null, bool InExpression = false, SenseRule? Rule = null)
{
    /// <summary>What the learner should see for this morpheme: the expression at its head, else the sense (null: the gloss files say).</summary>
    public Sense? Shown => Expression ?? Sense;
}

/// <summary>Chooses senses in context: multiword expressions first, then the choosing rules in file order, then the most common sense.</summary>
public sealed class SenseChooser
{
    public const int RuleColumns = 6;
    static readonly HashSet<string> Keys = ["prev", "next", "nexttag", "left", "right", "word", "obj", "alone"];

    readonly SenseTable _senses;
    readonly Dictionary<(string, string), List<SenseRule>> _rules = new();
    // By the expression's first word as written (화가, 안경을, 수): only those are tried at a word.
    readonly Dictionary<string, List<(Sense Sense, string[] Words, bool HeadIsPredicate)>> _expressions = new(StringComparer.Ordinal);

    public List<SenseRule> Rules { get; } = [];
    public List<string> Problems { get; } = [];

    public SenseChooser(SenseTable senses) => _senses = senses;

    /// <summary>Reads the rules; the table's multiword expressions are matched as they are written.</summary>
    public static SenseChooser Load(string lexiconDirectory, SenseTable senses)
    {
        var c = new SenseChooser(senses);
        var dir = Path.Combine(lexiconDirectory, "rules");
        if (Directory.Exists(dir))
            foreach (var file in Directory.GetFiles(dir, "*.tsv").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
                foreach (var (line, f) in SenseTable.Rows(file))
                    c.AddRow(f, $"{Path.GetFileName(file)}:{line}");
        // Longer expressions first (안경을 쓰다 before a two-word one that is its tail), else in file order.
        foreach (var e in senses.Expressions.OrderByDescending(e => e.Lemma.Count(ch => ch == ' ')))
        {
            var words = e.Lemma.Split(' ');
            if (!c._expressions.TryGetValue(words[0], out var list)) c._expressions[words[0]] = list = [];
            list.Add((e, words, e.Lemma.EndsWith('다') && e.Tag[0] is 'V'));
        }
        return c;
    }

    internal void AddRow(string[] f, string where)
    {
        if (f.Length is < RuleColumns - 1 or > RuleColumns) { Problems.Add($"{where}: {f.Length} columns, want {RuleColumns}"); return; }
        var conditions = new List<(string, HashSet<string>)>();
        foreach (var part in f[2].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            var key = eq < 0 ? part : part[..eq].Trim();
            if (!Keys.Contains(key) || (eq < 0) != (key == "alone")) { Problems.Add($"{where}: unknown condition {part}"); return; }
            conditions.Add((key, eq < 0 ? [] : part[(eq + 1)..].Split('|', StringSplitOptions.TrimEntries).ToHashSet(StringComparer.Ordinal)));
        }
        // "2.1" is a sense of the row's own lemma; "안/MAG 1.1" one of another entry.
        string lemma = f[0], tag = f[1], id = f[3];
        int space = f[3].LastIndexOf(' ');
        if (space > 0 && f[3][..space].LastIndexOf('/') is int slash and > 0)
        {
            lemma = f[3][..slash]; tag = f[3][(slash + 1)..space]; id = f[3][(space + 1)..];
        }
        if (_senses.Find(lemma, tag, id) == null) { Problems.Add($"{where}: no sense {lemma}/{tag} {id}"); return; }
        if (f[4].Length == 0) { Problems.Add($"{where}: no example"); return; }
        var rule = new SenseRule(f[0], f[1], f[2], lemma, tag, id, f[4], f.Length > 5 ? f[5] : "", where) { Conditions = conditions.ToArray() };
        Rules.Add(rule);
        if (!_rules.TryGetValue((f[0], f[1]), out var list)) _rules[(f[0], f[1])] = list = [];
        list.Add(rule);
    }

    /// <summary>A morpheme named by its form (ㄹ), by form and tag (이/VCP, not the particle 이) or by its tag alone (/SN).</summary>
    static bool Is(Morpheme m, HashSet<string> values) =>
        values.Contains(m.Form) || values.Contains(m.Form + "/" + m.Tag) || values.Contains("/" + m.Tag);

    static bool IsAdverb(Morpheme m) => m.Tag is "MAG" or "MAJ";

    static string Bare(string surface) => new(surface.Where(char.IsLetterOrDigit).ToArray());

    static bool IsContent(Morpheme m) => m.Tag.Length > 0 && m.Tag[0] is not ('J' or 'E' or 'S') && m.Tag is not "VCP";

    /// <summary>The choice for every morpheme of every word (null where the senses have nothing for it).</summary>
    public SenseChoice?[][] Choose(IReadOnlyList<Eojeol> words)
    {
        var result = words.Select(w => new SenseChoice?[w.Morphemes.Count]).ToArray();
        var flat = new List<(int W, int M)>();
        for (int w = 0; w < words.Count; w++)
            for (int m = 0; m < words[w].Morphemes.Count; m++) flat.Add((w, m));
        for (int i = 0; i < flat.Count; i++)
        {
            var (w, k) = flat[i];
            var m = words[w].Morphemes[k];
            if (!IsContent(m)) continue;
            result[w][k] = ChooseOne(words, flat, i);
        }
        MarkExpressions(words, result);
        return result;
    }

    SenseChoice? ChooseOne(IReadOnlyList<Eojeol> words, List<(int W, int M)> flat, int i)
    {
        var (w, k) = flat[i];
        var m = words[w].Morphemes[k];
        if (_rules.TryGetValue((m.Lemma, m.Tag), out var rules))
            foreach (var r in rules)
                if (r.Conditions.All(c => Holds(c.Key, c.Values, words, flat, i)))
                    return new SenseChoice(_senses.Find(r.TargetLemma, r.TargetTag, r.TargetId)!, Rule: r);
        var own = _senses.Of(m.Lemma, m.Tag);
        return own.Count > 0 ? new SenseChoice(own[0]) : null;
    }

    static bool Holds(string key, HashSet<string> values, IReadOnlyList<Eojeol> words, List<(int W, int M)> flat, int i)
    {
        var (w, k) = flat[i];
        switch (key)
        {
            case "alone":
                return words[w].Morphemes.Count(x => x.Tag[0] != 'S') == 1;
            case "left":
                return i > 0 && Is(words[flat[i - 1].W].Morphemes[flat[i - 1].M], values);
            case "right":
                return i + 1 < flat.Count && Is(words[flat[i + 1].W].Morphemes[flat[i + 1].M], values);
            case "word":
                return values.Contains(Bare(words[w].Surface));
            case "obj":
                // 돈을 많이 썼어요: the noun before the nearest 을/를 in the words before (not past a predicate).
                for (int j = i - 1; j > 0; j--)
                {
                    var x = words[flat[j].W].Morphemes[flat[j].M];
                    if (x.Tag == "JKO") return values.Contains(words[flat[j - 1].W].Morphemes[flat[j - 1].M].Lemma);
                    if (x.Tag[0] == 'V' || x.Tag is "EF" or "EC") return false;
                }
                return false;
            case "prev":
                for (int j = i - 1; j >= 0; j--)
                    if (words[flat[j].W].Morphemes[flat[j].M] is var p && IsContent(p))
                    {
                        if (values.Contains(p.Lemma)) return true;
                        if (!IsAdverb(p)) return false;
                    }
                return false;
            default:
                // 눈이 많이 내렸어요: an adverb between the word and its predicate is looked past, unless it is named.
                for (int j = i + 1; j < flat.Count; j++)
                    if (words[flat[j].W].Morphemes[flat[j].M] is var n && IsContent(n))
                    {
                        if (values.Contains(key == "next" ? n.Lemma : n.Tag)) return true;
                        if (!IsAdverb(n)) return false;
                    }
                return false;
        }
    }

    void MarkExpressions(IReadOnlyList<Eojeol> words, SenseChoice?[][] result)
    {
        for (int start = 0; start < words.Count; start++)
        {
            if (!_expressions.TryGetValue(Bare(words[start].Surface), out var candidates)) continue;
            foreach (var (e, pattern, headIsPredicate) in candidates)
            {
                if (start + pattern.Length > words.Count) continue;
                // The words before the head are written as in the expression (화가, 안경을); the head predicate may take
                // any ending (났어요, 나서). Surfaces, not morphemes: 화가 alone would be read as "painter".
                int lastWord = start + pattern.Length - 1;
                bool ok = true;
                for (int j = 0; j < pattern.Length && ok; j++)
                    ok = j == pattern.Length - 1 && headIsPredicate
                        ? words[start + j].Morphemes.Any(x => IsContent(x) && x.Lemma == pattern[j])
                        : Bare(words[start + j].Surface) == pattern[j];
                if (!ok) continue;
                // The head is the predicate (or the last content morpheme); the rest are inside the expression.
                var lastMs = words[lastWord].Morphemes.ToArray();
                int head = headIsPredicate ? Array.FindIndex(lastMs, x => IsContent(x) && x.Lemma == pattern[^1])
                    : Array.FindLastIndex(lastMs, IsContent);
                for (int j = start; j <= lastWord; j++)
                    for (int k = 0; k < words[j].Morphemes.Count; k++)
                    {
                        var m = words[j].Morphemes[k];
                        if (!IsContent(m)) continue;
                        var own = result[j][k]?.Sense;
                        result[j][k] = j == lastWord && k == head ? new SenseChoice(own, e, false, result[j][k]?.Rule)
                            : new SenseChoice(own, null, true, result[j][k]?.Rule);
                    }
                start = lastWord;
                break;
            }
        }
    }
}
