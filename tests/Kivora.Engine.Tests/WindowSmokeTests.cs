/*
 * Drives an SdlHost in a real X11 window on an Xvfb display and checks what comes out of it. Each
 * test starts the display, builds a small scene, creates the host and then alternates pushed input
 * with calls to Step, since the input takes effect while the host steps. One test covers drawing,
 * clicks and waking from idle; the other covers text input, the clipboard, a tiny window and
 * closing. Without Xvfb the tests return early, or fail when the CI variable is true.
 */
using Kivora.Engine.Hosting;
using Kivora.Engine.UI;
using SDL;
using Xunit.Abstractions;

namespace Kivora.Engine.Tests;

/// <summary>The real SDL window on a private Xvfb display: draw, click, read the pixels back.</summary>
[Collection("RenderScenes")]
public sealed class WindowSmokeTests(ITestOutputHelper output)
{
    static readonly Color Panel = new(0.2f, 0.6f, 0.3f, 1);      // #339A4D-ish green
    static readonly Color ButtonColour = new(0.9f, 0.2f, 0.1f, 1);

    /// <summary>Xvfb, or null after reporting why not (a failure under CI=true).</summary>
    SdlDisplay? StartDisplay()
    {
        var xvfb = SdlDisplay.FindXvfb();
        // An unset variable reads as null, which does not equal "true", so a local run counts as
        // not CI.
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (xvfb == null)
        {
            // Assert.Fail throws, so the skip message below is reached only outside CI.
            if (ci) Assert.Fail("Xvfb is not installed; the window smoke test cannot run (apt-get install xvfb)");
            output.WriteLine("SKIPPED: Xvfb is not installed (apt-get install xvfb); window smoke test not run");
            return null;
        }
        return SdlDisplay.Start(xvfb);
    }

    [Fact]
    public void Window_draws_the_scene_and_a_pushed_click_reaches_the_button()
    {
        using var display = StartDisplay();
        // The test then counts as passed, with the reason in its output.
        if (display == null) return;
        output.WriteLine($"Xvfb pid {display.ProcessId} on {display.Display}");

        var engine = new Hosting.Engine(new Scene());
        var panel = new GameObject("Panel");
        panel.transform.SetParent(engine.Scene.root.transform, false);
        // Anchors from zero to one with zero offsets stretch the panel over its whole parent, so
        // any point outside the button shows the panel colour.
        panel.transform.anchorMin = Vector2.zero;
        panel.transform.anchorMax = Vector2.one;
        panel.transform.offsetMin = Vector2.zero;
        panel.transform.offsetMax = Vector2.zero;
        panel.AddComponent<Image>().color = Panel;

        var buttonObject = new GameObject("Button");
        buttonObject.transform.SetParent(panel.transform, false);
        buttonObject.transform.anchorMin = buttonObject.transform.anchorMax = new Vector2(0.5f, 0.5f);
        buttonObject.transform.sizeDelta = new Vector2(400, 160);
        buttonObject.AddComponent<Image>().color = ButtonColour;
        var button = buttonObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Declared after the display and therefore disposed before it, so the window is gone by
        // the time its X server stops.
        using var host = new SdlHost(engine, new SdlHostOptions { VideoDriver = "x11", VSync = false });
        Assert.Equal("x11", host.VideoDriver);
        // The scene has to be presented before the click is pushed.
        for (int i = 0; i < 5; i++) host.Step(wait: false);
        Assert.True(host.FramesPresented > 0, "nothing was presented");

        // The point must fall inside the 400 by 160 button in the middle of the panel; a miss
        // would leave clicks at 0.
        host.PushClick(new Vector2(540, 960));
        for (int i = 0; i < 5; i++) host.Step(wait: false);
        Assert.Equal(1, clicks);

        // Idle now: a wake-up from another thread must end the wait (else this Step would block).
        for (int i = 0; i < 3; i++) host.Step(wait: false);
        var waker = new Thread(host.Wake);
        waker.Start();
        // Joining first means that the wake-up comes before the wait begins, so the host has to
        // remember it and not merely interrupt a wait in progress.
        waker.Join();
        long before = host.Iterations;
        host.Step(wait: true);
        Assert.Equal(before + 1, host.Iterations);

        using var pixels = host.ReadWindowPixels();
        output.WriteLine($"window {host.PixelWidth}x{host.PixelHeight}, read back {pixels.Width}x{pixels.Height}");
        Assert.Equal((host.PixelWidth, host.PixelHeight), (pixels.Width, pixels.Height));
        // The sample points are fractions of the image, so they hold for any window size the
        // display grants: a tenth in lies on the panel, the middle on the button.
        AssertNear(Panel, pixels.GetPixel(pixels.Width / 10, pixels.Height / 10), "panel");
        AssertNear(ButtonColour, pixels.GetPixel(pixels.Width / 2, pixels.Height / 2), "button");
    }

