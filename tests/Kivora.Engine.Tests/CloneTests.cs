/*
 * Checks that Object.Instantiate makes a deep, rewired copy of an object tree. Template builds a
 * canvas with an Outside object and a Row, whose script refers to objects on both sides of the
 * row's border, and the tests clone that row. A reference into the cloned tree has to follow the
 * copy, while one that leaves it has to keep its target. The last test uses the static
 * Recorder.Log to check which lifecycle calls a clone of an inactive object gets.
 */
using System.Reflection;
using Kivora.Engine.UI;

namespace Kivora.Engine.Tests;

using Text = Kivora.Engine.UI.Text;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because Recorder.Log
/// is static.
/// </summary>
[Collection("Scene")]
public sealed class CloneTests : IDisposable
{
    readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    public sealed class RowScript : MonoBehaviour
    {
        public Text? label;               // inside the row: remapped
        public GameObject? outside;       // outside the row: kept
        public GameObject[] parts = [];
        [SerializeField] int _count = 3;
        public int Count => _count;
        public int clicks;
        public void OnClickRow() => clicks++;
    }

    (GameObject template, RowScript script, GameObject outside) Template()
    {
        var canvas = _w.Canvas();
        var outside = _w.Make("Outside", canvas.transform);
        var row = _w.Make("Row", canvas.transform);
        row.tag = "dump";
        var text = _w.Make("Text", row.transform).AddComponent<Text>();
        text.text = "hello";
        var btn = _w.Make("Btn", row.transform);
        btn.AddComponent<Image>();
        var button = btn.AddComponent<Button>();
        var script = row.AddComponent<RowScript>();
        script.label = text;
        script.outside = outside;
        // One array holds an inside and an outside object, so remapping has to be decided per
        // element.
        script.parts = [btn, outside];
        var method = typeof(RowScript).GetMethod(nameof(RowScript.OnClickRow))!;
        // The call is bound to this script instance, so a clone that kept the binding as it is
        // would count clicks on the template.
        button.onClick.AddPersistent(new PersistentCall(script, method, false, null, false));
        return (row, script, outside);
    }

    [Fact]
    public void Instantiate_copies_the_tree_with_components_and_values()
    {
        var (row, _, _) = Template();
        var copy = Object.Instantiate(row, row.transform.parent);
        Assert.Equal("Row(Clone)", copy.name);
        Assert.Equal("dump", copy.tag);
        Assert.Equal(new[] { "Text", "Btn" }, copy.transform.children.Select(t => t.gameObject.name));
        Assert.Equal("hello", copy.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(3, copy.GetComponent<RowScript>()!.Count);
        Assert.Same(row.transform.parent, copy.transform.parent);
        // childCount is read after cloning, so childCount - 1 is the last index: the copy is
        // appended behind its siblings.
        Assert.Equal(copy.transform.GetSiblingIndex(), row.transform.parent!.childCount - 1);
    }

    [Fact]
    public void References_inside_the_copy_point_at_the_copy_and_outside_ones_stay()
    {
        var (row, script, outside) = Template();
        var copy = Object.Instantiate(row, row.transform.parent).GetComponent<RowScript>()!;
        Assert.NotSame(script.label, copy.label);
        Assert.Same(copy.transform.Find("Text")!.gameObject.GetComponent<Text>(), copy.label);
        Assert.Same(outside, copy.outside);
        Assert.Same(copy.transform.Find("Btn")!.gameObject, copy.parts[0]);
        Assert.Same(outside, copy.parts[1]);
        // The array must be a new one too, or writing to the copy's parts would change the
        // template's.
        Assert.NotSame(script.parts, copy.parts);
    }

    [Fact]
    public void Event_bindings_of_the_copy_call_the_copy()
    {
        var (row, script, _) = Template();
        var copy = Object.Instantiate(row, row.transform.parent);
        copy.transform.Find("Btn")!.gameObject.GetComponent<Button>()!.Press();
        Assert.Equal(1, copy.GetComponent<RowScript>()!.clicks);
        Assert.Equal(0, script.clicks);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        var (_, script, _) = Template();
        var copy = Object.Instantiate(script, script.transform.parent);
        Assert.IsType<RowScript>(copy);
        Assert.NotSame(script, copy);
        Assert.Equal("Row(Clone)", copy.gameObject.name);
    }

    [Fact]
    public void Copies_of_inactive_templates_stay_inactive_and_wake_when_shown()
    {
        Recorder.Log.Clear();
        var canvas = _w.Canvas();
        var t = _w.Make("T", canvas.transform);
        t.AddComponent<Recorder>().label = "t";
        t.SetActive(false);
        // Drops whatever the setup logged, so the empty check below covers Instantiate alone.
        Recorder.Log.Clear();
        var copy = Object.Instantiate(t, canvas.transform);
        Assert.False(copy.activeSelf);
        Assert.Empty(Recorder.Log);
        copy.SetActive(true);
        // Awake is held back until the first activation and then comes before OnEnable.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, Recorder.Log);
    }
}
