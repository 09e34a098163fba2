using static Kivora.Screens.ScreenCommon;
using System.Collections;
using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Analysis;
using Kivora.Platform;
using Kivora.Screens;
using Kivora.Screens.Wordbook;
using Kivora.Services;
using Kivora.Shell;

namespace Kivora.Screens.Learning;

/// <summary>
/// One analysable lesson line (a dialogue line or an example sentence). A tap translates the line into the
/// learner's language and analyses it in place; the analysis panel then opens a list of word details, each with
/// the web dictionary and the word book. A second tap closes everything under the line.
/// </summary>
public sealed class AddWordScriptInLearningContent : MonoBehaviour
{
    public const string TAG_SUB3 = "sub3";
    public const string SUB3_CLONE_NAME = "UIE - Sentence Sub 3(Clone)";
    public const string TRANS_BOX = "TransTextBox";
    public const string TRANS_TEXT = "TransTextBox/TransTextBack/Text";
    public const string ANALYSIS_TEXT = "Analysis_Text";
    public const string WORD_LABEL = "Tree_Text(Subject) (1)";
    public const string MSG_NETWORK_ERROR = ScreenCommon.NETWORK_ERROR_TEXT;
    public const float DETAIL_BUILD_DELAY = 0.5f;
    public const float DETAIL_CLOSE_DELAY = 0.1f;

    /// <summary>The line created last; <see cref="ClickNotice"/> uses it to hide "Analysis_Text".</summary>
    public static AddWordScriptInLearningContent? Instance;

    public List<UTaggerData>? uTaggerDataList;
    public string strContent = "";
    /// <summary>This line's analysis panel; its child "Text" shows the analysis.</summary>
    public GameObject? sub2;
    /// <summary>Where the word-detail items go: this line's own object.</summary>
    public RectTransform? rtParent;
    /// <summary>Template of one word-detail item (child 0 its text label).</summary>
    public GameObject? sub3;
    /// <summary>The line's text label, for the parameterless tap handler.</summary>
    public Text? txtLine;

    // Bumped when the lesson page is reset: answers for the texts the line showed before are dropped.
    int _generation;

    internal int Generation => _generation;

    protected override void Awake()
    {
        Instance = this;
        if (rtParent == null) rtParent = rectTransform;
    }

    internal static void ResetForTests() => Instance = null;

    static bool IsArabic => UiText.IsRightToLeft;
    static TextAnchor LearnerAlignment => IsArabic ? TextAnchor.LowerRight : TextAnchor.LowerLeft;

    /// <summary>Forgets the answers still under way for this line (the page shows another item now).</summary>
    public void DropPendingAnswers() => _generation++;

    /// <summary>Tap on the line's own label.</summary>
    public void OnAndSetStringSub2()
    {
        if (txtLine != null) OnAndSetStringSub2(txtLine);
    }

    /// <summary>Opens (translation and analysis) or closes the line shown by <paramref name="strSent"/>.</summary>
    public void OnAndSetStringSub2(Text strSent)
    {
        string label = strSent.text ?? "";
        if (label.Length == 0) return;
        if (sub2 != null && sub2.activeSelf)
        {
            SetActive(transform.Find(TRANS_BOX), false);
            sub2.SetActive(false);
            DestroyDetailItems();
        }
        else
        {
            ShowLoading(true);
            strContent = TextToAnalyse(label);
            RequestTranslation();
            RequestAnalysis();
        }
        PageController.Instance?.ConOffAndOn();
    }

    /// <summary>The line without a speaker prefix: the piece after the first ':' (its leading blank kept).</summary>
    internal static string TextToAnalyse(string label)
    {
        var pieces = label.Split(':');
        return pieces.Length > 1 ? pieces[1] : pieces[0];
    }

    // The answer belongs to this request: it lands on this line unless the line was given another text since.
    void RequestTranslation()
    {
        int generation = _generation;
        var request = CloudTranslationClient.FromKorean(strContent, AppGlobalDefines.MY_TRANS_LANG?.lang);
        CloudTranslationClient.Instance.Translate(request, response =>
        {
            if (this == null || generation != _generation || response.data?.translations is not { Count: > 0 }) return;
            SetGoogleTransText(CloudTranslationClient.Joined(response));
        }, null);
    }

    void RequestAnalysis()
    {
        var client = NetworkReqRes.instance;
        if (client == null)
        {
            AppLog.Line("AddWordScriptInLearningContent: no service client");
            UTaggerFinishCallBack(null);
            return;
        }
        int generation = _generation;
        var lang = AppGlobalDefines.MY_TRANS_LANG;
        client.UTatggerRestRequest(strContent, lang?.utagger ?? 1, AppGlobalDefines.MY_IP_ADDR, list =>
        {
            if (generation != _generation) { ShowLoading(false); return; }
            UTaggerFinishCallBack(list);
        });
    }

