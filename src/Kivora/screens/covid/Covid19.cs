using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Screens;
using Kivora.Shell;

namespace Kivora.Screens.Covid;

/// <summary>
/// The Covid-19 screen: forty words (each with a word book button) and eight sentences, every one with its
/// translation into the learner's language. Two tabs switch the lists; a list is built each time it is chosen.
/// </summary>
public sealed class Covid19 : MonoBehaviour
{
    public const string WORD_TAB = "TitleBtnBox/WordBtn";
    public const string SENTENCE_TAB = "TitleBtnBox/SentenceBtn";
    public const string TEXT_BOX = "TextAddWordBox/TextBox";
    public const string ADD_BUTTON = "TextAddWordBox/AddWordBtn";

    public string[,] wordList = Covid19Tables.Words;
    public string[,] sentenceList = Covid19Tables.Sentences;
    /// <summary>The list container; it starts with the two row templates.</summary>
    public GameObject? content;
    [Bind(WORD_TAB)] public Image? wordTab;
    [Bind(SENTENCE_TAB)] public Image? sentenceTab;
    [Bind("Scroll View/Viewport/Content/WordRow")] public CovidRow? wordRow;
    [Bind("Scroll View/Viewport/Content/SentenceRow")] public CovidRow? sentenceRow;
    public List<GameObject> contentList = new();
    public int selectNum;
    /// <summary>Element 0 is the look of the chosen tab, element 1 the look of the other one.</summary>
    public Sprite?[] titleBtnImg = new Sprite?[2];
    /// <summary>Label colours of the chosen and the other tab, so the label stays readable on either look.</summary>
    public Color[] titleTextColor = { Color.white, new(0x1F / 255f, 0x24 / 255f, 0x30 / 255f, 1) };

    protected override void Awake()
    {
        // The language menu rebuilds a shown list through the page controller's reference.
        var pc = PageController.Instance;
        if (pc != null && pc.covid == null) pc.covid = this;
    }

    protected override void OnEnable()
    {
        // Opening the page for the first time shows the word tab rather than an empty screen.
        if (contentList.Count == 0) OnClickTitleBtn(selectNum);
    }

    /// <summary>Chooses a tab (0 words, anything else sentences) and builds its list.</summary>
    public void OnClickTitleBtn(int index)
    {
        selectNum = index;
        if (index == 0)
        {
            SetTabLook(wordTab, 0);
            SetTabLook(sentenceTab, 1);
            CreateWordList();
        }
        else
        {
            SetTabLook(wordTab, 1);
            SetTabLook(sentenceTab, 0);
            CreateSentenceList();
        }
    }

    void SetTabLook(Image? tab, int look)
    {
        if (tab == null) return;
        if (look < titleBtnImg.Length) tab.sprite = titleBtnImg[look];
        var label = tab.GetComponentInChildren<Text>(true);
        if (label != null && look < titleTextColor.Length) label.color = titleTextColor[look];
    }

    public void CreateWordList()
    {
        ClearWordSentenceList();
        for (int r = 0; r < wordList.GetLength(0); r++)
        {
            var row = CreateRow(wordRow, wordList, r);
            if (row == null) return;
            string word = wordList[r, 0];
            var add = row.transform.Find(ADD_BUTTON)?.GetComponent<Button>();
            add?.onClick.AddListener(() => OnClickAddWordBookBtn(word));
        }
    }

    public void CreateSentenceList()
    {
        ClearWordSentenceList();
        for (int r = 0; r < sentenceList.GetLength(0); r++)
            if (CreateRow(sentenceRow, sentenceList, r) == null) return;
    }

    /// <summary>A copy of <paramref name="template"/> filled with row <paramref name="r"/>; null without a template.</summary>
    GameObject? CreateRow(CovidRow? template, string[,] table, int r)
    {
        if (content == null || template == null)
        {
            AppLog.Line("Covid19: the list has no row template");
            return null;
        }
        var row = Instantiate(template.gameObject, content.transform);
        row.transform.SetAsLastSibling();
        var rowView = row.GetComponent<CovidRow>()!;
        if (rowView.korean != null) rowView.korean.text = table[r, 0];
        if (rowView.translation != null)
        {
            rowView.translation.alignment = UiText.IsRightToLeft ? TextAnchor.LowerRight : TextAnchor.LowerLeft;
            rowView.translation.text = table[r, GetLangIndex(AppGlobalDefines.MY_TRANS_LANG?.nation)];
        }
        row.transform.localScale = Vector3.one;
        row.SetActive(true);
        contentList.Add(row);
        return row;
    }

    public void ClearWordSentenceList()
    {
        foreach (var row in contentList)
            if (row != null) Destroy(row);
        contentList.Clear();
        // A new list opens at its top, not where the last one was scrolled to.
        if (content != null)
        {
            var rt = content.GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition = new Vector2(rt.anchoredPosition.x, 0);
            var scroll = content.GetComponentInParent<ScrollRect>();
            if (scroll != null) scroll.velocity = Vector2.zero;
        }
    }

    /// <summary>Adds <paramref name="word"/> to the word book with the usual popups.</summary>
    public void OnClickAddWordBookBtn(string word)
    {
        ScreenCommon.AddToWordbook(word);
    }

    /// <summary>The table column of a language's <c>nation</c> code; 0 (Korean) for none or an unknown code.</summary>
    public int GetLangIndex(string? nation) => nation switch
    {
        "mon" => 1,
        "rus" => 2,
        "vie" => 3,
        "spa" => 4,
        "ara" => 5,
        "eng" => 6,
        "ind" => 7,
        "jpn" => 8,
        "chn" => 9,
        "tha" => 10,
        "fra" => 11,
        _ => 0,
    };
}

/// <summary>A row template of the Covid-19 lists: the Korean text and its translation, bound by name.</summary>
public sealed class CovidRow : MonoBehaviour
{
    [Bind(Covid19.TEXT_BOX + "/Korean")] public Text? korean;
    [Bind(Covid19.TEXT_BOX + "/Translation")] public Text? translation;
}
