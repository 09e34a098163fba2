/*
 * Checks the layout XML of the app in two ways: the shipped files must pass the strict
 * LayoutLoader, and damaged copies must still produce a scene through SceneBootstrap. Tests that
 * only read use Root, while those that break something work in a LayoutCopy, so the shipped files
 * stay untouched. SceneBootstrap.Load leaves its complaints in LastProblems, which the tests read
 * straight after loading. Each test starts and ends with a fresh scene.
 */
using Kivora.Engine;
using Kivora.Engine.Layouts;
using Kivora.Engine.UI;

namespace Kivora.Tests;

/// <summary>Every layout file of the app loads and validates; a broken one does not stop the app.</summary>
[Collection("Scene")]
public sealed class LayoutTests : IDisposable
{
    static string Root => LayoutLoader.DefaultRoot;

    /// <summary>
    /// xUnit creates a new instance for each test case, so this and Dispose frame every one of
    /// them. The app's component types are registered before any layout is loaded, because the
    /// layouts refer to them.
    /// </summary>
    public LayoutTests()
    {
        CoreScene.Fresh();
        LayoutTypes.Register(typeof(PageController).Assembly);
    }

    public void Dispose()
    {
        CoreScene.Fresh();
    }

    /// <summary>
    /// Gives names in the form used by Include, such as "Pages/Quiz", without extension and in
    /// sorted order. Subfolders are not searched, and a missing folder gives an empty list.
    /// </summary>
    static IEnumerable<string> Files(string sub) =>
        Directory.Exists(Path.Combine(Root, sub))
            ? Directory.EnumerateFiles(Path.Combine(Root, sub), "*.xml").Select(f => sub + "/" + Path.GetFileNameWithoutExtension(f)).Order()
            : Enumerable.Empty<string>();

    public static TheoryData<string> Templates()
    {
        var d = new TheoryData<string>();
        foreach (var f in Files(LayoutLoader.TemplatesFolder)) d.Add(Path.GetFileName(f));
        // xUnit fails a theory that has no rows, so an empty folder yields one empty name, which
        // Every_template_loads skips.
        if (d.Count == 0) d.Add("");
        return d;
    }

    [Fact]
    public void The_scene_loads_strictly_with_every_page_and_overlay()
    {
        var scene = LayoutLoader.LoadScene(Root, "Scene");
        string[] required =
        {
            "Canvas/TopMenu/BackBtn", "Canvas/TopMenu/LangBox/LangText", "Canvas/TopMenu/LangBox/Image",
            "Canvas/Pages/UIE - 0 Home", "Canvas/Pages/UIE - 1 Translation_Content", "Canvas/Pages/UIE - 1 Translation_Content_Intro",
            "Canvas/Loading", "Canvas/LoadingWhite", "Canvas/Popup", "Canvas/PopupInfo", "Canvas/TutoBox",
            "Canvas/LangMenu/Layout", "Canvas/MenuRight", "Canvas/MenuShadow",
        };
        foreach (var path in required) Assert.True(scene.FindByPath(path) != null, "missing " + path);
        var layout = scene.FindByPath("Canvas/LangMenu/Layout")!.transform;
        Assert.Equal(14, layout.childCount);
        // The first three children are not language rows. Children 3 to 13 are, and the message
        // counts them from 0 to 10.
        for (int p = 3; p < 14; p++) Assert.True(layout.GetChild(p).childCount >= 2, $"row {p - 3} has no mark");
        Assert.Equal(0, scene.FindByPath("Canvas/LoadingWhite")!.transform.GetChild(0).GetSiblingIndex());
    }

