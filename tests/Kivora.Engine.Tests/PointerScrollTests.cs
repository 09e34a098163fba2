using Kivora.Engine.Hosting;
using Kivora.Engine.Input;
using Kivora.Engine.UI;

namespace Kivora.Engine.Tests;

using Text = Kivora.Engine.UI.Text;

/// <summary>
/// Scrolling as on a desktop: the wheel and drags work wherever the pointer is inside a scroll view (text, gaps,
/// nested views), drags never click, flicks coast and stop at the ends; Tab and the Escape handlers.
/// </summary>
[Collection("Scene")]
public sealed class PointerScrollTests : IDisposable
{
    readonly TestWorld _w = new();
    readonly GameObject _canvas;
    public PointerScrollTests() => _canvas = _w.Canvas();
    public void Dispose() => _w.Dispose();

    void Send(params InputEvent[] events)
    {
        foreach (var e in events) _w.Engine.EnqueueInput(e);
        _w.Frames(1);
    }

    /// <summary>
    /// A scroll view whose viewport has no graphic; its content holds rows of a label (no raycast target), a gap, and
    /// a button. <paramref name="horizontal"/> makes it scroll sideways instead, with side-by-side pages.
    /// </summary>
    ScrollRect MakeView(Transform parent, Vector2 size, int rows, bool horizontal, List<string> clicks, string name = "View")
    {
        var sv = _w.Make(name, parent);
        sv.transform.sizeDelta = size;
        var scroll = sv.AddComponent<ScrollRect>();
        scroll.vertical = !horizontal;
        scroll.horizontal = horizontal;
        var vp = _w.Make("Viewport", sv.transform);
        vp.transform.anchorMin = Vector2.zero; vp.transform.anchorMax = Vector2.one; vp.transform.sizeDelta = Vector2.zero;
        vp.AddComponent<RectMask2D>();
        var content = _w.Make("Content", vp.transform).transform;
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        content.sizeDelta = horizontal ? new Vector2(size.x * rows, size.y) : new Vector2(size.x, 300 * rows);
        for (int i = 0; i < rows; i++)
        {
            var row = _w.Make("Row" + i, content);
            row.transform.anchorMin = row.transform.anchorMax = new Vector2(0, 1);
            row.transform.pivot = new Vector2(0, 1);
            row.transform.anchoredPosition = horizontal ? new Vector2(size.x * i, 0) : new Vector2(0, -300 * i);
            row.transform.sizeDelta = horizontal ? size : new Vector2(size.x, 300);
            var label = _w.Make("Label", row.transform);
            label.transform.anchorMin = label.transform.anchorMax = new Vector2(0.5f, 1);
            label.transform.pivot = new Vector2(0.5f, 1);
            label.transform.sizeDelta = new Vector2(size.x - 40, 100);
            var t = label.AddComponent<Text>();
            t.text = "문제 " + i;
            t.raycastTarget = false;
            var btn = _w.Make("Button", row.transform);
            btn.transform.anchorMin = btn.transform.anchorMax = new Vector2(0.5f, 0);
            btn.transform.pivot = new Vector2(0.5f, 0);
            btn.transform.sizeDelta = new Vector2(size.x - 40, 100);
            btn.AddComponent<Image>();
            var b = btn.AddComponent<Button>();
            var n = name + "/" + row.name;
            b.onClick.AddListener(() => clicks.Add(n));
        }
        scroll.content = content;
        scroll.viewport = vp.transform;
        _w.Frames(1);
        return scroll;
    }

    static Vector2 At(ScrollRect s, string row, string part) =>
        s.content!.Find(row + "/" + part)!.GetComponent<RectTransform>()!.WorldRect.center;

    [Fact]
    public void The_wheel_scrolls_over_text_and_gaps_and_keeps_going_whatever_slides_under_the_pointer()
    {
        var clicks = new List<string>();
        var view = MakeView(_canvas.transform, new Vector2(800, 600), 10, false, clicks);
        var overText = At(view, "Row0", "Label");
        var gap = overText - new Vector2(0, 100);   // between the label and the button: nothing to hit
        Assert.Null(_w.Engine.Raycast(overText));
        Assert.Null(_w.Engine.Raycast(gap));
        Send(new PointerMove(overText));
        for (int i = 0; i < 10; i++) Send(new Wheel(-1));
        Assert.Equal(10 * view.scrollSensitivity, view.content!.anchoredPosition.y, 1);
        Send(new PointerMove(gap));
        Send(new Wheel(-100));
        Assert.Equal(0f, view.verticalNormalizedPosition, 3);   // clamped at the end
        Assert.Empty(clicks);
    }

