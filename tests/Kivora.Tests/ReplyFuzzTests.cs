using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Kivora.Engine;
using Kivora.Engine.UI;
using Xunit.Abstractions;

namespace Kivora.Tests;

/// <summary>
/// Seeded, time-bounded fuzzing of the app's readers of service replies (analysis, dictionary, named
/// entities, translation, text in photos, speech): mutated and broken replies over real loopback HTTP and
/// straight into the readers. No exception may escape, the screens end every wait, and a reply the app cannot
/// use ends on the network-error popup (or, for named entities, on the plain sentence split).
/// </summary>
[Collection("Scene")]
public sealed class ReplyFuzzTests(ITestOutputHelper output)
{
    // KIVORA_FUZZ_SEED explores other seeds; the suite runs the fixed one.
    static readonly int Seed = int.TryParse(Environment.GetEnvironmentVariable("KIVORA_FUZZ_SEED"), out var s) ? s : 20261231;

    static readonly string[] Templates =
    [
        "{\"ret\":[{\"BSP\":[\"학교\",\"학교\",\"NNG\"],\"ML\":[\"school\",\"a place\"],\"SURF\":\"학교에\"},{\"BSP\":[\"에\",\"에\",\"JKB\"],\"ML\":[\"\",\"to\"],\"SURF\":\"\"}]}",
        "{\"ret\":{\"dic_ret\":\"학교\\n명사\\nschool\\n\"}}",
        "{\"result\":0,\"return_object\":{\"sentence\":[{\"text\":\"철수는 학교에 간다.\",\"NE\":[{\"text\":\"철수\",\"type\":\"PS_NAME\"}]}]}}",
        "{\"data\":{\"translations\":[{\"translatedText\":\"Chulsoo goes to school.\"}]}}",
        "{\"responses\":[{\"textAnnotations\":[{\"description\":\"학교\"}]}]}",
        "{\"results\":[{\"alternatives\":[{\"transcript\":\"학교에 간다\",\"confidence\":0.9}]}]}",
    ];

    static readonly JsonNode?[] Odd =
    [
        null, JsonValue.Create(0), JsonValue.Create(-1), JsonValue.Create(1e308), JsonValue.Create(""), JsonValue.Create("\uFFFE\uD800"),
        JsonValue.Create(true), new JsonArray(), new JsonObject(), new JsonArray(null, null), JsonValue.Create(new string('가', 5000)),
    ];

