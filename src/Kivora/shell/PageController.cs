using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Screens.Covid;

namespace Kivora.Shell;

/// <summary>
/// The shell's page controller: the language menu and its label on the top bar, the side menu, the
/// loading overlays, the back button and the delayed layout refresh of the learning and word book pages.
/// </summary>
public sealed class PageController : MonoBehaviour
{
    /// <summary>The object last created.</summary>
    public static PageController? Instance;

    public const float LANG_SET_DELAY = 0.05f;
    public const float HIDE_MENU_DELAY = 0.3f;

    // Language menu rows start after the title, the close button and the divider.
    const int FIXED_MENU_CHILDREN = 3;

    public GameObject? topMenu;
    public GameObject? langMenuPanel;
    /// <summary>The "Layout" child of the language menu: its rows after the fixed heading are the languages.</summary>
    [Bind("/Canvas/LangMenu/Layout")] public GameObject? goLayout;
    public UIElement? menuRight;
    public UIElement? menuShadow;
    /// <summary>The Covid-19 page's controller; its list is rebuilt when the language changes.</summary>
    public Covid19? covid;

    public UIElement? uieLoading;
    public UIElement? uieLoadingTempWhite;
    public GameObject? contentLearn;
    public GameObject? contentWord;

    [Bind("/Canvas/TopMenu/LangBox/LangText")] public Text? langText;
    [Bind("/Canvas/LoadingWhite/Panel")] public RectTransform? loadingWhitePanel;
    [Bind("/Canvas/TopMenu/BackBtn")] public Button? backButton;
    [Bind("/Canvas/TopMenu/LangBox/Image")] public GameObject? langImage;

    protected override void Awake() => Instance = this;

    internal static void ResetForTests() => Instance = null;

    protected override void Start()
    {
        EscapeBack.Install(this);
        // A hand-edited prefs file may hold an index outside the table; it is stored back as 0 first.
        var dm = DataManager.Instance;
        int index = dm != null ? dm.GetValidLanguageIndex() : 0;
        RightMenuRefresh();
        AppGlobalDefines.MY_TRANS_LANG = Utils.instance?.GetLanguageParam(index);
    }

    // ---- language menu and side menu ----

    public void OnClickLangSetBtn()
    {
        RightMenuRefresh();
        if (langMenuPanel != null) langMenuPanel.SetActive(true);
    }

    public void OnClickLangCloseBtn()
    {
        if (langMenuPanel != null) langMenuPanel.SetActive(false);
    }

    /// <summary>Chooses the language of menu row <paramref name="lang"/>; the menu closes 0.3 s later.</summary>
    public void ClickBtnInRightMenu(int lang)
    {
        var dm = DataManager.Instance;
        if (dm == null) return;
        dm.__crntLangIndex = lang;
        int stored = dm.__crntLangIndex;
        RightMenuRefresh(stored);
        AppGlobalDefines.MY_TRANS_LANG = Utils.instance?.GetLanguageParam(stored);
        RebuildCovidList();
        Invoke(nameof(DelayHideUies), HIDE_MENU_DELAY);
    }

    /// <summary>Stores <paramref name="lang"/> and refreshes the menu and label only; the current language stays.</summary>
    public void ClickBtnInRightMenu(DataManager.CRNT_LANG lang)
    {
        var dm = DataManager.Instance;
        if (dm == null) return;
        dm.__crntLangIndex = (int)lang;
        RightMenuRefresh(dm.__crntLangIndex);
    }

    public void RightMenuRefresh()
    {
        var dm = DataManager.Instance;
        RightMenuRefresh(dm != null ? dm.__crntLangIndex : 0);
    }

    /// <summary>Marks row <paramref name="index"/>, shows its label on the top bar and blinks the language image.</summary>
    public void RightMenuRefresh(int index)
    {
        if (goLayout != null)
        {
            var rows = goLayout.transform;
            for (int p = FIXED_MENU_CHILDREN; p < rows.childCount; p++)
            {
                var row = rows.GetChild(p);
                // The rows are a list; each holds its check mark by name.
                row.Find("Mark")?.gameObject.SetActive(p == index + FIXED_MENU_CHILDREN);
            }
        }
        var label = langText;
        var row0 = Utils.instance?.GetLanguageParam(index);
        if (label != null && row0 != null) label.text = row0.val;
        Invoke(nameof(LangSetOff), LANG_SET_DELAY);
        Invoke(nameof(LangSetOn), LANG_SET_DELAY);
    }

    public void LangSetOn() => SetLangImage(true);
    public void LangSetOff() => SetLangImage(false);

    void SetLangImage(bool active)
    {
        if (langImage != null) langImage.SetActive(active);
    }

    public void DelayHideUies()
    {
        if (langMenuPanel != null) langMenuPanel.SetActive(false);
    }

    public void OnClickLeftMainMenu()
    {
        if (menuRight != null) menuRight.Hide();
        if (menuShadow != null) menuShadow.Hide();
    }

    /// <summary>Rebuilds a Covid-19 list already built, in the language just chosen.</summary>
    void RebuildCovidList()
    {
        if (covid != null && covid.contentList.Count > 0) covid.OnClickTitleBtn(covid.selectNum);
    }

    // ---- page refresh and loading overlays ----

    public void ConOff() { if (contentLearn != null) contentLearn.SetActive(false); }
    public void ConOn() { if (contentLearn != null) contentLearn.SetActive(true); }
    public void ConOffWord() { if (contentWord != null) contentWord.SetActive(false); }
    public void ConOnWord() { if (contentWord != null) contentWord.SetActive(true); }

    /// <summary>Re-lays out the learning page: shown white overlay, immediate rebuild, then three delayed toggles.</summary>
    public void ConOffAndOn()
    {
        if (uieLoadingTempWhite != null) uieLoadingTempWhite.Show();
        if (contentLearn != null) LayoutRebuilder.ForceRebuildLayoutImmediate(contentLearn.transform);
        ConOff();
        Invoke(nameof(ConOn), 0.1f);
        Invoke(nameof(ConOff), 0.2f);
        Invoke(nameof(ConOn), 0.3f);
    }

    /// <summary>The same refresh for the word book page.</summary>
    public void ConOffAndOnWord()
    {
        if (uieLoadingTempWhite != null) uieLoadingTempWhite.Show();
        if (contentWord != null) LayoutRebuilder.ForceRebuildLayoutImmediate(contentWord.transform);
        ConOffWord();
        Invoke(nameof(ConOnWord), 0.1f);
        Invoke(nameof(ConOffWord), 0.2f);
        Invoke(nameof(ConOnWord), 0.3f);
    }

    /// <summary>Puts the top bar back in its usual place without the back button (the side menu and home entries use it).</summary>
    public void ResetTopMenu()
    {
        if (topMenu == null) return;
        topMenu.transform.anchoredPosition = new Vector2(0, -130);
        ActiveTopMenuBackBtn(false);
    }

    public void ActiveTopMenuBackBtn(bool active)
    {
        if (backButton != null) backButton.gameObject.SetActive(active);
    }

    /// <summary>Moves the top edge of the white overlay's panel: −120 under the translation bar, else −210.</summary>
    public void SetTopLoadingPanelWhite(bool top)
    {
        if (loadingWhitePanel is not { } panel) return;
        panel.offsetMax = new Vector2(panel.offsetMax.x, top ? -120 : -210);
    }

    public void DelayHideLoading()
    {
        if (uieLoading != null) uieLoading.Hide();
    }
}
