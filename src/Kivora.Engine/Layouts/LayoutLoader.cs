namespace Kivora.Engine.Layouts;

public static class LayoutLoader
{
    public static Scene LoadScene(string layoutsRoot, string sceneFile) => throw new NotImplementedException();
    public static GameObject LoadTemplate(string name) => throw new NotImplementedException();
    internal static GameObject? LoadTemplateFile(string file, Scene scene) => throw new NotImplementedException();
}
