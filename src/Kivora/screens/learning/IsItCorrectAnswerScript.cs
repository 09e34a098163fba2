using Kivora.Engine;
using Kivora.Engine.Tweens;
using Kivora.Engine.UI;
using Kivora.Review;

namespace Kivora.Screens.Learning;

/// <summary>
/// The unit quiz: records the learner's choice per question, scores all seven with O/X signs and red checks on
/// the missed correct options, shows the result popup and starts over. Lives on the quiz page's scrolling
/// content: its children 1 to 7 are the question panels.
/// </summary>
public sealed class IsItCorrectAnswerScript : MonoBehaviour
{
    public const int QUESTION_COUNT = 7;
    public const string TAG_SIGN = "sign";
    public const string TAG_CHECK = "check";
    public const string MARK_BLUE_CHECK = "prf/blue check";
    public const string MARK_O_SIGN = "prf/o sign";
    public const string MARK_X_SIGN = "prf/x sign";
    public const string MARK_RED_CHECK = "prf/red check";
    public const float SCROLL_TOP_SECONDS = 2f;

    /// <summary>The object last created.</summary>
    public static IsItCorrectAnswerScript? Instance;

    public bool canI_Check = true;
    public bool[] arrOX = new bool[QUESTION_COUNT];
    public int[] arrO = new int[QUESTION_COUNT];
    public int oCnt;
    public int xCnt;
    public Button? uibScoring;
    public Button? uibRestart;
    public Text? txtO_ea;
    public Text? txtX_ea;
    public UIElement? uiePopupScoringResult;
    public RectTransform? rtContent;
    /// <summary>What the marks mean; shown while the quiz is scored.</summary>
    public GameObject? goLegend;
    /// <summary>"3 / 7": how many questions have an answer.</summary>
    public Text? txtAnswered;

    readonly bool[] _answered = new bool[QUESTION_COUNT];

    // The unit whose quiz the current choices and marks belong to; 0 before any quiz was opened.
    int _quizUnit;

    protected override void Awake() => Instance = this;

    internal static void ResetForTests() => Instance = null;

    /// <summary>
    /// Called when a unit's quiz page opens: another unit's quiz starts fresh, the same unit's quiz keeps its
    /// choices and marks.
    /// </summary>
    public void OnOpenQuiz()
    {
        int unit = DataManager.unitNum;
        if (unit == _quizUnit) return;
        _quizUnit = unit;
        if (uibRestart != null) uibRestart.interactable = false;
        HistoryInit();
    }

    /// <summary>Records option <paramref name="selNum"/> (1 to 4) for question <paramref name="qNum"/> (1 to 7) and moves the blue check to it.</summary>
    public void SelectAnswer(int selNum, int qNum)
    {
        var question = QuestionAt(qNum);
        if (question == null || qNum < 1 || qNum > QUESTION_COUNT) return;
        _quizUnit = DataManager.unitNum;
        bool right = selNum == question.answer;
        arrOX[qNum - 1] = right;
        _answered[qNum - 1] = true;
        ShowAnswered();
        AppLog.Line($"SelectAnswer unit {DataManager.unitNum} question {qNum} option {selNum} correct {right}");
        var options = OptionsOf(qNum);
        if (options == null) return;
        foreach (Transform option in options)
            if (option.childCount > 0) Destroy(option.GetChild(0).gameObject);
        if (selNum >= 1 && selNum <= options.childCount)
            CreateMark(MARK_BLUE_CHECK, options.GetChild(selNum - 1), TAG_CHECK);
    }

