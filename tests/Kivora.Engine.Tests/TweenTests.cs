/*
 * Checks the easing curves at known points, then runs tweens on scene objects by stepping a
 * TestWorld frame by frame. Sixty frames make one second, so frame counts translate directly into
 * progress along a curve. Each scene test gets a fresh world, which Dispose tears down afterwards.
 */
using Kivora.Engine.Tweens;
using Kivora.Engine.UI;

namespace Kivora.Engine.Tests;

public sealed class EaseFunctionsTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.015625f)]      // ½ · 2^(5 − 10)
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.984375f)]      // 1 − ½ · 2^(10 − 15)
    [InlineData(1f, 1f)]
    public void InOutExpo_matches_its_definition(float p, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(Ease.InOutExpo, p), 5);

    /// <summary>
    /// The list is read from the enum, so a newly added ease is tested without editing this class.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0), 4);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1), 4);
    }
}

[Collection("Scene")]
public sealed class TweenTests : IDisposable
{
    readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Rotate_reaches_its_angle_on_time_and_calls_back()
    {
        var tri = _w.Make("Triangle").transform;
        bool done = false;
        tri.DOLocalRotate(new Vector3(0, 0, -180), 0.3f).SetEase(Ease.InOutExpo).OnComplete(() => done = true);
        _w.Frames(9);   // 0.15 s: half way on the curve
        // The angle is expected with its sign, as -90 and not 270.
        Assert.Equal(-90f, tri.localEulerAngles.z, 2);
        Assert.False(done);
        _w.Frames(9);
        Assert.Equal(-180f, tri.localEulerAngles.z, 3);
        Assert.True(done);
        Assert.True(_w.Engine.IsIdle || _w.Scene.Tweens.Count == 0);
    }

    [Fact]
    public void Local_move_goes_from_the_current_value_to_the_target()
    {
        var content = _w.Make("Content").transform;
        content.localPosition = new Vector3(0, 500, 0);
        content.DOLocalMoveY(0, 2).SetEase(Ease.InOutExpo);
        _w.Frames(30);  // 0.5 s = p 0.25
        // At a quarter of the time the curve has covered 0.015625 of the way, so y is 500 *
        // 0.984375 = 492.1875.
        Assert.Equal(500 * (1 - 0.015625f), content.localPosition.y, 1);
        _w.Frames(90);
        Assert.Equal(0f, content.localPosition.y, 3);
    }

    [Fact]
    public void Tweens_on_destroyed_objects_end_silently()
    {
        var go = _w.Make("Gone");
        var img = go.AddComponent<Image>();
        var t = img.DOFade(0, 1);
        _w.Frames(5);
        Object.Destroy(go);
        // Only 10 of the tween's 60 frames have passed, so it ends because its target is gone and
        // not because its time is up.
        _w.Frames(5);
        Assert.False(t.IsActive());
        Assert.Equal(0, _w.Scene.Tweens.Count);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end()
    {
        var rt = _w.Make("P").transform;
        var t = rt.DOAnchorPos(new Vector2(100, 0), 1).SetDelay(0.5f);
        // No frame has run and the delay is still pending, yet the end value must be applied at
        // once.
        t.Kill(complete: true);
        Assert.Equal(100f, rt.anchoredPosition.x);
        Assert.False(t.IsActive());
    }
}
