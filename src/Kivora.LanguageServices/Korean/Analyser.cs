using System.Text;
using Cache = Kivora.LanguageServices.Korean.SizedCache<(Kivora.LanguageServices.Korean.Morpheme[] Ms, float Cost)[]>;

namespace Kivora.LanguageServices.Korean;

/// <summary>
/// Korean morphological analyser: a lattice over each eojeol built from the lexicon, the closed class of
/// particles and endings, and generated stem forms, searched for the cheapest path (Viterbi).
/// Immutable after construction, so one instance serves every request.
/// </summary>
public sealed class Analyser
{
    static readonly WordLists Words = WordLists.Shipped("analyser.words.tsv");

    enum Cls : byte { Start, StartAfterEtm, StartAfterNoun, StartAfterNumber, N, NNB, XR, XPN, Adv, J, EC, EF, ETM, ETN, Sym, SN, SL }

    sealed record WordEdge(Morpheme[] Morphs, float Cost, string Tag, LexEntry? Entry);

    sealed class Node
    {
        public float Cost;
        public Node? Prev;
        public Morpheme[] Morphs = [];
        public Cls Cls;
    }

    const int MaxUnknownNoun = 12, MaxUnknownStem = 4, MaxEojeolLength = 256;
    // 친구다, 친구야, 의사라서; 누구세요, 할아버지셨어요 (the honorific after a dropped copula).
    const string ZeroCopulaNext = "다야라세셔셨시신십";
    static readonly HashSet<string> CommonAfterUnknownStem = Words.Set("common-after-unknown-stem");

    readonly Lexicon _lex;
    readonly Dictionary<string, List<WordEdge>> _words = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<(LexEntry E, StemVariant V)>> _stems = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<FunctionEntry>> _particles = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<FunctionEntry>> _endings = new(StringComparer.Ordinal);
    // Contractions that end in the copula with part of the next ending (뭔 = 뭐 + 이 + ㄴ…), from analyser.contractions.tsv.
    readonly Dictionary<string, List<(Morpheme[] Ms, string Pending)>> _contractions = new(StringComparer.Ordinal);
    // Words the lexicon lists whole that are written as their parts (재미있다 = 재미 + 있다), from analyser.splits.tsv.
    readonly Dictionary<(string Form, string Tag), Morpheme[]> _splits = new();
    // The morphemes the split and contraction tables write: known words, whatever the lexicon lists.
    readonly HashSet<(string Form, string Tag)> _tableParts = [];
    readonly LexEntry _copula;
    readonly Morpheme _geotStem;
    readonly int _maxWord, _maxStem, _maxEnding, _maxContraction;
    readonly HashSet<char> _contractionStarts;
    readonly Cache _cache;
    // Look-ups by a slice of the word, without cutting a string out of it.
    readonly Dictionary<string, List<WordEdge>>.AlternateLookup<ReadOnlySpan<char>> _wordsBySpan;
    readonly Dictionary<string, List<(LexEntry E, StemVariant V)>>.AlternateLookup<ReadOnlySpan<char>> _stemsBySpan;
    readonly Dictionary<string, List<FunctionEntry>>.AlternateLookup<ReadOnlySpan<char>> _particlesBySpan, _endingsBySpan;
    readonly Dictionary<string, List<(Morpheme[] Ms, string Pending)>>.AlternateLookup<ReadOnlySpan<char>> _contractionsBySpan;

    public Lexicon Lexicon => _lex;

    readonly bool _useCache;

    /// <summary>What the word cache may hold: about 50,000 ordinary words.</summary>
    public const long DefaultCacheBytes = 16L << 20;

    /// <summary>Bytes the word cache holds by its own estimate (never much over its budget).</summary>
    internal long CacheBytes => _cache.Bytes;

    public Analyser(Lexicon lexicon, bool useCache = true, IEnumerable<string>? properNouns = null, long cacheBytes = DefaultCacheBytes,
        ConnectionCosts? connections = null)
    {
        _lex = lexicon;
        _trans = BuildTrans(connections ?? ConnectionCosts.Shipped);
        _rules = RuleTable.Load(Path.Combine(AppContext.BaseDirectory, "Data", "Rules", "analyser.rules.tsv"), lexicon);
        _useCache = useCache;
        _cache = new Cache(cacheBytes, CachedBytes);
        _copula = lexicon.Find("이", "VCP") ?? new LexEntry("이다", "이", "VCP", "", 1);
        var entries = Prepare(lexicon);
        foreach (var e in entries.Where(e => e.IsPredicate && e.Tag != "VCP"))
            foreach (var v in Conjugator.Variants(e.Stem, e.Irregular, e.Tag))
                Add(_stems, v.Surface, (e, v));
        // Compound verbs written as one (보여주다, 알려주다) are verb + 아/어 + auxiliary in the Sejong convention.
        foreach (var key in _stems.Keys.ToArray())
            _stems[key].RemoveAll(x => IsVerbPlusAuxiliary(x.E));
        foreach (var e in entries.Where(e => !e.IsPredicate))
        {
            Add(_words, e.Stem, new WordEdge([new Morpheme(e.Stem, e.Tag, e.Lemma)], WordCost(e), e.Tag, e));
            if (e.Tag == "NP" && e.Stem.Length == 1 && !Hangul.HasFinal(e.Stem[0]))
            {
                // 난 = 나 + ㄴ, 날 = 나 + ㄹ, 전 = 저 + ㄴ
                Add(_words, Hangul.WithFinal(e.Stem[0], 'ㄴ').ToString(),
                    new WordEdge([new Morpheme(e.Stem, "NP", e.Lemma), new Morpheme("ㄴ", "JX", "ㄴ")], WordCost(e) + 1.0f, "JX", e));
                Add(_words, Hangul.WithFinal(e.Stem[0], 'ㄹ').ToString(),
                    new WordEdge([new Morpheme(e.Stem, "NP", e.Lemma), new Morpheme("ㄹ", "JKO", "ㄹ")], WordCost(e) + 0.8f, "JKO", e));
            }
        }
        // 2주, 5개년, 죽을 뻔했다: bound nouns, whatever else the lexicon says they are.
        foreach (var unit in Words.List("bound-nouns"))
            if (_words.TryGetValue(unit, out var ws) && ws.Any(w => w.Morphs is [{ Tag: "NNB" }])) continue;
            else Add(_words, unit, new WordEdge([new Morpheme(unit, "NNB", unit)], WordCost(new LexEntry(unit, unit, "NNB", "", 0)), "NNB", null));
        // Names of places, people and organisations are proper nouns.
        foreach (var name in properNouns ?? [])
        {
            if (name.Length < 2 || !name.All(Hangul.IsSyllable) || _words.TryGetValue(name, out var known) && known.Any(w => w.Morphs.Length == 1)) continue;
            var e = new LexEntry(name, name, "NNP", "", 0);
            Add(_words, name, new WordEdge([new Morpheme(name, "NNP", name)], 1.6f, "NNP", e));
        }
        foreach (var v in Conjugator.Variants("이", "", "VCP"))
            Add(_stems, v.Surface, (_copula, v));
        // 것 contracts with what follows: 겁니다 = 것 + 이 + ㅂ니다, 건 = 것 + 은, 걸 = 것 + 을, 게 = 것 + 이.
        var geot = lexicon.Find("것", "NNB") ?? new LexEntry("것", "것", "NNB", "", 20);
        var geotM = new Morpheme("것", "NNB", geot.Lemma);
        _geotStem = geotM;
        Add(_stems, "겁", (_copula, new StemVariant("겁", "ㅂ", false, null, 0.1f)));
        Add(_stems, "거", (_copula, new StemVariant("거", "", false, "야라", 0.3f)));
        Add(_stems, "거예", (_copula, new StemVariant("거예", "에", false, "요", 0.3f)));
        // The particle's own consonant is what is left of it in the contraction, as with 난 = 나 + ㄴ.
        Add(_words, "건", new WordEdge([geotM, new Morpheme("ㄴ", "JX", "ㄴ")], WordCost(geot) + 0.4f, "JX", geot));
        Add(_words, "걸", new WordEdge([geotM, new Morpheme("ㄹ", "JKO", "ㄹ")], WordCost(geot) + 0.4f, "JKO", geot));
        Add(_words, "게", new WordEdge([geotM, new Morpheme("이", "JKS", "이")], WordCost(geot) + 0.6f, "JKS", geot));
        foreach (var f in TableRows("analyser.splits.tsv", 4))
        {
            _splits[(f[0], f[1])] = ParseAnalysis(f[2], lexicon);
            foreach (var m in _splits[(f[0], f[1])]) _tableParts.Add((m.Form, m.Tag));
        }
        foreach (var (surface, ms, pending) in Contractions(lexicon))
        {
            foreach (var m in ms) _tableParts.Add((m.Form, m.Tag));
            // A row that ends in a predicate or the copula starts a word; its endings follow.
            if (pending.Length > 0 || Lexicon.IsPredicateTag(ms[^1].Tag) || ms[^1].Tag == "VCP") Add(_contractions, surface, (ms, pending));
            else Add(_words, surface, new WordEdge(ms, 1.0f, ms[^1].Tag, null));
        }
        foreach (var f in FunctionMorphemes.All)
            Add(f.Kind == 'P' ? _particles : _endings, f.Surface, f);
        _maxWord = _words.Keys.DefaultIfEmpty("").Max(k => k.Length);
        _maxStem = _stems.Keys.DefaultIfEmpty("").Max(k => k.Length);
        _maxContraction = _contractions.Keys.DefaultIfEmpty("").Max(k => k.Length);
        _contractionStarts = [.. _contractions.Keys.Select(k => k[0])];
        _maxEnding = _endings.Keys.Concat(_particles.Keys).Max(k => k.Length);
        (_wordsBySpan, _stemsBySpan, _particlesBySpan, _endingsBySpan) = (_words.GetAlternateLookup<ReadOnlySpan<char>>(),
            _stems.GetAlternateLookup<ReadOnlySpan<char>>(), _particles.GetAlternateLookup<ReadOnlySpan<char>>(), _endings.GetAlternateLookup<ReadOnlySpan<char>>());
        _contractionsBySpan = _contractions.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>The rows of a shipped Data/Rules table with at least <paramref name="columns"/> columns.</summary>
    static IEnumerable<string[]> TableRows(string file, int columns)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Data", "Rules", file);
        foreach (var raw in File.ReadLines(path, Encoding.UTF8))
        {
            if (raw.Length == 0 || raw[0] == '#') continue;
            var f = raw.TrimEnd('\r').Normalize(NormalizationForm.FormC).Split('\t');
            if (f.Length < columns) throw new InvalidDataException($"{path}: expected {columns} columns: {raw}");
            yield return f;
        }
    }

