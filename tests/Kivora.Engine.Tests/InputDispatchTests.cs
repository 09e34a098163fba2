/*
 * Feeds pointer and wheel events into the engine's queue and checks which UI element reacts once
 * frames have run. MakeButton and MakeList build the targets, with click listeners that write
 * names to lists, and the tests compare those lists or the scroll position. Events take effect
 * only when a frame runs, so the split of events over frames is part of what a test checks.
 * Pointer positions are mostly taken from world rectangles, which keeps the tests independent of
 * where the canvas places things.
 */
using Kivora.Engine.Input;
using Kivora.Engine.UI;

namespace Kivora.Engine.Tests;

using Input = Kivora.Engine.UI.Input;

[Collection("Scene")]
public sealed class InputDispatchTests : IDisposable
{
    readonly TestWorld _w = new();
    readonly GameObject _canvas;
    public void Dispose() => _w.Dispose();

    public InputDispatchTests() => _canvas = _w.Canvas();

    (Button button, List<string> clicks) MakeButton(string name, Vector2 pos, Transform? parent = null)
    {
        var go = _w.Make(name, parent ?? _canvas.transform);
        go.transform.anchoredPosition = pos;
        go.transform.sizeDelta = new Vector2(200, 100);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        var clicks = new List<string>();
        b.onClick.AddListener(() => clicks.Add(name));
        return (b, clicks);
    }

    /// <summary>
    /// Press and release go into separate frames, so the button has to remember the press from one
    /// frame to the next.
    /// </summary>
    void Click(Vector2 p)
    {
        _w.Engine.EnqueueInput(new PointerDown(p, 0));
        _w.Frames(1);
        _w.Engine.EnqueueInput(new PointerUp(p, 0));
        _w.Frames(1);
    }

    static Vector2 Centre(Component c) => c.rectTransform.WorldRect.center;

    [Fact]
    public void A_click_on_a_child_label_goes_to_the_button()
    {
        var (b, clicks) = MakeButton("Btn", Vector2.zero);
        var label = _w.Make("Text", b.transform);
        label.AddComponent<Image>();
        // The label's image lies on top and has no Button of its own, so the click must climb to
        // the parent.
        Click(Centre(label.GetComponent<Image>()!));
        Assert.Equal(new[] { "Btn" }, clicks);
    }

    [Fact]
    public void The_topmost_target_takes_the_click()
    {
        var (_, under) = MakeButton("Under", Vector2.zero);
        // Same place as Under but created later, so this sibling lies on top.
        var (over, top) = MakeButton("Over", Vector2.zero);
        Click(Centre(over));
        Assert.Empty(under);
        Assert.Single(top);
        // Without raycastTarget the upper image lets the pointer through, and the same point now
        // reaches Under.
        over.GetComponent<Image>()!.raycastTarget = false;
        Click(Centre(over));
        Assert.Single(under);
    }

    [Fact]
    public void A_button_that_is_not_interactable_gets_no_click()
    {
        var (b, clicks) = MakeButton("Btn", Vector2.zero);
        b.interactable = false;
        Click(Centre(b));
        var ui = b.gameObject.AddComponent<UIButton>();
        // EnableButton makes the button interactable again, so the next click is the first one
        // counted.
        ui.EnableButton();
        Click(Centre(b));
        Assert.Single(clicks);
        var group = _canvas.AddComponent<CanvasGroup>();
        // A group on an ancestor blocks the button although its own flag is on; the count stays at
        // 1.
        group.interactable = false;
        Click(Centre(b));
        Assert.Single(clicks);
    }

