using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Review;

namespace Kivora.Screens.Learning;

/// <summary>
/// Fills the unit page (twenty vocabulary buttons), the quiz page (seven questions) and the lesson page from the
/// current unit of <see cref="DataManager"/>. Lives on the unit page's button grid: its children 0 to 19 are the
/// vocabulary buttons (child 0 the icon, child 1 the word).
/// </summary>
public sealed class DataSetter : MonoBehaviour
{
    public const int QUESTION_COUNT = 7;
    public const int OPTION_COUNT = 4;
    const string OPTION_INDENT = "       ";

    /// <summary>The object last created.</summary>
    public static DataSetter? Instance;

    /// <summary>Unit subjects, index = unit number − 1.</summary>
    public string[] strSubject =
    {
        "자기소개", "위치", "장소", "일상생활", "물건사기", "교통", "가족",
        "외모", "주말", "음식", "날씨와 계절", "기분과 감정", "여행", "병원",
    };

    public Text? txtVoc;
    public Text? txtVoc2;
    public Text? txtTalk1;
    public Text? txtTalk2;
    public Text? txtStc1;
    public Text? txtStc2;
    public Text? txtStc3;
    public GameObject?[] arrQuestionGameObj = new GameObject?[QUESTION_COUNT];
    public RectTransform? rtContentQ;

    protected override void Awake() => Instance = this;

    internal static void ResetForTests() => Instance = null;

    /// <summary>Makes <paramref name="num"/> (1 to 14) the current unit.</summary>
    public void OnClickVocButton(int num) => DataManager.unitNum = num;

    /// <summary>Puts the current unit's twenty icons and words on the vocabulary buttons.</summary>
    public void LearnDataSetterD2(int unitNum)
    {
        int unit = DataManager.unitNum;
        var items = UnitItems(unit);
        if (items == null) return;
        for (int i = 0; i < DataManager.ITEM_COUNT && i < transform.childCount && i < items.Count; i++)
        {
            // The grid's buttons are a list; each names its icon and word.
            var button = transform.GetChild(i).GetComponent<ClickNotice>();
            if (button == null) continue;
            var item = items[i];
            // A missing picture leaves the icon empty; the rest of the page is still filled.
            if (button.icon != null) button.icon.sprite = LoadSprite(DataManager.VOC_ICON_PATH + unit + "/" + item.vocabulary);
            if (button.word != null) button.word.text = item.vocabulary ?? "";
        }
    }

    /// <summary>Puts the current unit's seven question pictures and their options on the quiz page, shown from its top.</summary>
    public void QuestionDataSetterD2(int unitNum)
    {
        int unit = DataManager.unitNum;
        var questions = UnitQuestions(unit);
        if (questions != null)
        {
            for (int q = 0; q < QUESTION_COUNT && q < arrQuestionGameObj.Length && q < questions.Count; q++)
            {
                var panel = arrQuestionGameObj[q];
                if (panel == null) continue;
                var question = questions[q];
                var panelView = panel.GetComponent<QuizQuestion>();
                if (panelView?.picture is { } picture)
                {
                    var sprite = LoadSprite(AppGlobalDefines.LEARN_CONTENT_PATH + unit + "/Images/" + (q + 1));
                    picture.sprite = sprite;
                    if (sprite != null) FitQuestionPicture(picture, sprite.size);
                }
                if (panelView?.options is { } options)
                {
                    for (int k = 0; k < OPTION_COUNT && k < options.childCount; k++)
                    {
                        var label = options.GetChild(k).GetComponent<Text>();
                        string? example = question.example != null && k < question.example.Length ? question.example[k] : null;
                        if (label != null) label.text = OPTION_INDENT + example;
                    }
                }
            }
        }
        if (rtContentQ != null)
        {
            var p = rtContentQ.localPosition;
            rtContentQ.localPosition = new Vector3(p.x, 0, p.z);
        }
    }

    /// <summary>Fills the lesson page for item <paramref name="btnNum"/> (1 to 20) of the current unit.</summary>
    public void LearnDataSetterD3(int btnNum)
    {
        int unit = DataManager.unitNum;
        var items = UnitItems(unit);
        if (items == null || btnNum < 1 || btnNum > items.Count)
        {
            AppLog.Line($"LearnDataSetterD3: no item {btnNum} in unit {unit}");
            return;
        }
        var item = items[btnNum - 1];
        string subject = unit >= 1 && unit <= strSubject.Length ? strSubject[unit - 1] : "";
        SetText(txtVoc, subject + " > " + item.vocabulary);
        SetText(txtVoc2, item.vocabulary);
        SetText(txtTalk1, "가 : " + At(item.talk, 0));
        SetText(txtTalk2, "나 : " + At(item.talk, 1));
        SetText(txtStc1, At(item.sentence, 0));
        SetText(txtStc2, At(item.sentence, 1));
        SetText(txtStc3, At(item.sentence, 2));
        Study.WordOpened(unit, item.vocabulary);
    }

    static string At(string?[]? arr, int i) => arr != null && i < arr.Length ? arr[i] ?? "" : "";

    static void SetText(Text? label, string? text)
    {
        if (label != null) label.text = text ?? "";
    }

    static List<LearnContent>? UnitItems(int unit)
    {
        var dm = DataManager.Instance;
        if (dm == null || unit < 1 || unit > dm.listListLearn.Count)
        {
            AppLog.Line($"DataSetter: unit {unit} is not loaded");
            return null;
        }
        return dm.listListLearn[unit - 1];
    }

    static List<Question>? UnitQuestions(int unit)
    {
        var dm = DataManager.Instance;
        if (dm == null || unit < 1 || unit > dm.listListQuest.Count)
        {
            AppLog.Line($"DataSetter: unit {unit} is not loaded");
            return null;
        }
        return dm.listListQuest[unit - 1];
    }

    /// <summary>Largest drawn side of a question picture, in canvas units (the packaged ones are 960 × 540).</summary>
    public const float MAX_PICTURE_SIDE = 960f;

    /// <summary>
    /// Sizes a question picture to its own pixel size, scaled down evenly when a side is over
    /// <see cref="MAX_PICTURE_SIDE"/>: a huge picture must not stretch its card (the card's layout asks the
    /// picture for its size, so the bound goes into a layout element as well).
    /// </summary>
    internal static void FitQuestionPicture(Image picture, Vector2 natural)
    {
        var size = BoundedPictureSize(natural);
        picture.rectTransform.sizeDelta = size;
        var le = picture.gameObject.GetComponent<LayoutElement>() ?? picture.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = size.x;
        le.preferredHeight = size.y;
    }

    internal static Vector2 BoundedPictureSize(Vector2 natural)
    {
        float longest = MathF.Max(natural.x, natural.y);
        if (!(longest > MAX_PICTURE_SIDE)) return natural;
        float k = MAX_PICTURE_SIDE / longest;
        return new Vector2(natural.x * k, natural.y * k);
    }

    static Sprite? LoadSprite(string path)
    {
        try { return Resources.Load<Sprite>(path); }
        catch (Exception ex)
        {
            AppLog.Line("DataSetter: " + path + ": " + ex.Message);
            return null;
        }
    }
}
