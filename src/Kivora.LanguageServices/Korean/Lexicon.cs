using System.Text;

namespace Kivora.LanguageServices.Korean;

/// <summary>One content word of the lexicon.</summary>
/// <param name="Lemma">dictionary form as written in the file (predicates end in 다)</param>
/// <param name="Stem">the form the analyser emits: the lemma, or the predicate stem without 다</param>
/// <param name="Irregular">"" or one of b d s h reu reo u</param>
/// <param name="Rank">frequency rank, 0 when unknown</param>
public sealed record LexEntry(string Lemma, string Stem, string Tag, string Irregular, int Rank)
{
    public bool IsPredicate => Lexicon.IsPredicateTag(Tag);
    /// <summary>A word of the rare-word lists (the hunspell-derived list, words only the learner lexicon knows).</summary>
    public bool IsRare => Rank >= 1_000_000;
}

/// <summary>The content-word lexicon, read from Data/Lexicon/ko*.tsv (lemma, tag, irregular class, rank).</summary>
public sealed class Lexicon
{
    static readonly HashSet<string> KnownIrregular = ["", "b", "d", "s", "h", "reu", "reo", "u"];
    readonly Dictionary<(string Stem, string Tag), LexEntry> _byKey = new();
    // Most stems and lemmas have one entry: an exact-size array each holds far less than a list (tens of thousands of them).
    readonly Dictionary<string, LexEntry[]> _byStem = new(StringComparer.Ordinal);
    readonly Dictionary<string, LexEntry[]> _byLemma = new(StringComparer.Ordinal);

    public IReadOnlyCollection<LexEntry> Entries => _byKey.Values;
    public List<string> Warnings { get; } = [];

    public static bool IsPredicateTag(string tag) => tag is "VV" or "VA" or "VX" or "VCP" or "VCN" or "XSV" or "XSA";

    public static Lexicon Load(string directory)
    {
        var lex = new Lexicon();
        if (Directory.Exists(directory))
        {
            // Ordinal order keeps loading deterministic whatever the file system returns.
            foreach (var file in Directory.GetFiles(directory, "ko*.tsv").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
                lex.AddFile(file);
        }
        return lex;
    }

    public void AddFile(string path)
    {
        int lineNo = 0;
        foreach (var raw in File.ReadLines(path, Encoding.UTF8))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.TrimStart().StartsWith('#')) continue;
            var f = line.Split('\t');
            var lemma = f[0].Trim().Normalize(NormalizationForm.FormC);
            // A handful of tags and classes, each kept once rather than once per line.
            var tag = f.Length > 1 ? string.Intern(f[1].Trim()) : "";
            var irr = f.Length > 2 ? string.Intern(f[2].Trim()) : "";
            int rank = f.Length > 3 && int.TryParse(f[3].Trim(), out var r) && r > 0 ? r : 0;
            if (lemma.Length == 0 || tag.Length == 0 || !KnownIrregular.Contains(irr))
            {
                Warnings.Add($"{Path.GetFileName(path)}:{lineNo}: skipped");
                continue;
            }
            Add(lemma, tag, irr, rank);
        }
    }

    const int UnrankedEquivalent = 4000;

    public void Add(string lemma, string tag, string irregular = "", int rank = 0)
    {
        var stem = IsPredicateTag(tag) && lemma.Length > 1 && lemma[^1] == '다' ? lemma[..^1] : lemma;
        var key = (stem, tag);
        if (_byKey.TryGetValue(key, out var old))
        {
            // Merge: keep the better rank and a stated irregular class. An unranked (0) curated word costs about as
            // much as rank 4000, so a rare-word list repeating it must not make it rare.
            int best = old.Rank == 0 ? (rank is > 0 and < UnrankedEquivalent ? rank : 0)
                : rank == 0 ? (old.Rank < UnrankedEquivalent ? old.Rank : 0)
                : Math.Min(old.Rank, rank);
            var merged = old with { Rank = best, Irregular = old.Irregular.Length > 0 ? old.Irregular : irregular };
            Replace(old, merged);
            return;
        }
        var e = new LexEntry(lemma, stem, tag, irregular, rank);
        _byKey[key] = e;
        Append(_byStem, stem, e);
        Append(_byLemma, lemma, e);
    }

    /// <summary>
    /// Predicates and roots the learner lexicon explains but the word list lacks (굳다, 붉다, 추다): without an entry
    /// the analyser can only guess them as nouns and their meanings never show. They come in as rare words, so a
    /// listed reading still wins where both fit.
    /// </summary>
    public void AddMissing(IEnumerable<(string Lemma, string Tag)> words, int rank)
    {
        foreach (var (lemma, tag) in words)
        {
            if (lemma.Length == 0 || lemma.Contains(' ') || !LearnerTags.Contains(tag)) continue;
            var stem = IsPredicateTag(tag) && lemma.Length > 1 && lemma[^1] == '다' ? lemma[..^1] : lemma;
            if (stem.Length == 0 || _byKey.ContainsKey((stem, tag))) continue;
            // Derived and compound predicates (공부하다, 많아지다, 자유롭다) are analysed in parts; a whole entry would win.
            if (lemma.Length >= 3 && DerivedEndings.Any(x => lemma.EndsWith(x, StringComparison.Ordinal))) continue;
            Add(lemma, tag, "", rank);
        }
    }

    // Predicates and roots only: nouns and adverbs taken in whole (가능성, 무엇보다) cost more readings than they mend.
    static readonly HashSet<string> LearnerTags = ["VV", "VA", "XR"];
    static readonly string[] DerivedEndings = ["하다", "되다", "시키다", "받다", "당하다", "스럽다", "롭다", "답다", "거리다", "대다", "이다", "지다", "드리다", "없다", "있다", "나다", "내다", "주다", "보다", "놓다", "두다", "버리다", "가다", "오다"];

    void Replace(LexEntry old, LexEntry now)
    {
        _byKey[(old.Stem, old.Tag)] = now;
        var s = _byStem[old.Stem]; s[Array.IndexOf(s, old)] = now;
        var l = _byLemma[old.Lemma]; l[Array.IndexOf(l, old)] = now;
    }

    static void Append(Dictionary<string, LexEntry[]> d, string k, LexEntry e) =>
        d[k] = d.TryGetValue(k, out var had) ? [.. had, e] : [e];

    public LexEntry? Find(string stem, string tag) => _byKey.GetValueOrDefault((stem, tag));
    public IReadOnlyList<LexEntry> ByStem(string stem) => _byStem.TryGetValue(stem, out var l) ? l : [];
    public IReadOnlyList<LexEntry> ByLemma(string lemma) => _byLemma.TryGetValue(lemma, out var l) ? l : [];
    public bool HasNoun(string form) => ByStem(form).Any(e => e.Tag is "NNG" or "NNP" or "XR");
}
