using Kivora.LanguageServices.Hosting;
using Kivora.LanguageServices.Korean;
using Kivora.LanguageServices.Wire;
using Microsoft.Extensions.Options;

namespace Kivora.LanguageServices.Api;

/// <summary>POST /UTaggerRest: morpheme analysis ("multiLang2") and dictionary look-up ("dic").</summary>
public static class UTaggerApi
{
    public static IEndpointRouteBuilder MapUTagger(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/UTaggerRest", Handle);
        return routes;
    }

    static async Task<IResult> Handle(HttpContext ctx, LanguageData data, IOptions<ServiceOptions> options)
    {
        var o = options.Value;
        var body = await BodyReader.ReadAsync(ctx, WireJson.Relaxed.UTaggerRequestBody, o.MaxBodyBytes);
        if (body.Value is not { } req) return BodyReader.Error(body.Status, body.Error!);
        switch (req.funcName)
        {
            case "multiLang2":
                {
                    var text = req.surf ?? "";
                    if (text.Length > o.MaxTextLength) return BodyReader.Error(413, $"surf longer than {o.MaxTextLength} characters");
                    return Results.Json(Analyse(data, text, req.country), WireJson.Relaxed.UTaggerReply);
                }
            case "dic":
                {
                    var word = req.word ?? "";
                    if (word.Length > 200) return BodyReader.Error(400, "word longer than 200 characters");
                    return Results.Json(new DicReply(new DicRet(data.Dictionary.Lookup(word, req.srcLang, req.destLang))), WireJson.Relaxed.DicReply);
                }
            default:
                return BodyReader.Error(400, "funcName must be \"multiLang2\" or \"dic\"");
        }
    }

    /// <summary>Morphemes in text order: BSP = [form, lemma, tag], ML = [meaning, explanation], SURF = eojeol on its first morpheme.</summary>
    public static UTaggerReply Analyse(LanguageData data, string text, int country)
    {
        var lang = Glossary.LanguageOf(country);
        var ret = new List<UTaggerRet>();
        // Analyse, undo learner slips, recognise on that analysis, then re-tag: words the lexicon lacks that the
        // recogniser calls a person, place or organisation are proper nouns.
        Dictionary<string, string>? names = null;
        var words = data.Spelling.Apply(data.Analyser.Analyse(text));
        if (BareStem(data, text, words) is { } stem) words = [new Eojeol(text.Trim(), [stem])];
        var choices = data.Senses.Choose(words);
        for (int wi = 0; wi < words.Count; wi++)
        {
            var w = words[wi];
            // 감사 + 하 + ㅂ니다 read as the greeting 감사합니다: the suffix after it is part of it, not "do".
            bool greeting = false;
            for (int k = 0; k < w.Morphemes.Count; k++)
            {
                var m = w.Morphemes[k];
                string? entity = null;
                if (m.Tag is "NNG" or "NNB" or "NNP" && MayBeName(data, m, w))
                {
                    names ??= Dictionary.NameParts.Names(data.Entities, text, words);
                    if (Dictionary.NameParts.Of(m, w.Surface, names, data.Lexicon) is { } name)
                    {
                        entity = name.Type;
                        m = m with { Tag = "NNP" };
                    }
                }
                // A person's name has no meaning to show (철수 is not "withdrawal"); any name is explained in the
                // learner's language as the kind of name it is.
                var (meaning, explanation) = entity is ['P', 'S', ..] ? ("", "") : Meaning(data, lang, m, entity == null ? choices[wi][k] : null);
                if (entity != null && explanation.Length == 0) explanation = data.Notes.Entity(lang, entity) ?? "";
                if (greeting && m.Tag is "XSV" or "XSA") meaning = "";
                if (choices[wi][k]?.Shown is { Tag: "IC" } && m.Tag != "IC") greeting = true;
                ret.Add(new UTaggerRet([m.Form, m.Lemma, m.Tag], [meaning, explanation], k == 0 ? w.Surface : "", k == 0 ? w.Correction : null));
            }
        }
        return new UTaggerReply(ret);
    }

