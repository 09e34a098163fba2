using System.Text;
using Kivora.LanguageServices.Dictionary;

namespace Kivora.LanguageServices.Korean;

/// <summary>Meanings and explanations per learner language, read from Data/Lexicon/gloss.&lt;lang&gt;*.tsv.</summary>
public sealed class Glossary
{
    public static readonly string[] Languages = ["en", "ja", "th", "id", "fr", "es", "ru", "ar", "mn", "vi", "zh"];

    public sealed record Gloss(string Lemma, string Tag, string Meaning, string Explanation);

    /// <summary>Position of a learner language in <see cref="Languages"/> (and in the sense files' columns); English for unknown codes.</summary>
    public static int IndexOf(string lang) => Array.IndexOf(Languages, lang) is var i and >= 0 ? i : 0;

    /// <summary>The learner's senses; where a lemma+tag has them they take precedence over the gloss files.</summary>
    public SenseTable Senses { get; private set; } = new();

    /// <summary>Productive affixes, for derived words nobody glossed whose base is glossed.</summary>
    public AffixTable Affixes { get; private set; } = new();

    /// <summary>Tags a content word may be found under when the exact tag is not glossed (never particles, endings or suffixes).</summary>
    public static bool IsContentTag(string tag) => tag is "NNG" or "NNP" or "NNB" or "NR" or "NP" or "VV" or "VA" or "VX" or "VCN"
        or "MM" or "MAG" or "MAJ" or "IC" or "XR";

    sealed class Tables
    {
        public readonly Dictionary<(string, string), Gloss> ByKey = new();
        public readonly Dictionary<string, Gloss> ByLemma = new(StringComparer.Ordinal);
    }

    // A language's gloss files are read at its first use (English, the fallback of all, at once): a learner reads one.
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Tables>> _tables = new(StringComparer.Ordinal);

    /// <summary>The analyser's language number (1–11) as a gloss language code; anything else is English.</summary>
    public static string LanguageOf(int country) => country switch
    {
        1 => "en", 2 => "ja", 3 => "fr", 4 => "es", 5 => "ar", 6 => "mn", 7 => "vi", 8 => "th", 9 => "id", 10 => "ru", 11 => "zh",
        _ => "en",
    };

    public static Glossary Load(string directory)
    {
        var g = new Glossary();
        if (!Directory.Exists(directory)) return g;
        g.Senses = SenseTable.Load(directory);
        g.Affixes = AffixTable.Load(Path.Combine(directory, "affixes"));
        foreach (var lang in Languages)
            g._tables[lang] = new Lazy<Tables>(() => Read(directory, lang), LazyThreadSafetyMode.ExecutionAndPublication);
        _ = g._tables["en"].Value;
        return g;
    }

    static Tables Read(string directory, string lang)
    {
        var t = new Tables();
        foreach (var file in Directory.GetFiles(directory, $"gloss.{lang}*.tsv").OrderBy(Priority).ThenBy(f => Path.GetFileName(f), StringComparer.Ordinal))
        {
            // gloss.en.core.tsv and gloss.en-basic.tsv belong to "en"; gloss.english.tsv does not.
            var name = Path.GetFileName(file);
            char after = name.Length > 7 + lang.Length ? name[6 + lang.Length] : '.';
            if (after is not ('.' or '-' or '_')) continue;
            foreach (var raw in File.ReadLines(file, Encoding.UTF8))
            {
                var line = raw.TrimEnd('\r');
                if (line.Length == 0 || line.StartsWith('#')) continue;
                var f = line.Split('\t');
                if (f.Length < 3 || f[0].Trim().Length == 0) continue;
                AddTo(t, f[0].Trim().Normalize(NormalizationForm.FormC), string.Intern(f[1].Trim()), f[2].Trim(), f.Length > 3 ? f[3].Trim() : "");
            }
        }
        return t;
    }

    /// <summary>
    /// Where one lemma is glossed twice the first file wins: the course files (written for the lessons' senses), then the
    /// basic vocabulary, then the core list, then anything else.
    /// </summary>
    static int Priority(string file)
    {
        var name = Path.GetFileName(file);
        return name.Contains(".course", StringComparison.Ordinal) ? 0 : name.Contains(".basic", StringComparison.Ordinal) ? 1
            : name.Contains(".core", StringComparison.Ordinal) ? 2 : 3;
    }

