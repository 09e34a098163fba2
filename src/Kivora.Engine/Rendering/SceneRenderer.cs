using System.Numerics;
using Kivora.Engine.Text;
using Kivora.Engine.UI;
using SkiaSharp;

namespace Kivora.Engine.Rendering;

/// <summary>
/// Draws a scene's 1080 × 1920 canvas into a pixel surface, scaled uniformly and letterboxed.
/// Tree order: parents first, children over them, siblings in order; inactive objects and subtrees
/// whose alpha reaches zero are skipped. Each object's scale and z rotation apply around its pivot.
/// </summary>
public static class SceneRenderer
{
    /// <summary>Colour of the bars around the canvas when the window's aspect differs.</summary>
    public static readonly SKColor LetterboxColor = new(0x20, 0x21, 0x24);
    /// <summary>Canvas background under every page.</summary>
    public static readonly SKColor CanvasColor = SKColors.White;
    static readonly SKColor SelectionColor = new(0xA8, 0xCE, 0xFF, 0xC0);

    /// <summary>
    /// Caret and underline widths are in canvas units, so they scale with the window.
    /// </summary>
    const float CaretWidth = 3f;
    const float UnderlineWidth = 3f;

    /// <summary>
    /// No mipmaps are needed because ScaledImageCache supplies pictures already reduced to about
    /// their drawn size.
    /// </summary>
    static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    /// <summary>The uniform scale and offset that place the canvas in a pixel surface (letterboxed).</summary>
    public static (float Scale, float OffsetX, float OffsetY) Fit(int pixelWidth, int pixelHeight)
    {
        // The tighter axis decides: a 2160 × 1920 surface gives min(2, 1) = 1, with bars of 540
        // pixels left and right.
        float s = MathF.Min(pixelWidth / Scene.CanvasWidth, pixelHeight / Scene.CanvasHeight);
        // Written as a negation so that NaN also becomes 0, which callers take as nothing to draw.
        if (!(s > 0)) s = 0;
        return (s, (pixelWidth - Scene.CanvasWidth * s) / 2f, (pixelHeight - Scene.CanvasHeight * s) / 2f);
    }

    /// <summary>Canvas point (y up) of a pixel position (y down); the inverse of the letterbox mapping.</summary>
    public static Vector2 PixelToCanvas(float px, float py, int pixelWidth, int pixelHeight)
    {
        var (s, ox, oy) = Fit(pixelWidth, pixelHeight);
        if (s <= 0) return Vector2.zero;
        // Positions over the bars give points outside the canvas; nothing is clamped. On a 2160 ×
        // 1920 surface, pixel (540, 0) becomes (0, 1920), the top-left corner.
        return new Vector2((px - ox) / s, Scene.CanvasHeight - (py - oy) / s);
    }