    /// <summary>form/TAG+form/TAG…; content words take their lemma from the lexicon.</summary>
    static Morpheme[] ParseAnalysis(string analysis, Lexicon lexicon) => analysis.Split('+').Select(p =>
    {
        int slash = p.LastIndexOf('/');
        if (slash <= 0) throw new InvalidDataException($"morpheme {p} needs form/TAG");
        var (form, tag) = (p[..slash], p[(slash + 1)..]);
        var lemma = tag == "VCP" ? "이다" : lexicon.Find(form, tag)?.Lemma ?? (Lexicon.IsPredicateTag(tag) ? form + "다" : form);
        return new Morpheme(form, tag, lemma);
    }).ToArray();

    /// <summary>The rows of analyser.contractions.tsv: surface, morphemes, pending ending.</summary>
    static IEnumerable<(string Surface, Morpheme[] Ms, string Pending)> Contractions(Lexicon lexicon) =>
        TableRows("analyser.contractions.tsv", 4).Select(f => (f[0], ParseAnalysis(f[1], lexicon), f[2]));

    Analyser(Analyser other, ConnectionCosts? connections, RuleTable? rules)
    {
        _lex = other._lex;
        _useCache = false;
        _cache = new Cache(1, CachedBytes);    // never used: the cache is off
        _trans = connections == null ? other._trans : BuildTrans(connections);
        _rules = rules ?? other._rules;
        _words = other._words;
        _stems = other._stems;
        _particles = other._particles;
        _endings = other._endings;
        _copula = other._copula;
        _geotStem = other._geotStem;
        (_maxWord, _maxStem, _maxEnding, _maxContraction, _contractionStarts) = (other._maxWord, other._maxStem, other._maxEnding, other._maxContraction, other._contractionStarts);
        (_wordsBySpan, _stemsBySpan, _particlesBySpan, _endingsBySpan) = (other._wordsBySpan, other._stemsBySpan, other._particlesBySpan, other._endingsBySpan);
        (_contractions, _contractionsBySpan, _splits, _tableParts) = (other._contractions, other._contractionsBySpan, other._splits, other._tableParts);
    }

    /// <summary>The same analyser (sharing its lattice data) with other connection costs and no cache: for cost tuning.</summary>
    public Analyser WithConnections(ConnectionCosts connections) => new(this, connections, null);

    /// <summary>The same analyser with another rule table and no cache: for testing the table row by row.</summary>
    public Analyser WithRules(RuleTable rules) => new(this, null, rules);

    public RuleTable Rules => _rules;

    /// <summary>
    /// The lattice's view of the lexicon: noun + 하다/되다/스럽다 predicates become noun (or root) + suffix, as the
    /// Sejong convention splits them; the noun or root is added when the lexicon lacks it.
    /// </summary>
    static List<LexEntry> Prepare(Lexicon lexicon)
    {
        var list = new List<LexEntry>();
        var added = new HashSet<(string, string)>();
        foreach (var e in lexicon.Entries)
        {
            if (e.Tag is "VV" or "VA" && SplitSuffix(e.Stem) is { } head && !IsLexicalised(e.Stem)
                && (head.Length >= 2 || lexicon.HasNoun(head)))
            {
                if (!lexicon.HasNoun(head) && lexicon.ByStem(head).All(x => x.IsPredicate))
                {
                    var tag = e.Tag == "VA" && e.Stem.EndsWith('하') ? "XR" : "NNG";
                    if (added.Add((head, tag))) list.Add(new LexEntry(head, head, tag, "", e.Rank));
                }
                continue;
            }
            // 성장률, 가능성, 영화계, 세계화: a noun of two syllables or more with a productive suffix is noun + XSN.
            if (e.Tag == "NNG" && e.Stem.Length >= 3 && SplitNounSuffixes.Contains(e.Stem[^1])
                && lexicon.HasNoun(e.Stem[..^1]) && lexicon.Find(e.Stem[^1..], "XSN") != null) continue;
            // 선생님, 부모님: noun + the honorific suffix 님.
            if (e.Tag == "NNG" && e.Stem.Length > 2 && e.Stem.EndsWith('님') && lexicon.HasNoun(e.Stem[..^1])) continue;
            list.Add(e);
        }
        return list;
    }

    static readonly HashSet<char> SplitNounSuffixes = Words.CharSet("split-noun-suffixes");

    static string? SplitSuffix(string stem)
    {
        foreach (var suf in new[] { "스럽", "하", "되", "시키" })
            if (stem.Length > suf.Length && stem.EndsWith(suf, StringComparison.Ordinal)) return stem[..^suf.Length];
        return null;
    }

    /// <summary>위하다, 통하다, 좋아하다: predicates the Sejong corpus keeps whole although they end in 하/되.</summary>
    static bool IsLexicalised(string stem) => IsAdjectivePlusHa(stem) || LexicalisedStems.Contains(stem);

    static readonly HashSet<string> LexicalisedStems = Words.Set("lexicalised-stems");

    /// <summary>귀여워하다, 무서워하다: an adjective's 아/어 form + 하다 is a verb of its own, not noun + 하다.</summary>
    static bool IsAdjectivePlusHa(string stem) =>
        stem.Length >= 3 && stem[^1] == '하' && stem[^2] is '워' or '와' or '아' or '어';

    static readonly string[] CompoundAuxiliaries = Words.List("compound-auxiliaries");

    bool IsVerbPlusAuxiliary(LexEntry e)
    {
        if (e.Tag != "VV" || LexicalisedStems.Contains(e.Stem)) return false;
        // 내 is left out: 꺼내다 and 펴내다 are verbs of their own.
        foreach (var aux in CompoundAuxiliaries)
        {
            if (e.Stem.Length <= aux.Length || !e.Stem.EndsWith(aux, StringComparison.Ordinal)) continue;
            var head = e.Stem[..^aux.Length];
            if (_stems.TryGetValue(head, out var vs) && vs.Any(x => x.V.Pending is "아" or "어" && x.E.Tag == "VV" && x.E != e)
                && _lex.Find(aux, "VX") != null)
                return true;
        }
        return false;
    }

    static void Add<T>(Dictionary<string, List<T>> d, string key, T value)
    {
        if (!d.TryGetValue(key, out var l)) d[key] = l = [];
        l.Add(value);
    }

