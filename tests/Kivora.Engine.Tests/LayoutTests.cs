/*
 * Checks the layout engine by building small object trees in a TestWorld, setting anchors, sizes
 * and layout components, and comparing the resulting world rects with numbers worked out by hand.
 * Rect tests read the geometry straight after setting it, while group and fitter tests first need
 * a layout pass, either forced with LayoutRebuilder or run by stepping frames. Two
 * ContentSizeFitter subclasses check that overrides are called and can delay the fitted size. The
 * test runner makes a new instance, and so a new world, for each case and disposes it afterwards.
 */
using Kivora.Engine.UI;

namespace Kivora.Engine.Tests;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters because the tests
/// work on static engine state.
/// </summary>
[Collection("Scene")]
public sealed class LayoutTests : IDisposable
{
    readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Formats with the invariant culture, so a machine that writes decimal commas gives the same
    /// string, and rounds to one decimal so tiny float errors do not fail a comparison.
    /// </summary>
    static string R(Rect r) => FormattableString.Invariant($"{r.x:0.#},{r.y:0.#},{r.width:0.#},{r.height:0.#}");

    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect (y up) in a 1080x1920 parent
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, "490,935,100,50")]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, "0,0,1080,1920")]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 200f, 100f, "10,1800,200,100")]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, -40f, 120f, "20,0,1040,120")]
    public void World_rect_follows_anchors_pivot_and_size(float aminx, float aminy, float amaxx, float amaxy, float px, float py,
        float apx, float apy, float sdx, float sdy, string expected)
    {
        var rt = _w.Make("R").transform;
        // Size is the anchor span plus sizeDelta, and the pivot point sits at anchoredPosition
        // from the anchors. In the last case the width is 1080 - 40 = 1040, centred on 540, so x
        // starts at 20. In the third the pivot is the top left corner at y 1920 - 20 = 1900, so
        // the bottom is 1800.
        rt.anchorMin = new(aminx, aminy); rt.anchorMax = new(amaxx, amaxy); rt.pivot = new(px, py);
        rt.anchoredPosition = new(apx, apy); rt.sizeDelta = new(sdx, sdy);
        Assert.Equal(expected, R(rt.WorldRect));
    }

    [Fact]
    public void Offsets_inset_a_stretched_rect()
    {
        var page = _w.Canvas("Page").transform;
        page.offsetMin = new Vector2(0, 0);
        // offsetMax is measured from the upper right anchor, so a negative y pulls the top edge
        // down: 1920 - 210 = 1710. The bottom edge must stay where offsetMin put it.
        page.offsetMax = new Vector2(0, -210);
        Assert.Equal("0,0,1080,1710", R(page.WorldRect));
        Assert.Equal(new Vector2(0, -210), page.offsetMax);
        page.offsetMax = new Vector2(page.offsetMax.x, -120);     // the top edge only
        Assert.Equal("0,0,1080,1800", R(page.WorldRect));
        Assert.Equal(0f, page.offsetMin.y);
    }

    [Fact]
    public void Scale_and_position_round_trip_in_canvas_space()
    {
        var parent = _w.Make("P").transform;
        parent.localScale = new Vector3(2, 2, 1);
        var child = _w.Make("C", parent).transform;
        child.anchoredPosition = new Vector2(10, 0);
        // The parent's centre is at x 540 and its scale is 2, so 10 local units become 20 in the
        // world.
        Assert.Equal(540f + 20f, child.position.x, 3);
        child.position = new Vector3(600, 960, 0);
        // The setter has to undo the parent's scale: (600 - 540) / 2 = 30.
        Assert.Equal(30f, child.anchoredPosition.x, 3);
        // The child's 100x100 size doubles to 200x200 around its centre at (600, 960), giving a
        // lower left corner of (500, 860).
        Assert.Equal("500,860,200,200", R(child.WorldRect));
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_and_spacing()
    {
        var list = _w.Make("List").transform;
        list.sizeDelta = new Vector2(600, 1000);
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 20, 30, 40);
        group.spacing = 5;
        // Force expand is off so the children keep their preferred heights and the spare height of
        // the list stays empty.
        group.childForceExpandHeight = false;
        var a = _w.Make("A", list);
        a.AddComponent<LayoutElement>().preferredHeight = 100;
        var b = _w.Make("B", list);
        b.AddComponent<LayoutElement>().preferredHeight = 50;
        var ignored = _w.Make("Ignored", list);
        ignored.AddComponent<LayoutElement>().ignoreLayout = true;
        var off = _w.Make("Off", list);
        off.AddComponent<LayoutElement>().preferredHeight = 999;
        // The height of 999 would shift the rects and the preferred height visibly if an inactive
        // child were counted.
        off.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        // list spans x 240..840, y 460..1460 (y up); top inset 30
        Assert.Equal("250,1330,570,100", R(a.transform.WorldRect));
        // A's top is 1460 - 30 = 1430 and its bottom 1330. B starts 5 lower at 1325 and ends at
        // 1275. Both are 600 - 10 - 20 = 570 wide.
        Assert.Equal("250,1275,570,50", R(b.transform.WorldRect));
        Assert.Equal(10 + 20, 600 - a.transform.rect.width);
        Assert.Equal(30 + 100 + 5 + 50 + 40, LayoutUtility.GetPreferredHeight(list));
    }

    [Fact]
    public void Horizontal_group_shares_surplus_by_flexible_width()
    {
        var row = _w.Make("Row").transform;
        row.sizeDelta = new Vector2(300, 100);
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.childForceExpandWidth = false;
        var a = _w.Make("A", row); var ea = a.AddComponent<LayoutElement>(); ea.preferredWidth = 100; ea.flexibleWidth = 1;
        var b = _w.Make("B", row); var eb = b.AddComponent<LayoutElement>(); eb.preferredWidth = 100;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // The preferred widths use 200 of 300. The surplus of 100 goes wholly to A, the child that
        // was given a flexible width, so B stays at 100.
        Assert.Equal(200f, a.transform.rect.width);
        Assert.Equal(100f, b.transform.rect.width);
        Assert.Equal(a.transform.WorldRect.xMax, b.transform.WorldRect.xMin, 3);
    }

    [Fact]
    public void Content_size_fitter_takes_the_preferred_height_of_its_group_in_the_frame_layout_pass()
    {
        var content = _w.Make("Content").transform;
        content.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) _w.Make("Row" + i, content).AddComponent<LayoutElement>().preferredHeight = 80;
        // No rebuild is forced here: the frame's own layout pass must notice the new children and
        // fit 3 x 80 = 240. The later row must likewise trigger another pass by itself.
        _w.Frames(1);
        Assert.Equal(240f, content.rect.height);
        _w.Make("Row3", content).AddComponent<LayoutElement>().preferredHeight = 80;
        _w.Frames(1);
        Assert.Equal(320f, content.rect.height);
    }

    /// <summary>
    /// Counts the calls to each pass and hands on to the base, so a test can tell a missing or
    /// repeated pass from a wrong fit.
    /// </summary>
    public sealed class CountingFitter : ContentSizeFitter
    {
        public int vertical, horizontal;
        protected override void SetLayoutVertical() { vertical++; base.SetLayoutVertical(); }
        protected override void SetLayoutHorizontal() { horizontal++; base.SetLayoutHorizontal(); }
    }

    [Fact]
    public void A_fitter_subclass_gets_both_passes_and_base_does_the_fitting()
    {
        var content = _w.Make("Content").transform;
        content.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        var f = content.gameObject.AddComponent<CountingFitter>();
        f.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _w.Make("Row", content).AddComponent<LayoutElement>().preferredHeight = 70;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        Assert.Equal(1, f.vertical);
        Assert.Equal(1, f.horizontal);
        Assert.Equal(70f, content.rect.height);
    }

    /// <summary>A fitter that animates each size change, the way the app's animated fitter does.</summary>
    public sealed class AnimatedFitter : ContentSizeFitter
    {
        /// <summary>
        /// At rest, before equals target. A difference between them means an animation is running,
        /// and both methods branch on that.
        /// </summary>
        public Vector2 before, target;
        bool _first = true;
        public float time, speed = 4;

        protected override void SetLayoutVertical()
        {
            if (target != before) return;                      // animating: leave the size alone
            base.SetLayoutVertical();
            float h = rectTransform.sizeDelta.y;
            // The first fit has no earlier size to grow from, so it is taken at once without
            // animation.
            if (_first) { before.y = target.y = h; _first = false; return; }
            time = 0;
            target.y = h;
            // The base call has already applied the new size. Putting the old one back lets Update
            // move from before to target without a jump.
            rectTransform.sizeDelta = before;
        }

        protected override void Update()
        {
            if (target == before) return;
            // Making before equal to target ends the animation and lets the next layout pass fit
            // the content again.
            if (time > 1) { before = target; return; }
            rectTransform.sizeDelta = before + (target - before) * Mathf.Clamp01(time);
            time += Time.deltaTime * speed;
        }
    }

    [Fact]
    public void An_animated_fitter_grows_over_frames_and_settles_on_the_new_size()
    {
        var content = _w.Make("Content").transform;
        content.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        var f = content.gameObject.AddComponent<AnimatedFitter>();
        f.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _w.Make("Row0", content).AddComponent<LayoutElement>().preferredHeight = 80;
        // Lets the first fit happen, so that 80 is the settled starting size when the second row
        // arrives.
        _w.Frames(2);
        Assert.Equal(80f, content.sizeDelta.y);
        _w.Make("Row1", content).AddComponent<LayoutElement>().preferredHeight = 80;
        _w.Frames(1);
        Assert.Equal(80f, content.sizeDelta.y);                 // the pass put the old size back
        _w.Frames(8);                                           // 8 frames at speed 4: t ≈ 0.47
        // The first of the eight frames writes t = 0, so the eighth is seven steps in: 80 + 80 x
        // 0.47 is about 117.
        Assert.InRange(content.sizeDelta.y, 110f, 130f);
        _w.Frames(20);
        Assert.Equal(160f, content.sizeDelta.y);
        Assert.Equal(f.before, f.target);
        _w.Frames(2);
        // An animation that kept changing the size after settling would keep the engine busy.
        Assert.True(_w.Engine.IsIdle);
    }
}
