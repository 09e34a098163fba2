using System.Xml.Linq;

namespace Kivora.Engine.Layouts;

/// <summary>Loads every layout file of a folder the way the app would, collecting what fails.</summary>
public static class LayoutValidator
{
    /// <summary>
    /// Every scene (root &lt;Scene&gt;), every template (Templates/), and every other file not
    /// included by one of those, each in a fresh scene without running controllers. Returns the
    /// problems as "file:line: reason (at path)" lines; empty when all is well.
    /// </summary>
    public static IReadOnlyList<string> ValidateAll(string layoutsRoot)
    {
        var root = Path.GetFullPath(layoutsRoot);
        var errors = new List<string>();
        if (!Directory.Exists(root)) return [$"{root}: layouts folder does not exist"];
        var previous = SceneManager.ActiveScene;
        var files = Directory.GetFiles(root, "*.xml", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList();
        var included = new HashSet<string>(StringComparer.Ordinal);
        var roots = new Dictionary<string, string>();
        foreach (var f in files)
        {
            try
            {
                var doc = XDocument.Load(f);
                roots[f] = doc.Root?.Name.LocalName ?? "";
                foreach (var inc in doc.Descendants("Include"))
                    if (inc.Attribute("file")?.Value is { } name)
                        included.Add(Path.GetFullPath(Path.Combine(root, name.EndsWith(".xml", StringComparison.OrdinalIgnoreCase) ? name : name + ".xml")));
            }
            catch (Exception e) when (e is System.Xml.XmlException or IOException)
            {
                errors.Add($"{Path.GetRelativePath(root, f)}: malformed XML: {e.Message}");
            }
        }
        try
        {
            foreach (var f in files)
            {
                if (!roots.TryGetValue(f, out var kind)) continue;
                var rel = Path.GetRelativePath(root, f).Replace('\\', '/');
                try
                {
                    if (rel.StartsWith(LayoutLoader.TemplatesFolder + "/", StringComparison.Ordinal))
                    {
                        var scene = new Scene { LayoutsRoot = root };
                        SceneManager.ActiveScene = scene;
                        LayoutLoader.LoadTemplate(scene, rel[(LayoutLoader.TemplatesFolder.Length + 1)..^4]);
                    }
                    else if (kind == "Scene" || !included.Contains(f))
                        LayoutLoader.LoadScene(root, rel, runAwake: false);
                }
                catch (LayoutException e) { errors.AddRange(e.Errors); }
            }
        }
        finally { SceneManager.ActiveScene = previous; }
        return errors.Distinct().ToList();
    }
}
