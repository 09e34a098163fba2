/*
 * Opens the Covid-19 page in the full app scene, taps its controls and compares the built rows
 * with the page's own word and sentence tables. Most tests follow one path: Offline makes the
 * world, SetLanguage picks the language, OpenCovid shows the page and Rows reads back what was
 * built. The language has to be set before the page is opened, because opening builds the rows.
 * After a tap the host is stepped some frames so that the page can react.
 */
using Kivora.Engine;
using Kivora.Engine.UI;
using static Kivora.Tests.LearnPages;

namespace Kivora.Tests;

/// <summary>The Covid-19 screen through the real scene: tabs, rows in the learner's language, word book, language change.</summary>
[Collection("Scene")]
public sealed class Covid19ScreenTests
{
    static Covid19 Covid(TranslationWorld w) => w.Get<Covid19>(COVID);

    /// <summary>
    /// The analyser address points at a closed port, so no test here gets an answer from an
    /// analyser.
    /// </summary>
    static TranslationWorld Offline() => TranslationWorld.WithSettings(s => s.analyserUrl = CoreHttpServer.ClosedPortUrl("/UTaggerRest"));

    /// <summary>
    /// Needs the scene's Utils, so a world must exist before this is called.
    /// </summary>
    static void SetLanguage(string tag) => AppGlobalDefines.MY_TRANS_LANG = Utils.instance!.GetLanguageParam(tag);

    /// <summary>The built rows in list order: (Korean, translation, translation alignment).</summary>
    static List<(string ko, string tr, TextAnchor align)> Rows(TranslationWorld w) =>
        Covid(w).contentList.Select(r =>
        {
            // Inside the text box, child 0 is the Korean text and child 1 the translation; a
            // changed order would swap them here.
            var box = r.transform.Find(Covid19.TEXT_BOX)!;
            var tr = box.GetChild(1).gameObject.GetComponent<Text>()!;
            return (box.GetChild(0).gameObject.GetComponent<Text>()!.text, tr.text, tr.alignment);
        }).ToList();

    static void OpenCovid(TranslationWorld w)
    {
        w.Tap(PAGES + "UIE - 0 Home/CovidBtn");
        w.Host.Step(30);
    }

