/*
 * Drives an SdlHost on a private X display through click, type, blur and refocus, and checks that
 * the keys arrive in the right InputField as composed Hangul. The one test first looks for the
 * tools it needs, then starts the display, the IBus session on it and, once the environment is
 * set, the host. Field builds the two text fields, while the small helpers at the end pass the
 * display name and canvas positions on to WindowInput. The steps share the same window and fields,
 * so each relies on the focus and text the step before it left behind.
 */
using Kivora.Engine.Hosting;
using Kivora.Engine.UI;
using Kivora.Testing;
using SDL;
using Xunit.Abstractions;

namespace Kivora.Engine.Tests;

/// <summary>
/// Korean typed through a real input method (IBus with its Hangul engine, over XIM) into the real window, with
/// real X key and mouse events from xdotool, on a private Xvfb display.
/// </summary>
[Collection("RenderScenes")]
public sealed class WindowImeTests(ITestOutputHelper output)
{
    [Fact]
    public void Hangul_typed_after_a_blur_and_a_refocus_goes_through_the_input_method_from_the_first_key()
    {
        var xvfb = SdlDisplay.FindXvfb();
        // A null here means that nothing is missing. Because a null xvfb always gives a non-null
        // name, the code after the early return can use xvfb! without a check.
        var missing = xvfb == null ? "xvfb" : IbusSession.Missing();
        if (missing != null)
        {
            // In CI a missing tool is a failure, so the test cannot silently stop running there.
            // Elsewhere it writes a note and returns, which xUnit counts as a pass.
            if (RealDesktop.InCi) Assert.Fail($"{missing} is not installed; the input method test cannot run (./test.sh installs it)");
            output.WriteLine($"SKIPPED: {missing} is not installed (apt-get install xvfb ibus ibus-hangul xdotool)");
            return;
        }
        using var display = SdlDisplay.Start(xvfb!);
        using var ime = IbusSession.Start(display.Display);
        output.WriteLine($"Xvfb {display.Display}, IBus bus {ime.BusAddress}");

        var engine = new Hosting.Engine(new Scene());
        var first = Field(engine.Scene, "First", 1400);
        var second = Field(engine.Scene, "Second", 700);
        // Kept so that the finally block can put both back; null stands for a variable that was
        // not set.
        string? xmods = Environment.GetEnvironmentVariable("XMODIFIERS"), ctype = Environment.GetEnvironmentVariable("LC_CTYPE");
        // What the README tells a user: XIM through XMODIFIERS, in a UTF-8 locale.
        SdlDisplay.SetNativeEnvironment("XMODIFIERS", "@im=ibus");
        SdlDisplay.SetNativeEnvironment("LC_CTYPE", "C.UTF-8");
        try
        {
            // Created after both variables are set, since Xlib picks the input method from
            // XMODIFIERS and the locale. Being declared inside the try, the host is disposed
            // before the finally block restores them.
            using var host = new SdlHost(engine, new SdlHostOptions { VideoDriver = "x11", VSync = false });
            Pump(host, 300);

            Click(host, display.Display, first);
            Assert.True(first.isFocused, "a click should focus the first field");
            Click(host, display.Display, second);          // the blur
            Assert.True(second.isFocused && !first.isFocused);
            Type(host, display.Display, "rmf");            // 글 into the second field
            Click(host, display.Display, new Vector2(540, 200));   // a click on no field: nothing has the focus
            Assert.False(first.isFocused || second.isFocused);
            using (var before = host.ReadWindowPixels())
            {
                // Focused again, and the keys follow the click at once (2-set keys of 안녕하세요).
                var (x, y) = Screen(host, first.transform.WorldRect.center);
                // Move, click and typing go in one xdotool command, so no separate Click call
                // comes between the refocus and the first key. The twelve keys group as dks, sud,
                // gk, tp, dy for the five syllables.
                Type(host, display.Display, "mousemove", x.ToString(), y.ToString(), "click", "1", "type", "--delay", "60", "dkssudgktpdy");
                Assert.True(first.isFocused);
                output.WriteLine($"first field after typing: \"{first.text}\" + composing \"{first.compositionString}\"");
                using var after = host.ReadWindowPixels();
                Assert.True(Differs(before, after, host, first.transform.WorldRect), "the typed syllables should show in the field");
            }
            Click(host, display.Display, second);          // the click commits the syllable still being composed
            output.WriteLine($"first \"{first.text}\", second \"{second.text}\"");
            // A lost first key would show here: without the leading d the text could not begin
            // with 안.
            Assert.Equal("안녕하세요", first.text);
            Assert.Equal("글", second.text);
        }
        finally
        {
            SdlDisplay.SetNativeEnvironment("XMODIFIERS", xmods);
            SdlDisplay.SetNativeEnvironment("LC_CTYPE", ctype);
        }
    }

    static InputField Field(Scene scene, string name, float y)
    {
        var go = new GameObject(name);
        go.transform.SetParent(scene.root.transform, false);
        go.transform.anchorMin = go.transform.anchorMax = new Vector2(0.5f, 0);
        go.transform.anchoredPosition = new Vector2(0, y);
        go.transform.sizeDelta = new Vector2(900, 160);
        go.AddComponent<Image>().color = Color.white;
        var label = new GameObject("Text");
        label.transform.SetParent(go.transform, false);
        label.transform.anchorMin = Vector2.zero;
        label.transform.anchorMax = Vector2.one;
        label.transform.sizeDelta = Vector2.zero;
        var text = label.AddComponent<UI.Text>();
        text.color = Color.black;
        text.fontSize = 60;
        return go.AddComponent<InputField>();
    }

    static void Pump(SdlHost host, int ms) => WindowInput.Pump(host, ms);
    static (int X, int Y) Screen(SdlHost host, Vector2 canvas) => WindowInput.Screen(host, canvas);
    static void Click(SdlHost host, string display, InputField field) => WindowInput.Click(host, display, field.transform.WorldRect.center);
    static void Click(SdlHost host, string display, Vector2 canvas) => WindowInput.Click(host, display, canvas);
    /// <summary>
    /// A single string binds to this overload, which adds the type command and a 60 ms delay
    /// between keys. With more strings the params overload below is chosen, and they must form a
    /// whole xdotool command.
    /// </summary>
    static void Type(SdlHost host, string display, string keys) => WindowInput.Run(host, display, "type", "--delay", "60", keys);
    static void Type(SdlHost host, string display, params string[] xdoArgs) => WindowInput.Run(host, display, xdoArgs);
    static bool Differs(SkiaSharp.SKBitmap a, SkiaSharp.SKBitmap b, SdlHost host, Rect r) => WindowInput.Differs(a, b, host, r);
}
