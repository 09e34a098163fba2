/*
 * Checks CloudTranslationClient against a local HTTP server, from the request it sends to the
 * event it raises. Before each test, InitializeAsync starts the server, points AppSettings at it
 * and subscribes to the client's events, which all write into one list of strings. A test sets the
 * server's Handler, calls the client, and runs frames until the expected events have arrived.
 * Settings and client are static, so the class shares the Scene collection, whose tests don't run
 * in parallel.
 */
using System.Text.Json;

namespace Kivora.Tests;

[Collection("Scene")]
public sealed class ServicesCloudTranslationTests : IAsyncLifetime
{
    CoreHttpServer _server = null!;
    CoreFrames _frames = null!;
    CloudTranslationClient _client = null!;
    /// <summary>
    /// Each entry starts with its event's kind, so one comparison shows which events came, in what
    /// order and how often.
    /// </summary>
    readonly List<string> _events = new();

    public async Task InitializeAsync()
    {
        _server = await CoreHttpServer.StartAsync();
        _frames = new CoreFrames();
        // The server must be running first, since its address goes into the URL. The key holds a
        // space, a slash and a plus so that missing escaping would show.
        AppSettings.Current = new AppSettings
        {
            translateUrl = _server.BaseUrl + "/language/translate/v2",
            translateApiKey = "AIza-test key/+",
        };
        _client = CloudTranslationClient.Instance;
        // Reads data and translations without a null check, so the client must report a reply that
        // lacks them as a failure.
        _client.TranslateSuccessEvent += r => _events.Add("ok:" + string.Join("|", r.data!.translations!.Select(t => t.translatedText)));
        _client.TranslateFailedEvent += e => _events.Add("fail:" + e);
        _client.ContentOutOfLengthEvent += () => _events.Add("too long");
        _client.DetectLanguageSuccessEvent += r => _events.Add("detected:" + r.data!.detections![0][0].language);
        _client.DetectLanguageFailedEvent += e => _events.Add("detect failed");
        _client.GetLanguagesSuccessEvent += r => _events.Add("languages:" + r.data!.languages!.Count);
        _client.GetLanguagesFailedEvent += e => _events.Add("languages failed");
    }

    public async Task DisposeAsync()
    {
        _frames.Dispose();
        AppSettings.ResetForTests();
        await _server.DisposeAsync();
    }

    [Fact]
    public void Translate_posts_the_public_form_and_notifies_success_once()
    {
        _server.Handler = _ => new(200, "{\"data\":{\"translations\":[{\"translatedText\":\"I am a student.\",\"model\":\"nmt\"},{\"translatedText\":\"Hi\"}]}}");
        _client.Translate(new TranslationRequest { q = "저는 학생입니다.", source = "KO", target = "en", format = "text", model = "nmt" });
        // Nothing may be reported from within the call itself; the event comes only once frames
        // run.
        Assert.Empty(_events);
        _frames.RunUntil(() => _events.Count > 0);
        // Three further frames give a duplicate notification the chance to appear before the list
        // is compared.
        _frames.Run(3);
        Assert.Equal(new[] { "ok:I am a student.|Hi" }, _events);
        var seen = Assert.Single(_server.Requests);
        Assert.Equal("POST", seen.Method);
        // The key must arrive escaped: space as %20, slash as %2F and plus as %2B.
        Assert.Equal("/language/translate/v2?key=AIza-test%20key%2F%2B", seen.PathAndQuery);
        using var doc = JsonDocument.Parse(seen.Body);
        Assert.Equal(new[] { "q", "source", "target", "format", "model" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("저는 학생입니다.", doc.RootElement.GetProperty("q").GetString());
        Assert.Equal("en", doc.RootElement.GetProperty("target").GetString());
    }

    /// <summary>
    /// The reason comes from the best source there is: the service's own message, else the status
    /// code. A 200 reply fails too when it isn't JSON or has no translations list.
    /// </summary>
    [Theory]
    [InlineData(403, "{\"error\":{\"code\":403,\"message\":\"API key not valid\"}}", "API key not valid")]
    [InlineData(500, "", "500")]
    [InlineData(200, "not json", "unreadable")]
    [InlineData(200, "{\"data\":{}}", "translations")]
    public void Failures_notify_once_with_a_reason(int status, string body, string reasonPart)
    {
        _server.Handler = _ => new(status, body);
        _client.Translate(new TranslationRequest { q = "a", source = "KO", target = "en" });
        _frames.RunUntil(() => _events.Count > 0);
        _frames.Run(3);
        var e = Assert.Single(_events);
        Assert.StartsWith("fail:", e);
        Assert.Contains(reasonPart, e);
        // The key is part of the request URL, so a reason quoting that URL would expose it.
        Assert.DoesNotContain("AIza", e);
    }

    [Fact]
    public void An_empty_translation_list_is_still_a_success()
    {
        _server.Handler = _ => new(200, "{\"data\":{\"translations\":[]}}");
        _client.Translate(new TranslationRequest { q = "a", source = "KO", target = "en" });
        _frames.RunUntil(() => _events.Count > 0);
        // An empty list joins to nothing after the prefix; only a missing list counts as a
        // failure.
        Assert.Equal(new[] { "ok:" }, _events);
    }

    [Fact]
    public void Too_long_content_is_not_sent()
    {
        // One character over the limit is refused inside the call, so the event is there without
        // running a frame.
        _client.Translate(new TranslationRequest { q = new string('가', CloudTranslationClient.MaxContentLength + 1) });
        Assert.Equal(new[] { "too long" }, _events);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void Detection_and_language_list()
    {
        // Both requests are under way together, so the handler picks the reply by path.
        _server.Handler = s => s.PathAndQuery.StartsWith("/language/translate/v2/detect", StringComparison.Ordinal)
            ? new(200, "{\"data\":{\"detections\":[[{\"language\":\"ko\",\"confidence\":1,\"isReliable\":false}]]}}")
            : new(200, "{\"data\":{\"languages\":[{\"language\":\"ko\",\"name\":\"Korean\"},{\"language\":\"en\"}]}}");
        _client.DetectLanguage("안녕");
        _client.GetLanguages("en");
        _frames.RunUntil(() => _events.Count == 2);
        // The replies may arrive in either order; sorting makes the comparison independent of it.
        Assert.Equal(new[] { "detected:ko", "languages:2" }, _events.OrderBy(x => x));
    }
}