    /// <summary>
    /// Codes must match in lower case: "ENG" gives 0 just as unknown, empty and null codes do.
    /// Column 0 is the Korean text, so it doubles as the fallback.
    /// </summary>
    [Theory]
    [InlineData("mon", 1)]
    [InlineData("rus", 2)]
    [InlineData("vie", 3)]
    [InlineData("spa", 4)]
    [InlineData("ara", 5)]
    [InlineData("eng", 6)]
    [InlineData("ind", 7)]
    [InlineData("jpn", 8)]
    [InlineData("chn", 9)]
    [InlineData("tha", 10)]
    [InlineData("fra", 11)]
    [InlineData("ENG", 0)]
    [InlineData("kor", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Nation_code_selects_the_column(string? nation, int column) =>
        Assert.Equal(column, new Covid19().GetLangIndex(nation));

    [Fact]
    public async Task Word_tab_twice_shows_forty_rows_and_the_sentence_tab_eight()
    {
        await using var w = Offline();
        SetLanguage("en-US");
        OpenCovid(w);
        var covid = Covid(w);
        Assert.Equal(40, covid.contentList.Count);
        // Taps the tab that is already showing; the rows must be replaced, not added, or there
        // would be 80.
        w.Tap(COVID + "/TitleBtnBox/WordBtn");
        w.Host.Step(2);
        Assert.Equal(40, covid.contentList.Count);
        // The container holds two children even when no row is built, so the total is 40 + 2.
        Assert.Equal(40 + 2, w.Get(COVID_CONTENT).transform.childCount);
        Assert.Equal(("확진자", "Confirmed case/patient"), (Rows(w)[0].ko, Rows(w)[0].tr));
        Assert.Equal(("착용", "Wear"), (Rows(w)[3].ko, Rows(w)[3].tr));
        // Sprite 0 marks the chosen tab and sprite 1 the other one; they swap when the sentence
        // tab is tapped.
        Assert.Same(covid.titleBtnImg[0], w.Get<Image>(COVID + "/TitleBtnBox/WordBtn").sprite);
        Assert.Same(covid.titleBtnImg[1], w.Get<Image>(COVID + "/TitleBtnBox/SentenceBtn").sprite);

        // The word list was scrolled far down; the sentence list still opens at its top.
        var content = w.Get(COVID_CONTENT).GetComponent<RectTransform>()!;
        content.anchoredPosition = new Vector2(0, 2400);
        w.Tap(COVID + "/TitleBtnBox/SentenceBtn");
        w.Host.Step(2);
        Assert.Equal(0, content.anchoredPosition.y);
        Assert.Equal(1, covid.selectNum);
        Assert.Equal(8, covid.contentList.Count);
        Assert.Equal(8 + 2, w.Get(COVID_CONTENT).transform.childCount);
        Assert.Equal(("마스크를 착용하시기 바랍니다.", "Please wear a mask."), (Rows(w)[2].ko, Rows(w)[2].tr));
        Assert.Same(covid.titleBtnImg[0], w.Get<Image>(COVID + "/TitleBtnBox/SentenceBtn").sprite);
        Assert.All(covid.contentList, r => Assert.Null(r.transform.Find(Covid19.ADD_BUTTON)));
    }

    [Fact]
    public async Task Adding_a_covid_word_twice_shows_the_added_popup_both_times_and_keeps_one_entry()
    {
        await using var w = Offline();
        SetLanguage("en-US");
        OpenCovid(w);
        // The path leads to the first built row, whose word is 확진자, the entry expected in the
        // file.
        string button = COVID_CONTENT + "/WordRow(Clone)/TextAddWordBox/AddWordBtn";
        for (int i = 0; i < 2; i++)
        {
            w.Tap(button);
            w.Host.Step(10);
            Assert.Equal("단어장에 등록되었습니다.", w.PopupText);
            w.ClosePopup();
        }
        Assert.Equal(new[] { "확진자" }, File.ReadAllLines(w.WordbookFile));
    }

    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        // Cases come from the app's language table, so a new language is tested without a change
        // here.
        foreach (var row in LanguageTable.Build()) data.Add(row.lang);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public async Task Translations_are_right_aligned_for_Arabic_only(string tag)
    {
        await using var w = Offline();
        SetLanguage(tag);
        OpenCovid(w);
        var expected = tag == "ar-AE" ? TextAnchor.LowerRight : TextAnchor.LowerLeft;
        var lang = AppGlobalDefines.MY_TRANS_LANG!;
        int column = Covid(w).GetLangIndex(lang.nation);
        // Column 0 would show Korean, so a table language without a column of its own fails here.
        Assert.NotEqual(0, column);
        var rows = Rows(w);
        for (int r = 0; r < 40; r++)
        {
            Assert.Equal(expected, rows[r].align);
            Assert.Equal(Covid(w).wordList[r, column], rows[r].tr);
        }
    }

    [Fact]
    public async Task A_language_without_a_column_shows_the_Korean_text_twice()
    {
        await using var w = Offline();
        // "kor" maps to column 0, so both texts of a row are read from the Korean column.
        AppGlobalDefines.MY_TRANS_LANG = new LangParam { lang = "ko-KR", nation = "kor" };
        OpenCovid(w);
        Assert.All(Rows(w), r => Assert.Equal(r.ko, r.tr));
    }

    [Fact]
    public async Task Choosing_a_language_while_sentences_are_shown_rebuilds_them_in_that_language()
    {
        await using var w = Offline();
        // Picks the first language through the menu handler, so the later choice is a real change.
        w.Get<PageController>("Canvas/App").ClickBtnInRightMenu(0);
        w.Host.Step(30);
        OpenCovid(w);
        w.Tap(COVID + "/TitleBtnBox/SentenceBtn");
        w.Host.Step(2);
        // Copied to a list of its own, since the page's list is rebuilt and the old rows are still
        // needed at the end.
        var before = Covid(w).contentList.ToList();

        // Indonesian is row 3 of the language menu.
        w.Tap("Canvas/TopMenu/LangBox");
        w.Host.Step(10);
        w.Tap("Canvas/LangMenu/Layout/Lang3");
        w.Host.Step(30);
        Assert.False(w.Active("Canvas/LangMenu"));
        Assert.Equal(1, Covid(w).selectNum);
        var rows = Rows(w);
        Assert.Equal(8, rows.Count);
        Assert.Equal("Mohon gunakan masker.", rows[2].tr);
        // Column 7 is Indonesian, as in the nation code test above.
        for (int r = 0; r < 8; r++) Assert.Equal(Covid(w).sentenceList[r, 7], rows[r].tr);
        // The copied references still point at the old rows; they equal null only once the engine
        // has destroyed them.
        Assert.All(before, old => Assert.True(old == null));
    }

    [Fact]
    public async Task Choosing_a_language_before_the_page_was_opened_builds_nothing()
    {
        await using var w = Offline();
        w.Get<PageController>("Canvas/App").ClickBtnInRightMenu(5);
        w.Host.Step(30);
        // The language change reaches a page that was not opened yet, which must stay without rows
        // and keep only its container's own two children.
        Assert.Empty(Covid(w).contentList);
        Assert.Equal(2, w.Get(COVID_CONTENT).transform.childCount);
    }
}
