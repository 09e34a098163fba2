using System.Text.Json;
using Kivora.Engine;

namespace Kivora.Tests;

[Collection("Scene")]
public sealed class ServicesNetworkTests : IAsyncLifetime
{
    CoreHttpServer _server = null!;
    CoreFrames _frames = null!;
    NetworkReqRes _client = null!;

    public async Task InitializeAsync()
    {
        _server = await CoreHttpServer.StartAsync();
        _frames = new CoreFrames();
        AppSettings.Current = new AppSettings
        {
            analyserUrl = _server.BaseUrl + "/UTaggerRest",
            nerUrl = _server.BaseUrl + "/WiseNLU",
            nerAccessKey = "11111111-2222-3333-4444-555555555555",
            visionUrl = _server.BaseUrl + "/v1/images:annotate?key=",
            visionApiKey = "AIzaTESTKEYTESTKEYTESTKEYTESTKEYTESTKEY",
            requestTimeoutSeconds = 20,
        };
        _client = new GameObject("NetworkReqRes").AddComponent<NetworkReqRes>();
        _frames.Run(1);
    }

    public async Task DisposeAsync()
    {
        _frames.Dispose();
        await _server.DisposeAsync();
    }

    const string TwoMorphemes =
        "{\"ret\":[{\"BSP\":[\"학교\",\"\",\"NNG\"],\"ML\":[\"school\",\"a place\"],\"SURF\":\"학교에\"}," +
        "{\"BSP\":[\"에\",\"\",\"JKB\"],\"ML\":[\"\",\"\"]}]}";

