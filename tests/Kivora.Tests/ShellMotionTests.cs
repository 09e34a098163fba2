/*
 * Checks swipe detection and tutorial paging in a full ShellWorld, PanelMoveUtil slides on bare
 * objects under CoreFrames, and volume scaling on plain arrays. A swipe sets a direction that
 * lasts for one step; the tutorial reads it in that next step and starts to slide its pages. The
 * slide tests build a row of objects with Panels, start a slide and run frames; mover.objList
 * turning null marks its end.
 */
using Kivora.Engine;
using Kivora.Engine.Input;
using Kivora.Engine.UI;
using static Kivora.Shell.SwipeManager;

namespace Kivora.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters here
/// because SwipeManager.Instance and PlayerPrefs are static.
/// </summary>
[Collection("Scene")]
public sealed class ShellMotionTests
{
    /// <summary>
    /// Press and release get a step each, with no move between them. On return the release has just
    /// been handled and Direction is still set; one more step clears it.
    /// </summary>
    static void Swipe(ShellWorld w, Vector2 from, Vector2 to)
    {
        w.Host.Engine.EnqueueInput(new PointerDown(from));
        w.Host.Step();
        w.Host.Engine.EnqueueInput(new PointerUp(to));
        w.Host.Step();
    }

    /// <summary>
    /// Each axis is judged by itself against a strict limit: more than 50 sideways, more than 100
    /// up or down. A travel of 60, 120 passes both and gives Right | Up, while exactly 50 or 100
    /// gives None. Positive y is up.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, SwipeDirection.None)]
    [InlineData(51f, 0f, SwipeDirection.Right)]
    [InlineData(-51f, 0f, SwipeDirection.Left)]
    [InlineData(0f, 100f, SwipeDirection.None)]
    [InlineData(0f, 101f, SwipeDirection.Up)]
    [InlineData(0f, -101f, SwipeDirection.Down)]
    [InlineData(60f, 120f, SwipeDirection.Right | SwipeDirection.Up)]
    [InlineData(-80f, -150f, SwipeDirection.Left | SwipeDirection.Down)]
    public void A_release_sets_the_flags_its_travel_exceeds(float dx, float dy, SwipeDirection expected)
    {
        using var w = new ShellWorld(new Dictionary<string, int> { ["__watchedTutorial"] = 1 });
        var swipe = SwipeManager.Instance;
        w.Host.Step();
        var from = new Vector2(500, 900);
        Swipe(w, from, new Vector2(from.x + dx, from.y + dy));
        Assert.Equal(expected, swipe.Direction);
        // Asking for None answers true in every row, even where a direction is set, so
        // IsSwiping(None) cannot tell that no swipe took place.
        Assert.True(swipe.IsSwiping(SwipeDirection.None));
        Assert.True(swipe.IsSwiping(expected));
        w.Host.Step();
        Assert.Equal(SwipeDirection.None, swipe.Direction);
    }

    [Fact]
    public void A_second_detector_placed_by_hand_removes_itself()
    {
        using var w = new ShellWorld(new Dictionary<string, int> { ["__watchedTutorial"] = 1 });
        var kept = SwipeManager.Instance;
        var stray = new GameObject("Stray").AddComponent<SwipeManager>();
        w.Host.Step();
        // The variable still holds the reference it was given, so the comparison relies on the
        // engine's == treating a destroyed component as null. Assert.Null would look at the bare
        // reference and fail.
        Assert.True(stray == null);
        Assert.Same(kept, SwipeManager.Instance);
    }

    static float[] PageXs(TutoScript t) => t.tutoImage.Select(p => p.transform.anchoredPosition.x).ToArray();

