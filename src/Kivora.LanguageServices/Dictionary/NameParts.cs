using Kivora.LanguageServices.Korean;
using Kivora.LanguageServices.Ner;

namespace Kivora.LanguageServices.Dictionary;

/// <summary>
/// Which nouns of a word belong to a name the entity recogniser found, so that 김철수 is shown as a name and not as
/// 김 "while" + 철수 "withdrawal".
/// </summary>
public static class NameParts
{
    /// <summary>The people, places and organisations of a text (with its analysis), by their text.</summary>
    public static Dictionary<string, string> Names(EntityRecognizer entities, string text, IReadOnlyList<Eojeol> analysis)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in entities.Recognize(text, analysis))
            if (e.Type[0] is 'P' or 'L' or 'O' or 'A') d.TryAdd(e.Text, e.Type);
        return d;
    }

    /// <summary>
    /// The name (text, type) a noun of a word is part of: the whole noun is a name, or the word starts with a person's
    /// name that holds it, or with another name that holds it and the lexicon does not know it (서울대학교 keeps 대학교).
    /// </summary>
    public static (string Text, string Type)? Of(Morpheme m, string surface, Dictionary<string, string> names, Lexicon lexicon)
    {
        if (m.Tag is not ("NNG" or "NNB" or "NNP")) return null;
        if (names.TryGetValue(m.Form, out var type)) return (m.Form, type);
        foreach (var (text, t) in names)
            if (text.Length >= 2 && surface.StartsWith(text, StringComparison.Ordinal) && text.Contains(m.Form, StringComparison.Ordinal)
                && (t.StartsWith("PS", StringComparison.Ordinal) || lexicon.ByStem(m.Form).Count == 0))
                return (text, t);
        return null;
    }
}
