/*
 * Drives the word book page through a TranslationWorld with lists long enough to need scrolling
 * and with awkward file contents. Open writes the file first and then shows the page, and the
 * tests tap, type and scroll before comparing the rows with the file. The file holds words oldest
 * first while the page shows them newest first, so most comparisons reverse one side. Since rows
 * are built for the part in view, a row object must be fetched again after scrolling. The last
 * test skips the page and calls WordbookStore directly.
 */
using System.Text;
using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Tests;

/// <summary>
/// The word book page with many words (only the rows in view are built), undo after a delete, entries that
/// are blank, padded or invisible, and a file that is not UTF-8.
/// </summary>
[Collection("Scene")]
public sealed class WordbookListTests
{
    static readonly UTF8Encoding Utf8Bom = new(true);

    /// <summary>
    /// The file and the language must be in place before ShowPage, which loads the list. When raw
    /// is given it becomes the file byte for byte and words is ignored; otherwise each word gets a
    /// line feed after a byte order mark.
    /// </summary>
    static TranslationWorld Open(IEnumerable<string> words, byte[]? raw = null, string? lang = null)
    {
        var w = TranslationWorld.WithSettings(_ => { });
        Directory.CreateDirectory(AppGlobalDefines.WORDBOOK_FILE_PATH);
        if (raw != null) File.WriteAllBytes(w.WordbookFile, raw);
        else File.WriteAllText(w.WordbookFile, string.Concat(words.Select(x => x + "\n")), Utf8Bom);
        if (lang != null) AppGlobalDefines.MY_TRANS_LANG = Utils.instance!.GetLanguageParam(lang);
        w.ShowPage(TranslationWorld.WORDBOOK);
        w.Idle();
        return w;
    }

    /// <summary>
    /// Gives the built rows from top to bottom, leaving out spacers and inactive objects, so the
    /// count is that of the rows in view and not of the stored words.
    /// </summary>
    static List<GameObject> Entries(TranslationWorld w)
    {
        var list = new List<GameObject>();
        foreach (Transform c in w.Get(TranslationWorld.LIST).transform)
            if (c.gameObject.tag != AfterAddedScript.TAG_DUMP && c.gameObject.activeSelf) list.Add(c.gameObject);
        return list;
    }

    static string WordOf(GameObject entry) => entry.transform.Find("Head/Text Word")!.gameObject.GetComponent<Text>()!.text;

    static List<string> Shown(TranslationWorld w) => Entries(w).Select(WordOf).ToList();

    static string[] Many(int n) => Enumerable.Range(0, n).Select(i => "단어" + i).ToArray();

    // Types into the add box and confirms: the stored entry is on top of the list and last in the file.
    static void AddTypedAndCheck(TranslationWorld w, string typed, string stored)
    {
        w.Tap(TranslationWorld.WORDBOOK + "/AddCard/InputField");
        w.Type(typed);
        w.Key("Enter");
        w.Idle();
        Assert.Equal(stored, Shown(w)[0]);
        // The newest word is the first row but the last line, hence index 0 on screen and ^1 in
        // the file.
        Assert.Equal(stored, WordbookStore.AllTextRead(w.WordbookFile, _ => { })![^1]);
    }

    static ScrollRect Scroll(TranslationWorld w) => w.Get<ScrollRect>(TranslationWorld.WORDBOOK + "/Scroll View");

    /// <summary>
    /// 1 is the top of the list with the newest word and 0 the bottom with the oldest. The three
    /// frames let the page build the rows for the new position before a test reads them.
    /// </summary>
    static void ScrollTo(TranslationWorld w, float normalized)
    {
        Scroll(w).verticalNormalizedPosition = normalized;
        w.Host.Step(3);
    }

