/*
 * Checks the size bound on quiz pictures in two ways: as plain arithmetic on
 * DataSetter.BoundedPictureSize, and on a real quiz page, where an oversized sprite is fitted and
 * the laid-out card is measured before and after.
 */
using Kivora.Engine;
using Kivora.Engine.UI;
using SkiaSharp;
using static Kivora.Tests.LearnPages;

namespace Kivora.Tests;

/// <summary>A question picture of any size is drawn within its card.</summary>
[Collection("Scene")]
public sealed class QuizPictureTests
{
    [Theory]
    [InlineData(960, 540, 960, 540)]       // the packaged pictures stay as they are
    [InlineData(8000, 8000, 960, 960)]
    [InlineData(20000, 100, 960, 4.8f)]
    [InlineData(100, 4000, 24, 960)]
    public void A_picture_is_scaled_down_evenly_to_the_bound(float w, float h, float ww, float wh)
    {
        // Both sides shrink by one factor: 20000 × 100 is scaled by 960 / 20000 = 0.048, which
        // gives 960 × 4.8.
        var s = DataSetter.BoundedPictureSize(new Vector2(w, h));
        Assert.Equal(ww, s.x, 2);
        Assert.Equal(wh, s.y, 2);
    }

    [Fact]
    public async Task An_8000_square_picture_does_not_stretch_its_card()
    {
        await using var w = TranslationWorld.WithSettings(s => s.analyserUrl = CoreHttpServer.ClosedPortUrl("/UTaggerRest"));
        OpenQuiz(w, 1);
        var card = w.Get(QUIZ_CONTENT + "/Question_1").transform;
        float normal = card.rect.height;
        var picture = card.GetChild(1).gameObject.GetComponent<Image>()!;
        // A picture made of drawing commands: 8000 × 8000 without 256 MB of pixels.
        using var recorder = new SKPictureRecorder();
        recorder.BeginRecording(new SKRect(0, 0, 8000, 8000)).DrawColor(SKColors.Teal);
        var big = new Sprite(SKImage.FromPicture(recorder.EndRecording(), new SKSizeI(8000, 8000)), "big");
        picture.sprite = big;
        DataSetter.FitQuestionPicture(picture, big.size);
        // The rects show the new size after the layout has run again, so frames are stepped before
        // measuring.
        w.Host.Step(3);
        // A packaged picture is 540 high and the bound is 960, so the card may grow by 420, plus 1
        // for rounding.
        Assert.InRange(card.rect.height, normal, normal + 960 - 540 + 1);
        Assert.True(picture.rectTransform.rect.width <= 960 && picture.rectTransform.rect.height <= 960);
    }
}
