using System.Text;

namespace Kivora.LanguageServices.Korean;

/// <summary>One learner slip as an edit: which letters a learner writes for which (Data/Rules/spelling.tsv).</summary>
public sealed record SpellingRule(string Kind, string From, string To, string Condition, string Example);

/// <summary>
/// Spelling hints for learners: a word that only analyses as guesses (살어요 = 살어/NNG + 요) but becomes a known
/// predicate form after one common slip is undone (살아요 = 살/VV + 아요/EF) gets the intended word's analysis and
/// its corrected spelling. A word that already analyses into known words is never touched.
/// </summary>
public sealed class SpellingHints
{
    readonly Analyser _analyser;
    readonly List<SpellingRule> _rules;
    readonly HashSet<string> _joins;

    public IReadOnlyList<SpellingRule> Rules => _rules;

    public SpellingHints(Analyser analyser, IEnumerable<SpellingRule> rules)
    {
        _analyser = analyser;
        _rules = rules.Where(r => r.Kind != "join").ToList();
        _joins = rules.Where(r => r.Kind == "join").Select(r => r.From).ToHashSet(StringComparer.Ordinal);
    }

    public static SpellingHints Load(string rulesDirectory, Analyser analyser)
    {
        var path = Path.Combine(rulesDirectory, "spelling.tsv");
        var rules = new List<SpellingRule>();
        if (File.Exists(path))
            foreach (var raw in File.ReadLines(path, Encoding.UTF8))
            {
                if (raw.Length == 0 || raw[0] == '#') continue;
                var f = raw.TrimEnd('\r').Split('\t');
                if (f.Length < 3 || f[1].Length == 0) continue;
                rules.Add(new SpellingRule(f[0], f[1], f[2], f.Length > 3 ? f[3] : "", f.Length > 4 ? f[4] : ""));
            }
        return new SpellingHints(analyser, rules);
    }

    /// <summary>The words with slips replaced by the intended word's analysis, marked with its spelling.</summary>
    public IReadOnlyList<Eojeol> Apply(IReadOnlyList<Eojeol> words)
    {
        List<Eojeol>? copy = null;
        for (int i = 0; i < words.Count; i++)
        {
            var w = words[i];
            // A copula form alone is a slip whatever it looks like (이에요 is not 이 + 에 + 요 after a noun).
            var fixedUp = Join(i > 0 ? words[i - 1] : null, w) ?? (Suspicious(w.Morphemes) ? Correct(w.Surface) : null);
            if (fixedUp != null) (copy ??= [.. words])[i] = fixedUp;
        }
        return copy ?? words;
    }

    /// <summary>A guessed morpheme, or a bare noun with the polite 요 (살어요 read as 살어 + 요).</summary>
    bool Suspicious(IReadOnlyList<Morpheme> ms) =>
        ms.Any(m => !_analyser.IsKnown(m)) || ms.Count >= 2 && ms[^1] is { Form: "요", Tag: "JX" } && ms[^2].Tag is "NNG" or "NP";

    /// <summary>학생 입니다: a copula form written apart analyses as the copula when joined to its noun.</summary>
    Eojeol? Join(Eojeol? prev, Eojeol w)
    {
        var core = Core(w.Surface);
        if (prev == null || !_joins.Contains(core.Word) || prev.Morphemes.Count == 0 || prev.Morphemes[^1].Tag[0] is 'S' or 'J' or 'E') return null;
        var joined = _analyser.AnalyseWord(prev.Surface + core.Word);
        int n = prev.Morphemes.Count;
        if (joined.Count <= n || joined[n].Tag != "VCP" || !joined.All(_analyser.IsKnown)) return null;
        return Rebuild(w.Surface, core, joined.Skip(n), prev.Surface + w.Surface);
    }

    /// <summary>Longest run of letters a slip is looked for in: every edit is analysed again, so the work grows with
    /// the square of the length (the longest word in the development sets has 16 syllables).</summary>
    public const int MaxWordLength = 32;

    Eojeol? Correct(string surface)
    {
        var core = Core(surface);
        if (core.Word.Length is 0 or > MaxWordLength) return null;
        foreach (var rule in _rules)
            foreach (var candidate in Edits(core.Word, rule))
            {
                var ms = _analyser.AnalyseWord(candidate);
                if (!IsPredicateForm(ms)) continue;
                return Rebuild(surface, core, ms, surface[..core.Start] + candidate + surface[(core.Start + core.Word.Length)..]);
            }
        return null;
    }

