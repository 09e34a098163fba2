/*
 * Sends unusable or extreme requests over loopback to the servers that one shared ServerFixture
 * provides, and checks that each is answered in a fixed JSON form instead of failing or hanging.
 * Most tests post through the fixture's HTTP client; the chunk-size test writes its own bytes to a
 * socket through RawAsync, because the framing itself is what is wrong. Replies then go through
 * AssertError, which fixes the form of an error: a code equal to the HTTP status, a one-line
 * message and a status name. The image route differs, since its error sits inside a 200 reply.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Kivora.LanguageServices.Tests;

/// <summary>Input the readers cannot use is the caller's fault: a 4xx with a one-line JSON reason, never a 500 or an empty body.</summary>
public sealed class MalformedInputTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Every row is sent once for each entry of Poison. TEXT may stand only once in a body, because
    /// the test splits there and uses just the first two parts. The dictionary is asked in both
    /// language directions, and the second translate row puts the bad text behind a good one, so a
    /// check of the first array element alone would not pass.
    /// </summary>
    public static TheoryData<string, string> BadTexts => new()
    {
        // route, body with TEXT where the text goes
        { "analyser", "{\"funcName\":\"multiLang2\",\"surf\":\"가TEXT나\",\"country\":1}" },
        { "analyser", "{\"funcName\":\"dic\",\"word\":\"TEXT\",\"srcLang\":0,\"destLang\":1}" },
        { "analyser", "{\"funcName\":\"dic\",\"word\":\"TEXT\",\"srcLang\":1,\"destLang\":0}" },
        { "ner", "{\"access_key\":\"KEY\",\"argument\":{\"analysis_code\":\"ner\",\"text\":\"서울TEXT에 갔다.\"}}" },
        { "translate", "{\"q\":\"안녕TEXT하세요.\",\"target\":\"en\"}" },
        { "translate", "{\"q\":[\"좋아요\",\"TEXT\"],\"target\":\"en\"}" },
    };

    // Noncharacters (string.Normalize refuses them), escaped lone surrogates, and raw bytes that are not UTF-8.
    internal static readonly byte[][] Poison =
    [
        "\uFFFE"u8.ToArray(), "\\ufffe"u8.ToArray(), "\uFFFF"u8.ToArray(), "\\ufdd0"u8.ToArray(), [0xF4, 0x8F, 0xBF, 0xBF],
        "\\ud800"u8.ToArray(), "\\udc00x"u8.ToArray(), "\\ud800\\ud800"u8.ToArray(),
        [0xFF], [0xC3], [0xED, 0xA0, 0x80], [0xC0, 0xAF], [0xE0, 0x80],
    ];

    /// <summary>
    /// The translate key travels in the query and is added here; the ner key belongs in the body,
    /// where the test puts it in place of KEY. Any route not named in the first two arms goes to
    /// translate.
    /// </summary>
    string Url(string route) => route switch
    {
        "analyser" => f.Server.AnalyserUrl,
        "ner" => f.Server.NerUrl,
        _ => f.Server.TranslateUrl + "?key=" + f.CloudKey,
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public async Task Noncharacters_lone_surrogates_and_invalid_UTF8_in_any_text_are_a_400_with_a_reason(string route, string template)
    {
        // Failures are gathered instead of asserted at once, so one run names every poison that a
        // route lets through, in hex.
        var wrong = new List<string>();
        foreach (var poison in Poison)
        {
            var parts = template.Replace("KEY", f.NluKey).Split("TEXT");
            // The pieces are joined as bytes because a byte such as 0xFF cannot pass through a C#
            // string: encoding would replace it with a valid character. The escaped entries are
            // plain ASCII here and turn bad only when the JSON is read.
            var body = Encoding.UTF8.GetBytes(parts[0]).Concat(poison).Concat(Encoding.UTF8.GetBytes(parts[1])).ToArray();
            var (status, json, text) = await f.PostBytesAsync(Url(route), body);
            if (status != 400 || !IsError(json, 400)) wrong.Add($"{Convert.ToHexString(poison)}: {status} {text}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// The first size needs more than 64 bits, the second is 2 to the 64th, one more than a ulong
    /// holds, and the third is long.MaxValue, which parses as a long but overflows once anything is
    /// added to it.
    /// </summary>
    [Theory]
    [InlineData("FFFFFFFFFFFFFFFFFFFF")]
    [InlineData("10000000000000000")]
    [InlineData("7FFFFFFFFFFFFFFF")]
    public async Task A_chunked_body_with_an_overflowing_chunk_size_is_a_400(string size)
    {
        // The body breaks off after a few bytes while the socket stays open, so the server has to
        // refuse on the size line alone; waiting for the promised bytes would run into RawAsync's
        // time limit.
        var (status, body) = await RawAsync(f.Server.AnalyserPort,
            $"POST /UTaggerRest HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n{size}\r\n{{\"funcName\":");
        // Any 4xx will do, and so will an empty body; a body that does come must be the JSON form
        // and repeat the status of the reply.
        Assert.InRange(status, 400, 499);
        if (body.Length > 0) AssertError(JsonDocument.Parse(body), body, status);
    }

    /// <summary>
    /// int.MinValue has no positive counterpart, so negating it (a negative height means rows from
    /// the top) overflows; int.MaxValue overflows 32 bits once multiplied by the width of 100; 0
    /// leaves no rows.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    public async Task A_BMP_with_an_impossible_height_is_refused_as_that_item_s_invalid_argument(int height)
    {
        // A BMP's two headers and nothing more: 14 bytes for the file and 40 for the picture, with
        // the width at offset 18 and the height at 22.
        var bmp = new byte[54];
        "BM"u8.CopyTo(bmp);
        BitConverter.TryWriteBytes(bmp.AsSpan(18), 100);
        BitConverter.TryWriteBytes(bmp.AsSpan(22), height);
        var body = JsonSerializer.Serialize(new { requests = new[] { new { image = new { content = Convert.ToBase64String(bmp) }, features = new[] { new { type = "TEXT_DETECTION" } } } } });
        var (status, json, text) = await f.PostAsync(f.Server.VisionUrl + "?key=" + f.CloudKey, body);
        // The image route's form: each picture gets its own status inside the reply (3 = INVALID_ARGUMENT).
        Assert.True(status == 200, $"{status}: {text}");
        var error = json!.RootElement.GetProperty("responses")[0].GetProperty("error");
        Assert.Equal(3, error.GetProperty("code").GetInt32());
        Assert.False(string.IsNullOrWhiteSpace(error.GetProperty("message").GetString()));
    }

    [Fact]
    public async Task Unknown_routes_and_wrong_methods_answer_the_JSON_error_shape()
    {
        using (var resp = await f.Http.GetAsync($"http://127.0.0.1:{f.Server.AnalyserPort}/no/such/route"))
        {
            Assert.Equal(HttpStatusCode.NotFound, resp.StatusCode);
            var text = await resp.Content.ReadAsStringAsync();
            AssertError(JsonDocument.Parse(text), text, 404);
        }
        // The path is right and only the method is wrong, so the reply must also name POST in its
        // Allow header, which .NET keeps among the content headers.
        using (var resp = await f.Http.GetAsync(f.Server.AnalyserUrl))
        {
            Assert.Equal(HttpStatusCode.MethodNotAllowed, resp.StatusCode);
            var text = await resp.Content.ReadAsStringAsync();
            AssertError(JsonDocument.Parse(text), text, 405);
            Assert.Contains("POST", resp.Content.Headers.Allow);
        }
    }

    [Fact]
    public async Task The_longest_text_allowed_as_one_word_is_answered_not_left_hanging()
    {
        // One unbroken run of syllables at the text limit: each piece of work on it must stay linear in its length
        // (the fixture's client gives up after 30 s; a word like this once took minutes of CPU).
        var rnd = new Random(3);
        // The fixed seed gives the same word on each run. Next excludes its upper bound, so the
        // syllables run from U+AC00 to U+D7A3, the whole precomposed Hangul block.
        var word = string.Create(20_000, rnd, (span, r) => { for (int i = 0; i < span.Length; i++) span[i] = (char)r.Next(0xAC00, 0xD7A4); });
        var (status, json, _) = await f.PostJsonAsync(f.Server.AnalyserUrl, new { funcName = "multiLang2", surf = word, country = 1, ip = "" });
        Assert.Equal(200, status);
        // Joined in order, the first BSP text of each result must give the word back, so nothing
        // was lost, doubled or moved when it was cut up.
        Assert.Equal(word, string.Concat(json!.RootElement.GetProperty("ret").EnumerateArray().Select(r => r.GetProperty("BSP")[0].GetString())));
    }

    [Fact]
    public async Task A_dictionary_search_over_the_word_limit_is_a_400_with_a_reason()
    {
        // 201 syllables is one over the limit, and the message has to tell the caller the limit of
        // 200.
        var (status, json, text) = await f.PostJsonAsync(f.Server.AnalyserUrl, new { funcName = "dic", word = new string('가', 201), srcLang = 0, destLang = 1 });
        Assert.Equal(400, status);
        AssertError(json, text, 400);
        Assert.Contains("200", json!.RootElement.GetProperty("error").GetProperty("message").GetString());
    }

    /// <summary>
    /// Turns AssertError into a yes or no so the poison loop can go on. A missing property throws
    /// KeyNotFoundException, and a value of the wrong JSON kind, such as an error that is a plain
    /// string, throws InvalidOperationException; both count as no.
    /// </summary>
    static bool IsError(JsonDocument? json, int status)
    {
        try { AssertError(json, "", status); return true; }
        catch (Xunit.Sdk.XunitException) { return false; }
        catch (KeyNotFoundException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    internal static void AssertError(JsonDocument? json, string text, int status)
    {
        Assert.True(json != null, $"not JSON: {text}");
        var error = json!.RootElement.GetProperty("error");
        Assert.Equal(status, error.GetProperty("code").GetInt32());
        var message = error.GetProperty("message").GetString()!;
        Assert.False(string.IsNullOrWhiteSpace(message));
        Assert.DoesNotContain('\n', message);
        Assert.False(string.IsNullOrEmpty(error.GetProperty("status").GetString()));
    }

    /// <summary>Sends bytes as they stand (HttpClient would fix the framing) and reads the status and body.</summary>
    internal static Task<(int Status, string Body)> RawAsync(int port, string request) => RawAsync(port, Encoding.ASCII.GetBytes(request));

    /// <summary>
    /// Reads until the server closes the connection, so a request should ask for Connection: close;
    /// a connection kept open ends in a TimeoutException after 20 seconds.
    /// </summary>
    internal static async Task<(int Status, string Body)> RawAsync(int port, byte[] request)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(request);
        using var all = new MemoryStream();
        await stream.CopyToAsync(all).WaitAsync(TimeSpan.FromSeconds(20));
        var bytes = all.ToArray();
        if (bytes.Length == 0) throw new InvalidOperationException("connection closed without an answer");
        // Without a blank line the whole answer counts as head and the body is empty.
        int split = bytes.AsSpan().IndexOf("\r\n\r\n"u8);
        var head = Encoding.ASCII.GetString(bytes, 0, split < 0 ? bytes.Length : split);
        var body = split < 0 ? [] : bytes[(split + 4)..];
        if (head.Contains("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase)) body = Unchunk(body);
        // The status is the second word of the first line: "HTTP/1.1 400 Bad Request" gives 400.
        return (int.Parse(head.Split(' ')[1]), Encoding.UTF8.GetString(body));
    }

    /// <summary>
    /// Joins the chunks of a body. For "5\r\nhello\r\n0\r\n\r\n" the first line end is at 1 and the
    /// size is 5, so five bytes are copied from index 3 and i moves to 10, where the size 0 ends
    /// the loop.
    /// </summary>
    static byte[] Unchunk(byte[] s)
    {
        var result = new MemoryStream();
        int i = 0;
        while (i < s.Length)
        {
            int eol = s.AsSpan(i).IndexOf("\r\n"u8);
            if (eol < 0) break;
            // The size is hexadecimal, and anything after a semicolon is an extension to be
            // dropped.
            int n = Convert.ToInt32(Encoding.ASCII.GetString(s, i, eol).Split(';')[0], 16);
            if (n == 0) break;
            result.Write(s, i + eol + 2, n);
            i += eol + 2 + n + 2;
        }
        return result.ToArray();
    }
}
