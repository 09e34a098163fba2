using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Shell;

/// <summary>
/// What Escape does in the app (when no field or input method takes it): the topmost open popup, menu or panel
/// closes through its own close or cancel button; else the top bar's back button goes back a page; on a first-level
/// page without one, the side menu's home entry goes home; on the home page nothing happens.
/// Going through the buttons keeps Escape doing exactly what a click does.
/// </summary>
public static class EscapeBack
{
    static readonly string[] CloseNames = ["CloseBtn", "CancelBtn"];

    /// <summary>Registers the handler for the page controller's scene.</summary>
    public static void Install(MonoBehaviour owner) => BackHandlers.Register(owner, Back);

    public static bool Back()
    {
        var scene = SceneManager.ActiveScene;
        // Tree order is drawing order: the last open close button is on the topmost panel.
        Button? top = null;
        foreach (var go in scene.AllObjects())
            if (go.activeInHierarchy && Array.IndexOf(CloseNames, go.name) >= 0 && go.GetComponent<Button>() is { interactable: true } b && b.isActiveAndEnabled)
                top = b;
        if (top == null && scene.FindByPath("Canvas/TopMenu/BackBtn") is { activeInHierarchy: true } back)
            top = back.GetComponent<Button>() is { interactable: true } bb ? bb : null;
        if (top == null && scene.FindByPath("Canvas/Pages/UIE - 0 Home") is { activeInHierarchy: false })
            top = scene.AllObjects().FirstOrDefault(g => g.name == "Home" && g.Path.StartsWith("Canvas/MenuRight/", StringComparison.Ordinal))?.GetComponent<Button>();
        if (top == null) return false;
        top.onClick.Invoke();
        return true;
    }
}