    /// <summary>The Hangul run of the word and where it starts (살어요. → 살어요 at 0).</summary>
    static (int Start, string Word) Core(string surface)
    {
        int a = 0;
        while (a < surface.Length && !Hangul.IsSyllable(surface[a])) a++;
        int b = a;
        while (b < surface.Length && Hangul.IsSyllable(surface[b])) b++;
        // Only a word with nothing but symbols around its letters: 살어요. or "살어요", not 3개 or A씨.
        for (int k = 0; k < a; k++) if (char.IsLetterOrDigit(surface[k])) return (0, "");
        for (int k = b; k < surface.Length; k++) if (char.IsLetterOrDigit(surface[k])) return (0, "");
        return (a, surface[a..b]);
    }

    /// <summary>The word with its letters replaced by <paramref name="ms"/>; the symbols around them keep their own morphemes.</summary>
    Eojeol Rebuild(string surface, (int Start, string Word) core, IEnumerable<Morpheme> ms, string correction)
    {
        int end = core.Start + core.Word.Length;
        IEnumerable<Morpheme> before = core.Start > 0 ? _analyser.AnalyseWord(surface[..core.Start]) : [];
        IEnumerable<Morpheme> after = end < surface.Length ? _analyser.AnalyseWord(surface[end..]) : [];
        return new Eojeol(surface, [.. before, .. ms, .. after], correction);
    }

    /// <summary>Known morphemes only, with a predicate (or the copula) and an ending: 살/VV + 아요/EF.</summary>
    bool IsPredicateForm(IReadOnlyList<Morpheme> ms) =>
        ms.Count >= 2 && ms.All(_analyser.IsKnown) && ms.Any(m => m.Tag is "VV" or "VA" or "VX" or "VCP" or "XSV" or "XSA")
        && ms[^1].Tag[0] == 'E';

    /// <summary>Every word that one application of <paramref name="rule"/> makes from <paramref name="w"/>.</summary>
    public static IEnumerable<string> Edits(string w, SpellingRule rule)
    {
        switch (rule.Kind)
        {
            case "vowel":
                for (int i = 0; i < w.Length; i++)
                    if (Hangul.Vowel(w[i]) == rule.From[0] && Holds(rule, w, i)) yield return Replace(w, i, Hangul.WithVowel(w[i], rule.To[0]));
                break;
            case "final":
                for (int i = 0; i < w.Length; i++)
                    if (Hangul.Final(w[i]) == rule.From[0] && Holds(rule, w, i)) yield return Replace(w, i, Hangul.WithFinal(w[i], rule.To[0]));
                break;
            case "text":
                for (int i = w.IndexOf(rule.From, StringComparison.Ordinal); i >= 0; i = w.IndexOf(rule.From, i + 1, StringComparison.Ordinal))
                    if (Holds(rule, w, i)) yield return w[..i] + rule.To + w[(i + rule.From.Length)..];
                break;
            case "merge":
                for (int i = 0; i + 1 < w.Length; i++)
                    if (Hangul.Final(w[i]) == rule.From[0] && w[i + 1] == rule.To[0] && Holds(rule, w, i))
                        yield return w[..i] + Hangul.WithFinal(w[i], '\0') + rule.To[1] + w[(i + 2)..];
                break;
        }
    }

    /// <summary>The rule's conditions at syllable <paramref name="i"/> of <paramref name="w"/>.</summary>
    static bool Holds(SpellingRule rule, string w, int i)
    {
        if (rule.Condition.Length == 0) return true;
        foreach (var c in rule.Condition.Split(','))
        {
            bool ok = c switch
            {
                "after-final" => i > 0 && Hangul.HasFinal(w[i - 1]),
                "after-vowel" => i > 0 && !Hangul.HasFinal(w[i - 1]),
                "after-bright" => i > 0 && Hangul.IsBright(Hangul.Vowel(w[i - 1])),
                "after-dark" => i > 0 && !Hangul.IsBright(Hangul.Vowel(w[i - 1])),
                "silent-initial" => Hangul.Initial(w[i]) == 'ㅇ',
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    static string Replace(string w, int i, char c) => string.Concat(w.AsSpan(0, i), c.ToString(), w.AsSpan(i + 1));
}
