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
        // Analyse, undo learner slips, recognise on that analysis, then re-tag: words the lexicon lacks that the recogniser calls a
        // person, place or organisation are proper nouns.
        var words = data.Spelling.Apply(data.Analyser.Analyse(text));
        HashSet<string>? names = null;
        foreach (var w in words)
        {
            for (int k = 0; k < w.Morphemes.Count; k++)
            {
                var m = w.Morphemes[k];
                if (m.Tag == "NNG" && data.Lexicon.ByStem(m.Form).Count == 0)
                {
                    names ??= data.Entities.Recognize(text, words).Where(e => e.Type[0] is 'P' or 'L' or 'O' or 'A').Select(e => e.Text).ToHashSet();
                    if (names.Contains(m.Form)) m = m with { Tag = "NNP" };
                }
                var (meaning, explanation) = Meaning(data.Glossary, lang, m);
                ret.Add(new UTaggerRet([m.Form, m.Lemma, m.Tag], [meaning, explanation], k == 0 ? w.Surface : "", k == 0 ? w.Correction : null));
            }
        }
        return new UTaggerReply(ret);
    }

    /// <summary>Particles, endings, the copula and symbols carry no meaning, only a grammar note.</summary>
    static (string, string) Meaning(Glossary glossary, string lang, Morpheme m)
    {
        bool function = m.Tag[0] is 'J' or 'E' || m.Tag == "VCP";
        if (m.Tag[0] == 'S') return ("", "");
        var g = glossary.Find(lang, m.Lemma, m.Tag);
        // A noun the lexicon only knows inside a 하다/되다 verb (운영 from 운영하다) borrows that verb's gloss.
        if (g == null && m.Tag is "NNG" or "XR")
            g = glossary.Find(lang, m.Lemma + "하다", m.Tag == "XR" ? "VA" : "VV") ?? glossary.Find(lang, m.Lemma + "되다", "VV");
        if (function)
            return ("", g != null && g.Explanation.Length > 0 ? g.Explanation : FunctionMorphemes.Note(m.Form, m.Tag));
        return g == null ? ("", "") : (g.Meaning, g.Explanation);
    }
}