    static float WordCost(LexEntry e)
    {
        float b = e.Tag switch
        {
            "NNG" => 1.0f, "NNP" => 1.3f, "NNB" => 1.2f, "NR" => 1.0f, "NP" => 1.0f, "MM" => 0.9f, "MAG" => 1.0f,
            "MAJ" => 1.0f, "IC" => 1.5f, "XR" => 1.5f, "XSN" => 0.4f, "XPN" => 1.6f, "VV" => 1.0f, "VA" => 1.0f,
            "VX" => 1.0f, "XSV" => 0.3f, "XSA" => 0.5f, "VCP" => 0.2f, "VCN" => 0.8f, _ => 1.5f,
        };
        float rank = e.Rank > 0 ? 0.25f * MathF.Log10(e.Rank) : 0.9f;
        // 있다 is a verb (or an auxiliary) in the Sejong convention, even where a word list calls it an adjective.
        if (e.Stem == "있" && e.Tag == "VA") rank += 0.5f;
        // One-syllable nouns and numerals would otherwise chop unknown words into pieces; longer whole words win.
        float shortness = e.Stem.Length != 1 || e.IsPredicate ? 0f : e.Tag switch
        {
            "XSN" => 0f, "NNB" => 0.5f, "MM" or "MAG" or "MAJ" or "IC" or "NP" => 0.2f, "NNG" or "NNP" => 0.5f, _ => 0.8f,
        };
        float length = e.IsPredicate ? 0f : -0.2f * Math.Min(3, e.Stem.Length - 1);
        return b + rank + shortness + length;
    }

    /// <summary>
    /// False for a morpheme the analyser guessed: the unknown-noun (NNG) and unknown-predicate (VV) fallbacks, whose
    /// form is neither in the lexicon nor a known name. Particles, endings and symbols are always known.
    /// </summary>
    public bool IsKnown(Morpheme m)
    {
        if (m.Tag.Length == 0 || m.Tag[0] is 'J' or 'E' or 'S' || m.Tag is "VCP") return true;
        if (m.Tag == "XR" && AdjectiveRoots.Contains(m.Form)) return true;
        if (m.Tag == "MM" && NumberDeterminers.Contains(m.Form)) return true;
        if (_tableParts.Contains((m.Form, m.Tag))) return true;
        if (Lexicon.IsPredicateTag(m.Tag)) return _lex.Find(m.Form, m.Tag) != null;
        return _words.TryGetValue(m.Form, out var edges) && edges.Any(w => w.Morphs.Any(x => x.Form == m.Form && x.Tag == m.Tag));
    }

    /// <summary>Analyses a text: its eojeols in order, each with its morphemes.</summary>
    public IReadOnlyList<Eojeol> Analyse(string text)
    {
        var result = new List<Eojeol>();
        IReadOnlyList<Morpheme>? prev = null;
        var words = SplitWords(text).ToList();
        var chosen = SearchSentence(words);
        for (int wi = 0; wi < words.Count; wi++)
        {
            var word = words[wi];
            IReadOnlyList<Morpheme> ms = chosen[wi];
            // 가 보다, 했다고 하다: an ending followed by another word connects (EC) rather than ends the sentence.
            if (prev is { Count: > 0 } && prev[^1].Tag == "EF")
            {
                var p = prev.ToArray();
                p[^1] = p[^1] with { Tag = "EC" };
                result[^1] = result[^1] with { Morphemes = p };
                prev = p;
            }
            // 먹고 있다, 가 보다, 하지 않다: a predicate after a connective ending is the auxiliary when the lexicon has one.
            // 친구하고 영화를 봤다: 와/과/하고 after a person is "with" far more often than "and".
            if (prev is { Count: >= 2 } && prev[^1].Tag == "JC" && prev[^1].Form is "과" or "와" or "하고" or "이랑" or "랑"
                && prev[^2].Tag is "NNG" or "NP" or "XSN" && Companions.Contains(prev[^2].Tag == "XSN" && prev.Count >= 3 ? prev[^3].Form : prev[^2].Form)
                // 아버지와 어머니는: a second person after it makes a list.
                && !(ms.Count > 0 && (Companions.Contains(ms[0].Form) || ms.Count > 1 && ms[0].Tag is "NNG" && Companions.Contains(ms[1].Form))))
            {
                var p = prev.ToArray();
                p[^1] = p[^1] with { Tag = "JKB" };
                result[^1] = result[^1] with { Morphemes = p };
                prev = p;
            }
            // The rule table: word-specific readings that depend on the word before.
            ms = _rules.Apply(result, result.Count - 1, word, ms, withNext: false, null);
            prev = result.Count > 0 ? result[^1].Morphemes : null;
            if (prev is { Count: > 0 } && ms.Count > 0 && ms[0].Tag is "VV" or "VA" && AuxiliaryAfter(prev, ms[0].Form)
                && _lex.Find(ms[0].Form, "VX") is { } vx)
            {
                var copy = ms.ToArray();
                copy[0] = copy[0] with { Tag = "VX", Lemma = vx.Lemma };
                ms = copy;
            }
            // 마음에 안 들어요: the word that governs the verb may stand before an adverb.
            ms = LivingAfterLocative(prev is [{ Tag: "MAG" }] && result.Count >= 2 ? result[^2].Morphemes : prev, ms);
            ms = QuoteEndings(ms);
            ms = BareAdverb(ms);
            ms = OrdinalPrefix(ms);
            ms = ComitativeBeforeParticle(ms);
            ms = PersonName(ms);
            ms = AuxiliaryAfterPurpose(ms);
            ms = AdjectiveRoot(ms);
            ms = UnknownName(ms);
            ms = Split(ms);
            ms = NumeralBeforeCounter(ms);
            result.Add(new Eojeol(word, ms));
            prev = ms;
        }
        NextWordPass(result);
        return result;
    }

    /// <summary>
    /// 서울에 산다: after a place with 에, a ㄹ-drop form shared by 사다 and 살다 is far more often 살다 (to live).
    /// </summary>
    IReadOnlyList<Morpheme> LivingAfterLocative(IReadOnlyList<Morpheme>? prev, IReadOnlyList<Morpheme> ms)
    {
        // 단풍이 들다, 마음에 들다: 듣다 takes an object, so after a subject or 에 the shared forms (들어, 들었) are 들다.
        // 예를 들어: giving an example is 들다.
        if (prev is { Count: > 0 } && (prev[^1].Tag == "JKS" || prev[^1] is { Form: "에", Tag: "JKB" } || prev is [{ Form: "예" }, { Tag: "JKO" }]) && ms.Count >= 2
            && ms[0] is { Form: "듣", Tag: "VV" } && ms[1].Form.Length > 0 && ms[1].Form[0] is '어' or '었' or '으'
            && _lex.Find("들", "VV") is { } hold)
        {
            var swapped = ms.ToArray();
            swapped[0] = new Morpheme(hold.Stem, "VV", hold.Lemma);
            return swapped;
        }
        if (prev is not { Count: > 0 } || prev[^1] is not { Form: "에", Tag: "JKB" } || ms.Count < 2) return ms;
        var stem = ms[0];
        if (stem.Tag != "VV" || stem.Form.Length == 0 || !Hangul.IsSyllable(stem.Form[^1]) || Hangul.HasFinal(stem.Form[^1])) return ms;
        if (ms[1].Form.Length == 0 || ms[1].Form[0] is not ('ㄴ' or 'ㅂ' or '는' or '니' or '네' or '시' or '세' or '오')) return ms;
        var lived = stem.Form[..^1] + Hangul.WithFinal(stem.Form[^1], 'ㄹ');
        // Only a common ㄹ-verb: 학교에 간다 stays 가다 though 갈다 (to grind) is a rare word of the lexicon.
        if (_lex.Find(lived, "VV") is not { } e || e.IsRare) return ms;
        var copy = ms.ToArray();
        copy[0] = new Morpheme(e.Stem, "VV", e.Lemma);
        return copy;
    }

