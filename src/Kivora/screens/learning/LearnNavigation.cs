using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Platform;
using Kivora.Shell;

namespace Kivora.Screens.Learning;

/// <summary>
/// Moves between the learning pages (unit list, unit page, lesson, quiz): shows and hides them, sets the top
/// bar's form and points its back button at the page one level up.
/// </summary>
public sealed class LearnNavigation : MonoBehaviour
{
    public UIElement? pageUnits;
    public UIElement? pageUnit;
    public UIElement? pageLesson;
    public UIElement? pageQuiz;
    /// <summary>The unit page's heading ("3. 장소").</summary>
    public Text? txtUnitTitle;
    public DataSetter? dataSetter;
    public InitConD3? initConD3;
    public IsItCorrectAnswerScript? quiz;

    /// <summary>After the page refresh's last toggle (0.3 s) a page left behind must stay hidden.</summary>
    const float SETTLE_SECONDS = 0.35f;

    /// <summary>Opens the unit page of the current unit (the unit button has set and filled it).</summary>
    public void OpenUnit()
    {
        int unit = DataManager.unitNum;
        if (txtUnitTitle != null && dataSetter != null && unit >= 1 && unit <= dataSetter.strSubject.Length)
            txtUnitTitle.text = unit + ". " + dataSetter.strSubject[unit - 1];
        Show(pageUnit);
        Hide(pageUnits);
        TopMenuManager.Instance?.ChangeTopMenuForm(TopMenuManager.topMenuType.LEARN_DEPTH_2);
        SetBack(BackToUnits);
    }

    /// <summary>Opens the lesson page the vocabulary button has just filled, with every line closed.</summary>
    public void OpenLesson()
    {
        Show(pageLesson);
        Hide(pageUnit);
        initConD3?.InitContentDepth3();
        TopMenuManager.Instance?.ChangeTopMenuForm(TopMenuManager.topMenuType.LEARN_DEPTH_3);
        SetBack(BackToUnit);
    }

    /// <summary>Opens the current unit's quiz; another unit's quiz starts fresh.</summary>
    public void OpenQuiz()
    {
        Show(pageQuiz);
        Hide(pageUnit);
        quiz?.OnOpenQuiz();
        dataSetter?.QuestionDataSetterD2(DataManager.unitNum);
        TopMenuManager.Instance?.ChangeTopMenuForm(TopMenuManager.topMenuType.QUESTION);
        SetBack(BackToUnit);
    }

    /// <summary>Back from the unit page to the unit list.</summary>
    public void BackToUnits()
    {
        if (pageUnit == null || !pageUnit.isVisible) return;
        Show(pageUnits);
        Hide(pageUnit);
        TopMenuManager.Instance?.ChangeTopMenuForm(TopMenuManager.topMenuType.LEARN_DEPTH_1);
        PageController.Instance?.ActiveTopMenuBackBtn(false);
        ClearBack();
    }

    /// <summary>Back from the lesson or the quiz to the unit page.</summary>
    public void BackToUnit()
    {
        bool fromLesson = pageLesson != null && pageLesson.isVisible;
        bool fromQuiz = pageQuiz != null && pageQuiz.isVisible;
        if (!fromLesson && !fromQuiz) return;
        Show(pageUnit);
        Hide(pageLesson);
        Hide(pageQuiz);
        TopMenuManager.Instance?.ChangeTopMenuForm(TopMenuManager.topMenuType.LEARN_DEPTH_2);
        SetBack(BackToUnits);
        // This object may be hidden itself, so the wait runs on the service host.
        CoroutineHost.Run(SettleLater());
    }

    System.Collections.IEnumerator SettleLater()
    {
        yield return new WaitForSeconds(SETTLE_SECONDS);
        if (this != null) SettlePages();
    }

    void SettlePages()
    {
        foreach (var page in new[] { pageUnits, pageUnit, pageLesson, pageQuiz })
            if (page != null && !page.isVisible && !page.IsAnimating && page.gameObject.activeSelf) page.gameObject.SetActive(false);
    }

    static void Show(UIElement? page) { if (page != null) page.Show(); }
    static void Hide(UIElement? page) { if (page != null) page.Hide(); }

    static Button? BackButton() => PageController.Instance?.backButton;

    // The top bar's back button is shared with other screens: this page adds one listener of its own, which
    // runs the learning step back only while a learning page is shown (each step checks that itself).
    Action? _back;
    Button? _boundBack;

    void SetBack(Action back)
    {
        PageController.Instance?.ActiveTopMenuBackBtn(true);
        _back = back;
        var button = BackButton();
        if (button == null || ReferenceEquals(button, _boundBack)) return;
        _boundBack = button;
        button.onClick.AddListener(() => { if (this != null) _back?.Invoke(); });
    }

    void ClearBack() => _back = null;
}
