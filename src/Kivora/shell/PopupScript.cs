using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Shell;

/// <summary>
/// The one message popup every screen reports through. The message stands as given; under it, the same
/// message in the learner's language (when the interface table has it), which follows a language change.
/// </summary>
public sealed class PopupScript : MonoBehaviour
{
    /// <summary>The object last created.</summary>
    public static PopupScript? Instance;

    public Text? txtMsg;
    /// <summary>The learner's line under the message.</summary>
    public Text? txtLearner;

    // What the learner's line is made of: the message's own key, or a key that says more (the cause).
    string? _learnerKey;
    bool _learnerBoth;
    string _arg = "";
    LangParam? _shownLanguage;

    protected override void Awake() => Instance = this;

    internal static void ResetForTests() => Instance = null;

    /// <summary>Shows <paramref name="msg"/>; a later message replaces the text.</summary>
    public void PopupMessage(string msg)
    {
        if (txtMsg != null) txtMsg.text = msg;
        SetLearner(UiText.KeyOfKorean(msg), both: false, "");
        PopupInfo();
    }

    /// <summary>
    /// Shows <paramref name="msg"/> as given and, instead of its translation, what <paramref name="causeKey"/>
    /// says in Korean and in the learner's language (why speech recognition failed, say).
    /// </summary>
    public void PopupMessage(string msg, string causeKey)
    {
        if (txtMsg != null) txtMsg.text = msg;
        SetLearner(causeKey, both: true, "");
        PopupInfo();
    }

    /// <summary>Shows the interface text <paramref name="key"/>: its Korean, and its learner line beneath.</summary>
    public void PopupKey(string key, string arg = "")
    {
        if (txtMsg != null) txtMsg.text = UiLabel.Fill(UiText.Ko(key), arg);
        SetLearner(key, both: false, arg);
        PopupInfo();
    }

    /// <summary>Shows the popup without changing its text.</summary>
    public void PopupInfo()
    {
        var uie = GetComponent<UIElement>();
        if (uie != null) uie.Show();
        else gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!ReferenceEquals(_shownLanguage, AppGlobalDefines.MY_TRANS_LANG)) RefreshLearner();
    }

    void SetLearner(string? key, bool both, string arg)
    {
        _learnerKey = key;
        _learnerBoth = both;
        _arg = arg;
        RefreshLearner();
    }

    void RefreshLearner()
    {
        _shownLanguage = AppGlobalDefines.MY_TRANS_LANG;
        if (txtLearner == null) return;
        if (_learnerKey == null) { txtLearner.text = ""; return; }
        var line = UiLabel.Compose(_learnerKey, _learnerBoth ? UiLabel.Form.Below : UiLabel.Form.Learner, _arg);
        // A learner line that only repeats the Korean adds nothing.
        txtLearner.text = txtMsg != null && line == txtMsg.text ? "" : line;
    }
}
