/*
 * Drives the translation screen against a loopback server that plays the sentence splitting, word
 * analysis and translation services. StartAsync starts the server and points the app's settings at
 * it, Translate enters a text and presses the button, and the world is then run by Until or Idle
 * while answers come in. Hold and Refuse pick by text which answers wait at Gate or fail, so a
 * test can leave one chain hanging while another overtakes it. Requests may be handled
 * concurrently, hence the atomic counters.
 */
using System.Text.Json;
using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Tests;

/// <summary>
/// The analysis chain against a scripted loopback server: an earlier chain answered late never reaches a new
/// text's views, the failure and empty-answer paths, and the translation hand-over to another screen.
/// </summary>
[Collection("Scene")]
public sealed class TranslationChainTests
{
    /// <summary>
    /// TextA has two sentences and TextB three, with no word in common, so any 사과 seen after the
    /// switch to TextB must stem from the abandoned chain.
    /// </summary>
    const string TextA = "사과를 먹는다. 사과가 맛있다.";
    const string TextB = "학교에 간다. 집에 온다. 잠을 잔다.";

    /// <summary>A server speaking the three wire formats; analysis answers can be held back or refused.</summary>
    sealed class Services : IAsyncDisposable
    {
        public CoreHttpServer Server { get; private set; } = null!;
        /// <summary>
        /// Open from the start, so Hold delays nothing until a test resets the gate.
        /// </summary>
        public ManualResetEventSlim Gate { get; } = new(true);
        public Func<string, bool> Hold { get; set; } = _ => false;
        /// <summary>
        /// Applies to word analysis only, whereas Hold is asked for translations as well.
        /// </summary>
        public Func<string, bool> Refuse { get; set; } = _ => false;
        int _answered, _translated;
        /// <summary>
        /// Counts analyses that got past the gate, refused ones included.
        /// </summary>
        public int Answered => Volatile.Read(ref _answered);
        public int Translated => Volatile.Read(ref _translated);

        public static async Task<Services> StartAsync()
        {
            var s = new Services();
            s.Server = await CoreHttpServer.StartAsync();
            // Set before the caller gets the server's address, so no request of the app can arrive
            // without a handler.
            s.Server.Handler = s.Answer;
            return s;
        }

        /// <summary>
        /// The path picks the wire format; whatever matches neither analysis path is read as a
        /// translation request.
        /// </summary>
        CoreHttpServer.Answer Answer(CoreHttpServer.Seen seen)
        {
            using var doc = JsonDocument.Parse(seen.Body);
            var root = doc.RootElement;
            if (seen.PathAndQuery.StartsWith("/WiseNLU", StringComparison.Ordinal))
            {
                string text = root.GetProperty("argument").GetProperty("text").GetString()!;
                var sentences = SplitSentences(text).Select(x => new { text = x, NE = Array.Empty<object>() });
                return new(200, JsonSerializer.Serialize(new { result = 0, return_object = new { sentence = sentences } }));
            }
            if (seen.PathAndQuery.StartsWith("/UTaggerRest", StringComparison.Ordinal))
            {
                string surf = root.GetProperty("surf").GetString()!;
                // The time limit lets the request end even if the gate is never opened.
                if (Hold(surf)) Gate.Wait(TimeSpan.FromSeconds(20));
                Interlocked.Increment(ref _answered);
                if (Refuse(surf)) return new(500, "{}");
                // Only the first word of a sentence is answered: "학교에 간다." gives 학교에 with the
                // meaning "m:학교에", which the tests later find in the view as "학교에(m:학교에)".
                string word = surf.Split(' ')[0];
                var ret = new[] { new { BSP = new[] { word, "", "NNG" }, ML = new[] { "m:" + word, "e:" + word }, SURF = word } };
                return new(200, JsonSerializer.Serialize(new { ret }));
            }
            string q = root.GetProperty("q").GetString()!;
            if (Hold(q)) Gate.Wait(TimeSpan.FromSeconds(20));
            Interlocked.Increment(ref _translated);
            // The prefix plus the echoed text shows which request an answer belongs to.
            return new(200, JsonSerializer.Serialize(new { data = new { translations = new[] { new { translatedText = "T:" + q } } } }));
        }

