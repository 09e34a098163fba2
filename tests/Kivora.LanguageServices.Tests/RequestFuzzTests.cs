/*
 * Throws damaged input at a running service and at the text functions behind it, looking for
 * crashes rather than right answers. One test picks a seed request, mutates its bytes and posts it
 * with an odd query, key, content type or chunk framing; the answer must be JSON with an
 * acceptable status, and the server must log no error. The other passes random UTF-16 text
 * straight to the normalising, analysing and translating code. Each case draws from its own
 * Random, so its choices do not depend on how many draws earlier cases made.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Kivora.LanguageServices.Api;
using Kivora.LanguageServices.Hosting;
using Kivora.LanguageServices.Text;
using Kivora.LanguageServices.Translation;
using Microsoft.Extensions.Logging;
using Xunit.Abstractions;

namespace Kivora.LanguageServices.Tests;

/// <summary>
/// Seeded, time-bounded fuzzing of what reads requests: mutated bodies of every route, junk query strings, keys and
/// content types, broken chunked framing, and random text straight into the normalising readers. Each case is
/// rebuilt from the seed and its number, both printed on failure.
/// </summary>
public sealed class RequestFuzzTests(ITestOutputHelper output) : IAsyncLifetime
{
    // Fixed, so a run is repeatable; KIVORA_FUZZ_SEED and KIVORA_FUZZ_SECONDS explore further by hand.
    static readonly int Seed = int.TryParse(Environment.GetEnvironmentVariable("KIVORA_FUZZ_SEED"), out var s) ? s : 20261231;
    /// <summary>
    /// Applies to each of the two tests separately, and a value that does not parse gives 3
    /// seconds. On a slow machine the minimum case counts in the loops can run past it.
    /// </summary>
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(double.TryParse(Environment.GetEnvironmentVariable("KIVORA_FUZZ_SECONDS"), out var t) ? t : 3);
    const string NluKey = "fuzz-nlu-key", CloudKey = "fuzz-cloud-key";

    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body. xUnit builds a new instance
    /// for each test, so each test has its own service and error queue.
    /// </summary>
    EmbeddedLanguageServices _svc = null!;
    /// <summary>
    /// Concurrent because the server logs from its own threads while the test runs.
    /// </summary>
    readonly ConcurrentQueue<string> _errors = new();
    /// <summary>
    /// A hang ends as a TaskCanceledException after 30 seconds, which the request test reports as
    /// no answer.
    /// </summary>
    readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Port 0 asks the system for free ports, so the requests must use the ports the started
    /// service reports.
    /// </summary>
    public async Task InitializeAsync() =>
        _svc = await EmbeddedLanguageServices.StartAsync(new EmbeddedOptions(NluKey, CloudKey, AnalyserPort: 0, NerPort: 0)
        {
            Logging = lb => lb.AddProvider(new ErrorCapture(_errors)),
        });

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _svc.DisposeAsync();
    }

    /// <summary>
    /// Well-formed requests to mutate. Media marks the routes on which 503 is also accepted, since
    /// their answers can depend on programs that may not be installed.
    /// </summary>
    static readonly (string Path, bool Media, string Body)[] Seeds =
    [
        ("/UTaggerRest", false, "{\"funcName\":\"multiLang2\",\"surf\":\"저는 학생입니다. 서울에 갔어요!\",\"country\":1,\"ip\":\"\"}"),
        ("/UTaggerRest", false, "{\"funcName\":\"dic\",\"word\":\"학교\",\"srcLang\":0,\"destLang\":3}"),
        ("/UTaggerRest", false, "{\"funcName\":\"dic\",\"word\":\"school\",\"srcLang\":1,\"destLang\":0}"),
        ("/WiseNLU", false, $"{{\"access_key\":\"{NluKey}\",\"argument\":{{\"analysis_code\":\"ner\",\"text\":\"김민수 씨는 2020년 3월 부산에 갔다.\"}}}}"),
        ("/language/translate/v2", false, "{\"q\":[\"안녕하세요.\",\"감사합니다\"],\"source\":\"ko\",\"target\":\"en\",\"format\":\"text\",\"model\":\"nmt\"}"),
        ("/language/translate/v2", false, "{\"q\":\"좋은 아침이에요.\",\"target\":\"ja\"}"),
        ("/v1/images:annotate", true, "{\"requests\":[{\"image\":{\"content\":\"Qk0AAAAAAAAAAAAAAAAAAGQAAAAAAACAAAA=\"},\"features\":[{\"type\":\"TEXT_DETECTION\"}]},{\"image\":{\"content\":\"iVBORw0KGgo=\"},\"features\":[{\"type\":\"LABEL_DETECTION\"}]}]}"),
        ("/v1/speech:recognize", true, "{\"config\":{\"encoding\":\"LINEAR16\",\"sampleRateHertz\":16000,\"languageCode\":\"ko-KR\"},\"audio\":{\"content\":\"AAAAAA==\"}}"),
    ];

    /// <summary>
    /// Raw JSON fragments that Mutate splices in where a value stood: wrong types, numbers out of
    /// range, deep nesting, lone surrogates and very long strings. They keep their own quotes
    /// because they are inserted as they are.
    /// </summary>
    static readonly string[] Values = ["null", "true", "0", "-1", "1e308", "99999999999999999999", "\"\"", "[]", "{}", "[[[[[[[[]]]]]]]]",
        "\"\\ud800\"", "\"\\ufffe\"", "\"\\u0000\"", "\"" + new string('가', 300) + "\"", "\"" + new string('a', 21_000) + "\"", "[\"x\",1,null]", "\"12\""];

    /// <summary>
    /// Right, wrong, repeated and missing keys, broken percent escapes, and escapes that do not
    /// decode to valid UTF-8, such as %ED%A0%80 for a surrogate.
    /// </summary>
    static readonly string[] Queries = ["", "?key=" + CloudKey, "?key=" + CloudKey + "&key=" + CloudKey, "?key=wrong", "?key=%FF%FE", "?key=%ED%A0%80",
        "?key=%00", "?key=" + CloudKey + "%", "?%%%&&==", "?key", "?key=" + Uri.EscapeDataString(CloudKey + "\uFFFE"), "?x=" + new string('z', 2000),
        "?key=+" + CloudKey, "?KEY=" + CloudKey];

    /// <summary>
    /// A null entry sends no Content-Type header at all.
    /// </summary>
    static readonly string?[] ContentTypes = ["application/json", "application/json; charset=UTF-8", "text/plain", null, "application/x-www-form-urlencoded",
        "multipart/form-data; boundary=--x", "application/json; charset=latin1", "*/*"];

    [Fact]
    public async Task Mutated_requests_to_every_route_answer_JSON_and_never_500()
    {
        var sw = Stopwatch.StartNew();
        int cases = 0;
        // Goes on until the budget is spent and at least 200 cases have run, whichever comes
        // later.
        for (int i = 0; sw.Elapsed < Budget || i < 200; i++, cases++)
        {
            var rnd = new Random(HashCode.Combine(Seed, i));
            var (path, media, seedBody) = Seeds[rnd.Next(Seeds.Length)];
            var body = Mutate(Encoding.UTF8.GetBytes(seedBody), rnd);
            var query = Queries[rnd.Next(Queries.Length)];
            // Any route may go to either port, so both listeners must answer all of them.
            var port = rnd.Next(2) == 0 ? _svc.AnalyserPort : _svc.NerPort;
            int status; string text;
            string what = $"seed {Seed} case {i}: POST {path}{Trim(query)} body {Trim(Show(body))}";
            try
            {
                // About one request in eight goes over a raw socket with hand-made framing. The
                // rest use HttpClient, and about one in six of those also carries the key in a
                // header, half of them with stray white space around it.
                if (rnd.Next(8) == 0) (status, text) = await ChunkedAsync(port, path + query, body, rnd);
                else (status, text) = await PostAsync($"http://127.0.0.1:{port}{path}{query}", body, ContentTypes[rnd.Next(ContentTypes.Length)],
                    rnd.Next(6) == 0 ? (rnd.Next(2) == 0 ? CloudKey : " x" + CloudKey + "\t") : null);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or SocketException or TaskCanceledException)
            {
                Assert.Fail($"{what}: no answer ({e.GetType().Name}: {e.Message})");
                // Assert.Fail throws, but the compiler needs this return to accept that status and
                // text are assigned below.
                return;
            }
            // A 4xx passes on any route and 503 only on media routes; 500 and other 5xx codes
            // fail.
            Assert.True(status != 500 && (status < 500 || media && status == 503), $"{what}: HTTP {status} {Trim(text)}");
            Assert.True(IsJson(text), $"{what}: HTTP {status}, not JSON: {Trim(text)}");
        }
        output.WriteLine($"seed {Seed}: {cases} requests in {sw.Elapsed.TotalSeconds:F1} s");
        // Catches failures the server logged but hid behind an acceptable answer.
        Assert.True(_errors.IsEmpty, $"seed {Seed}: the server logged errors:\n" + string.Join('\n', _errors.Take(5)));
        Assert.True(cases >= 200, $"only {cases} cases");
    }

    [Fact]
    public void Random_text_goes_through_every_normalising_reader_without_an_exception()
    {
        var data = LanguageData.Get();
        var sw = Stopwatch.StartNew();
        int cases = 0;
        for (int i = 0; sw.Elapsed < Budget || i < 300; i++, cases++)
        {
            // Negative numbers keep these inputs apart from those of the request test, which
            // combines the seed with i from 0 up.
            var rnd = new Random(HashCode.Combine(Seed, -1 - i));
            var text = RandomText(rnd);
            // Shown as hex code units, because lone surrogates and controls would not survive
            // printing.
            var shown = string.Join(' ', text.Take(40).Select(c => ((int)c).ToString("X4")));
            try
            {
                // What the request readers let through must never trip normalisation.
                var problem = UnicodeText.Problem(text);
                // Normalize throws on a lone surrogate, so a null problem has to mean the text is
                // fit for it. The comparison below skips such text because GetBytes would turn the
                // surrogate into U+FFFD, and the two readers would no longer see the same input.
                if (problem == null) text.Normalize(NormalizationForm.FormC);
                // The UTF-8 reader (raw body strings) and the UTF-16 one (escaped strings) agree.
                if (!text.EnumerateRunes().Any(r => r == Rune.ReplacementChar) && problem != "text holds a lone surrogate")
                    Assert.Equal(problem, UnicodeText.Problem(Encoding.UTF8.GetBytes(text)));
                // Results are dropped from here on; only an exception fails the case. Next
                // excludes its upper bound, so the numbers passed run from 0 to 12 for Analyse and
                // 0 to 11 for Lookup.
                UnicodeText.Compose(text);
                TranslationMemory.Normalise(text);
                UTaggerApi.Analyse(data, text, rnd.Next(0, 13));
                WiseNluApi.Recognize(data, text);
                data.Dictionary.Lookup(text, rnd.Next(0, 12), rnd.Next(0, 12));
                data.Translator.Translate(text, rnd.Next(2) == 0 ? "en" : "zh-CN");
            }
            catch (Exception e)
            {
                Assert.Fail($"seed {Seed} text case {i} [{shown}]: {e.GetType().Name}: {e.Message}");
            }
        }
        output.WriteLine($"seed {Seed}: {cases} texts in {sw.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>Hangul, jamo, Latin, digits, punctuation, spaces, controls, combining marks, noncharacters and lone or paired surrogates.</summary>
    static string RandomText(Random rnd)
    {
        // One text in four may reach 399 draws, the others stop at 39, and 0 gives an empty text.
        int n = rnd.Next(0, rnd.Next(4) == 0 ? 400 : 40);
        var sb = new StringBuilder(n);
        for (int k = 0; k < n; k++)
        {
            switch (rnd.Next(12))
            {
                // Four of the twelve outcomes are whole Hangul syllables, U+AC00 to U+D7A3, so the
                // text analysis has real material to work on.
                case 0 or 1 or 2 or 3: sb.Append((char)rnd.Next(0xAC00, 0xD7A4)); break;
                case 4: sb.Append((char)rnd.Next(0x1100, 0x11FF)); break;
                case 5: sb.Append((char)rnd.Next(0x3130, 0x318F)); break;
                // The bound must equal the literal's length, 24.
                case 6: sb.Append(" .,!?…\t\n0123456789abcXYZ"[rnd.Next(24)]); break;
                case 7: sb.Append((char)rnd.Next(0, 0x20)); break;
                case 8: sb.Append((char)rnd.Next(0x300, 0x370)); break;
                case 9: sb.Append("\uFFFE\uFFFF\uFDD0\uFEFF\u200B\u00A0"[rnd.Next(6)]); break;
                // One surrogate unit at a time: mostly lone, sometimes paired by chance with its
                // neighbour.
                case 10: sb.Append((char)rnd.Next(0xD800, 0xE000)); break;
                // Adds two chars, so the text can be longer than n. The range starts above the
                // surrogates, which ConvertFromUtf32 would reject.
                default: sb.Append(char.ConvertFromUtf32(rnd.Next(0x10000, 0x110000))); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Applies up to three random edits to a copy of the seed; with zero rounds the valid request
    /// goes out unchanged. Working on bytes lets an edit split a UTF-8 sequence, which editing a
    /// string could not do.
    /// </summary>
    static byte[] Mutate(byte[] seed, Random rnd)
    {
        var b = new List<byte>(seed);
        int rounds = rnd.Next(0, 4);
        // Stops once the body is empty, because there is then no byte left to index.
        for (int r = 0; r < rounds && b.Count > 0; r++)
        {
            int at = rnd.Next(b.Count);
            switch (rnd.Next(8))
            {
                case 0: b[at] = (byte)rnd.Next(256); break;
                case 1: b.InsertRange(at, MalformedInputTests.Poison[rnd.Next(MalformedInputTests.Poison.Length)]); break;
                // Cuts the body off at this point; at 0 nothing remains.
                case 2: b.RemoveRange(at, b.Count - at); break;
                case 3: b.InsertRange(at, b.GetRange(at, Math.Min(b.Count - at, rnd.Next(1, 40)))); break;
                // Any code unit can come up, including half of a surrogate pair, which only JSON's
                // escaped form can carry.
                case 4: b.InsertRange(at, Encoding.ASCII.GetBytes($"\\u{rnd.Next(0x10000):x4}")); break;
                case 5:
                    {
                        // A value of another type (or poison) where a value was.
                        var s = Encoding.UTF8.GetString(b.ToArray());
                        // Takes the first colon after a random position, which may lie inside a
                        // string; with none left, the round changes nothing.
                        int colon = s.IndexOf(':', rnd.Next(s.Length));
                        if (colon < 0) break;
                        // The old value is taken to end at the next comma or brace: {"a":1,"b":2}
                        // with null becomes {"a":null,"b":2}. An array or string holding a comma
                        // is cut in the middle, which breaks the JSON as well.
                        int end = s.IndexOfAny([',', '}'], colon);
                        if (end < 0) end = s.Length;
                        s = s[..(colon + 1)] + Values[rnd.Next(Values.Length)] + s[end..];
                        b = new List<byte>(Encoding.UTF8.GetBytes(s));
                        break;
                    }
                case 6: { var junk = new byte[rnd.Next(1, 8)]; rnd.NextBytes(junk); b.InsertRange(at, junk); break; }
                default: b.RemoveAt(at); break;
            }
        }
        return b.ToArray();
    }

    async Task<(int, string)> PostAsync(string url, byte[] body, string? contentType, string? headerKey)
    {
        // Without this option Uri would tidy the path and query, and the malformed escapes would
        // not reach the server as written.
        using var req = new HttpRequestMessage(HttpMethod.Post, new Uri(url, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }));
        req.Content = new ByteArrayContent(body);
        // Skips header validation so that odd values are sent and judged by the server, not by the
        // client.
        if (contentType != null) req.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        if (headerKey != null) req.Headers.TryAddWithoutValidation("X-Goog-Api-Key", headerKey);
        using var resp = await _http.SendAsync(req);
        return ((int)resp.StatusCode, await resp.Content.ReadAsStringAsync());
    }

    /// <summary>The body in chunks, with a chunk-size line that is right, garbage, or too large to count.</summary>
    static async Task<(int, string)> ChunkedAsync(int port, string target, byte[] body, Random rnd)
    {
        // Built by hand because HttpClient would always write correct chunk framing.
        var framing = new MemoryStream();
        void Ascii(string s) => framing.Write(Encoding.ASCII.GetBytes(s));
        Ascii($"POST {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n");
        // Kind 0 is the true length in hex, so 31 bytes give 1F. Kinds 1 and 2 have at least 16
        // and 17 hex digits, past what a signed 64-bit count holds, and the last is not a plain
        // hex number.
        int kind = rnd.Next(4);
        string size = kind switch
        {
            0 => body.Length.ToString("X"),
            1 => new string('F', rnd.Next(16, 40)),
            2 => "1" + new string('0', rnd.Next(16, 30)),
            _ => new[] { "zz", "-5", " ", "0x10", "\u00ff" }[rnd.Next(5)],
        };
        Ascii(size + "\r\n");
        framing.Write(body);
        // Only the correct framing gets the closing zero-length chunk; the others end after the
        // body.
        Ascii(kind == 0 ? "\r\n0\r\n\r\n" : "\r\n");
        var (status, text) = await MalformedInputTests.RawAsync(port, framing.ToArray());
        return (status, text);
    }

    static bool IsJson(string text)
    {
        // An empty answer also makes Parse throw, so it counts as not JSON.
        try { using var _ = JsonDocument.Parse(text); return true; }
        catch (JsonException) { return false; }
    }

    /// <summary>The body as text, with bytes that are not UTF-8 as \\xNN and invisible or refused code points as U+XXXX.</summary>
    static string Show(byte[] body)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < body.Length;)
        {
            if (Rune.DecodeFromUtf8(body.AsSpan(i), out var r, out int used) != System.Buffers.OperationStatus.Done) sb.Append($"\\x{body[i]:X2}");
            else if (r.Value < 0x20 || UnicodeText.IsNoncharacter(r.Value) || Rune.GetUnicodeCategory(r) is System.Globalization.UnicodeCategory.Format)
                sb.Append($"U+{r.Value:X4}");
            else sb.Append(r.ToString());
            // At least 1 for non-empty input even when decoding fails, so the loop moves on.
            i += used;
        }
        return sb.ToString();
    }

    static string Trim(string s) => s.Length > 160 ? s[..160] + "…" : s;

    /// <summary>
    /// Passes the server's error logs into the test's queue. The queue belongs to the test, so
    /// Dispose has nothing to release.
    /// </summary>
    sealed class ErrorCapture(ConcurrentQueue<string> errors) : ILoggerProvider
    {
        public ILogger CreateLogger(string category) => new Logger(errors, category);
        public void Dispose() { }

        sealed class Logger(ConcurrentQueue<string> errors, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel level) => level >= LogLevel.Error;
            public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format)
            {
                // Checks the level again because a caller may log without asking IsEnabled first.
                if (level >= LogLevel.Error) errors.Enqueue($"{level} {category}: {format(state, e)} {e?.GetType().Name}");
            }
        }
    }
}