    /// <summary>Word pairs where the next word decides: a modifier ending needs a noun after it (이를 닦다 is 이 + 를), a
    /// determiner reading wins before a counter (한 개, 두 번); then the rule table's next-word rows.</summary>
    void NextWordPass(List<Eojeol> words)
    {
        // Determiners before counters first, so that the rows below see them (차 한 잔).
        for (int i = 0; i + 1 < words.Count; i++)
        {
            var cur = words[i].Morphemes;
            var next = words[i + 1].Morphemes;
            if (cur.Count > 0 && next.Count > 0 && next[0].Tag is "NNB" or "SN" && !(cur.Count == 1 && cur[0].Tag is "MM" || cur is [{ Tag: "NR" } nr] && !NumberDeterminers.Contains(nr.Form))
                && words[i].Surface is not ("온" or "지난" or "전") && Determiner(words[i].Surface) is { } mm)
                words[i] = words[i] with { Morphemes = [mm] };
        }
        for (int i = 0; i + 1 < words.Count; i++)
        {
            var cur = words[i].Morphemes;
            var next = words[i + 1].Morphemes;
            if (cur.Count == 0 || next.Count == 0 || cur is [{ Tag: "MM" }] && next[0].Tag is "NNB" or "SN") continue;
            if (cur.Count == 1 && cur[0].Tag is "NP" or "NNG" && cur[0].Form.Length >= 2 && cur[0].Form[^1] == '기'
                && next[0] is { Form: "전", Tag: "NNG" } && _lex.Find(cur[0].Form[..^1], "VV") is { } verb)
                // 자기 전에, 먹기 전에: a verb's noun form before 전 ("before doing").
                words[i] = words[i] with { Morphemes = [new Morpheme(verb.Stem, "VV", verb.Lemma), new Morpheme("기", "ETN", "기")] };
            else if (cur is [{ Tag: "NNG" } unknown] && !IsKnown(unknown) && unknown.Form.All(Hangul.IsSyllable) && Titles.Contains(next[0].Form))
                // 나오코 씨, 최흥식 전 회장: an unknown word before a title is the name it belongs to.
                words[i] = words[i] with { Morphemes = [unknown with { Tag = "NNP" }] };
            else
            {
                // The rule table's rows that look at the next word (a lone adverb between is skipped: 화가 많이 나다).
                var after = next is [{ Tag: "MAG" }] && i + 2 < words.Count ? words[i + 2].Morphemes : next;
                var ms = _rules.Apply(words, i - 1, words[i].Surface, cur, withNext: true, after);
                if (!ReferenceEquals(ms, cur)) words[i] = words[i] with { Morphemes = ms };
            }
        }
    }

    static readonly HashSet<string> Titles = Words.Set("titles");

    /// <summary>The determiner reading of a word: the lexicon's, or a counting numeral's (다섯 명, 아홉 시).</summary>
    Morpheme? Determiner(string form) =>
        _lex.Find(form, "MM") is { } mm ? new Morpheme(mm.Stem, "MM", mm.Lemma) : NumberDeterminers.Contains(form) ? new Morpheme(form, "MM", form) : null;

    /// <summary>다섯시, 아홉시간: a counting numeral written onto its counter determines it.</summary>
    IReadOnlyList<Morpheme> NumeralBeforeCounter(IReadOnlyList<Morpheme> ms)
    {
        Morpheme[]? copy = null;
        for (int i = 0; i + 1 < ms.Count; i++)
            if (ms[i] is { Tag: "NR" } nr && NumberDeterminers.Contains(nr.Form) && ms[i + 1].Tag == "NNB" && (i == 0 || ms[i - 1].Tag is not ("SN" or "NR")))
                (copy ??= ms.ToArray())[i] = Determiner(nr.Form)!.Value;
        return copy ?? ms;
    }

    static Context ContextAfter(IReadOnlyList<Morpheme> prev) =>
        prev.Count == 0 ? Context.None
        : prev[^1].Tag == "ETM" ? Context.AfterModifier
        : prev[^1].Tag == "NR" || prev[^1].Tag == "MM" && NumberDeterminers.Contains(prev[^1].Form) ? Context.AfterNumber
        : prev[^1].Tag is "NNG" or "NNP" or "NNB" or "SN" or "SL" or "XSN" or "SP" ? Context.AfterNoun
        // 크로아티아인(17%) 등: a bracket or a unit closing a noun phrase.
        : prev[^1].Tag is "SS" or "SW" && prev.Count >= 2 && prev[0].Tag is not "SS" ? Context.AfterNoun : Context.None;

    /// <summary>Which auxiliary follows which ending: 먹고 있다, 가 보다, 하지 않다, 가야 하다, 먹기도 하다.</summary>
    static bool AuxiliaryAfter(IReadOnlyList<Morpheme> prev, string stem)
    {
        var last = prev[^1];
        if (last.Tag == "JX" && last.Form is "도" or "는" && prev.Count >= 2 && prev[^2].Form is "기" or "지")
            // 먹기도 하다; 먹지는 않다, 보지도 못하다.
            return stem == "하" || prev[^2].Form == "지" && stem is "않" or "못하";
        if (last.Tag != "EC") return false;
        return last.Form switch
        {
            "아" or "어" => true,
            "고" => stem is "있" or "싶" or "계시" or "말" or "나",
            "지" => stem is "않" or "못하" or "말",
            "아야" or "어야" => stem is "하" or "되",
            "려" or "으려" or "려고" or "으려고" or "고자" or "도록" => stem == "하",
            _ => false,
        };
    }

    /// <summary>현재 판매 중, 지금 가요: a time noun standing alone, without a particle, works as an adverb.</summary>
    static readonly HashSet<string> AdverbialNouns = Words.Set("adverbial-nouns");

    IReadOnlyList<Morpheme> BareAdverb(IReadOnlyList<Morpheme> ms)
    {
        // 아니면 ("or else") is still 아니다 with 면.
        if (ms.Count is 1 or 2 && ms[0] is { Tag: "MAJ", Form: "아니면" } && (ms.Count == 1 || ms[1].Tag[0] == 'S') && _lex.Find("아니", "VCN") is { } neg)
            return [new Morpheme(neg.Stem, "VCN", neg.Lemma), new Morpheme("면", "EC", "면"), .. ms.Skip(1)];
        // 어떻게, 이렇게: the adjective's 게 form rather than a separate adverb.
        if (ms.Count is 1 or 2 && ms[0] is { Tag: "MAG", Form: [.., '게'] } g && g.Form.Length >= 3 && (ms.Count == 1 || ms[1].Tag[0] == 'S')
            && _lex.Find(g.Form[..^1], "VA") is { } adj)
            return [new Morpheme(adj.Stem, "VA", adj.Lemma), new Morpheme("게", "EC", "게"), .. ms.Skip(1)];
        // 지난 10일, 어제 온 편지: what word lists call determiners here are the verb's modifier forms.
        if (ms is [{ Tag: "MM", Form: "지난" or "온" } mm] && _lex.Find(mm.Form == "지난" ? "지나" : "오", "VV") is { } verb)
            return [new Morpheme(verb.Stem, "VV", verb.Lemma), new Morpheme("ㄴ", "ETM", "ㄴ")];
        if (ms.Count == 0 || ms[0].Tag != "NNG" || ms.Count > 2 || ms.Count == 2 && ms[1].Tag != "SP") return ms;
        if (!AdverbialNouns.Contains(ms[0].Form) || _lex.Find(ms[0].Form, "MAG") is not { } adv) return ms;
        var copy = ms.ToArray();
        copy[0] = new Morpheme(adv.Stem, "MAG", adv.Lemma);
        return copy;
    }

    /// <summary>제1회, 제2공화국: 제 right before digits is the ordinal prefix, not the pronoun.</summary>
    IReadOnlyList<Morpheme> OrdinalPrefix(IReadOnlyList<Morpheme> ms)
    {
        Morpheme[]? copy = null;
        for (int i = 0; i + 1 < ms.Count; i++)
            if (ms[i] is { Form: "제", Tag: "NP" } && ms[i + 1].Tag == "SN" && _lex.Find("제", "XPN") is { } xpn)
                (copy ??= ms.ToArray())[i] = new Morpheme(xpn.Stem, "XPN", xpn.Lemma);
        return copy ?? ms;
    }

    /// <summary>친구와의 약속, 예전과는 달리: 와/과 with another particle after it means "with", never "and".
    /// 먹을 만하다, 올 듯하다: 하 after these bound nouns makes an adjective.</summary>
    static IReadOnlyList<Morpheme> ComitativeBeforeParticle(IReadOnlyList<Morpheme> ms)
    {
        Morpheme[]? copy = null;
        for (int i = 0; i + 1 < ms.Count; i++)
        {
            if (ms[i].Tag == "JC" && ms[i].Form is "와" or "과" or "하고" or "이랑" or "랑" && ms[i + 1].Tag is "JKG" or "JX")
                (copy ??= ms.ToArray())[i] = ms[i] with { Tag = "JKB" };
            else if (ms[i] is { Tag: "NNB" or "NR", Form: "만" } or { Tag: "NNB", Form: "듯" } && ms[i + 1] is { Form: "하", Tag: "XSV" })
            {
                copy ??= ms.ToArray();
                copy[i] = ms[i] with { Tag = "NNB" };
                copy[i + 1] = ms[i + 1] with { Tag = "XSA" };
            }
        }
        return copy ?? ms;
    }

    /// <summary>People one does things with: 친구와 만나다, 동생하고 놀다.</summary>
    static readonly HashSet<string> Companions = Words.Set("companions");

    /// <summary>Common family names: an unknown three-syllable noun starting with one is most likely a person (김민준, 박서연).</summary>
    static readonly HashSet<char> Surnames = Words.CharSet("surnames");