    [Fact]
    public void Every_page_and_shell_file_is_part_of_the_scene()
    {
        // The Include is compared as literal text, so it must be written exactly like this,
        // without a space before the closing slash.
        var scene = File.ReadAllText(Path.Combine(Root, "Scene.xml"));
        foreach (var f in Files("Pages").Concat(Files("Shell")))
            Assert.Contains($"<Include file=\"{f}\"/>", scene, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_loads(string name)
    {
        if (name.Length == 0) return;
        // LoadTemplate takes a loaded scene, so the scene comes first even though only the
        // template is under test.
        var scene = LayoutLoader.LoadScene(Root, "Scene");
        Assert.NotNull(LayoutLoader.LoadTemplate(scene, name));
    }

    [Fact]
    public void Pages_sit_below_the_top_bar_and_overlays_draw_over_them()
    {
        var scene = LayoutLoader.LoadScene(Root, "Scene");
        var canvas = scene.FindByPath("Canvas")!.transform;
        // Order among siblings decides what is drawn on top: a higher index is drawn later and
        // covers the lower ones.
        int Index(string n) => canvas.Find(n)!.GetSiblingIndex();
        Assert.True(Index("TopMenu") < Index("Pages"));
        foreach (var overlay in new[] { "Loading", "LoadingWhite", "Popup", "PopupInfo", "TutoBox", "LangMenu", "MenuRight" })
            Assert.True(Index(overlay) > Index("Pages"), overlay + " must come after the pages");
        var bar = (RectTransform)canvas.Find("TopMenu")!;
        Assert.Equal(new Vector2(0, -130), bar.anchoredPosition);
        var pages = canvas.Find("Pages")!;
        for (int i = 0; i < pages.childCount; i++)
        {
            var page = pages.GetChild(i);
            Assert.True(page.gameObject.GetComponent<UIElement>() != null, page.name + " needs a UIElement for show and hide");
        }
    }

    // ---- controllers find their objects by name, and the strict load checks them ----

    /// <summary>Swaps two objects of a layout file wherever they stand (same parent or not), by path from its root.</summary>
    static void Swap(string file, string a, string b)
    {
        // At descends one name per path part. Single throws when a name is missing or occurs
        // twice, so a wrong path stops the test instead of swapping something else.
        var doc = System.Xml.Linq.XDocument.Load(file);
        System.Xml.Linq.XElement At(string path) =>
            path.Split('/').Aggregate(doc.Root!, (el, name) => el.Elements("Object").Single(o => (string?)o.Attribute("name") == name));
        // Both elements are located before anything moves, since a path may no longer fit after
        // the first replacement. Neither may contain the other, or the second replacement would
        // act on a part already taken out.
        var x = At(a);
        var y = At(b);
        var xCopy = new System.Xml.Linq.XElement(x);
        x.ReplaceWith(new System.Xml.Linq.XElement(y));
        y.ReplaceWith(xCopy);
        doc.Save(file);
    }

    /// <summary>
    /// The swap lifts Icon to the place of the first object and pushes that object down into
    /// BtnDic, where the binding by name no longer finds it.
    /// </summary>
    [Theory]
    [InlineData("Text", "BtnDic/Icon", "TransDetailLine.text", "\"Text\"")]          // the text moves into a button
    [InlineData("BtnAdd", "BtnDic/Icon", "TransDetailLine.addButton", "\"BtnAdd\"")]  // a button moves into another
    public void A_moved_object_fails_the_strict_load_naming_the_controller_and_the_object(string a, string b, string field, string name)
    {
        using var copy = new LayoutCopy();
        Swap(copy["Templates/W2_TransDetailLine.xml"], a, b);
        // The validator returns its errors as text with the file in front, whereas the strict load
        // below throws them as structured problems; both must name the same field.
        var errors = LayoutValidator.ValidateAll(copy.Dir.Path);
        Assert.Contains(errors, e => e.StartsWith("Templates/W2_TransDetailLine.xml:", StringComparison.Ordinal)
                                     && e.Contains(field, StringComparison.Ordinal) && e.Contains(name, StringComparison.Ordinal));
        // Only the scene is requested, yet the fault sits in a template: the strict load covers
        // the templates as well.
        var strict = Assert.Throws<LayoutException>(() => LayoutLoader.LoadScene(copy.Dir.Path, "Scene"));
        Assert.Contains(strict.Problems, p => p.Kind == LayoutProblemKind.MissingBinding && p.File == "Templates/W2_TransDetailLine.xml"
                                              && p.Message.StartsWith(field, StringComparison.Ordinal));
    }

    [Fact]
    public void Swapping_siblings_keeps_every_part_bound_by_name()
    {
        using var copy = new LayoutCopy();
        // Bar and Text share a parent, so only their order changes. Bindings that went by position
        // would now point at the wrong object.
        Swap(copy["Templates/W2_TransDetailLine.xml"], "Bar", "Text");
        Assert.Empty(LayoutValidator.ValidateAll(copy.Dir.Path));
        var scene = LayoutLoader.LoadScene(copy.Dir.Path, "Scene");
        var line = LayoutLoader.LoadTemplate(scene, "W2_TransDetailLine").GetComponent<TransDetailLine>()!;
        Assert.Equal("Text", line.text!.gameObject.name);
        // The field of the clone must lead to the Text inside the clone. If it still led to the
        // template, filling one line would write into the template.
        var copyOfLine = Kivora.Engine.Object.Instantiate(line.gameObject);
        Assert.Same(copyOfLine.transform.Find("Text")!.gameObject, copyOfLine.GetComponent<TransDetailLine>()!.text!.gameObject);
    }

    // ---- a broken file does not stop the app ----

    sealed class LayoutCopy : IDisposable
    {
        /// <summary>
        /// The copy owns this temporary folder and removes it on Dispose, so a test has to keep the
        /// copy alive for as long as it loads from it.
        /// </summary>
        public readonly CoreTempDir Dir = new();
        public LayoutCopy()
        {
            // Keeps the folder structure, and creates each target folder first because File.Copy
            // does not.
            foreach (var file in Directory.EnumerateFiles(Root, "*.xml", SearchOption.AllDirectories))
            {
                var to = Path.Combine(Dir.Path, Path.GetRelativePath(Root, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }
        public string this[string rel] => Path.Combine(Dir.Path, rel);
        public void Dispose() => Dir.Dispose();
    }

    [Fact]
    public void A_malformed_page_is_logged_and_replaced_by_an_empty_page()
    {
        using var copy = new LayoutCopy();
        File.WriteAllText(copy["Pages/Dictionary.xml"], "<Object name=\"UIE - 3 Dictionary_Content\"><Image color=");
        using var log = CoreLog.Capture();
        // Read after the damage was done, so the comparison at the end shows that loading does not
        // rewrite the broken file.
        var before = File.ReadAllText(copy["Pages/Dictionary.xml"]);
        var scene = SceneBootstrap.Load(copy.Dir.Path);
        Assert.True(scene.FindByPath("Canvas/Pages/UIE - 0 Home") != null, string.Join("\n", SceneBootstrap.LastProblems));
        Assert.NotNull(scene.FindByPath("Canvas/Pages/UIE - 4 Wordbook_Content"));
        // The page is found under its usual name although its file cannot be parsed; it stays
        // inactive, so it does not cover the others.
        var page = scene.FindByPath("Canvas/Pages/UIE - 3 Dictionary_Content");
        Assert.NotNull(page);
        Assert.False(page!.activeSelf);
        Assert.Contains(log.Lines, l => l.Contains("Pages/Dictionary.xml", StringComparison.Ordinal));
        Assert.NotEmpty(SceneBootstrap.LastProblems);
        Assert.Equal(before, File.ReadAllText(copy["Pages/Dictionary.xml"]));   // nothing is lost
    }

    [Theory]
    [InlineData(true)]    // cut off in the middle
    [InlineData(false)]   // gone
    public void A_broken_word_book_page_blames_only_itself(bool truncated)
    {
        using var copy = new LayoutCopy();
        var path = copy["Pages/Wordbook.xml"];
        // Half of the characters leaves elements unclosed, so the XML cannot be parsed.
        if (truncated) File.WriteAllText(path, File.ReadAllText(path)[..(File.ReadAllText(path).Length / 2)]);
        else File.Delete(path);
        var scene = SceneBootstrap.Load(copy.Dir.Path);
        var problems = string.Join("\n", SceneBootstrap.LastProblems);
        // The home page keeps its buttons, and its word book button still opens the (empty) page.
        Assert.True(scene.FindByPath("Canvas/Pages/UIE - 0 Home/WordbookBtn") != null, problems);
        Assert.NotNull(scene.FindByPath("Canvas/Pages/UIE - 0 Home/TranslateBtn"));
        Assert.NotNull(scene.FindByPath("Canvas/Pages/UIE - 3 Dictionary_Content/SearchCard"));
        Assert.NotNull(scene.FindByPath("Canvas/Pages/UIE - 4 Wordbook_Content"));
        // Home refers to the word-book page through its button. The fault must not spread so far
        // that Home is replaced as well.
        Assert.DoesNotContain(SceneBootstrap.LastProblems, p => p.StartsWith("Shell/Home.xml", StringComparison.Ordinal) && p.Contains("replaced", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_page_file_leaves_an_empty_page_in_its_place()
    {
        using var copy = new LayoutCopy();
        File.Delete(copy["Pages/Lesson.xml"]);
        var scene = SceneBootstrap.Load(copy.Dir.Path);
        Assert.True(scene.FindByPath("Canvas/Pages/UIE - 2 Learn_Lesson") != null, string.Join("\n", SceneBootstrap.LastProblems));
        Assert.NotNull(scene.FindByPath("Canvas/Pages/UIE - 2 Learn_Units"));
        Assert.Contains(SceneBootstrap.LastProblems, p => p.Contains("Pages/Lesson.xml", StringComparison.Ordinal));
    }

    [Fact]
    public void A_page_with_a_bad_reference_is_replaced_and_the_rest_keeps_its_bindings()
    {
        using var copy = new LayoutCopy();
        // This file is well-formed XML; only the onClick target is unknown. The whole page gives
        // way to an empty one, which is why B must be absent below.
        File.WriteAllText(copy["Pages/Quiz.xml"],
            "<Object name=\"UIE - 2 Learn_Quiz\" active=\"false\"><UIElement/><Object name=\"B\"><Button onClick=\"NoSuchThing.Run\"/></Object></Object>");
        var scene = SceneBootstrap.Load(copy.Dir.Path);
        Assert.NotNull(scene.FindByPath("Canvas/Pages/UIE - 2 Learn_Quiz"));
        Assert.Null(scene.FindByPath("Canvas/Pages/UIE - 2 Learn_Quiz/B"));
        Assert.NotNull(scene.FindByPath("Canvas/App")!.GetComponent<PageController>());
        Assert.NotNull(scene.FindByPath("Canvas/TopMenu")!.GetComponent<TopMenuManager>());
    }

    [Fact]
    public void A_missing_sprite_leaves_its_image_without_one()
    {
        using var copy = new LayoutCopy();
        var path = copy["Shell/Home.xml"];
        // The replacement depends on this icon path occurring in Home.xml. If the icon is renamed
        // there, the text must follow here; otherwise nothing is replaced and the null check
        // fails.
        File.WriteAllText(path, File.ReadAllText(path).Replace("Images/UI/Icons/home_learn", "Images/UI/Icons/no_such_picture"));
        using var log = CoreLog.Capture();
        var scene = SceneBootstrap.Load(copy.Dir.Path);
        var icon = scene.FindByPath("Canvas/Pages/UIE - 0 Home/LearnBtn/Icon")!.GetComponent<Image>()!;
        Assert.Null(icon.sprite);
        // A second icon of the same file must keep its picture, which shows that only the one
        // image is affected and the page is not replaced.
        Assert.NotNull(scene.FindByPath("Canvas/Pages/UIE - 0 Home/TranslateBtn/Icon")!.GetComponent<Image>()!.sprite);
        Assert.Contains(log.Lines, l => l.Contains("no_such_picture", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first row breaks the root file that includes all others, the second a part that it
    /// includes.
    /// </summary>
    [Theory]
    [InlineData("Scene.xml", "<Scene><Object name=\"Canvas\">")]
    [InlineData("Shell/TopMenu.xml", "not xml at all")]
    public void A_broken_shell_still_gives_a_running_scene(string file, string content)
    {
        using var copy = new LayoutCopy();
        File.WriteAllText(copy[file], content);
        using var log = CoreLog.Capture();
        var scene = SceneBootstrap.Load(copy.Dir.Path);
        Assert.NotNull(scene.FindByPath("Canvas"));
        Assert.NotEmpty(log.Lines);
        var engine = new Kivora.Engine.Hosting.Engine(scene);
        // Runs three frames, so the check reaches beyond loading to the components working in the
        // reduced scene.
        engine.RunFrames(3);
    }
}
