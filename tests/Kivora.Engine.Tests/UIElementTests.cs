/*
 * Shows and hides a UIElement panel and checks its position, scale, alpha, active state and
 * completion events. The Panel helper builds the element at rest at (0, 100) and logs its events,
 * and each test then steps frames past the 0.25 s animation. That duration is 15 frames at 60 per
 * second.
 */
using Kivora.Engine.UI;

namespace Kivora.Engine.Tests;

[Collection("Scene")]
public sealed class UIElementTests : IDisposable
{
    readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    (UIElement uie, List<string> log) Panel(UIAnimation anim, bool active)
    {
        var canvas = _w.Canvas();
        var go = _w.Make("Panel", canvas.transform);
        go.transform.anchoredPosition = new Vector2(0, 100);
        var uie = go.AddComponent<UIElement>();
        uie.showAnimation = uie.hideAnimation = anim;
        uie.duration = 0.25f;
        var log = new List<string>();
        uie.onShowCompleted.AddListener(() => log.Add("shown"));
        uie.onHideCompleted.AddListener(() => log.Add("hidden"));
        // The animations and listeners are set up before the active state is applied, and one
        // frame runs so that the element settles before a test starts.
        go.SetActive(active);
        _w.Frames(1);
        return (uie, log);
    }

    [Fact]
    public void Slide_in_from_the_right_arrives_at_the_resting_position()
    {
        var (uie, log) = Panel(UIAnimation.SlideFromRight, active: false);
        uie.Show();
        Assert.True(uie.gameObject.activeSelf);
        // The first position applies as soon as Show returns: the resting x of 0 plus 1080.
        Assert.Equal(1080f, uie.rectTransform.anchoredPosition.x, 1);
        _w.Frames(8);
        Assert.InRange(uie.rectTransform.anchoredPosition.x, 1f, 1079f);
        // Eight frames were still under way; 18 in total are past the end.
        _w.Frames(10);
        Assert.Equal(new Vector2(0, 100), uie.rectTransform.anchoredPosition);
        Assert.Equal(new[] { "shown" }, log);
        Assert.True(uie.isVisible);
    }

    [Theory]
    [InlineData(UIAnimation.Fade)]
    [InlineData(UIAnimation.Scale)]
    [InlineData(UIAnimation.SlideFromBottom)]
    [InlineData(UIAnimation.None)]
    public void Hide_deactivates_at_the_end_and_restores_the_resting_state(UIAnimation anim)
    {
        var (uie, log) = Panel(anim, active: true);
        uie.Hide();
        // isVisible turns false at once, while the object is deactivated only when the animation
        // ends.
        Assert.False(uie.isVisible);
        _w.Frames(20);
        Assert.False(uie.gameObject.activeSelf);
        Assert.Equal(new[] { "hidden" }, log);
        Assert.Equal(new Vector2(0, 100), uie.rectTransform.anchoredPosition);
        Assert.Equal(Vector3.one, uie.rectTransform.localScale);
        Assert.Equal(1f, CanvasGroup.AlphaOf(uie.gameObject));
    }

    [Fact]
    public void Showing_during_a_hide_turns_it_around_and_keeps_the_object_active()
    {
        var (uie, log) = Panel(UIAnimation.Fade, active: true);
        uie.Hide();
        // Five of 15 frames leave the hide unfinished. Its "hidden" event must then not fire, so
        // the log holds "shown" alone.
        _w.Frames(5);
        uie.Show();
        _w.Frames(30);
        Assert.True(uie.gameObject.activeSelf);
        Assert.Equal(1f, CanvasGroup.AlphaOf(uie.gameObject), 3);
        Assert.Equal(new[] { "shown" }, log);
        Assert.True(_w.Engine.IsIdle);
    }
}
