/*
 * Checks the translation client against a local HTTP server, covering what it sends and what it
 * reports back. Each test sets the server's Handler, calls the client, and runs frames until the
 * expected notifications have arrived. The handlers attached in InitializeAsync turn every
 * notification into a short string in _events, so kind, content and number can be compared at
 * once. xUnit makes a new instance for each test, so server, frames and list start afresh.
 */
using System.Text.Json;

namespace Kivora.Tests;

/// <summary>
/// Shares its collection with the screen tests because AppSettings.Current and the client's
/// Instance are static and must not be used by two tests in parallel.
/// </summary>
[Collection("Scene")]
public sealed class ServicesCloudTranslationTests : IAsyncLifetime
{
    CoreHttpServer _server = null!;
    CoreFrames _frames = null!;
    CloudTranslationClient _client = null!;
    readonly List<string> _events = new();

    public async Task InitializeAsync()
    {
        // The server starts first because its base address goes into the settings. The key holds a
        // space, a slash and a plus so that missing escaping would show in the request.
        _server = await CoreHttpServer.StartAsync();
        _frames = new CoreFrames();
        AppSettings.Current = new AppSettings
        {
            translateUrl = _server.BaseUrl + "/language/translate/v2",
            translateApiKey = "AIza-test key/+",
        };
        _client = CloudTranslationClient.Instance;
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
        await _server.DisposeAsync();
    }

    [Fact]
    public void Translate_posts_the_public_form_and_notifies_success_once()
    {
        _server.Handler = _ => new(200, "{\"data\":{\"translations\":[{\"translatedText\":\"I am a student.\",\"model\":\"nmt\"},{\"translatedText\":\"Hi\"}]}}");
        _client.Translate(new TranslationRequest { q = "저는 학생입니다.", source = "KO", target = "en", format = "text", model = "nmt" });
        // Nothing may be reported inside the call itself; the result arrives only while frames
        // run.
        Assert.Empty(_events);
        _frames.RunUntil(() => _events.Count > 0);
        // Three further frames give a second, unwanted notification the chance to appear.
        _frames.Run(3);
        Assert.Equal(new[] { "ok:I am a student.|Hi" }, _events);
        var seen = Assert.Single(_server.Requests);
        Assert.Equal("POST", seen.Method);
        // The space becomes %20, the slash %2F and the plus %2B; a bare plus in a query is
        // commonly read as a space.
        Assert.Equal("/language/translate/v2?key=AIza-test%20key%2F%2B", seen.PathAndQuery);
        using var doc = JsonDocument.Parse(seen.Body);
        Assert.Equal(new[] { "q", "source", "target", "format", "model" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("저는 학생입니다.", doc.RootElement.GetProperty("q").GetString());
        Assert.Equal("en", doc.RootElement.GetProperty("target").GetString());
    }

    /// <summary>
    /// The rows cover an error body with its own message, an empty body where only the status is
    /// left, a 200 that is not JSON, and a 200 without the translations list.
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
        // The key travels in the request address, so a reason that quoted the address would reveal
        // it.
        Assert.DoesNotContain("AIza", e);
    }

    [Fact]
    public void An_empty_translation_list_is_still_a_success()
    {
        _server.Handler = _ => new(200, "{\"data\":{\"translations\":[]}}");
        _client.Translate(new TranslationRequest { q = "a", source = "KO", target = "en" });
        _frames.RunUntil(() => _events.Count > 0);
        // Joining no translations gives an empty text after "ok:". An empty list is an answer,
        // while a missing one is a failure in the rows above.
        Assert.Equal(new[] { "ok:" }, _events);
    }

    [Fact]
    public void Too_long_content_is_not_sent()
    {
        // One character over the limit is the shortest text that must be refused. No frames run
        // before the check, so the refusal is reported within the call.
        _client.Translate(new TranslationRequest { q = new string('가', CloudTranslationClient.MaxContentLength + 1) });
        Assert.Equal(new[] { "too long" }, _events);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void Each_answer_reaches_the_request_that_asked_even_out_of_order_and_the_notifications_still_fire()
    {
        _server.Handler = seen =>
        {
            string q = JsonDocument.Parse(seen.Body).RootElement.GetProperty("q").GetString()!;
            // The last argument holds back the "slow" reply, so the request asked first is
            // answered last.
            return q == "bad" ? new(500, "{\"error\":{\"message\":\"busy\"}}")
                : new(200, "{\"data\":{\"translations\":[{\"translatedText\":\"T:" + q + "\"}]}}", q == "slow" ? 600 : 0);
        };
        var answers = new List<string>();
        void Ask(string q) => _client.Translate(new TranslationRequest { q = q, source = "KO", target = "en" },
            r => answers.Add(q + "=" + r.data!.translations![0].translatedText), e => answers.Add(q + " failed:" + e));
        Ask("slow");
        Ask("fast");
        Ask("bad");
        // Refused before sending, yet its failure callback must still run, or the wait for four
        // answers would never be met.
        Ask(new string('가', CloudTranslationClient.MaxContentLength + 1));
        _frames.RunUntil(() => answers.Count == 4);
        Assert.Equal("fast=T:fast", answers.Single(a => a.StartsWith("fast", StringComparison.Ordinal)));
        Assert.Equal("slow=T:slow", answers.Last());
        Assert.Contains(answers, a => a.StartsWith("bad failed:", StringComparison.Ordinal) && a.Contains("busy", StringComparison.Ordinal));
        Assert.Contains(answers, a => a.StartsWith("가가", StringComparison.Ordinal) && a.Contains("failed:", StringComparison.Ordinal));
        // Sorted because only the place of "slow" is certain, and failures are cut to their prefix
        // because the reason is checked above.
        Assert.Equal(new[] { "fail:", "ok:T:fast", "ok:T:slow", "too long" }, _events.Select(e => e.StartsWith("fail:", StringComparison.Ordinal) ? "fail:" : e).OrderBy(e => e, StringComparer.Ordinal));
        // Four questions but three requests: the overlong one never left the client.
        Assert.Equal(3, _server.Requests.Count);
    }

    [Fact]
    public void A_failing_answer_callback_neither_stops_the_notification_nor_reaches_the_frame_loop()
    {
        _server.Handler = _ => new(200, "{\"data\":{\"translations\":[{\"translatedText\":\"x\"}]}}");
        _client.Translate(new TranslationRequest { q = "a" }, _ => throw new InvalidOperationException("caller fault"), null);
        // Reaching the notification through the frame loop shows that the exception was contained;
        // had it escaped, this call would throw.
        _frames.RunUntil(() => _events.Count > 0);
        Assert.Equal(new[] { "ok:x" }, _events);
    }

    [Fact]
    public void Detection_and_language_list()
    {
        _server.Handler = s => s.PathAndQuery.StartsWith("/language/translate/v2/detect", StringComparison.Ordinal)
            ? new(200, "{\"data\":{\"detections\":[[{\"language\":\"ko\",\"confidence\":1,\"isReliable\":false}]]}}")
            : new(200, "{\"data\":{\"languages\":[{\"language\":\"ko\",\"name\":\"Korean\"},{\"language\":\"en\"}]}}");
        _client.DetectLanguage("안녕");
        _client.GetLanguages("en");
        _frames.RunUntil(() => _events.Count == 2);
        // The two requests run independently, so their results are sorted before comparison.
        Assert.Equal(new[] { "detected:ko", "languages:2" }, _events.OrderBy(x => x));
    }
}
