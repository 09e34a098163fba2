using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora;

/// <summary>The one message popup every screen reports through.</summary>
public sealed class PopupScript : MonoBehaviour
{
    /// <summary>The object last created.</summary>
    public static PopupScript? Instance;

    public Text? txtMsg;

    protected override void Awake() => Instance = this;

    internal static void ResetForTests() => Instance = null;

    /// <summary>Shows <paramref name="msg"/>; a later message replaces the text.</summary>
    public void PopupMessage(string msg)
    {
        if (txtMsg != null) txtMsg.text = msg;
        PopupInfo();
    }

    /// <summary>Shows the popup without changing its text.</summary>
    public void PopupInfo()
    {
        var uie = GetComponent<UIElement>();
        if (uie != null) uie.Show();
        else gameObject.SetActive(true);
    }
}
