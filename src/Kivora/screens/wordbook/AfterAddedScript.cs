using Kivora.Engine;
using Kivora.Review;
using Kivora.Engine.Tweens;
using Kivora.Engine.UI;
using Kivora.Analysis;
using Kivora.Screens;
using Kivora.Services;
using Kivora.Shell;

namespace Kivora.Screens.Wordbook;

/// <summary>
/// One word book entry: expands to show the word's analysed meaning (fetched from the analyser at each
/// expansion), collapses again, and removes the word from the file.
/// </summary>
public sealed class AfterAddedScript : MonoBehaviour
{
    public const string TAG_BLUE = "blue";
    public const string TAG_DUMP = "dump";
    public const string NO_RESULT = "번역된 결과가 없습니다.";
    const string KEY_NO_RESULT = "wordbook_no_result";
    const float TURN_SECONDS = 0.3f;

    public Image? imgTriangle;
    public GameObject? blueArea;
    public GameObject? dumpArea;
    public RectTransform? rtParent;
    public bool isTransRes;

    /// <summary>The entry's word label.</summary>
    [Bind("Head/Text Word")] public Text? wordLabel;
    Text? WordLabel => wordLabel;

    /// <summary>The entry's tap, bound by the layout: toggles with its own word label.</summary>
    public void ToggleBlueAddOrRemove()
    {
        var label = WordLabel;
        if (label != null) ToggleBlueAddOrRemove(label);
    }

    /// <summary>Collapses an expanded entry, or asks the analyser for the word's meaning.</summary>
    public void ToggleBlueAddOrRemove(Text strWord)
    {
        if (IsExpanded) RemoveBlueArea();
        else AddTransStr(strWord.text);
        AddWordScript.Instance?.ContentSizeFitterRefresh();
    }

    bool IsExpanded
    {
        get
        {
            if (rtParent == null) return false;
            foreach (Transform child in rtParent)
                if (child.gameObject.tag == TAG_BLUE && !IsDying(child.gameObject)) return true;
            return false;
        }
    }

    // The word asked about, for the line it was kept with.
    string _word = "";

    // Destroy is deferred to the end of the frame; an area already on its way out does not count.
    readonly HashSet<GameObject> _dying = new();
    bool IsDying(GameObject go) => _dying.Contains(go);

    /// <summary>Sends <paramref name="strWord"/> to the analyser under the loading overlay.</summary>
    public void AddTransStr(string strWord)
    {
        _word = strWord;
        var pc = PageController.Instance;
        if (pc?.uieLoading != null) pc.uieLoading.Show();
        var client = NetworkReqRes.instance;
        if (client == null)
        {
            UTaggerFinishCallBack(null);
            return;
        }
        client.UTatggerRestRequest(strWord, AppGlobalDefines.MY_TRANS_LANG?.utagger ?? 1, AppGlobalDefines.MY_IP_ADDR, UTaggerFinishCallBack);
    }

    /// <summary>The analyser's answer: expands the entry with the word's detail lines, or reports the failure.</summary>
    public void UTaggerFinishCallBack(List<UTaggerData>? listData)
    {
        var pc = PageController.Instance;
        if (listData == null)
        {
            if (pc?.uieLoading != null) pc.uieLoading.Hide();
            PopupScript.Instance?.PopupMessage(ScreenCommon.NETWORK_ERROR_TEXT);
            return;
        }
        // The entry may have been deleted, or expanded by an earlier answer, while this one was on its way.
        if (this == null || IsExpanded)
        {
            if (pc?.uieLoading != null) pc.uieLoading.Hide();
            return;
        }
        var lines = TransResultParser.instance?.GetUTaggerTransDetailText(listData) ?? new List<string>();
        // A word kept from a sentence shows the sense it had there first.
        if (WordbookSenses.Recall(_word) is { } kept)
        {
            lines.RemoveAll(l => l == kept);
            lines.Insert(0, kept);
        }
        string text;
        if (lines.Count > 0)
        {
            isTransRes = true;
            text = string.Join("\n", lines);
        }
        else
        {
            isTransRes = false;
            // The Korean text stands as it is; the learner's line beneath says the same.
            text = UiText.Both(KEY_NO_RESULT);
        }
        AddBlueArea(text);
        if (pc?.uieLoading != null) pc.uieLoading.Hide();
    }

    /// <summary>Expands the entry with <paramref name="str"/>: the turned triangle, the area and its spacer.</summary>
    public void AddBlueArea(string str) => AddBlueArea(str, animate: true);

