using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Review;
using Kivora.Shell;

namespace Kivora.Screens.Wordbook;

/// <summary>
/// The word book screen: the list of saved words (newest first) and the add box. The list is built from the
/// word book file when the screen first becomes active; afterwards screen and file change together.
/// Only the rows in and near the view exist as entries; two spacers stand for the rows above and below them,
/// so a long word book opens and grows at the cost of one screenful.
/// </summary>
public sealed class AddWordScript : MonoBehaviour
{
    /// <summary>The object last created.</summary>
    public static AddWordScript? Instance;

    /// <summary>Name of the list container, by which collapsing entries find it.</summary>
    public const string LIST_NAME = "Parent Added Word Object";

    public RectTransform? rtParent;
    public GameObject? addedWordObject;
    public GameObject? blueAreaObject;
    const string FREE_AREA_TEXT = "Inner/Text";
    public InputField? input;
    /// <summary>The list's scroll view, and the spacers for the rows not built above and below the built ones.</summary>
    public ScrollRect? scrollRect;
    public LayoutElement? topPad;
    public LayoutElement? bottomPad;
    /// <summary>The "removed · undo" bar; child "Msg" is its text.</summary>
    public GameObject? undoBar;
    /// <summary>Says how to start while the book has no word.</summary>
    public GameObject? emptyNote;

    /// <summary>Builds a row for every word rather than for those in view (the benchmark's baseline).</summary>
    public static bool AllRows;

    /// <summary>Seconds the undo bar stays.</summary>
    public const float UNDO_SECONDS = 6f;

    // Rows built beyond the view on each side, in canvas units.
    const float MARGIN = 600f;
    // A collapsed one-line entry (164) and the list spacing after it, until one has been measured.
    const float DEFAULT_EXTENT = 188f;

    sealed class Row
    {
        public string Word = "";
        public GameObject? Entry;
        /// <summary>Height plus the spacing after it, as last laid out; negative while never measured.</summary>
        public float Extent = -1;
        /// <summary>An expanded entry's translation text, kept while the row has no entry.</summary>
        public string? ExpandedText;
        public bool TransRes;
    }

    readonly List<Row> _rows = new();   // top (newest) first
    int _first, _count;                 // the rows with entries: _rows[_first .. _first + _count)
    float _typicalExtent = DEFAULT_EXTENT;
    (string Word, int Line)? _undo;

    protected override void Awake()
    {
        Instance = this;
        if (input != null) input.onEndEdit.AddListener(_ => OnEndEditInputField());
        if (undoBar != null) undoBar.SetActive(false);
        LoadWordStr();
    }

    internal static void ResetForTests()
    {
        Instance = null;
        AllRows = false;
    }

    // The page's own labels follow the learner's language each time it is shown.
    protected override void OnEnable()
    {
        if (input != null) input.placeholder = LabelText(KEY_ADD_WORD);
    }

    public const string KEY_ADD_WORD = "wordbook_add_word";

    /// <summary>A one-line label: the Korean text, then the learner's (once when both are the same).</summary>
    static string LabelText(string key)
    {
        string ko = UiText.Ko(key), mine = UiText.Learner(key);
        return ko == mine ? ko : ko + " · " + mine;
    }

    /// <summary>Adds the typed word: a new entry on top only when the file took it. A failed write says why.</summary>
    public void ClickBtnAddWord()
    {
        string text = input != null ? input.text : "";
        if (string.IsNullOrEmpty(text)) return;
        var outcome = WordbookStore.Add(AppGlobalDefines.WORDBOOK_FILE_PATH, AppGlobalDefines.WORDBOOK_FILE_NAME, text, AppLog.Line);
        if (outcome.WriteFailed) PopupScript.Instance?.PopupKey(Utils.KEY_SAVE_FAILED);
        if (outcome.Result != WordbookStore.RESULT_APPENDED) return;
        HideUndo();
        CreateEntry(outcome.Stored!);
        if (input != null) input.text = "";
        ContentSizeFitterRefresh();
    }

