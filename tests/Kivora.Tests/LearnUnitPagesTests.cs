/*
 * Drives the unit list, unit page and lesson page by taps and direct handler calls, then compares
 * their labels with DataManager's lists. Each scene test starts its own world and disposes of it
 * at the end. Paths and taps count units and items from 1 while the lists count from 0, so unit 3,
 * item 5 is listListLearn[2][4]. The later tests reset an open lesson page and check what is left
 * of it once the world is idle.
 */
using Kivora.Engine;
using Kivora.Engine.UI;
using static Kivora.Tests.LearnPages;

namespace Kivora.Tests;

/// <summary>The unit list, unit page and lesson page filled from the lesson resources, through the real scene.</summary>
[Collection("Scene")]
public sealed class LearnUnitPagesTests
{
    /// <summary>
    /// Points the analyser at a closed port, so no analysis comes from there. That is enough for
    /// tests that compare page content with the lesson data.
    /// </summary>
    static TranslationWorld Offline() => TranslationWorld.WithSettings(s => s.analyserUrl = CoreHttpServer.ClosedPortUrl("/UTaggerRest"));

    [Fact]
    public async Task Unit_3_item_5_titles_the_lesson_with_the_subject_and_the_word()
    {
        await using var w = Offline();
        OpenLesson(w, 3, 5);
        // Unit 3 and item 5 as tapped, less one each for the zero-based lists.
        var item = DataManager.Instance!.listListLearn[2][4];
        Assert.Equal(3, DataManager.unitNum);
        Assert.Equal("장소 > " + item.vocabulary, TextOf(w, LESSON_CONTENT + "/Title"));
        Assert.Equal(item.vocabulary, TextOf(w, WORD_LINE + LABEL));
        Assert.Equal("가 : " + item.talk![0], TextOf(w, TALK1 + LABEL));
        Assert.Equal("나 : " + item.talk![1], TextOf(w, TALK2 + LABEL));
        // Sentence objects are numbered from 1, so Sentence(1) shows sentence[0].
        for (int k = 1; k <= 3; k++) Assert.Equal(item.sentence![k - 1], TextOf(w, Sentence(k) + LABEL));
        Assert.Equal("대화", TextOf(w, LESSON_CONTENT + "/Text Blue Title (0)"));
        Assert.Equal("문장", TextOf(w, LESSON_CONTENT + "/Text Blue Title"));
        Assert.True(w.Active(LESSON));
        Assert.False(w.Active(UNIT));

        // Back goes up one level at a time.
        w.Tap("Canvas/TopMenu/BackBtn");
        w.Host.Step(40);
        Assert.True(w.Active(UNIT));
        Assert.False(w.Active(LESSON));
        w.Tap("Canvas/TopMenu/BackBtn");
        w.Host.Step(40);
        Assert.True(w.Active(UNITS));
        // The unit list is as far up as this button goes here, so it hides itself.
        Assert.False(w.Active("Canvas/TopMenu/BackBtn"));
    }

    [Fact]
    public async Task The_unit_list_names_the_fourteen_subjects()
    {
        await using var w = Offline();
        var subjects = w.Get<DataSetter>(GRID).strSubject;
        Assert.Equal(new[] { "자기소개", "위치", "장소", "일상생활", "물건사기", "교통", "가족", "외모", "주말", "음식", "날씨와 계절", "기분과 감정", "여행", "병원" }, subjects);
        for (int n = 1; n <= 14; n++) Assert.Equal(subjects[n - 1], TextOf(w, UNITS + $"/UnitBtn_{n}/Subject"));
        OpenUnit(w, 12);
        // The title is the unit number, a dot and the subject; unit 12 takes subjects[11].
        Assert.Equal("12. 기분과 감정", TextOf(w, UNIT + "/Header/Title"));
    }

    /// <summary>
    /// Takes a snapshot of the twenty buttons. Tuples compare member by member, so two snapshots
    /// can be checked with a single Assert.Equal.
    /// </summary>
    static List<(string word, Sprite? icon)> Buttons(TranslationWorld w) =>
        Enumerable.Range(1, 20).Select(i => (TextOf(w, VocButton(i) + "/Word"), w.Get<Image>(VocButton(i) + "/Icon").sprite)).ToList();

    [Fact]
    public async Task The_unit_page_shows_the_units_twenty_words_with_their_icons()
    {
        await using var w = Offline();
        OpenUnit(w, 3);
        var first = Buttons(w);
        var items = DataManager.Instance!.listListLearn[2];
        Assert.Equal(items.Take(20).Select(i => i.vocabulary), first.Select(b => b.word));
        Assert.All(first, b => Assert.NotNull(b.icon));

        // The same unit again gives the same page; another unit replaces every icon and word.
        w.Get<DataSetter>(GRID).LearnDataSetterD2(3);
        Assert.Equal(first, Buttons(w));
        // Makes unit 9 the chosen unit without a tap on the unit list.
        w.Get<DataSetter>(GRID).OnClickVocButton(9);
        // The argument 0 names no unit: the page fills from the one chosen just before, which is
        // why list index 8 is expected below.
        w.Get<DataSetter>(GRID).LearnDataSetterD2(0);
        var other = Buttons(w);
        Assert.Equal(DataManager.Instance.listListLearn[8].Take(20).Select(i => i.vocabulary), other.Select(b => b.word));
        for (int i = 0; i < 20; i++)
        {
            // Compares the same position in both units, so a button that kept its old word or icon
            // is found even if the others changed. It relies on units 3 and 9 having no word in
            // common at any one position.
            Assert.NotEqual(first[i].word, other[i].word);
            Assert.NotSame(first[i].icon, other[i].icon);
        }
    }