    public void UTaggerFinishCallBack(List<UTaggerData>? listData)
    {
        if (listData == null)
        {
            ShowLoading(false);
            PopupScript.Instance?.PopupMessage(MSG_NETWORK_ERROR);
            return;
        }
        uTaggerDataList = listData;
        var client = NetworkReqRes.instance;
        if (client == null)
        {
            WiseNLUFinishCallBack(new List<NEData>(), new List<string>());
            return;
        }
        int generation = _generation;
        client.WiseNLURestRequest(strContent, (entities, sentences) =>
        {
            if (generation != _generation) { ShowLoading(false); return; }
            WiseNLUFinishCallBack(entities, sentences);
        });
    }

    public void WiseNLUFinishCallBack(List<NEData> listData, List<string> sentence)
    {
        var parser = TransResultParser.instance;
        var words = uTaggerDataList ?? new List<UTaggerData>();
        string panelText = "";
        if (parser != null)
            panelText = listData != null && listData.Count > 0 ? parser.GetUtaggerNeTransText(words, listData) : parser.GetUTaggerTransText(words);
        if (sub2 != null)
        {
            sub2.SetActive(true);
            var label = PanelLabel(sub2);
            if (label != null) label.text = panelText;
        }
        ShowLoading(false);
        PageController.Instance?.ConOffAndOn();
        if (panelText.Contains("<color=#", StringComparison.Ordinal))
        {
            var holder = gameObject.name.Contains("Sentence", StringComparison.Ordinal) ? transform.parent : transform.parent?.parent;
            SetActive(holder?.Find(ANALYSIS_TEXT), true);
        }
    }

    static Text? PanelLabel(GameObject panel) =>
        panel.transform.Find("Text")?.GetComponent<Text>() ?? panel.GetComponentInChildren<Text>(true);

    /// <summary>The translation of the line; an empty one hides the box.</summary>
    public void SetGoogleTransText(string strTemp)
    {
        var box = transform.Find(TRANS_BOX);
        if (string.IsNullOrEmpty(strTemp))
        {
            SetActive(box, false);
            return;
        }
        var text = transform.Find(TRANS_TEXT)?.GetComponent<Text>();
        if (text != null)
        {
            text.text = strTemp;
            text.alignment = LearnerAlignment;
        }
        SetActive(box, true);
    }

    /// <summary>Opens or closes the list of word details under the line.</summary>
    public void OnAndSetStringSub3()
    {
        bool open = false;
        foreach (Transform child in transform)
            if (child.gameObject.name == SUB3_CLONE_NAME) { open = true; break; }
        if (open)
        {
            DestroyDetailItems();
            CoroutineHost.Run(RelayoutAfter(DETAIL_CLOSE_DELAY));
            return;
        }
        ShowLoading(true);
        // The page refresh switches the lesson page off and on; the build must outlive that.
        CoroutineHost.Run(BuildDetailItems(_generation));
    }

    static IEnumerator RelayoutAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        PageController.Instance?.ConOffAndOn();
    }

    IEnumerator BuildDetailItems(int generation)
    {
        yield return new WaitForSeconds(DETAIL_BUILD_DELAY);
        if (this == null) yield break;
        if (generation == _generation && sub3 != null)
        {
            var parser = TransResultParser.instance;
            var lines = parser != null ? parser.GetUTaggerNeTransDetailText(uTaggerDataList ?? new List<UTaggerData>()) : new List<string>();
            var parent = rtParent != null ? rtParent : rectTransform;
            foreach (var line in lines)
            {
                var label = sub3.GetComponent<PrfEventController>()?.label;
                if (label != null)
                {
                    label.text = line;
                    label.alignment = LearnerAlignment;
                }
                var item = Instantiate(sub3, parent);
                item.tag = TAG_SUB3;
                item.SetActive(true);
            }
        }
        PageController.Instance?.ConOffAndOn();
        ShowLoading(false);
    }

    void DestroyDetailItems()
    {
        foreach (Transform child in transform)
            if (child.gameObject.CompareTag(TAG_SUB3)) Destroy(child.gameObject);
    }

    /// <summary>Sets the two section titles beside the lines.</summary>
    public void SetTextTitle()
    {
        var parent = transform.parent;
        if (parent == null) return;
        var talk = parent.Find("Text Blue Title (0)")?.GetComponent<Text>();
        if (talk != null) talk.text = "대화";
        var sentences = parent.Find("Text Blue Title")?.GetComponent<Text>();
        if (sentences != null) sentences.text = "문장";
    }

    /// <summary>Adds the word of the label "Tree_Text(Subject) (1)" to the word book.</summary>
    public void OnClickAddWordBookBtn()
    {
        var label = txtLine;
        if (label == null) return;
        string word = label.text ?? "";
        ScreenCommon.AddToWordbook(WordbookStore.StripColorMarkup(word));
    }

    /// <summary>Shows or hides the note "Analysis_Text" beside this line.</summary>
    public void AnalysisTextSetActive(bool isAcc) => SetActive(transform.parent?.Find(ANALYSIS_TEXT), isAcc);

    static void SetActive(Transform? t, bool active)
    {
        if (t != null) t.gameObject.SetActive(active);
    }

}