    [Fact]
    public async Task Five_thousand_words_build_only_the_rows_in_view_and_scroll_to_every_one()
    {
        var words = Many(5000);
        await using var w = Open(words);
        var shown = Shown(w);
        // The lower bound catches a view that is not filled, the upper one a page that builds rows
        // far outside it.
        Assert.InRange(shown.Count, 6, 40);
        Assert.Equal(words.Reverse().Take(shown.Count), shown);
        // The content is as tall as all rows together, so the scroll bar means what it shows.
        Assert.True(w.Get(TranslationWorld.WORDBOOK + "/Scroll View/Viewport/Content").transform.rect.height > 5000 * 150);

        ScrollTo(w, 0);
        shown = Shown(w);
        Assert.InRange(shown.Count, 6, 40);
        Assert.Equal("단어0", shown[^1]);
        Assert.True(Entries(w)[^1].transform.WorldRect.yMin >= Scroll(w).viewport.WorldRect.yMin - 1, "the oldest word is in view at the bottom");

        ScrollTo(w, 0.5f);
        shown = Shown(w);
        // words is oldest first, so the index falls as the rows go down. Halfway through 5000
        // words is about 2500, and the range allows 200 either way for row heights and the rows
        // around the view.
        int mid = Array.IndexOf(words, shown[shown.Count / 2]);
        Assert.InRange(mid, 2300, 2700);
        // The rows in view follow each other without a gap, newest first.
        for (int i = 1; i < shown.Count; i++) Assert.Equal(Array.IndexOf(words, shown[i - 1]) - 1, Array.IndexOf(words, shown[i]));

        // Deleting a word in the middle leaves the file and the list without it.
        var victim = Entries(w)[shown.Count / 2];
        // Read before the tap, because after the delete the row object can no longer be relied on
        // to show this word.
        string gone = WordOf(victim);
        w.Tap(victim.transform.Find("DelBtn")!.gameObject);
        w.Idle();
        Assert.DoesNotContain(gone, Shown(w));
        var file = WordbookStore.AllTextRead(w.WordbookFile, _ => { })!;
        Assert.Equal(4999, file.Count);
        Assert.DoesNotContain(gone, file);
        // Compares the page's whole list and not just its built rows, so an entry lost outside the
        // view is noticed too.
        Assert.Equal(file.AsEnumerable().Reverse(), w.Get<AddWordScript>(TranslationWorld.WORDBOOK).Words);

        // Back at the top, a new word goes first.
        ScrollTo(w, 1);
        AddTypedAndCheck(w, "새단어", "새단어");
    }

    [Fact]
    public async Task An_expanded_entry_scrolled_away_and_back_is_still_expanded()
    {
        var analyser = await CoreHttpServer.StartAsync();
        await using var _a = analyser;
        // The same answer is given to every request, so the meaning "word" looked for below shows
        // that the expanded text came from the analyser.
        analyser.Handler = _ => new(200, "{\"ret\":[{\"BSP\":[\"단어\",\"\",\"NNG\"],\"ML\":[\"word\",\"e\"],\"SURF\":\"단어\"}]}");
        await using var w = TranslationWorld.WithSettings(s => s.analyserUrl = analyser.BaseUrl + "/UTaggerRest");
        Directory.CreateDirectory(AppGlobalDefines.WORDBOOK_FILE_PATH);
        File.WriteAllText(w.WordbookFile, string.Concat(Many(300).Select(x => x + "\n")), Utf8Bom);
        w.ShowPage(TranslationWorld.WORDBOOK);
        w.Idle();
        // With 300 words the newest is 단어299, the one checked by name after scrolling.
        var top = Entries(w)[0];
        w.Tap(top.transform.Find("Head/Text Word")!.gameObject);
        w.Idle();
        Assert.NotNull(top.GetComponent<AfterAddedScript>()!.ExpandedText());

        ScrollTo(w, 0);
        // Makes sure the row really left the view; otherwise the check after scrolling back would
        // prove nothing.
        Assert.DoesNotContain("단어299", Shown(w));
        ScrollTo(w, 1);
        // Fetched anew, as the object in top need not be the one that shows the word now.
        var again = Entries(w)[0];
        Assert.Equal("단어299", WordOf(again));
        Assert.Contains("word", again.GetComponent<AfterAddedScript>()!.ExpandedText());
        // The spacer must come back as well, directly below its entry.
        Assert.Equal(AfterAddedScript.TAG_DUMP, w.Get(TranslationWorld.LIST).transform.GetChild(again.transform.GetSiblingIndex() + 1).gameObject.tag);
    }

    [Fact]
    public async Task A_delete_can_be_undone_and_the_word_returns_to_its_place()
    {
        await using var w = Open(new[] { "가방", "나무", "다리" }, lang: "ja-JP");
        // The middle word is deleted because a word put back at either end would then show up as a
        // wrong order.
        w.Tap(Entries(w)[1].transform.Find("DelBtn")!.gameObject);
        w.Host.RunSeconds(1);   // not idle: that would run out the bar's few seconds
        Assert.Equal(new[] { "다리", "가방" }, Shown(w));
        Assert.True(w.Active(TranslationWorld.WORDBOOK + "/UndoBar"));
        Assert.Equal("삭제되었습니다 · 削除しました", w.Get<Text>(TranslationWorld.WORDBOOK + "/UndoBar/Msg").text);
        Assert.Equal("元に戻す", w.Get<Text>(TranslationWorld.WORDBOOK + "/UndoBar/UndoBtn/Text").text);

        w.Tap(TranslationWorld.WORDBOOK + "/UndoBar/UndoBtn");
        w.Idle();
        Assert.Equal(new[] { "다리", "나무", "가방" }, Shown(w));
        // The undo must restore the line at its old position in the file, not append it, or the
        // order would change at the next load.
        Assert.Equal(new[] { "가방", "나무", "다리" }, File.ReadAllLines(w.WordbookFile));
        Assert.False(w.Active(TranslationWorld.WORDBOOK + "/UndoBar"));

        // Unused, the bar goes away by itself.
        w.Tap(Entries(w)[0].transform.Find("DelBtn")!.gameObject);
        // Half a second past the limit, so the bar has run out while the delete itself stands.
        w.Host.RunSeconds(AddWordScript.UNDO_SECONDS + 0.5f);
        Assert.False(w.Active(TranslationWorld.WORDBOOK + "/UndoBar"));
        Assert.Equal(new[] { "가방", "나무" }, File.ReadAllLines(w.WordbookFile));
    }

