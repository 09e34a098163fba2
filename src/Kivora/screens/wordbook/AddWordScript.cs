using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora;

/// <summary>
/// The word book screen: the list of saved words (newest first) and the add box. The list is built from the
/// word book file when the screen first becomes active; afterwards screen and file change together.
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
    public InputField? input;

    protected override void Awake()
    {
        Instance = this;
        if (input != null) input.onEndEdit.AddListener(_ => OnEndEditInputField());
        LoadWordStr();
    }

    internal static void ResetForTests() => Instance = null;

    /// <summary>Adds the typed word: a new entry on top only when the file took it (no popup).</summary>
    public void ClickBtnAddWord()
    {
        string text = input != null ? input.text : "";
        if (string.IsNullOrEmpty(text)) return;
        if (AddWordToFile(text) != 1) return;
        CreateEntry(text);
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

    GameObject? CreateEntry(string word)
    {
        if (addedWordObject == null || rtParent == null) return null;
        var label = addedWordObject.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Text>();
        if (label != null) label.text = word;
        var entry = Instantiate(addedWordObject, rtParent);
        entry.transform.SetAsFirstSibling();
        entry.SetActive(true);
        return entry;
    }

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
        var label = blueAreaObject.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Text>();
        if (label != null) label.text = input != null ? input.text : "";
        var copy = Instantiate(blueAreaObject, argsRtParent);
        copy.SetActive(true);
        Invoke(nameof(ContentSizeFitterRefresh), 0.5f);
    }

    /// <summary>Writes <paramref name="strWord"/> into the word book file: 0 nothing stored, 1 appended, 2 already there.</summary>
    public int AddWordToFile(string strWord) =>
        Utils.instance?.TextCreateAndWrite(AppGlobalDefines.WORDBOOK_FILE_PATH, AppGlobalDefines.WORDBOOK_FILE_NAME, strWord) ?? 0;

    /// <summary>Builds the list from the file, oldest first, each new entry on top.</summary>
    public void LoadWordStr()
    {
        var lines = Utils.instance?.AllTextRead(AppGlobalDefines.WORDBOOK_FILE_PATH + AppGlobalDefines.WORDBOOK_FILE_NAME);
        if (lines == null || lines.Count == 0) return;
        foreach (var line in lines) CreateEntry(line);
    }
}
