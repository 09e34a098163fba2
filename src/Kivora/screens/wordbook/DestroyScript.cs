using Kivora.Engine;

namespace Kivora.Screens.Wordbook;

/// <summary>On a word entry's delete control: removes the entry (and its spacer) from the screen.</summary>
public sealed class DestroyScript : MonoBehaviour
{
    public void ClickBtnDel()
    {
        var entry = transform.parent;
        if (entry == null) return;
        // The word could not be removed from the file: the entry stays, so the screen shows what the file holds.
        var after = entry.gameObject.GetComponent<AfterAddedScript>();
        if (after != null && after.removeFailed)
        {
            after.removeFailed = false;
            return;
        }
        AddWordScript.Instance?.RowRemoved(entry.gameObject, after?.removedLine ?? -1);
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
