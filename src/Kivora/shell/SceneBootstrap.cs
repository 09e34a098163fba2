using System.Xml.Linq;
using Kivora.Engine;
using Kivora.Engine.Layouts;

namespace Kivora.Shell;

/// <summary>
/// Loads the app's scene so that one broken file cannot stop the app: a page whose layout fails is
/// replaced by an empty page of the same name, a missing sprite leaves its image without one, and
/// every problem goes to the log. The layout test still loads the real files strictly.
/// </summary>
public static class SceneBootstrap
{
    public const string SCENE_FILE = "Scene";

    /// <summary>What went wrong while loading, one line each (empty when the scene loaded as written).</summary>
    public static IReadOnlyList<string> LastProblems { get; private set; } = Array.Empty<string>();

    /// <summary>Builds the scene from <paramref name="layoutsRoot"/>; never throws for a bad layout.</summary>
    public static Scene Load(string layoutsRoot)
    {
        var problems = new List<string>();
        LastProblems = problems;
        List<LayoutProblem> failed;
        try
        {
            return LayoutLoader.LoadScene(layoutsRoot, SCENE_FILE);
        }
        catch (LayoutException first)
        {
            failed = first.Problems.ToList();
            Report(first.Problems, problems);
        }

        var pages = PageFiles(layoutsRoot);
        // page file -> name of the empty page built in its place
        var replaced = new Dictionary<string, string>(StringComparer.Ordinal);
        bool allBlank = false;
        for (int round = 0; round < 16; round++)
        {
            // The first lenient round runs even when no page is blamed: a missing sprite alone is stepped over.
            if (!Repair(layoutsRoot, pages, failed, replaced) && round > 0)
            {
                // Nothing points at a page any more: keep the shell and blank every other page once before giving up.
                if (allBlank) break;
                allBlank = true;
                foreach (var page in pages) if (!page.StartsWith("Shell/", StringComparison.Ordinal)) replaced.TryAdd(page, PageName(layoutsRoot, page));
            }
            var options = Options(replaced);
            try
            {
                var scene = LayoutLoader.LoadScene(layoutsRoot, SCENE_FILE, options);
                Report(options.Tolerated, problems);
                AppLog.Line("layout: loaded without " + (replaced.Count == 0 ? "the missing resources" : string.Join(", ", replaced.Values)));
                return scene;
            }
            catch (LayoutException again)
            {
                failed = again.Problems.ToList();
                Report(again.Problems, problems);
            }
        }
        AppLog.Line("layout: the scene could not be built; showing an empty canvas");
        return EmptyScene();
    }

    static void Report(IEnumerable<LayoutProblem> found, List<string> problems)
    {
        foreach (var p in found) { problems.Add(p.ToString()); AppLog.Line("layout: " + p); }
    }

    /// <summary>
    /// The lenient build: replaced pages come in as empty pages, a missing sprite leaves its image without one,
    /// and a reference into a replaced page's content is dropped (the page itself still answers show and hide).
    /// </summary>
    static LayoutOptions Options(Dictionary<string, string> replaced) => new()
    {
        Substitute = file => replaced.TryGetValue(file, out var name) ? EmptyPage(name) : null,
        Tolerate = p => p.Kind == LayoutProblemKind.MissingResource
                        || (p.Kind == LayoutProblemKind.UnresolvedReference && replaced.Values.Any(name => Inside(p.Target, name))),
    };

    static bool Inside(string? path, string page) =>
        path != null && path.StartsWith("/Canvas/Pages/" + page + "/", StringComparison.Ordinal);

    /// <summary>
    /// Marks the pages the problems blame: the page a broken file belongs to, and the page holding a reference
    /// that no broken page explains. A missing resource is stepped over, not blamed. False when nothing new is marked.
    /// </summary>
    static bool Repair(string root, IReadOnlyList<string> pages, List<LayoutProblem> failed, Dictionary<string, string> replaced)
    {
        bool changed = false;
        void Blame(string? page)
        {
            if (page != null && !replaced.ContainsKey(page)) { replaced[page] = PageName(root, page); changed = true; }
        }
        foreach (var p in failed)
            if (p.Kind is not (LayoutProblemKind.MissingResource or LayoutProblemKind.UnresolvedReference)) Blame(PageOf(p, pages));
        // A reference into a page that is itself broken is that page's fault; the empty page answers the page itself.
        foreach (var p in failed)
            if (p.Kind == LayoutProblemKind.UnresolvedReference
                && !replaced.Values.Any(name => Inside(p.Target, name) || p.Target == "/Canvas/Pages/" + name))
                Blame(PageOf(p, pages));
        return changed;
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

    /// <summary>The page files the scene includes directly under Canvas/Pages: the ones an empty page can stand in for.</summary>
    static IReadOnlyList<string> PageFiles(string root)
    {
        try
        {
            var doc = XDocument.Load(Path.Combine(root, SCENE_FILE + ".xml"));
            var pagesEl = doc.Descendants("Object").FirstOrDefault(o => (string?)o.Attribute("name") == "Pages");
            return pagesEl?.Elements("Include").Select(IncludeFile).ToList() ?? [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Xml.XmlException) { return []; }
    }

    /// <summary>The page a problem belongs to: the page file that includes (or is) the file it stands in, or the missing page file.</summary>
    static string? PageOf(LayoutProblem p, IReadOnlyList<string> pages)
    {
        var files = p.Kind == LayoutProblemKind.MissingFile && p.Target != null ? p.Chain.Append(p.Target) : p.Chain;
        return files.FirstOrDefault(pages.Contains);
    }

    static string IncludeFile(XElement inc)
    {
        var file = ((string?)inc.Attribute("file") ?? "").Replace('\\', '/');
        return file.EndsWith(".xml", StringComparison.OrdinalIgnoreCase) ? file : file + ".xml";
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
    static string PageName(string root, string fileXml)
    {
        try
        {
            var name = (string?)XDocument.Load(Path.Combine(root, fileXml)).Root?.Attribute("name");
            if (!string.IsNullOrEmpty(name)) return name;
        }
        catch (Exception ex) when (ex is IOException or System.Xml.XmlException or UnauthorizedAccessException) { }
        return KnownPages.GetValueOrDefault(fileXml) ?? Path.GetFileNameWithoutExtension(fileXml);
    }

    static XElement EmptyPage(string name) =>
        new("Object",
            new XAttribute("name", name), new XAttribute("anchorMin", "0,0"), new XAttribute("anchorMax", "1,1"),
            new XAttribute("offsetMin", "0,0"), new XAttribute("offsetMax", "0,-210"), new XAttribute("active", "false"),
            new XAttribute("tag", "page"),
            new XElement("Image", new XAttribute("color", "#FFFFFF"), new XAttribute("cornerRadius", "32")),
            new XElement("UIElement"));
}
