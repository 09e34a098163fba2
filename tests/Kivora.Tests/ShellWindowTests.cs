/*
 * Shows the app's scene in a real SDL window on a virtual X display and checks a few pixels and
 * one mouse click. StartDisplay supplies the display or ends the test early; ShellWorld.LoadScene
 * then builds the scene, SdlHost steps it, and pixels are read back before and after the click.
 * Loading changes static state, which the finally block resets for the other tests of the Scene
 * collection.
 */
using Kivora.Engine;
using Kivora.Engine.Hosting;
using SkiaSharp;
using Xunit.Abstractions;

namespace Kivora.Tests;

/// <summary>The app's scene in the real SDL window on a private Xvfb display.</summary>
[Collection("Scene")]
public sealed class ShellWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Returns null when Xvfb is missing, and the test then passes with only a note in its output.
    /// Where CI is "true" it fails instead, so the gap cannot go unnoticed there.
    /// </summary>
    SdlDisplay? StartDisplay()
    {
        var xvfb = SdlDisplay.FindXvfb();
        if (xvfb == null)
        {
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                Assert.Fail("Xvfb is not installed; the shell window test cannot run (apt-get install xvfb)");
            output.WriteLine("SKIPPED: Xvfb is not installed (apt-get install xvfb); shell window test not run");
            return null;
        }
        return SdlDisplay.Start(xvfb);
    }

    /// <summary>
    /// Mean of the three colour channels, from 0 to 255; alpha plays no part.
    /// </summary>
    static float Brightness(SKColor c) => (c.Red + c.Green + c.Blue) / 3f;

    [Fact]
    public void The_home_page_shows_in_the_window_and_a_click_on_the_language_box_opens_the_menu()
    {
        using var display = StartDisplay();
        if (display == null) return;
        using var data = new CoreTempDir();
        bool logWas = PlatformServices.LogSwitch.logEnabled;
        try
        {
            var scene = ShellWorld.LoadScene(data, new Dictionary<string, int> { ["__watchedTutorial"] = 1 });
            var engine = new Kivora.Engine.Hosting.Engine(scene);
            using var host = new SdlHost(engine, new SdlHostOptions { VideoDriver = "x11", VSync = false });
            for (int i = 0; i < 10; i++) host.Step(wait: false);
            Assert.True(host.FramesPresented > 0, "nothing was presented");

            (int x, int y) Px(float cx, float cy) { var (wx, wy) = host.CanvasToWindow(new Vector2(cx, cy)); return ((int)wx, (int)wy); }
            // Scales from window pixels to bitmap pixels, as the two sizes may differ: with a
            // window 540 wide and a bitmap 1080 wide, x 100 reads column 200. Multiplying before
            // dividing keeps the integer division from losing the scale.
            SKColor At(SKBitmap b, float cx, float cy) { var (x, y) = Px(cx, cy); return b.GetPixel(x * b.Width / host.PixelWidth, y * b.Height / host.PixelHeight); }

            SKColor barBefore, cardBefore;
            using (var before = host.ReadWindowPixels())
            {
                barBefore = At(before, 330, 1880);            // the blue top bar, left of the language box
                cardBefore = At(before, 540, 500);            // a home entry card
                output.WriteLine($"bar {barBefore}, card {cardBefore}");
                Assert.True(barBefore.Blue > 200 && barBefore.Red < 120, $"top bar should be blue, is {barBefore}");
                Assert.True(Brightness(cardBefore) > 230, $"home card should be white, is {cardBefore}");
            }

            host.PushClick(new Vector2(730, 1815));           // the language box
            for (int i = 0; i < 10; i++) host.Step(wait: false);
            Assert.True(scene.FindByPath("Canvas/LangMenu")!.activeSelf);
            using var after = host.ReadWindowPixels();
            var barAfter = At(after, 330, 1880);
            output.WriteLine($"bar under the menu's shade {barAfter}");
            // The same point is compared with itself, so a mean of 150 before the click must fall
            // below 120.
            Assert.True(Brightness(barAfter) < Brightness(barBefore) * 0.8f, "the shade should darken the bar");
        }
        finally
        {
            // The host is declared inside the try block and so is already disposed here; the
            // statics are reset with no window still using them.
            PlatformServices.LogSwitch.logEnabled = logWas;
            CoreScene.Fresh();
            Application.persistentDataPath = "";
        }
    }
}