    [Fact]
    public void Window_passes_text_and_clipboard_and_survives_being_made_tiny()
    {
        using var display = StartDisplay();
        if (display == null) return;
        var engine = new Hosting.Engine(new Scene());
        var fieldObject = new GameObject("Field");
        fieldObject.transform.SetParent(engine.Scene.root.transform, false);
        fieldObject.transform.sizeDelta = new Vector2(800, 120);
        fieldObject.AddComponent<Image>();
        var labelObject = new GameObject("Text");
        labelObject.transform.SetParent(fieldObject.transform, false);
        labelObject.transform.anchorMin = Vector2.zero;
        labelObject.transform.anchorMax = Vector2.one;
        labelObject.AddComponent<UI.Text>();
        var field = fieldObject.AddComponent<InputField>();

        using var host = new SdlHost(engine, new SdlHostOptions { VideoDriver = "x11", VSync = false });
        host.Step(wait: false);
        field.ActivateInputField();
        // This is unfinished input-method text, which shows up in compositionString until it is
        // committed.
        host.PushEditing("하", 0, 1);
        host.Step(wait: false);
        Assert.Equal("하", field.compositionString);
        // An empty composition ends the editing before the final text arrives. The backspace then
        // removes the second syllable, so the events must be handled in the order they were
        // pushed.
        host.PushEditing("", 0, 0);
        host.PushText("한국");
        host.PushKey(SDL_Keycode.SDLK_BACKSPACE);
        for (int i = 0; i < 3; i++) host.Step(wait: false);
        Assert.Equal("한", field.text);

        Platform.Services.Clipboard.SetText("클립보드 clipboard");
        Assert.Equal("클립보드 clipboard", Platform.Services.Clipboard.GetText());
        // A file address must be refused with a false result, not an exception.
        Assert.False(Platform.Services.UrlOpener.Open("file:///etc/passwd"));

        unsafe { SDL3.SDL_SetWindowSize(host.Window, 1, 1); }
        for (int i = 0; i < 10; i++) host.Step(wait: false);
        using var tiny = host.ReadWindowPixels();
        // The display may not grant exactly 1 by 1, so the test asks only that stepping goes on
        // and that some pixels can be read.
        Assert.True(tiny.Width >= 1 && tiny.Height >= 1);
        host.Close();
        // One more step after Close must also work without throwing.
        host.Step(wait: false);
        Assert.True(host.IsClosed);
    }

    static void AssertNear(Color expected, SkiaSharp.SKColor actual, string what)
    {
        var (r, g, b, _) = expected.ToBytes();
        // Each channel may be off by up to 6. For the panel's red, 0.2 * 255 = 51, so 45 to 57
        // passes. Alpha is ignored.
        bool near = Math.Abs(r - actual.Red) <= 6 && Math.Abs(g - actual.Green) <= 6 && Math.Abs(b - actual.Blue) <= 6;
        Assert.True(near, $"{what}: expected #{r:X2}{g:X2}{b:X2}, window shows {actual}");
    }
}
