using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Shell;

/// <summary>Switches the top bar between its forms: background, left button mark and title.</summary>
public sealed class TopMenuManager : MonoBehaviour
{
    public enum topMenuType
    {
        DEFAULT = 0, LEARN_DEPTH_1 = 1, LEARN_DEPTH_2 = 2, LEARN_DEPTH_3 = 3, QUESTION = 4, DICTIONARY = 5, WORDBOOK = 6,
    }

    /// <summary>The object last created.</summary>
    public static TopMenuManager? Instance;

    public Image? imgMenuBg;
    public Image? imgBtnLeft;
    public Button? uibLeft;
    public Text? txtTitle;
    /// <summary>The title's line in the learner's language, under it.</summary>
    public UiLabel? titleLearner;
    public Sprite? sprtBgBlue;
    public Sprite? sprtBgWhite;
    public Sprite? sprtMarkWhite;
    public Sprite? sprtMarkBlue;

    protected override void Awake() => Instance = this;

    // The bar starts with the same left button handler that every form change installs.
    protected override void Start() => InstallLeftHandler();

    internal static void ResetForTests() => Instance = null;

    /// <summary>Sets the bar's form; QUESTION and unknown values leave it as it is.</summary>
    public void ChangeTopMenuForm(topMenuType type)
    {
        (Sprite? bg, Sprite? mark, string title, string learnerKey) form;
        switch (type)
        {
            case topMenuType.DEFAULT: form = (sprtBgBlue, sprtMarkWhite, "Kivora: 키보라", ""); break;
            case topMenuType.LEARN_DEPTH_1:
            case topMenuType.LEARN_DEPTH_2:
            case topMenuType.LEARN_DEPTH_3: form = (sprtBgWhite, sprtMarkBlue, "학습하기", "menu_learn"); break;
            case topMenuType.DICTIONARY: form = (sprtBgBlue, sprtMarkWhite, "사전", "menu_dictionary"); break;
            case topMenuType.WORDBOOK: form = (sprtBgBlue, sprtMarkWhite, "단어장", "menu_wordbook"); break;
            default: return;
        }
        if (imgMenuBg != null) imgMenuBg.sprite = form.bg;
        if (imgBtnLeft != null) imgBtnLeft.sprite = form.mark;
        if (txtTitle != null)
        {
            txtTitle.text = form.title;
            // The white learning bar needs dark text; the blue ones white.
            txtTitle.color = ReferenceEquals(form.bg, sprtBgWhite) && sprtBgWhite != null ? DeepText : Color.white;
        }
        if (titleLearner != null)
        {
            titleLearner.Show(form.learnerKey);
            if (titleLearner.GetComponent<Text>() is { } line)
            {
                if (form.learnerKey.Length == 0) line.text = "";
                var c = txtTitle != null ? txtTitle.color : Color.white;
                line.color = new Color(c.r, c.g, c.b, 0.85f);
            }
        }
        InstallLeftHandler();
    }

    void InstallLeftHandler()
    {
        if (uibLeft == null) return;
        uibLeft.onClick.RemoveAllListeners();
        // A bare controller object: it only forwards to the info popup's singleton.
        var main = new KivoraMain();
        uibLeft.onClick.AddListener(main.OnClickErrorReportBtn);
    }

    static readonly Color DeepText = new(0x1F / 255f, 0x24 / 255f, 0x30 / 255f, 1);
}
