using System.Text.RegularExpressions;
using System.Xml.Linq;
using Kivora.Engine;
using Kivora.Engine.Layouts;

namespace Kivora;

/// <summary>
/// Loads the app's scene so that one broken file cannot stop the app: a page whose layout fails is
/// replaced by an empty page of the same name, a missing sprite leaves its image without one, and
/// every problem goes to the log. The layout test still loads the real files strictly.
/// </summary>
public static partial class SceneBootstrap
{
    public const string SCENE_FILE = "Scene";

    /// <summary>What went wrong while loading, one line each (empty when the scene loaded as written).</summary>
    public static IReadOnlyList<string> LastProblems { get; private set; } = Array.Empty<string>();

    /// <summary>Builds the scene from <paramref name="layoutsRoot"/>; never throws for a bad layout.</summary>
    public static Scene Load(string layoutsRoot)
    {
        var problems = new List<string>();
        LastProblems = problems;
        try
        {
            return LayoutLoader.LoadScene(layoutsRoot, SCENE_FILE);
        }
        catch (LayoutException first)
        {
            problems.AddRange(first.Errors);
            foreach (var e in first.Errors) AppLog.Line("layout: " + e);
        }

        // Work on a private copy of the layouts so the packaged files stay as they are.
        string copy = Path.Combine(Path.GetTempPath(), "kivora-layouts-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            CopyTree(layoutsRoot, copy);
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { Directory.Delete(copy, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            };
            var replaced = new HashSet<string>(StringComparer.Ordinal);
            var errors = problems.ToList();
            for (int round = 0; round < 16; round++)
            {
                if (!Repair(copy, errors, replaced, allPages: round >= 8)) break;
                try
                {
                    var scene = LayoutLoader.LoadScene(copy, SCENE_FILE);
                    AppLog.Line("layout: loaded without " + (replaced.Count == 0 ? "the missing resources" : string.Join(", ", replaced)));
                    return scene;
                }
                catch (LayoutException again)
                {
                    errors = again.Errors.ToList();
                    foreach (var e in errors) { problems.Add(e); AppLog.Line("layout: " + e); }
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Xml.XmlException)
        {
            problems.Add(ex.Message);
            AppLog.Line("layout: cannot prepare a fallback (" + ex.GetType().Name + ")");
        }
        AppLog.Line("layout: the scene could not be built; showing an empty canvas");
        return EmptyScene();
    }

    static Scene EmptyScene()
    {
        var scene = new Scene();
        SceneManager.ActiveScene = scene;
        var canvas = new GameObject("Canvas");
        var rt = canvas.transform;
        rt.anchorMin = Vector2.zero; rt.anchorMax = Vector2.one;
        rt.offsetMin = Vector2.zero; rt.offsetMax = Vector2.zero;
        canvas.AddComponent<Kivora.Engine.UI.Image>().color = new Color(0.957f, 0.965f, 0.984f, 1);
        var msg = new GameObject("Message");
        msg.transform.SetParent(rt, false);
        msg.transform.anchorMin = Vector2.zero; msg.transform.anchorMax = Vector2.one;
        msg.transform.offsetMin = new Vector2(60, 0); msg.transform.offsetMax = new Vector2(-60, 0);
        var text = msg.AddComponent<Kivora.Engine.UI.Text>();
        text.text = "화면을 불러오지 못했습니다.\nThe screens could not be loaded.";
        text.fontSize = 44;
        text.alignment = Kivora.Engine.UI.TextAnchor.MiddleCenter;
        return scene;
    }

    [GeneratedRegex("^(?<file>[^:]+\\.xml):")]
    private static partial Regex ErrorFile();

    [GeneratedRegex("sprite \"(?<path>[^\"]+)\" is missing")]
    private static partial Regex MissingSprite();

    [GeneratedRegex("layout file \"(?<file>[^\"]+)\" does not exist")]
    private static partial Regex MissingFile();

    /// <summary>
    /// Changes the copy so the errors cannot recur: pages with errors become empty pages, missing sprites are
    /// dropped, references into replaced pages are removed. False when nothing could be changed.
    /// </summary>
    static bool Repair(string root, List<string> errors, HashSet<string> replaced, bool allPages)
    {
        bool changed = false;
        var scenePath = Path.Combine(root, SCENE_FILE + ".xml");
        var sceneDoc = XDocument.Load(scenePath, LoadOptions.PreserveWhitespace);

        var badFiles = new HashSet<string>(StringComparer.Ordinal);
        var sprites = new HashSet<string>(StringComparer.Ordinal);
        var references = new List<(string File, string Path)>();
        foreach (var e in errors)
        {
            var m = MissingSprite().Match(e);
            if (m.Success) { sprites.Add(m.Groups["path"].Value); continue; }
            var missing = MissingFile().Match(e);
            if (missing.Success) badFiles.Add(missing.Groups["file"].Value.Replace('\\', '/'));
            var f = ErrorFile().Match(e);
            if (!f.Success) continue;
            var r = UnresolvedPath().Match(e);
            if (r.Success) references.Add((f.Groups["file"].Value.Replace('\\', '/'), r.Groups["path"].Value));
            else badFiles.Add(f.Groups["file"].Value.Replace('\\', '/'));
        }

        if (sprites.Count > 0)
            foreach (var file in Directory.EnumerateFiles(root, "*.xml", SearchOption.AllDirectories))
            {
                var doc = TryLoad(file);
                if (doc == null) continue;
                bool touched = false;
                foreach (var el in doc.Descendants())
                    foreach (var a in el.Attributes().ToList())
                        if (sprites.Contains(a.Value)) { a.Remove(); touched = true; }
                if (touched) { doc.Save(file); changed = true; }
            }

        // Page includes directly under Canvas/Pages are the ones that can be swapped for an empty page.
        var pagesEl = sceneDoc.Descendants("Object").FirstOrDefault(o => (string?)o.Attribute("name") == "Pages");

        // A reference into a page that is itself broken is that page's fault: the empty page put in its place
        // answers references to the page, and references into it are removed below. Only a reference that no
        // broken page explains blames the file it stands in.
        var brokenPages = new HashSet<string>(replaced, StringComparer.Ordinal);
        if (pagesEl != null)
            foreach (var inc in pagesEl.Elements("Include"))
            {
                string fileXml = IncludeFile(inc);
                if (badFiles.Contains(fileXml)) brokenPages.Add(PageName(root, fileXml) ?? Path.GetFileNameWithoutExtension(fileXml));
            }
        foreach (var (file, path) in references)
            if (!brokenPages.Any(page => path == "/Canvas/Pages/" + page || path.StartsWith("/Canvas/Pages/" + page + "/", StringComparison.Ordinal)))
                badFiles.Add(file);

        if (pagesEl != null)
            foreach (var inc in pagesEl.Elements("Include").ToList())
            {
                var file = ((string?)inc.Attribute("file") ?? "").Replace('\\', '/');
                string fileXml = IncludeFile(inc);
                bool bad = badFiles.Contains(fileXml) || (allPages && !file.StartsWith("Shell/", StringComparison.Ordinal));
                if (!bad) continue;
                string name = PageName(root, fileXml) ?? Path.GetFileNameWithoutExtension(fileXml);
                inc.ReplaceWith(EmptyPage(name));
                replaced.Add(name);
                changed = true;
            }
        sceneDoc.Save(scenePath);

        if (replaced.Count > 0)
            foreach (var file in Directory.EnumerateFiles(root, "*.xml", SearchOption.AllDirectories))
            {
                var doc = TryLoad(file);
                if (doc == null) continue;
                bool touched = false;
                foreach (var el in doc.Descendants())
                    foreach (var a in el.Attributes().ToList())
                    {
                        if (a.Name == "name" || a.Name == "file") continue;
                        foreach (var page in replaced)
                        {
                            if (!a.Value.Contains("/Canvas/Pages/" + page, StringComparison.Ordinal)) continue;
                            // show:/hide: still work on the empty page; anything naming its content does not.
                            var kept = a.Value.Split(';').Where(x => !x.Contains("/Canvas/Pages/" + page, StringComparison.Ordinal)
                                                                    || x.StartsWith("show:", StringComparison.Ordinal) || x.StartsWith("hide:", StringComparison.Ordinal)).ToList();
                            if (kept.Count == 0 || el.Name.LocalName is not ("Button" or "UIElement" or "InputField")) a.Remove();
                            else a.Value = string.Join(";", kept);
                            touched = true;
                            break;
                        }
                    }
                if (touched) { doc.Save(file); changed = true; }
            }
        return changed;
    }

    static string IncludeFile(XElement inc)
    {
        var file = ((string?)inc.Attribute("file") ?? "").Replace('\\', '/');
        return file.EndsWith(".xml", StringComparison.OrdinalIgnoreCase) ? file : file + ".xml";
    }

    [GeneratedRegex("path \"(?<path>[^\"]+)\" resolves to nothing")]
    private static partial Regex UnresolvedPath();

    /// <summary>A layout file as XML; null for one that is not well-formed (it is replaced or reported anyway).</summary>
    static XDocument? TryLoad(string file)
    {
        try { return XDocument.Load(file, LoadOptions.PreserveWhitespace); }
        catch (System.Xml.XmlException) { return null; }
    }

    /// <summary>The page objects other parts of the scene name, by page file.</summary>
    static readonly Dictionary<string, string> KnownPages = new(StringComparer.Ordinal)
    {
        ["Pages/TranslationIntro.xml"] = "UIE - 1 Translation_Content_Intro",
        ["Pages/Translation.xml"] = "UIE - 1 Translation_Content",
        ["Pages/LearnUnits.xml"] = "UIE - 2 Learn_Units",
        ["Pages/LearnUnit.xml"] = "UIE - 2 Learn_Unit",
        ["Pages/Lesson.xml"] = "UIE - 2 Learn_Lesson",
        ["Pages/Quiz.xml"] = "UIE - 2 Learn_Quiz",
        ["Pages/Dictionary.xml"] = "UIE - 3 Dictionary_Content",
        ["Pages/Wordbook.xml"] = "UIE - 4 Wordbook_Content",
        ["Pages/Covid.xml"] = "UIE - 5 Covid19_Content",
        ["Pages/Review.xml"] = "UIE - 6 Review_Content",
        ["Pages/History.xml"] = "UIE - 7 History_Content",
    };

    /// <summary>The name of a page file's root object, when the file can still be read as XML.</summary>
    static string? PageName(string root, string fileXml)
    {
        try
        {
            var name = (string?)XDocument.Load(Path.Combine(root, fileXml)).Root?.Attribute("name");
            if (!string.IsNullOrEmpty(name)) return name;
        }
        catch (Exception ex) when (ex is IOException or System.Xml.XmlException or UnauthorizedAccessException) { }
        return KnownPages.GetValueOrDefault(fileXml);
    }

    static XElement EmptyPage(string name) =>
        new("Object",
            new XAttribute("name", name), new XAttribute("anchorMin", "0,0"), new XAttribute("anchorMax", "1,1"),
            new XAttribute("offsetMin", "0,0"), new XAttribute("offsetMax", "0,-210"), new XAttribute("active", "false"),
            new XAttribute("tag", "page"),
            new XElement("Image", new XAttribute("color", "#FFFFFF"), new XAttribute("cornerRadius", "32")),
            new XElement("UIElement"));

    static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*.xml", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
