/*
 * Drives the translation page with taps and keys and checks what the scene then shows: sentence
 * views, detail lines, popups, the character counter, the word book and the top menu. Each test
 * builds its own TranslationWorld with embedded services, which also starts it on a fresh data
 * folder. Tests that translate call Idle before they assert, since results arrive over HTTP while
 * frames run. The shared "Scene" collection keeps xUnit from running these classes in parallel,
 * which matters because the world sets static state such as the data path, the current settings
 * and the URL opener.
 */
using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Tests;

/// <summary>The translation page end to end: the real scene, the embedded language services over loopback HTTP.</summary>
[Collection("Scene")]
public sealed class TranslationFlowTests
{
    /// <summary>
    /// Two sentences give two views. The second holds 학교, the word that the detail and word book
    /// tests look up. The length of 22 characters, spaces and full stops included, is what the
    /// counter test expects.
    /// </summary>
    const string TwoSentences = "철수는 서울에 산다. 나는 학교에 간다.";

    /// <summary>
    /// Goes from the home page through the intro to the translation field, types, confirms with
    /// Enter and waits until nothing is pending. The home page must be reachable, because the first
    /// step taps its button.
    /// </summary>
    static void TranslateTyped(TranslationWorld w, string text)
    {
        w.OpenTranslationForTyping();
        // Checked before typing, so that a field that never got the focus fails here and not later
        // as missing results.
        Assert.True(w.Translation.inputText!.isFocused);
        w.Type(text);
        w.Key("Enter");
        w.Idle();
    }

    [Fact]
    public async Task Two_sentences_give_two_views_with_meanings_entity_colours_and_a_translation()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        TranslateTyped(w, TwoSentences);

        var views = w.SentenceViews();
        Assert.Equal(2, views.Count);
        Assert.All(views, v => Assert.True(v.activeInHierarchy));
        string first = TranslationWorld.SentenceText(views[0]);
        string second = TranslationWorld.SentenceText(views[1]);
        // The closing tag comes straight after 철수, so the particle 는 must stay outside the
        // coloured name.
        Assert.StartsWith("<color=#ff0000ff>철수</color>", first);
        Assert.StartsWith("나", second);
        Assert.Contains("(", second);
        Assert.Contains("(school)", second);
        // 서울 is a place: blue, as the entity builder colours it.
        Assert.Contains("<color=#0000ffff>서울</color>", first);
        Assert.True(w.Active(TranslationWorld.RESULTS + "/Analysis_Text/Legend"));