    /// <summary>
    /// The gloss files explain a word with all its senses at once ("The moon, or a month."); where a word has several
    /// senses, the chosen one's example says more: "다음 달에 만나요. — See you next month."
    /// </summary>
    static string SenseExplanation(Glossary glossary, string lang, Dictionary.Sense sense, Glossary.Gloss chosen)
    {
        if (sense.Example is not { } ex || glossary.Senses.OfLemma(sense.Lemma).Count < 2) return chosen.Explanation;
        var t = ex.In(lang).Length > 0 ? ex.In(lang) : ex.In("en");
        return t.Length > 0 ? ex.Korean + " — " + t : chosen.Explanation;
    }

    /// <summary>
    /// Whether a noun is worth asking the entity recogniser about (it costs a pass over the text): a proper noun, a word
    /// the lexicon lacks, a name the gazetteer knows, or one of several nouns in one word (김 + 철수).
    /// </summary>
    static bool MayBeName(LanguageData data, Morpheme m, Eojeol w) =>
        m.Tag == "NNP" || data.Lexicon.ByStem(m.Form).Count == 0 || data.Gazetteer.Tag(m.Form) != null
        || data.Gazetteer.GivenNames.Contains(m.Form) || w.Morphemes.Count(x => x.Tag is "NNG" or "NNB" or "NNP") > 1;

    /// <summary>
    /// A word kept in the word book is the form before the colon of its detail line, so a predicate is kept as its bare
    /// stem (다니 from 다녀요). Alone, such a stem is that predicate, not another word cut to fit (달 + 니 "sweet") or an
    /// unknown noun; a known word of its own (배우 "actor") stays itself.
    /// </summary>
    static Morpheme? BareStem(LanguageData data, string text, IReadOnlyList<Eojeol> words)
    {
        var t = text.Trim();
        if (words.Count != 1 || t.Length == 0 || !t.All(Hangul.IsSyllable)) return null;
        if (words[0].Morphemes is [var only] && data.Analyser.IsKnown(only)) return null;
        // 내가 is 내 + 가, not the stem of 내가다: a reading with a particle or a known noun stands.
        if (words[0].Morphemes.Any(m => m.Tag[0] == 'J' || m.Tag is "NNG" or "NP" or "NNB" or "NR" && data.Analyser.IsKnown(m))) return null;
        // Only everyday predicates: the rare-word list holds stems spelled like common words.
        var e = data.Lexicon.ByStem(t).Where(x => x.Tag is "VV" or "VA" && x.Rank is > 0 and < 1_000_000)
            .OrderBy(x => x.Rank).FirstOrDefault();
        return e == null ? null : new Morpheme(e.Stem, e.Tag, e.Lemma);
    }

    /// <summary>
    /// Particles, endings, the copula and symbols carry no meaning, only a grammar note. A content word has the sense
    /// its sentence chose; the head of an expression (나 in 화가 나다) has the expression's meaning and the expression as note.
    /// </summary>
    static (string, string) Meaning(LanguageData data, string lang, Morpheme m, Dictionary.SenseChoice? choice)
    {
        var glossary = data.Glossary;
        bool function = m.Tag[0] is 'J' or 'E' || m.Tag == "VCP";
        if (m.Tag[0] == 'S') return ("", "");
        // Suffixes and auxiliaries keep their meaning but take the learner note as explanation.
        var note = function || m.Tag[0] == 'X' || m.Tag is "VX" or "VCN" ? data.Notes.Find(lang, m.Form, m.Tag) : null;
        if (!function && choice?.Shown is { } sense && glossary.Of(lang, sense) is { } chosen)
            return (chosen.Meaning, choice.Expression != null ? choice.Expression.Lemma : note ?? SenseExplanation(glossary, lang, sense, chosen));
        var g = glossary.Find(lang, m.Lemma, m.Tag);
        // A noun the lexicon only knows inside a 하다/되다 verb (운영 from 운영하다) borrows that verb's gloss.
        if (g == null && m.Tag is "NNG" or "XR")
            g = glossary.Find(lang, m.Lemma + "하다", m.Tag == "XR" ? "VA" : "VV") ?? glossary.Find(lang, m.Lemma + "되다", "VV");
        if (function)
            return ("", note ?? (g != null && g.Explanation.Length > 0 ? g.Explanation : FunctionMorphemes.Note(m.Form, m.Tag)));
        return g == null ? ("", note ?? "") : (g.Meaning, note ?? g.Explanation);
    }
}
