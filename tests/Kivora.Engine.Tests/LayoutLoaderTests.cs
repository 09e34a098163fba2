/*
 * Checks how LayoutLoader turns XML files into live objects and how LayoutValidator reports broken
 * ones. Each test registers its files through `_files`, loads one by name from `_files.Root`, then
 * looks objects up by path or inspects the LayoutException. DemoContent is the component the
 * layouts fill and bind to, so its fields and its Log show what the loader assigned and called.
 * Successful loads come first, then the message for each kind of mistake, then the same problems
 * as structured data, lenient loading and cleanup after a failure.
 */
using Kivora.Engine.Layouts;
using Kivora.Engine.UI;

namespace Kivora.Engine.Tests;

using Text = Kivora.Engine.UI.Text;

/// <summary>
/// The layouts name this class as an element, set its fields through attributes of the same name
/// and reach its methods through "DemoContent.Method" bindings. Renaming a member therefore breaks
/// the XML strings below, and the compiler will not notice.
/// </summary>
public sealed class DemoContent : MonoBehaviour
{
    /// <summary>
    /// The field's type decides what a path yields: "TransInput/InputField" names an object, and
    /// the loader stores that object's InputField component here. If the object has no such
    /// component the load fails, which is a different error from a path that resolves to nothing.
    /// </summary>
    public InputField? inputText;
    /// <summary>
    /// Filled by "template:TransResult", which loads Templates/TransResult.xml and stores its root
    /// object rather than something found in the scene.
    /// </summary>
    public GameObject? goTransResult;
    /// <summary>
    /// An array attribute lists its paths separated by semicolons, and the order is kept:
    /// "A/O1;A/O2" gives O1, then O2.
    /// </summary>
    public GameObject[] arrOX = [];
    public UIElement? uieLoading;
    /// <summary>
    /// Private but marked SerializeField, so the loader must still fill it from the txtMsg
    /// attribute; Message lets the tests read the result.
    /// </summary>
    [SerializeField] Text? txtMsg = null;
    public int translations;
    public readonly List<string> Log = new();
    public Text? Message => txtMsg;
    public bool awoken;

