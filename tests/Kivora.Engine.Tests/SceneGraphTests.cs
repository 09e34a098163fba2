/*
 * Checks the object tree: lookup by path, name and tag, active state, sibling order, parenting
 * rules and the timing of destruction. Most tests start from Tree, a small hierarchy with one
 * inactive branch, and compare results through each object's Path. TestWorld supplies a new scene
 * and a manual clock and resets the platform services before and after a test. Time moves only
 * when a test calls Frames, at 1/60 s per frame, so destruction can be checked before and after an
 * exact frame.
 */
namespace Kivora.Engine.Tests;

[Collection("Scene")]
public sealed class SceneGraphTests : IDisposable
{
    readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Canvas gets two children: the chain TransTextBox, TransTextBack, Text, and the inactive
    /// Hidden with Leaf below it. Leaf keeps its own active flag, so it is inactive only through
    /// its parent, which the lookup and activity tests rely on.
    /// </summary>
    GameObject Tree()
    {
        var canvas = _w.Canvas();
        var box = _w.Make("TransTextBox", canvas.transform);
        var back = _w.Make("TransTextBack", box.transform);
        _w.Make("Text", back.transform);
        var hidden = _w.Make("Hidden", canvas.transform);
        _w.Make("Leaf", hidden.transform).tag = "sub3";
        hidden.SetActive(false);
        return canvas;
    }

    [Theory]
    [InlineData("TransTextBox/TransTextBack/Text", "Canvas/TransTextBox/TransTextBack/Text")]
    [InlineData("TransTextBox", "Canvas/TransTextBox")]
    [InlineData("Hidden/Leaf", "Canvas/Hidden/Leaf")]            // Transform.Find sees inactive objects
    [InlineData("TransTextBox/../Hidden", "Canvas/Hidden")]
    [InlineData("TransTextBox/Nope", null)]
    [InlineData("", null)]
    public void Transform_find_follows_paths_below_the_object(string path, string? expected)
    {
        var canvas = Tree();
        // A path that leads nowhere yields null instead of throwing, and so does the empty path. A
        // \"..\" step climbs one level, so the fourth case goes back to Canvas before entering
        // Hidden.
        Assert.Equal(expected, canvas.transform.Find(path)?.gameObject.Path);
    }

    [Theory]
    [InlineData("Canvas/TransTextBox/TransTextBack/Text", true)]
    [InlineData("/Canvas/TransTextBox", true)]
    [InlineData("TransTextBack", true)]                            // a bare name searches everywhere
    [InlineData("Canvas/Hidden/Leaf", false)]                      // GameObject.Find sees active objects only
    [InlineData("Leaf", false)]
    [InlineData("Canvas/Missing", false)]
    public void GameObject_find_sees_active_objects_by_name_or_root_path(string query, bool found)
    {
        Tree();
        Assert.Equal(found, GameObject.Find(query) != null);
    }

