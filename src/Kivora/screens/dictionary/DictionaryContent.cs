using System.Text;
using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Review;
using Kivora.Screens;
using Kivora.Services;
using Kivora.Shell;

namespace Kivora.Screens.Dictionary;

/// <summary>
/// The dictionary screen: looks one word up through the analyser's dictionary function and lays the answer
/// out with bold headwords and grey explanations; a tap on the answer opens the web dictionary.
/// </summary>
public sealed class DictionaryContent : MonoBehaviour
{
    public const string NOTICE = "\n※ 주의 사항\n1. 올바른 단어만 입력해 주세요.\n2. 한국어가 아닌 단어 입력시에는 언어 설정과 입력하는 언어가 동일해야 합니다.\n(예 : 영어 입력시에는 상단의 언어 설정이 영어로 설정되어야 합니다.)";

    /// <summary>Longest word the dictionary looks up, in UTF-16 units (the service's own limit).</summary>
    public const int MAX_WORD_LENGTH = 200;
    public const string KEY_TOO_LONG = "dictionary_too_long";

    public InputField? inputField;
    public Text? inputText;
    public Text? resultText;
    public GameObject? conDic;
    /// <summary>Says the looked-up word; shown with the answer card.</summary>
    public GameObject? listenButton;
    /// <summary>The add-to-word-book buttons under the answer, one per entry; its first child is the template.</summary>
    public GameObject? addList;
    public string strAtten = "";
    public string strWord = "";

    protected override void Awake()
    {
        if (inputField != null) inputField.onEndEdit.AddListener(_ => OnEndEditInputField());
        strAtten = NOTICE;
        if (resultText != null) resultText.text = strAtten;
        ShowLearnerNotice(notice: true, noResult: false);
    }

    // The notice and the no-result text are Korean; their learner-language lines stand beneath them while they show.
    void ShowLearnerNotice(bool notice, bool noResult)
    {
        var answer = resultText != null ? resultText.transform.parent : null;
        answer?.Find("NoticeLearner")?.gameObject.SetActive(notice);
        answer?.Find("NoResultLearner")?.gameObject.SetActive(noResult);
    }

    /// <summary>The menu's dictionary entry: an empty search box with the focus.</summary>
    public void OnClickMainMenuDic()
    {
        if (inputField == null) return;
        inputField.text = "";
        inputField.Select();
        inputField.ActivateInputField();
    }

    /// <summary>Looks the typed word up; an empty box sends nothing.</summary>
    public void OnClickDicSearchBtn()
    {
        string text = TypedWord();
        if (string.IsNullOrEmpty(text)) return;
        // The dictionary looks up words: a longer text is refused before it is sent, with its own message
        // rather than the network-error popup the service's refusal would bring.
        if (text.Length > MAX_WORD_LENGTH)
        {
            PopupScript.Instance?.PopupKey(KEY_TOO_LONG);
            return;
        }
        strWord = text;
        var pc = PageController.Instance;
        if (pc?.uieLoading != null) pc.uieLoading.Show();
        int utagger = AppGlobalDefines.MY_TRANS_LANG?.utagger ?? 1;
        bool hangul = Utils.instance != null ? Utils.instance.GetIsHangul(text) : TextMeasure.IsHangul(text);
        int srcLang = hangul ? 0 : utagger;
        int destLang = hangul ? utagger : 0;
        NetworkReqRes.instance?.UTatggerDicRestRequest(text, srcLang, destLang, AppGlobalDefines.MY_IP_ADDR, UTaggerDicFinishCallBack);
    }

    // The label only mirrors the field on screen; the field holds the typed text.
    string TypedWord()
    {
        if (inputField != null && (inputText == null || ReferenceEquals(inputField.textComponent, inputText))) return inputField.text;
        return inputText != null ? inputText.text : "";
    }

    /// <summary>Searches unless the edit was cancelled or the keyboard lost the focus.</summary>
    public void OnEndEditInputField()
    {
        var keyboard = inputField?.touchScreenKeyboard;
        if (keyboard != null && (keyboard.status == TouchScreenKeyboard.Status.Canceled || keyboard.status == TouchScreenKeyboard.Status.LostFocus)) return;
        OnClickDicSearchBtn();
    }