    IReadOnlyList<Morpheme> PersonName(IReadOnlyList<Morpheme> ms)
    {
        // 유코씨가, 민수씨: a name the lexicon lacks with the title written on.
        for (int k = 0; k < ms.Count; k++)
            if (ms[k] is { Tag: "NNG" or "NNP", Form: [.., '씨'] } t && t.Form.Length is 3 or 4 && t.Form.All(Hangul.IsSyllable)
                && !CommonNoun(t.Form) && _lex.Find("씨", "NNB") is { } title)
            {
                var split = ms.ToList();
                split[k] = new Morpheme(t.Form[..^1], "NNP", t.Form[..^1]);
                split.Insert(k + 1, new Morpheme(title.Stem, "NNB", title.Lemma));
                return split;
            }
        // 그일은, 그장면: 그/이/저 written onto a noun is the determiner.
        for (int k = 0; k + 1 < ms.Count; k++)
            if (ms[k] is { Tag: "NP", Form: "그" or "이" or "저" } d && ms[k + 1].Tag is "NNG" && _lex.Find(d.Form, "MM") is { } det)
            {
                var withDet = ms.ToArray();
                withDet[k] = new Morpheme(det.Stem, "MM", det.Lemma);
                ms = withDet;
                break;
            }
        int i = ms.Count > 0 && ms[0].Tag == "SS" ? 1 : 0;
        if (i >= ms.Count || ms[i] is not { Tag: "NNG", Form.Length: 3 } m || !Surnames.Contains(m.Form[0]) || IsKnown(m)
            || !m.Form.All(Hangul.IsSyllable)) return ms;
        // 우주관, 왕갈비: a known common noun inside makes a compound far likelier than a name.
        if (CommonNoun(m.Form[..2]) || CommonNoun(m.Form[1..])) return ms;
        // A name is followed by a particle, a title or nothing, never by another noun inside the word.
        if (i + 1 < ms.Count && ms[i + 1].Tag[0] is not ('J' or 'S') && ms[i + 1].Tag != "VCP") return ms;
        var copy = ms.ToArray();
        copy[i] = m with { Tag = "NNP" };
        return copy;
    }

    /// <summary>알려줘 is 알리 + 어 + 주: an auxiliary takes the 아/어 form, never the purpose ending 려, so 려 there is
    /// a 리-stem contracted with 어.</summary>
    IReadOnlyList<Morpheme> AuxiliaryAfterPurpose(IReadOnlyList<Morpheme> ms)
    {
        for (int i = 1; i + 1 < ms.Count; i++)
            if (ms[i] is { Form: "려", Tag: "EC" } && ms[i + 1].Tag == "VX" && ms[i - 1].Tag is "VV" or "VA"
                && _lex.Find(ms[i - 1].Form + "리", "VV") is { } verb)
            {
                var copy = ms.ToList();
                copy[i - 1] = new Morpheme(verb.Stem, "VV", verb.Lemma);
                copy[i] = new Morpheme("어", "EC", "어");
                return copy;
            }
        return ms;
    }

    static readonly HashSet<string> AdjectiveRoots = Words.Set("adjective-roots");

    /// <summary>재미있어요, 일주일: a word the lexicon lists whole, written as its parts.</summary>
    IReadOnlyList<Morpheme> Split(IReadOnlyList<Morpheme> ms)
    {
        for (int i = 0; i < ms.Count; i++)
            if (_splits.TryGetValue((ms[i].Form, ms[i].Tag), out var parts))
                return [.. ms.Take(i), .. parts, .. Split(ms.Skip(i + 1).ToArray())];
        return ms;
    }

    /// <summary>빌리는, 아널드가: a noun the lexicon lacks that reads like a name (by the name model) is a proper noun.</summary>
    IReadOnlyList<Morpheme> UnknownName(IReadOnlyList<Morpheme> ms)
    {
        Morpheme[]? copy = null;
        for (int i = 0; i < ms.Count; i++)
            // A name takes no 하다 (뷁뷁했다 is a verb made of a noun).
            if (ms[i] is { Tag: "NNG", Form.Length: >= 2 } m && !(i + 1 < ms.Count && ms[i + 1].Tag is "XSV" or "XSA")
                && !IsKnown(m) && m.Form.All(Hangul.IsSyllable) && NameModel.Shipped.LooksLikeName(m.Form))
                (copy ??= ms.ToArray())[i] = m with { Tag = "NNP" };
        return copy ?? ms;
    }

    /// <summary>유명한, 가능하다: before the adjective suffix these nouns are the root of the adjective.</summary>
    static IReadOnlyList<Morpheme> AdjectiveRoot(IReadOnlyList<Morpheme> ms)
    {
        Morpheme[]? copy = null;
        for (int i = 0; i + 1 < ms.Count; i++)
            if (ms[i].Tag == "NNG" && ms[i + 1].Tag == "XSA" && AdjectiveRoots.Contains(ms[i].Form))
                (copy ??= ms.ToArray())[i] = ms[i] with { Tag = "XR" };
        return copy ?? ms;
    }

    bool CommonNoun(string form) =>
        _words.TryGetValue(form, out var edges) && edges.Any(w => w.Morphs.Length == 1 && w.Morphs[0].Tag is "NNG" or "XR");

    static IReadOnlyList<Morpheme> QuoteEndings(IReadOnlyList<Morpheme> ms)
    {
        // 운동이라고 생각했다, 도로라도: after a noun these are the copula with its ending; only a closing quote
        // ("…"라고) takes the quotative particle.
        for (int i = 1; i < ms.Count; i++)
            if (ms[i] is { Tag: "JKQ", Form: "라고" or "이라고" } or { Tag: "JX", Form: "라도" or "이라도" }
                && ms[i - 1].Tag is "NNG" or "NNP" or "NNB" or "NP" or "XSN" or "SN" or "SL" or "SW" or "SH" or "ETN")
            {
                var fixedUp = ms.ToList();
                fixedUp[i] = new Morpheme(ms[i].Form.TrimStart('이'), "EC", ms[i].Form.TrimStart('이'));
                fixedUp.Insert(i, new Morpheme("이", "VCP", "이다"));
                ms = fixedUp;
                break;
            }
        // "…했다"며: an ending before a closing quote inside the word connects too.
        Morpheme[]? copy = null;
        for (int i = 0; i + 1 < ms.Count; i++)
            if (ms[i].Tag == "EF" && ms[i + 1].Tag == "SS" && i + 2 < ms.Count)
                (copy ??= ms.ToArray())[i] = ms[i] with { Tag = "EC" };
        return copy ?? ms;
    }