    public static void Render(SKCanvas canvas, Scene scene, int pixelWidth, int pixelHeight)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(scene);
        canvas.Save();
        canvas.ResetMatrix();
        canvas.Clear(LetterboxColor);
        var (s, ox, oy) = Fit(pixelWidth, pixelHeight);
        if (s > 0)
        {
            using (var bg = new SKPaint { Color = CanvasColor })
                canvas.DrawRect(ox, oy, Scene.CanvasWidth * s, Scene.CanvasHeight * s, bg);
            canvas.ClipRect(new SKRect(ox, oy, ox + Scene.CanvasWidth * s, oy + Scene.CanvasHeight * s));
            // Canvas units, y up → pixels, y down.
            canvas.SetMatrix(new SKMatrix(s, 0, ox, 0, -s, oy + Scene.CanvasHeight * s, 0, 0, 1));
            var pass = new Pass(canvas);
            var rootTransform = scene.root._transform;
            if (scene.root.activeSelf)
                for (int i = 0; i < rootTransform._children.Count; i++)
                    pass.Draw(rootTransform._children[i]._gameObject, 1f);
        }
        canvas.Restore();
    }

    /// <summary>State of one render: clip owners and input fields found on the way down.</summary>
    sealed class Pass(SKCanvas canvas)
    {
        readonly HashSet<RectTransform> viewports = new();
        readonly Dictionary<UI.Text, InputField> fieldLabels = new();

        public void Draw(GameObject go, float parentAlpha)
        {
            if (go._destroyed || !go.activeSelf) return;
            var rt = go._transform;
            float alpha = parentAlpha;
            bool clip = false;
            Mask? mask = null;
            Image? maskImage = null;
            foreach (var c in go._components)
            {
                switch (c)
                {
                    case CanvasGroup { enabled: true } g: alpha *= g.alpha; break;
                    case ScrollRect { enabled: true } sr: viewports.Add(sr.viewport); break;
                    case Mask { enabled: true } m: mask = m; clip = true; break;
                    case RectMask2D { enabled: true }: clip = true; break;
                    case InputField { enabled: true } f when f.textComponent is { } label: fieldLabels[label] = f; break;
                }
            }
            // A scroll view that is its own viewport was registered just above.
            clip |= viewports.Contains(rt);
            if (alpha <= 0.001f) return;
            if (clip && rt.ContainsZeroArea()) return;

            canvas.Save();
            canvas.Concat(ToSk(rt.localToParentMatrix));
            var r = rt.rect;
            foreach (var c in go._components)
            {
                if (c is not Graphic { enabled: true } g || c._destroyed) continue;
                if (mask != null && c is Image img)
                {
                    maskImage = img;
                    if (!mask.showMaskGraphic) continue;
                }
                try { DrawGraphic(g, r, alpha); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // One broken graphic must not blank the whole screen.
                    Debug.LogError($"Drawing {g.GetType().Name} on \"{go.Path}\" failed: {e.GetType().Name}: {e.Message}");
                }
            }

            if (clip)
            {
                var box = new SKRect(r.xMin, r.yMin, r.xMax, r.yMax);
                if (maskImage is { cornerRadius: > 0 } mi)
                {
                    float rad = MathF.Min(mi.cornerRadius, MathF.Min(r.width, r.height) / 2);
                    canvas.ClipRoundRect(new SKRoundRect(box, rad), SKClipOperation.Intersect, true);
                }
                else canvas.ClipRect(box, SKClipOperation.Intersect, true);
            }
            // Drawing changes nothing in the tree, so its lists are walked as they are, without copies.
            for (int i = 0; i < rt._children.Count; i++)
                Draw(rt._children[i]._gameObject, alpha);
            canvas.Restore();
        }

        void DrawGraphic(Graphic g, Rect r, float alpha)
        {
            // What lies wholly outside the window or its clip (an off-screen page, a row scrolled away) is neither
            // laid out, scaled nor drawn. Text may run past its box, so it is given its own size around it.
            var bounds = new SKRect(r.xMin, r.yMin, r.xMax, r.yMax);
            if (g is UI.Text) bounds.Inflate(MathF.Max(r.width, 1), MathF.Max(r.height, 1));
            if (Outside(bounds)) return;
            switch (g)
            {
                case Image image: DrawImage(image, r, alpha); break;
                case UI.Text text: DrawText(text, r, alpha); break;
            }
        }

        // Skia's quick test keeps what only touches the clip's edge (an antialiased clip counts a pixel more), such as
        // the page just right of the window: the box in window pixels must overlap the clip by some area.
        bool Outside(SKRect bounds)
        {
            if (canvas.QuickReject(bounds)) return true;
            var box = canvas.TotalMatrix.MapRect(bounds);
            var clipBox = canvas.DeviceClipBounds;
            return box.Left >= clipBox.Right || box.Right <= clipBox.Left || box.Top >= clipBox.Bottom || box.Bottom <= clipBox.Top;
        }

        void DrawImage(Image image, Rect r, float alpha)
        {
            var color = image.drawColor;
            float a = color.a * alpha;
            if (a <= 0.001f || r.width <= 0 || r.height <= 0) return;
            var box = new SKRect(r.xMin, r.yMin, r.xMax, r.yMax);
            float radius = MathF.Min(MathF.Max(0, image.cornerRadius), MathF.Min(r.width, r.height) / 2);
            var sprite = image.sprite;
            if (sprite?.image is { } skImage)
            {
                var dest = box;
                if (image.preserveAspect && skImage.Width > 0 && skImage.Height > 0)
                {
                    float scale = MathF.Min(r.width / skImage.Width, r.height / skImage.Height);
                    float w = skImage.Width * scale, h = skImage.Height * scale;
                    dest = SKRect.Create(box.MidX - w / 2, box.MidY - h / 2, w, h);
                }
                canvas.Save();
                if (radius > 0) canvas.ClipRoundRect(new SKRoundRect(box, radius), SKClipOperation.Intersect, true);
                // Pictures are stored top row first; the canvas is y up here, so flip inside the box.
                canvas.Translate(0, dest.Top + dest.Bottom);
                canvas.Scale(1, -1);
                using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(ToByte(alpha)) };
                if (color.r < 1 || color.g < 1 || color.b < 1 || color.a < 1)
                    paint.ColorFilter = SKColorFilter.CreateBlendMode(ToSk(color), SKBlendMode.Modulate);
                var m = canvas.TotalMatrix;
                float sx = MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY), sy = MathF.Sqrt(m.SkewX * m.SkewX + m.ScaleY * m.ScaleY);
                var drawn = ScaledImageCache.Get(skImage, (int)MathF.Ceiling(dest.Width * sx), (int)MathF.Ceiling(dest.Height * sy));
                canvas.DrawImage(drawn, dest, Sampling, paint);
                canvas.Restore();
            }
            else
            {
                using var fill = new SKPaint { IsAntialias = true, Color = ToSk(color, alpha) };
                if (radius > 0) canvas.DrawRoundRect(box, radius, radius, fill);
                else canvas.DrawRect(box, fill);
            }
            if (image.outlineColor is { } oc && image.outlineWidth > 0)
            {
                float ow = MathF.Min(image.outlineWidth, MathF.Min(r.width, r.height) / 2);
                var inner = SKRect.Inflate(box, -ow / 2, -ow / 2);
                using var stroke = new SKPaint
                {
                    IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = ow, Color = ToSk(oc, alpha),
                };
                float ir = MathF.Max(0, radius - ow / 2);
                if (ir > 0) canvas.DrawRoundRect(inner, ir, ir, stroke);
                else canvas.DrawRect(inner, stroke);
            }
        }

        void DrawText(UI.Text text, Rect r, float alpha)
        {
            fieldLabels.TryGetValue(text, out var field);
            bool editing = field != null && field.isFocused;
            if (text.displayText.Length == 0 && !editing) return;
            if (text.drawColor.a * alpha <= 0.001f && !editing) return;
            var layout = TextLayoutEngine.LayoutInternal(text.Request(r.width, r.height));
            canvas.Save();
            // Text boxes are y down from their top-left corner.
            canvas.Translate(r.xMin, r.yMax);
            canvas.Scale(1, -1);
            if (field != null)
            {
                // A field keeps its text inside its box and scrolls it there.
                canvas.ClipRect(new SKRect(0, 0, r.width, r.height), SKClipOperation.Intersect, true);
                var c = layout.CaretRect(field.DisplayCaretIndex);
                canvas.Translate(0, -field.ScrollForDraw(layout.Height, r.height, c.Top, c.Bottom));
            }
            if (editing)
            {
                var (selStart, selLength) = field!.DisplaySelection;
                if (selLength > 0)
                {
                    using var sel = new SKPaint { Color = SelectionColor.WithAlpha(ToByte(SelectionColor.Alpha / 255f * alpha)) };
                    foreach (var rect in layout.RangeRects(selStart, selStart + selLength)) canvas.DrawRect(rect, sel);
                }
            }
            layout.Paint(canvas, 0, 0, alpha);
            if (editing)
            {
                var ink = ToSk(text.drawColor, alpha);
                var (compStart, compLength) = field!.DisplayComposition;
                if (compLength > 0)
                {
                    using var line = new SKPaint { Color = ink, IsAntialias = true };
                    foreach (var rect in layout.RangeRects(compStart, compStart + compLength))
                        canvas.DrawRect(new SKRect(rect.Left, rect.Bottom - UnderlineWidth, rect.Right, rect.Bottom), line);
                }
                var caret = layout.CaretRect(field.DisplayCaretIndex);
                using var caretPaint = new SKPaint { Color = ink, IsAntialias = true };
                canvas.DrawRect(SKRect.Create(caret.Left - CaretWidth / 2, caret.Top, CaretWidth, caret.Height), caretPaint);
            }
            canvas.Restore();
        }
    }

    static bool ContainsZeroArea(this RectTransform rt)
    {
        var r = rt.rect;
        return r.width <= 0 || r.height <= 0;
    }

    /// <summary>
    /// Matrix3x2 multiplies row vectors while Skia uses columns, so M21 and M12 swap places and
    /// M31, M32 become the translation.
    /// </summary>
    static SKMatrix ToSk(Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    /// <summary>
    /// Clamping after scaling keeps values outside 0 to 1 from wrapping in the byte cast: 1.2 gives
    /// 306, then 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static SKColor ToSk(Color c, float alpha = 1) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alpha));
}