    /// <summary>Adds the word unless the keyboard was cancelled or lost the focus.</summary>
    public void OnEndEditInputField()
    {
        var keyboard = input?.touchScreenKeyboard;
        if (keyboard != null && (keyboard.status == TouchScreenKeyboard.Status.Canceled || keyboard.status == TouchScreenKeyboard.Status.LostFocus)) return;
        ClickBtnAddWord();
    }

    /// <summary>Puts a new entry for <paramref name="strTemp"/> on top of the list and re-lays out.</summary>
    public void AddWordObject(string strTemp)
    {
        CreateEntry(strTemp);
        ContentSizeFitterRefresh();
    }

    /// <summary>A new row on top; it gets its entry at once when the top of the list is built.</summary>
    void CreateEntry(string word)
    {
        var row = new Row { Word = word };
        _rows.Insert(0, row);
        if (_first == 0 && (AllRows || _count < InitialRows || TopInView()))
        {
            Build(row, 0);
            _count++;
        }
        else _first++;
        UpdatePads();
    }

    // Before the first layout nothing is known of the view; a screenful and a little more is built.
    const int InitialRows = 12;

    bool TopInView()
    {
        if (scrollRect == null || topPad == null) return true;
        var vp = scrollRect.viewport.WorldRect;
        return topPad.rectTransform.WorldRect.yMax - vp.yMax < MARGIN;
    }

    /// <summary>Makes the entry of <paramref name="row"/> at <paramref name="sibling"/> in the list container.</summary>
    GameObject? Build(Row row, int sibling)
    {
        if (addedWordObject == null || rtParent == null) return null;
        var label = addedWordObject.GetComponent<AfterAddedScript>()?.wordLabel;
        if (label != null) label.text = row.Word;
        var entry = Instantiate(addedWordObject, rtParent);
        entry.transform.SetSiblingIndex(sibling);
        entry.SetActive(true);
        row.Entry = entry;
        if (row.ExpandedText != null && entry.GetComponent<AfterAddedScript>() is { } after)
        {
            after.isTransRes = row.TransRes;
            after.AddBlueArea(row.ExpandedText, animate: false);
        }
        row.ExpandedText = null;
        return entry;
    }

    /// <summary>Removes the entry of <paramref name="row"/>, keeping its height and, when expanded, its translation.</summary>
    void Unbuild(Row row)
    {
        var entry = row.Entry;
        row.Entry = null;
        if (entry == null) return;
        row.Extent = ExtentOf(entry);
        var after = entry.GetComponent<AfterAddedScript>();
        if (after != null && after.ExpandedText() is { } text)
        {
            row.ExpandedText = text;
            row.TransRes = after.isTransRes;
        }
        var dump = DumpAfter(entry);
        if (dump != null) { dump.SetActive(false); Destroy(dump); }
        entry.SetActive(false);
        Destroy(entry);
    }

    static GameObject? DumpAfter(GameObject entry)
    {
        var list = entry.transform.parent;
        if (list == null) return null;
        int at = entry.transform.GetSiblingIndex();
        if (at >= list.childCount - 1) return null;
        var next = list.GetChild(at + 1).gameObject;
        return next.tag == AfterAddedScript.TAG_DUMP ? next : null;
    }

    float Spacing => rtParent?.gameObject.GetComponent<VerticalLayoutGroup>()?.spacing ?? 0;

    // From the entry's top to the next entry's top: its height, the spacing, and a spacer's spacing when expanded.
    float ExtentOf(GameObject entry)
    {
        float h = entry.transform.rect.height + Spacing;
        if (DumpAfter(entry) != null) h += Spacing;
        return h;
    }

    float EstimateOf(Row row)
    {
        if (row.Extent >= 0) return row.Extent;
        // A word longer than about two lines of the label makes the entry taller than its minimum.
        int lines = (row.Word.Length + 17) / 18;
        return _typicalExtent + Math.Max(0, lines * 58 - 140);
    }

    /// <summary>Called by an entry's delete control once the word has left the file.</summary>
    internal void RowRemoved(GameObject entry, int fileLine)
    {
        int at = _rows.FindIndex(r => ReferenceEquals(r.Entry, entry));
        if (at < 0) return;
        _undo = (_rows[at].Word, fileLine);
        _rows.RemoveAt(at);
        if (at >= _first && at < _first + _count) _count--;
        else if (at < _first) _first--;
        UpdatePads();
        if (fileLine >= 0) ShowUndo();
        else HideUndo();
    }

