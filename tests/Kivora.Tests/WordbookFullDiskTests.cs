/*
 * Runs the word book against a small disk that can be filled, freed or made read-only, first
 * through WordbookStore directly and then through the page in a TranslationWorld. Each test writes
 * a known file while the disk still accepts it, then blocks writing, tries an add or a delete, and
 * compares the file with what it held before. The page tests also compare the rows on screen and
 * the popup texts with that file. The disk has to be set up before the file is written, because
 * the file must lie on it.
 */
using System.Text;
using Kivora.Engine.UI;

namespace Kivora.Tests;

/// <summary>
/// The word book on a real full or read-only file system (a small tmpfs): nothing half-written stays in the
/// file, the next word is a line of its own, and the learner is told while the screen keeps what the file holds.
/// </summary>
[Collection("Scene")]
public sealed class WordbookFullDiskTests
{
    const string Name = "WordbookContent.txt";
    static readonly UTF8Encoding Utf8Bom = new(true);

    // Entries filling the file to a few bytes short of a 4 KiB page, so the next entry must start a page the full
    // disk does not have, after its first bytes went into the rest of the page.
    static string[] NearlyAPage()
    {
        var words = new List<string>();
        // Starts at 3 for the byte order mark that Write puts in front.
        int bytes = 3;
        // Each 단어 entry takes 6 bytes, its digits and a line feed. The loop ends at 4063 bytes,
        // the first total not below 4056, which leaves room for one filler line.
        for (int i = 0; bytes < 4096 - 40; i++)
        {
            string w = "단어" + i;
            words.Add(w);
            bytes += Encoding.UTF8.GetByteCount(w) + 1;
        }
        // Brings the file to exactly 4090 bytes: 4096 - 6 - 4063 - 1 gives 26 letters, and their
        // line feed makes up the rest. Six bytes of the page stay free.
        string last = new('x', 4096 - 6 - bytes - 1);
        words.Add(last);
        return words.ToArray();
    }

    static void Write(string file, IEnumerable<string> words) =>
        File.WriteAllText(file, string.Concat(words.Select(w => w + "\n")), Utf8Bom);

    [SmallDiskFact]
    public void A_full_disk_leaves_the_file_as_it_was_and_the_next_word_on_its_own_line()
    {
        using var tmp = new CoreTempDir();
        // Declared after the temporary folder, so it is disposed first and the folder is removed
        // once the disk is gone from it.
        using var disk = new CoreSmallDisk(tmp.Sub("WordBook"));
        string folder = disk.Path + "/", file = folder + Name;
        var words = NearlyAPage();
        Write(file, words);
        var before = File.ReadAllBytes(file);
        Assert.Equal(4090, before.Length);
        disk.Fill();

        var log = new List<string>();
        // Fourteen syllables are 42 bytes in UTF-8. Six bytes fit in the page and the others need
        // a new one, so the write can fail halfway, which is the case the byte comparison below is
        // for.
        var outcome = WordbookStore.Add(folder, Name, "가나다라마바사아자차카타파하", log.Add);
        Assert.Equal(0, outcome.Result);
        Assert.True(outcome.WriteFailed);
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.NotEmpty(log);

        disk.Free();
        // Had any bytes of the failed word stayed behind, 사과 would be glued to them and the list
        // read back would differ.
        Assert.Equal(1, WordbookStore.TextCreateAndWrite(folder, Name, "사과", log.Add));
        Assert.Equal(words.Append("사과"), WordbookStore.AllTextRead(file, log.Add));
    }