        /// <summary>
        /// Splitting eats the full stop, so it is put back on each piece that lacks it. TextB gives
        /// three sentences; ". " gives none, because its empty pieces are removed.
        /// </summary>
        static IEnumerable<string> SplitSentences(string text) =>
            text.Split(". ", StringSplitOptions.RemoveEmptyEntries).Select(p => p.EndsWith('.') ? p : p + ".");

        public async ValueTask DisposeAsync()
        {
            // Opened first so that a handler still waiting can finish before the server stops; the
            // gate is disposed last, when no handler needs it.
            Gate.Set();
            await Server.DisposeAsync();
            Gate.Dispose();
        }
    }

    /// <summary>
    /// The server has to run first, since its address goes into the settings. Callers declare the
    /// server before the world, so the world is disposed first and cannot call a server that has
    /// gone.
    /// </summary>
    static async Task<(Services, TranslationWorld)> StartAsync()
    {
        var s = await Services.StartAsync();
        var w = TranslationWorld.WithSettings(a =>
        {
            a.analyserUrl = s.Server.BaseUrl + "/UTaggerRest";
            a.nerUrl = s.Server.BaseUrl + "/WiseNLU";
            a.translateUrl = s.Server.BaseUrl + "/translate";
        });
        return (s, w);
    }

    /// <summary>
    /// Only starts the chain; the caller has to run the world for answers to arrive.
    /// </summary>
    static void Translate(TranslationWorld w, string text)
    {
        w.Translation.inputText!.text = text;
        w.Translation.OnClickTranslationBtn();
    }

    static List<string> ViewTexts(TranslationWorld w) => w.SentenceViews().Select(TranslationWorld.SentenceText).ToList();