    void ShowUndo()
    {
        if (undoBar == null) return;
        var msg = undoBar.transform.Find("Msg")?.gameObject.GetComponent<Text>();
        if (msg != null) msg.text = LabelText(KEY_REMOVED);
        var btn = undoBar.transform.Find("UndoBtn/Text")?.gameObject.GetComponent<Text>();
        if (btn != null) btn.text = UiText.Learner(KEY_UNDO);
        undoBar.SetActive(true);
        CancelInvoke(nameof(HideUndo));
        Invoke(nameof(HideUndo), UNDO_SECONDS);
    }

    public const string KEY_REMOVED = "wordbook_removed";
    public const string KEY_UNDO = "wordbook_undo";

    public void HideUndo()
    {
        CancelInvoke(nameof(HideUndo));
        if (undoBar != null) undoBar.SetActive(false);
        _undo = null;
    }

    /// <summary>The undo bar's button: puts the word just removed back where it stood, in the file and on screen.</summary>
    public void OnClickUndoRemove()
    {
        if (_undo is not { } u) { HideUndo(); return; }
        var outcome = WordbookStore.InsertAt(AppGlobalDefines.WORDBOOK_FILE_PATH, AppGlobalDefines.WORDBOOK_FILE_NAME, u.Word, u.Line, AppLog.Line);
        if (outcome.WriteFailed)
        {
            PopupScript.Instance?.PopupKey(Utils.KEY_SAVE_FAILED);
            return;
        }
        HideUndo();
        if (outcome.Result != WordbookStore.RESULT_APPENDED) return;
        // The file lists oldest first and the screen newest first.
        int display = Math.Clamp(_rows.Count - Math.Clamp(u.Line, 0, _rows.Count), 0, _rows.Count);
        var row = new Row { Word = outcome.Stored! };
        _rows.Insert(display, row);
        if (display < _first) _first++;
        else if (display <= _first + _count && (_count > 0 || display == _first))
        {
            int sibling = display == _first + _count ? SiblingAfterBuilt() : _rows[display + 1].Entry?.transform.GetSiblingIndex() ?? 0;
            Build(row, sibling);
            _count++;
        }
        UpdatePads();
        ContentSizeFitterRefresh();
    }

    int SiblingAfterBuilt()
    {
        if (_count == 0 || rtParent == null) return 0;
        var last = _rows[_first + _count - 1].Entry;
        if (last == null) return rtParent.childCount;
        return last.transform.GetSiblingIndex() + (DumpAfter(last) != null ? 2 : 1);
    }

    /// <summary>Keeps entries for the rows in and near the view, and the spacers' heights for the rest.</summary>
    protected override void LateUpdate()
    {
        if (AllRows || scrollRect == null || topPad == null || rtParent == null) return;
        // Measure what is built: the typical height comes from a collapsed one-line entry.
        for (int j = _first; j < _first + _count; j++)
            if (_rows[j].Entry is { } e && e)
            {
                float ext = ExtentOf(e);
                _rows[j].Extent = ext;
                if (j == _first && _rows[j].Word.Length <= 18 && DumpAfter(e) == null && ext > Spacing) _typicalExtent = ext;
            }

        var vp = scrollRect.viewport.WorldRect;
        float listTop = topPad.rectTransform.WorldRect.yMax;
        float from = listTop - vp.yMax - MARGIN, to = listTop - vp.yMin + MARGIN;
        int first = _rows.Count, end = _rows.Count;
        float y = 0;
        for (int j = 0; j < _rows.Count; j++)
        {
            if (y > to) { end = j; break; }
            float ext = EstimateOf(_rows[j]);
            if (first == _rows.Count && y + ext > from) first = j;
            y += ext;
        }
        if (first > end) first = end;
        if (first == _first && end == _first + _count) return;
        Rebuild(first, end);
    }

