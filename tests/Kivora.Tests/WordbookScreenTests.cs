/*
 * Drives the word book page in a TranslationWorld whose analyser address points at a local HTTP
 * server. StartAsync starts the server, writes the stored words and opens the page; the test then
 * taps or types, waits with Idle and compares the list, the file and the popup. An expanded entry
 * gains a child under its Head and a spacer as the next object in the list, so several tests count
 * children to see that both come and go together. The caller gets the server and the world and
 * must dispose of both.
 */
using System.Text;
using System.Text.Json;
using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Tests;

/// <summary>The word book page: list from the file, the add box, expanding, collapsing and deleting entries.</summary>
[Collection("Scene")]
public sealed class WordbookScreenTests
{
    /// <summary>
    /// Stands in for the analyser service with answers made from the request itself, so a test can
    /// predict each meaning: 나무 gives m:나무 and e:나무.
    /// </summary>
    sealed class Analyser : IAsyncDisposable
    {
        public CoreHttpServer Server { get; private set; } = null!;
        /// <summary>Words the analyser knows no meaning for.</summary>
        public HashSet<string> Unknown { get; } = new();

        public static async Task<Analyser> StartAsync()
        {
            var a = new Analyser { Server = await CoreHttpServer.StartAsync() };
            // Runs for each request and reads Unknown at that moment, so a test may add words
            // after the page is open. A test can also replace the handler to make the service
            // fail.
            a.Server.Handler = seen =>
            {
                using var doc = JsonDocument.Parse(seen.Body);
                string word = doc.RootElement.GetProperty("surf").GetString()!;
                // An empty meaning marks a word without a translation; the second ML text is still
                // sent.
                string meaning = a.Unknown.Contains(word) ? "" : "m:" + word;
                var ret = new[] { new { BSP = new[] { word, "", "NNG" }, ML = new[] { meaning, "e:" + word }, SURF = word } };
                return new(200, JsonSerializer.Serialize(new { ret }));
            };
            return a;
        }

        public ValueTask DisposeAsync() => Server.DisposeAsync();
    }

    /// <summary>
    /// The server starts first because the settings need its address. With no stored words neither
    /// folder nor file is made, which gives a test the state before the first word was kept.
    /// </summary>
    static async Task<(Analyser, TranslationWorld)> StartAsync(params string[] stored)
    {
        var a = await Analyser.StartAsync();
        var w = TranslationWorld.WithSettings(s => s.analyserUrl = a.Server.BaseUrl + "/UTaggerRest");
        if (stored.Length > 0)
        {
            Directory.CreateDirectory(AppGlobalDefines.WORDBOOK_FILE_PATH);
            File.WriteAllText(w.WordbookFile, string.Concat(stored.Select(x => x + "\n")), new UTF8Encoding(true));
        }
        w.ShowPage(TranslationWorld.WORDBOOK);
        w.Idle();
        return (a, w);
    }

    static Transform List(TranslationWorld w) => w.Get(TranslationWorld.LIST).transform;

    /// <summary>
    /// Spacers are skipped by tag and also by name, since they have no word label and Find would
    /// give null for them.
    /// </summary>
    static List<string> Shown(TranslationWorld w)
    {
        var words = new List<string>();
        foreach (Transform c in List(w))
            if (c.gameObject.tag != AfterAddedScript.TAG_DUMP && !c.gameObject.name.StartsWith("DumpArea", StringComparison.Ordinal))
                words.Add(c.Find("Head/Text Word")!.gameObject.GetComponent<Text>()!.text);
        return words;
    }

    /// <summary>
    /// Finds an entry by its label; the null-conditional calls pass over spacers. A missing word
    /// throws with its name instead of handing null to the test.
    /// </summary>
    static GameObject Entry(TranslationWorld w, string word)
    {
        foreach (Transform c in List(w))
            if (c.Find("Head/Text Word")?.gameObject.GetComponent<Text>()?.text == word) return c.gameObject;
        throw new InvalidOperationException("no entry " + word);
    }

