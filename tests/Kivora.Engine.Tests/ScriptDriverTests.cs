/*
 * Runs text scripts against a headless host and checks their effect on a scene loaded from a
 * layout file. The constructor writes Main.xml, loads it, and wires scene, HeadlessHost and
 * ScriptDriver together, in that order because each needs the one before. Scripts tap, type, press
 * keys, wait, dump the tree to JSON or save a PNG; results are read from the Counter behaviour or
 * from files in the output folder. Failing commands must raise a ScriptException that starts with
 * the line number and the reason.
 */
using System.Text.Json;
using Kivora.Engine.Hosting;
using Kivora.Engine.Layouts;
using Kivora.Engine.UI;

namespace Kivora.Engine.Tests;

using Text = Kivora.Engine.UI.Text;

/// <summary>
/// The layout names this class as an element and its handlers as strings such as
/// Counter.OnClickPlus, so renaming any of them also means editing the XML. The label field is
/// filled from the path Label/Text.
/// </summary>
public sealed class Counter : MonoBehaviour
{
    public Text? label;
    public int count;
    public void OnClickPlus() { count++; if (label != null) label.text = count.ToString(); }
    /// <summary>
    /// The 1.5 s delay leaves a pending call behind, which gives the idle command something to wait
    /// for.
    /// </summary>
    public void OnClickSlow() => Invoke(nameof(Late), 1.5f);
    void Late() { if (label != null) label.text = "late"; }
    public void OnEndEdit(string text) { if (label != null) label.text = text; }
}