    public void ClickBtnScoring()
    {
        for (int i = 1; i <= QUESTION_COUNT; i++) arrO[i - 1] = QuestionAt(i)?.answer ?? 0;

        for (int i = 1; i <= QUESTION_COUNT; i++)
        {
            bool right = arrOX[i - 1];
            if (right) oCnt++; else xCnt++;
            var place = SignPlaceOf(i);
            if (place != null) CreateMark(right ? MARK_O_SIGN : MARK_X_SIGN, place, TAG_SIGN);
        }

        for (int i = 1; i <= QUESTION_COUNT; i++)
        {
            if (arrOX[i - 1]) continue;
            var options = OptionsOf(i);
            int answer = arrO[i - 1];
            if (options != null && answer >= 1 && answer <= options.childCount)
                CreateMark(MARK_RED_CHECK, options.GetChild(answer - 1), TAG_CHECK);
        }

        canI_Check = false;
        Study.QuizScored(DataManager.unitNum, oCnt, QUESTION_COUNT);
        if (uibScoring != null) uibScoring.interactable = false;
        if (uibRestart != null) uibRestart.interactable = true;
        if (txtO_ea != null) txtO_ea.text = oCnt.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtX_ea != null) txtX_ea.text = xCnt.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (uiePopupScoringResult != null) uiePopupScoringResult.Show();
        if (goLegend != null) goLegend.SetActive(true);
        ContentGotoTop();
    }

    public void ClickBtnRestart()
    {
        if (uibRestart != null) uibRestart.interactable = false;
        if (uibScoring != null) uibScoring.interactable = true;
        HistoryInit();
        ContentGotoTop();
    }

    public void HistoryInit()
    {
        canI_Check = true;
        if (uibScoring != null) uibScoring.interactable = true;
        oCnt = 0;
        xCnt = 0;
        arrOX = new bool[QUESTION_COUNT];
        arrO = new int[QUESTION_COUNT];
        DestroyTagged(TAG_SIGN);
        DestroyTagged(TAG_CHECK);
        Array.Clear(_answered);
        ShowAnswered();
        if (goLegend != null) goLegend.SetActive(false);
    }

    /// <summary>The number of questions answered so far.</summary>
    public int AnsweredCount => _answered.Count(a => a);

    void ShowAnswered()
    {
        if (txtAnswered != null)
            txtAnswered.text = AnsweredCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + QUESTION_COUNT;
    }

    /// <summary>Scrolls the quiz back to its top over two seconds with the exponential ease-in-out.</summary>
    public void ContentGotoTop()
    {
        if (rtContent == null) return;
        rtContent.DOKill();
        rtContent.DOLocalMoveY(0, SCROLL_TOP_SECONDS).SetEase(Ease.InOutExpo);
    }

    void DestroyTagged(string tag)
    {
        var marks = new HashSet<GameObject>(GameObject.FindGameObjectsWithTag(tag));
        // Marks on a quiz page that is hidden right now go too.
        foreach (var t in GetComponentsInChildren<RectTransform>(true))
            if (t.gameObject.CompareTag(tag)) marks.Add(t.gameObject);
        foreach (var go in marks) Destroy(go);
    }

    static Question? QuestionAt(int qNum)
    {
        var dm = DataManager.Instance;
        int u = DataManager.unitNum - 1;
        if (dm == null || u < 0 || u >= dm.listListQuest.Count) return null;
        var list = dm.listListQuest[u];
        return qNum >= 1 && qNum <= list.Count ? list[qNum - 1] : null;
    }

    // The question panels are a list after the page's heading: question n is child n.
    QuizQuestion? PanelOf(int qNum) => qNum >= 1 && qNum < transform.childCount ? transform.GetChild(qNum).GetComponent<QuizQuestion>() : null;

    Transform? OptionsOf(int qNum) => PanelOf(qNum)?.options;

    Transform? SignPlaceOf(int qNum) => PanelOf(qNum)?.signPlace;

    /// <summary>A copy of the mark at <paramref name="resourcePath"/> as the child of <paramref name="parent"/>.</summary>
    static GameObject CreateMark(string resourcePath, Transform parent, string tag)
    {
        var template = Resources.Load<GameObject>(resourcePath);
        GameObject mark;
        if (template != null)
        {
            mark = Instantiate(template, parent);
        }
        else
        {
            // Without a mark layout the picture alone makes the mark.
            mark = new GameObject(System.IO.Path.GetFileName(resourcePath));
            mark.transform.SetParent(parent, false);
            var image = mark.AddComponent<Image>();
            image.sprite = Resources.Load<Sprite>(resourcePath);
            image.preserveAspect = true;
            image.raycastTarget = false;
            var rt = mark.transform;
            bool sign = tag == TAG_SIGN;
            rt.anchorMin = rt.anchorMax = sign ? new Vector2(0.5f, 0.5f) : new Vector2(0, 0.5f);
            rt.pivot = new Vector2(sign ? 0.5f : 0, 0.5f);
            rt.anchoredPosition = sign ? Vector2.zero : new Vector2(4, 0);
            rt.sizeDelta = sign ? new Vector2(120, 120) : new Vector2(60, 60);
        }
        mark.tag = tag;
        mark.SetActive(true);
        return mark;
    }
}

/// <summary>One quiz question panel: the place of its O/X sign, its picture and its list of options, bound by name.</summary>
public sealed class QuizQuestion : MonoBehaviour
{
    [Bind("SignBox/SignPlace")] public Transform? signPlace;
    [Bind("Image")] public Image? picture;
    [Bind("Options")] public Transform? options;
}
