using System.Globalization;
using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Review;
using Kivora.Screens;
using Kivora.Services;
using Kivora.Shell;

namespace Kivora.Screens.Review;

/// <summary>
/// The review page: the kept words that are due, one card at a time. The front shows the Korean word (and its
/// lesson picture); "Show answer" turns it over to the meaning and explanation in the learner's language from
/// the dictionary, a lesson example and the listen button; the four answers schedule the card and bring the next.
/// </summary>
public sealed class ReviewContent : MonoBehaviour
{
    public Text? dueText;
    public GameObject? card;
    public Image? picture;
    public Text? wordText;
    public GameObject? back;
    public Text? meaningText;
    public Text? exampleText;
    public GameObject? showButton;
    public GameObject? grades;
    public Text? againHint;
    public Text? hardHint;
    public Text? goodHint;
    public Text? easyHint;
    public GameObject? doneBox;
    public UiLabel? doneLabel;

    List<ReviewCard> _due = new();
    ReviewCard? _current;
    int _lookup;

    /// <summary>The card on screen, or null when nothing is due.</summary>
    public ReviewCard? Current => _current;
    public bool Revealed => back != null && back.activeSelf;
    public int DueCount => _due.Count;

    LangParam? _shownIn;

    protected override void OnEnable() => Refresh();

    // Another learner language: the same card again, its meaning asked for in the new language.
    protected override void Update()
    {
        if (ReferenceEquals(_shownIn, AppGlobalDefines.MY_TRANS_LANG)) return;
        bool revealed = Revealed;
        Refresh();
        if (revealed) OnClickShow();
    }

    /// <summary>Reads the due cards again and shows the first.</summary>
    public void Refresh()
    {
        _due = Study.DueNow();
        ShowNext();
    }

    void ShowNext()
    {
        _shownIn = AppGlobalDefines.MY_TRANS_LANG;
        _current = _due.Count > 0 ? _due[0] : null;
        if (dueText != null) dueText.text = UiLabel.Compose("review_due", UiLabel.Form.Beside, _due.Count.ToString(CultureInfo.InvariantCulture));
        bool any = _current != null;
        if (card != null) card.SetActive(any);
        if (doneBox != null) doneBox.SetActive(!any);
        if (!any)
        {
            doneLabel?.Show(Study.KeptWords().Count == 0 ? "review_empty" : "review_done");
            if (showButton != null) showButton.SetActive(false);
            if (grades != null) grades.SetActive(false);
            return;
        }
        var c = _current!;
        if (wordText != null) wordText.text = c.Word;
        var lesson = DataManager.LessonOf(c.Word);
        if (picture != null)
        {
            var sprite = lesson is { } l ? LoadSprite(DataManager.VOC_ICON_PATH + l.Unit + "/" + c.Word) : null;
            picture.sprite = sprite;
            picture.gameObject.SetActive(sprite != null);
        }
        if (exampleText != null) exampleText.text = lesson?.Item.sentence is { Length: > 0 } s ? s[0] ?? "" : "";
        if (meaningText != null) meaningText.text = "…";
        if (back != null) back.SetActive(false);
        if (showButton != null) showButton.SetActive(true);
        if (grades != null) grades.SetActive(false);
        LookUp(c.Word);
    }

    /// <summary>Turns the card over.</summary>
    public void OnClickShow()
    {
        if (_current == null) return;
        if (back != null) back.SetActive(true);
        if (showButton != null) showButton.SetActive(false);
        if (grades != null) grades.SetActive(true);
        var store = Study.Store;
        if (store == null) return;
        var now = Study.UtcNow();
        foreach (var (hint, g) in new[] { (againHint, ReviewGrade.Again), (hardHint, ReviewGrade.Hard), (goodHint, ReviewGrade.Good), (easyHint, ReviewGrade.Easy) })
            if (hint != null) hint.text = NextText(store.Scheduler.Answer(_current, g, now).DueUtc - now);
    }

    public void OnClickAgain() => Grade(ReviewGrade.Again);
    public void OnClickHard() => Grade(ReviewGrade.Hard);
    public void OnClickGood() => Grade(ReviewGrade.Good);
    public void OnClickEasy() => Grade(ReviewGrade.Easy);

    public void OnClickListen()
    {
        if (_current != null) Pronunciation.Speak(_current.Word);
    }

    public void OnClickExportCsv() => Export(WordbookExport.CSV);
    public void OnClickExportCards() => Export(WordbookExport.CARDS);

    void Export(string kind)
    {
        var pc = PageController.Instance;
        if (pc?.uieLoading != null) pc.uieLoading.Show();
        WordbookExport.Run(kind, (path, error) =>
        {
            if (pc?.uieLoading != null) pc.uieLoading.Hide();
            if (path == null && error == null) return;
            PopupScript.Instance?.PopupMessage(path == null ? UiText.Both("save_failed")
                : UiText.Ko("export_done").Replace("{0}", path) + "\n" + UiText.Learner("export_done").Replace("{0}", "").TrimEnd());
        });
    }

    void Grade(ReviewGrade g)
    {
        if (_current == null || !Revealed) return;
        Study.Answer(_current.Word, g);
        Refresh();
    }

    /// <summary>"in 10 min" or "in 3 d" in the learner's language.</summary>
    internal static string NextText(TimeSpan wait) => wait.TotalDays >= 1
        ? UiLabel.Fill(UiText.Learner("review_next_day"), ((int)Math.Round(wait.TotalDays)).ToString(CultureInfo.InvariantCulture))
        : UiLabel.Fill(UiText.Learner("review_next_min"), ((int)Math.Round(wait.TotalMinutes)).ToString(CultureInfo.InvariantCulture));

    void LookUp(string word)
    {
        int token = ++_lookup;
        var net = NetworkReqRes.instance;
        if (net == null) { ShowMeaning(token, null); return; }
        int utagger = AppGlobalDefines.MY_TRANS_LANG?.utagger ?? 1;
        net.UTatggerDicRestRequest(word, 0, utagger, AppGlobalDefines.MY_IP_ADDR, lines => ShowMeaning(token, lines));
    }

    void ShowMeaning(int token, string[]? lines)
    {
        if (token != _lookup || meaningText == null) return;
        // Unreachable dictionary: a look-up of the same word kept in the history still gives the back.
        if (lines == null && _current != null && Study.Store is { } store
            && Study.Guard(() => store.StoredResult(StudyStore.KIND_DICTIONARY, _current.Word, UiText.CurrentIndex), null) is { } kept)
            lines = kept.Split('\n');
        meaningText.alignment = UiText.IsRightToLeft ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        // No answer at all (offline, service down) leaves the back to the word and its example.
        meaningText.text = lines is not { Length: > 0 } ? ""
            : lines.Length == 1 && lines[0].Length == 0 ? DictionaryAnswer.NO_RESULT.TrimEnd('\n')
            : DictionaryAnswer.BuildAnswer(lines).TrimEnd('\n');
    }

    static Sprite? LoadSprite(string path)
    {
        try { return Resources.Load<Sprite>(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            AppLog.Line("review: " + path + ": " + ex.Message);
            return null;
        }
    }
}
