/*
 * Drives lesson lines through a TranslationWorld and checks both what the scene shows and what
 * went out over HTTP. The scene tests build a world, open a lesson, start one or more lines and
 * let pending work finish with w.Idle before the final checks. RecordAnalyserAsync and
 * TranslatorAsync redirect a service address to a CoreHttpServer, so they need an existing world
 * and must run before the line is started; the server's Requests then show what was sent and how
 * often. Page paths and OpenLesson count from one while listListLearn counts from zero, so
 * OpenLesson(w, 3, 5) pairs with [2][4].
 */
using System.Net.Http;
using System.Text;
using System.Text.Json;
using Kivora.Engine;
using Kivora.Engine.UI;
using static Kivora.Tests.LearnPages;

namespace Kivora.Tests;

/// <summary>
/// A lesson line translated and analysed in place, through the real scene with the embedded language services
/// on loopback: the request, the translation box, the analysis panel, the word details and the word book.
/// </summary>
[Collection("Scene")]
public sealed class LearnLessonAnalysisTests
{
    /// <summary>
    /// Shared by the forwarding handlers, because HttpClient is made for reuse and a new one per
    /// request can use up sockets.
    /// </summary>
    static readonly HttpClient Forward = new();

    /// <summary>Puts a recording server in front of the analyser; returns the bodies it saw.</summary>
    static async Task<CoreHttpServer> RecordAnalyserAsync(TranslationWorld w)
    {
        // Read before the address is replaced below. Read inside the handler, it would be the
        // proxy's own address and a request would be forwarded to itself without end.
        var real = NetworkReqRes.instance!.uTaggerUrl;
        var proxy = await CoreHttpServer.StartAsync();
        proxy.Handler = seen =>
        {
            // The handler returns a finished Answer, not a task, so it blocks here until the
            // analyser has replied. Status and body are passed on, which lets the scene work with
            // real analysis results.
            using var response = Forward.PostAsync(real, new StringContent(seen.Body, Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
            return new CoreHttpServer.Answer((int)response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        };
        // From here on the scene's analysis requests pass through the proxy. The caller owns the
        // returned server and has to dispose it.
        NetworkReqRes.instance!.uTaggerUrl = proxy.BaseUrl + "/UTaggerRest";
        return proxy;
    }

    /// <summary>
    /// The text sent for analysis. A body without a surf property makes GetProperty throw, which
    /// fails the test.
    /// </summary>
    static string Surf(CoreHttpServer.Seen seen) => JsonDocument.Parse(seen.Body).RootElement.GetProperty("surf").GetString()!;

    /// <summary>The object's own state: the page refresh switches the whole lesson page off for a moment.</summary>
    static bool Shown(TranslationWorld w, string path) => w.Get(path).activeSelf;

    static AddWordScriptInLearningContent Line(TranslationWorld w, string path) => w.Get<AddWordScriptInLearningContent>(path);

    /// <summary>
    /// Walks one line from opening to closing. The order matters: the details are built from the
    /// analysis stored on the line, and the word book and dictionary buttons sit on the detail
    /// items.
    /// </summary>
    [Fact]
    public async Task Dialogue_line_is_translated_analysed_detailed_and_its_word_added()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        await using var analyser = await RecordAnalyserAsync(w);
        OpenLesson(w, 3, 5);
        var item = DataManager.Instance!.listListLearn[2][4];
        Assert.StartsWith("장소 > ", TextOf(w, LESSON_CONTENT + "/Title"));

        w.Tap(TALK1 + "/LineBox");
        // Checked before Idle, because the overlay has to be up straight after the tap, while the
        // answers are still pending.
        Assert.True(w.LoadingShown);
        w.Idle();

        // The request carries the line without "가 :", its leading blank kept.
        var seen = Assert.Single(analyser.Requests);
        Assert.Equal(" " + item.talk![0], Surf(seen));
        Assert.Equal(" " + item.talk![0], Line(w, TALK1).strContent);

        Assert.True(w.Active(TALK1 + "/TransTextBox"));
        Assert.False(string.IsNullOrWhiteSpace(TextOf(w, TALK1 + "/TransTextBox/TransTextBack/Text")));
        Assert.True(w.Active(TALK1 + "/UIE - Sentence Sub 2"));
        string panel = TextOf(w, TALK1 + "/UIE - Sentence Sub 2/Text");
        // Looks for a parenthesis only, so the test does not hang on the exact wording the
        // analyser returns.
        Assert.Contains("(", panel);
        Assert.False(w.LoadingShown);
        // Only the tapped line opened.
        Assert.False(w.Active(TALK2 + "/UIE - Sentence Sub 2"));
        Assert.False(w.Active(TALK2 + "/TransTextBox"));

        // Word details open, one item per detail line, in order.
        var expected = TransResultParser.instance!.GetUTaggerNeTransDetailText(Line(w, TALK1).uTaggerDataList!);
        // The expected lines come from the analysis stored on the line, so no fixed dictionary
        // text is needed. An empty result has to be ruled out first, or the count and the loop
        // below would agree on zero items and check nothing.
        Assert.NotEmpty(expected);
        w.Tap(TALK1 + "/UIE - Sentence Sub 2/DetailBtn");
        w.Idle();
        var items = TaggedChildren(w, TALK1, "sub3");
        Assert.Equal(expected.Count, items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            Assert.Equal(AddWordScriptInLearningContent.SUB3_CLONE_NAME, items[i].name);
            Assert.Equal(expected[i], items[i].transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
        }

        // The first item's word book button adds its word.
        string word = Utils.GetWordFromDetailLine(expected[0]);
        // The clones share one name, so this path has to resolve to the first of them for the
        // added word to match expected[0].
        w.Tap(TALK1 + "/" + AddWordScriptInLearningContent.SUB3_CLONE_NAME + "/BtnAdd");
        w.Host.Step(20);
        Assert.Equal("단어장에 등록되었습니다.", w.PopupText);
        Assert.Contains(word, File.ReadAllLines(w.WordbookFile));
        w.ClosePopup();

        // Its dictionary button opens the web dictionary for the same word.
        w.Tap(TALK1 + "/" + AddWordScriptInLearningContent.SUB3_CLONE_NAME + "/BtnDic");
        // The word is searched for in its percent-escaped form, as it stands in the address.
        // Assert.Single also requires that one tap opened one page.
        Assert.Contains(Uri.EscapeDataString(word), Assert.Single(w.Urls.Opened));

        // The details close again; a second tap on the line closes everything under it.
        w.Tap(TALK1 + "/UIE - Sentence Sub 2/DetailBtn");
        w.Idle();
        Assert.Empty(TaggedChildren(w, TALK1, "sub3"));
        w.Tap(TALK1 + "/LineBox");
        w.Idle();
        Assert.False(w.Active(TALK1 + "/UIE - Sentence Sub 2"));
        Assert.False(w.Active(TALK1 + "/TransTextBox"));
        // Still the one request from the first tap: showing the details, hiding them and closing
        // the line work from what is already there.
        Assert.Single(analyser.Requests);
    }

    [Fact]
    public async Task Sentence_without_colon_is_sent_whole_and_an_empty_line_sends_nothing()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        await using var analyser = await RecordAnalyserAsync(w);
        OpenLesson(w, 3, 5);
        var item = DataManager.Instance!.listListLearn[2][4];
        w.Tap(Sentence(2) + "/LineBox");
        w.Idle();
        // Sentence(2) pairs with sentence[1]. Its label has no colon, so the text goes out
        // unchanged, without the leading blank that a dialogue line keeps.
        Assert.Equal(item.sentence![1], Surf(Assert.Single(analyser.Requests)));

        // The text to send is taken from the label on screen, so emptying the label is enough to
        // leave the line with nothing to analyse.
        w.Get<Text>(Sentence(3) + LABEL).text = "";
        Line(w, Sentence(3)).OnAndSetStringSub2();
        // With no request under way there would be no answer to take the overlay down again.
        Assert.False(w.LoadingShown);
        w.Idle();
        // The one request is that of Sentence(2); the empty line has added none.
        Assert.Single(analyser.Requests);
        Assert.False(w.Active(Sentence(3) + "/UIE - Sentence Sub 2"));
    }

    /// <summary>
    /// The text sent is the piece between the first and second colon, or the whole label when it
    /// has no colon. "시간 : 3시 : 30분" falls into three pieces and the middle one, " 3시 ", is sent.
    /// Blanks are not trimmed, so "나 : " gives a single blank and not an empty string.
    /// </summary>
    [Theory]
    [InlineData("가 : 점심 먹었어요?", " 점심 먹었어요?")]
    [InlineData("나 : ", " ")]
    [InlineData("학교 식당은 싸고 맛있어요.", "학교 식당은 싸고 맛있어요.")]
    [InlineData("시간 : 3시 : 30분", " 3시 ")]
    [InlineData(":앞", "앞")]
    public void Text_to_analyse_drops_the_speaker_prefix(string label, string sent) =>
        Assert.Equal(sent, AddWordScriptInLearningContent.TextToAnalyse(label));

    /// <summary>
    /// Calls WiseNLUFinishCallBack directly, so the test decides which entities the line receives
    /// instead of depending on what the language service finds.
    /// </summary>
    [Fact]
    public async Task Analysis_text_shows_only_for_an_analysis_with_entities_and_Arabic_aligns_right()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        OpenLesson(w, 1, 1);
        var line = Line(w, Sentence(1));
        // One written word, 민수는, split into the name 민수 and the particle 는. Only the first entry
        // carries surf. The list is set before the callback, which is handed entities but no words
        // and has to take those from the line.
        line.uTaggerDataList = new List<UTaggerData>
        {
            new() { surf = "민수는", bsp = new[] { "민수", "", "NNP" }, ml = new[] { "Minsu", "a given name" } },
            new() { bsp = new[] { "는", "", "JX" }, ml = new[] { "", "" } },
        };
        line.WiseNLUFinishCallBack(new List<NEData>(), new List<string>());
        Assert.True(Shown(w, Sentence(1) + "/UIE - Sentence Sub 2"));
        Assert.False(Shown(w, LESSON_CONTENT + "/Analysis_Text"));

        line.WiseNLUFinishCallBack(new List<NEData> { new() { text = "민수", type = "PS_NAME" } }, new List<string>());
        // The entity's text equals the name in the analysis, and the colour tag shows that the
        // panel has marked it.
        Assert.Contains("<color=#", TextOf(w, Sentence(1) + "/UIE - Sentence Sub 2/Text"));
        Assert.True(Shown(w, LESSON_CONTENT + "/Analysis_Text"));

        // A dialogue line finds the note under its grandparent; the vocabulary buttons hide it again.
        line.AnalysisTextSetActive(false);
        var talk = Line(w, TALK1);
        talk.uTaggerDataList = line.uTaggerDataList;
        talk.WiseNLUFinishCallBack(new List<NEData> { new() { text = "민수", type = "PS_NAME" } }, new List<string>());
        Assert.True(Shown(w, LESSON_CONTENT + "/Analysis_Text"));
        w.Get<ClickNotice>(VocButton(2)).ClickBtnVoc();
        Assert.False(Shown(w, LESSON_CONTENT + "/Analysis_Text"));

        // Arabic: translation and detail texts to the lower right; any other language to the lower left.
        AppGlobalDefines.MY_TRANS_LANG = Utils.instance!.GetLanguageParam("ar-AE");
        // The language is switched before the text is set, so the alignment read afterwards
        // belongs to that language. The same label is set again after the switch to Thai below.
        line.SetGoogleTransText("مرحبا ");
        Assert.Equal(TextAnchor.LowerRight, w.Get<Text>(Sentence(1) + "/TransTextBox/TransTextBack/Text").alignment);
        line.OnAndSetStringSub3();
        w.Idle();
        var details = TaggedChildren(w, Sentence(1), "sub3");
        // Assert.All passes on an empty list, so the list must be shown to hold something first.
        Assert.NotEmpty(details);
        Assert.All(details, d => Assert.Equal(TextAnchor.LowerRight, d.transform.GetChild(0).gameObject.GetComponent<Text>()!.alignment));
        AppGlobalDefines.MY_TRANS_LANG = Utils.instance!.GetLanguageParam("th-TH");
        line.SetGoogleTransText("สวัสดี ");
        Assert.Equal(TextAnchor.LowerLeft, w.Get<Text>(Sentence(1) + "/TransTextBox/TransTextBack/Text").alignment);
        // An empty translation hides the whole box instead of leaving a blank one open.
        line.SetGoogleTransText("");
        Assert.False(Shown(w, Sentence(1) + "/TransTextBox"));
    }

    [Fact]
    public async Task Word_details_before_any_analysis_are_empty_and_the_word_card_adds_the_vocabulary()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        OpenLesson(w, 3, 5);
        // No analysis has been stored on this line yet. The call still raises the overlay, so it
        // also has to end by lowering it, with no detail items made.
        Line(w, Sentence(1)).OnAndSetStringSub3();
        Assert.True(w.LoadingShown);
        w.Idle();
        Assert.Empty(TaggedChildren(w, Sentence(1), "sub3"));
        Assert.False(w.LoadingShown);

        var word = DataManager.Instance!.listListLearn[2][4].vocabulary!;
        w.Tap(WORD_LINE + "/LineBox/AddWordBtn");
        w.Host.Step(10);
        Assert.Equal("단어장에 등록되었습니다.", w.PopupText);
        // Compares the whole file, not just one entry: the card's word must be the only line, so a
        // double entry would fail here.
        Assert.Equal(new[] { word }, File.ReadAllLines(w.WordbookFile));
    }