    [Theory]
    [InlineData("new translation")]
    [InlineData("clear")]
    [InlineData("back")]
    public async Task A_late_answer_of_an_abandoned_chain_reaches_nothing(string how)
    {
        var (s, w) = await StartAsync();
        await using var _s = s;
        await using var _w = w;
        w.OpenTranslationForTyping();
        // Closed before the text is sent, or the first analysis could slip through.
        s.Gate.Reset();
        // The first sentence's analysis is held back, and so is the whole text's translation unless a new
        // translation overtakes it (answers of the translation client are matched in the order they were sent).
        s.Hold = text => text.StartsWith("사과를", StringComparison.Ordinal) && (how != "new translation" || !text.Contains("맛있다", StringComparison.Ordinal));
        Translate(w, TextA);
        // Waits until the analysis has reached the server, so the chain is given up in the middle
        // of a request and not before it began.
        w.Until(() => s.Server.Requests.Any(r => r.Body.Contains("사과를", StringComparison.Ordinal) && r.PathAndQuery.StartsWith("/UTaggerRest", StringComparison.Ordinal)));

        switch (how)
        {
            case "new translation":
                Translate(w, TextB);
                // Three views without the overlay mean that the new text is finished while the old
                // answer still hangs.
                w.Until(() => w.SentenceViews().Count == 3 && !w.WhiteOverlayShown);
                break;
            case "clear":
                w.Translation.ClickBtnX();
                break;
            case "back":
                w.Tap("Canvas/TopMenu/BackBtn");
                break;
        }

        s.Gate.Set();
        // A new translation makes four analyses, the one held back plus three for TextB, and two
        // translations. The other two cases make one of each, since the old chain must stop after
        // its first sentence.
        w.Until(() => s.Answered >= (how == "new translation" ? 4 : 1) && s.Translated >= (how == "new translation" ? 2 : 1));
        // The counters rise before the response is sent, so the app still needs time to receive
        // the late answer; checking sooner would prove nothing.
        w.Idle();
        var google = w.Get<Text>(TranslationWorld.TRANS_CONTENT + "/Scroll View/Viewport/Content/GoogleBox/TransTextBox/TransTextBack/Text");
        Assert.DoesNotContain("사과", google.text);

        var t = w.Translation;
        Assert.DoesNotContain(ViewTexts(w), x => x.Contains("사과", StringComparison.Ordinal));
        Assert.DoesNotContain(t.uTaggerDataListArray!, l => l.Any(d => (d.bsp?[0] ?? "").Contains("사과", StringComparison.Ordinal)));
        // Back at 0, so the next text begins with its first sentence.
        Assert.Equal(0, t.listNum);
        Assert.False(w.WhiteOverlayShown);
        if (how == "new translation")
        {
            Assert.Equal(new[] { "학교에(m:학교에)", "집에(m:집에)", "잠을(m:잠을)" }, ViewTexts(w));
            Assert.Equal(3, t.uTaggerDataListArray!.Count);
            // The final space is added by the app on the way to the screen: the request itself
            // carries the text without it, as the last test checks.
            Assert.Equal("T:" + TextB + " ", google.text);
        }
        else
        {
            Assert.False(w.Active(TranslationWorld.TRANS_CONTENT + "/Scroll View/Viewport/Content/GoogleBox"));
            // The "문장 분석" heading goes with the results it heads.
            Assert.False(w.Active(TranslationWorld.RESULTS));
            Assert.Empty(w.SentenceViews());
            Assert.Empty(t.uTaggerDataListArray!);
            Assert.Null(t.resultTextSentence);
        }
        // Exactly one request per sentence was sent for the abandoned text: the chain did not go on to its second one.
        Assert.Single(s.Server.Requests, r => r.PathAndQuery.StartsWith("/UTaggerRest", StringComparison.Ordinal) && r.Body.Contains("사과", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_analysis_error_on_the_second_of_three_sentences_keeps_one_view_and_the_next_text_starts_at_its_first()
    {
        var (s, w) = await StartAsync();
        await using var _s = s;
        await using var _w = w;
        w.OpenTranslationForTyping();
        // The server answers 500 for the second sentence. The first view stays, the error popup
        // opens, and the third sentence gets no view.
        s.Refuse = surf => surf.StartsWith("집에", StringComparison.Ordinal);
        Translate(w, TextB);
        w.Idle();
        Assert.Equal(new[] { "학교에(m:학교에)" }, ViewTexts(w));
        Assert.True(w.PopupShown);
        Assert.Equal("네트워크 또는 서버 오류 입니다.\n잠시 후, 다시 이용해 주세요", w.PopupText);
        Assert.Equal(0, w.Translation.listNum);
        w.ClosePopup();

        // The same screen is used again without a restart, so an index or list left over from the
        // failed chain would show in the views of the next text.
        s.Refuse = _ => false;
        Translate(w, TextA);
        w.Idle();
        Assert.Equal(new[] { "사과를(m:사과를)", "사과가(m:사과가)" }, ViewTexts(w));
        Assert.False(w.WhiteOverlayShown);
    }

    [Fact]
    public async Task No_sentences_give_no_views_and_the_translation_pass_lifts_the_overlay()
    {
        var (s, w) = await StartAsync();
        await using var _s = s;
        await using var _w = w;
        w.OpenTranslationForTyping();
        // Splits into no sentences, so no word analysis is ever requested and its end cannot lift
        // the overlay; the translation's answer has to.
        Translate(w, ". ");
        w.Idle();
        Assert.Empty(w.SentenceViews());
        Assert.False(w.WhiteOverlayShown);
        Assert.Equal("T:.  ", w.Get<Text>(TranslationWorld.TRANS_CONTENT + "/Scroll View/Viewport/Content/GoogleBox/TransTextBox/TransTextBack/Text").text);
        Assert.DoesNotContain(s.Server.Requests, r => r.PathAndQuery.StartsWith("/UTaggerRest", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Another_screens_translation_goes_to_its_callback_and_leaves_the_box_alone()
    {
        var (s, w) = await StartAsync();
        await using var _s = s;
        await using var _w = w;
        w.OpenTranslationForTyping();
        var t = w.Translation;
        string? got = null, other = null;
        // Two callers at once: each answer goes to the callback given with its own request.
        t.StartCoroutine(t.GoogleTranslate("안녕", true, text => got = text));
        t.StartCoroutine(t.GoogleTranslate("사과", true, text => other = text));
        w.Until(() => got != null && other != null);
        Assert.Equal("T:안녕 ", got);
        Assert.Equal("T:사과 ", other);
        // Both results went to their callbacks, so the box of the translation screen must not have
        // opened.
        Assert.False(w.Active(TranslationWorld.TRANS_CONTENT + "/Scroll View/Viewport/Content/GoogleBox"));

        // Asked for by another screen but without a callback: the result goes to the screen.
        t.StartCoroutine(t.GoogleTranslate("학교", true, null));
        w.Idle();
        Assert.True(w.Active(TranslationWorld.TRANS_CONTENT + "/Scroll View/Viewport/Content/GoogleBox"));
        Assert.Equal("T:학교 ", w.Get<Text>(TranslationWorld.TRANS_CONTENT + "/Scroll View/Viewport/Content/GoogleBox/TransTextBox/TransTextBack/Text").text);
        Assert.True(t.isGoogleTrans);
    }

    [Fact]
    public async Task A_sentence_analysed_as_no_words_gets_the_plain_text_of_an_empty_analysis()
    {
        var (s, w) = await StartAsync();
        await using var _s = s;
        await using var _w = w;
        w.OpenTranslationForTyping();
        var t = w.Translation;
        // Sets by hand the state of a chain waiting for the analysis of its only sentence, then
        // feeds it an empty answer directly. The result and clicked arrays need one slot per
        // sentence, here one.
        t.sentenceArray = new List<string> { "음." };
        t.neDataList = new List<NEData> { new() { text = "음", type = "PS_NAME" } };
        t.resultTextSentence = new GameObject?[1];
        t.isSearchClickedList = new[] { true };
        t.listNum = 0;
        t.UTaggerArrayFinishCallBack(new List<UTaggerData>());
        w.Idle();
        var view = Assert.Single(w.SentenceViews());
        // The expected text comes from the parser itself, so the test holds whatever wording it
        // uses for an empty analysis.
        Assert.Equal(TransResultParser.instance!.GetUTaggerTransText(new List<UTaggerData>()), TranslationWorld.SentenceText(view));
        Assert.Empty(Assert.Single(t.uTaggerDataListArray!));
        Assert.False(w.WhiteOverlayShown);
    }

    [Theory]
    [InlineData("mon", "mn", TextAnchor.LowerLeft)]
    [InlineData("en-US", "en", TextAnchor.LowerLeft)]
    [InlineData("ar-AE", "ar", TextAnchor.LowerRight)]
    [InlineData("zh-CN", "zh", TextAnchor.LowerLeft)]
    public async Task The_request_carries_the_fields_and_the_target_language(string lang, string target, TextAnchor shown)
    {
        var (s, w) = await StartAsync();
        await using var _s = s;
        await using var _w = w;
        // Takes the entry from the app's own language list; First throws if the tag is not in it.
        AppGlobalDefines.MY_TRANS_LANG = Utils.instance!.lParam.First(p => p.lang == lang);
        w.OpenTranslationForTyping();
        Translate(w, "학교에 간다.");
        w.Idle();
        // Picks by path, because the same press also sends analysis requests.
        var body = s.Server.Requests.First(r => r.PathAndQuery.StartsWith("/translate", StringComparison.Ordinal)).Body;
        using var doc = JsonDocument.Parse(body);
        var r = doc.RootElement;
        Assert.Equal("학교에 간다.", r.GetProperty("q").GetString());
        Assert.Equal("KO", r.GetProperty("source").GetString());
        Assert.Equal(target, r.GetProperty("target").GetString());
        Assert.Equal("text", r.GetProperty("format").GetString());
        Assert.Equal("nmt", r.GetProperty("model").GetString());
        // Of the four rows only the Arabic one expects the translation on the right.
        Assert.Equal(shown, w.Get<Text>(TranslationWorld.TRANS_CONTENT + "/Scroll View/Viewport/Content/GoogleBox/TransTextBox/TransTextBack/Text").alignment);
    }
}
