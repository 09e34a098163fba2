using Kivora.Engine;

namespace Kivora;

/// <summary>On a word entry's delete control: removes the entry (and its spacer) from the screen.</summary>
public sealed class DestroyScript : MonoBehaviour
{
    public void ClickBtnDel()
    {
        var entry = transform.parent;
        if (entry == null) return;
        var list = entry.parent;
        if (list != null)
        {
            int at = entry.GetSiblingIndex();
            if (at < list.childCount - 1)
            {
                var next = list.GetChild(at + 1).gameObject;
                if (next.tag == AfterAddedScript.TAG_DUMP) Destroy(next);
            }
        }
        Destroy(entry.gameObject);
        AddWordScript.Instance?.ContentSizeFitterRefresh();
    }
}
