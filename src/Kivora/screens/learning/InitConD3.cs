using Kivora.Engine;
using Kivora.Shell;

namespace Kivora.Screens.Learning;

/// <summary>Returns the lesson page to its first state: every line closed, no word details.</summary>
public sealed class InitConD3 : MonoBehaviour
{
    /// <summary>The lesson lines' analysis panels.</summary>
    public GameObject?[] arrSub2 = Array.Empty<GameObject?>();
    /// <summary>The lesson lines' translation boxes.</summary>
    public GameObject?[] arrGooglTrans = Array.Empty<GameObject?>();

    public void InitContentDepth3()
    {
        foreach (var go in arrSub2) if (go != null) go.SetActive(false);
        foreach (var go in arrGooglTrans) if (go != null) go.SetActive(false);
        foreach (var go in GameObject.FindGameObjectsWithTag(AddWordScriptInLearningContent.TAG_SUB3)) Destroy(go);
        // The lines will show another item: answers still under way for the old texts must not land on them.
        foreach (var line in GetComponentsInChildren<AddWordScriptInLearningContent>(true)) line.DropPendingAnswers();
        PageController.Instance?.ConOffAndOn();
    }
}
