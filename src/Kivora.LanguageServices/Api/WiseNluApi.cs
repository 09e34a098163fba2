/*
 * Splits a text into sentences and reports the words, morphemes and named entities of each. Handle
 * must read the body before it can check the key, because the key travels inside it; refusals
 * after that go through Fail. Recognize does the analysis and needs only the language data and the
 * text, so it can be called without a request.
 */
using Kivora.LanguageServices.Hosting;
using Kivora.LanguageServices.Ner;
using Kivora.LanguageServices.Wire;
using Microsoft.Extensions.Options;

namespace Kivora.LanguageServices.Api;

/// <summary>POST /WiseNLU: sentence splitting and named entities (analysis code "ner"), guarded by the access key.</summary>
public static class WiseNluApi
{
    public static IEndpointRouteBuilder MapWiseNlu(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/WiseNLU", Handle);
        return routes;
    }

    static async Task<IResult> Handle(HttpContext ctx, LanguageData data, IOptions<ServiceOptions> options, IOptions<NerOptions> ner)
    {
        var o = options.Value;
        var body = await BodyReader.ReadAsync(ctx, WireJson.Relaxed.WiseNluRequestBody, o.MaxBodyBytes);
        if (body.Value is not { } req) return BodyReader.Error(body.Status, body.Error!);
        // Like the public service: a refused request is still HTTP 200, with result -1 and a reason.
        if (!Keys.Matches(ner.Value.AccessKey, req.access_key))
            return Fail("invalid access_key");
        if (req.argument is not { } arg || arg.text == null) return Fail("argument.text is required");
        if (arg.analysis_code != "ner") return Fail("unsupported analysis_code; use \"ner\"");
        if (arg.text.Length > o.MaxTextLength) return Fail($"text longer than {o.MaxTextLength} characters");
        return Results.Json(Recognize(data, arg.text), WireJson.Relaxed.NluReply);
    }

    static IResult Fail(string reason) => Results.Json(new NluFailure(-1, reason), WireJson.Relaxed.NluFailure);

    public static NluReply Recognize(LanguageData data, string text)
    {
        var sentences = new List<NluSentence>();
        // Sentence and entity numbers run through the whole text, whereas word and morpheme
        // numbers restart in each sentence.
        int sid = 0, neId = 0;
        foreach (var s in SentenceSplitter.Split(text))
        {
            var morp = new List<NluMorp>();
            var words = new List<NluWord>();
            int offset = 0, mid = 0;
            var analysis = data.Analyser.Analyse(s.Text);
            foreach (var w in analysis)
            {
                // Searching from the end of the previous word keeps repeated words apart: in "가 가"
                // the first is 0 to 1, and the second, sought from 1, is 2 to 3. Positions count
                // from the start of the sentence, not of the text.
                int begin = s.Text.IndexOf(w.Surface, offset, StringComparison.Ordinal);
                // A surface that does not occur literally in the rest of the sentence is placed
                // where the previous word ended.
                if (begin < 0) begin = offset;
                words.Add(new NluWord(words.Count, w.Surface, "", begin, begin + w.Surface.Length));
                offset = begin + w.Surface.Length;
                // Every morpheme carries the start of its word, not its own position inside it.
                foreach (var m in w.Morphemes) morp.Add(new NluMorp(mid++, m.Form, m.Tag, begin, 1));
            }
            // The recogniser reuses the analysis made above. ToList runs the numbering once, here;
            // a lazy query would advance neId again on each enumeration.
            var nes = data.Entities.Recognize(s.Text, analysis)
                .Select(e => new NluNE(neId++, e.Text, e.Type, e.Begin, e.End, 1, 0)).ToList();
            sentences.Add(new NluSentence(sid++, "", s.Text, morp, [], words, nes, [], []));
        }
        return new NluReply(0, new NluReturnObject("", "", "", 0, new NluTitle("", ""), new NluMetaInfo(), [], sentences, []));
    }
}