    /// <summary>One mutation of a valid reply: a value swapped, a key dropped, the text cut or spoiled, or no JSON at all.</summary>
    static byte[] Mutate(Random r, string template)
    {
        switch (r.Next(10))
        {
            case 0: return Encoding.UTF8.GetBytes(template[..r.Next(template.Length)]);
            case 1: return new byte[] { 0xFF, 0xFE, 0xC3, 0x28, (byte)'{', 0xE2, 0x82 };
            case 2: return Encoding.UTF8.GetBytes(r.Next(2) == 0 ? "" : "<html><body>502 Bad Gateway</body></html>");
            case 3:
            {
                var b = Encoding.UTF8.GetBytes(template);
                for (int i = 0; i < 3; i++) b[r.Next(b.Length)] = (byte)r.Next(256);
                return b;
            }
        }
        var root = JsonNode.Parse(template)!;
        int edits = 1 + r.Next(3);
        for (int e = 0; e < edits; e++)
        {
            var all = new List<(JsonNode Parent, object Key)>();
            Walk(root, all);
            if (all.Count == 0) break;
            var (parent, key) = all[r.Next(all.Count)];
            var odd = Odd[r.Next(Odd.Length)]?.DeepClone();
            if (parent is JsonObject o)
            {
                if (r.Next(3) == 0) o.Remove((string)key);
                else o[(string)key] = odd;
            }
            else if (parent is JsonArray a) a[(int)key] = odd;
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    static void Walk(JsonNode node, List<(JsonNode, object)> into)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o.ToList()) { into.Add((o, k)); if (v != null) Walk(v, into); }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++) { into.Add((a, i)); if (a[i] is { } v) Walk(v, into); }
    }

    sealed class Unhook(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    sealed class Faults : IDisposable
    {
        public readonly List<string> Lines = new();
        readonly Action<LogType, string> _sink;
        public Faults()
        {
            _sink = (t, m) => { if (t is LogType.Error or LogType.Exception) lock (Lines) Lines.Add(m); };
            Kivora.Engine.Debug.AddSink(_sink);
        }
        public void Dispose() => Kivora.Engine.Debug.RemoveSink(_sink);
    }

    [Fact]
    public void The_readers_and_what_reads_their_results_never_throw()
    {
        CoreScene.Fresh();
        var r = new Random(Seed);
        var parser = new GameObject("Parser").AddComponent<TransResultParser>();
        var sw = Stopwatch.StartNew();
        int n = 0;
        while (sw.Elapsed < TimeSpan.FromSeconds(3) || n < 2000)
        {
            int kind = r.Next(Templates.Length);
            string body = Encoding.UTF8.GetString(Mutate(r, Templates[kind]));
            n++;
            // Each reader either reads the reply or throws what its caller catches and turns into a failure.
            List<UTaggerData>? morphemes = Reads(() => NetworkReqRes.ToUTaggerData(body));
            Reads(() => NetworkReqRes.ToDicLines(body));
            var ner = Reads(() => NetworkReqRes.ToEntitiesAndSentences(body));
            Assert.Null(Record.Exception(() => NetworkReqRes.ToVisionDescription(body)));
            if (morphemes != null)
            {
                // What the screens do with a list they were given.
                parser.GetUTaggerTransText(morphemes);
                parser.GetUTaggerTransDetailText(morphemes);
                parser.GetUtaggerNeTransText(morphemes, ner?.Item1 ?? new List<NEData>());
                parser.GetUTaggerNeTransDetailText(morphemes);
            }
        }
        output.WriteLine($"{n} replies, seed {Seed}");
    }

    static T? Reads<T>(Func<T?> read) where T : class
    {
        try { return read(); }
        catch (System.Text.Json.JsonException) { return null; }
    }

    static T? Reads<T>(Func<T?> read, bool _ = false) where T : struct
    {
        try { return read(); }
        catch (System.Text.Json.JsonException) { return null; }
    }

    [Fact]
    public async Task Broken_replies_over_http_end_on_the_screens_failure_path_without_an_exception()
    {
        var r = new Random(Seed + 1);
        // The server answers on its own threads, and the translation and the entity requests race: each route's
        // n-th reply draws from a generator of its own, so a seed gives the same replies whatever the order.
        var rs = new object();
        var perRoute = new int[Templates.Length];
        var server = await CoreHttpServer.StartAsync();
        await using var _s = server;
        byte[] next = Array.Empty<byte>();
        bool spoil = false;
        var served = new List<string>();
        server.Handler = seen =>
        {
            int kind = seen.PathAndQuery.StartsWith("/UTaggerRest", StringComparison.Ordinal)
                ? (seen.Body.Contains("\"dic\"", StringComparison.Ordinal) ? 1 : 0)
                : seen.PathAndQuery.StartsWith("/WiseNLU", StringComparison.Ordinal) ? 2
                : seen.PathAndQuery.StartsWith("/vision", StringComparison.Ordinal) ? 4
                : seen.PathAndQuery.StartsWith("/speech", StringComparison.Ordinal) ? 5 : 3;
            lock (rs)
            {
                var g = new Random(unchecked(Seed + 2 + kind * 1_000_003 + perRoute[kind]++ * 7919));
                var body = spoil ? Mutate(g, Templates[kind]) : Encoding.UTF8.GetBytes(Templates[kind]);
                var answer = new CoreHttpServer.Answer(g.Next(8) == 0 ? 500 : 200, Encoding.UTF8.GetString(body));
                served.Add($"{seen.PathAndQuery[..Math.Min(12, seen.PathAndQuery.Length)]} {answer.Status} {answer.Body}");
                return answer;
            }
        };
        await using var w = TranslationWorld.WithSettings(s =>
        {
            s.analyserUrl = server.BaseUrl + "/UTaggerRest";
            s.nerUrl = server.BaseUrl + "/WiseNLU";
            s.translateUrl = server.BaseUrl + "/translate";
            s.visionUrl = server.BaseUrl + "/vision?key=";
            s.speechUrl = server.BaseUrl + "/speech";
        });
        using var faults = new Faults();
        // Where exceptions thrown in the app's own code started, for the failure message (the builders that
        // guard their work are left out: they log and go on, as they should).
        var traces = new List<string>();
        EventHandler<System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs> onThrow = (_, e) => { if (e.Exception is NullReferenceException or IndexOutOfRangeException or ArgumentException or InvalidOperationException) lock (traces) { var t = Environment.StackTrace.Split('\n'); var thrower = t.Length > 3 ? t[3].Trim() : ""; if (thrower.StartsWith("at Kivora.", StringComparison.Ordinal) && !thrower.Contains("TransResultParser")) traces.Add(e.Exception.GetType().Name + ": " + e.Exception.Message + "\n" + string.Join("\n", t.Skip(3).Take(12))); } };
        AppDomain.CurrentDomain.FirstChanceException += onThrow;
        using var _unhook = new Unhook(() => AppDomain.CurrentDomain.FirstChanceException -= onThrow);
        var sw = Stopwatch.StartNew();
        int rounds = 0;
        w.OpenTranslationForTyping();
        while (sw.Elapsed < TimeSpan.FromSeconds(6) || rounds < 20)
        try
        {
            spoil = r.Next(5) != 0;
            rounds++;
            lock (rs) served.Clear();
            w.Translation.inputText!.text = "철수는 학교에 간다.";
            w.Translation.OnClickTranslationBtn();
            w.Idle();
            Assert.False(w.WhiteOverlayShown, $"round {rounds}: the translation page still waits");
            Assert.False(w.LoadingShown, $"round {rounds}: the loading box is still up");
            if (w.PopupShown)
            {
                Assert.Equal(TranslationContent.MSG_NETWORK_ERROR, w.PopupText);
                w.Get<UIElement>("Canvas/Popup").Hide();
                w.Host.Step(20);
            }
            // A sentence view opened shows its detail lines, whatever the analysis held.
            if (w.SentenceViews().FirstOrDefault() is { } view)
            {
                w.Tap(view.transform.Find("Card/Row/SentenceText")!.gameObject);
                w.Idle();
            }

            w.Dictionary.inputField!.text = "학교";
            w.Dictionary.OnClickDicSearchBtn();
            w.Idle();
            Assert.False(w.LoadingShown, $"round {rounds}: the dictionary still waits");
            if (w.PopupShown)
            {
                Assert.Equal(TranslationContent.MSG_NETWORK_ERROR, w.PopupText);
                w.Get<UIElement>("Canvas/Popup").Hide();
                w.Host.Step(20);
            }

            // Speech and photo answers reach the translation page's handlers.
            CloudSpeechClient.Instance.Recognize(new short[1600], 16000);
            w.Idle();
            CloudVisionClient.Instance.Annotate(new List<VisionAnnotateRequest> { new() });
            w.Idle();
            if (w.PopupShown)
            {
                w.Get<UIElement>("Canvas/Popup").Hide();
                w.Host.Step(20);
            }
            Assert.False(w.LoadingShown, $"round {rounds}: the loading box is still up after speech or photo");
        }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException(e.Message + "\n" + string.Join("\n", served) + "\n" + string.Join("\n", faults.Lines.Take(3)) + string.Join("\n----\n", traces.Distinct().Take(4)));
        }
        output.WriteLine($"{rounds} rounds over HTTP, seed {Seed + 1}");
        Assert.True(faults.Lines.Count == 0, string.Join("\n", faults.Lines.Take(3)) + string.Join("\n----\n", traces.Distinct().Take(4)));
    }
}