    [Fact]
    public void Tags_find_active_objects_in_tree_order()
    {
        var canvas = Tree();
        var a = _w.Make("A", canvas.transform); a.tag = "sign";
        var b = _w.Make("B", a.transform); b.tag = "sign";
        // B is a child of A, so the expected order is parent before child. xUnit compares the
        // sequences element by element, which makes the order part of the check.
        Assert.Equal(new[] { a, b }, GameObject.FindGameObjectsWithTag("sign"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("sub3"));   // only under an inactive parent
        canvas.transform.Find("Hidden")!.gameObject.SetActive(true);
        Assert.Single(GameObject.FindGameObjectsWithTag("sub3"));
    }

    [Fact]
    public void Active_in_hierarchy_follows_the_parents()
    {
        var canvas = Tree();
        var leaf = canvas.transform.Find("Hidden/Leaf")!.gameObject;
        Assert.True(leaf.activeSelf);
        Assert.False(leaf.activeInHierarchy);
        leaf.transform.parent!.gameObject.SetActive(true);
        Assert.True(leaf.activeInHierarchy);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var canvas = _w.Canvas();
        var a = _w.Make("A", canvas.transform);
        var b = _w.Make("B", canvas.transform);
        var c = _w.Make("C", canvas.transform);
        c.transform.SetAsFirstSibling();
        b.transform.SetSiblingIndex(2);
        // From A, B, C, moving C to the front gives C, A, B. B is then already at index 2 and
        // stays there.
        Assert.Equal(new[] { "C", "A", "B" }, canvas.transform.children.Select(t => t.gameObject.name));
        Assert.Equal(0, c.transform.GetSiblingIndex());
        Assert.Same(a.transform, canvas.transform.GetChild(1));
    }

    [Fact]
    public void Parenting_under_an_own_descendant_throws_with_both_paths()
    {
        var canvas = Tree();
        var box = canvas.transform.Find("TransTextBox")!;
        var text = canvas.transform.Find("TransTextBox/TransTextBack/Text")!;
        // Text lies below the box, so this move would close the tree into a loop. The message must
        // name both ends of the attempted move.
        var e = Assert.Throws<InvalidOperationException>(() => box.SetParent(text));
        Assert.Contains("Canvas/TransTextBox", e.Message);
        Assert.Contains("Canvas/TransTextBox/TransTextBack/Text", e.Message);
    }

    [Fact]
    public void A_child_cannot_be_attached_to_a_second_parent()
    {
        var canvas = Tree();
        var text = canvas.transform.Find("TransTextBox/TransTextBack/Text")!;
        // AttachTo, unlike a move, refuses a transform that still has a parent.
        var e = Assert.Throws<InvalidOperationException>(() => text.AttachTo(canvas.transform, -1));
        Assert.Contains("Canvas/TransTextBox/TransTextBack/Text", e.Message);
        Assert.Contains("two parents", e.Message);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var canvas = _w.Canvas();
        var row = _w.Make("Row", canvas.transform);
        var destroyer = _w.Make("Destroyer", canvas.transform).AddComponent<DestroyOnUpdate>();
        destroyer.victim = row;
        _w.Frames(1);
        Assert.True(destroyer.stillThereAfterDestroy);       // same frame: still there
        // The row variable still holds its reference; comparing it with null gives true because
        // engine objects count as null once destroyed.
        Assert.True(row == null);                              // after the frame: gone
        Assert.Equal(1, canvas.transform.childCount);
    }

    sealed class DestroyOnUpdate : MonoBehaviour
    {
        public GameObject? victim;
        public bool stillThereAfterDestroy;
        protected override void Update()
        {
            if (victim == null) return;
            Destroy(victim);
            // Runs right after Destroy in the same Update. The victim must still compare as alive,
            // keep its parent, and be counted beside the destroyer, which makes two children.
            stillThereAfterDestroy = victim != null && victim.transform.parent != null && transform.parent!.childCount == 2;
        }
    }

    [Fact]
    public void Destroy_with_delay_waits_for_its_time()
    {
        var canvas = _w.Canvas();
        var copy = _w.Make("Copy", canvas.transform);
        Object.Destroy(copy, 0.05f);
        // At 1/60 s per frame the 0.05 s delay ends at about the third frame. Checking after two
        // frames (0.033 s) and four (0.067 s) stays clear of rounding at the boundary.
        _w.Frames(2);
        Assert.True(copy != null);
        _w.Frames(2);
        Assert.True(copy == null);
    }

    [Fact]
    public void Touching_a_destroyed_object_throws_with_its_path()
    {
        var canvas = Tree();
        var text = canvas.transform.Find("TransTextBox/TransTextBack/Text")!.gameObject;
        // Destroys the parent at once, without waiting for a frame, and Text must go with it. The
        // exception further down still has to report the full path although the branch is gone.
        Object.DestroyImmediate(text.transform.parent!.gameObject);
        Assert.True(text == null);
        var e = Assert.Throws<MissingReferenceException>(() => text!.SetActive(false));
        Assert.Contains("Canvas/TransTextBox/TransTextBack/Text", e.Message);
        Assert.Throws<MissingReferenceException>(() => text!.transform);
    }

    [Fact]
    public void Destroying_an_object_calls_OnDisable_and_OnDestroy_of_its_behaviours()
    {
        Recorder.Log.Clear();
        var canvas = _w.Canvas();
        var go = _w.Make("R", canvas.transform);
        go.AddComponent<Recorder>().label = "r";
        _w.Frames(1);
        // The log is static and by now holds the entries from creation and the first frame.
        // Clearing it again leaves just what destruction adds.
        Recorder.Log.Clear();
        Object.Destroy(go);
        _w.Frames(1);
        Assert.Equal(new[] { "r.OnDisable", "r.OnDestroy" }, Recorder.Log);
    }
}