    static GameObject Part(GameObject entry, string path) => entry.transform.Find(path)!.gameObject;

    /// <summary>
    /// The key decides how typing ends: Enter confirms the word, Escape gives it up.
    /// </summary>
    static void Add(TranslationWorld w, string word, string key = "Enter")
    {
        w.Tap(TranslationWorld.WORDBOOK + "/AddCard/InputField");
        w.Type(word);
        w.Key(key);
        w.Idle();
    }

    [Fact]
    public async Task The_stored_words_show_newest_first_and_a_typed_word_goes_on_top()
    {
        var (a, w) = await StartAsync("가방", "나무", "다리");
        await using var _a = a;
        // Declared after the server, so the world is disposed first and the server outlives any
        // request from it.
        await using var _w = w;
        Assert.Equal(new[] { "다리", "나무", "가방" }, Shown(w));

        Add(w, "라면");
        Assert.Equal(new[] { "라면", "다리", "나무", "가방" }, Shown(w));
        // An accepted word empties the box; a word that is not added stays in it, as the next test
        // expects.
        Assert.Equal("", w.Get<InputField>(TranslationWorld.WORDBOOK + "/AddCard/InputField").text);
        Assert.Equal(new[] { "가방", "나무", "다리", "라면" }, File.ReadAllLines(w.WordbookFile));
        Assert.False(w.PopupShown);
    }

    [Theory]
    [InlineData("나무", "Enter")]   // already stored: the box keeps the text, no entry, no popup
    [InlineData("마음", "Escape")]  // the keyboard was dismissed
    public async Task A_word_that_is_not_added_changes_nothing(string word, string key)
    {
        var (a, w) = await StartAsync("가방", "나무");
        await using var _a = a;
        await using var _w = w;
        Add(w, word, key);
        Assert.Equal(new[] { "나무", "가방" }, Shown(w));
        Assert.Equal(word, w.Get<InputField>(TranslationWorld.WORDBOOK + "/AddCard/InputField").text);
        // Also shows that the refused word did not reach the file, where it would turn up at the
        // next load.
        Assert.Equal(new[] { "가방", "나무" }, File.ReadAllLines(w.WordbookFile));
        Assert.False(w.PopupShown);
    }

    [Fact]
    public async Task An_empty_book_says_how_to_start_until_a_word_is_kept_and_again_after_the_last_goes()
    {
        var (a, w) = await StartAsync();
        await using var _a = a;
        await using var _w = w;
        // The object is kept and looked at again after each step, so the same note must be
        // switched on and off rather than made anew.
        var note = w.Get(TranslationWorld.WORDBOOK + "/Empty");
        Assert.True(note.activeInHierarchy);
        Assert.StartsWith("단어장이 비어 있습니다.", note.GetComponent<Text>()!.text);

        Add(w, "나무");
        Assert.False(note.activeInHierarchy);
        w.Tap(Entry(w, "나무").transform.Find("DelBtn")!.gameObject);
        w.Idle();
        Assert.Empty(Shown(w));
        Assert.True(note.activeInHierarchy);
    }

    [Fact]
    public async Task Confirming_an_empty_box_does_nothing()
    {
        var (a, w) = await StartAsync("가방");
        await using var _a = a;
        await using var _w = w;
        // The tap comes with nothing typed, and the file must not gain an empty line.
        w.Tap(TranslationWorld.WORDBOOK + "/AddCard/AddBtn");
        w.Idle();
        Assert.Equal(new[] { "가방" }, Shown(w));
        Assert.Equal(new[] { "가방" }, File.ReadAllLines(w.WordbookFile));
    }