    [Fact]
    public void Swipes_leaf_through_the_tutorial_and_stop_at_both_ends()
    {
        using var w = new ShellWorld();
        var tuto = w.Get<TutoScript>("Canvas/TutoBox");
        int n = tuto.tutoImage.Length;
        Assert.InRange(n, 3, 6);
        Assert.False(w.Get("Canvas/TutoBox/PrevBtn").activeSelf);   // arrows only where they can move
        Assert.True(w.Get("Canvas/TutoBox/NextBtn").activeSelf);
        Swipe(w, new Vector2(700, 900), new Vector2(900, 900));   // right on page 0: nothing
        w.Host.RunUntilIdle();
        Assert.Equal(0, tuto.swipeCount);
        Assert.Equal(0f, tuto.tutoImage[0].transform.anchoredPosition.x);

        Swipe(w, new Vector2(900, 900), new Vector2(700, 900));   // left: next page
        Assert.Equal(0, tuto.swipeCount);                           // the tutorial reads the swipe in the next frame
        w.Host.Step();
        Assert.Equal(1, tuto.swipeCount);                           // counted when the slide starts
        // Page 1 still stands at 1080 in this frame although the count is already 1, so swipeCount
        // runs ahead of the picture during a slide.
        Assert.Equal(0f, tuto.tutoImage[1].transform.anchoredPosition.x - 1080f);
        w.Seconds(0.5f);
        // With page 1 in view, page i stands at (i - 1) * 1080: page 0 at -1080, page 1 at 0, page
        // 2 at 1080.
        Assert.Equal(Enumerable.Range(0, n).Select(i => (i - 1) * 1080f), PageXs(tuto));

        // A travel of 60, 120 sets Right and Up together. The page still turns back, so the
        // tutorial must test for the Right flag and not for equality.
        Swipe(w, new Vector2(700, 900), new Vector2(760, 1020));   // right and up: previous page
        w.Seconds(0.5f);
        Assert.Equal(0, tuto.swipeCount);

        // From page 0 only n - 1 turns are possible, so n + 2 presses leave three over to test the
        // stop at the last page.
        for (int i = 0; i < n + 2; i++) { w.Press("Canvas/TutoBox/NextBtn"); w.Seconds(0.3f); }
        Assert.Equal(n - 1, tuto.swipeCount);
        Assert.Equal(0f, tuto.tutoImage[n - 1].transform.anchoredPosition.x);
        Assert.True(w.Get("Canvas/TutoBox/PrevBtn").activeSelf);
        Assert.False(w.Get("Canvas/TutoBox/NextBtn").activeSelf);
    }

    [Fact]
    public void Closing_the_tutorial_stores_the_flag()
    {
        using var w = new ShellWorld();
        Assert.Equal(0, PlayerPrefs.GetInt("__watchedTutorial"));
        w.Press("Canvas/TutoBox/CloseBtn");
        // Checked before RunUntilIdle, so the flag must be stored by the press and not wait for
        // the closing to finish.
        Assert.Equal(1, PlayerPrefs.GetInt("__watchedTutorial"));
        w.Host.RunUntilIdle();
        Assert.False(w.Get("Canvas/TutoBox").activeSelf);
    }

