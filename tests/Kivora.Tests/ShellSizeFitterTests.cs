/*
 * Tests how ContentSizeFitterAnimation moves a box's height towards its content's height. Each
 * test builds a Box, changes the preferred height of its one item and runs frames. The fitter
 * keeps a before size and a target size: they differ while an animation runs and are equal at
 * rest. The first layout pass sets the size without animating, and Box runs that pass in its
 * constructor, so tests start from a resting height of 100.
 */
using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Tests;

[Collection("Scene")]
public sealed class ShellSizeFitterTests
{
    sealed class Box
    {
        public readonly CoreFrames F = new();
        public readonly ContentSizeFitterAnimation Fitter;
        public readonly LayoutElement Item;
        public readonly RectTransform Rt;

        /// <summary>
        /// The frames object is a field initializer and so exists before this body creates scene
        /// objects. The height starts at 10, unlike the item's 100, so the first pass has something
        /// to change.
        /// </summary>
        public Box(float speed)
        {
            var go = new GameObject("Box");
            Rt = go.transform;
            Rt.sizeDelta = new Vector2(400, 10);
            var group = go.AddComponent<VerticalLayoutGroup>();
            group.childForceExpandHeight = false;
            group.childControlHeight = true;
            Fitter = go.AddComponent<ContentSizeFitterAnimation>();
            Fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            Fitter.speed = speed;
            var child = new GameObject("Item");
            child.transform.SetParent(Rt, false);
            Item = child.AddComponent<LayoutElement>();
            Item.preferredHeight = 100;
            F.Run(1);
        }
    }

    [Fact]
    public void The_first_pass_takes_the_content_height_without_animating()
    {
        var b = new Box(4);
        // Box is not disposable itself, so the test disposes its frames through this otherwise
        // unused variable.
        using var _ = b.F;
        Assert.Equal(100f, b.Rt.sizeDelta.y);
        Assert.Equal(new Vector2(400, 100), b.Fitter.beforeSizeDeltaSize);
        Assert.Equal(b.Fitter.beforeSizeDeltaSize, b.Fitter.targetSizeDeltaSize);
        Assert.False(b.Fitter.isFirstVertical);
        Assert.False(b.Fitter.isFirstHorizontal);
    }

    [Theory]
    [InlineData(4f, 300f)]
    [InlineData(10f, 40f)]
    [InlineData(3f, 333f)]
    public void A_content_change_grows_step_by_step_and_ends_exactly_on_the_new_height(float speed, float newHeight)
    {
        var b = new Box(speed);
        using var _ = b.F;
        b.Item.preferredHeight = newHeight;
        b.F.Run(1);
        Assert.Equal(newHeight, b.Fitter.targetSizeDeltaSize.y);
        // One frame after the change only the target has moved; the before size stays at 100 as
        // the start of the animation.
        Assert.Equal(100f, b.Fitter.beforeSizeDeltaSize.y);
        var heights = new List<float>();
        // A full animation takes 1 / speed seconds, at 60 frames per second 15 frames for speed 4
        // and 6 for speed 10. Three spare frames allow for the start and the final step.
        int frames = (int)Math.Ceiling(60 / speed) + 3;
        for (int i = 0; i < frames; i++) { b.F.Run(1); heights.Add(b.Rt.sizeDelta.y); }
        var ordered = newHeight > 100 ? heights.OrderBy(h => h) : heights.OrderByDescending(h => h);
        // Equality with the sorted list means the height never turns back or overshoots on its
        // way.
        Assert.Equal(ordered, heights);
        Assert.True(heights.Distinct().Count() > 3, "the height moves in steps");
        Assert.Equal(newHeight, b.Rt.sizeDelta.y);
        Assert.Equal(b.Fitter.targetSizeDeltaSize, b.Fitter.beforeSizeDeltaSize);
    }

    [Fact]
    public void A_content_change_during_an_animation_waits_for_it_to_end()
    {
        var b = new Box(4);
        using var _ = b.F;
        b.Item.preferredHeight = 300;
        b.F.Run(3);
        b.Item.preferredHeight = 500;      // the vertical pass does nothing while animating
        b.F.Run(2);
        Assert.Equal(300f, b.Fitter.targetSizeDeltaSize.y);
        // At speed 4 an animation takes about 15 frames, so 30 are enough for the first one to
        // end.
        b.F.Run(30);
        // the later change is picked up by the first pass after the animation, then animated too
        b.F.Run(30);
        Assert.Equal(500f, b.Rt.sizeDelta.y);
    }
}
