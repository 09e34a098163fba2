/*
 * Checks what the scene's start phase leaves behind: current language, registered singletons, log
 * switch, window mode and tutorial box. Each test builds a ShellWorld, which resets the static
 * state, writes the given settings to PlayerPrefs, loads the scene and runs one host step, so
 * assertions can follow the constructor directly. They look objects up by scene path and compare
 * them with the static state written at start-up. That state is shared by the whole process, so
 * worlds must not overlap, and the "Scene" collection keeps its tests from running in parallel
 * with one another.
 */
using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Tests;

[Collection("Scene")]
public sealed class ShellStartupTests
{
    const string Rows = "Canvas/LangMenu/Layout";

    [Fact]
    public void Stored_index_7_marks_only_the_Arabic_row_labels_the_bar_and_sets_the_language()
    {
        using var w = new ShellWorld(new Dictionary<string, int> { ["__crntLangIndex"] = 7 });
        var layout = w.Get(Rows).transform;
        // Three other children precede the eleven language rows, so language index i sits at child
        // i + 3; index 7 is child 10.
        Assert.Equal(3 + 11, layout.childCount);
        for (int p = 3; p < layout.childCount; p++)
            Assert.Equal(p == 7 + 3, layout.GetChild(p).GetChild(1).gameObject.activeSelf);
        Assert.Equal("아랍.Arabic", w.Get<Text>("Canvas/TopMenu/LangBox/LangText").text);
        Assert.NotNull(AppGlobalDefines.MY_TRANS_LANG);
        Assert.Equal("ar-AE", AppGlobalDefines.MY_TRANS_LANG!.lang);
        // Reference equality: the current language must be the table's own entry 7, not an equal
        // copy.
        Assert.Same(Utils.instance!.GetLanguageParam(7), AppGlobalDefines.MY_TRANS_LANG);
    }

    [Fact]
    public void First_start_stores_index_0_and_makes_English_current()
    {
        using var w = new ShellWorld();
        Assert.True(PlayerPrefs.HasKey("__crntLangIndex"));
        // The fallback of -1 differs from the expected 0, so a missing key cannot pass as English.
        Assert.Equal(0, PlayerPrefs.GetInt("__crntLangIndex", -1));
        Assert.Equal("en-US", AppGlobalDefines.MY_TRANS_LANG!.lang);
        Assert.Equal("영어.English", w.Get<Text>("Canvas/TopMenu/LangBox/LangText").text);
    }

    [Fact]
    public void Every_shell_singleton_is_registered_from_the_scene_and_the_log_is_off()
    {
        using var w = new ShellWorld();
        Assert.Same(w.Get<PageController>("Canvas/App"), PageController.Instance);
        Assert.Same(w.Get<TopMenuManager>("Canvas/TopMenu"), TopMenuManager.Instance);
        Assert.Same(w.Get<PopupScript>("Canvas/Popup"), PopupScript.Instance);
        Assert.Same(w.Get<PopupInfo>("Canvas/PopupInfo"), PopupInfo.Instance);
        Assert.Same(w.Get<DataManager>("Canvas/App"), DataManager.Instance);
        Assert.NotNull(Utils.instance);
        Assert.NotNull(NetworkReqRes.instance);
        Assert.NotNull(TransResultParser.instance);
        Assert.False(PlatformServices.LogSwitch.logEnabled);
        Assert.Equal(FullScreenMode.Windowed, Screen.fullScreenMode);
        Assert.NotNull(w.Get<PageController>("Canvas/App").goLayout);
    }

    [Fact]
    public void A_stored_index_outside_the_table_is_stored_back_as_English()
    {
        using var w = new ShellWorld(new Dictionary<string, int> { ["__crntLangIndex"] = 99 });
        // The stored value itself must change from 99 to 0, not just the language in use.
        Assert.Equal(0, PlayerPrefs.GetInt("__crntLangIndex", -1));
        Assert.Equal("en-US", AppGlobalDefines.MY_TRANS_LANG!.lang);
        Assert.True(w.Get("Canvas/LangMenu/Layout/Lang0/Mark").activeSelf);
    }

    [Fact]
    public void The_last_created_shell_controller_is_the_registered_one()
    {
        using var w = new ShellWorld();
        // No host step follows these additions, so registration has to happen while the component
        // is being added.
        var pc = new GameObject("PC2").AddComponent<PageController>();
        var tm = new GameObject("TM2").AddComponent<TopMenuManager>();
        var ps = new GameObject("PS2").AddComponent<PopupScript>();
        var pi = new GameObject("PI2").AddComponent<PopupInfo>();
        Assert.Same(pc, PageController.Instance);
        Assert.Same(tm, TopMenuManager.Instance);
        Assert.Same(ps, PopupScript.Instance);
        Assert.Same(pi, PopupInfo.Instance);
        Assert.True(w.Get<PageController>("Canvas/App") != null, "the first one stays in the scene");
    }

    [Fact]
    public void The_swipe_detector_is_made_again_once_the_previous_one_is_gone()
    {
        using var w = new ShellWorld();
        var first = SwipeManager.Instance;
        Assert.Equal("SwipeManager", first.gameObject.name);
        // The destruction takes effect before the next read of Instance, which must then build a
        // new detector instead of returning the destroyed one.
        Kivora.Engine.Object.DestroyImmediate(first.gameObject);
        var second = SwipeManager.Instance;
        Assert.NotSame(first, second);
        Assert.True(second != null);
    }

    [Fact]
    public void A_start_after_the_tutorial_was_closed_hides_it_at_once()
    {
        var data = new CoreTempDir();
        // This world has its own data folder and must be disposed before the next one is built,
        // because both use the same static state. The closed tutorial reaches the second world
        // through the seeded value 1.
        using (var first = new ShellWorld(data: new CoreTempDir()))
        {
            Assert.True(first.Get("Canvas/TutoBox").activeSelf);
            first.Press("Canvas/TutoBox/CloseBtn");
            first.Host.RunUntilIdle();
            Assert.False(first.Get("Canvas/TutoBox").activeSelf);
            Assert.Equal(1, PlayerPrefs.GetInt("__watchedTutorial"));
        }
        using var again = new ShellWorld(new Dictionary<string, int> { ["__watchedTutorial"] = 1 }, data);
        Assert.False(again.Get("Canvas/TutoBox").activeSelf);
        Assert.True(again.Get("Canvas/Pages/UIE - 0 Home").activeInHierarchy);
    }
}
