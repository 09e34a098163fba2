/*
 * Rebuilds the list of stored look-ups whenever the page is enabled and after a clear or an undo,
 * cloning one template row per entry. Tapping a row hides this page, shows the dictionary or
 * translation page according to the entry's kind, and hands over the stored query and result.
 * Clearing leaves a mark in memory that undo passes back to the store, so undo is offered only
 * while a mark is held. The static opener records the calling page, and closing returns there.
 */
using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Review;
using Kivora.Screens.Dictionary;
using Kivora.Screens.Translation;
using Kivora.Shell;

namespace Kivora.Screens.Review;

/// <summary>
/// The history page: stored translations and dictionary look-ups, newest first. A tap opens the entry's page
/// with the stored result (no new request); "Clear all" hides every entry and "Undo" brings them back.
/// </summary>
public sealed class HistoryContent : MonoBehaviour
{
    public const string PAGE = "/Canvas/Pages/UIE - 7 History_Content";
    const string TRANSLATION_PAGE = "/Canvas/Pages/UIE - 1 Translation_Content";
    const string DICTIONARY_PAGE = "/Canvas/Pages/UIE - 3 Dictionary_Content";

    public RectTransform? list;
    public GameObject? entryTemplate;
    public GameObject? emptyText;
    public GameObject? clearButton;
    public GameObject? undoButton;

    /// <summary>
    /// The value ClearHistory gave back, needed to undo that clear. Null means there is nothing to
    /// undo, and Rebuild shows the undo button by this field alone.
    /// </summary>
    long? _undoMark;
    /// <summary>
    /// Path of the page that opened the history; while it is null, closing goes to the translation
    /// page.
    /// </summary>
    string? _cameFrom;

    /// <summary>The entries on screen, in order.</summary>
    public List<HistoryEntry> Shown { get; private set; } = new();

    protected override void OnEnable() => Rebuild();

    /// <summary>Opens the page from the translation or the dictionary page (which the close button returns to).</summary>
    public static void Open(string fromPage)
    {
        var page = SceneManager.ActiveScene?.FindByPath(PAGE.TrimStart('/'));
        var from = SceneManager.ActiveScene?.FindByPath(fromPage.TrimStart('/'));
        // Checked before anything is hidden, so a scene without the history page leaves the
        // calling page on screen.
        if (page == null) return;
        var me = page.GetComponent<HistoryContent>();
        if (me != null) me._cameFrom = fromPage;
        from?.GetComponent<UIElement>()?.Hide();
        page.GetComponent<UIElement>()?.Show();
    }

    public void OpenFromTranslation() => Open(TRANSLATION_PAGE);
    public void OpenFromDictionary() => Open(DICTIONARY_PAGE);

    public void Rebuild()
    {
        if (list == null || entryTemplate == null) return;
        // Counting down keeps the remaining indexes valid if a destroyed child leaves the list at
        // once. The template may itself be a child of the list and is spared, because the next
        // rebuild clones it again.
        for (int i = list.childCount - 1; i >= 0; i--)
        {
            var child = list.GetChild(i).gameObject;
            if (!ReferenceEquals(child, entryTemplate)) Destroy(child);
        }
        var store = Study.Store;
        Shown = store == null ? new List<HistoryEntry>() : Study.Guard(() => store.History(), new List<HistoryEntry>());
        foreach (var entry in Shown)
        {
            var row = Instantiate(entryTemplate, list);
            row.name = "Entry_" + entry.Id;
            var rowView = row.GetComponent<HistoryRow>();
            if (rowView?.query != null) rowView.query.text = entry.Query;
            if (rowView?.result != null) rowView.result.text = FirstLine(entry);
            var kind = rowView?.kind;
            // Only dictionary rows change the icon; other rows keep the one on the template.
            if (kind != null && entry.Kind == StudyStore.KIND_DICTIONARY) kind.sprite = Resources.Load<Sprite>("Images/UI/Icons/dictionary");
            var e = entry;
            row.GetComponent<Button>()?.onClick.AddListener(() => OnClickEntry(e));
            // Activated last, once texts and listener are set; a clone of an inactive template
            // would otherwise stay hidden.
            row.SetActive(true);
        }
        if (emptyText != null) emptyText.SetActive(Shown.Count == 0);
        if (clearButton != null) clearButton.SetActive(Shown.Count > 0);
        if (undoButton != null) undoButton.SetActive(_undoMark != null);
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
    }

    static string FirstLine(HistoryEntry e)
    {
        string text = e.Kind == StudyStore.KIND_TRANSLATION ? TranslationHistory.Summary(e.Result) : DictionaryHistory.Summary(e.Result);
        // Keeps a row to one line: "a\nb" gives "a", and a text without a line break is returned
        // whole.
        int nl = text.IndexOf('\n');
        return nl >= 0 ? text[..nl] : text;
    }

    public void OnClickClear()
    {
        var store = Study.Store;
        // With an empty list a second clear stops here, so it cannot replace the mark of the
        // earlier one.
        if (store == null || Shown.Count == 0) return;
        // Set before Rebuild, which reads the mark to decide whether the undo button appears.
        _undoMark = Study.Guard(store.ClearHistory, 0L);
        Rebuild();
        PopupScript.Instance?.PopupMessage(UiText.Both("history_cleared"));
    }

    public void OnClickUndo()
    {
        var store = Study.Store;
        if (store == null || _undoMark is not { } mark) return;
        // The lambda returns true only because Guard needs a value; the result is not used.
        Study.Guard(() => { store.UndoClear(mark); return true; }, false);
        // A mark serves one undo; dropping it before Rebuild hides the button.
        _undoMark = null;
        Rebuild();
    }

    /// <summary>Back to the page the history was opened from.</summary>
    public void OnClickClose() => ShowPage(_cameFrom ?? TRANSLATION_PAGE);

    public void OnClickEntry(HistoryEntry e)
    {
        if (e.Kind == StudyStore.KIND_DICTIONARY)
        {
            var page = ShowPage(DICTIONARY_PAGE);
            page?.GetComponent<DictionaryContent>()?.ShowStored(e.Query, e.Result);
        }
        else
        {
            // The component is searched for among the page's children, with inactive ones
            // included.
            var page = ShowPage(TRANSLATION_PAGE);
            page?.GetComponentInChildren<TranslationContent>(true)?.ShowStored(e.Query, e.Result);
        }
    }

    GameObject? ShowPage(string path)
    {
        var page = SceneManager.ActiveScene?.FindByPath(path.TrimStart('/'));
        GetComponent<UIElement>()?.Hide();
        if (page == null) return null;
        page.GetComponent<UIElement>()?.Show();
        return page;
    }
}

/// <summary>The row template of the history list: its kind icon, query and first result line, bound by name.</summary>
public sealed class HistoryRow : MonoBehaviour
{
    [Bind("Kind")] public Image? kind;
    [Bind("Query")] public Text? query;
    [Bind("Result")] public Text? result;
}
