using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Shell;

/// <summary>The info popup: the error report by mail and the app guide.</summary>
public sealed class PopupInfo : MonoBehaviour
{
    /// <summary>The object last created.</summary>
    public static PopupInfo? Instance;
    [Bind("/Canvas/TutoBox")] public TutoScript? tutoBox;

    protected override void Awake() => Instance = this;

    internal static void ResetForTests() => Instance = null;

    public void PopupInfoShow()
    {
        var uie = GetComponent<UIElement>();
        if (uie != null) uie.Show();
        else gameObject.SetActive(true);
    }

    /// <summary>Opens the error report mail; when no mail program answers, the address shows in the message popup.</summary>
    public void OnClickErrorReportBtn()
    {
        var utils = Utils.instance;
        if (utils == null || utils.SendEmailOrShowAddress()) return;
        // The message popup lies under this one.
        var uie = GetComponent<UIElement>();
        if (uie != null) uie.Hide();
    }

    /// <summary>Reopens the tutorial on its first page and hides this popup.</summary>
    public void OnClickAppGuide()
    {
        var box = tutoBox;
        if (box != null)
        {
            box.SetTutoImage();
            box.gameObject.SetActive(true);
            box.GetComponent<UIElement>()?.Show();
        }
        var uie = GetComponent<UIElement>();
        if (uie != null) uie.Hide();
        else gameObject.SetActive(false);
    }
}
