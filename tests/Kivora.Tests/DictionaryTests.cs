/*
 * Exercises the dictionary page from two sides. DictionaryAnswer.BuildAnswer is called directly
 * with arrays of lines, while the page itself is driven through a TranslationWorld whose analyser
 * address points at a local HTTP server. StartAsync builds that pair, Search enters a word and
 * waits, and the tests then read the recorded requests, the scene texts, the popup or the opened
 * links. The server builds its reply when a request arrives, so a test sets the reply before the
 * search that should receive it.
 */
using System.Text.Json;
using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Tests;

/// <summary>The dictionary page: the answer layout rules, the search languages, the web dictionary link.</summary>
[Collection("Scene")]
public sealed class DictionaryTests
{
    /// <summary>
    /// HE and GE already end in a line break, so in the expected strings only plain and empty lines
    /// write their own "\n".
    /// </summary>
    const string H = "<b><color=#0000a0ff>";
    const string HE = "</color></b>\n";
    const string G = "<color=#747474>";
    const string GE = "</color>\n";

    /// <summary>
    /// Each row holds the input lines and the complete expected markup. In these rows the position
    /// counted from the last empty line picks the style: the first line is a headword, the second
    /// is plain and later ones are grey.
    /// </summary>
    public static TheoryData<string[], string> Answers => new()
    {
        // The worked example: two entries separated by one empty line, the final empty line adds nothing.
        { new[] { "w1", "m1", "d1", "d2", "", "w2", "m2", "d3", "" },
          H + "w1" + HE + "m1\n" + G + "d1" + GE + G + "d2" + GE + "\n" + H + "w2" + HE + "m2\n" + G + "d3" + GE },
        { new[] { "w" }, H + "w" + HE },
        // A second line that is empty gives an empty line, and the next line is a headword.
        { new[] { "w1", "", "w2", "m2" }, H + "w1" + HE + "\n" + H + "w2" + HE + "m2\n" },
        // Four or more lines ending in two empty lines show neither of them.
        { new[] { "w", "m", "d", "", "" }, H + "w" + HE + "m\n" + G + "d" + GE },
        // Headword, empty, empty: line 1 still gives its empty line.
        { new[] { "w", "", "" }, H + "w" + HE + "\n" },
        // Two back from an empty line: shown plain.
        { new[] { "w1", "m1", "", "w2", "m2", "d" }, H + "w1" + HE + "m1\n" + "\n" + H + "w2" + HE + "m2\n" + G + "d" + GE },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Answer_lines_are_laid_out_as_headwords_plain_and_grey_lines(string[] lines, string expected) =>
        Assert.Equal(expected, DictionaryAnswer.BuildAnswer(lines));

    sealed class DicServer : IAsyncDisposable
    {
        public CoreHttpServer Server { get; private set; } = null!;
        /// <summary>
        /// The three lines come out as headword, plain and grey line; the trailing line break adds
        /// nothing to the shown answer.
        /// </summary>
        public string Reply { get; set; } = "학교\n명사\nschool\n";
        public static async Task<DicServer> StartAsync()
        {
            var d = new DicServer { Server = await CoreHttpServer.StartAsync() };
            // The lambda captures d and reads Reply per request, so a test can change Reply
            // between two searches without touching the handler. The text travels as the string
            // ret.dic_ret inside the JSON.
            d.Server.Handler = _ => new(200, JsonSerializer.Serialize(new { ret = new { dic_ret = d.Reply } }));
            return d;
        }
        public ValueTask DisposeAsync() => Server.DisposeAsync();
    }

    /// <summary>
    /// The server must be running first because its BaseUrl goes into the settings of the world.
    /// The caller owns both results; declared as _d then _w, they are disposed in reverse, so the
    /// world ends before its server.
    /// </summary>
    static async Task<(DicServer, TranslationWorld)> StartAsync()
    {
        var d = await DicServer.StartAsync();
        var w = TranslationWorld.WithSettings(a => a.analyserUrl = d.Server.BaseUrl + "/UTaggerRest");
        w.ShowPage(TranslationWorld.DIC);
        return (d, w);
    }

    /// <summary>
    /// The tap puts the cursor into the box and Enter confirms the edit. The assertions after a
    /// call rely on the lookup being finished once Idle returns.
    /// </summary>
    static void Search(TranslationWorld w, string word)
    {
        w.Tap(TranslationWorld.DIC + "/SearchCard/InputField");
        w.Type(word);
        w.Key("Enter");
        w.Idle();
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 200 characters still go out as one request,
    /// 201 give the popup and no request.
    /// </summary>
    [Theory]
    [InlineData(201, false)]
    [InlineData(200, true)]
    public async Task A_word_over_200_characters_gets_its_own_message_and_is_not_sent(int length, bool sent)
    {
        var (d, w) = await StartAsync();
        await using var _d = d;
        await using var _w = w;
        // Set before the search because the popup's learner line follows this language; the Korean
        // main text does not change with it.
        AppGlobalDefines.MY_TRANS_LANG = Utils.instance!.GetLanguageParam("ja-JP");
        Search(w, new string('가', length));
        Assert.Equal(sent ? 1 : 0, d.Server.Requests.Count);
        if (sent) return;
        Assert.True(w.PopupShown);
        Assert.Equal("200자 이하로 입력해 주세요.", w.PopupText);
        Assert.Equal("200文字以内で入力してください。", w.Get<Text>("Canvas/Popup/Card/Learner").text);
    }

    /// <summary>
    /// The row "K-팝" mixes scripts and still counts as Korean, so one Korean letter is enough to
    /// give srcLang 0 and destLang 1; purely Latin "school" gives the reverse.
    /// </summary>
    [Theory]
    [InlineData("학교", 0, 1)]
    [InlineData("school", 1, 0)]
    [InlineData("K-팝", 0, 1)]
    public async Task A_word_is_searched_from_or_into_Korean_by_its_letters(string word, int src, int dest)
    {
        var (d, w) = await StartAsync();
        await using var _d = d;
        await using var _w = w;
        Search(w, word);
        // Assert.Single both proves that exactly one request was sent and hands it over for
        // parsing.
        using var body = JsonDocument.Parse(Assert.Single(d.Server.Requests).Body);
        Assert.Equal(word, body.RootElement.GetProperty("word").GetString());
        Assert.Equal(src, body.RootElement.GetProperty("srcLang").GetInt32());
        Assert.Equal(dest, body.RootElement.GetProperty("destLang").GetInt32());
    }

    [Fact]
    public async Task An_answer_is_shown_and_a_tap_opens_the_web_dictionary_for_the_searched_word()
    {
        var (d, w) = await StartAsync();
        await using var _d = d;
        await using var _w = w;
        // The component is fetched once and read again after the search, so its text shows the
        // current state each time.
        var result = w.Get<Text>(TranslationWorld.DIC + "/Scroll View/Viewport/Content/Answer/ResultText");
        Assert.Equal(DictionaryContent.NOTICE, result.text);
        // The notice's learner line stands under it until an answer replaces both.
        const string NOTICE_LEARNER = TranslationWorld.DIC + "/Scroll View/Viewport/Content/Answer/NoticeLearner";
        Assert.True(w.Active(NOTICE_LEARNER));
        Assert.StartsWith("※ Please note", w.Get<Text>(NOTICE_LEARNER).text);

        Search(w, "학교");
        Assert.False(w.Active(NOTICE_LEARNER));
        Assert.Equal(H + "학교" + HE + "명사\n" + G + "school" + GE, result.text);
        Assert.Equal(TextAnchor.LowerLeft, result.alignment);
        Assert.True(w.Active(TranslationWorld.DIC + "/Scroll View/Viewport/Content/Answer/ConDic"));
        Assert.False(w.LoadingShown);
        // The box is emptied after the lookup, while strWord keeps the word. The link below
        // therefore has to come from the stored word, not from the box.
        Assert.Equal("", w.Dictionary.inputField!.text);
        Assert.Equal("학교", w.Dictionary.strWord);

        w.Tap(TranslationWorld.DIC + "/Scroll View/Viewport/Content/Answer/ResultText");
        // The end of the address is 학교 percent-encoded as UTF-8, three bytes for each syllable.
        Assert.Equal("https://krdict.korean.go.kr/m/eng/searchResult?nation=eng&nationCode=6&mainSearchWord=%ED%95%99%EA%B5%90",
            Assert.Single(w.Urls.Opened));
    }

    [Fact]
    public async Task Every_entry_has_an_add_button_that_keeps_its_headword_without_the_homonym_number()
    {
        var (d, w) = await StartAsync();
        await using var _d = d;
        await using var _w = w;
        // The entries cover the shapes a meaning can take: a numbered sense followed by an
        // indented example, two numbered senses, and a sense without a number. The label joins the
        // headword and the first sense without its number, so "배²" with "1. ship" and "2. boat"
        // becomes "배²  ship".
        d.Reply = "배¹\n명사 (noun) [배] bae\n1. belly\n   배가 아파요. — My stomach hurts.\n\n배²\n명사 (noun) [배] bae\n1. ship\n2. boat\n\n학교\n명사 (noun) [학꾜] hakgyo\nschool\nA place.";
        Search(w, "배");
        const string LIST = TranslationWorld.DIC + "/Scroll View/Viewport/Content/AddWords";
        Assert.True(w.Active(LIST));
        Assert.Equal("배¹  belly", w.Get<Text>(LIST + "/AddWord_0/Label").text);
        Assert.Equal("배²  ship", w.Get<Text>(LIST + "/AddWord_1/Label").text);
        Assert.Equal("학교  school", w.Get<Text>(LIST + "/AddWord_2/Label").text);

        w.Tap(LIST + "/AddWord_1");
        w.Idle();
        Assert.Equal("단어장에 등록되었습니다.", w.PopupText);
        // The label shows "배²", but the file must hold "배" as its only line.
        Assert.Equal(new[] { "배" }, File.ReadAllLines(w.WordbookFile));
        w.ClosePopup();

        // A search without a result takes the buttons away.
        d.Reply = "";
        Search(w, "없는말");
        Assert.False(w.Active(LIST));
    }

    [Fact]
    public async Task An_empty_answer_shows_the_no_result_text_and_is_no_link()
    {
        var (d, w) = await StartAsync();
        await using var _d = d;
        await using var _w = w;
        d.Reply = "";
        Search(w, "없는말");
        var result = w.Get<Text>(TranslationWorld.DIC + "/Scroll View/Viewport/Content/Answer/ResultText");
        // The no-result line stands in front of the notice rather than replacing it, which is why
        // NoticeLearner must be active as well.
        Assert.Equal("<b>사전 결과가 없습니다.</b>\n" + DictionaryContent.NOTICE, result.text);
        Assert.Equal("No dictionary result.", w.Get<Text>(TranslationWorld.DIC + "/Scroll View/Viewport/Content/Answer/NoResultLearner").text);
        Assert.True(w.Active(TranslationWorld.DIC + "/Scroll View/Viewport/Content/Answer/NoticeLearner"));
        Assert.False(w.Active(TranslationWorld.DIC + "/Scroll View/Viewport/Content/Answer/ConDic"));
        w.Tap(TranslationWorld.DIC + "/Scroll View/Viewport/Content/Answer/ResultText");
        Assert.Empty(w.Urls.Opened);
    }

    [Fact]
    public async Task A_failed_lookup_shows_the_network_popup_and_keeps_the_shown_answer()
    {
        var (d, w) = await StartAsync();
        await using var _d = d;
        await using var _w = w;
        Search(w, "학교");
        var result = w.Get<Text>(TranslationWorld.DIC + "/Scroll View/Viewport/Content/Answer/ResultText");
        // Keeps the string itself, since result.text is read again after the failed search for the
        // comparison.
        string shown = result.text;
        // Replaces the whole handler, because Reply can only change the body and this case needs a
        // failing status.
        d.Server.Handler = _ => new(500, "{}");
        Search(w, "사과");
        Assert.True(w.PopupShown);
        Assert.Equal("네트워크 또는 서버 오류 입니다.\n잠시 후, 다시 이용해 주세요", w.PopupText);
        Assert.Equal(shown, result.text);
        // The old answer stays readable, but ConDic is hidden even so.
        Assert.False(w.Active(TranslationWorld.DIC + "/Scroll View/Viewport/Content/Answer/ConDic"));
        Assert.False(w.LoadingShown);
    }

    /// <summary>
    /// Escape must leave the typed word in the box without sending it. The follow-up tap on
    /// SearchBtn proves this: it sends one request with no further typing.
    /// </summary>
    [Theory]
    [InlineData("Escape", 0)]
    [InlineData("Enter", 1)]
    public async Task Only_a_confirmed_edit_searches(string key, int requests)
    {
        var (d, w) = await StartAsync();
        await using var _d = d;
        await using var _w = w;
        w.Tap(TranslationWorld.DIC + "/SearchCard/InputField");
        w.Type("학교");
        w.Key(key);
        w.Idle();
        Assert.Equal(requests, d.Server.Requests.Count);
        if (requests == 0)
        {
            w.Tap(TranslationWorld.DIC + "/SearchCard/SearchBtn");
            w.Idle();
            Assert.Single(d.Server.Requests);
        }
    }

    [Fact]
    public async Task An_Arabic_answer_is_right_aligned()
    {
        var (d, w) = await StartAsync();
        await using var _d = d;
        await using var _w = w;
        // Has to be set before the search, as the alignment is checked on the answer that search
        // brings; the other answer test expects LowerLeft.
        AppGlobalDefines.MY_TRANS_LANG = Utils.instance!.GetLanguageParam("ar-AE");
        Search(w, "학교");
        Assert.Equal(TextAnchor.LowerRight, w.Get<Text>(TranslationWorld.DIC + "/Scroll View/Viewport/Content/Answer/ResultText").alignment);
    }

    [Fact]
    public async Task Opening_the_page_empties_the_box_and_gives_it_the_focus()
    {
        var (d, w) = await StartAsync();
        await using var _d = d;
        await using var _w = w;
        // StartAsync has already shown the page once, so this covers the first opening. The hide,
        // the planted "old" and the second show cover reopening with text left over.
        Assert.True(w.Dictionary.inputField!.isFocused);
        w.HidePage(TranslationWorld.DIC);
        w.Dictionary.inputField.text = "old";
        w.ShowPage(TranslationWorld.DIC);
        Assert.Equal("", w.Dictionary.inputField.text);
        Assert.True(w.Dictionary.inputField.isFocused);
    }
}