        var google = w.Get<Text>(TranslationWorld.TRANS_CONTENT + "/Scroll View/Viewport/Content/GoogleBox/TransTextBox/TransTextBack/Text");
        Assert.True(google.gameObject.activeInHierarchy);
        Assert.EndsWith(" ", google.text);
        Assert.Contains("school", google.text);
        Assert.False(w.WhiteOverlayShown);
        Assert.Equal("22 / 300", w.Get<Text>(TranslationWorld.TRANS_CONTENT + "/InputCard/TextCount").text);
        // Reads 0 while two views are on show, so listNum can't be used as the number of results.
        Assert.Equal(0, w.Translation.listNum);
    }

    /// <summary>
    /// Three taps on one sentence open, close and reopen its details. The line count from the first
    /// opening is compared with the last, which would differ if reopening built the lines again.
    /// </summary>
    [Fact]
    public async Task Taps_on_a_view_build_its_lines_once_then_hide_and_show_them()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        TranslateTyped(w, TwoSentences);
        var view = w.SentenceViews()[1];
        string tap = view.transform.Find("Card/Row/SentenceText")!.gameObject.Path;
        var indicator = view.transform.Find("Card/Row/IndicatorBox/Indicator")!;
        var details = view.transform.Find("Details")!.gameObject;

        w.Tap(tap);
        w.Idle();
        Assert.True(details.activeSelf);
        // The indicator's turn follows the details: -90 degrees when open, 0 when closed.
        Assert.Equal(-90f, Normalised(indicator.localEulerAngles.z));
        // Child 0 of Details is not a word line, so it is left out of the count and the first word
        // line is child 1.
        int lines = details.transform.childCount - 1;
        Assert.True(lines >= 3, "one line per word with a meaning");
        var firstLine = details.transform.GetChild(1).GetChild(1).gameObject.GetComponent<Text>()!.text;
        Assert.StartsWith("나(", firstLine);
        Assert.Contains(" : \n<color=#747474>", firstLine);

        w.Tap(tap);
        w.Idle();
        Assert.False(details.activeSelf);
        Assert.Equal(0f, Normalised(indicator.localEulerAngles.z));

        w.Tap(tap);
        w.Idle();
        Assert.True(details.activeSelf);
        Assert.Equal(-90f, Normalised(indicator.localEulerAngles.z));
        Assert.Equal(lines, details.transform.childCount - 1);
        Assert.False(w.WhiteOverlayShown);
    }

    /// <summary>
    /// Maps an angle above 180 to its negative equal, so 270 becomes -90, while 0 and 180 stay as
    /// they are. Euler angles may be reported as 0 to 360, and the tests compare with -90.
    /// </summary>
    static float Normalised(float z) => z > 180 ? z - 360 : z;

    [Fact]
    public async Task Adding_a_detail_word_writes_the_file_puts_it_on_the_word_book_and_tells_the_learner()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        // The word book screen has been opened once, so its list is there to receive the word.
        w.ShowPage(TranslationWorld.WORDBOOK);
        // Hidden again because TranslateTyped begins with a tap on the home page, and a tap fails
        // when its target is covered.
        w.HidePage(TranslationWorld.WORDBOOK);
        TranslateTyped(w, TwoSentences);
        var view = w.SentenceViews()[1];
        w.Tap(view.transform.Find("Card/Row/SentenceText")!.gameObject.Path);
        w.Idle();
        var school = DetailLine(view, "학교(");

        w.Tap(school.transform.Find("BtnAdd")!.gameObject.Path);
        w.Idle();
        Assert.True(w.PopupShown);
        Assert.Equal("단어장에 등록되었습니다.", w.PopupText);
        // Compares the whole file, so a second line or any text beside the bare word would fail.
        Assert.Equal(new[] { "학교" }, File.ReadAllLines(w.WordbookFile));
        var list = w.Get(TranslationWorld.LIST).transform;
        Assert.Equal(1, list.childCount);
        Assert.Equal("학교", list.GetChild(0).Find("Head/Text Word")!.gameObject.GetComponent<Text>()!.text);
        // The popup has to be closed before the next tap on BtnAdd, which it could otherwise
        // cover.
        w.ClosePopup();

        // The same word again: the same popup, no second entry.
        w.Tap(school.transform.Find("BtnAdd")!.gameObject.Path);
        w.Idle();
        Assert.Equal("단어장에 등록되었습니다.", w.PopupText);
        Assert.Equal(1, w.Get(TranslationWorld.LIST).transform.childCount);
        w.ClosePopup();

        w.Tap(school.transform.Find("BtnDic")!.gameObject.Path);
        // The search word is 학교 percent-encoded as UTF-8, three bytes for each syllable.
        // Assert.Single also proves that adding the word twice opened no address.
        Assert.Equal("https://krdict.korean.go.kr/m/eng/searchResult?nation=eng&nationCode=6&mainSearchWord=%ED%95%99%EA%B5%90",
            Assert.Single(w.Urls.Opened));
    }

    /// <summary>
    /// Finds the visible detail line whose text starts with the prefix and throws when there is
    /// none, so callers never get null. Callers end the prefix with "(" to match the whole
    /// headword: "배(" can't pick a longer word that merely begins with 배.
    /// </summary>
    static GameObject DetailLine(GameObject view, string prefix)
    {
        foreach (Transform line in view.transform.Find("Details")!)
        {
            // Details also holds a child that is not a word line, and inactive children are passed
            // over before their text is read.
            if (!line.gameObject.activeSelf) continue;
            var text = line.GetChild(1).gameObject.GetComponent<Text>()!.text;
            if (text.StartsWith(prefix, StringComparison.Ordinal)) return line.gameObject;
        }
        throw new InvalidOperationException("no detail line starting with " + prefix);
    }

    [Fact]
    public async Task A_stopped_analyser_shows_the_network_popup_and_lifts_the_overlay()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        // Stopped after the scene has loaded but before any text is sent, so the failure meets the
        // translation request itself. Disposing the world later is harmless, since
        // StopServicesAsync sets Services to null.
        await w.StopServicesAsync();
        TranslateTyped(w, TwoSentences);
        Assert.True(w.PopupShown);
        Assert.Equal("네트워크 또는 서버 오류 입니다.\n잠시 후, 다시 이용해 주세요", w.PopupText);
        // The overlay must go on the failure path too, or the page would stay covered after the
        // popup.
        Assert.False(w.WhiteOverlayShown);
        Assert.Empty(w.SentenceViews());
        Assert.Equal(0, w.Translation.listNum);
    }

    [Fact]
    public async Task Clear_and_back_remove_results_and_the_intro_opens_an_empty_focused_field()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        TranslateTyped(w, TwoSentences);
        var top = w.Get("Canvas/TopMenu").transform;
        // The top menu sits at -40 with its back button on the translation page, and at -130
        // without it on the intro.
        Assert.Equal(-40f, top.anchoredPosition.y);
        Assert.True(w.Active("Canvas/TopMenu/BackBtn"));

        w.Tap("Canvas/TopMenu/BackBtn");
        w.Idle();
        Assert.Equal(-130f, top.anchoredPosition.y);
        Assert.False(w.Active("Canvas/TopMenu/BackBtn"));
        Assert.True(w.Active(TranslationWorld.INTRO));
        Assert.False(w.Active(TranslationWorld.TRANS));
        Assert.Empty(w.SentenceViews());
        // Back removes the views but keeps the text. This makes the empty field seen after the tap
        // on the intro's box the work of that tap.
        Assert.Equal(TwoSentences, w.Translation.inputText!.text);

        w.Tap(TranslationWorld.INTRO + "/TextBox");
        w.Host.Step(30);
        Assert.Equal("", w.Translation.inputText!.text);
        Assert.True(w.Translation.inputText!.isFocused);

        w.Type(TwoSentences);
        w.Key("Enter");
        w.Idle();
        Assert.Equal(2, w.SentenceViews().Count);
        // Unlike Back, BtnX empties the field as well, and it also hides the translation box and
        // empties the analysis data.
        w.Tap(TranslationWorld.TRANS_CONTENT + "/InputCard/BtnX");
        w.Idle();
        Assert.Empty(w.SentenceViews());
        Assert.Equal("", w.Translation.inputText!.text);
        Assert.False(w.Active(TranslationWorld.TRANS_CONTENT + "/Scroll View/Viewport/Content/GoogleBox"));
        Assert.Empty(w.Translation.uTaggerDataListArray!);
    }

    /// <summary>
    /// Both keys end the edit, but only Enter confirms it. The steps are written out here because
    /// TranslateTyped always presses Enter.
    /// </summary>
    [Theory]
    [InlineData("Escape", false)]
    [InlineData("Enter", true)]
    public async Task Ending_the_edit_translates_only_when_confirmed(string key, bool translates)
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        w.OpenTranslationForTyping();
        w.Type("학교에 간다.");
        w.Key(key);
        w.Idle();
        Assert.Equal(translates ? 1 : 0, w.SentenceViews().Count);
    }

    [Fact]
    public async Task Leaving_the_field_by_a_tap_elsewhere_does_not_translate()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        w.OpenTranslationForTyping();
        w.Type("학교에 간다.");
        w.Tap(TranslationWorld.TRANS);
        w.Idle();
        // Shows that the tap really took the focus away; without this, an empty result list would
        // prove nothing.
        Assert.False(w.Translation.inputText!.isFocused);
        Assert.Empty(w.SentenceViews());
    }

    [Fact]
    public async Task The_counter_stops_at_300_characters()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        w.OpenTranslationForTyping();
        var field = w.Translation.inputText!;
        var count = w.Get<Text>(TranslationWorld.TRANS_CONTENT + "/InputCard/TextCount");
        // Set directly to land exactly on the limit, so the next typed character is the first one
        // too many.
        field.text = new string('가', 300);
        Assert.Equal("300 / 300", count.text);
        w.Type("나");
        Assert.Equal(300, field.text.Length);
        Assert.Equal("300 / 300", count.text);
        // A shorter text must bring the counter down again, so 300 is a ceiling and not a state
        // that sticks.
        field.text = new string('a', 12);
        Assert.Equal("12 / 300", count.text);
    }

    [Fact]
    public async Task An_empty_input_sends_nothing_and_clears_nothing()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        TranslateTyped(w, TwoSentences);
        // Emptied through the property and not with BtnX, which would remove the two views that
        // must survive.
        w.Translation.inputText!.text = "";
        // Read after the field is emptied, so the comparison covers only the tap on the button. An
        // unchanged value means the tap started no new chain.
        int generation = w.Translation.ChainGeneration;
        w.Tap(TranslationWorld.TRANS_CONTENT + "/InputCard/TranslateBtn");
        w.Idle();
        Assert.Equal(generation, w.Translation.ChainGeneration);
        Assert.Equal(2, w.SentenceViews().Count);
    }

    /// <summary>
    /// The word is kept while the word book page has not been shown yet, so the list must pick it
    /// up on first opening. A count of 1 rules out both a lost word and a doubled one.
    /// </summary>
    [Fact]
    public async Task A_word_kept_before_the_word_book_was_opened_shows_there_once()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        TranslateTyped(w, TwoSentences);
        var view = w.SentenceViews()[1];
        w.Tap(view.transform.Find("Card/Row/SentenceText")!.gameObject.Path);
        w.Idle();
        w.Tap(DetailLine(view, "학교(").transform.Find("BtnAdd")!.gameObject.Path);
        w.Idle();
        Assert.Equal("단어장에 등록되었습니다.", w.PopupText);
        Assert.False(w.Active(TranslationWorld.WORDBOOK));
        w.ClosePopup();

        w.HidePage(TranslationWorld.TRANS);
        w.ShowPage(TranslationWorld.WORDBOOK);
        w.Idle();
        var list = w.Get(TranslationWorld.LIST).transform;
        Assert.Equal(1, list.childCount);
        Assert.Equal("학교", list.GetChild(0).Find("Head/Text Word")!.gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public async Task A_word_kept_from_a_sentence_opens_in_the_word_book_with_the_sense_it_had_there_first()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        TranslateTyped(w, "배를 타고 섬에 가요.");
        var view = w.SentenceViews()[0];
        w.Tap(view.transform.Find("Card/Row/SentenceText")!.gameObject.Path);
        w.Idle();
        var kept = DetailLine(view, "배(");
        // Read before the page is hidden, to compare the word book's text with exactly what the
        // learner saw in the sentence.
        string keptText = kept.transform.GetChild(1).gameObject.GetComponent<Text>()!.text;
        Assert.StartsWith("배(ship", keptText);
        w.Tap(kept.transform.Find("BtnAdd")!.gameObject.Path);
        w.Idle();
        w.ClosePopup();

        w.HidePage(TranslationWorld.TRANS);
        w.ShowPage(TranslationWorld.WORDBOOK);
        w.Idle();
        var entry = w.Get(TranslationWorld.LIST).transform.GetChild(0);
        w.Tap(entry.Find("Head/Text Word")!.gameObject);
        w.Idle();
        var shown = entry.gameObject.GetComponent<AfterAddedScript>()!.ExpandedText()!;
        // The sentence's line must open the entry, so ship comes before the other senses of 배,
        // such as belly.
        Assert.StartsWith(keptText, shown);     // the ship it was, first
        Assert.Contains("belly", shown);        // then the word alone
    }

    [Fact]
    public async Task A_recognised_text_handed_over_by_the_intro_replaces_the_old_one_and_is_translated()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        TranslateTyped(w, TwoSentences);
        w.Tap("Canvas/TopMenu/BackBtn");
        w.Idle();
        var intro = w.Get<TranslationContentIntro>(TranslationWorld.INTRO);
        // Starts the intro's coroutine directly with a text, so no picture or speech is needed.
        // The field still holds the two old sentences at this point, and a single view at the end
        // shows they were replaced, not extended.
        intro.StartCoroutine(intro.TranslationAction("학교에 간다."));
        w.Idle();
        Assert.True(w.Active(TranslationWorld.TRANS));
        Assert.False(w.Active(TranslationWorld.INTRO));
        Assert.Equal(-40f, w.Get("Canvas/TopMenu").transform.anchoredPosition.y);
        Assert.True(w.Active("Canvas/TopMenu/BackBtn"));
        Assert.Equal("학교에 간다.", w.Translation.inputText!.text);
        Assert.Single(w.SentenceViews());
    }

    [Fact]
    public async Task A_learners_slip_is_named_on_its_card_with_the_intended_spelling_and_a_correct_sentence_gets_no_hint()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        // Set before translating, because the expected hint gives the Korean question first and
        // then the same question in this language.
        AppGlobalDefines.MY_TRANS_LANG = Utils.instance!.GetLanguageParam("ja-JP");
        TranslateTyped(w, "저는 서울에 살어요. 저는 학생이에요.");
        var views = w.SentenceViews();
        Assert.Equal(2, views.Count);
        var hint = views[0].transform.Find("Card/Hint")!;
        Assert.True(hint.gameObject.activeInHierarchy);
        Assert.Equal("혹시 ‘살아요’? · もしかして「살아요」？", hint.GetComponentInChildren<Text>(true)!.text);
        // The Hint object exists on a correct sentence's card as well, so the test is that it is
        // inactive, not absent.
        Assert.False(views[1].transform.Find("Card/Hint")!.gameObject.activeInHierarchy);
    }
}