    [SmallDiskFact]
    public void A_read_only_disk_fails_adds_and_removals_and_changes_nothing()
    {
        using var tmp = new CoreTempDir();
        using var disk = new CoreSmallDisk(tmp.Sub("WordBook"));
        string folder = disk.Path + "/", file = folder + Name;
        Write(file, new[] { "하나", "둘" });
        var before = File.ReadAllBytes(file);
        disk.ReadOnly(true);

        Assert.True(WordbookStore.Add(folder, Name, "셋", _ => { }).WriteFailed);
        Assert.Equal(WordbookStore.RemoveOutcome.WriteFailed, WordbookStore.Remove(file, "하나", _ => { }, out _));
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    /// <summary>
    /// Reads the words of the visible entries from top to bottom. Spacers carry TAG_DUMP and have
    /// no word label, so they must be skipped before Find is dereferenced.
    /// </summary>
    static List<string> Shown(TranslationWorld w)
    {
        var words = new List<string>();
        foreach (Kivora.Engine.Transform c in w.Get(TranslationWorld.LIST).transform)
            if (c.gameObject.tag != AfterAddedScript.TAG_DUMP && c.gameObject.activeSelf)
                words.Add(c.Find("Head/Text Word")!.gameObject.GetComponent<Text>()!.text);
        return words;
    }

    [SmallDiskFact]
    public async Task On_a_full_disk_the_add_box_says_why_in_the_learners_language_and_adds_no_entry()
    {
        await using var w = TranslationWorld.WithSettings(_ => { });
        // The disk takes the place of the word book folder itself, so the page and the store meet
        // the same full disk without knowing of it.
        using var disk = new CoreSmallDisk(AppGlobalDefines.WORDBOOK_FILE_PATH.TrimEnd('/'));
        var words = NearlyAPage();
        Write(w.WordbookFile, words);
        disk.Fill();
        AppGlobalDefines.MY_TRANS_LANG = Utils.instance!.GetLanguageParam("ja-JP");
        w.ShowPage(TranslationWorld.WORDBOOK);
        w.Idle();

        w.Tap(TranslationWorld.WORDBOOK + "/AddCard/InputField");
        w.Type("가나다라마바사아자차카타파하");
        w.Key("Enter");
        w.Idle();
        Assert.True(w.PopupShown);
        Assert.Equal("저장하지 못했습니다: 디스크가 가득 찼거나 읽기 전용입니다.", w.PopupText);
        Assert.Equal("保存できませんでした：ディスクがいっぱいか読み取り専用です。", w.Get<Text>("Canvas/Popup/Card/Learner").text);
        // The typed word stays in the box, so the learner can try again without typing it anew.
        Assert.Equal("가나다라마바사아자차카타파하", w.Get<InputField>(TranslationWorld.WORDBOOK + "/AddCard/InputField").text);
        // The file runs oldest first and the page newest first. Just the rows in view are built,
        // so the comparison takes as many words as are shown.
        Assert.Equal(words.Reverse().Take(Shown(w).Count), Shown(w));
        Assert.Equal(words, WordbookStore.AllTextRead(w.WordbookFile, _ => { }));
    }

    [SmallDiskFact]
    public async Task On_a_read_only_disk_a_delete_says_why_and_the_entry_stays_as_in_the_file()
    {
        await using var w = TranslationWorld.WithSettings(_ => { });
        using var disk = new CoreSmallDisk(AppGlobalDefines.WORDBOOK_FILE_PATH.TrimEnd('/'));
        Write(w.WordbookFile, new[] { "가방", "나무", "다리" });
        w.ShowPage(TranslationWorld.WORDBOOK);
        w.Idle();
        // Made read-only after the page has loaded, so the delete is the first write to fail.
        disk.ReadOnly(true);

        GameObjectOf(w, "나무", out var entry);
        w.Tap(entry.transform.Find("DelBtn")!.gameObject);
        w.Idle();
        Assert.True(w.PopupShown);
        Assert.StartsWith("저장하지 못했습니다", w.PopupText);
        Assert.Equal(new[] { "다리", "나무", "가방" }, Shown(w));
        Assert.Equal(new[] { "가방", "나무", "다리" }, WordbookStore.AllTextRead(w.WordbookFile, _ => { }));
        // Nothing was deleted, so there must be nothing to undo.
        Assert.False(w.Active(TranslationWorld.WORDBOOK + "/UndoBar"));

        // From the other screens the add protocol names the reason too, under the Korean line it always had.
        var popups = new List<string>();
        Assert.Equal(0, Utils.instance!.AddWordByProtocol("라면", null, popups.Add));
        Assert.Equal("단어장에 등록되지 않았습니다.\n저장하지 못했습니다: 디스크가 가득 찼거나 읽기 전용입니다.", Assert.Single(popups));
        // LearnerOfKorean gets the whole two-line Korean popup and must translate both lines,
        // joined here by a space.
        Assert.Equal("Not added to your word book. Couldn't save: the disk is full or read-only.", UiText.LearnerOfKorean(popups[0]));
    }

    /// <summary>
    /// Finds the entry by its label. The null-conditional calls pass over spacers, which have no
    /// such label, and a missing word throws so that the test stops with its name.
    /// </summary>
    static void GameObjectOf(TranslationWorld w, string word, out Kivora.Engine.GameObject entry)
    {
        foreach (Kivora.Engine.Transform c in w.Get(TranslationWorld.LIST).transform)
            if (c.Find("Head/Text Word")?.gameObject.GetComponent<Text>()?.text == word) { entry = c.gameObject; return; }
        throw new InvalidOperationException("no entry " + word);
    }
}