    [Fact]
    public async Task Every_vocabulary_button_knows_its_item_number()
    {
        await using var w = Offline();
        OpenUnit(w, 1);
        for (int i = 1; i <= 20; i++) Assert.Equal(i, w.Get<ClickNotice>(VocButton(i)).myNum);
    }

    /// <summary>
    /// The number is the two characters after the first parenthesis. "A(07)(3)" therefore gives 7
    /// and ignores the second pair, and "(123)" gives 12 because the third digit is not read.
    /// </summary>
    [Theory]
    [InlineData("VocBtn (05)", 5)]
    [InlineData("VocBtn (20)", 20)]
    [InlineData("A(07)(3)", 7)]
    [InlineData("(123)", 12)]
    public void Item_number_is_the_two_digits_after_the_parenthesis(string name, int number) =>
        Assert.Equal(number, ClickNotice.ParseNum(name));

    /// <summary>
    /// The cases are no parenthesis at all, a single digit followed by the closing parenthesis, and
    /// a letter in the first place. They must throw rather than yield a number, since a wrong
    /// number would open the wrong item.
    /// </summary>
    [Theory]
    [InlineData("VocBtn")]
    [InlineData("VocBtn (5)")]
    [InlineData("VocBtn (a5)")]
    public void A_button_without_two_digits_is_a_layout_error(string name) =>
        Assert.Throws<FormatException>(() => ClickNotice.ParseNum(name));

    [Fact]
    public async Task An_empty_dialogue_line_shows_just_the_speaker()
    {
        await using var w = Offline();
        OpenUnit(w, 2);
        // Changes the data before the tap, because the lesson page takes its texts when it opens.
        // One line is empty and the other null, and both must leave the speaker prefix standing.
        DataManager.Instance!.listListLearn[1][0].talk = new string?[] { "", null };
        w.Tap(VocButton(1));
        w.Host.Step(40);
        Assert.Equal("가 : ", TextOf(w, TALK1 + LABEL));
        Assert.Equal("나 : ", TextOf(w, TALK2 + LABEL));
    }

    [Fact]
    public async Task Resetting_a_lesson_page_with_nothing_open_only_re_lays_it_out()
    {
        await using var w = Offline();
        OpenLesson(w, 4, 2);
        // Lets the opening layout finish, so that the dump shows a settled page and can be
        // compared with the one after the reset.
        w.Idle();
        var lesson = w.Get(LESSON);
        var before = ScriptDump(w);
        w.Get<InitConD3>(LESSON).InitContentDepth3();
        // The reset switches the page off at once and covers the gap with the white overlay; the
        // page comes back on while the world runs to idle.
        Assert.False(lesson.activeSelf);
        Assert.True(w.WhiteOverlayShown);
        w.Idle();
        Assert.True(lesson.activeSelf);
        Assert.Equal(before, ScriptDump(w));
    }

    [Fact]
    public async Task Resetting_a_lesson_page_closes_every_open_line()
    {
        // Uses the embedded services, unlike the offline tests, because lines have to open here
        // before their closing can be checked.
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        OpenLesson(w, 3, 5);
        w.Tap(TALK1 + "/LineBox");
        w.Idle();
        w.Tap(TALK1 + "/UIE - Sentence Sub 2/DetailBtn");
        w.Idle();
        // The last sentence lies below the fold now; its handler is what its tap calls.
        w.Get<AddWordScriptInLearningContent>(Sentence(3)).OnAndSetStringSub2();
        w.Idle();
        // These two checks prove that something was open; without them the closing checks below
        // would pass on an untouched page.
        Assert.True(w.Active(Sentence(3) + "/UIE - Sentence Sub 2"));
        Assert.NotEmpty(TaggedChildren(w, TALK1, "sub3"));
        w.Get<InitConD3>(LESSON).InitContentDepth3();
        w.Idle();
        // Goes through all six lines, including those this test never opened, so the reset must
        // leave those closed too.
        foreach (var line in new[] { WORD_LINE, TALK1, TALK2, Sentence(1), Sentence(2), Sentence(3) })
        {
            Assert.False(w.Active(line + "/UIE - Sentence Sub 2"));
            Assert.False(w.Active(line + "/TransTextBox"));
            Assert.Empty(TaggedChildren(w, line, "sub3"));
        }
    }

    [Fact]
    public async Task Going_back_while_the_lesson_page_re_lays_out_leaves_it_hidden()
    {
        await using var w = Offline();
        OpenLesson(w, 6, 3);
        // The refresh switches the page on again 0.1 s and 0.3 s from now.
        w.Get<InitConD3>(LESSON).InitContentDepth3();
        // A single step leaves the delayed switch-ons still to come when Back is tapped. Idle then
        // lets them run out, so the checks see whether one of them brought the page back.
        w.Host.Step();
        w.Tap("Canvas/TopMenu/BackBtn");
        w.Idle();
        Assert.False(w.Active(LESSON));
        Assert.True(w.Active(UNIT));
    }

    /// <summary>Names, texts and activity of the lesson page's objects.</summary>
    static string ScriptDump(TranslationWorld w) =>
        string.Join("\n", w.Get(LESSON).GetComponentsInChildren<RectTransform>(true)
            .Select(t => t.gameObject.Path + "|" + t.gameObject.activeSelf + "|" + t.gameObject.GetComponent<Text>()?.text));
}
