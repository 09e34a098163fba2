using System.Collections;
using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Platform;
using Kivora.Shell;

namespace Kivora.Screens.Translation;

/// <summary>
/// The translation area's starting page: a tap on its text box opens the translation page with an empty,
/// focused input field; a recognised text opens it with that text and translates it there.
/// </summary>
public sealed partial class TranslationContentIntro : SpeechPhotoScreen
{
    /// <summary>The translation page's input field (the same one the translation screen reads).</summary>
    public InputField? transInputField;
    public TranslationContent? translationContent;

    protected override void Awake()
    {
        try
        {
            SubscribeSpeechAndVision();
        }
        catch (Exception ex)
        {
            AppLog.Line("[error]" + ex.Message);
        }
    }

    protected override void OnDestroy() => UnsubscribeSpeechAndVision();


    /// <summary>The release of a touch on the text box.</summary>
    public void TextBoxPointerUp() => RunOnTranslationPage(ShowTransContnetPanel());

    /// <summary>Opens the translation page with an empty input field that has the focus.</summary>
    public IEnumerator ShowTransContnetPanel()
    {
        MoveTopBarIn();
        if (transInputField != null) transInputField.text = "";
        SwapPages();
        yield return new WaitForSeconds(0.1f);
        if (transInputField != null)
        {
            transInputField.Select();
            transInputField.ActivateInputField();
        }
    }

    /// <summary>Opens the translation page with <paramref name="transText"/> and translates it.</summary>
    public override IEnumerator TranslationAction(string transText)
    {
        yield return null;
        MoveTopBarIn();
        SwapPages();
        if (transInputField != null) transInputField.text = transText;
        translationContent?.OnClickTranslationBtn();
    }

    // The intro page hides itself on the way, which would stop a task running on it.
    void RunOnTranslationPage(IEnumerator routine)
    {
        if (translationContent != null && translationContent.gameObject.activeInHierarchy) translationContent.StartCoroutine(routine);
        else CoroutineHost.Run(routine);
    }

    static void MoveTopBarIn()
    {
        var pc = PageController.Instance;
        if (pc == null) return;
        if (pc.topMenu != null) pc.topMenu.transform.anchoredPosition = new Vector2(0, -40);
        pc.ActiveTopMenuBackBtn(true);
    }

    void SwapPages()
    {
        var pages = transform.parent;
        if (pages == null) return;
        TranslationContent.Show(pages.Find(TranslationContent.TRANSLATION_PAGE), true);
        TranslationContent.Show(pages.Find(TranslationContent.INTRO_PAGE), false);
    }
}
