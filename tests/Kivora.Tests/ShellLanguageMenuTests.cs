/*
 * Tests the shell's language menu and side menu by pressing scene objects in a ShellWorld and
 * reading back active flags, label texts and the stored language index. xUnit builds a new
 * instance of the class for each test, so each one starts with its own world, and Dispose ends it.
 * Part of what a press or call causes happens in later frames, so the tests advance the world with
 * Seconds or RunUntilIdle before they check delayed effects, and check immediate ones without
 * advancing.
 */
using System.Collections;
using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Tests;

[Collection("Scene")]
public sealed class ShellLanguageMenuTests : IDisposable
{
    /// <summary>
    /// With this flag stored the tutorial box starts inactive, so it does not cover the buttons the
    /// tests press.
    /// </summary>
    readonly ShellWorld _w = new(new Dictionary<string, int> { ["__watchedTutorial"] = 1 });
    PageController Pc => PageController.Instance!;
    GameObject Menu => _w.Get("Canvas/LangMenu");

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_language_image_goes_off_and_on_in_one_later_frame_and_ends_active()
    {
        _w.Host.RunUntilIdle();   // the start step's own refresh
        var image = _w.Get("Canvas/TopMenu/LangBox/Image");
        var spy = image.AddComponent<ShellActivationSpy>();
        // Drops whatever was recorded while the spy was being added, so entries 0 and 1 below
        // belong to the refresh under test.
        spy.Changes.Clear();
        int frame = Time.frameCount;
        float t0 = Time.time;
        Pc.RightMenuRefresh(2);
        Assert.True(Pc.IsInvoking(nameof(PageController.LangSetOff)));
        Assert.True(Pc.IsInvoking(nameof(PageController.LangSetOn)));
        _w.Seconds(0.2f);
        Assert.Equal(new[] { false, true }, spy.Changes.Select(c => c.active));
        // Off and on must fall in one frame, in that order. The list comparison above fixes the
        // order and this line the frame, so the image is not left off for a whole frame.
        Assert.Equal(spy.Changes[0].frame, spy.Changes[1].frame);
        Assert.True(spy.Changes[0].frame > frame);
        // The toggle is due after 0.05 s. The lower bound allows 0.0001 s of float error and the
        // upper one 1.5 frames at 60 per second, so up to 0.075 s passes.
        Assert.InRange(spy.Changes[0].time - t0, 0.05f - 1e-4f, 0.05f + 1.5f / 60);
        Assert.True(image.activeSelf);
        Assert.Equal("태국.ภาษาไทย", _w.Get<Text>("Canvas/TopMenu/LangBox/LangText").text);
    }

    [Fact]
    public void Opening_the_menu_marks_the_stored_row()
    {
        // Written straight to the preferences, without a row tap, so the mark can only be right if
        // opening the menu reads the stored index.
        PlayerPrefs.SetInt("__crntLangIndex", 4);
        _w.Press("Canvas/TopMenu/LangBox");
        Assert.True(Menu.activeSelf);
        Assert.True(_w.Get("Canvas/LangMenu/Layout/Lang4/Mark").activeSelf);
        Assert.False(_w.Get("Canvas/LangMenu/Layout/Lang0/Mark").activeSelf);
        _w.Press("Canvas/LangMenu/Layout/CloseBtn");
        Assert.False(Menu.activeSelf);
    }

    [Fact]
    public void A_row_tap_stores_the_language_makes_it_current_and_closes_the_menu_after_0_3_s()
    {
        _w.Press("Canvas/TopMenu/LangBox");
        _w.Press("Canvas/LangMenu/Layout/Lang3");
        Assert.Equal(3, PlayerPrefs.GetInt("__crntLangIndex"));
        Assert.Equal("id-ID", AppGlobalDefines.MY_TRANS_LANG!.lang);
        Assert.Equal("인도네시아.Indonesia", _w.Get<Text>("Canvas/TopMenu/LangBox/LangText").text);
        // The two waits straddle the 0.3 s delay: after 0.25 s the menu must still be open, after
        // 0.35 s in total it must be closed.
        _w.Seconds(0.25f);
        Assert.True(Menu.activeSelf);
        _w.Seconds(0.1f);
        Assert.False(Menu.activeSelf);
        Assert.True(_w.Get("Canvas/LangMenu/Layout/Lang3/Mark").activeSelf);
    }

