using System.Collections;
using Kivora.Engine;

namespace Kivora.Platform;

/// <summary>Runs tasks of services that are not scene objects themselves, on a hidden object of the active scene.</summary>
internal sealed class CoroutineHost : MonoBehaviour
{
    static CoroutineHost? _host;
    static Scene? _hostScene;

    public static Coroutine Run(IEnumerator routine)
    {
        if (_host == null || !ReferenceEquals(_hostScene, SceneManager.ActiveScene) || !_host.gameObject.activeInHierarchy)
        {
            var go = new GameObject("[ServiceTasks]");
            _host = go.AddComponent<CoroutineHost>();
            _hostScene = SceneManager.ActiveScene;
        }
        return _host.StartCoroutine(routine);
    }

    internal static void ResetForTests()
    {
        _host = null;
        _hostScene = null;
    }
}