    [Fact]
    public void Nested_views_the_innermost_that_can_still_move_that_way_takes_the_wheel_and_the_drag()
    {
        var clicks = new List<string>();
        var outer = MakeView(_canvas.transform, new Vector2(900, 900), 6, false, clicks, "Outer");
        // An inner vertical list inside the first row of the outer one, and an inner pager beside it.
        var inner = MakeView(outer.content!.Find("Row0")!, new Vector2(800, 200), 3, false, clicks, "Inner");
        inner.transform.anchoredPosition = new Vector2(0, 0);
        _w.Frames(1);
        var p = At(inner, "Row0", "Label");
        Send(new PointerMove(p));
        Send(new Wheel(-1));
        Assert.Equal(inner.scrollSensitivity, inner.content!.anchoredPosition.y, 1);   // the inner one moves first
        Assert.Equal(0f, outer.content!.anchoredPosition.y, 1);
        Send(new Wheel(-50));                                                           // inner at its end: the outer one moves
        Assert.Equal(0f, inner.verticalNormalizedPosition, 3);
        Send(new Wheel(-1));
        Assert.True(outer.content.anchoredPosition.y > 0, "the outer view should take the wheel once the inner one is at its end");
        Send(new Wheel(1));                                                             // back up: the inner one can move again
        Assert.True(inner.verticalNormalizedPosition > 0);

        // A sideways drag on a vertical view goes to the nearest view that scrolls sideways.
        var pager = MakeView(_canvas.transform, new Vector2(1000, 300), 3, true, clicks, "Pager");
        pager.transform.anchoredPosition = new Vector2(0, -750);
        _w.Frames(1);
        var start = At(pager, "Row0", "Button");
        Send(new PointerDown(start, 0));
        Send(new PointerMove(start - new Vector2(300, 0)));
        Send(new PointerUp(start - new Vector2(300, 0), 0));
        Assert.True(pager.content!.anchoredPosition.x <= -300, $"the pager should follow the drag (and coast on), is at {pager.content.anchoredPosition.x}");
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_drag_started_on_a_button_scrolls_and_never_clicks_and_a_short_wobble_still_clicks()
    {
        var clicks = new List<string>();
        var view = MakeView(_canvas.transform, new Vector2(800, 600), 10, false, clicks);
        var b = At(view, "Row0", "Button");
        Send(new PointerDown(b, 0));
        Send(new PointerMove(b + new Vector2(0, 8)));
        Send(new PointerUp(b + new Vector2(0, 8), 0));
        Assert.Equal(new[] { "View/Row0" }, clicks);
        b = At(view, "Row0", "Button");
        Send(new PointerDown(b, 0));
        Send(new PointerMove(b + new Vector2(0, 60)));
        Send(new PointerMove(b + new Vector2(0, 120)));
        Send(new PointerUp(b + new Vector2(0, 120), 0));
        Assert.Single(clicks);
        Assert.True(view.content!.anchoredPosition.y > 100);
    }

    [Fact]
    public void A_flick_coasts_slows_down_and_stops_at_the_end_and_a_held_drag_does_not_coast()
    {
        var view = MakeView(_canvas.transform, new Vector2(800, 600), 20, false, new List<string>());
        var p = At(view, "Row0", "Label");
        Send(new PointerDown(p, 0));
        for (int i = 1; i <= 6; i++) Send(new PointerMove(p + new Vector2(0, 60 * i)));
        Send(new PointerUp(p + new Vector2(0, 360), 0));
        float released = view.content!.anchoredPosition.y;
        Assert.True(view.velocity.y > 1000, $"a flick should leave speed, has {view.velocity}");
        _w.Frames(10);
        float coasted = view.content.anchoredPosition.y;
        Assert.True(coasted > released + 100, $"it should coast on: {released} → {coasted}");
        Assert.False(_w.Engine.IsIdle);
        _w.Frames(600);
        Assert.Equal(Vector2.zero, view.velocity);
        // The scene itself is still (idleness of the whole engine would also count other tests' transfers in flight).
        _w.Frames(1);
        Assert.False(_w.Scene.ChangedThisFrame, "coasting ends and the scene goes still");

        // Near the end a flick stops there, clamped.
        view.verticalNormalizedPosition = 0.05f;
        _w.Frames(1);
        Send(new PointerDown(p, 0));
        for (int i = 1; i <= 6; i++) Send(new PointerMove(p + new Vector2(0, 80 * i)));
        Send(new PointerUp(p + new Vector2(0, 480), 0));
        _w.Frames(120);
        Assert.Equal(0f, view.verticalNormalizedPosition, 3);
        Assert.Equal(Vector2.zero, view.velocity);

        // A drag that rests before the release is no flick.
        view.verticalNormalizedPosition = 1;
        _w.Frames(1);
        Send(new PointerDown(p, 0));
        for (int i = 1; i <= 6; i++) Send(new PointerMove(p + new Vector2(0, 60 * i)));
        _w.Frames(30);   // the pointer rests for half a second
        Send(new PointerUp(p + new Vector2(0, 360), 0));
        Assert.Equal(Vector2.zero, view.velocity);
    }

    InputField MakeField(string name, float y)
    {
        var go = _w.Make(name, _canvas.transform);
        go.transform.anchoredPosition = new Vector2(0, y);
        go.transform.sizeDelta = new Vector2(600, 100);
        go.AddComponent<Image>();
        _w.Make("Text", go.transform).AddComponent<Text>();
        return go.AddComponent<InputField>();
    }

    [Fact]
    public void Tab_moves_between_fields_in_tree_order_and_Escape_handlers_run_from_the_top()
    {
        var a = MakeField("A", 300);
        var b = MakeField("B", 0);
        var c = MakeField("C", -300);
        c.interactable = false;
        _w.Frames(1);
        Send(new KeyDown(Key.Tab));
        Assert.True(a.isFocused);
        Send(new KeyDown(Key.Tab));
        Assert.True(b.isFocused && !a.isFocused);
        Send(new KeyDown(Key.Tab));                       // C cannot take it: around to A
        Assert.True(a.isFocused);
        Send(new KeyDown(Key.Tab, KeyModifiers.Shift));
        Assert.True(b.isFocused);

        var log = new List<string>();
        var page = _w.Make("Page", _canvas.transform).AddComponent<Recorder>();
        var popup = _w.Make("Popup", _canvas.transform).AddComponent<Recorder>();
        _w.Frames(1);
        BackHandlers.Register(page, () => { log.Add("page"); return true; });
        BackHandlers.Register(popup, () => { log.Add("popup"); popup.gameObject.SetActive(false); return true; });
        Send(new KeyDown(Key.Escape));                    // the focused field takes the first one
        Assert.False(b.isFocused);
        Assert.Empty(log);
        Send(new KeyDown(Key.Escape));
        Send(new KeyDown(Key.Escape));                    // the popup is closed (inactive): the page's turn
        Assert.Equal(new[] { "popup", "page" }, log);
        BackHandlers.Register(page, () => { log.Add("pass"); return false; });
        Assert.False(BackHandlers.Back());
        Assert.Equal("pass", log[^1]);
    }

    [Fact]
    public void The_loop_sleeps_while_a_coroutine_waits_for_a_transfer_and_posted_work_runs_in_the_next_frame()
    {
        var host = _w.Make("Host", _canvas.transform).AddComponent<Recorder>();
        _w.Frames(3);
        Assert.True(float.IsPositiveInfinity(_w.Engine.NextWakeSeconds));
        using var req = WebRequest.Get("http://127.0.0.1:9/");   // a closed port: fails soon
        host.StartCoroutine(Wait(req));
        _w.Frames(2);
        if (!req.isDone) Assert.True(float.IsPositiveInfinity(_w.Engine.NextWakeSeconds), "a transfer in flight needs no polling");
        int ran = 0;
        var t = new Thread(() => MainThread.Post(() => ran++));
        t.Start();
        t.Join();
        Assert.Equal(0f, _w.Engine.NextWakeSeconds);
        _w.Frames(1);
        Assert.Equal(1, ran);
        // A condition is looked at a few times a second while unmet; once met, the next frame is due.
        bool flag = false;
        host.StartCoroutine(Until(() => flag));
        _w.Frames(2);
        Assert.Equal(0.1f, _w.Engine.NextWakeSeconds, 3);
        flag = true;
        Assert.Equal(0f, _w.Engine.NextWakeSeconds);
        _w.Frames(2);
        // Input makes the next frame due too, also the one after it (scripts may read it a frame late).
        _w.Engine.EnqueueInput(new PointerMove(Vector2.zero));
        Assert.Equal(0f, _w.Engine.NextWakeSeconds);
        _w.Frames(1);
        Assert.Equal(0f, _w.Engine.NextWakeSeconds);
        // The transfer's count is the whole process's: let it end here, not in the next test.
        Assert.True(SpinWait.SpinUntil(() => { _w.Frames(1); return req.isDone && WebRequest.InFlightCount == 0; }, 10000));
    }

    static System.Collections.IEnumerator Wait(WebRequest r) { yield return r.SendWebRequest(); }
    static System.Collections.IEnumerator Until(Func<bool> f) { yield return new WaitUntil(f); }
}

/// <summary>An input field's box grows with its text up to a limit and gives the space back when the text goes.</summary>
[Collection("Scene")]
public sealed class InputFieldGrowTests : IDisposable
{
    readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_box_grows_with_the_text_up_to_its_limit_and_the_content_below_follows()
    {
        var canvas = _w.Canvas();
        var card = _w.Make("Card", canvas.transform).transform;
        card.anchorMin = new Vector2(0, 1); card.anchorMax = new Vector2(1, 1); card.pivot = new Vector2(0.5f, 1);
        card.sizeDelta = new Vector2(-80, 300);
        var fieldGo = _w.Make("Field", card);
        fieldGo.transform.anchorMin = Vector2.zero; fieldGo.transform.anchorMax = Vector2.one;
        fieldGo.transform.offsetMin = new Vector2(20, 100); fieldGo.transform.offsetMax = new Vector2(-20, -20);
        var label = _w.Make("Text", fieldGo.transform).AddComponent<Kivora.Engine.UI.Text>();
        label.rectTransform.anchorMin = Vector2.zero; label.rectTransform.anchorMax = Vector2.one; label.rectTransform.sizeDelta = Vector2.zero;
        label.fontSize = 44;
        var field = fieldGo.AddComponent<InputField>();
        field.multiLine = true;
        var below = _w.Make("Below", canvas.transform).transform;
        below.anchorMin = Vector2.zero; below.anchorMax = Vector2.one; below.offsetMin = Vector2.zero; below.offsetMax = new Vector2(0, -340);
        var grow = canvas.AddComponent<InputFieldGrow>();
        grow.field = field; grow.box = card; grow.below = below; grow.maxExtra = 400;
        _w.Frames(2);
        Assert.Equal(300f, card.sizeDelta.y);

        field.text = string.Concat(Enumerable.Repeat("한국어 문장을 붙여 넣었습니다. ", 4));
        _w.Frames(3);
        float extra = grow.extra;
        Assert.True(extra > 0 && extra < 400, $"a few lines should grow the box a little, grew {extra}");
        Assert.Equal(300 + extra, card.sizeDelta.y, 1);
        Assert.Equal(-340 - extra, below.offsetMax.y, 1);
        Assert.True(label.GetLayout().Height <= label.rectTransform.rect.height + 1, "the text fits the grown box");

        field.text = string.Concat(Enumerable.Repeat("한국어 문장을 붙여 넣었습니다. ", 20));
        _w.Frames(3);
        Assert.Equal(400f, grow.extra);                  // the limit: from here the field scrolls inside
        field.text = "";
        _w.Frames(3);
        Assert.Equal(0f, grow.extra);
        Assert.Equal(300f, card.sizeDelta.y);
        Assert.Equal(-340f, below.offsetMax.y);
    }
}