    [Fact]
    public void The_enumeration_form_changes_menu_and_label_only()
    {
        _w.Press("Canvas/TopMenu/LangBox");
        var before = AppGlobalDefines.MY_TRANS_LANG;
        Pc.ClickBtnInRightMenu(DataManager.CRNT_LANG.VIE);
        Assert.Equal(9, PlayerPrefs.GetInt("__crntLangIndex"));
        Assert.Equal("베트남.Tiếng Việt", _w.Get<Text>("Canvas/TopMenu/LangBox/LangText").text);
        // Same object as before the call: unlike a row tap, this overload stores the index and
        // changes the label but leaves the current translation language alone. It also leaves the
        // menu open, which the 0.5 s wait, longer than the 0.3 s closing delay, shows.
        Assert.Same(before, AppGlobalDefines.MY_TRANS_LANG);
        _w.Seconds(0.5f);
        Assert.True(Menu.activeSelf);
        Assert.True(_w.Get("Canvas/LangMenu/Layout/Lang9/Mark").activeSelf);
    }

    [Fact]
    public void A_language_change_with_the_Covid_page_never_opened_builds_no_list()
    {
        var covid = Pc.covid;
        Assert.NotNull(covid);
        Pc.ClickBtnInRightMenu(3);
        _w.Host.RunUntilIdle();
        Assert.Empty(covid!.contentList);
    }

    [Fact]
    public void Choosing_Indonesian_while_the_sentence_tab_is_shown_rebuilds_it_in_Indonesian()
    {
        _w.Press("Canvas/Pages/UIE - 0 Home/CovidBtn");
        _w.Host.RunUntilIdle();
        var covid = Pc.covid!;
        covid.OnClickTitleBtn(1);
        _w.Host.RunUntilIdle();
        // A copy, because the rebuild may change contentList in place; the check below then shows
        // that no old row object was kept.
        var before = covid.contentList.ToList();
        _w.Press("Canvas/TopMenu/LangBox");
        _w.Press("Canvas/LangMenu/Layout/Lang3");
        Assert.Equal(1, covid.selectNum);
        Assert.Equal(8, covid.contentList.Count);
        Assert.DoesNotContain(covid.contentList, before.Contains);
        // Single also fails on two matches, so rows left over from a doubled rebuild would show.
        // Child 0 of the text box holds the Korean sentence and child 1 its translation.
        var row = covid.contentList.Single(r => r.transform.Find(Covid19.TEXT_BOX)!.GetChild(0).GetComponent<Text>()!.text == "선별진료소(보건소)를 방문해주세요.");
        Assert.Equal("Silakan kunjungi klinik skrining (puskesmas).", row.transform.Find(Covid19.TEXT_BOX)!.GetChild(1).GetComponent<Text>()!.text);
        _w.Seconds(0.25f);
        Assert.True(Menu.activeSelf);
        _w.Seconds(0.1f);
        Assert.False(Menu.activeSelf);
    }

    [Fact]
    public void The_side_menu_closes_with_its_shade()
    {
        _w.Press("Canvas/TopMenu/MenuBtn");
        _w.Host.RunUntilIdle();
        Assert.True(_w.Get("Canvas/MenuRight").activeSelf);
        Assert.True(_w.Get("Canvas/MenuShadow").activeSelf);
        Pc.OnClickLeftMainMenu();
        _w.Host.RunUntilIdle();
        Assert.False(_w.Get("Canvas/MenuRight").activeSelf);
        Assert.False(_w.Get("Canvas/MenuShadow").activeSelf);
    }
}
