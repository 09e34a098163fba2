/*
 * Builds small scenes, renders them with SceneRenderer to an offscreen Skia surface and checks the
 * pixels that come out. Most tests place boxes through At or Box in canvas units and then call
 * Pixel, which runs a frame, draws the whole scene and maps a canvas point to a surface pixel.
 * Changes made to a scene between two Pixel calls therefore show in the second. Tests that need
 * another window size render to a surface of their own, and the picture tests look at decode state
 * and cached scale levels as well as colours.
 */
using Kivora.Engine.Hosting;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using SkiaSharp;

namespace Kivora.Engine.Tests;

/// <summary>
/// With parallelization disabled, xunit does not run this collection alongside other collections.
/// </summary>
[CollectionDefinition("RenderScenes", DisableParallelization = true)]
public sealed class RenderScenesCollection;

/// <summary>Scenes drawn offscreen; pixels read back in canvas terms (y up).</summary>
[Collection("RenderScenes")]
public sealed class RenderSceneTests : IDisposable
{
    // Half-size canvas: 1 pixel = 2 canvas units, no letterbox.
    const int W = 540, H = 960;
    /// <summary>
    /// Qualified because plain Engine would resolve to the Kivora.Engine namespace here. xunit
    /// constructs the class anew for each test case, so scene and surface start empty.
    /// </summary>
    readonly Hosting.Engine engine = new(new Scene());
    readonly SKSurface surface = SKSurface.Create(new SKImageInfo(W, H, SKColorType.Bgra8888, SKAlphaType.Premul));

    /// <summary>
    /// Green is full-intensity green, which Skia calls Lime; SKColors.Green is a darker shade and
    /// would not match.
    /// </summary>
    static readonly Color Blue = new(0, 0, 1, 1), Red = new(1, 0, 0, 1), Green = new(0, 1, 0, 1);

    public void Dispose() => surface.Dispose();

    Transform Root => engine.Scene.root.transform;

    /// <summary>A box placed by a rect relative to its parent's bottom-left corner.</summary>
    static GameObject Box(string name, Transform parent, Rect canvasRect, Color? color)
    {
        // Both anchors sit at the parent's bottom-left and the pivot in the middle, so the
        // anchored position is the rect's centre: a rect at (200, 200) sized 200x200 is placed at
        // (300, 300).
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.transform;
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = canvasRect.size;
        rt.anchoredPosition = canvasRect.center;
        // With a null colour no Image is added, so the caller can attach its own component or use
        // the object as a plain container.
        if (color is { } c) go.AddComponent<Image>().color = c;
        return go;
    }

    /// <summary>A box placed by canvas coordinates directly under the scene root.</summary>
    GameObject At(string name, float x, float y, float w, float h, Color? color) =>
        Box(name, Root, new Rect(x, y, w, h), color);

    /// <summary>
    /// Each call runs a frame and redraws everything, so it sees the latest state but makes loops
    /// over many points costly. The default size matches the shared surface; other sizes would not
    /// change that surface.
    /// </summary>
    SKColor Pixel(float canvasX, float canvasY, int pw = W, int ph = H)
    {
        engine.RunFrame(0);
        SceneRenderer.Render(surface.Canvas, engine.Scene, pw, ph);
        using var pixmap = surface.PeekPixels();
        var (s, ox, oy) = SceneRenderer.Fit(pw, ph);
        // Canvas y grows upwards and pixel y downwards, hence the subtraction. At scale 0.5
        // without bars, canvas point (150, 150) becomes pixel (75, 885).
        int px = (int)(ox + canvasX * s), py = (int)(oy + (Scene.CanvasHeight - canvasY) * s);
        return pixmap.GetPixelColor(px, py);
    }