    /// <summary>
    /// The result is 0 for a refused word, 1 for a new one and 2 for one already stored. A null
    /// character, a byte order mark and a zero width space are trimmed like blanks, so the first
    /// three inputs end up empty, while "둘 " becomes 둘 and matches the stored entry.
    /// </summary>
    [Theory]
    [InlineData("\u0000", 0)]
    [InlineData("\uFEFF", 0)]
    [InlineData(" \u200B\t", 0)]
    [InlineData("둘 ", 2)]
    [InlineData("\uFEFF둘", 2)]
    [InlineData(" 셋 ", 1)]
    public async Task Blank_invisible_and_padded_words_are_trimmed_or_refused(string typed, int result)
    {
        await using var w = Open(new[] { "하나", "둘" });
        var popups = new List<string>();
        var added = new List<string>();
        Assert.Equal(result, Utils.instance!.AddWordByProtocol(typed, added.Add, popups.Add));
        // The added callback gets the trimmed word, and just for a new entry; a duplicate does not
        // reach it.
        Assert.Equal(result == 1 ? new[] { "셋" } : Array.Empty<string>(), added);
        // A duplicate gives the same message as a new word, so 1 and 2 can be told apart by the
        // return value but not by the popup.
        Assert.Equal(result == 0 ? "단어장에 등록되지 않았습니다." : "단어장에 등록되었습니다.", Assert.Single(popups));
        var expected = result == 1 ? new[] { "하나", "둘", "셋" } : new[] { "하나", "둘" };
        Assert.Equal(expected, WordbookStore.AllTextRead(w.WordbookFile, _ => { }));

        // The add box stores the same trimmed text and shows it as stored.
        AddTypedAndCheck(w, " 넷\u200B ", "넷");
    }

    [Fact]
    public async Task A_file_that_is_not_UTF8_is_kept_aside_and_the_learner_told_before_a_rewrite()
    {
        // CP949 bytes for 사과 and 학교 between lines that are UTF-8.
        byte[] cp949 = { 0xBB, 0xE7, 0xB0, 0xFA, 0x0A, 0xC7, 0xD0, 0xB1, 0xB3, 0x0A };
        // Makes five lines, the second and third of them invalid as UTF-8. The page is expected to
        // show the other three.
        var raw = Encoding.UTF8.GetBytes("가방\n").Concat(cp949).Concat(Encoding.UTF8.GetBytes("나무\n다리\n")).ToArray();
        await using var w = Open(Array.Empty<string>(), raw, lang: "en-US");
        string kept = w.WordbookFile + ".unreadable";
        Assert.True(File.Exists(kept));
        // The copy must match byte for byte, since decoding and encoding again would lose the
        // unreadable bytes.
        Assert.Equal(raw, File.ReadAllBytes(kept));
        Assert.True(w.PopupShown);
        Assert.Contains("WordbookContent.txt.unreadable", w.PopupText);
        Assert.Equal("Some lines of the word book could not be read (not UTF-8). The original file was kept as WordbookContent.txt.unreadable.",
            w.Get<Text>("Canvas/Popup/Card/Learner").text);
        Assert.Equal(new[] { "다리", "나무", "가방" }, Shown(w));
        w.ClosePopup();

        w.Tap(Entries(w)[0].transform.Find("DelBtn")!.gameObject);
        w.Idle();
        // The delete rewrites the file from the readable lines, so the two unreadable ones are
        // gone from it and live on in the kept copy alone.
        Assert.Equal(new[] { "가방", "나무" }, WordbookStore.AllTextRead(w.WordbookFile, _ => { }));
        Assert.DoesNotContain("\uFFFD", File.ReadAllText(w.WordbookFile));
        // Checked again after the rewrite, which must not replace the copy with the shortened
        // file.
        Assert.Equal(raw, File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_last_line_without_its_line_feed_gets_one_before_the_next_word()
    {
        using var tmp = new CoreTempDir();
        string folder = tmp.Sub("WordBook") + "/";
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(folder + "WordbookContent.txt", Utf8Bom.GetPreamble().Concat(Encoding.UTF8.GetBytes("하나\n가나")).ToArray());
        // Without the added line feed the append would give one entry, 가나사과, in place of two.
        Assert.Equal(1, WordbookStore.TextCreateAndWrite(folder, "WordbookContent.txt", "사과", _ => { }));
        Assert.Equal(new[] { "하나", "가나", "사과" }, WordbookStore.AllTextRead(folder + "WordbookContent.txt", _ => { }));
    }
}
