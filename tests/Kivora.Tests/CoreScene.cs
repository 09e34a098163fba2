using Kivora.Engine;

namespace Kivora.Tests;

/// <summary>A fresh scene and fresh app singletons and globals for one test.</summary>
public static class CoreScene
{
    public static Scene Fresh()
    {
        var scene = new Scene();
        SceneManager.ActiveScene = scene;
        AppState.ResetForTests();
        return scene;
    }
}