    /// <summary>
    /// Compares red, green and blue separately against the tolerance; alpha is not checked.
    /// </summary>
    static void AssertColour(SKColor expected, SKColor actual, int tolerance = 8, string? what = null)
    {
        bool close = Math.Abs(expected.Red - actual.Red) <= tolerance && Math.Abs(expected.Green - actual.Green) <= tolerance
                     && Math.Abs(expected.Blue - actual.Blue) <= tolerance;
        Assert.True(close, $"{what}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(540, 960, 0, 0)]       // exact aspect
    [InlineData(1000, 960, 1, 0)]      // wide: bars left and right
    [InlineData(540, 1400, 0, 1)]      // tall: bars top and bottom
    public void Canvas_is_letterboxed_uniformly(int pw, int ph, int barsX, int barsY)
    {
        using var big = SKSurface.Create(new SKImageInfo(pw, ph, SKColorType.Bgra8888, SKAlphaType.Premul));
        At("Corner", 0, 0, 100, 100, Blue);   // bottom-left corner of the canvas
        engine.RunFrame(0);
        SceneRenderer.Render(big.Canvas, engine.Scene, pw, ph);
        using var pixmap = big.PeekPixels();
        var (s, ox, oy) = SceneRenderer.Fit(pw, ph);
        // The smaller ratio decides. For 1000x960 it is 960/1920 = 0.5, so the canvas is 540
        // pixels wide and 460 are left for the side bars; for 540x1400 it is 540/1080, which
        // leaves 440 for top and bottom.
        Assert.Equal(0.5f, s, 0.01f);
        Assert.Equal(barsX == 1, ox > 1);
        Assert.Equal(barsY == 1, oy > 1);
        // The box is 100 units, or 50 pixels, so 10 pixels in from the canvas corner is well
        // inside it.
        AssertColour(SKColors.Blue, pixmap.GetPixelColor((int)(ox + 10), (int)(ph - oy - 10)), what: "corner");
        AssertColour(SceneRenderer.CanvasColor, pixmap.GetPixelColor(pw / 2, ph / 2), what: "canvas");
        if (barsX == 1) AssertColour(SceneRenderer.LetterboxColor, pixmap.GetPixelColor(2, ph / 2), what: "side bar");
        if (barsY == 1) AssertColour(SceneRenderer.LetterboxColor, pixmap.GetPixelColor(pw / 2, 2), what: "top bar");
        // The mapping and its inverse agree.
        var back = SceneRenderer.PixelToCanvas(ox + 100 * s, oy + (1920 - 300) * s, pw, ph);
        Assert.Equal(100, back.x, 0.5f);
        // The pixel was computed from canvas point (100, 300) with y flipped, so getting 300 back
        // shows that the inverse flips it too.
        Assert.Equal(300, back.y, 0.5f);
    }

    [Fact]
    public void Children_draw_over_parents_and_later_siblings_over_earlier()
    {
        var parent = At("Parent", 100, 100, 600, 600, Blue);
        Box("Child", parent.transform, new Rect(200, 200, 200, 200), Red);   // canvas 300..500
        At("Later", 600, 600, 200, 200, Green);                          // overlaps parent's top-right corner
        AssertColour(SKColors.Blue, Pixel(150, 150), what: "parent");
        AssertColour(SKColors.Red, Pixel(400, 400), what: "child over parent");
        // Parent covers 100..700 and Later 600..800, so 650 lies in the overlap and shows the draw
        // order, not just the position.
        AssertColour(SKColors.Lime, Pixel(650, 650), what: "later sibling on top");
    }

    [Fact]
    public void Inactive_objects_and_zero_alpha_groups_are_skipped_and_alpha_blends()
    {
        var hidden = At("Hidden", 0, 0, 200, 200, Red);
        hidden.SetActive(false);
        var faded = At("Faded", 300, 0, 200, 200, Red);
        faded.AddComponent<CanvasGroup>().alpha = 0;
        var half = At("Half", 600, 0, 200, 200, Blue);
        half.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = At("ColourAlpha", 0, 400, 200, 200, new Color(0, 0, 1, 0.5f));
        AssertColour(SKColors.White, Pixel(100, 100), what: "inactive");
        AssertColour(SKColors.White, Pixel(400, 100), what: "alpha 0");
        // Half blue over the white canvas leaves red and green at 255 * 0.5, about 128. Group
        // alpha and colour alpha must give the same blend.
        AssertColour(new SKColor(128, 128, 255), Pixel(700, 100), 3, "group alpha 0.5");
        AssertColour(new SKColor(128, 128, 255), Pixel(100, 500), 3, "colour alpha 0.5");
        Assert.NotNull(inner);
    }

    [Fact]
    public void Rotation_and_scale_apply_around_the_pivot()
    {
        var bar = At("Bar", 340, 900, 400, 40, Red);           // wide bar centred at (540, 920)
        bar.transform.localEulerAngles = new Vector3(0, 0, 90);   // now tall
        var dot = At("Dot", 100, 1500, 100, 100, Blue);          // centred at (150, 1550)
        dot.transform.localScale = new Vector3(2, 2, 1);          // covers 50..250
        // Turned about its centre, the bar covers x 520..560 and y 720..1120. This point is inside
        // only after the turn, and (700, 920) only before it.
        AssertColour(SKColors.Red, Pixel(540, 1080), what: "rotated bar top");
        AssertColour(SKColors.White, Pixel(700, 920), what: "no longer wide");
        // Unscaled, the box starts at (100, 1500). Doubling about its centre moves that corner to
        // (50, 1450), so this point is covered only if the scale grows in both directions.
        AssertColour(SKColors.Blue, Pixel(60, 1460), what: "scaled corner");
    }

    [Theory]
    [InlineData("RectMask2D")]
    [InlineData("Mask")]
    [InlineData("ScrollRect")]
    public void Clipping_components_cut_children_to_the_rect(string kind)
    {
        var clip = At("Clip", 200, 200, 400, 400, Blue);
        switch (kind)
        {
            case "RectMask2D": clip.AddComponent<RectMask2D>(); break;
            case "Mask": clip.AddComponent<Mask>(); break;
            default: clip.AddComponent<ScrollRect>(); break;   // no viewport set: clips to itself
        }
        // Relative to the clip box at 200, the child spans canvas x 0..800, while the clip covers
        // 200..600. The points at 100 and 700 would be red without clipping.
        Box("Wide", clip.transform, new Rect(-200, 100, 800, 200), Red);   // sticks out both sides
        AssertColour(SKColors.Red, Pixel(300, 400), what: "inside");
        AssertColour(SKColors.White, Pixel(100, 400), what: "clipped left");
        AssertColour(SKColors.White, Pixel(700, 400), what: "clipped right");
    }

    [Fact]
    public void Rounded_corners_and_outline()
    {
        var card = At("Card", 200, 200, 400, 400, Blue);
        var img = card.GetComponent<Image>()!;
        img.cornerRadius = 100;
        img.outlineColor = Red;
        img.outlineWidth = 20;
        // The corner arc is centred on (300, 300) with radius 100. This point is about 133 units
        // away, so it is outside the arc though inside the rect.
        AssertColour(SKColors.White, Pixel(206, 206), what: "rounded corner is empty");
        // Five units in from the left edge, within the 20-unit outline.
        AssertColour(SKColors.Red, Pixel(205, 400), what: "outline");
        AssertColour(SKColors.Blue, Pixel(400, 400), what: "fill");
    }

    [Fact]
    public void Sprite_is_drawn_upright_and_tinted_and_keeps_aspect()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(20, 10));
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(SKColors.White);
            using var red = new SKPaint { Color = SKColors.Red };
            // Bitmap rows run downwards and canvas y upwards, so red must land at the higher y. A
            // flipped draw would swap the two colours below.
            c.DrawRect(0, 0, 20, 5, red);   // top half red, bottom half white
        }
        var sprite = new Sprite(SKImage.FromBitmap(bitmap), "test");
        var pic = At("Pic", 0, 0, 400, 400, null);
        var img = pic.AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = true;                 // 400 x 200 centred: y 100..300
        AssertColour(SKColors.Red, Pixel(200, 250), what: "top half red");
        AssertColour(SKColors.White, Pixel(200, 150), what: "bottom half white");
        AssertColour(SKColors.White, Pixel(200, 350), what: "outside the aspect box");
        img.color = new Color(0, 0, 1, 1);
        // Tinting multiplies, so only the white half turns pure blue; that is why the lower half
        // is sampled.
        AssertColour(SKColors.Blue, Pixel(200, 150), what: "white tinted blue");
    }

    [Fact]
    public void Text_is_drawn_inside_its_rect_with_alignment()
    {
        var label = At("Label", 0, 800, 1080, 300, null);
        // UI.Text is qualified because plain Text is also the namespace that holds TextLayout.
        var text = label.AddComponent<UI.Text>();
        // Solid block glyphs make a single sampled pixel reliable, where a letter might have a gap
        // at that point.
        text.text = "■■■■";
        text.fontSize = 100;
        text.color = Red;
        text.alignment = TextAnchor.MiddleRight;
        Assert.True(Pixel(1040, 950).Red > 200 && Pixel(1040, 950).Green < 80, "right-aligned text at the right");
        AssertColour(SKColors.White, Pixel(100, 950), what: "nothing on the left");
    }

    [Fact]
    public void Focused_input_field_shows_a_caret()
    {
        var box = At("Field", 100, 800, 880, 200, null);
        var field = box.AddComponent<InputField>();
        var label = Box("Text", box.transform, new Rect(0, 0, 880, 200), null).AddComponent<UI.Text>();
        label.color = Color.black;
        label.alignment = TextAnchor.MiddleLeft;
        field.textComponent = label;
        // The row y = 900 is the vertical middle of the field, where middle-aligned text and its
        // caret sit.
        bool Dark(float x) { var p = Pixel(x, 900); return p.Red < 100 && p.Green < 100 && p.Blue < 100; }
        Assert.False(Dark(101), "no caret while not focused");
        field.ActivateInputField();
        engine.RunFrame(0);
        // A pixel is two canvas units, so offsets 0 to 5 cover three pixel columns and the test
        // does not depend on the caret's exact column.
        Assert.True(Enumerable.Range(0, 6).Any(dx => Dark(100 + dx)), "caret at the start of an empty focused field");
    }

    [Fact]
    public void A_long_text_stays_inside_its_field_scrolled_to_the_caret_and_the_wheel_scrolls_it()
    {
        At("Below", 100, 700, 880, 500, Green);          // drawn first: text running out of the field would cover it
        var box = At("Field", 100, 1200, 880, 240, Color.white);
        var field = box.AddComponent<InputField>();
        field.multiLine = true;
        var label = Box("Text", box.transform, new Rect(0, 0, 880, 240), null).AddComponent<UI.Text>();
        label.color = Color.black;
        label.fontSize = 44;
        label.alignment = TextAnchor.UpperLeft;
        field.textComponent = label;
        field.text = string.Concat(Enumerable.Repeat("한국어 문장을 길게 붙여 넣었습니다. ", 10));   // 278 characters, many lines
        // Guards the checks that follow: from the top at 1440, 600 units of text would reach below
        // 840, past both heights probed for leaks.
        Assert.True(label.GetLayout().Height > 600, "the text should be much taller than the box");
        // Samples 40 points from x = 110 to 890 and wants the green backdrop at all of them. One
        // stray glyph pixel on a sample fails it.
        bool Plain(float y) => Enumerable.Range(0, 40).All(i => { var p = Pixel(110 + i * 20, y); return p.Green > 200 && p.Red < 60; });
        Assert.True(Plain(1150) && Plain(1000), "nothing of the text is drawn below its box");
        Assert.Equal(0f, field.textScrollY);

        field.ActivateInputField();                      // caret at the end: the last lines show
        engine.RunFrame(0);
        // The returned colour is ignored; the call is made for its frame and render, so the scroll
        // offset is read after a complete draw.
        Pixel(0, 0);
        float end = field.textScrollY;
        // More than 600 units of text in a 240-unit box need over 360 of scroll to show the last
        // line, so 300 leaves some slack.
        Assert.True(end > 300, $"the text should scroll to the caret, is at {end}");
        Assert.True(Plain(1150), "still nothing below the box");
        // The pointer is put on the field's centre before the wheel event, as the wheel acts on
        // what is under the pointer.
        engine.EnqueueInput(new Input.PointerMove(new Vector2(540, 1320)));
        engine.EnqueueInput(new Input.Wheel(2));         // up, towards the first lines
        engine.RunFrame(0);
        Pixel(0, 0);
        Assert.True(field.textScrollY < end, "the wheel over the field scrolls its text");
    }

    [Fact]
    public void Selection_is_highlighted_and_the_ime_composition_underlined()
    {
        var box = At("Field", 100, 800, 880, 200, null);
        var field = box.AddComponent<InputField>();
        var label = Box("Text", box.transform, new Rect(0, 0, 880, 200), null).AddComponent<UI.Text>();
        label.color = Color.black;
        label.fontSize = 60;
        label.alignment = TextAnchor.MiddleLeft;
        field.textComponent = label;
        field.text = "가나다라";
        field.ActivateInputField();
        engine.RunFrame(0);
        field.selectionAnchorPosition = 0;
        field.selectionFocusPosition = 4;
        engine.RunFrame(0);
        var layout = (Text.TextLayout)label.GetLayout();
        // Single also asserts that the four characters stay on one line; a wrapped selection would
        // give more rectangles. The rectangles are measured down and right from the text box's
        // top-left, canvas point (100, 1000).
        var sel = layout.RangeRects(0, 4).Single();
        // Between two glyph rows of the selection, the highlight shows (light blue over white).
        var p = Pixel(100 + sel.Left + 2, 1000 - sel.Top - 2);
        // The upper limit on red rules out the white background, the lower one the black glyphs.
        Assert.True(p.Blue > 200 && p.Red < 220 && p.Red > 120, $"selection colour expected, got {p}");

        // Puts the caret behind the four committed characters, so the composition takes range 4 to
        // 5.
        field.caretPosition = 4;
        engine.EnqueueInput(new Input.TextEditing("마", 0, 1));
        engine.RunFrame(0);
        Assert.Equal("마", field.compositionString);
        // Fetched again because the composition has changed the laid-out text; the earlier layout
        // has no range 4 to 5.
        layout = (Text.TextLayout)label.GetLayout();
        var comp = layout.RangeRects(4, 5).Single();
        // The line is thin and its pixel row depends on rounding, so three heights just above the
        // bottom are tried and the darkest is kept.
        var under = new[] { 0.5f, 1.5f, 2.5f }.Select(d => Pixel(100 + comp.MidX, 1000 - comp.Bottom + d)).MinBy(c => c.Red)!;
        Assert.True(under.Red < 120 && under.Green < 120 && under.Blue < 120, $"underline expected under the composition, got {under}");
        // Read at the same height but under the third committed character, to show that the
        // underline covers only the composition.
        var beforeComp = Pixel(100 + layout.CaretRect(2).Left + 2, 1000 - comp.Bottom + 1);
        Assert.True(beforeComp.Red > 200, $"no underline under committed text, got {beforeComp}");
    }

    /// <summary>
    /// Gives a plain blue square in spite of its name. Each call makes a separate image, which lets
    /// the cache tests count levels per picture.
    /// </summary>
    static SKImage Checker(int size)
    {
        using var bitmap = new SKBitmap(size, size);
        bitmap.Erase(SKColors.Blue);
        return SKImage.FromBitmap(bitmap);
    }

    // The tutorial's next page starts where the canvas ends: touching the window's edge is not being in it.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_page_just_beside_the_canvas_is_not_decoded_and_the_page_on_it_is(int pw, int ph)
    {
        byte[] Png()
        {
            using var image = Checker(64);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }
        // Lazy sprites record whether drawing touched them. The test must not read their image
        // property itself, as that would decode them.
        var shown = Sprite.FromBytes(Png(), "page", lazy: true)!;
        var next = Sprite.FromBytes(Png(), "next", lazy: true)!;
        At("Page", 0, 0, Scene.CanvasWidth, Scene.CanvasHeight, null).AddComponent<Image>().sprite = shown;
        // Starts exactly at the right edge of the canvas, which falls on pixel 540 or 1080, the
        // window's own width, in the two cases.
        At("Next", Scene.CanvasWidth, 0, Scene.CanvasWidth, Scene.CanvasHeight, null).AddComponent<Image>().sprite = next;
        engine.RunFrame(0);
        using var window = SKSurface.Create(new SKImageInfo(pw, ph, SKColorType.Bgra8888, SKAlphaType.Premul));
        SceneRenderer.Render(window.Canvas, engine.Scene, pw, ph);
        Assert.True(shown.IsDecoded);
        Assert.False(next.IsDecoded);
    }

    [Fact]
    public void Pictures_out_of_the_window_are_not_scaled_and_a_drawn_one_is_halved_once_for_every_size()
    {
        // A page beside the canvas (as the tutorial's next pages are) and one on it, both drawn at a quarter of their size.
        var offscreen = Checker(1024);
        // A second image rather than the same one, because levels are counted per image and
        // sharing would hide whether the off-canvas copy was scaled.
        var onscreen = Checker(1024);
        At("Beside", Scene.CanvasWidth + 600, 960, 256, 256, null).AddComponent<Image>().sprite = new Sprite(offscreen, "beside");
        At("Shown", 540, 960, 256, 256, null).AddComponent<Image>().sprite = new Sprite(onscreen, "shown");
        // This call also does the rendering that fills the cache, so the level counts have to be
        // read after it. The point is the picture's centre, 540 + 128 and 960 + 128.
        AssertColour(SKColors.Blue, Pixel(668, 1088), what: "the picture on the canvas");
        Assert.Equal(0, ScaledImageCache.LevelsOf(offscreen));
        // 256 canvas units are 128 pixels here: levels 512, 256 and 128 are made.
        Assert.Equal(3, ScaledImageCache.LevelsOf(onscreen));
        // A resize to the full-size window draws at 256 pixels from the same chain: nothing is scaled again.
        using (var big = SKSurface.Create(new SKImageInfo(1080, 1920, SKColorType.Bgra8888, SKAlphaType.Premul)))
            SceneRenderer.Render(big.Canvas, engine.Scene, 1080, 1920);
        Assert.Equal(3, ScaledImageCache.LevelsOf(onscreen));
        var level = ScaledImageCache.Get(onscreen, 200, 200);
        // The smallest level that still covers the request is returned: 128 is too small for 200,
        // so 256 is used.
        Assert.Equal((256, 256), (level.Width, level.Height));
        // 130x250 also exceeds 128, so it gets the very same image object and not an equal copy.
        Assert.Same(level, ScaledImageCache.Get(onscreen, 130, 250));
    }
}
