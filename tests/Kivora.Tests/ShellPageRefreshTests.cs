/*
 * Tests page refreshes, the overlays shown during loading, and navigation from the home page and
 * back. A refresh turns a page off at once and then toggles it by scheduled calls, so these tests
 * step the world to chosen times and read the page's active flag. The learn and word pages follow
 * the same schedule and share their tests through a bool that Page and Refresh translate into the
 * matching object and method. The overlay tests separate hiding that a refresh causes from hiding
 * that a screen must ask for.
 */
using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Tests;

[Collection("Scene")]
public sealed class ShellPageRefreshTests : IDisposable
{
    readonly ShellWorld _w = new(new Dictionary<string, int> { ["__watchedTutorial"] = 1 });
    PageController Pc => PageController.Instance!;

    public void Dispose() => _w.Dispose();

    public static TheoryData<bool> Pages => new() { true, false };

    /// <summary>
    /// Throws when the page is not bound, so a broken scene fails with a clear reason instead of a
    /// null reference later on.
    /// </summary>
    GameObject Page(bool learn) => (learn ? Pc.contentLearn : Pc.contentWord) ?? throw new InvalidOperationException("page not bound");

    void Refresh(bool learn) { if (learn) Pc.ConOffAndOn(); else Pc.ConOffAndOnWord(); }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Two_refreshes_0_05_s_apart_toggle_at_every_scheduled_time_and_end_active(bool learn)
    {
        var page = Page(learn);
        // The page must be on beforehand, or the check that Refresh turns it off at once would
        // pass without any effect.
        page.SetActive(true);
        float t0 = Time.time;
        Refresh(learn);
        Assert.False(page.activeSelf);
        _w.Seconds(0.05f);
        Refresh(learn);
        Assert.False(page.activeSelf);
        // Sample the page's state between the due times of both calls: on 0.1, off 0.2, on 0.3 after each.
        var expected = new (float at, bool active)[]
        {
            (0.125f, true), (0.175f, true), (0.225f, false), (0.275f, false), (0.325f, true), (0.375f, true),
        };
        // The calls at 0 and 0.05 s give on at 0.1 and 0.15, off at 0.2 and 0.25, on at 0.3 and
        // 0.35. Each sample lies 0.025 s from the nearest of these, more than one frame at 60 per
        // second, so frame rounding cannot change the result. The second call adds its own toggles
        // and does not cancel the first call's.
        foreach (var (at, active) in expected)
        {
            while (Time.time - t0 < at) _w.Host.Step();
            Assert.True(active == page.activeSelf, $"at {at} s the page should be {(active ? "on" : "off")}");
        }
        _w.Seconds(0.5f);
        Assert.True(page.activeSelf);
        // Nothing may stay scheduled, since a leftover call could switch the page off after the
        // test's last look.
        Assert.False(Pc.IsInvoking());
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_refresh_shows_the_white_overlay_which_hides_itself_once_the_refresh_is_over(bool learn)
    {
        Page(learn).SetActive(true);
        var white = _w.Get<UIElement>("Canvas/LoadingWhite");
        Refresh(learn);
        _w.Host.Step();
        Assert.True(white.gameObject.activeSelf);
        // At about 0.2 s the refresh still has its last switch-on, at 0.3 s, ahead of it, so the
        // overlay must not have gone yet.
        _w.Seconds(0.2f);
        Assert.True(white.isVisible);
        Assert.True(_w.Host.RunUntilIdle());
        Assert.False(white.gameObject.activeSelf);
    }

    [Fact]
    public void The_white_overlay_shown_by_a_screen_stays_until_the_screen_hides_it()
    {
        var white = _w.Get<UIElement>("Canvas/LoadingWhite");
        Pc.uieLoadingTempWhite!.Show();
        // Far longer than a refresh takes. Hiding by itself belongs to the refresh, so an overlay
        // opened with Show alone has to be hidden by whoever opened it.
        _w.Seconds(2);
        Assert.True(white.isVisible);
        white.Hide();
        _w.Host.RunUntilIdle();
        Assert.False(white.gameObject.activeSelf);
    }

    [Fact]
    public void The_white_panel_top_edge_moves_between_minus_120_and_minus_210()
    {
        var panel = Pc.uieLoadingTempWhite!.transform.GetChild(0) as RectTransform;
        Assert.NotNull(panel);
        // Kept to show that only the top edge moves; the bottom left corner must be the same after
        // both calls.
        var left = panel!.offsetMin;
        Pc.SetTopLoadingPanelWhite(true);
        Assert.Equal(-120f, panel.offsetMax.y);
        Pc.SetTopLoadingPanelWhite(false);
        Assert.Equal(-210f, panel.offsetMax.y);
        Assert.Equal(0f, panel.offsetMax.x);
        Assert.Equal(left, panel.offsetMin);
    }

    [Fact]
    public void DelayHideLoading_hides_the_loading_overlay()
    {
        var loading = Pc.uieLoading!;
        Assert.False(loading.gameObject.activeSelf);
        loading.Show();
        _w.Host.RunUntilIdle();
        Assert.True(loading.gameObject.activeSelf);
        Pc.DelayHideLoading();
        _w.Host.RunUntilIdle();
        Assert.False(loading.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("TranslateBtn", "UIE - 1 Translation_Content_Intro", "Kivora: 키보라")]
    [InlineData("LearnBtn", "UIE - 2 Learn_Units", "학습하기")]
    [InlineData("DictionaryBtn", "UIE - 3 Dictionary_Content", "사전")]
    [InlineData("WordbookBtn", "UIE - 4 Wordbook_Content", "단어장")]
    [InlineData("CovidBtn", "UIE - 5 Covid19_Content", "Kivora: 키보라")]
    public void Each_home_entry_opens_its_page_and_the_side_menu_returns_home(string button, string page, string title)
    {
        _w.Press("Canvas/Pages/UIE - 0 Home/" + button);
        _w.Host.RunUntilIdle();
        Assert.True(_w.Get("Canvas/Pages/" + page).activeSelf);
        Assert.False(_w.Get("Canvas/Pages/UIE - 0 Home").activeSelf);
        Assert.Equal(title, _w.Get<Text>("Canvas/TopMenu/Title").text);
        var pages = _w.Get("Canvas/Pages").transform;
        int shown = 0;
        // Counts active pages under the common parent, so a page left on behind the new one fails
        // the test even though it is not named here.
        for (int i = 0; i < pages.childCount; i++) if (pages.GetChild(i).gameObject.activeSelf) shown++;
        Assert.Equal(1, shown);

        _w.Press("Canvas/TopMenu/MenuBtn");
        _w.Host.RunUntilIdle();
        _w.Press("Canvas/MenuRight/Items/Home");
        _w.Host.RunUntilIdle();
        Assert.True(_w.Get("Canvas/Pages/UIE - 0 Home").activeSelf);
        Assert.False(_w.Get("Canvas/Pages/" + page).activeSelf);
        Assert.False(_w.Get("Canvas/MenuRight").activeSelf);
        Assert.Equal(new Vector2(0, -130), _w.Get("Canvas/TopMenu").transform.anchoredPosition);
    }
}
