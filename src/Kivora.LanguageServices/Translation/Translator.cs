using System.Text;
using Kivora.LanguageServices.Korean;
using Kivora.LanguageServices.Ner;

namespace Kivora.LanguageServices.Translation;

/// <summary>
/// Korean to a learner language: each sentence (or run of sentences) from the translation memory when it is known there,
/// otherwise an honest word-by-word gloss marked "≈ " and labelled in the learner's language, with the glosses in
/// brackets and names as they are, e.g. "≈ (word by word) [I] [student] [be]."
/// </summary>
public sealed class Translator
{
    public const string GlossMark = "≈ ";
    readonly TranslationMemory _tm;
    readonly Analyser _analyser;
    readonly Glossary _glossary;
    readonly Dictionary.SenseChooser _senses;
    readonly Dictionary.GrammarNotes? _labels;
    readonly EntityRecognizer? _entities;

    /// <summary>Most sentences of one text tried together against the memory (a course line of two or three sentences).</summary>
    const int MaxJoined = 4;

    public Translator(TranslationMemory tm, Analyser analyser, Glossary glossary, Dictionary.SenseChooser? senses = null,
        Dictionary.GrammarNotes? labels = null, EntityRecognizer? entities = null, SpellingHints? spelling = null)
    {
        _tm = tm; _analyser = analyser; _glossary = glossary; _senses = senses ?? new Dictionary.SenseChooser(glossary.Senses);
        _labels = labels; _entities = entities; _spelling = spelling;
    }

    // The word-by-word gloss reads a learner's slip as the intended word, as the analysis reply does.
    readonly SpellingHints? _spelling;

    /// <summary>Translates a text; <paramref name="target"/> is a language code such as "en" or "en-US".</summary>
    public string Translate(string text, string target)
    {
        var lang = LanguageCode(target);
        var whole = _tm.Find(lang, text);
        if (whole != null) return whole;
        var lines = new List<string>();
        foreach (var line in text.Split('\n'))
        {
            var sentences = SentenceSplitter.Split(line);
            if (sentences.Count == 0) continue;
            var parts = new List<string>();
            // The longest run of sentences the memory knows wins: a two-sentence course line inside a longer text.
            for (int i = 0; i < sentences.Count;)
            {
                string? found = null;
                int j = Math.Min(sentences.Count, i + MaxJoined);
                for (; j > i && found == null; j--)
                    found = _tm.Find(lang, string.Join(" ", sentences.Skip(i).Take(j - i).Select(s => s.Text)));
                if (found != null) { parts.Add(found); i = j + 1; }
                else { parts.Add(Gloss(sentences[i].Text, lang)); i++; }
            }
            lines.Add(string.Join(" ", parts));
        }
        return string.Join("\n", lines);
    }

    public static string LanguageCode(string target)
    {
        var t = (target ?? "").Trim().ToLowerInvariant();
        int dash = t.IndexOfAny(['-', '_']);
        if (dash > 0) t = t[..dash];
        return t switch { "mo" or "mon" => "mn", "zh" or "chn" => "zh", "" => "en", _ => t };
    }

    string Gloss(string sentence, string lang)
    {
        var sb = new StringBuilder(GlossMark);
        if (_labels?.Find(lang, "wordbyword", "UI") is { } label) sb.Append('(').Append(label).Append(") ");
        bool first = true;
        var analysed = _spelling is { } sp ? sp.Apply(_analyser.Analyse(sentence)) : _analyser.Analyse(sentence);
        var choices = _senses.Choose(analysed);
        var names = _entities != null ? Dictionary.NameParts.Names(_entities, sentence, analysed) : null;
        for (int wi = 0; wi < analysed.Count; wi++)
        {
            var w = analysed[wi];
            var words = new List<string>();
            string tail = "";
            string? name = null;
            var ms = w.Morphemes;
            for (int i = 0; i < ms.Count; i++)
            {
                var m = ms[i];
                if (m.Tag is "SF" or "SP" or "SE") { tail += m.Form; continue; }
                if (m.Tag is "SS" or "SO" or "SW") continue;
                if (m.Tag is "SN" or "SL" or "SH") { words.Add(m.Form); continue; }
                if (m.Tag[0] is 'J' or 'E' || m.Tag is "VCP" or "XSV" or "XSA") continue;
                // A person's name stays the name (김철수, not [while] [withdrawal]); so does another name without a gloss.
                if (names != null && Dictionary.NameParts.Of(m, w.Surface, names, _analyser.Lexicon) is { } n
                    && (n.Type.StartsWith("PS", StringComparison.Ordinal) || _glossary.Find(lang, m.Lemma, "NNP") == null))
                {
                    if (n.Text != name) words.Add(n.Text);
                    name = n.Text;
                    continue;
                }
                // 화가 나다 reads as one gloss, at its head.
                var choice = choices[wi][i];
                if (choice is { InExpression: true }) continue;
                // 공부 + 하다 reads better as the gloss of 공부하다 than as "study" + "do".
                bool verbal = i + 1 < ms.Count && ms[i + 1].Tag is "XSV" or "XSA";
                // A sense the context chose comes first, then the 하다 verb, then the most common sense.
                bool chosen = choice is { Rule: not null } or { Expression: not null };
                var g = (chosen ? _glossary.Of(lang, choice!.Shown!) : null)
                    ?? (verbal ? _glossary.Find(lang, m.Lemma + ms[i + 1].Lemma, ms[i + 1].Tag == "XSA" ? "VA" : "VV") : null)
                    ?? (choice?.Shown is { } sense ? _glossary.Of(lang, sense) : null)
                    ?? _glossary.Find(lang, m.Lemma, m.Tag);
                words.Add(g != null && g.Meaning.Length > 0 ? "[" + Glossary.FirstMeaning(g.Meaning) + "]" : "[" + m.Lemma + "]");
            }
            if (words.Count == 0 && tail.Length == 0) continue;
            if (!first && words.Count > 0) sb.Append(' ');
            sb.Append(string.Join(" ", words)).Append(tail);
            first = false;
        }
        return sb.ToString();
    }
}