    /// <summary>
    /// Proves that the load itself runs Awake, since the test steps no frame before reading the
    /// flag.
    /// </summary>
    protected override void Awake() => awoken = true;
    public void OnClickTranslationBtn() { translations++; Log.Add("translate"); }
    /// <summary>
    /// Needs a literal in the binding: "OnClickTitleBtn(2)" is converted to the int 2 and logs
    /// "title 2". BadLayouts holds the refused forms, without an argument and with "two".
    /// </summary>
    public void OnClickTitleBtn(int selectNum) => Log.Add("title " + selectNum);
    /// <summary>
    /// Bound without parentheses, so the event's own string arrives as the argument.
    /// </summary>
    public void OnEndEditInputField(string text) => Log.Add("end " + text);
    /// <summary>
    /// Bindings reach private methods too; this one is called only through the XML.
    /// </summary>
    void PrivateHandler() => Log.Add("private");
}

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with one another. These tests work
/// on the static SceneManager.ActiveScene, so a parallel scene test could add objects in the middle
/// of a load or an assertion.
/// </summary>
[Collection("Scene")]
public sealed class LayoutLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the files added by one test are
    /// not seen by the next.
    /// </summary>
    readonly LayoutFiles _files = new();
    public void Dispose() => _files.Dispose();

    /// <summary>
    /// References point both down and ahead: DemoContent names objects that come later in the file,
    /// such as /Canvas/Loading, so they can be resolved only once those objects exist. A path with
    /// a leading slash starts at the scene's root, others at the object that holds the component.
    /// The tests depend on these names and on Loading starting inactive.
    /// </summary>
    const string Scene = """
        <Scene>
          <Object name="Canvas" anchorMin="0,0" anchorMax="1,1" sizeDelta="0,0">
            <Object name="UIE - 1 Translation_Content" anchorMin="0,0" anchorMax="1,1" offsetMin="0,0" offsetMax="0,-210" tag="page">
              <Image color="#FFFFFF"/>
              <DemoContent inputText="TransInput/InputField" goTransResult="template:TransResult"
                           arrOX="A/O1;A/O2" uieLoading="/Canvas/Loading" txtMsg="Msg"/>
              <Object name="TransInput">
                <Object name="InputField" sizeDelta="800,120">
                  <Image/>
                  <InputField characterLimit="50" onEndEdit="DemoContent.OnEndEditInputField"/>
                  <Object name="Text" anchorMin="0,0" anchorMax="1,1" sizeDelta="0,0"><Text fontSize="44"/></Object>
                </Object>
              </Object>
              <Object name="A"><Object name="O1"/><Object name="O2" active="false"/></Object>
              <Object name="Msg"><Text text="번역" alignment="LowerRight" color="#747474"/></Object>
              <Object name="TranslateBtn" anchoredPosition="0,-300" sizeDelta="400,120">
                <Image color="#3A6FF7" cornerRadius="60"/>
                <Button onClick="DemoContent.OnClickTranslationBtn; DemoContent.OnClickTitleBtn(2); hide:/Canvas/Loading; DemoContent.PrivateHandler"/>
              </Object>
              <Include file="TopBar"/>
            </Object>
            <Object name="Loading" anchorMin="0,0" anchorMax="1,1" sizeDelta="0,0" active="false">
              <Image color="#00000080"/>
              <UIElement showAnimation="None" hideAnimation="None"/>
            </Object>
          </Object>
        </Scene>
        """;

    /// <summary>
    /// Writes a set of files that must load without errors. The button in TopBar.xml counts its
    /// path from its place after inclusion: from BackBtn, "../../../Loading" climbs to TopBar, to
    /// the page, to Canvas, and then down to Loading.
    /// </summary>
    void Standard() => _files
        .Add("Main.xml", Scene)
        .Add("TopBar.xml", """<Object name="TopBar" anchoredPosition="0,800" sizeDelta="1080,210"><Image color="#3A6FF7"/><Object name="BackBtn"><Image/><Button onClick="show:../../../Loading"/></Object></Object>""")
        .Add("Templates/TransResult.xml", """<Object name="TransResult"><Text text="result"/><Object name="Detail" active="false"/></Object>""");

    [Fact]
    public void A_scene_loads_with_values_references_templates_and_the_creation_phase()
    {
        Standard();
        var scene = LayoutLoader.LoadScene(_files.Root, "Main");
        var page = scene.FindByPath("Canvas/UIE - 1 Translation_Content")!;
        Assert.Equal("page", page.tag);
        // The page stretches over the whole canvas but its offsetMax lowers the top edge by 210,
        // so 1710 means a canvas 1920 high (1920 - 210).
        Assert.Equal(1710f, page.transform.rect.height);
        var c = page.GetComponent<DemoContent>()!;
        Assert.True(c.awoken);
        Assert.Same(scene.FindByPath("Canvas/UIE - 1 Translation_Content/TransInput/InputField")!.GetComponent<InputField>(), c.inputText);
        Assert.Equal(50, c.inputText!.characterLimit);
        // O2 is declared inactive, so this also shows that references find inactive objects.
        Assert.Equal(new[] { "O1", "O2" }, c.arrOX.Select(o => o.name));
        Assert.Same(scene.FindByPath("Canvas/Loading")!.GetComponent<UIElement>(), c.uieLoading);
        Assert.Equal("번역", c.Message!.text);
        Assert.Equal(TextAnchor.LowerRight, c.Message.alignment);
        Assert.Equal("TransResult", c.goTransResult!.name);
        Assert.False(c.goTransResult.activeInHierarchy);                 // templates live outside the scene
        Assert.NotNull(scene.FindByPath("Canvas/UIE - 1 Translation_Content/TopBar/BackBtn"));
        // The template is itself a usable source for copies: the clone placed under the page
        // carries the Text set in the template's file.
        var copy = Object.Instantiate(c.goTransResult, page.transform);
        Assert.Equal("result", copy.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Event_bindings_call_methods_with_literals_event_values_and_built_ins()
    {
        Standard();
        var scene = LayoutLoader.LoadScene(_files.Root, "Main");
        var c = scene.FindByPath("Canvas/UIE - 1 Translation_Content")!.GetComponent<DemoContent>()!;
        // Loading begins inactive. The back button has to show it first, or the later check that
        // the translate button hides it would pass without any hiding.
        var loading = scene.FindByPath("Canvas/Loading")!;
        scene.FindByPath("Canvas/UIE - 1 Translation_Content/TopBar/BackBtn")!.GetComponent<Button>()!.Press();
        Assert.True(loading.activeSelf);
        scene.FindByPath("Canvas/UIE - 1 Translation_Content/TranslateBtn")!.GetComponent<Button>()!.Press();
        // One onClick runs its semicolon-separated actions from left to right. There are four, but
        // "hide:/Canvas/Loading" is built in and writes no log entry, which leaves three.
        Assert.Equal(new[] { "translate", "title 2", "private" }, c.Log);
        // No frame is stepped between the press and this check, so hiding must take effect at
        // once; the UIElement in the layout has its hideAnimation set to None.
        Assert.False(loading.activeSelf);
        c.inputText!.onEndEdit.Invoke("사과");
        Assert.Equal("end 사과", c.Log[^1]);
    }

    public static TheoryData<string, string> BadLayouts() => new()
    {
        { """<Object name="Root"><Frobnicator/></Object>""", "Bad.xml:1: unknown component type \"Frobnicator\" (at Root)" },
        { """<Object name="Root"><DemoContent inputText="Nope/Field"/></Object>""", "Bad.xml:1: DemoContent.inputText: path \"Nope/Field\" resolves to nothing (at Root)" },
        { """<Object name="Root"><Object name="B"/><DemoContent inputText="B"/></Object>""", "\"Root/B\" has no InputField" },
        { "<Object name=\"Root\">\n  <Image/>\n  <Button onClick=\"DemoContent.OnClickTranslationBtn\"/>\n</Object>", "Bad.xml:3: Button.onClick: no component DemoContent on \"Root\" or its ancestors (at Root)" },
        { """<Object name="Root"><DemoContent/><Button onClick="DemoContent.OnClickMissing"/></Object>""", "DemoContent has no method OnClickMissing" },
        { """<Object name="Root"><DemoContent/><Button onClick="DemoContent.OnClickTitleBtn"/></Object>""", "the parameters of DemoContent.OnClickTitleBtn do not fit" },
        { """<Object name="Root"><DemoContent/><Button onClick="DemoContent.OnClickTitleBtn(two)"/></Object>""", "takes no single parameter that fits \"two\"" },
        { """<Object name="Root"><Button onClick="hide:."/></Object>""", "\"Root\" has no UIElement to hide" },
        { """<Object name="Root" colour="#FFF"/>""", "unknown attribute \"colour\" on <Object>" },
        { """<Object name="Root"><Image colour="#FFF"/></Object>""", "Image has no settable field or property \"colour\"" },
        { """<Object name="Root"><Image color="blue"/></Object>""", "\"blue\" is not a colour" },
        { """<Object name="Root"><Text alignment="Middle"/></Object>""", "\"Middle\" is not one of UpperLeft" },
        { """<Object name="Root"><Image sprite="Pictures/none"/></Object>""", "sprite \"Pictures/none\" is missing" },
        { """<Object name="Root"><DemoContent goTransResult="template:Nothing"/></Object>""", "template \"Nothing\" could not be loaded" },
        { """<Object name="Root"><Include file="../etc/passwd"/></Object>""", "is not a plain relative name" },
        { """<Object name="Root"><Include file="Bad"/></Object>""", "includes itself" },
        { """<Object name="Root">""", "Bad.xml:1: malformed XML" },
    };

    /// <summary>
    /// Matches by substring, so rows that leave out the file, line or object path check only the
    /// wording of the problem.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void Validation_names_file_line_problem_and_path(string xml, string expected)
    {
        _files.Add("Bad.xml", xml);
        var e = Assert.Throws<LayoutException>(() => LayoutLoader.LoadScene(_files.Root, "Bad"));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Unlike a load, which throws, validation goes through the folder, Templates included, and
    /// returns its findings as a list.
    /// </summary>
    [Fact]
    public void ValidateAll_reports_every_broken_file_and_passes_good_ones()
    {
        Standard();
        _files.Add("Broken.xml", """<Object name="X"><DemoContent uieLoading="/Canvas/Missing"/></Object>""");
        _files.Add("Templates/Row.xml", """<Object name="Row"><Frob/></Object>""");
        var errors = LayoutValidator.ValidateAll(_files.Root);
        // Exactly two, one for each broken file: a follow-on error or a complaint about the
        // standard files would break the count.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.StartsWith("Broken.xml:1:") && e.Contains("\"/Canvas/Missing\" resolves to nothing"));
        Assert.Contains(errors, e => e.StartsWith("Templates/Row.xml:1:") && e.Contains("unknown component type \"Frob\""));
        // TopBar.xml must stay free of errors although its "../../../Loading" leads somewhere only
        // once the file is included under the page.
        Assert.DoesNotContain(errors, e => e.Contains("Main.xml") || e.Contains("TopBar.xml"));
    }

    /// <summary>
    /// Columns are the page's XML, then the expected kind, file, line and target. A missing include
    /// is blamed on the file that asks for it, so the file is Page.xml and the target is
    /// Nowhere.xml, with the extension added. Malformed and Invalid problems name no target.
    /// </summary>
    public static TheoryData<string, LayoutProblemKind, string, int, string?> StructuredProblems() => new()
    {
        { "<Object name=\"P\">\n  <Image sprite=\"Pictures/none\"/>\n</Object>", LayoutProblemKind.MissingResource, "Page.xml", 2, "Pictures/none" },
        { """<Object name="P"><DemoContent uieLoading="/Canvas/Gone"/></Object>""", LayoutProblemKind.UnresolvedReference, "Page.xml", 1, "/Canvas/Gone" },
        { """<Object name="P"><Include file="Nowhere"/></Object>""", LayoutProblemKind.MissingFile, "Page.xml", 1, "Nowhere.xml" },
        { """<Object name="P">""", LayoutProblemKind.Malformed, "Page.xml", 1, null },
        { """<Object name="P"><Frob/></Object>""", LayoutProblemKind.Invalid, "Page.xml", 1, null },
    };

    /// <summary>
    /// The faulty page is always reached through Outer.xml, so the reported file has to be the
    /// inner one while the chain lists both, outermost first.
    /// </summary>
    [Theory]
    [MemberData(nameof(StructuredProblems))]
    public void A_problem_is_reported_as_data_with_the_include_chain(string page, LayoutProblemKind kind, string file, int line, string? target)
    {
        _files.Add("Outer.xml", """<Scene><Object name="Canvas"><Include file="Page"/></Object></Scene>""");
        _files.Add("Page.xml", page);
        var e = Assert.Throws<LayoutException>(() => LayoutLoader.LoadScene(_files.Root, "Outer"));
        var p = Assert.Single(e.Problems);
        Assert.Equal((kind, file, line, target), (p.Kind, p.File, p.Line, p.Target));
        Assert.Equal(new[] { "Outer.xml", "Page.xml" }, p.Chain);
        // Errors carries the text form of the same problems, so the two must stay in step.
        Assert.Equal(p.ToString(), Assert.Single(e.Errors));
    }

    /// <summary>
    /// Substitute is asked by file name and returns an element to build instead, or null to
    /// decline. Tolerate decides problem by problem whether the build may go on; here it accepts
    /// only missing resources.
    /// </summary>
    [Fact]
    public void A_lenient_build_stands_an_object_in_for_a_file_and_steps_over_what_it_may()
    {
        _files.Add("Outer.xml", """<Scene><Object name="Canvas"><Include file="Page"/><Object name="Other"><Image sprite="Pictures/none"/></Object></Object></Scene>""");
        var options = new LayoutOptions
        {
            Substitute = f => f == "Page.xml" ? new System.Xml.Linq.XElement("Object", new System.Xml.Linq.XAttribute("name", "Blank")) : null,
            Tolerate = p => p.Kind == LayoutProblemKind.MissingResource,
        };
        var scene = LayoutLoader.LoadScene(_files.Root, "Outer", options);   // Page.xml does not even exist
        Assert.NotNull(scene.FindByPath("Canvas/Blank"));
        // Only the sprite is given up; the object and its Image are still built.
        Assert.Null(scene.FindByPath("Canvas/Other")!.GetComponent<Image>()!.sprite);
        // What was stepped over is not lost: it is collected on the options object that was passed
        // in.
        Assert.Equal("Pictures/none", Assert.Single(options.Tolerated).Target);
        // The same files still fail without options, so leniency belongs to the single call and
        // does not linger in the loader.
        Assert.Throws<LayoutException>(() => LayoutLoader.LoadScene(_files.Root, "Outer"));
    }

    /// <summary>
    /// "Good" is valid and stands before the broken object, so a loader that kept what it had built
    /// before failing would leave it in the scene.
    /// </summary>
    [Fact]
    public void A_failed_build_leaves_nothing_behind_in_the_scene()
    {
        _files.Add("Half.xml", """<Scene><Object name="Good"/><Object name="Bad"><Frob/></Object></Scene>""");
        Assert.Throws<LayoutException>(() => LayoutLoader.LoadScene(_files.Root, "Half"));
        Assert.Empty(SceneManager.ActiveScene.AllObjects());
    }
}
