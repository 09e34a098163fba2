/*
 * Runs ScriptDriver commands (tap, scroll, drag, drop) against a HeadlessHost and checks their
 * effect on a loaded scene. The constructor resets the shared services, writes a layout with a
 * long list, loads it and subscribes to Application.fileDropped; Dispose unsubscribes and removes
 * the files. xUnit creates a new instance for each test case, so the scroll position, counter and
 * drop list start over. The services and the drop event are static, so the class belongs to the
 * "Scene" collection, which runs without parallel tests.
 */
using Kivora.Engine.Hosting;
using Kivora.Engine.Layouts;
using Kivora.Engine.UI;

namespace Kivora.Engine.Tests;

/// <summary>The automation commands that reach below the first screen: tap into view, scroll, drag, drop.</summary>
[Collection("Scene")]
public sealed class ScriptDriverScrollTests : IDisposable
{
    readonly LayoutFiles _files = new();
    readonly string _out = Path.Combine(Path.GetTempPath(), "kivora-out-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;
    readonly ScriptDriver _driver;
    readonly List<string> _dropped = new();

    public ScriptDriverScrollTests()
    {
        Platform.Services.Reset();
        // Rows are 400 high and hang from the top of the content: Row 1 at y 0, Row 12 at -4400,
        // so twelve of them exactly fill its 4800.
        var rows = string.Concat(Enumerable.Range(1, 12).Select(i =>
            $"""<Object name="Row {i}" anchorMin="0,1" anchorMax="1,1" pivot="0.5,1" anchoredPosition="0,{-(i - 1) * 400}" sizeDelta="0,400"><Object name="Btn" sizeDelta="600,150"><Image/><Button onClick="Counter.OnClickPlus"/></Object></Object>"""));
        _files.Add("Main.xml", $"""
            <Scene>
              <Object name="Canvas" anchorMin="0,0" anchorMax="1,1" sizeDelta="0,0">
                <Counter label="Label"/>
                <Object name="Label" anchorMin="0,1" anchorMax="1,1" pivot="0.5,1" sizeDelta="0,100"><Text text="0"/></Object>
                <Object name="List" anchorMin="0,0" anchorMax="1,1" offsetMin="0,0" offsetMax="0,-200">
                  <ScrollRect content="Viewport/Content" viewport="Viewport"/>
                  <Object name="Viewport" anchorMin="0,0" anchorMax="1,1" sizeDelta="0,0">
                    <RectMask2D/>
                    <Object name="Content" anchorMin="0,1" anchorMax="1,1" pivot="0.5,1" sizeDelta="0,4800">{rows}</Object>
                  </Object>
                </Object>
              </Object>
            </Scene>
            """);
        _host = new HeadlessHost(LayoutLoader.LoadScene(_files.Root, "Main"));
        // BaseDir is the folder against which the drop test's relative file name is resolved.
        _driver = new ScriptDriver(_host, _out) { BaseDir = _files.Root };
        // A static event keeps its subscribers alive, so Dispose must remove this handler or later
        // drops would still reach this instance.
        Application.fileDropped += OnDrop;
    }

    void OnDrop(string path) => _dropped.Add(path);

    public void Dispose()
    {
        Application.fileDropped -= OnDrop;
        _host.Dispose();
        _files.Dispose();
        // The folder may not exist if no command wrote output; DirectoryNotFoundException is an
        // IOException and is swallowed here.
        try { Directory.Delete(_out, true); } catch (IOException) { }
    }

    ScrollRect List => _host.Scene.FindByPath("Canvas/List")!.GetComponent<ScrollRect>()!;
    /// <summary>
    /// Compares vertical edges only, with half a unit of slack for rounding.
    /// </summary>
    bool Inside(string row)
    {
        var r = _host.Scene.FindByPath($"Canvas/List/Viewport/Content/{row}/Btn")!.transform.WorldRect;
        var v = List.viewport.WorldRect;
        return r.yMin >= v.yMin - 0.5f && r.yMax <= v.yMax + 0.5f;
    }

    int Count => _host.Scene.FindByPath("Canvas")!.GetComponent<Counter>()!.count;

    [Fact]
    public void Tap_scrolls_its_target_into_view_and_scroll_and_drag_move_the_list()
    {
        _driver.Run("tap Canvas/List/Viewport/Content/Row 12/Btn\n");
        Assert.Equal(1, Count);
        Assert.True(Inside("Row 12") && List.verticalNormalizedPosition < 0.1f);
        _driver.Run("tap Canvas/List/Viewport/Content/Row 1/Btn\n");
        Assert.Equal(2, Count);
        Assert.True(Inside("Row 1") && List.verticalNormalizedPosition > 0.9f);
        // The tap only guarantees a position above 0.9, so the list is set to its exact top before
        // distances are counted from zero.
        List.verticalNormalizedPosition = 1;

        _driver.Run("scroll Canvas/List 3\n");          // three notches down the content
        // The content is anchored at its top edge, so its y equals the distance scrolled; the last
        // argument compares to one decimal place.
        Assert.Equal(3 * List.scrollSensitivity, List.content!.anchoredPosition.y, 1);
        _driver.Run("scroll Canvas/List -1\nidle\n");
        Assert.Equal(2 * List.scrollSensitivity, List.content.anchoredPosition.y, 1);

        float before = List.content.anchoredPosition.y;
        _driver.Run("drag Canvas/List/Viewport/Content/Row 2/Btn 0 -500\nidle\n");   // drag upwards: further down the list
        // A lower bound, so movement beyond the 500 dragged is accepted too.
        Assert.True(List.content.anchoredPosition.y >= before + 500, $"{before} → {List.content.anchoredPosition.y}");
        Assert.Equal(2, Count);                          // a drag is no tap
    }

    [Theory]
    [InlineData("scroll Canvas/List", "usage: scroll PATH DY")]
    [InlineData("scroll Canvas/List down", "not a number")]
    [InlineData("drag Canvas/List 10", "usage: drag PATH DX DY")]
    [InlineData("scroll Canvas/Nowhere 1", "no object at \"Canvas/Nowhere\"")]
    [InlineData("drop missing.png", "no file \"missing.png\"")]
    public void Bad_commands_fail_with_their_reason(string line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => _driver.Run(line + "\n"));
        // Matches a substring, so the message may carry more around the reason.
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Drop_hands_the_file_to_the_app_with_its_full_path()
    {
        // The bytes are no real image; the test compares only the path.
        File.WriteAllBytes(Path.Combine(_files.Root, "photo.png"), [1, 2, 3]);
        _driver.Run("drop photo.png\n");
        Assert.Equal(new[] { Path.Combine(_files.Root, "photo.png") }, _dropped);
    }
}
