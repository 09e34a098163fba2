using System.Globalization;
using System.Text;
using Kivora.LanguageServices.Korean;
using Kivora.LanguageServices.Text;

namespace Kivora.LanguageServices.Dictionary;

/// <summary>
/// The dictionary answer: entries separated by one empty line; each entry is its headword, then
/// "part of speech [pronunciation] romanization", then the meaning and the explanation.
/// </summary>
public sealed class DictionaryService
{
    public const int MaxEntries = 10;
    readonly Lexicon _lex;
    readonly Glossary _glossary;
    readonly Analyser _analyser;

    public DictionaryService(Lexicon lexicon, Glossary glossary, Analyser analyser)
    {
        _lex = lexicon; _glossary = glossary; _analyser = analyser;
    }

    /// <summary>Looks a word up. <paramref name="srcLang"/> 0 means a Korean word explained in <paramref name="destLang"/>;
    /// otherwise the word is in the learner language <paramref name="srcLang"/> and Korean headwords are wanted.</summary>
    public string Lookup(string word, int srcLang, int destLang)
    {
        word = UnicodeText.Compose((word ?? "").Trim());
        if (word.Length == 0) return "";
        // A word with Hangul is Korean whatever the request says; its explanation goes to the learner's language.
        bool korean = srcLang == 0 || Hangul.ContainsHangul(word);
        var lang = Glossary.LanguageOf(korean ? (destLang != 0 ? destLang : srcLang) : srcLang);
        var entries = korean ? KoreanEntries(word) : ReverseEntries(word, lang);
        return string.Join("\n\n", entries.Take(MaxEntries).Select(e => Format(e, lang)));
    }

    List<LexEntry> KoreanEntries(string word)
    {
        var found = new List<LexEntry>(_lex.ByLemma(word));
        if (found.Count == 0)
        {
            // A conjugated or particle-bearing form: the content words the analyser finds in it.
            foreach (var m in _analyser.AnalyseWord(word.Replace(" ", "")))
            {
                if (!IsContent(m.Tag)) continue;
                var e = _lex.Find(m.Form, m.Tag);
                if (e != null && !found.Contains(e)) found.Add(e);
            }
        }
        return found.Where(e => e.Tag is not ("XSV" or "XSA" or "VCP")).OrderBy(e => e.Rank == 0 ? int.MaxValue : e.Rank).ToList();
    }

    static bool IsContent(string tag) => tag is "NNG" or "NNP" or "NNB" or "NR" or "NP" or "VV" or "VA" or "VX" or "VCN"
        or "MM" or "MAG" or "MAJ" or "IC" or "XR";

    List<LexEntry> ReverseEntries(string word, string lang)
    {
        var key = Clean(word);
        if (key.Length == 0) return [];
        var hits = new List<(LexEntry E, int Score)>();
        foreach (var g in _glossary.All(lang))
        {
            int score = MatchScore(g.Meaning, key);
            if (score == 0) continue;
            var e = _lex.Find(Lexicon.IsPredicateTag(g.Tag) && g.Lemma.EndsWith('다') ? g.Lemma[..^1] : g.Lemma, g.Tag);
            if (e == null || e.Tag is "XSV" or "XSA" or "VCP" || hits.Any(h => h.E == e)) continue;
            hits.Add((e, score));
        }
        return hits.OrderByDescending(h => h.Score).ThenBy(h => h.E.Rank == 0 ? int.MaxValue : h.E.Rank)
            .ThenBy(h => h.E.Lemma, StringComparer.Ordinal).Select(h => h.E).ToList();
    }

    /// <summary>2 when one comma-separated sense equals the word, 1 when a sense contains it as a whole word.</summary>
    static int MatchScore(string meaning, string key)
    {
        int best = 0;
        foreach (var part in meaning.Split([',', ';', '/', '、', '，', '；'], StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Clean(part);
            if (p == key) return 2;
            if (p.Split(' ').Contains(key)) best = 1;
        }
        return best;
    }

    static string Clean(string s)
    {
        var t = UnicodeText.Compose(s.ToLower(CultureInfo.InvariantCulture));
        int paren = t.IndexOf('(');
        if (paren >= 0) t = (t[..paren] + (t.IndexOf(')', paren) is int close and > 0 ? t[(close + 1)..] : "")).Trim();
        t = t.Trim(' ', '.', '!', '?', '"', '\'');
        foreach (var article in new[] { "to ", "a ", "an ", "the " })
            if (t.StartsWith(article, StringComparison.Ordinal)) { t = t[article.Length..]; break; }
        return string.Join(' ', t.Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    string Format(LexEntry e, string lang)
    {
        var sb = new StringBuilder();
        sb.Append(e.Lemma).Append('\n');
        sb.Append(PartOfSpeech(e.Tag, lang)).Append(" [").Append(Pronunciation.Pronounce(e.Lemma)).Append("] ")
          .Append(Pronunciation.Romanize(e.Lemma));
        var g = _glossary.Find(lang, e.Lemma, e.Tag);
        if (g != null)
        {
            if (g.Meaning.Length > 0) sb.Append('\n').Append(g.Meaning);
            if (g.Explanation.Length > 0) sb.Append('\n').Append(g.Explanation);
        }
        return sb.ToString();
    }

    static string PartOfSpeech(string tag, string lang)
    {
        var (ko, en) = tag switch
        {
            "NNG" or "NNP" => ("명사", "noun"), "NNB" => ("의존 명사", "bound noun"), "NR" => ("수사", "numeral"),
            "NP" => ("대명사", "pronoun"), "VV" => ("동사", "verb"), "VA" => ("형용사", "adjective"), "VX" => ("보조 용언", "auxiliary verb"),
            "VCN" => ("형용사", "adjective"), "MM" => ("관형사", "determiner"), "MAG" or "MAJ" => ("부사", "adverb"),
            "IC" => ("감탄사", "interjection"), "XR" => ("어근", "root"), _ => ("품사", tag),
        };
        return lang == "en" ? $"{ko} ({en})" : ko;
    }
}