    public void Add(string lang, string lemma, string tag, string meaning, string explanation) =>
        AddTo(_tables.GetOrAdd(lang, _ => new Lazy<Tables>(new Tables())).Value, lemma, tag, meaning, explanation);

    static void AddTo(Tables t, string lemma, string tag, string meaning, string explanation)
    {
        var gl = new Gloss(lemma, tag, meaning, explanation);
        t.ByKey.TryAdd((lemma, tag), gl);    // the first file in name order wins
        if (IsContentTag(tag)) t.ByLemma.TryAdd(lemma, gl);
    }

    /// <summary>Reads a language's senses and gloss files now, if they are not read yet.</summary>
    public void Prepare(string lang)
    {
        Senses.Read(IndexOf(lang));
        _ = TablesOf(lang);
    }

    Tables? TablesOf(string lang) => _tables.TryGetValue(lang, out var t) ? t.Value : null;

    /// <summary>The gloss of a lemma in a language, falling back to English.</summary>
    public Gloss? Find(string lang, string lemma, string tag)
    {
        return Own(lang, lemma, tag) ?? Own("en", lemma, tag) ?? Loose(lang, lemma, tag) ?? Loose("en", lemma, tag)
            ?? Derived(lang, lemma, tag) ?? Counted(lang, lemma, tag) ?? Compound(lang, lemma, tag)
            ?? Derived("en", lemma, tag) ?? Counted("en", lemma, tag) ?? Compound("en", lemma, tag);
    }

    /// <summary>
    /// A word nobody glossed read as a glossed base and a productive affix of the affix table, in the language's own
    /// template: 기업인 → "person of company" (기업 + 인), 횟집 → "raw fish house". The base must be glossed in that
    /// language under one of the row's base tags; the first row that reads wins (suffixes with the longest base first, then
    /// prefixes). <see cref="Find"/> asks only when the word has no gloss of its own; <paramref name="only"/> tries one row.
    /// </summary>
    public Gloss? Derived(string lang, string lemma, string tag, Affix? only = null)
    {
        foreach (var (row, stem, parts) in Affixes.Splits(lemma, tag))
        {
            if (only != null && row != only) continue;
            var template = row.Template(lang);
            if (template.Length == 0 || row.Position == AffixPosition.Prefix && DoubtfulPrefix(row.Form, stem)) continue;
            foreach (var bt in row.BaseTags)
            {
                // A base with several homonyms is not guessed (수치심: shame, not numbers; 타세대: another generation or
                // household). A long base nobody glossed may be a compound of glossed nouns itself (영업기획 + 실).
                // VA is the root of an adjective: X하다, or X스럽다 with VA:스럽다.
                var (baseLemma, baseTag) = bt.StartsWith("VA", StringComparison.Ordinal)
                    ? (stem + (bt.Length > 3 && bt[2] == ':' ? bt[3..] : "하다"), "VA") : (stem, bt);
                if (Senses.Of(baseLemma, baseTag).Select(s => s.Homonym).Distinct().Count() > 1) break;
                var g = Own(lang, baseLemma, baseTag) ?? (bt == "NNG" && stem.Length >= 4 ? Compound(lang, stem, bt) : null);
                if (g is not { Meaning.Length: > 0 }) continue;
                if (AffixTable.Fill(template, lang, FirstMeaning(g.Meaning)) is { } meaning)
                    return new Gloss(lemma, tag, meaning, parts);
                break;
            }
        }
        return null;
    }

