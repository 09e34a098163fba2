using System.Xml;
using System.Xml.Linq;

namespace Kivora.Engine.Layouts;

/// <summary>
/// Builds scenes and templates from layout files. A scene file has a &lt;Scene&gt; root holding
/// &lt;Object&gt;s; a template (Templates/Name.xml) or an included file has one &lt;Object&gt; root.
/// Everything is validated while building; any problem throws a <see cref="LayoutException"/>.
/// </summary>
public static class LayoutLoader
{
    /// <summary>Where layouts are looked up when a scene does not say: "Layouts/" next to the binary.</summary>
    public static string DefaultRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Layouts");

    public const string TemplatesFolder = "Templates";

    public static Scene LoadScene(string sceneFile) => LoadScene(DefaultRoot, sceneFile);

    /// <summary>
    /// Builds a fresh scene from <paramref name="sceneFile"/> (name without ".xml" or a relative path),
    /// makes it the active scene and runs the creation phase (Awake and OnEnable of every active
    /// object). Start runs before the first Update.
    /// </summary>
    public static Scene LoadScene(string layoutsRoot, string sceneFile) => LoadScene(layoutsRoot, sceneFile, runAwake: true);

    /// <summary>
    /// As <see cref="LoadScene(string, string)"/>, with files swapped for stand-in objects and some problems
    /// stepped over as <paramref name="options"/> says (for a start-up that survives a broken file).
    /// </summary>
    public static Scene LoadScene(string layoutsRoot, string sceneFile, LayoutOptions options) => LoadScene(layoutsRoot, sceneFile, runAwake: true, options);

    internal static Scene LoadScene(string layoutsRoot, string sceneFile, bool runAwake, LayoutOptions? options = null)
    {
        var scene = new Scene { LayoutsRoot = Path.GetFullPath(layoutsRoot) };
        SceneManager.ActiveScene = scene;
        var build = new LayoutBuild(scene, scene.LayoutsRoot, options);
        var tops = build.BuildFile(build.ResolveFile(sceneFile, null, null), scene.root._transform, allowScene: true);
        if (runAwake)
            foreach (var go in tops)
                if (!go._destroyed && go.activeInHierarchy) scene.ActivateTree(go);
        return scene;
    }

    /// <summary>Builds a layout file's objects under <paramref name="parent"/> of the active scene (creation phase included).</summary>
    public static GameObject[] LoadInto(string layoutsRoot, string file, Transform parent)
    {
        var scene = parent._gameObject.scene;
        var build = new LayoutBuild(scene, Path.GetFullPath(layoutsRoot));
        var tops = build.BuildFile(build.ResolveFile(file, null, null), parent, allowScene: true);
        foreach (var go in tops)
            if (!go._destroyed && go.activeInHierarchy) scene.ActivateTree(go);
        return tops.ToArray();
    }

    /// <summary>The template "Templates/<paramref name="name"/>.xml" of the active scene's layouts, built once per scene.</summary>
    public static GameObject LoadTemplate(string name) => LoadTemplate(SceneManager.ActiveScene, name);

    public static GameObject LoadTemplate(Scene scene, string name)
    {
        if (scene.TemplateCache.TryGetValue(name, out var cached) && !cached._destroyed) return cached;
        var root = scene.LayoutsRoot ?? Path.GetFullPath(DefaultRoot);
        var build = new LayoutBuild(scene, root);
        var file = build.ResolveFile(TemplatesFolder + "/" + name, null, null);
        var go = build.BuildTemplate(file);
        scene.TemplateCache[name] = go;
        return go;
    }

    /// <summary>A template from any layout file (Resources.Load of a GameObject); null and one log line on failure.</summary>
    internal static GameObject? LoadTemplateFile(string file, Scene scene)
    {
        var key = "file:" + Path.GetFullPath(file);
        if (scene.TemplateCache.TryGetValue(key, out var cached) && !cached._destroyed) return cached;
        try
        {
            var build = new LayoutBuild(scene, Path.GetDirectoryName(Path.GetFullPath(file))!);
            var go = build.BuildTemplate(Path.GetFullPath(file));
            scene.TemplateCache[key] = go;
            return go;
        }
        catch (LayoutException e)
        {
            Debug.LogWarning($"Template {file} could not be loaded: {e.Message}");
            return null;
        }
    }

    internal static XDocument Parse(string file, string display)
    {
        try
        {
            using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            return XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new LayoutException(new LayoutProblem(display, e.LineNumber, null, LayoutProblemKind.Malformed, "malformed XML: " + e.Message) { Chain = [display] });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LayoutException(new LayoutProblem(display, 0, null, LayoutProblemKind.Malformed, "cannot be read: " + e.Message) { Chain = [display], HasLine = false });
        }
    }
}