    public static IEnumerable<string> SplitWords(string text)
    {
        int i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            int start = i;
            while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
            if (i > start) yield return text[start..i];
        }
    }

    public IReadOnlyList<Morpheme> AnalyseWord(string word) => AnalyseWord(word, Context.None);

    /// <summary>What the previous word ended in: a modifier ending (할 수, 먹을 것) or a bare noun (사과, 배 등;
    /// 민수 씨) makes a bound noun the likely start.</summary>
    public enum Context : byte { None, AfterModifier, AfterNoun, AfterNumber }

    /// <summary>Determiners that count (한 개, 두 번, 몇 명): a counter is the likely next word.</summary>
    static readonly HashSet<string> NumberDeterminers = Words.Set("number-determiners");

    public IReadOnlyList<Morpheme> AnalyseWord(string word, Context context) => AnalyseWordInContext(word, context);

    IReadOnlyList<Morpheme> AnalyseWordInContext(string word, Context context) => Candidates(word, context)[0].Ms;

    /// <summary>Generous estimate of a cached analysis: the key, the array and the strings it made (tags are shared).</summary>
    static long CachedBytes(string key, (Morpheme[] Ms, float Cost)[] readings)
    {
        long bytes = Cache.EntryOverhead + Cache.StringBytes(key) + 24 + 16L * readings.Length;
        foreach (var (ms, _) in readings)
        {
            bytes += 24 + 24L * ms.Length;
            foreach (var m in ms)
            {
                bytes += Cache.StringBytes(m.Form);
                if (!ReferenceEquals(m.Lemma, m.Form)) bytes += Cache.StringBytes(m.Lemma);
            }
        }
        return bytes;
    }

    /// <summary>Candidates within this much of a word's best reading are carried to the next word.</summary>
    const float Beam = 2f;

    /// <summary>
    /// The cheapest reading of the whole sentence: each word's readings (its best one per final class) are carried
    /// across the word boundary, where the next word's first morpheme pays its connection to the previous word's end.
    /// </summary>
    Morpheme[][] SearchSentence(List<string> words)
    {
        int n = words.Count;
        var states = new Dictionary<Context, (float Cost, Context From, Morpheme[] Ms)>[n + 1];
        states[0] = new() { [Context.None] = (0, Context.None, []) };
        for (int i = 0; i < n; i++)
        {
            states[i + 1] = new();
            foreach (var (ctx, st) in states[i])
                foreach (var (ms, cost) in Candidates(words[i], ctx))
                {
                    // 지난, 온: what word lists call determiners are modifier forms, and the next word starts after a modifier.
                    var next = ContextAfter(BareAdverb(ms));
                    float total = st.Cost + cost;
                    if (!states[i + 1].TryGetValue(next, out var old) || total < old.Cost) states[i + 1][next] = (total, ctx, ms);
                }
        }
        var chosen = new Morpheme[n][];
        var at = states[n].Count == 0 ? Context.None : states[n].MinBy(kv => kv.Value.Cost).Key;
        for (int i = n; i > 0; i--)
        {
            var st = states[i][at];
            chosen[i - 1] = st.Ms;
            at = st.From;
        }
        return chosen;
    }

    /// <summary>NFC; Hangul syllables, ASCII and the other characters before U+0300 are already composed.</summary>
    static string Composed(string word)
    {
        foreach (char c in word)
            if (c >= 0x300 && !Hangul.IsSyllable(c)) return Text.UnicodeText.Compose(word);
        return word;
    }

    /// <summary>The word's readings in this context that stay within the beam of its best one, cheapest first (cached).</summary>
    (Morpheme[] Ms, float Cost)[] Candidates(string word, Context context)
    {
        word = Composed(word);
        if (word.Length > MaxEojeolLength)
        {
            // Very long tokens are analysed in pieces so the lattice stays small; no character is dropped. They are rare
            // and unlikely to come again, so they are not cached (they would only push ordinary words out).
            var parts = new List<Morpheme>();
            for (int i = 0; i < word.Length; i += MaxEojeolLength)
                parts.AddRange(SolveEnds(word.Substring(i, Math.Min(MaxEojeolLength, word.Length - i)), Context.None)[0].Ms);
            return [(parts.ToArray(), 0)];
        }
        var key = context == Context.None ? word : (char)context + word;
        if (_useCache && _cache.TryGet(key, out var hit)) return hit;
        var ends = SolveEnds(word, context);
        float best = ends[0].Cost;
        var readings = ends.Where(e => e.Cost <= best + Beam).ToArray();
        if (_useCache) _cache.Add(key, readings);
        return readings;
    }

    /// <summary>The best path to each final class of the word, cheapest first.</summary>
    (Morpheme[] Ms, float Cost)[] SolveEnds(string s, Context context)
    {
        int n = s.Length;
        var best = new Dictionary<Cls, Node>[n + 1];
        for (int i = 0; i <= n; i++) best[i] = new Dictionary<Cls, Node>();
        var start = context switch
        {
            Context.AfterModifier => Cls.StartAfterEtm, Context.AfterNoun => Cls.StartAfterNoun, Context.AfterNumber => Cls.StartAfterNumber,
            _ => Cls.Start,
        };
        best[0][start] = new Node { Cls = start };
        for (int pos = 0; pos < n; pos++)
        {
            if (best[pos].Count == 0) continue;
            foreach (var node in best[pos].Values.ToArray())
                Expand(s, pos, node, best);
        }
        var ends = new List<(Morpheme[] Ms, float Cost)>();
        foreach (var node in best[n].Values)
        {
            var stack = new List<Morpheme[]>();
            for (var p = node; p != null && p.Prev != null; p = p.Prev) stack.Add(p.Morphs);
            stack.Reverse();
            ends.Add((stack.SelectMany(m => m).ToArray(), node.Cost + (node.Cls == Cls.XPN ? 5f : 0f)));
        }
        if (ends.Count == 0) ends.Add(([new Morpheme(s, "NNG", s)], 0));
        ends.Sort((a, b) => a.Cost.CompareTo(b.Cost));
        return ends.ToArray();
    }

    List<WordEdge>? WordsAt(ReadOnlySpan<char> sub) => _wordsBySpan.TryGetValue(sub, out var w) ? w : null;

    void Relax(Dictionary<Cls, Node>[] best, int endPos, Node prev, Morpheme[] morphs, float cost)
    {
        var cls = ClassOf(morphs[^1].Tag);
        float total = prev.Cost + cost;
        var slot = best[endPos];
        if (slot.TryGetValue(cls, out var old) && old.Cost <= total) return;
        slot[cls] = new Node { Cost = total, Prev = prev, Morphs = morphs, Cls = cls };
    }

    void Expand(string s, int pos, Node node, Dictionary<Cls, Node>[] best)
    {
        char c = s[pos];
        if (!Hangul.IsSyllable(c))
        {
            var (len, tag) = SymbolRun(s, pos);
            Relax(best, pos + len, node, [new Morpheme(s.Substring(pos, len), tag, s.Substring(pos, len))], 0.1f);
            return;
        }
        // An interjection is a word of its own: 음을 is the noun 음 with a particle, 오코치 a name before a title.
        if (node.Morphs is [.., { Tag: "IC" }]) return;
        int run = pos;
        while (run < s.Length && Hangul.IsSyllable(s[run])) run++;
        int room = run - pos;
        char prevChar = pos > 0 ? s[pos - 1] : '\0';

        for (int len = 1; len <= room && len <= Math.Max(_maxWord, Math.Max(_maxStem, _maxEnding)); len++)
        {
            var sub = s.AsSpan(pos, len);
            if (len <= _maxWord && WordsAt(sub) is { } words)
                foreach (var w in words)
                {
                    float t = Trans(node.Cls, w.Morphs[0].Tag);
                    if (float.IsPositiveInfinity(t)) continue;
                    // 여러 가지, 한 번: a bound noun follows a determiner, not an adverb (이미 + 지 is 이미지).
                    if (node.Cls == Cls.Adv && w.Tag == "NNB" && node.Morphs[^1].Tag != "MM") continue;
                    // 난, 전 = pronoun + particle only start a word.
                    if (w.Morphs.Length > 1 && w.Morphs[0].Tag == "NP" && node.Cls is not (Cls.Start or Cls.StartAfterEtm or Cls.StartAfterNoun or Cls.StartAfterNumber or Cls.Sym)) continue;
                    // A compound made of one-syllable pieces is more often an unknown word.
                    if (node.Cls == Cls.N && w.Tag is "NNG" or "NNP" or "NR" && (len == 1 || node.Morphs.Length > 0 && node.Morphs[^1].Form.Length == 1)) t += 0.8f;
                    // 빌리 is a name, not 비 + ㄹ + 리: 리 (갈 리가 없다) is written apart from its modifier.
                    if (node.Cls == Cls.ETM && w.Tag == "NNB" && sub is "리") t += 2.5f;
                    // 100만, 5천: multipliers after digits.
                    if (node.Cls == Cls.SN && w.Tag == "NR" && sub is "십" or "백" or "천" or "만" or "억" or "조") t -= 3f;
                    Relax(best, pos + len, node, w.Morphs, w.Cost + t);
                }
            if (len <= _maxEnding && _particlesBySpan.TryGetValue(sub, out var parts))
                foreach (var f in parts)
                {
                    float t = Trans(node.Cls, "J");
                    if (float.IsPositiveInfinity(t) || !CondOk(f.Cond, prevChar, false)) continue;
                    float penalty = node.Cls == Cls.Sym && f.Surface == "고" ? 0f
                        : node.Cls == Cls.NNB && f.Surface == "하고" ? 0f    // 한 명하고: "and" after a counter
                        : ParticlePenalty(f);
                    Relax(best, pos + len, node, f.Morphs, 0.3f + t + penalty);
                }
            if (len <= _maxStem && _stemsBySpan.TryGetValue(sub, out var stems))
                foreach (var (e, v) in stems)
                {
                    // 겁니다, 거예요: the copula arrives fused with a preceding 것.
                    bool fused = e.Tag == "VCP" && sub[0] is '거' or '겁';
                    float t = Trans(node.Cls, fused ? "NNB" : e.Tag);
                    if (float.IsPositiveInfinity(t)) continue;
                    if (e.Tag == "VCP" && (v.Surface is "여" or "였" or "예") && !(Hangul.IsSyllable(prevChar) && !Hangul.HasFinal(prevChar)))
                        continue;
                    float stemCost = (e.Tag == "VCP" ? 0.2f : WordCost(e)) + v.Cost + t + SuffixBias(node, e, s, pos + len);
                    // 한, 전, 봄, 산 alone are more often words than a stem with a fused ending.
                    if (v.Pending.Length == 1 && Hangul.IsCompatJamo(v.Pending[0]) && pos == 0 && len == s.Length) stemCost += 0.6f;
                    if (v.Pending == "ㅁ") stemCost += 0.8f;
                    var stemM = new Morpheme(e.Stem, e.Tag, e.Lemma);
                    if (fused) stemCost = 0.3f + t + v.Cost;
                    Morpheme[] start = fused ? [_geotStem, stemM] : [stemM];
                    Chain(s, pos + len, v.Pending, sub[^1], v.ActsConsonant, v.Next, e.Tag, start, stemCost, 0, best, node, Emit.Plain);
                }
            if (len <= _maxContraction && _contractions.Count > 0 && _contractionStarts.Contains(sub[0]) && _contractionsBySpan.TryGetValue(sub, out var contracted))
                foreach (var (ms, pending) in contracted)
                {
                    float t = Trans(node.Cls, ms[0].Tag);
                    if (!float.IsPositiveInfinity(t)) Chain(s, pos + len, pending, sub[^1], false, null, ms[^1].Tag, ms, 0.3f + t, 0, best, node, Emit.Plain);
                }
        }

        // 한다"며: a connective ending can follow the closing quote after an ending (했다"고 takes the particle 고).
        if (node.Cls == Cls.Sym && node.Morphs.Length == 1 && node.Morphs[0].Tag == "SS" && node.Prev is { Morphs.Length: > 0 } before
            && before.Morphs[^1].Tag is "EF" or "EC" && pos >= 2)
        {
            Chain(s, pos, "", s[pos - 2], false, null, "EQ", [], 0.5f, 1, best, node, Emit.AfterQuote);
        }

        // 친구다, 의사라서: the copula leaves no trace after a vowel.
        if (node.Cls is Cls.N or Cls.NNB or Cls.ETN && Hangul.IsSyllable(prevChar) && !Hangul.HasFinal(prevChar))
        {
            float t = Trans(node.Cls, "VCP");
            // The honorific after a dropped copula (누구세요) is rarer than a word that merely ends in 세 or 시.
            Chain(s, pos, "", prevChar, false, ZeroCopulaNext, "VCP", [new Morpheme("이", "VCP", _copula.Lemma)], 0.4f + t, 0, best, node, Emit.ZeroCopula);
        }

        // Unknown nouns: any span of syllables, priced so that known words win.
        if (node.Cls is Cls.Start or Cls.StartAfterEtm or Cls.StartAfterNoun or Cls.StartAfterNumber or Cls.Sym or Cls.N or Cls.SN or Cls.SL or Cls.XPN)
        {
            float t = node.Cls == Cls.N ? 1.5f : 0f;
            for (int len = 1; len <= room && len <= MaxUnknownNoun; len++)
            {
                float cost = 4.0f + 1.2f * len + t;
                // Most spans lose to a known word already there: cut the string only for one that may win.
                if (best[pos + len].TryGetValue(Cls.N, out var there) && there.Cost <= node.Cost + cost) continue;
                string sub = s.Substring(pos, len);
                Relax(best, pos + len, node, [new Morpheme(sub, "NNG", sub)], cost);
            }
        }

        // Unknown predicates: a stem the lexicon lacks, followed by a known ending chain.
        if (node.Cls is Cls.Start or Cls.StartAfterEtm or Cls.StartAfterNoun or Cls.StartAfterNumber or Cls.Sym)
        {
            for (int len = 1; len < room && len <= MaxUnknownStem; len++)
            {
                string stem = s.Substring(pos, len);
                var stemM = new Morpheme(stem, "VV", stem + "다");
                // An unknown stem is believed only with the common endings.
                Chain(s, pos + len, "", stem[^1], false, null, "VV", [stemM], 5.5f + 1.0f * len, 0, best, node, Emit.UnknownStem);
            }
        }
    }

    /// <summary>Particles that are rarer than the word they look like (하고 vs noun + 하 + 고, 야 vs copula + 야).</summary>
    static float ParticlePenalty(FunctionEntry f) => f.Morphs[0].Tag switch
    {
        "JKV" => 1.0f,
        "JKQ" when f.Surface == "고" => 1.5f,
        _ => f.Surface switch { "하고" => 0.8f, "야" => 0.8f, "이야" => 0.5f, "서" => 0.5f, "요" => 0.3f, "이요" => 0.8f, _ => 0f },
    };

    /// <summary>Noun + 하: XSA when the lexicon knows the adjective (행복하다), XSV otherwise.</summary>
    float SuffixBias(Node node, LexEntry e, string s, int end)
    {
        if (e.Tag is not ("XSV" or "XSA") || node.Morphs.Length == 0) return 0;
        var prev = node.Morphs[^1];
        if (prev.Tag == "XR") return e.Tag == "XSA" ? 0 : 0.8f;
        bool adjective = _lex.Find(prev.Form + e.Stem, "VA") != null;
        bool verb = _lex.Find(prev.Form + e.Stem, "VV") != null;
        if (adjective && !verb) return e.Tag == "XSA" ? 0 : 0.6f;
        // 친구하고: a known noun that the lexicon never makes a 하다 verb takes the particle instead.
        float unlikely = !adjective && !verb && e.Stem == "하"
            && (prev.Tag is "NNG" or "NNP" or "NNB" && _lex.Find(prev.Form, prev.Tag) != null
                // 선생님하고, 친구들하고: no verb is made of a noun with its suffix; 토마스하고: nor of a name.
                || prev.Tag == "XSN"
                || prev.Tag == "NNG" && end < s.Length && s[end] == '고' && !IsKnown(prev) && NameModel.Shipped.LooksLikeName(prev.Form)) ? 1.0f : 0f;
        return (e.Tag == "XSV" ? 0 : 0.4f) + unlikely;
    }

    /// <summary>How a finished ending chain enters the lattice.</summary>
    enum Emit : byte
    {
        Plain,
        /// <summary>한다"며: only 며, 면서, 으며 follow a closing quote.</summary>
        AfterQuote,
        /// <summary>The honorific after a dropped copula (누구세요) is rarer than a word that merely ends in 세 or 시.</summary>
        ZeroCopula,
        /// <summary>An unknown stem is believed only with the common endings.</summary>
        UnknownStem,
    }

    void Emitted(Dictionary<Cls, Node>[] best, int endPos, Node node, Morpheme[] ms, float cost, Emit mode)
    {
        switch (mode)
        {
            case Emit.AfterQuote when !(ms.Length == 1 && ms[0].Form is "며" or "면서" or "으며"): return;
            case Emit.ZeroCopula when ms.Length > 1 && ms[1].Tag == "EP": cost += 2.0f; break;
            case Emit.UnknownStem when !CommonAfterUnknownStem.Contains(ms[1].Form): cost += 1.5f; break;
        }
        Relax(best, endPos, node, ms, cost);
    }

    void Chain(string s, int pos, string pending, char prev, bool actsConsonant, string? next, string stemTag, Morpheme[] acc,
        float cost, int depth, Dictionary<Cls, Node>[] best, Node node, Emit mode)
    {
        int avail = 0;
        while (pos + avail < s.Length && Hangul.IsSyllable(s[pos + avail])) avail++;
        int maxLen = Math.Min(_maxEnding, pending.Length + avail);
        if (maxLen <= 0) return;
        Span<char> buf = stackalloc char[maxLen];
        pending.CopyTo(buf);
        s.AsSpan(pos, maxLen - pending.Length).CopyTo(buf[pending.Length..]);
        for (int L = Math.Max(1, pending.Length); L <= maxLen; L++)
        {
            ReadOnlySpan<char> surf = buf[..L];
            if (!_endingsBySpan.TryGetValue(surf, out var list)) continue;
            int newPos = pos + (L - pending.Length);
            foreach (var f in list)
            {
                if (f.Cond == Cond.Copula && !(depth == 0 && stemTag is "VCP" or "VCN")) continue;
                if (pending.Length == 0)
                {
                    if (next != null && next.IndexOf(surf[0]) < 0) continue;
                    // 가 + 아요 is always written 가요: 나았어요 can only be 낫다, never 나다.
                    if (depth == 0 && !actsConsonant && surf[0] is '아' or '어' or '았' or '었' && stemTag is "VV" or "VA" or "VX"
                        && Hangul.IsSyllable(prev) && !Hangul.HasFinal(prev) && Hangul.Vowel(prev) is 'ㅏ' or 'ㅓ' or 'ㅕ')
                        continue;
                    if (!CondOk(f.Cond, prev, actsConsonant)) continue;
                }
                var morphs = new Morpheme[acc.Length + f.Morphs.Length];
                acc.CopyTo(morphs, 0);
                f.Morphs.CopyTo(morphs, acc.Length);
                if (f.Kind == 'X')
                {
                    if (depth >= 3) continue;
                    if (f.Pending.Length == 0 && newPos >= s.Length) continue;
                    // After 았/었 the next ending always takes its 어-form (했어요, 갔어서).
                    char last = surf[^1] == '았' ? '었' : surf[^1];
                    Chain(s, newPos, f.Pending, last, false, null, "EP", morphs, cost + 0.25f, depth + 1, best, node, mode);
                }
                else Emitted(best, newPos, node, morphs, cost + 0.3f + (f.Surface is "러" or "으러" ? 0.3f : 0f), mode);
            }
        }
    }

    static bool CondOk(Cond cond, char prev, bool actsConsonant)
    {
        if (cond == Cond.Any) return true;
        if (!Hangul.IsSyllable(prev)) return prev != '\0' || cond is Cond.Any;
        char fin = Hangul.Final(prev);
        bool hasFinal = actsConsonant || fin != '\0';
        bool isL = !actsConsonant && fin == 'ㄹ';
        return cond switch
        {
            Cond.Vowel => !hasFinal,
            Cond.VowelOrL => !hasFinal || isL,
            Cond.ConsNotL => hasFinal && !isL,
            Cond.Cons => hasFinal,
            Cond.Bright => Hangul.IsBright(Hangul.Vowel(prev)),
            Cond.Dark => !Hangul.IsBright(Hangul.Vowel(prev)),
            Cond.Copula => true,
            _ => true,
        };
    }

    static Cls ClassOf(string tag) => tag switch
    {
        "NNG" or "NNP" or "NR" or "NP" or "XSN" or "NNG?" => Cls.N,
        "NNB" => Cls.NNB,
        "XR" => Cls.XR,
        "XPN" => Cls.XPN,
        "MAG" or "MAJ" or "MM" or "IC" => Cls.Adv,
        "EC" => Cls.EC,
        "EF" => Cls.EF,
        "ETM" => Cls.ETM,
        "ETN" => Cls.ETN,
        "SN" => Cls.SN,
        "SL" or "SH" => Cls.SL,
        _ when tag.Length > 0 && tag[0] == 'J' => Cls.J,
        _ when tag.Length > 0 && tag[0] == 'S' => Cls.Sym,
        _ => Cls.N,
    };

    const float X = float.PositiveInfinity;

    /// <summary>What a morpheme tag counts as on the right side of a connection.</summary>
    enum K : byte { N, NNB, XSN, XPN, XR, Adv, Pred, VCN, VX, Suf, VCP, J }

    static K KindOf(string tag) => tag switch
    {
        "NNB" => K.NNB,
        "XSN" => K.XSN,
        "XPN" => K.XPN,
        "XR" => K.XR,
        "MAG" or "MAJ" or "MM" or "IC" => K.Adv,
        "VV" or "VA" => K.Pred,
        "VCN" => K.VCN,
        "VX" => K.VX,
        "XSV" or "XSA" => K.Suf,
        "VCP" => K.VCP,
        _ when tag.Length > 0 && tag[0] == 'J' => K.J,
        _ => K.N,
    };

    readonly float[,] _trans;
    readonly RuleTable _rules;

    /// <summary>The connection table as the lattice reads it: [left class, right kind], infinity = never.</summary>
    static float[,] BuildTrans(ConnectionCosts costs)
    {
        var t = new float[Enum.GetValues<Cls>().Length, Enum.GetValues<K>().Length];
        foreach (var c in Enum.GetValues<Cls>())
            foreach (var k in Enum.GetValues<K>())
                t[(int)c, (int)k] = costs[c.ToString(), k.ToString()] ?? X;
        return t;
    }

    /// <summary>Cost of a morpheme with this tag following a node of class <paramref name="prev"/>; infinity = never.</summary>
    float Trans(Cls prev, string tag) => _trans[(int)prev, (int)KindOf(tag)];

    /// <summary>The lattice classes (left side of a connection) and morpheme kinds (right side), for tools.</summary>
    public static (string[] Classes, string[] Kinds) ConnectionNames => (Enum.GetNames<Cls>(), Enum.GetNames<K>());

    /// <summary>A run of non-Hangul characters and its Sejong tag.</summary>
    static (int Length, string Tag) SymbolRun(string s, int pos)
    {
        char c = s[pos];
        int i = pos + 1;
        if (char.IsAsciiDigit(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.DecimalDigitNumber)
        {
            // 1,828 and 7.6 are one number; 3.5. ends the sentence after the number.
            while (i < s.Length)
            {
                if (char.IsDigit(s[i])) { i++; continue; }
                if ((s[i] == ',' || s[i] == '.') && i + 1 < s.Length && char.IsDigit(s[i + 1])) { i += 2; continue; }
                // 1950~1960 is one range; in 2-1 and 2008-09 the hyphen stays with the first number.
                if (s[i] == '~' && i + 1 < s.Length && char.IsDigit(s[i + 1])) { i += 2; continue; }
                if (s[i] == '-' && i + 1 < s.Length && char.IsDigit(s[i + 1]) && !PhoneNumber(s, i)) { i++; break; }
                break;
            }
            return (i - pos, "SN");
        }
        if (IsLatin(c))
        {
            while (i < s.Length)
            {
                if (IsLatin(s[i])) { i++; continue; }
                // Mash-up, AFC-CONCACAF: the hyphen closes the first part.
                if (s[i] == '-' && i + 1 < s.Length && IsLatin(s[i + 1]) && i - pos > 1) { i++; break; }
                if (s[i] == '-' && i + 1 < s.Length && IsLatin(s[i + 1])) { i += 2; continue; }
                if ((s[i] is '.' or '_' or '@' or '\'') && i + 1 < s.Length && IsLatin(s[i + 1]) && i > pos) { i += 2; continue; }
                break;
            }
            return (i - pos, "SL");
        }
        if (c >= 0x4E00 && c <= 0x9FFF || c >= 0x3400 && c <= 0x4DBF || c >= 0xF900 && c <= 0xFAFF)
        {
            while (i < s.Length && (s[i] >= 0x4E00 && s[i] <= 0x9FFF || s[i] >= 0x3400 && s[i] <= 0x4DBF)) i++;
            return (i - pos, "SH");
        }
        // 장ㆍ차관: the middle dot written with the jamo araea separates words.
        if (c == 'ㆍ') return (1, "SP");
        if (Hangul.IsCompatJamo(c) || c >= 0x1100 && c <= 0x11FF)
        {
            while (i < s.Length && (Hangul.IsCompatJamo(s[i]) || s[i] >= 0x1100 && s[i] <= 0x11FF)) i++;
            return (i - pos, "SW");
        }
        if (c == '.' && i < s.Length && s[i] == '.')
        {
            while (i < s.Length && s[i] == '.') i++;
            return (i - pos, "SE");
        }
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return (2, "SW");
        // 02-2200-7788: the hyphens of a telephone number separate its groups.
        if (c == '-' && pos > 0 && char.IsDigit(s[pos - 1]) && PhoneNumber(s, pos)) return (1, "SS");
        // Repeated sentence marks (?!, !!) stay one morpheme.
        if (c is '?' or '!')
        {
            while (i < s.Length && s[i] is '?' or '!') i++;
            return (i - pos, "SF");
        }
        return (1, PunctuationTag(c));
    }

    /// <summary>True when the hyphen at <paramref name="at"/> belongs to a run of digit groups joined by two or more hyphens.</summary>
    static bool PhoneNumber(string s, int at)
    {
        int start = at;
        while (start > 0 && (char.IsDigit(s[start - 1]) || s[start - 1] == '-')) start--;
        int end = at;
        while (end < s.Length && (char.IsDigit(s[end]) || s[end] == '-')) end++;
        return s.AsSpan(start, end - start).Count('-') >= 2;
    }

    static bool IsLatin(char c) => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' || c >= 0xC0 && c <= 0x24F && char.IsLetter(c)
        || c >= 0xFF21 && c <= 0xFF3A || c >= 0xFF41 && c <= 0xFF5A || c >= 0x370 && c <= 0x4FF && char.IsLetter(c);

    static string PunctuationTag(char c) => c switch
    {
        '.' or '?' or '!' or '。' or '？' or '！' => "SF",
        ',' or '/' or ':' or ';' or '·' or '，' or '、' => "SP",
        '"' or '\'' or '“' or '”' or '‘' or '’' or '(' or ')' or '[' or ']' or '{' or '}' or '<' or '>' or '《' or '》'
            or '「' or '」' or '『' or '』' or '〈' or '〉' or '【' or '】' or '•' or '`' or '（' or '）' => "SS",
        '…' => "SE",
        '~' or '-' or '―' or '—' or '∼' or '～' => "SO",
        _ => "SW",
    };
}