    /// <summary>
    /// A Sino-Korean number and a glossed counter written as one noun: 이십오층 → "25 floor", 오백원 → "500 won". A
    /// one-syllable number is too often a word of its own (일대, 이분, 일거리) to be read this way,
    /// and a counter with several homonyms (분: person or minute) is not guessed, nor 대 (machines, or the decade of an
    /// age: 이십대).
    /// </summary>
    public Gloss? Counted(string lang, string lemma, string tag)
    {
        if (tag != "NNG" || lemma.Length < 3 || !lemma.All(Hangul.IsSyllable)) return null;
        for (int cut = lemma.Length - 1; cut >= 2; cut--)
        {
            string number = lemma[..cut], counter = lemma[cut..];
            if (SinoNumber(number) is not { } n || counter == "대" || Senses.Of(counter, "NNB").Select(s => s.Homonym).Distinct().Count() > 1) continue;
            if (Own(lang, counter, "NNB") is not { Meaning.Length: > 0 } c) continue;
            var unit = FirstMeaning(c.Meaning).TrimStart('〜', '~');
            return new Gloss(lemma, tag, n + (lang is "ja" or "zh" or "th" ? "" : " ") + unit, number + " + " + counter);
        }
        return null;
    }

    /// <summary>일 … 구, 십, 백, 천, 만, 억, 조 spelled out (이십오 → 25, 삼천오백 → 3500); null for anything else.</summary>
    static long? SinoNumber(string s)
    {
        const string digits = "일이삼사오육칠팔구";
        long total = 0, section = 0, pending = -1, lastSmall = long.MaxValue, lastBig = long.MaxValue;
        foreach (var c in s)
        {
            int d = digits.IndexOf(c);
            long small = c switch { '십' => 10, '백' => 100, '천' => 1000, _ => 0 };
            long big = c switch { '만' => 10_000, '억' => 100_000_000, '조' => 1_000_000_000_000, _ => 0 };
            // Units come largest first (삼천오백, not 오백삼천); two digits in a row are a range (이삼), not a number.
            if (d >= 0) { if (pending >= 0) return null; pending = d + 1; }
            else if (small > 0 && small < lastSmall) { section += (pending < 0 ? 1 : pending) * small; pending = -1; lastSmall = small; }
            else if (big > 0 && big < lastBig)
            {
                total += (section + Math.Max(pending, 0) is var v and > 0 ? v : 1) * big;
                section = 0; pending = -1; lastSmall = long.MaxValue; lastBig = big;
            }
            else return null;
        }
        return total + section + Math.Max(pending, 0);
    }

    /// <summary>
    /// A one-syllable prefix is read only when nothing else fits: not when the word also splits as a glossed noun and one
    /// more syllable or another glossed noun (비행 + 사 is a pilot, not 비 + 행사; 무기 + 고 an armoury).
    /// </summary>
    bool DoubtfulPrefix(string prefix, string stem)
    {
        var head = prefix + stem[..1];
        bool Glossed(string w, string t) => Own("en", w, t) is { Meaning.Length: > 0 };
        var rest = stem[1..];
        return stem.Length > 1 && Glossed(head, "NNG") && (rest.Length == 1 || Glossed(rest, "NNG") || Glossed(rest, "NNB"));
    }

    /// <summary>
    /// A compound noun nobody glossed, read as the nouns it is made of when each has a gloss of at least two syllables:
    /// 환경오염 → "environment + pollution", with the parts as explanation (환경 + 오염). Fewest parts win.
    /// </summary>
    public Gloss? Compound(string lang, string lemma, string tag)
    {
        if (tag != "NNG" || lemma.Length < 4 || lemma.Length > 12 || !lemma.All(Hangul.IsSyllable)) return null;
        // best[i]: the fewest glossed parts that spell lemma[..i], with where the last part starts.
        var best = new (int Parts, int From, Gloss? Part)[lemma.Length + 1];
        for (int i = 1; i <= lemma.Length; i++) best[i] = (int.MaxValue, -1, null);
        best[0] = (0, -1, null);
        for (int i = 2; i <= lemma.Length; i++)
            for (int j = 0; j + 2 <= i; j++)
            {
                if (best[j].Parts == int.MaxValue || best[j].Parts + 1 >= best[i].Parts) continue;
                var part = lemma[j..i];
                if (part.Length == lemma.Length) continue;
                var g = Own(lang, part, "NNG");
                if (g is { Meaning.Length: > 0 }) best[i] = (best[j].Parts + 1, j, g);
            }
        if (best[lemma.Length].Parts is int.MaxValue or < 2) return null;
        var parts = new List<Gloss>();
        for (int i = lemma.Length; i > 0; i = best[i].From) parts.Insert(0, best[i].Part!);
        return new Gloss(lemma, tag, string.Join(" + ", parts.Select(p => FirstMeaning(p.Meaning))), string.Join(" + ", parts.Select(p => p.Lemma)));
    }