[Collection("Scene")]
public sealed class ScriptDriverTests : IDisposable
{
    readonly LayoutFiles _files = new();
    /// <summary>
    /// A new GUID gives each test case its own folder, so files from one run can't be mistaken for
    /// those of another.
    /// </summary>
    readonly string _out = Path.Combine(Path.GetTempPath(), "kivora-out-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;
    readonly ScriptDriver _driver;

    public ScriptDriverTests()
    {
        Platform.Services.Reset();
        // Some objects exist for the failure cases. Hidden is inactive, and Cover comes after
        // Under with the same centre and a larger size, so its half-transparent image takes the
        // tap meant for the button below.
        _files.Add("Main.xml", """
            <Scene>
              <Object name="Canvas" anchorMin="0,0" anchorMax="1,1" sizeDelta="0,0">
                <Counter label="Label/Text"/>
                <Object name="Label" anchoredPosition="0,400" sizeDelta="600,100">
                  <Object name="Text" anchorMin="0,0" anchorMax="1,1" sizeDelta="0,0"><Text text="0" raycastTarget="false"/></Object>
                </Object>
                <Object name="Plus" sizeDelta="300,150"><Image color="#3A6FF7"/><Button onClick="Counter.OnClickPlus"/></Object>
                <Object name="Slow" anchoredPosition="0,-300" sizeDelta="300,150"><Image/><Button onClick="Counter.OnClickSlow"/></Object>
                <Object name="Field" anchoredPosition="0,-600" sizeDelta="800,120">
                  <Image/><InputField onEndEdit="Counter.OnEndEdit"/>
                  <Object name="Text" anchorMin="0,0" anchorMax="1,1" sizeDelta="0,0"><Text/></Object>
                </Object>
                <Object name="Hidden" active="false"><Image/></Object>
                <Object name="Under" anchoredPosition="0,700" sizeDelta="200,100"><Image/><Button/></Object>
                <Object name="Cover" anchoredPosition="0,700" sizeDelta="300,200"><Image color="#00000080"/></Object>
              </Object>
            </Scene>
            """);
        var scene = LayoutLoader.LoadScene(_files.Root, "Main");
        _host = new HeadlessHost(scene);
        _driver = new ScriptDriver(_host, _out);
    }

    public void Dispose()
    {
        _host.Dispose();
        _files.Dispose();
        // Tests that write no output may leave no folder to delete. The resulting
        // DirectoryNotFoundException is an IOException, so it is swallowed here.
        try { Directory.Delete(_out, true); } catch (IOException) { }
    }

    Counter C => _host.Scene.FindByPath("Canvas")!.GetComponent<Counter>()!;

    [Fact]
    public void Taps_typing_keys_and_waits_drive_the_scene()
    {
        // The lines depend on each other: tapping the field gives it the focus that type needs,
        // and Enter ends the edit. Comment and blank lines are skipped.
        _driver.Run("""
            # two taps, then text into the field
            tap Canvas/Plus
            tap Canvas/Plus

            tap Canvas/Field
            type 안녕하세요
            key Enter
            wait 0.5
            """);
        Assert.Equal(2, C.count);
        // OnEndEdit overwrites the \"2\" that the taps had put into the label, which is why the
        // taps are checked through count instead.
        Assert.Equal("안녕하세요", C.label!.text);
        Assert.Equal(TouchScreenKeyboard.Status.Done, _host.Scene.FindByPath("Canvas/Field")!.GetComponent<InputField>()!.touchScreenKeyboard!.status);
    }

    [Fact]
    public void Idle_runs_until_delayed_calls_are_done()
    {
        _driver.Run("tap Canvas/Slow\nidle");
        Assert.Equal("late", C.label!.text);
        Assert.True(_host.Engine.IsIdle);
    }

    [Fact]
    public void Dump_lists_every_object_in_tree_order_with_canvas_rects()
    {
        _driver.Run("dump home");
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_out, "home.json")));
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
        Assert.Equal("Canvas", objects[0].GetProperty("path").GetString());
        // Compared with the scene's full object list, so inactive objects such as Hidden must be
        // in the dump too.
        Assert.Equal(_host.Scene.AllObjects().Count(), objects.Count);
        var plus = objects.Single(o => o.GetProperty("path").GetString() == "Canvas/Plus");
        // Compares names and their order, so adding or reordering a property in the dump breaks
        // this check.
        Assert.Equal(new[] { "path", "name", "active", "tag", "text", "rect", "interactable" }, plus.EnumerateObject().Select(p => p.Name));
        // Plus is 300 x 150 and centred on the 1080 x 1920 canvas at (540, 960), so its rect
        // starts at 540 - 150 = 390 and 960 - 75 = 885.
        Assert.Equal(new[] { 390.0, 885.0, 300.0, 150.0 }, plus.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()));
        Assert.True(plus.GetProperty("interactable").GetBoolean());
        Assert.Equal(JsonValueKind.Null, plus.GetProperty("text").ValueKind);
        var label = objects.Single(o => o.GetProperty("path").GetString() == "Canvas/Label/Text");
        Assert.Equal("0", label.GetProperty("text").GetString());
        // Values that don't apply are written as JSON null and not left out: a label has no
        // interactable state, just as a button object without a Text has no text.
        Assert.Equal(JsonValueKind.Null, label.GetProperty("interactable").ValueKind);
        var hidden = objects.Single(o => o.GetProperty("name").GetString() == "Hidden");
        Assert.False(hidden.GetProperty("active").GetBoolean());
    }

    [Fact]
    public void Shot_writes_a_canvas_sized_png()
    {
        _driver.Run("shot home");
        var bytes = File.ReadAllBytes(Path.Combine(_out, "home.png"));
        // These four bytes open the PNG signature; decoding then confirms the image and its size.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        using var bmp = SkiaSharp.SKBitmap.Decode(bytes);
        Assert.Equal((1080, 1920), (bmp.Width, bmp.Height));
    }

    [Theory]
    [InlineData("tap Canvas/Nope", "line 1: no object at \"Canvas/Nope\"")]
    [InlineData("\ntap Canvas/Hidden", "line 2: \"Canvas/Hidden\" is inactive")]
    [InlineData("tap Canvas/Under", "line 1: \"Canvas/Under\" is covered by \"Canvas/Cover\"")]
    [InlineData("type hello", "line 1: no input field has the focus")]
    [InlineData("key F5", "line 1: unknown key \"F5\"")]
    [InlineData("wait soon", "line 1: \"soon\" is not a number of seconds")]
    [InlineData("shot ../escape", "line 1: \"../escape\" is not a plain file name")]
    [InlineData("jump", "line 1: unknown command \"jump\"")]
    public void Failing_commands_name_their_line_and_reason(string script, string expected)
    {
        var e = Assert.Throws<ScriptException>(() => _driver.Run(script));
        Assert.StartsWith(expected, e.Message);
    }

    /// <summary>
    /// Its coroutine yields once per frame and never ends, so the engine never becomes idle and the
    /// idle command has to give up at its 30 s limit.
    /// </summary>
    public sealed class Spinner : MonoBehaviour
    {
        protected override void Start() => StartCoroutine(Forever());
        static System.Collections.IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void Idle_fails_after_thirty_virtual_seconds()
    {
        _host.Scene.FindByPath("Canvas")!.AddComponent<Spinner>();
        var e = Assert.Throws<ScriptException>(() => _driver.Run("idle"));
        Assert.StartsWith("line 1: not idle after 30 s", e.Message);
    }
}