    /// <summary>Shows the answer, the no-result text or the failure popup.</summary>
    public void UTaggerDicFinishCallBack(string[]? strData)
    {
        var pc = PageController.Instance;
        if (pc?.uieLoading != null) pc.uieLoading.Hide();
        if (strData == null || strData.Length == 0)
        {
            PopupScript.Instance?.PopupMessage(ScreenCommon.NETWORK_ERROR_TEXT);
            if (conDic != null) conDic.SetActive(false);
            return;
        }
        if (strData.Length == 1 && strData[0].Length == 0)
        {
            ClearResult();
            if (resultText != null) resultText.text = DictionaryAnswer.NO_RESULT + strAtten;
            ShowLearnerNotice(notice: true, noResult: true);
            return;
        }
        if (!_replaying) DictionaryHistory.Record(strWord, strData);
        string built = DictionaryAnswer.BuildAnswer(strData);
        ClearResult();
        if (resultText != null)
        {
            resultText.alignment = UiText.IsRightToLeft ? TextAnchor.LowerRight : TextAnchor.LowerLeft;
            resultText.text = built;
        }
        if (conDic != null) conDic.SetActive(true);
        if (listenButton != null) listenButton.SetActive(true);
        BuildAddButtons(strData);
    }

    /// <summary>
    /// The entries of an answer as (word to keep, button label): the headword without its homonym number, and the
    /// headword with the entry's first sense (배² ship, boat).
    /// </summary>
    internal static List<(string Word, string Label)> Entries(string[] lines)
    {
        var list = new List<(string, string)>();
        for (int i = 0; i < lines.Length; i++)
        {
            if ((lines[i] ?? "").Length == 0 || i > 0 && (lines[i - 1] ?? "").Length > 0) continue;
            string head = lines[i]!;
            string word = head.TrimEnd('⁰', '¹', '²', '³', '⁴', '⁵', '⁶', '⁷', '⁸', '⁹');
            string meaning = "";
            for (int j = i + 2; j < lines.Length && (lines[j] ?? "").Length > 0; j++)
                if (!lines[j]!.StartsWith(' ')) { meaning = lines[j]!.StartsWith("1. ", StringComparison.Ordinal) ? lines[j]![3..] : lines[j]!; break; }
            list.Add((word, meaning.Length > 0 ? head + "  " + meaning : head));
        }
        return list;
    }

    void BuildAddButtons(string[] lines)
    {
        ClearAddButtons();
        if (addList == null || addList.transform.childCount == 0) return;
        var template = addList.transform.GetChild(0).gameObject;
        int n = 0;
        foreach (var (word, label) in Entries(lines))
        {
            var row = Instantiate(template, addList.transform);
            row.name = "AddWord_" + n++;
            var text = row.transform.Find("Label")?.gameObject.GetComponent<Text>();
            if (text != null) text.text = label;
            row.GetComponent<Button>()?.onClick.AddListener(() => OnClickAddWord(word));
            row.SetActive(true);
        }
        addList.SetActive(n > 0);
    }

    void ClearAddButtons()
    {
        if (addList == null) return;
        for (int i = addList.transform.childCount - 1; i >= 1; i--) Destroy(addList.transform.GetChild(i).gameObject);
        addList.SetActive(false);
    }

    /// <summary>Keeps an entry's headword in the word book by the add protocol.</summary>
    public void OnClickAddWord(string word)
    {
        ScreenCommon.AddToWordbook(word);
    }

    bool _replaying;

    /// <summary>Shows a stored answer for <paramref name="word"/> without asking the dictionary again.</summary>
    public void ShowStored(string word, string stored)
    {
        strWord = word;
        _replaying = true;
        try { UTaggerDicFinishCallBack(stored.Split('\n')); }
        finally { _replaying = false; }
        if (inputField != null) inputField.SetTextWithoutNotify(word);
    }

    /// <summary>Empties the search box label and the answer and hides the answer container.</summary>
    public void ClearResult()
    {
        if (inputText != null) inputText.text = "";
        // The label mirrors the field; empty the field too so the next refresh keeps the box empty.
        if (inputField != null) inputField.SetTextWithoutNotify("");
        if (resultText != null) resultText.text = "";
        if (conDic != null) conDic.SetActive(false);
        if (listenButton != null) listenButton.SetActive(false);
        ShowLearnerNotice(notice: false, noResult: false);
        ClearAddButtons();
    }

    /// <summary>Says the looked-up word aloud.</summary>
    public void OnClickListen()
    {
        if (strWord.Length > 0) Pronunciation.Speak(strWord);
    }

    /// <summary>Opens the web dictionary for the last searched word while an answer is shown.</summary>
    public void OnClickResultText()
    {
        if (conDic == null || !conDic.activeSelf) return;
        Utils.instance?.OpenKrdictUrl(AppGlobalDefines.MY_TRANS_LANG?.lang ?? "en-US", strWord);
    }
}
