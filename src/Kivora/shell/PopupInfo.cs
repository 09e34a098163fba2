using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora;

/// <summary>The info popup: the error report by mail and the app guide.</summary>
public sealed class PopupInfo : MonoBehaviour
{
    /// <summary>The object last created.</summary>
    public static PopupInfo? Instance;

    protected override void Awake() => Instance = this;

    internal static void ResetForTests() => Instance = null;

    public void PopupInfoShow()
    {
        var uie = GetComponent<UIElement>();
        if (uie != null) uie.Show();
        else gameObject.SetActive(true);
    }

    public void OnClickErrorReportBtn() => Utils.instance?.SendEmail();

    /// <summary>Reopens the tutorial on its first page and hides this popup.</summary>
    public void OnClickAppGuide()
    {
        var parent = transform.parent;
        var box = parent != null ? parent.Find("TutoBox") : null;
        if (box != null)
        {
            box.GetComponent<TutoScript>()?.SetTutoImage();
            box.gameObject.SetActive(true);
            box.GetComponent<UIElement>()?.Show();
        }
        var uie = GetComponent<UIElement>();
        if (uie != null) uie.Hide();
        else gameObject.SetActive(false);
    }
}
