using Kivora.Engine;

namespace Kivora.Tests;

/// <summary>A fresh scene and fresh app singletons and globals for one test.</summary>
public static class CoreScene
{
    public static Scene Fresh()
    {
        var scene = new Scene();
        SceneManager.ActiveScene = scene;
        Utils.ResetForTests();
        NetworkReqRes.ResetForTests();
        TransResultParser.ResetForTests();
        DataManager.ResetForTests();
        CloudTranslationClient.ResetForTests();
        AppGlobalDefines.ResetForTests();
        PlatformServices.Reset();
        Study.ResetForTests();
        Pronunciation.ResetForTests();
        return scene;
    }
}
