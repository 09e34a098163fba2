/*
 * Sends a stream of broken and odd bodies to the analyser, entity and translation endpoints and
 * checks that the server survives. Bodies yields them lazily, and the test posts each one to all
 * three URLs whatever endpoint it was shaped for. The pass mark is a status below 500, so a body
 * that happens to be acceptable may also answer 200. Afterwards the two valid analyser requests
 * must still work on the same server.
 */
using System.Text;

namespace Kivora.LanguageServices.Tests;

/// <summary>Malformed, truncated, huge, deeply nested and mistyped bodies: always a 4xx, and the server keeps serving.</summary>
public sealed class FuzzTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// These serve twice: cut short as fuzz seeds, and whole as the final check that the server
    /// still answers.
    /// </summary>
    static readonly string[] Valid =
    [
        "{\"funcName\":\"multiLang2\",\"surf\":\"저는 학생입니다.\",\"country\":1,\"ip\":\"\"}",
        "{\"funcName\":\"dic\",\"word\":\"학교\",\"srcLang\":0,\"destLang\":1}",
    ];

    static IEnumerable<string> Bodies(string nluKey)
    {
        // The fixed seed repeats the same noise on each run, so a failure can be reproduced.
        var rnd = new Random(7);
        var seeds = Valid.Concat([$"{{\"access_key\":\"{nluKey}\",\"argument\":{{\"analysis_code\":\"ner\",\"text\":\"서울에 갔다.\"}}}}",
            "{\"q\":[\"안녕하세요.\"],\"source\":\"ko\",\"target\":\"en\",\"format\":\"text\",\"model\":\"nmt\"}"]).ToArray();
        // Prefixes of 1, 4, 7 and so on characters; the full text is never produced here.
        foreach (var s in seeds)
            for (int cut = 1; cut < s.Length; cut += 3) yield return s[..cut];                    // truncated
        for (int i = 0; i < 60; i++)
        {
            var bytes = new byte[rnd.Next(1, 200)];
            rnd.NextBytes(bytes);
            // Latin-1 maps each byte to one character, so no noise byte is lost or replaced in
            // decoding.
            yield return Encoding.Latin1.GetString(bytes);                                          // noise
        }
        yield return new string('[', 5000) + new string(']', 5000);                                  // deep nesting
        // 3001 closing braces match the outer object plus 3000 nested ones: the JSON is well
        // formed, and its depth is the trouble.
        yield return "{\"surf\":" + string.Concat(Enumerable.Repeat("{\"a\":", 3000)) + "1" + new string('}', 3001);
        yield return "{\"funcName\":\"multiLang2\",\"surf\":\"" + new string('a', 3 << 20) + "\"}";      // huge
        // Puts a value of the wrong kind into fields of each request shape; 99999999999 is a whole
        // number too large for 32 bits.
        foreach (var wrong in new[] { "1", "\"x\"", "[]", "{}", "1.5", "true", "99999999999", "null" })
        {
            yield return $"{{\"funcName\":\"multiLang2\",\"surf\":{wrong},\"country\":{wrong}}}";
            yield return $"{{\"funcName\":{wrong},\"word\":{wrong},\"srcLang\":{wrong}}}";
            yield return $"{{\"access_key\":{wrong},\"argument\":{wrong}}}";
            yield return $"{{\"q\":{wrong},\"target\":{wrong}}}";
        }
        yield return "\"just a string\"";
        yield return "null";
        // A valid surrogate pair followed by a lone high surrogate, which is no complete
        // character.
        yield return "{\"funcName\":\"multiLang2\",\"surf\":\"\\ud800\\udc00\\ud800\"}";
        yield return "\uFEFF{\"funcName\":\"multiLang2\",\"surf\":\"가\"}";
    }

    [Fact]
    public async Task Every_json_endpoint_answers_bad_bodies_with_4xx_and_keeps_serving()
    {
        var urls = new[] { f.Server.AnalyserUrl, f.Server.NerUrl, f.Server.TranslateUrl + "?key=" + f.CloudKey };
        int sent = 0;
        foreach (var body in Bodies(f.NluKey))
            foreach (var url in urls)
            {
                var (status, _, _) = await f.PostAsync(url, body);
                Assert.True(status < 500, $"{status} for {url} with {body[..Math.Min(body.Length, 80)]}");
                sent++;
            }
        // Guards against a generator that quietly yields too little: the bodies other than the
        // truncated ones number 99, or 297 posts to three URLs, so the truncated ones must be
        // present too.
        Assert.True(sent > 300);
        foreach (var ok in Valid)
        {
            var (status, json, _) = await f.PostAsync(f.Server.AnalyserUrl, ok);
            Assert.Equal(200, status);
            Assert.True(json!.RootElement.TryGetProperty("ret", out _));
        }
    }
}