    /// <summary>"to see, to look at; to watch" → "to see"; "to wear (glasses, a hat)" → "to wear": one sense, no aside (the
    /// Arabic comma and semicolon cut too).</summary>
    public static string FirstMeaning(string meaning)
    {
        var plain = ReverseIndex.WithoutBrackets(meaning).Trim();
        if (plain.Length == 0) plain = meaning.Trim();
        int cut = plain.IndexOfAny([';', ',', '；', '，', '、', '،', '؛']);
        var first = (cut > 0 ? plain[..cut] : plain).Trim();
        return first.Length > 0 ? first : plain;
    }

    /// <summary>
    /// The gloss of one chosen sense: its meaning in the language, else the language's gloss file, else the sense in
    /// English; the explanation comes from the gloss file.
    /// </summary>
    public Gloss? Of(string lang, Sense sense)
    {
        var file = Exact(lang, sense.Lemma, sense.Tag);
        var own = sense.Meaning(lang);
        if (own.Length > 0) return new Gloss(sense.Lemma, sense.Tag, own, file?.Explanation ?? "");
        if (file != null) return file;
        return sense.Meaning("en") is { Length: > 0 } en ? new Gloss(sense.Lemma, sense.Tag, en, "") : Find(lang, sense.Lemma, sense.Tag);
    }

    /// <summary>The most common sense in the language's own words, else the language's gloss file.</summary>
    Gloss? Own(string lang, string lemma, string tag)
    {
        foreach (var s in Senses.Of(lemma, tag))
            if (s.Meaning(lang) is { Length: > 0 } m)
                return new Gloss(lemma, tag, m, Exact(lang, lemma, tag)?.Explanation ?? "");
        return Exact(lang, lemma, tag);
    }

    /// <summary>
    /// The gloss a learner of <paramref name="lang"/> sees for a content morpheme, without the English fallback; a noun
    /// known only inside its 하다/되다 verb borrows that verb's gloss, as the analysis reply does.
    /// </summary>
    public Gloss? FindOwn(string lang, string lemma, string tag)
    {
        // The analyser's readings of words the lexicon glosses under another tag: 유명/XR before 하다 is the noun 유명,
        // 있/VA in 재미있다 the verb 있다, 다섯/MM before a counter the numeral 다섯.
        var g = Own(lang, lemma, tag) ?? (tag switch { "XR" => Own(lang, lemma, "NNG"), "VA" => Own(lang, lemma, "VV"), "MM" => Own(lang, lemma, "NR"), _ => null })
            ?? Loose(lang, lemma, tag);
        if (g == null && tag is "NNG" or "XR")
            g = Own(lang, lemma + "하다", tag == "XR" ? "VA" : "VV") ?? Own(lang, lemma + "되다", "VV");
        return g;
    }

    Gloss? Exact(string lang, string lemma, string tag) =>
        TablesOf(lang) is { } t && t.ByKey.TryGetValue((lemma, tag), out var g) ? g : null;

    /// <summary>A content word glossed under another content tag (NNP asked, NNG glossed); a particle never borrows a word's gloss.</summary>
    Gloss? Loose(string lang, string lemma, string tag)
    {
        if (!IsContentTag(tag)) return null;
        foreach (var s in Senses.OfLemma(lemma))
            if (IsContentTag(s.Tag) && s.Meaning(lang) is { Length: > 0 } m) return new Gloss(lemma, s.Tag, m, "");
        return TablesOf(lang) is { } t && t.ByLemma.TryGetValue(lemma, out var g) ? g : null;
    }

    /// <summary>Every gloss of a language (English entries included where the language has none).</summary>
    public IEnumerable<Gloss> All(string lang)
    {
        var seen = new HashSet<(string, string)>();
        if (TablesOf(lang) is { } t)
            foreach (var g in t.ByKey.Values) { seen.Add((g.Lemma, g.Tag)); yield return g; }
        if (lang != "en" && TablesOf("en") is { } en)
            foreach (var g in en.ByKey.Values) if (!seen.Contains((g.Lemma, g.Tag))) yield return g;
    }
}
