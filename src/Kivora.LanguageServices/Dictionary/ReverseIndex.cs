using System.Globalization;
using System.Text;
using Kivora.LanguageServices.Korean;
using Kivora.LanguageServices.Text;

namespace Kivora.LanguageServices.Dictionary;

/// <summary>
/// Learner-language words to Korean headwords: every meaning of every sense and gloss, cut at its separators, under a
/// normalised key (lower case, no brackets, no article or "to", no accents or Arabic vowel marks). A whole meaning part
/// scores 2, a word of it 1; in Japanese, Chinese and Thai, which write no spaces, the start of a part scores 1. A
/// language's table is built at its first look-up: a learner reads one language, and all eleven at once cost about a
/// second and 50 MiB at start-up.
/// </summary>
public sealed class ReverseIndex
{
    /// <summary>A headword a key leads to; <paramref name="Homonym"/> 0 for a gloss-file entry (no senses).</summary>
    public readonly record struct Hit(string Lemma, string Tag, int Homonym, int Score, int Order);

    static readonly char[] Separators = [',', ';', '/', '、', '，', '；', '・'];
    readonly Glossary _glossary;
    readonly Dictionary<string, Lazy<Dictionary<string, List<Hit>>>> _byLang = new(StringComparer.Ordinal);

    public ReverseIndex(Glossary glossary)
    {
        _glossary = glossary;
        foreach (var lang in Glossary.Languages)
            _byLang[lang] = new(() => Build(lang), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    Dictionary<string, List<Hit>> Build(string lang)
    {
        int order = 0;
        var index = new Dictionary<string, List<Hit>>(StringComparer.Ordinal);
        // Senses first: a sense's own meaning is a better answer than a gloss of several senses at once. The first
        // sense of each homonym ranks above its others (배² "ship" is the ship learners say, before 선박), except a
        // bound noun's (달 the counter after 달 the month).
        foreach (var s in _glossary.Senses.All)
            if (s.Meaning(lang) is { Length: > 0 } m)
                AddMeaning(index, lang, m, s.Lemma, s.Tag, s.Homonym, s.Number == 1 && s.Tag != "NNB" ? 1 : 0, ref order);
        foreach (var g in _glossary.All(lang))
            if (_glossary.Senses.Of(g.Lemma, g.Tag).Count == 0)
                AddMeaning(index, lang, g.Meaning, g.Lemma, g.Tag, 0, 0, ref order);
        // Ranked once here, so a look-up only finds its key.
        foreach (var list in index.Values)
            list.Sort((a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.Order.CompareTo(b.Order));
        return index;
    }

    static bool WithoutSpaces(string lang) => lang is "ja" or "zh" or "th";

    static void AddMeaning(Dictionary<string, List<Hit>> index, string lang, string meaning, string lemma, string tag, int homonym,
        int primary, ref int order)
    {
        foreach (var raw in meaning.Split(Separators, StringSplitOptions.RemoveEmptyEntries))
        {
            var part = Key(lang, raw);
            if (part.Length == 0) continue;
            order++;
            Put(index, part, new Hit(lemma, tag, homonym, 4 + primary, order));
            if (WithoutSpaces(lang))
            {
                for (int len = 2; len < part.Length; len++) Put(index, part[..len], new Hit(lemma, tag, homonym, 1, order));
            }
            else
                foreach (var w in part.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    if (w != part) Put(index, w, new Hit(lemma, tag, homonym, 2, order));
        }
    }

    static void Put(Dictionary<string, List<Hit>> index, string key, Hit hit)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = [];
        // One hit per headword and key, the best score kept.
        int at = list.FindIndex(h => h.Lemma == hit.Lemma && h.Tag == hit.Tag && h.Homonym == hit.Homonym);
        if (at < 0) list.Add(hit);
        else if (list[at].Score < hit.Score) list[at] = hit;
    }

    /// <summary>Headwords for a learner's word, best first: whole meanings, the primary sense, then file order.</summary>
    public IEnumerable<Hit> Find(string lang, string word)
    {
        var key = Key(lang, word);
        if (key.Length == 0 || !_byLang.TryGetValue(lang, out var index) || !index.Value.TryGetValue(key, out var hits)) return [];
        return hits;
    }

    static readonly string[] Articles = ["to ", "a ", "an ", "the ", "le ", "la ", "les ", "l'", "un ", "une ", "se ", "s'",
        "el ", "los ", "las ", "una "];

    /// <summary>The normalised form of a meaning part or a query in a language.</summary>
    public static string Key(string lang, string s)
    {
        if (IsPlainKey(lang, s)) return s;
        var t = UnicodeText.Compose(s).ToLower(CultureInfo.InvariantCulture);
        t = WithoutBrackets(t).Replace('〜', ' ').Replace('~', ' ').Replace('…', ' ');
        t = t.Trim(' ', '.', '!', '?', '"', '\'', '“', '”', '«', '»', '¡', '¿', '。', '！', '？', '「', '」');
        if (lang is "en" or "fr" or "es")
            foreach (var article in Articles)
                if (t.StartsWith(article, StringComparison.Ordinal) && t.Length > article.Length) { t = t[article.Length..]; break; }
        // Accents and Arabic vowel marks are often left out when typing; Vietnamese tones are not.
        if (lang is "en" or "fr" or "es" or "id" or "ar" or "ru")
        {
            var sb = new StringBuilder(t.Length);
            foreach (var c in UnicodeText.Decompose(t))
                if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark) sb.Append(c);
            t = UnicodeText.Compose(sb.ToString());
            if (lang == "ar") t = t.Replace('أ', 'ا').Replace('إ', 'ا').Replace('آ', 'ا').Replace('ى', 'ي').Replace("ـ", "");
        }
        return string.Join(' ', t.Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// A query that normalises to itself (thank you, ありがとう): lower-case letters and single spaces, no article in
    /// front, and for the languages whose marks are dropped no letter outside ASCII. Most look-ups are such words.
    /// </summary>
    static bool IsPlainKey(string lang, string s)
    {
        if (s.Length == 0 || s[0] == ' ' || s[^1] == ' ') return false;
        bool marksDropped = lang is "en" or "fr" or "es" or "id" or "ar" or "ru";
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == ' ') { if (s[i - 1] == ' ') return false; continue; }
            if (!char.IsLetter(c) || char.ToLowerInvariant(c) != c || char.IsSurrogate(c) || marksDropped && c >= 0x80
                || c is >= '\u1100' and <= '\u11FF') return false;
        }
        if (lang is "en" or "fr" or "es")
            foreach (var article in Articles)
                if (s.StartsWith(article, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>"goodbye (to someone leaving)" → "goodbye"; full-width brackets too.</summary>
    internal static string WithoutBrackets(string t)
    {
        var sb = new StringBuilder(t.Length);
        int depth = 0;
        foreach (var c in t)
        {
            if (c is '(' or '（' or '[' or '【') { depth++; continue; }
            if (c is ')' or '）' or ']' or '】') { if (depth > 0) depth--; continue; }
            if (depth == 0) sb.Append(c);
        }
        return sb.ToString();
    }
}