    /// <summary>
    /// With the default step the panels stand at x 0, 1080, 2160 and so on. Their y of 7 reveals a
    /// slide that resets y instead of leaving it alone.
    /// </summary>
    static GameObject[] Panels(int n, float step = 1080)
    {
        var list = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            list[i] = new GameObject("P" + i);
            list[i].transform.anchoredPosition = new Vector2(i * step, 7);
        }
        return list;
    }

    /// <summary>
    /// In the third row an even speed would cover 378 units in each 0.035 s frame. Three frames
    /// make 1134, which is 54 too far, so the end position has to be set and not just summed up.
    /// </summary>
    [Theory]
    [InlineData(-1080f, 0.15f, 1f / 60)]
    [InlineData(1080f, 0.15f, 1f / 60)]
    [InlineData(-1080f, 0.1f, 0.035f)]     // the last step would carry the panels past the target
    [InlineData(-333f, 0.2f, 0.07f)]
    public void A_slide_ends_with_every_panel_exactly_on_its_target(float delta, float time, float frame)
    {
        using var f = new CoreFrames();
        var mover = new GameObject("Mover").AddComponent<PanelMoveUtil>();
        var panels = Panels(3);
        int done = 0;
        mover.Slide(panels, delta, time, () => done++);
        // The cap of 100 frames turns a slide that never ends into a failed Assert.Null instead of
        // a hang.
        for (int i = 0; i < 100 && mover.objList != null; i++) f.Engine.RunFrame(frame);
        Assert.Null(mover.objList);
        Assert.Equal(1, done);
        for (int i = 0; i < 3; i++)
        {
            // Compared without tolerance, so rounding left over from adding up frame steps would
            // fail here.
            Assert.Equal(i * 1080f + delta, panels[i].transform.anchoredPosition.x);
            Assert.Equal(7f, panels[i].transform.anchoredPosition.y);
        }
    }

    [Fact]
    public void A_new_slide_during_a_slide_takes_its_targets_from_where_the_panels_stand()
    {
        using var f = new CoreFrames();
        var mover = new GameObject("Mover").AddComponent<PanelMoveUtil>();
        var panels = Panels(2);
        int first = 0, second = 0;
        mover.Slide(panels, -1080, 0.15f, () => first++);
        f.Run(1);
        f.Run(3);
        float at = panels[0].transform.anchoredPosition.x;
        Assert.InRange(at, -1079f, -1f);
        mover.Slide(panels, -1080, 0.15f, () => second++);
        f.Run(30);
        // The replaced slide never reports its end: its callback is dropped, and only the new one
        // is called, once.
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        // If panel 0 stood at -400 when interrupted, it ends at -1480, and panel 1 goes from 680
        // to -400. The spacing is kept, but the rest of the first slide is not made up.
        Assert.Equal(at - 1080, panels[0].transform.anchoredPosition.x);
        Assert.Equal(at + 1080 - 1080, panels[1].transform.anchoredPosition.x);
    }

    /// <summary>
    /// Covers a zero time, which must not leave the slide running or spoil the position through a
    /// division by zero. The callback is null here, so Slide must accept that as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1080f, 0f)]
    public void A_slide_without_duration_arrives_at_once(float delta, float time)
    {
        using var f = new CoreFrames();
        var mover = new GameObject("Mover").AddComponent<PanelMoveUtil>();
        var panels = Panels(1);
        mover.Slide(panels, delta, time, null);
        f.Run(2);
        Assert.Null(mover.objList);
        Assert.Equal(delta, panels[0].transform.anchoredPosition.x);
    }

    /// <summary>
    /// The offset is added to the target's x. Sliding left, 5 to the right of it is still short and
    /// 5 to the left is past; sliding right, the reverse. With delta 0 the answer is false even at
    /// 1e9, so a slide without distance has to end by another rule.
    /// </summary>
    [Theory]
    [InlineData(-1f, 5f, false)]
    [InlineData(-1f, -5f, true)]
    [InlineData(1f, 5f, true)]
    [InlineData(1f, -5f, false)]
    [InlineData(0f, 1e9f, false)]
    public void Arrival_means_passing_the_target_in_the_slide_direction(float delta, float offset, bool arrived)
    {
        using var f = new CoreFrames();
        var mover = new GameObject("Mover").AddComponent<PanelMoveUtil>();
        mover.Slide(Panels(1), delta, 1, null);
        // No frame is run before this, so Slide must have filled targetX by the time it returns.
        Assert.Equal(arrived, mover.IsArrival(0, mover.targetX[0] + offset));
    }

    /// <summary>
    /// In the first row a sample of 1 doubles to 2, so results are not clipped to the range -1 to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(2f, new[] { 0.25f, -0.5f, 1f }, new[] { 0.5f, -1f, 2f })]
    [InlineData(1f, new[] { 0.25f, -0.5f, 1f }, new[] { 0.25f, -0.5f, 1f })]
    [InlineData(0.5f, new[] { 0.8f, -0.4f }, new[] { 0.4f, -0.2f })]
    public void IncreaseVolume_multiplies_in_place(float factor, float[] samples, float[] expected)
    {
        var result = AudioTools.IncreaseVolume(samples, factor);
        // The same array comes back, so the caller's samples are overwritten; a caller that still
        // needs them must copy them first.
        Assert.Same(samples, result);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], result[i], 5);
    }
}
