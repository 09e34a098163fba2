using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Shell;

/// <summary>
/// Lets the white loading overlay hide itself once a page refresh of <see cref="PageController"/> is over.
/// Overlays shown for other work (a whole translation) are left to the screen that showed them.
/// </summary>
public sealed class LoadingWhiteAutoHide : MonoBehaviour
{
    bool _waiting;

    static bool RefreshPending(PageController pc) =>
        pc.IsInvoking(nameof(PageController.ConOn)) || pc.IsInvoking(nameof(PageController.ConOff))
        || pc.IsInvoking(nameof(PageController.ConOnWord)) || pc.IsInvoking(nameof(PageController.ConOffWord));

    protected override void Update()
    {
        var pc = PageController.Instance;
        if (_waiting || pc == null || !RefreshPending(pc)) return;
        _waiting = true;
        Invoke(nameof(HideAfterRefresh), 0.1f);
    }

    void HideAfterRefresh()
    {
        var pc = PageController.Instance;
        if (pc != null && RefreshPending(pc)) { Invoke(nameof(HideAfterRefresh), 0.1f); return; }
        _waiting = false;
        var uie = GetComponent<UIElement>();
        if (uie != null) uie.Hide();
    }

    protected override void OnDisable() => _waiting = false;
}