    [Fact]
    public void Analysis_posts_the_record_and_calls_back_once_with_the_morphemes()
    {
        _server.Handler = _ => new(200, TwoMorphemes);
        int calls = 0;
        List<UTaggerData>? got = null;
        _client.UTatggerRestRequest("학교에 \"가\"", 1, "10.0.0.1", l => { calls++; got = l; });
        Assert.Equal(0, calls);
        _frames.RunUntil(() => calls > 0);
        _frames.Run(5);
        Assert.Equal(1, calls);
        Assert.NotNull(got);
        Assert.Equal(new[] { "학교", "에" }, got.Select(d => d.bsp![0]));
        Assert.Equal("학교에", got[0].surf);
        Assert.Null(got[1].surf);
        var seen = Assert.Single(_server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("/UTaggerRest", seen.PathAndQuery);
        Assert.Equal("application/json; charset=UTF-8", seen.ContentType);
        Assert.Equal("{\"funcName\":\"multiLang2\",\"surf\":\"학교에 \\\"가\\\"\",\"country\":1,\"ip\":\"10.0.0.1\"}", seen.Body);
    }

    public static IEnumerable<object[]> AnalysisFailures() => new[]
    {
        new object[] { 500, "{\"ret\":[]}", true },
        new object[] { 404, "", true },
        new object[] { 200, "not json", false },
        new object[] { 200, "{\"ret\":[]}", false },
        new object[] { 200, "{}", false },
        new object[] { 200, "{\"ret\":{\"a\":1}}", false },
        new object[] { 200, "", false },
    };

    [Theory]
    [MemberData(nameof(AnalysisFailures))]
    public void Analysis_failures_call_back_once_with_no_list(int status, string body, bool logsError)
    {
        _server.Handler = _ => new(status, body);
        using var log = CoreLog.Capture();
        int calls = 0;
        List<UTaggerData>? got = new();
        _client.UTatggerRestRequest("x", 1, "", l => { calls++; got = l; });
        _frames.RunUntil(() => calls > 0);
        _frames.Run(3);
        Assert.Equal(1, calls);
        Assert.Null(got);
        Assert.Equal(logsError ? 1 : 0, log.Lines.Count(l => l.StartsWith("Error: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Analysis_without_a_server_calls_back_with_no_list_and_one_error_line()
    {
        _client.uTaggerUrl = CoreHttpServer.ClosedPortUrl("/UTaggerRest");
        using var log = CoreLog.Capture();
        int calls = 0;
        List<UTaggerData>? got = new();
        _client.UTatggerRestRequest("x", 1, "", l => { calls++; got = l; });
        _frames.RunUntil(() => calls > 0);
        Assert.Equal(1, calls);
        Assert.Null(got);
        Assert.StartsWith("Error: ", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_slow_server_times_out_as_a_transfer_error()
    {
        _server.Handler = _ => new(200, TwoMorphemes, DelayMs: 10_000);
        _client.timeoutSeconds = 1;
        using var log = CoreLog.Capture();
        int calls = 0;
        List<UTaggerData>? got = new();
        _client.UTatggerRestRequest("x", 1, "", l => { calls++; got = l; });
        _frames.RunUntil(() => calls > 0);
        Assert.Null(got);
        Assert.StartsWith("Error: ", Assert.Single(log.Lines));
    }

    [Fact]
    public void Answers_arrive_in_the_order_their_transfers_finish()
    {
        _server.Handler = s => s.Body.Contains("slow") ? new(200, TwoMorphemes, DelayMs: 1500) : new(200, TwoMorphemes);
        var order = new List<string>();
        _client.UTatggerRestRequest("slow", 1, "", _ => order.Add("slow"));
        _client.UTatggerRestRequest("fast", 1, "", _ => order.Add("fast"));
        _frames.RunUntil(() => order.Count == 2);
        Assert.Equal(new[] { "fast", "slow" }, order);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_not_called_again()
    {
        _server.Handler = _ => new(200, TwoMorphemes);
        int calls = 0;
        _client.UTatggerRestRequest("x", 1, "", _ => { calls++; throw new InvalidOperationException("boom"); });
        _frames.RunUntil(() => calls > 0);
        _frames.Run(5);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("{\"ret\":{\"dic_ret\":\"w1\\n\\nw2\\n\"}}", new[] { "w1", "", "w2", "" })]
    [InlineData("{\"ret\":{\"dic_ret\":\"\"}}", new[] { "" })]
    public void Dictionary_answer_lines(string body, string[] expected)
    {
        _server.Handler = _ => new(200, body);
        using var log = CoreLog.Capture();
        string[]? got = null;
        bool done = false;
        _client.UTatggerDicRestRequest("학교", 0, 2, "ignored", l => { got = l; done = true; });
        _frames.RunUntil(() => done);
        Assert.Equal(expected, got);
        Assert.Contains(body, log.Lines);
        Assert.Equal("{\"funcName\":\"dic\",\"word\":\"학교\",\"srcLang\":0,\"destLang\":2}", Assert.Single(_server.Requests).Body);
    }

    [Theory]
    [InlineData(500, "x")]
    [InlineData(200, "{}")]
    [InlineData(200, "<html>")]
    [InlineData(200, "{\"ret\":{}}")]
    public void Dictionary_failures_give_no_lines(int status, string body)
    {
        _server.Handler = _ => new(status, body);
        string[]? got = new string[1];
        int calls = 0;
        _client.UTatggerDicRestRequest("학교", 0, 1, "", l => { got = l; calls++; });
        _frames.RunUntil(() => calls > 0);
        _frames.Run(3);
        Assert.Equal(1, calls);
        Assert.Null(got);
    }

    const string NerReply =
        "{\"result\":0,\"return_object\":{\"sentence\":[{\"text\":\"첫 문장.\",\"NE\":[]}," +
        "{\"text\":\" 홍길동은 서울에 산다.\",\"NE\":[{\"text\":\"홍길동\",\"type\":\"PS_NAME\"},{\"text\":\"서울\",\"type\":\"LCP_CITY\"}]}]}}";

    [Fact]
    public void Named_entities_and_sentences_in_reply_order()
    {
        _server.Handler = _ => new(200, NerReply);
        List<NEData>? ne = null; List<string>? sent = null;
        _client.WiseNLURestRequest("첫 문장. 홍길동은 서울에 산다.", (a, b) => { ne = a; sent = b; });
        _frames.RunUntil(() => sent != null);
        Assert.Equal(new[] { "첫 문장.", " 홍길동은 서울에 산다." }, sent);
        Assert.Equal(new[] { "홍길동", "서울" }, ne!.Select(e => e.text));
        using var doc = JsonDocument.Parse(Assert.Single(_server.Requests).Body);
        Assert.Equal("11111111-2222-3333-4444-555555555555", doc.RootElement.GetProperty("access_key").GetString());
        Assert.Equal("ner", doc.RootElement.GetProperty("argument").GetProperty("analysis_code").GetString());
    }

    [Theory]
    [InlineData(200, "{\"result\":-1}", "no stops here", new[] { "no stops here" })]
    [InlineData(503, "", "A. B.", new[] { "A.", " B." })]
    [InlineData(200, "garbage", "one..two", new[] { "one.", "two" })]
    [InlineData(200, "{\"result\":0,\"return_object\":{}}", "", new string[0])]
    public void Named_entity_failures_fall_back_to_the_full_stop_split(int status, string body, string text, string[] expected)
    {
        _server.Handler = _ => new(status, body);
        using var log = CoreLog.Capture();
        List<NEData>? ne = null; List<string>? sent = null; int calls = 0;
        _client.WiseNLURestRequest(text, (a, b) => { ne = a; sent = b; calls++; });
        _frames.RunUntil(() => calls > 0);
        _frames.Run(3);
        Assert.Equal(1, calls);
        Assert.Empty(ne!);
        Assert.Equal(expected, sent);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Image_request_with_an_empty_body_sends_nothing()
    {
        _client.CamVisionRequest("");
        _frames.Run(10);
        Assert.Empty(_server.Requests);
        Assert.Equal("", _client.GetResopnsesData());
    }

    [Fact]
    public void Image_answer_stores_the_first_description_and_failures_keep_it()
    {
        _server.Handler = _ => new(200, "{\"responses\": [\n {\"textAnnotations\":[{\"description\":\"안녕 하세요\\n\"}]}]}");
        using (var first = CoreLog.Capture())
        {
            _client.CamVisionRequest("{\"requests\":[]}");
            _frames.RunUntil(() => _client.GetResopnsesData() != "");
            Assert.Equal(new[] { "{\"responses\":[{\"textAnnotations\":[{\"description\":\"안녕하세요\\n\"}]}]}", "vision description: 안녕 하세요\n" }, first.Lines);
        }
        Assert.Equal("안녕 하세요\n", _client.GetResopnsesData());
        var seen = Assert.Single(_server.Requests);
        Assert.Equal("/v1/images:annotate?key=AIzaTESTKEYTESTKEYTESTKEYTESTKEYTESTKEY", seen.PathAndQuery);
        Assert.Equal("{\"requests\":[]}", seen.Body);

        _server.Handler = _ => new(500, "");
        using var log = CoreLog.Capture();
        _client.CamVisionRequest("{}");
        _frames.RunUntil(() => log.Lines.Any(l => l.StartsWith("Error: ", StringComparison.Ordinal)));
        Assert.Equal("안녕 하세요\n", _client.GetResopnsesData());
    }

    [Fact]
    public void A_second_client_removes_itself()
    {
        var second = new GameObject("Second").AddComponent<NetworkReqRes>();
        Assert.Same(_client, NetworkReqRes.instance);
        Assert.True(second == null);
    }
}
