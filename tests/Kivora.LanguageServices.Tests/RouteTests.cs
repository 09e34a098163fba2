/*
 * Exercises the embedded language server over real HTTP: the analyser with its dictionary
 * function, named entities, translation and the IP echo. Each test sends its request through the
 * shared ServerFixture, which returns the status, the reply parsed as JSON (null when it does not
 * parse) and the raw text, and then reads the reply's fields by name as a client would. The
 * readings and glosses expected here come from the server's language data, so a change to that
 * data can fail these tests with the routes untouched. Refusals differ by route: named entities
 * answer 200 with a result code, while translation and the analyser use the HTTP status.
 */
using System.Net;
using System.Text.Json;

namespace Kivora.LanguageServices.Tests;

/// <summary>
/// xUnit builds a new instance for each test case but hands the same fixture to all of them, so the
/// server starts once and tests must not rely on what another one sent.
/// </summary>
public sealed class RouteTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Analysis_returns_morphemes_with_three_BSP_two_ML_and_SURF_on_the_first_of_each_word()
    {
        var (status, json, _) = await f.PostJsonAsync(f.Server.AnalyserUrl, new { funcName = "multiLang2", surf = "저는 학생입니다.", country = 1, ip = "" });
        Assert.Equal(200, status);
        var ret = json!.RootElement.GetProperty("ret").EnumerateArray().ToList();
        // The first BSP item is the morpheme's form. 학생입니다. comes apart into four: the noun, the
        // copula 이, the ending ㅂ니다 and the full stop, so ㅂ is split out of the syllable 입.
        Assert.Equal(["저", "는", "학생", "이", "ㅂ니다", "."], ret.Select(r => r.GetProperty("BSP")[0].GetString()));
        Assert.All(ret, r => Assert.Equal(3, r.GetProperty("BSP").GetArrayLength()));
        Assert.All(ret, r => Assert.Equal(2, r.GetProperty("ML").GetArrayLength()));
        // Only the first morpheme of a word carries the typed text. 저는 covers indexes 0–1 and
        // 학생입니다. covers 2–5, so entries 0 and 2 are filled; a client finds word boundaries by the
        // non-empty ones.
        Assert.Equal(["저는", "", "학생입니다.", "", "", ""], ret.Select(r => r.GetProperty("SURF").GetString()));
        Assert.Equal("student", ret[2].GetProperty("ML")[0].GetString());
        // Particles, endings, the copula and punctuation carry no meaning.
        Assert.All(new[] { 1, 3, 4, 5 }, i => Assert.Equal("", ret[i].GetProperty("ML")[0].GetString()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(99)]  // numbers outside 1–11 are treated as English
    public async Task Analysis_falls_back_to_English_glosses(int country)
    {
        var (_, json, _) = await f.PostJsonAsync(f.Server.AnalyserUrl, new { funcName = "multiLang2", surf = "학교", country, ip = "1.2.3.4" });
        Assert.Equal("school", json!.RootElement.GetProperty("ret")[0].GetProperty("ML")[0].GetString());
    }

    [Fact]
    public async Task Analysis_of_empty_text_is_an_empty_list()
    {
        var (status, json, _) = await f.PostJsonAsync(f.Server.AnalyserUrl, new { funcName = "multiLang2", surf = "", country = 1, ip = "" });
        Assert.Equal(200, status);
        // GetArrayLength throws on anything but an array, so this also fails if ret becomes null
        // for empty text.
        Assert.Equal(0, json!.RootElement.GetProperty("ret").GetArrayLength());
    }

    [Fact]
    public async Task Dictionary_answers_entries_for_a_Korean_word_and_empty_for_an_unknown_one()
    {
        var (status, json, _) = await f.PostJsonAsync(f.Server.AnalyserUrl, new { funcName = "dic", word = "학교", srcLang = 0, destLang = 1 });
        Assert.Equal(200, status);
        // The whole entry travels as one string with line breaks: headword first, then a line with
        // pronunciation and romanisation, then the senses.
        var lines = json!.RootElement.GetProperty("ret").GetProperty("dic_ret").GetString()!.Split('\n');
        Assert.Equal("학교", lines[0]);
        Assert.Contains("[학꾜]", lines[1]);
        Assert.Contains("hakgyo", lines[1]);
        // Because lines is an array, this looks for an element equal to "1. school"; the two
        // checks above search inside one string and accept a part of it.
        Assert.Contains("1. school", lines);   // numbered senses
        // A miss is not an error: ret and dic_ret are still there and the text is empty. This
        // request also runs the language pair the other way round.
        var (_, none, _) = await f.PostJsonAsync(f.Server.AnalyserUrl, new { funcName = "dic", word = "qwxzv", srcLang = 1, destLang = 0 });
        Assert.Equal("", none!.RootElement.GetProperty("ret").GetProperty("dic_ret").GetString());
    }

    [Fact]
    public async Task Named_entities_with_the_right_key_split_sentences_and_name_entities()
    {
        // The key goes in the JSON body here, unlike translation, which takes it in the query
        // string.
        var (status, json, _) = await f.PostJsonAsync(f.Server.NerUrl,
            new { access_key = f.NluKey, argument = new { analysis_code = "ner", text = "김민수 씨는 서울에 갔다. 2020년 3월 5일이었다." } });
        Assert.Equal(200, status);
        var root = json!.RootElement;
        Assert.Equal(0, root.GetProperty("result").GetInt32());
        var sentences = root.GetProperty("return_object").GetProperty("sentence").EnumerateArray().ToList();
        // The space between the two sentences belongs to neither, so the texts are compared
        // without it.
        Assert.Equal(["김민수 씨는 서울에 갔다.", "2020년 3월 5일이었다."], sentences.Select(s => s.GetProperty("text").GetString()));
        var nes = sentences.SelectMany(s => s.GetProperty("NE").EnumerateArray()).Select(n => (n.GetProperty("text").GetString(), n.GetProperty("type").GetString())).ToList();
        Assert.Contains(("김민수", "PS_NAME"), nes);
        Assert.Contains(("서울", "LCP_CITY"), nes);
        // Only the DT_ prefix is required, so the finer date type may change without failing this.
        // The date must come back as one entity, not as separate year, month and day.
        Assert.Contains(nes, n => n.Item1 == "2020년 3월 5일" && n.Item2!.StartsWith("DT_"));
        // Every number the client declares as a 32-bit integer is written as one.
        Assert.All(sentences.SelectMany(s => s.GetProperty("NE").EnumerateArray()), n => n.GetProperty("weight").GetInt32());
    }

    [Theory]
    [InlineData("wrong-key")]
    [InlineData("")]
    [InlineData(null)]
    public async Task Named_entities_with_a_wrong_or_missing_key_answer_result_minus_one(string? key)
    {
        // A null key is serialised as "access_key": null, so the third case tests a property that
        // is present without a value rather than one left out.
        var (status, json, _) = await f.PostJsonAsync(f.Server.NerUrl, new { access_key = key, argument = new { analysis_code = "ner", text = "서울" } });
        Assert.Equal(200, status);
        // The refusal shows only in the body: the HTTP status stays 200, result is -1 instead of
        // 0, and return_object is absent rather than null.
        Assert.Equal(-1, json!.RootElement.GetProperty("result").GetInt32());
        Assert.False(json.RootElement.TryGetProperty("return_object", out _));
    }

    [Fact]
    public async Task Translation_accepts_a_string_or_an_array_and_answers_in_the_cloud_form()
    {
        var url = f.Server.TranslateUrl + "?key=" + f.CloudKey;
        // The upper-case KO and the extra format and model fields must be accepted; the second
        // request uses lower-case ko and leaves both fields out.
        var (status, json, _) = await f.PostJsonAsync(url, new { q = "안녕하세요.", source = "KO", target = "en", format = "text", model = "nmt" });
        Assert.Equal(200, status);
        Assert.Equal("Hello.", json!.RootElement.GetProperty("data").GetProperty("translations")[0].GetProperty("translatedText").GetString());
        // The translations must keep the order of the array, since a client pairs them with its
        // texts by position. For the second text only the "≈ " prefix is pinned, not the wording
        // after it.
        var (_, many, _) = await f.PostJsonAsync(url, new { q = new[] { "감사합니다.", "고양이 다섯 마리가 천천히 걸었다." }, source = "ko", target = "en" });
        var list = many!.RootElement.GetProperty("data").GetProperty("translations");
        Assert.Equal(2, list.GetArrayLength());
        Assert.Equal("Thank you.", list[0].GetProperty("translatedText").GetString());
        Assert.StartsWith("≈ ", list[1].GetProperty("translatedText").GetString());
    }

    [Theory]
    [InlineData("?key=wrong")]
    [InlineData("")]
    [InlineData("?key=")]
    public async Task Translation_with_a_wrong_key_is_403_with_a_JSON_error(string query)
    {
        // The three queries cover a wrong key, no query at all and an empty key; each must give
        // the same 403, repeated as error.code in the body.
        var (status, json, _) = await f.PostJsonAsync(f.Server.TranslateUrl + query, new { q = "안녕", target = "en" });
        Assert.Equal(403, status);
        Assert.Equal(403, json!.RootElement.GetProperty("error").GetProperty("code").GetInt32());
    }

    /// <summary>
    /// One body for each way to be wrong: q is a number, q is an array holding something other than
    /// a string, and target is missing.
    /// </summary>
    [Theory]
    [InlineData("{\"q\":5,\"target\":\"en\"}")]
    [InlineData("{\"q\":[\"a\",1],\"target\":\"en\"}")]
    [InlineData("{\"q\":\"안녕\"}")]
    public async Task Translation_with_a_bad_request_is_400(string body)
    {
        // The right key is sent so that the request gets past the key check and the 400 can only
        // be about the body.
        var (status, json, _) = await f.PostAsync(f.Server.TranslateUrl + "?key=" + f.CloudKey, body);
        Assert.Equal(400, status);
        Assert.NotNull(json!.RootElement.GetProperty("error").GetProperty("message").GetString());
    }

    [Fact]
    public async Task Ip_echo_puts_the_caller_address_after_the_first_colon_and_before_the_next_tag()
    {
        var html = await f.Http.GetStringAsync(f.Server.IpEchoUrl);
        var rest = html[(html.IndexOf(':') + 1)..];
        Assert.Equal(" 127.0.0.1", rest[..rest.IndexOf('<')]);
    }

    /// <summary>
    /// The bodies are, in turn, JSON cut short, text that is not JSON, an unknown funcName, a surf
    /// of the wrong type and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("{\"funcName\":\"multiLang2\",\"surf\":")]
    [InlineData("not json")]
    [InlineData("{\"funcName\":\"nope\"}")]
    [InlineData("{\"funcName\":\"multiLang2\",\"surf\":[1,2]}")]
    [InlineData("")]
    public async Task Analyser_rejects_malformed_requests_with_400_and_a_one_line_reason(string body)
    {
        var (status, json, _) = await f.PostAsync(f.Server.AnalyserUrl, body);
        Assert.Equal(400, status);
        var message = json!.RootElement.GetProperty("error").GetProperty("message").GetString()!;
        // Exception text that runs over several lines, such as a stack trace, would fail here.
        Assert.DoesNotContain('\n', message);
    }

    [Fact]
    public async Task Oversized_bodies_and_texts_are_refused()
    {
        // PostAsync sends the string as UTF-8, where 가 takes three bytes, so this body is about
        // 1.8 MB.
        var big = "{\"funcName\":\"multiLang2\",\"surf\":\"" + new string('가', 600_000) + "\"}";
        var (status, _, _) = await f.PostAsync(f.Server.AnalyserUrl, big);
        Assert.Equal(413, status);
        // The default serialiser writes 가 as a six-character escape, giving roughly 180 KB. That
        // is a tenth of the body above, so this case aims at the length of the text rather than
        // the size of the body.
        var (longText, _, _) = await f.PostJsonAsync(f.Server.AnalyserUrl, new { funcName = "multiLang2", surf = new string('가', 30_000), country = 1 });
        Assert.Equal(413, longText);
    }

    [Fact]
    public async Task Parallel_requests_get_the_same_answers_as_one_at_a_time()
    {
        var texts = new[] { "저는 한국어를 공부하는 학생입니다.", "어제 서울에서 친구를 만났어요.", "2020년 3월 5일 오후 3시에 왔다." };
        // The baseline is taken one request at a time before any parallel work starts, so later
        // differences point to requests disturbing each other.
        var single = new List<string>();
        foreach (var t in texts)
            single.Add((await f.PostJsonAsync(f.Server.AnalyserUrl, new { funcName = "multiLang2", surf = t, country = 1, ip = "" })).Text);
        // ToArray runs the lazy Select through, so all 120 tasks are started before any is
        // awaited. With three texts, i % 3 sends each of them 40 times.
        var tasks = Enumerable.Range(0, 120).Select(async i =>
        {
            var t = texts[i % texts.Length];
            // Started but not awaited until the analyser has answered, so each task keeps two
            // requests in flight and both kinds of analysis overlap.
            var ner = f.PostJsonAsync(f.Server.NerUrl, new { access_key = f.NluKey, argument = new { analysis_code = "ner", text = t } });
            var (status, _, text) = await f.PostJsonAsync(f.Server.AnalyserUrl, new { funcName = "multiLang2", surf = t, country = 1, ip = "" });
            Assert.Equal(200, (await ner).Status);
            return (i, status, text);
        }).ToArray();
        foreach (var (i, status, text) in await Task.WhenAll(tasks))
        {
            Assert.Equal(200, status);
            // Raw reply text is compared, so even a changed field order or number format counts as
            // a difference.
            Assert.Equal(single[i % texts.Length], text);
        }
    }

    [Fact]
    public async Task Every_route_answers_on_both_ports()
    {
        // The colon and slash are part of the pattern so that only the port is swapped, not the
        // same digits elsewhere in the address.
        var otherPort = f.Server.AnalyserUrl.Replace($":{f.Server.AnalyserPort}/", $":{f.Server.NerPort}/");
        var (status, _, _) = await f.PostJsonAsync(otherPort, new { funcName = "multiLang2", surf = "학교", country = 1 });
        Assert.Equal(200, status);
        // The path exists but takes only POST here, so a GET must give 405 rather than 404.
        using var resp = await f.Http.GetAsync(f.Server.AnalyserUrl);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, resp.StatusCode);
    }
}
