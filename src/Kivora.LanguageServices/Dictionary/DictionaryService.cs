using System.Globalization;
using System.Text;
using Kivora.LanguageServices.Korean;
using Kivora.LanguageServices.Text;

namespace Kivora.LanguageServices.Dictionary;

/// <summary>
/// The dictionary answer: entries separated by one empty line; each entry is its headword (with a homonym number such
/// as 배² when the word has several), then "part of speech [pronunciation] romanization", then its numbered senses,
/// each followed by its example where there is one (or, for a word without senses, the meaning and the explanation).
/// </summary>
public sealed class DictionaryService
{
    public const int MaxEntries = 10;
    const string Superscripts = "⁰¹²³⁴⁵⁶⁷⁸⁹";

    readonly Lexicon _lex;
    readonly Glossary _glossary;
    readonly Analyser _analyser;
    readonly GrammarNotes? _labels;
    readonly ReverseIndex _reverse;
    // The data is read-only once loaded, so a lemma's entries and an entry's text in a language are made once.
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, List<Entry>> _entries = new(StringComparer.Ordinal);
    readonly System.Collections.Concurrent.ConcurrentDictionary<(Entry, string), string> _texts = new();

    /// <summary>One headword entry: a homonym of a lemma under one tag with its senses (none: the gloss files speak).</summary>
    sealed record Entry(string Lemma, string Tag, int Homonym, IReadOnlyList<Sense> Senses, int Rank)
    {
        public int Number { get; set; }
    }

    public DictionaryService(Lexicon lexicon, Glossary glossary, Analyser analyser, GrammarNotes? labels = null)
    {
        _lex = lexicon; _glossary = glossary; _analyser = analyser; _labels = labels;
        _reverse = new ReverseIndex(glossary);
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
        return string.Join("\n\n", entries.Take(MaxEntries).Select(e => _texts.GetOrAdd((e, lang), k => Format(k.Item1, k.Item2))));
    }

    /// <summary>A lemma's entries (shared, not to be changed); only known words are kept, so odd input does not pile up.</summary>
    List<Entry> EntriesOf(string lemma, bool fromIndex = false)
    {
        if (_entries.TryGetValue(lemma, out var known)) return known;
        var made = MakeEntries(lemma);
        // The reverse index names a fixed set of lemmas: those without an entry are kept too, not made again each time.
        return made.Count > 0 || fromIndex ? _entries.GetOrAdd(lemma, made) : made;
    }

    /// <summary>
    /// Every entry of a lemma, most frequent tag first, homonyms in their order; numbered across tags when the senses
    /// give several (쓰다¹ write … 쓰다⁴ bitter). Suffixes and the copula are not headwords.
    /// </summary>
    List<Entry> MakeEntries(string lemma)
    {
        var list = new List<Entry>();
        var tags = _glossary.Senses.OfLemma(lemma).Select(s => s.Tag)
            .Concat(_lex.ByLemma(lemma).Select(e => e.Tag)).Where(t => t is not ("XSV" or "XSA" or "VCP" or "XSN")).Distinct();
        foreach (var tag in tags)
        {
            var lex = _lex.ByLemma(lemma).FirstOrDefault(e => e.Tag == tag);
            int rank = lex is { Rank: > 0 } ? lex.Rank : int.MaxValue;
            var senses = _glossary.Senses.Of(lemma, tag);
            if (senses.Count == 0) list.Add(new Entry(lemma, tag, 1, [], rank));
            else
                foreach (var h in senses.GroupBy(s => s.Homonym))
                    list.Add(new Entry(lemma, tag, h.Key, h.ToList(), rank));
        }
        list.Sort((a, b) => a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank)
            : a.Tag != b.Tag ? string.CompareOrdinal(a.Tag, b.Tag) : a.Homonym.CompareTo(b.Homonym));
        // Numbers tell homonyms apart (several entries with senses); 가다 and its auxiliary use (VX) need none.
        if (list.Count(e => e.Senses.Count > 0 && e.Tag != "VX") > 1)
            for (int i = 0; i < list.Count; i++) list[i].Number = i + 1;
        return list;
    }

    List<Entry> KoreanEntries(string word)
    {
        var lemma = string.Join(' ', word.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var found = new List<Entry>(EntriesOf(lemma));
        if (found.Count > 0) return found;
        // A conjugated or particle-bearing form: the content words the analyser finds in it.
        foreach (var m in _analyser.AnalyseWord(word.Replace(" ", "")))
        {
            if (!IsContent(m.Tag)) continue;
            foreach (var e in EntriesOf(m.Lemma))
                if (e.Tag == m.Tag && !found.Any(f => f.Lemma == e.Lemma && f.Tag == e.Tag && f.Homonym == e.Homonym)) found.Add(e);
        }
        return found;
    }

    static bool IsContent(string tag) => tag is "NNG" or "NNP" or "NNB" or "NR" or "NP" or "VV" or "VA" or "VX" or "VCN"
        or "MM" or "MAG" or "MAJ" or "IC" or "XR";

    List<Entry> ReverseEntries(string word, string lang)
    {
        var result = new List<Entry>();
        foreach (var hit in _reverse.Find(lang, word))
        {
            var lemma = hit.Lemma;
            // The gloss files write predicates with 다; the lexicon may know only the stem form.
            var entry = EntriesOf(lemma, fromIndex: true).FirstOrDefault(e => e.Tag == hit.Tag && (hit.Homonym == 0 || e.Homonym == hit.Homonym));
            if (entry == null || result.Any(r => r.Lemma == entry.Lemma && r.Tag == entry.Tag && r.Homonym == entry.Homonym)) continue;
            result.Add(entry);
            if (result.Count == MaxEntries) break;
        }
        return result;
    }

    string Format(Entry e, string lang)
    {
        var sb = new StringBuilder();
        sb.Append(e.Lemma);
        if (e.Number > 0) foreach (var d in e.Number.ToString(CultureInfo.InvariantCulture)) sb.Append(Superscripts[d - '0']);
        sb.Append('\n');
        sb.Append(PartOfSpeech(e.Tag, lang)).Append(" [").Append(Pronunciation.Pronounce(e.Lemma)).Append("] ")
          .Append(Pronunciation.Romanize(e.Lemma));
        if (e.Senses.Count > 0)
        {
            for (int i = 0; i < e.Senses.Count; i++)
            {
                var s = e.Senses[i];
                sb.Append('\n').Append(i + 1).Append(". ").Append(_glossary.Of(lang, s)?.Meaning ?? "");
                if (s.Example is { } ex)
                    sb.Append('\n').Append("   ").Append(ex.Korean).Append(" — ").Append(ex.In(lang).Length > 0 ? ex.In(lang) : ex.In("en"));
            }
            return sb.ToString();
        }
        var g = _glossary.Find(lang, e.Lemma, e.Tag);
        if (g != null)
        {
            if (g.Meaning.Length > 0) sb.Append('\n').Append(g.Meaning);
            if (g.Explanation.Length > 0) sb.Append('\n').Append(g.Explanation);
        }
        return sb.ToString();
    }

    /// <summary>The Korean part-of-speech name with the learner language's own name in brackets: 명사 (名詞).</summary>
    string PartOfSpeech(string tag, string lang)
    {
        if (_labels?.Find(lang, tag, "POS") is { } label) return label;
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