    // Moves the built range to [first, end): entries leave at the edges that fall out and come at the edges that enter.
    void Rebuild(int first, int end)
    {
        int oldEnd = _first + _count;
        if (end <= _first || first >= oldEnd)
        {
            for (int j = _first; j < oldEnd; j++) Unbuild(_rows[j]);
            for (int j = first; j < end; j++) Build(_rows[j], rtParent!.childCount);
        }
        else
        {
            for (int j = _first; j < first; j++) Unbuild(_rows[j]);
            for (int j = end; j < oldEnd; j++) Unbuild(_rows[j]);
            for (int j = Math.Min(_first, end) - 1; j >= first; j--) Build(_rows[j], 0);
            for (int j = Math.Max(oldEnd, first); j < end; j++) Build(_rows[j], rtParent!.childCount);
        }
        _first = first;
        _count = end - first;
        UpdatePads();
    }

    void UpdatePads()
    {
        ShowEmptyNote();
        if (topPad == null || bottomPad == null) return;
        float above = 0, below = 0;
        for (int j = 0; j < _first; j++) above += EstimateOf(_rows[j]);
        for (int j = _first + _count; j < _rows.Count; j++) below += EstimateOf(_rows[j]);
        SetPad(topPad, above);
        SetPad(bottomPad, below);
    }

    static void SetPad(LayoutElement pad, float h)
    {
        if (MathF.Abs(pad.preferredHeight - h) < 0.5f) return;
        pad.minHeight = h;
        pad.preferredHeight = h;
    }

    /// <summary>The words in screen order, newest first (built or not).</summary>
    internal IReadOnlyList<string> Words => _rows.Select(r => r.Word).ToList();

    /// <summary>Re-lays out the word book page.</summary>
    public void ContentSizeFitterRefresh()
    {
        // A word added from another screen while this page is hidden: the refresh would switch the page on over
        // that screen; the page lays itself out when it is shown again.
        if (!gameObject.activeInHierarchy) return;
        PageController.Instance?.ConOffAndOnWord();
    }

    /// <summary>A free-standing translation area showing the add box's text under <paramref name="argsRtParent"/>.</summary>
    public void ClickBtnAddBlueArea(RectTransform argsRtParent)
    {
        if (blueAreaObject == null || argsRtParent == null) return;
        var label = blueAreaObject.transform.Find(FREE_AREA_TEXT)?.gameObject.GetComponent<Text>();
        if (label != null) label.text = input != null ? input.text : "";
        var copy = Instantiate(blueAreaObject, argsRtParent);
        copy.SetActive(true);
        Invoke(nameof(ContentSizeFitterRefresh), 0.5f);
    }

    /// <summary>Writes <paramref name="strWord"/> into the word book file: 0 nothing stored, 1 appended, 2 already there.</summary>
    public int AddWordToFile(string strWord) =>
        Utils.instance?.TextCreateAndWrite(AppGlobalDefines.WORDBOOK_FILE_PATH, AppGlobalDefines.WORDBOOK_FILE_NAME, strWord) ?? 0;

    /// <summary>
    /// Builds the list from the file, oldest first, each new entry on top. A file with lines that are not UTF-8
    /// is kept aside first, and the learner is told.
    /// </summary>
    public void LoadWordStr()
    {
        var read = WordbookStore.Read(AppGlobalDefines.WORDBOOK_FILE_PATH + AppGlobalDefines.WORDBOOK_FILE_NAME, AppLog.Line, keepAside: true);
        if (read.Undecodable > 0)
            PopupScript.Instance?.PopupKey(KEY_UNREADABLE, read.KeptAs != null ? Path.GetFileName(read.KeptAs) : "-");
        var lines = read.Lines;
        if (lines == null || lines.Count == 0) { ShowEmptyNote(); return; }
        // Newest first: the last lines of the file are the rows built.
        for (int i = 0; i < lines.Count; i++) _rows.Insert(0, new Row { Word = lines[i] });
        _first = 0;
        _count = 0;
        int build = AllRows ? _rows.Count : Math.Min(_rows.Count, InitialRows);
        for (int j = 0; j < build; j++) { Build(_rows[j], j); _count++; }
        UpdatePads();
    }

    public const string KEY_UNREADABLE = "wordbook_unreadable";

    void ShowEmptyNote()
    {
        if (emptyNote != null && emptyNote.activeSelf != (_rows.Count == 0)) emptyNote.SetActive(_rows.Count == 0);
    }
}