    [Fact]
    public async Task Expanding_and_collapsing_an_entry_leaves_the_list_as_before()
    {
        var (a, w) = await StartAsync("가방", "나무");
        await using var _a = a;
        await using var _w = w;
        var entry = Entry(w, "나무");
        var after = entry.GetComponent<AfterAddedScript>()!;
        // Counted before expanding, so that a spacer left behind after collapsing shows up as one
        // child too many.
        int before = List(w).childCount;

        w.Tap(Part(entry, "Head/Text Word"));
        w.Idle();
        var head = Part(entry, "Head").transform;
        // Child 0 is the word itself; the meaning is added below it as child 1.
        var blue = head.GetChild(1).gameObject;
        Assert.Equal(AfterAddedScript.TAG_BLUE, blue.tag);
        Assert.Equal("나무(m:나무) : \n<color=#747474>e:나무</color>", blue.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.True(after.isTransRes);
        Assert.True(Part(entry, "Image").activeInHierarchy);
        Assert.Equal(-180f, Angle(after.imgTriangle!.transform.localEulerAngles.z), 1);
        // The spacer must follow its entry directly. It holds the same text as the meaning but
        // without the colour tags.
        var next = List(w).GetChild(entry.transform.GetSiblingIndex() + 1).gameObject;
        Assert.Equal(AfterAddedScript.TAG_DUMP, next.tag);
        Assert.Equal("나무(m:나무) : \ne:나무", next.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.False(w.LoadingShown);

        // A tap on the shown meaning looks the word up.
        w.Tap(blue);
        // The query ends in the UTF-8 percent form of 나무. Single also proves that the tap that
        // expanded the entry opened no page.
        Assert.Equal("https://krdict.korean.go.kr/m/eng/searchResult?nation=eng&nationCode=6&mainSearchWord=%EB%82%98%EB%AC%B4",
            Assert.Single(w.Urls.Opened));

        // The same tap on the word toggles, so the second one collapses the entry.
        w.Tap(Part(entry, "Head/Text Word"));
        w.Idle();
        Assert.Equal(1, head.childCount);
        Assert.Equal(before, List(w).childCount);
        Assert.False(Part(entry, "Image").activeInHierarchy);
        Assert.Equal(0f, Angle(after.imgTriangle!.transform.localEulerAngles.z), 1);
        Assert.Equal(new[] { "나무", "가방" }, Shown(w));
    }

    /// <summary>
    /// Turns angles above 180 into their negative form, so 270 becomes -90. Values up to 180 pass
    /// unchanged, and so does -180.
    /// </summary>
    static float Angle(float z) => z > 180 ? z - 360 : z;

    /// <summary>
    /// An expanded entry has a spacer of its own, which must go with it; a collapsed one has none
    /// to remove.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Deleting_an_entry_removes_it_with_its_spacer_from_screen_and_file(bool expanded)
    {
        var (a, w) = await StartAsync("가방", "나무", "다리");
        await using var _a = a;
        await using var _w = w;
        var entry = Entry(w, "나무");
        if (expanded)
        {
            w.Tap(Part(entry, "Head/Text Word"));
            w.Idle();
        }
        w.Tap(Part(entry, "DelBtn"));
        w.Idle();
        Assert.Equal(new[] { "다리", "가방" }, Shown(w));
        // The two remaining entries are the only children left. A forgotten spacer would make
        // three, which Shown would not reveal because it skips spacers.
        Assert.Equal(2, List(w).childCount);
        Assert.Equal(new[] { "가방", "다리" }, File.ReadAllLines(w.WordbookFile));
    }

    [Fact]
    public async Task A_word_without_meaning_expands_with_the_no_result_text_and_is_no_link()
    {
        var (a, w) = await StartAsync("ㅋㅋ");
        await using var _a = a;
        await using var _w = w;
        // Added before the tap, as the meaning is asked for when the entry is expanded.
        a.Unknown.Add("ㅋㅋ");
        AppGlobalDefines.MY_TRANS_LANG = Utils.instance!.GetLanguageParam("ar-AE");
        var entry = Entry(w, "ㅋㅋ");
        w.Tap(Part(entry, "Head/Text Word"));
        w.Idle();
        var label = Part(entry, "Head").transform.GetChild(1).GetChild(0).gameObject.GetComponent<Text>()!;
        Assert.Equal("번역된 결과가 없습니다.\nلا توجد نتيجة ترجمة.", label.text);
        // The message stays left-aligned although the learner language is Arabic, unlike a real
        // translation, which the next test expects on the right.
        Assert.Equal(TextAnchor.LowerLeft, label.alignment);
        Assert.False(Part(entry, "Image").activeInHierarchy);
        w.Tap(label.transform.parent!.gameObject);
        // Without a meaning there is nothing to look up, so the tap must open no page.
        Assert.Empty(w.Urls.Opened);
    }

    [Fact]
    public async Task An_Arabic_translation_is_right_aligned()
    {
        var (a, w) = await StartAsync("나무");
        await using var _a = a;
        await using var _w = w;
        AppGlobalDefines.MY_TRANS_LANG = Utils.instance!.GetLanguageParam("ar-AE");
        var entry = Entry(w, "나무");
        w.Tap(Part(entry, "Head/Text Word"));
        w.Idle();
        Assert.Equal(TextAnchor.LowerRight, Part(entry, "Head").transform.GetChild(1).GetChild(0).gameObject.GetComponent<Text>()!.alignment);
    }

    [Fact]
    public async Task An_analyser_failure_shows_the_popup_and_the_entry_stays_collapsed()
    {
        var (a, w) = await StartAsync("나무");
        await using var _a = a;
        await using var _w = w;
        // Replaced after the page is open, so loading the list works and just the lookup for the
        // meaning fails.
        a.Server.Handler = _ => new(500, "{}");
        var entry = Entry(w, "나무");
        w.Tap(Part(entry, "Head/Text Word"));
        w.Idle();
        Assert.True(w.PopupShown);
        Assert.Equal("네트워크 또는 서버 오류 입니다.\n잠시 후, 다시 이용해 주세요", w.PopupText);
        // Neither the meaning nor a spacer may be left behind: Head keeps its one child and the
        // list its one entry.
        Assert.Equal(1, Part(entry, "Head").transform.childCount);
        Assert.Equal(1, List(w).childCount);
        // The loading sign must also go away after a failure, not just after an answer.
        Assert.False(w.LoadingShown);
    }

    /// <summary>
    /// The three lines cover a word ended by its bracketed meaning, a word inside colour markup and
    /// a bare word.
    /// </summary>
    [Theory]
    [InlineData("학교(school) : \n<color=#747474>a place</color>", "학교")]
    [InlineData("<color=#FF0000>철수</color> : <color=#747474>사람 이름</color>", "철수")]
    [InlineData("가다", "가다")]
    public async Task The_detail_controller_adds_the_lines_word_by_the_add_protocol(string line, string word)
    {
        var (a, w) = await StartAsync();
        await using var _a = a;
        await using var _w = w;
        // A plain object with a label is enough here, since the controller takes the line from the
        // label passed to it.
        var go = new GameObject("Probe");
        var label = go.AddComponent<Text>();
        label.text = line;
        var prf = go.AddComponent<PrfEventController>();
        prf.OnClickAddWordBookBtn(label);
        w.Idle();
        Assert.Equal("단어장에 등록되었습니다.", w.PopupText);
        Assert.Equal(new[] { word }, File.ReadAllLines(w.WordbookFile));
        // The word book page is open meanwhile, so a word added from elsewhere must appear in it
        // without loading it again.
        Assert.Equal(new[] { word }, Shown(w));

        prf.OnClickResultTextDetail(label);
        // The lookup must take the same word out of the line as the add did, without markup or
        // meaning.
        Assert.EndsWith("mainSearchWord=" + Uri.EscapeDataString(word), Assert.Single(w.Urls.Opened));
    }
}