    [Fact]
    public void Releasing_outside_the_button_is_no_click()
    {
        var (b, clicks) = MakeButton("Btn", Vector2.zero);
        _w.Engine.EnqueueInput(new PointerDown(Centre(b), 0));
        // The press hits the button and the release does not; both are handled within one frame.
        _w.Engine.EnqueueInput(new PointerUp(new Vector2(5, 5), 0));
        _w.Frames(1);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Mouse_button_down_and_up_hold_for_one_frame()
    {
        var seen = new List<string>();
        var probe = _w.Make("Probe").AddComponent<Probe>();
        probe.seen = seen;
        _w.Frames(1);
        _w.Engine.EnqueueInput(new PointerDown(new Vector2(100, 200), 0));
        // Two frames per event: the first shows the change itself, the second the state that
        // follows it (held, then nothing).
        _w.Frames(2);
        _w.Engine.EnqueueInput(new PointerUp(new Vector2(160, 200), 0));
        _w.Frames(2);
        // Skip(1) drops the entry of the frame that ran before any input.
        Assert.Equal(new[] { "down 100", "held", "up 160", "-" }, seen.Skip(1));
    }

    /// <summary>
    /// Adds one entry per frame. Down and up are asked before held, so a frame in which the button
    /// changes is logged as that change.
    /// </summary>
    public sealed class Probe : MonoBehaviour
    {
        public List<string> seen = new();
        protected override void Update() => seen.Add(
            Input.GetMouseButtonDown(0) ? $"down {Input.mousePosition.x}" :
            Input.GetMouseButtonUp(0) ? $"up {Input.mousePosition.x}" :
            Input.GetMouseButton(0) ? "held" : "-");
    }

    /// <summary>
    /// Builds a 500 unit high scroll view over rows of 100 units each. Ten rows make 1000 units of
    /// content and so 500 units of scroll range.
    /// </summary>
    ScrollRect MakeList(int rows, out List<string> clicks)
    {
        var sv = _w.Make("Scroll View", _canvas.transform);
        sv.transform.sizeDelta = new Vector2(600, 500);
        var scroll = sv.AddComponent<ScrollRect>();
        var vp = _w.Make("Viewport", sv.transform);
        vp.transform.anchorMin = Vector2.zero; vp.transform.anchorMax = Vector2.one; vp.transform.sizeDelta = Vector2.zero;
        vp.AddComponent<Image>();
        vp.AddComponent<RectMask2D>();
        var content = _w.Make("Content", vp.transform).transform;
        // Anchors and pivot sit at the top edge, so anchoredPosition.y is the distance scrolled
        // down, 0 at the top.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 0);
        content.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = vp.transform;
        clicks = new List<string>();
        for (int i = 0; i < rows; i++)
        {
            var (b, c) = MakeButton("Row" + i, Vector2.zero, content);
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
            // A lambda cannot capture an out parameter, so the listeners hold this local reference
            // to the same list.
            var list = clicks;
            b.onClick.AddListener(() => list.Add(b.name));
        }
        // The tests read positions right away, so the layout components need a frame to size the
        // content first.
        _w.Frames(1);
        return scroll;
    }

    [Fact]
    public void A_drag_beyond_the_threshold_scrolls_instead_of_clicking()
    {
        var scroll = MakeList(10, out var clicks);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        var start = scroll.viewport.WorldRect.center;
        _w.Engine.EnqueueInput(new PointerDown(start, 0));
        _w.Engine.EnqueueInput(new PointerMove(start + new Vector2(0, 10)));
        _w.Frames(1);
        _w.Engine.EnqueueInput(new PointerMove(start + new Vector2(0, 250)));
        _w.Engine.EnqueueInput(new PointerUp(start + new Vector2(0, 250), 0));
        _w.Frames(1);
        Assert.Empty(clicks);
        // The content follows the whole travel from the press, the first 10 units included.
        // Normalized position is 1 at the top, so 250 of 500 gives 0.5.
        Assert.Equal(250f, scroll.content!.anchoredPosition.y, 2);
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);   // 1000 content, 500 view
    }

    [Fact]
    public void The_wheel_scrolls_and_clamps_to_the_content()
    {
        var scroll = MakeList(10, out _);
        var p = scroll.viewport.WorldRect.center;
        // A wheel event carries no position; this move puts the pointer over the list.
        _w.Engine.EnqueueInput(new PointerMove(p));
        _w.Engine.EnqueueInput(new Wheel(-1));
        _w.Frames(1);
        Assert.Equal(scroll.scrollSensitivity, scroll.content!.anchoredPosition.y, 2);
        _w.Engine.EnqueueInput(new Wheel(-100));
        _w.Frames(1);
        // A hundred notches overshoot, and the content stops at 1000 - 500 = 500.
        Assert.Equal(500f, scroll.content.anchoredPosition.y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        _w.Engine.EnqueueInput(new Wheel(100));
        _w.Frames(1);
        Assert.Equal(0f, scroll.content.anchoredPosition.y, 2);
        scroll.verticalNormalizedPosition = 0.25f;
        // Setting the normalized position moves the content: (1 - 0.25) * 500 = 375.
        Assert.Equal(375f, scroll.content.anchoredPosition.y, 2);
    }

    [Fact]
    public void Rows_clipped_by_the_viewport_take_no_clicks()
    {
        var scroll = MakeList(10, out var clicks);
        // min is the lower left corner, so the point is 50 to the right and 50 below: 550 from the
        // top, in the row named Row5.
        var below = scroll.viewport.WorldRect.min - new Vector2(-50, 50);   // under the viewport, where row 6 would lie
        Click(below);
        Assert.Empty(clicks);
        // The centre is 250 below the top edge, so 200 higher is 50 from the top, inside Row0.
        Click(scroll.viewport.WorldRect.center + new Vector2(0, 200));
        Assert.Equal(new[] { "Row0" }, clicks);
    }
}