    /// <summary>The expansion; without <paramref name="animate"/> (an entry rebuilt as it scrolls back into view) the triangle is set at once.</summary>
    internal void AddBlueArea(string str, bool animate)
    {
        if (imgTriangle != null)
        {
            if (animate) imgTriangle.transform.DOLocalRotate(new Vector3(0, 0, -180), TURN_SECONDS).SetEase(Ease.InOutExpo);
            else imgTriangle.transform.localEulerAngles = new Vector3(0, 0, -180);
        }
        if (blueArea != null && rtParent != null)
        {
            var label = blueArea.GetComponent<PrfEventController>()?.label;
            if (label != null)
            {
                label.text = str;
                label.alignment = BlueAreaAlignment(str, UiText.IsRightToLeft);
            }
            var area = Instantiate(blueArea, rtParent);
            area.tag = TAG_BLUE;
            area.SetActive(true);
        }
        var list = transform.parent;
        if (dumpArea != null && list != null)
        {
            var label = dumpArea.GetComponent<PrfEventController>()?.label;
            if (label != null) label.text = str.Replace(TransResultParser.GREY, "").Replace(TransResultParser.CLOSE, "");
            var dump = Instantiate(dumpArea, list);
            dump.tag = TAG_DUMP;
            dump.transform.SetSiblingIndex(transform.GetSiblingIndex() + 1);
            dump.SetActive(true);
        }
        SetImage(isTransRes);
    }

    /// <summary>The text of the entry's translation area while it is expanded, else null.</summary>
    internal string? ExpandedText()
    {
        if (rtParent == null) return null;
        foreach (Transform child in rtParent)
            if (child.gameObject.tag == TAG_BLUE && !IsDying(child.gameObject) && child.GetComponent<PrfEventController>()?.label is { } label)
                return label.text;
        return null;
    }

    /// <summary>Lower left, but lower right for an Arabic translation (the no-result text stays left).</summary>
    internal static TextAnchor BlueAreaAlignment(string str, bool arabic) =>
        arabic && !str.StartsWith(NO_RESULT, StringComparison.Ordinal) ? TextAnchor.LowerRight : TextAnchor.LowerLeft;

    void SetImage(bool show)
    {
        var image = transform.Find("Image");
        if (image != null) image.gameObject.SetActive(show);
    }

    /// <summary>Collapses the entry: triangle back, areas and spacer gone.</summary>
    public void RemoveBlueArea()
    {
        if (imgTriangle != null)
            imgTriangle.transform.DOLocalRotate(new Vector3(0, 0, 0), TURN_SECONDS).SetEase(Ease.InOutExpo);
        SetImage(false);
        if (rtParent != null)
            foreach (Transform child in rtParent.children.ToArray())
                if (child.gameObject.tag == TAG_BLUE)
                {
                    _dying.Add(child.gameObject);
                    Destroy(child.gameObject);
                }
        var list = transform.parent;
        if (list == null) return;
        int at = transform.GetSiblingIndex();
        if (at < list.childCount - 1)
        {
            var next = list.GetChild(at + 1).gameObject;
            // Only the entry's own spacer follows it; never take the next entry.
            if (next.tag == TAG_DUMP) Destroy(next);
        }
        var container = list.gameObject.name == AddWordScript.LIST_NAME ? list : GameObject.Find(AddWordScript.LIST_NAME)?.transform;
        if (dumpArea != null && container != null)
        {
            var nudge = Instantiate(dumpArea, container);
            Destroy(nudge, 0.05f);
        }
    }

    /// <summary>The delete control, bound by the layout: removes the entry's own word from the file.</summary>
    public void OnCllickRemoveWordToFile()
    {
        var label = WordLabel;
        if (label != null) OnCllickRemoveWordToFile(label);
    }

    /// <summary>
    /// Removes the label's text from the word book file. When the file could not be rewritten the learner is
    /// told and the entry stays (the delete control's <see cref="DestroyScript"/> reads <see cref="removeFailed"/>).
    /// </summary>
    public void OnCllickRemoveWordToFile(Text strWord)
    {
        var outcome = WordbookStore.Remove(AppGlobalDefines.WORDBOOK_FILE_PATH + AppGlobalDefines.WORDBOOK_FILE_NAME, strWord.text, AppLog.Line, out removedLine);
        removeFailed = outcome == WordbookStore.RemoveOutcome.WriteFailed;
        if (removeFailed) PopupScript.Instance?.PopupKey(Utils.KEY_SAVE_FAILED);
    }

    /// <summary>The last removal could not be written: the entry must stay on screen.</summary>
    internal bool removeFailed;
    /// <summary>The file line the last removal took the word from (-1 when none matched).</summary>
    internal int removedLine = -1;

    /// <summary>Opens the web dictionary for the label's whole text.</summary>
    public void OnClickResultTextDetail(Text str)
    {
        Utils.instance?.OpenKrdictUrl(AppGlobalDefines.MY_TRANS_LANG?.lang ?? "en-US", str.text);
    }
}