    [Fact]
    public async Task Analyser_failure_shows_the_network_error_and_leaves_the_line_closed()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        OpenLesson(w, 3, 5);
        // Only the analyser is pointed at a closed port. The translator keeps its address, which
        // lets the test show that one service failing does not stop the other's result.
        NetworkReqRes.instance!.uTaggerUrl = CoreHttpServer.ClosedPortUrl("/UTaggerRest");
        w.Tap(TALK2 + "/LineBox");
        w.Idle();
        Assert.True(w.PopupShown);
        Assert.Equal("네트워크 또는 서버 오류 입니다.\n잠시 후, 다시 이용해 주세요", w.PopupText);
        Assert.False(w.LoadingShown);
        Assert.False(w.Active(TALK2 + "/UIE - Sentence Sub 2"));
        // The translation still arrives.
        Assert.True(w.Active(TALK2 + "/TransTextBox"));
    }

    /// <summary>A translation server that answers "T[q]" and holds the answer to <paramref name="held"/> for a while.</summary>
    static async Task<CoreHttpServer> TranslatorAsync(TranslationWorld w, string held, int holdMs)
    {
        var server = await CoreHttpServer.StartAsync();
        server.Handler = seen =>
        {
            string q = JsonDocument.Parse(seen.Body).RootElement.GetProperty("q").GetString()!;
            string body = JsonSerializer.Serialize(new { data = new { translations = new[] { new { translatedText = "T[" + q + "]" } } } });
            // The third argument delays the answer in milliseconds. Only the text equal to held
            // waits, so an answer to a later request can arrive before it.
            return new CoreHttpServer.Answer(200, body, q == held ? holdMs : 0);
        };
        w.Settings.translateUrl = server.BaseUrl + "/language/translate/v2";
        return server;
    }

    [Fact]
    public async Task A_second_line_tapped_while_the_first_translation_is_pending_gets_its_own_translation()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        OpenLesson(w, 3, 5);
        var item = DataManager.Instance!.listListLearn[2][4];
        // The dialogue text needs the leading blank that is left after its colon. Without it the
        // string would not equal the q that arrives, and the server would hold nothing back.
        string first = " " + item.talk![0], second = item.sentence![0]!;
        await using var translator = await TranslatorAsync(w, first, 1500);

        w.Tap(TALK1 + "/LineBox");
        // The analysis answers at once; the translation is held.
        w.Until(() => w.Active(TALK1 + "/UIE - Sentence Sub 2") && !w.LoadingShown && !w.WhiteOverlayShown);
        // The extra steps give a translation that is wrongly shown early the chance to appear
        // before its absence is checked.
        w.Host.Step(30);
        Assert.False(w.Active(TALK1 + "/TransTextBox"));
        w.Tap(Sentence(1) + "/LineBox");
        // The second request goes out at once and its answer, back first, lands on its own line only.
        w.Until(() => w.Active(Sentence(1) + "/UIE - Sentence Sub 2") && w.Active(Sentence(1) + "/TransTextBox"));
        // Both requests are out while the first is still unanswered, so the second did not queue
        // behind it.
        Assert.Equal(2, translator.Requests.Count);
        // The server sends "T[...]" with nothing after it; the blank at the end is added on the
        // way to the label.
        Assert.Equal("T[" + second + "] ", TextOf(w, Sentence(1) + "/TransTextBox/TransTextBack/Text"));
        Assert.False(w.Active(TALK1 + "/TransTextBox"));

        w.Idle();
        Assert.Equal("T[" + first + "] ", TextOf(w, TALK1 + "/TransTextBox/TransTextBack/Text"));
        Assert.Equal("T[" + second + "] ", TextOf(w, Sentence(1) + "/TransTextBox/TransTextBack/Text"));
        // Neither line has asked again, so each text came from its own single request.
        Assert.Equal(2, translator.Requests.Count);
    }

    [Fact]
    public async Task A_failed_translation_leaves_its_box_hidden_and_the_next_line_still_gets_its_own()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        OpenLesson(w, 3, 5);
        var item = DataManager.Instance!.listListLearn[2][4];
        string first = " " + item.talk![1];
        var server = await CoreHttpServer.StartAsync();
        // Here _ is a real variable, and it holds the server so that it is disposed when the test
        // ends.
        await using var _ = server;
        server.Handler = seen =>
        {
            string q = JsonDocument.Parse(seen.Body).RootElement.GetProperty("q").GetString()!;
            // The failure is held for 800 ms, so it arrives when the second line's request is
            // already out and could disturb it.
            return q == first
                ? new CoreHttpServer.Answer(500, "{\"error\":{\"message\":\"backend busy\"}}", 800)
                : new CoreHttpServer.Answer(200, JsonSerializer.Serialize(new { data = new { translations = new[] { new { translatedText = "T[" + q + "]" } } } }));
        };
        w.Settings.translateUrl = server.BaseUrl + "/language/translate/v2";

        // Both lines are started with no Step or Idle in between, so their requests overlap.
        w.Get<AddWordScriptInLearningContent>(TALK2).OnAndSetStringSub2();
        w.Get<AddWordScriptInLearningContent>(Sentence(3)).OnAndSetStringSub2();
        w.Idle();
        Assert.False(w.Active(TALK2 + "/TransTextBox"));
        // The analysis has its own request and must open the panel even though the translation
        // failed.
        Assert.True(w.Active(TALK2 + "/UIE - Sentence Sub 2"));
        Assert.Equal("T[" + item.sentence![2] + "] ", TextOf(w, Sentence(3) + "/TransTextBox/TransTextBack/Text"));
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public async Task Answers_for_a_lesson_left_for_another_item_are_dropped()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        OpenLesson(w, 3, 5);
        var item = DataManager.Instance!.listListLearn[2][4];
        await using var translator = await TranslatorAsync(w, " " + item.talk![0], 1000);
        w.Tap(TALK1 + "/LineBox");
        // Two steps get the requests going; the translation is held for a second, so it cannot be
        // back before the lesson changes.
        w.Host.Step(2);
        // Another word of the unit, while both answers are still under way.
        w.Get<ClickNotice>(VocButton(6)).ClickBtnVoc();
        w.Get<LearnNavigation>(UNITS).OpenLesson();
        w.Idle();
        // VocButton(6) pairs with [2][5]. The same TALK1 object now carries the new item's line,
        // so a late answer would otherwise show up under a text it does not belong to.
        Assert.Equal("가 : " + DataManager.Instance.listListLearn[2][5].talk![0], TextOf(w, TALK1 + LABEL));
        Assert.False(w.Active(TALK1 + "/TransTextBox"));
        Assert.False(w.Active(TALK1 + "/UIE - Sentence Sub 2"));
        // Dropping the answers must still lower the overlay raised by the tap.
        Assert.False(w.LoadingShown);
    }
}
