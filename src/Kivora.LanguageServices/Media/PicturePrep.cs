using SkiaSharp;

namespace Kivora.LanguageServices.Media;

/// <summary>
/// Prepares a photo for Tesseract, which reads dark text on an evenly lit light page best: light-on-dark
/// regions are inverted, the background is flattened (uneven light, coloured boards), contrast is stretched,
/// and text far from the height Tesseract reads well is scaled. Each pass is a few box filters over a grey
/// copy, linear in the pixels.
/// </summary>
internal sealed class PicturePrep
{
    /// <summary>Height of a line of text Tesseract reads best, in pixels.</summary>
    public const int GoodTextHeight = 40;

    readonly byte[] _grey;
    public int Width { get; }
    public int Height { get; }

    PicturePrep(byte[] grey, int width, int height) { _grey = grey; Width = width; Height = height; }

    /// <summary>The picture as grey levels, turned upright as its EXIF orientation says; null when Skia cannot decode it (TIFF).</summary>
    public static PicturePrep? Decode(byte[] image)
    {
        using var data = SKData.CreateCopy(image);
        using var codec = SKCodec.Create(data);
        if (codec == null) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        var result = codec.GetPixels(info, bmp.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return null;
        using var upright = Orient(bmp, codec.EncodedOrigin);
        var px = upright.GetPixelSpan();
        int w = upright.Width, h = upright.Height;
        var grey = new byte[w * h];
        for (int i = 0, p = 0; i < grey.Length; i++, p += 4)
        {
            // Transparent parts read as white paper.
            int a = px[p + 3];
            int y = (299 * px[p] + 587 * px[p + 1] + 114 * px[p + 2]) / 1000;
            grey[i] = (byte)((y * a + 255 * (255 - a)) / 255);
        }
        return new PicturePrep(grey, w, h);
    }

    static SKBitmap Orient(SKBitmap src, SKEncodedOrigin origin)
    {
        if (origin is SKEncodedOrigin.TopLeft or SKEncodedOrigin.Default) return src.Copy();
        bool swap = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        var dst = new SKBitmap(swap ? src.Height : src.Width, swap ? src.Width : src.Height, src.ColorType, src.AlphaType);
        using var c = new SKCanvas(dst);
        float w = src.Width, h = src.Height;
        var m = origin switch
        {
            SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
            SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
            SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
            SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
            SKEncodedOrigin.RightTop => new SKMatrix(0, -1, h, 1, 0, 0, 0, 0, 1),
            SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, h, -1, 0, w, 0, 0, 1),
            SKEncodedOrigin.LeftBottom => new SKMatrix(0, 1, 0, -1, 0, w, 0, 0, 1),
            _ => SKMatrix.Identity,
        };
        c.SetMatrix(m);
        c.DrawBitmap(src, 0, 0);
        return dst;
    }

    /// <summary>The grey picture as it came, as PNG.</summary>
    public byte[] PlainPng() => Encode(_grey, Width, Height, 1, null);

    /// <summary>
    /// Dark text on a flat light background. Where bright strokes clearly outweigh dark ones the neighbourhood
    /// holds light text on a dark board and is inverted (neighbourhoods without strokes follow the nearest that
    /// have them); then each pixel is divided by its background (a local maximum, smoothed), so shadows and
    /// coloured boards turn white, and ink is stretched to black. <paramref name="crisp"/> also turns the soft edges
    /// of blurred strokes white (thinner strokes, open counters); otherwise the grey levels stay for Tesseract's own
    /// threshold. <paramref name="scale"/> resizes the result, <paramref name="crop"/> cuts it first.
    /// </summary>
    public byte[] FlattenedPng(bool crisp, double scale = 1, (int X0, int Y0, int X1, int Y1)? crop = null)
    {
        int w = Width, h = Height, n = w * h;
        int r = Math.Max(12, Math.Min(w, h) / 8);
        var mean = BoxMean(_grey, w, h, r);
        // Text is the minority of a neighbourhood: where fewer pixels stand above the mean than below it, the
        // bright ones are the strokes (light text on a dark board). Noise alone is too weak to vote.
        var above = new byte[n];
        var spread = new byte[n];
        for (int i = 0; i < n; i++)
        {
            int d = _grey[i] - mean[i];
            above[i] = d > 0 ? (byte)255 : (byte)0;
            spread[i] = (byte)Math.Min(255, Math.Abs(d));
        }
        var aboveShare = BoxMean(above, w, h, r);
        var energy = BoxMean(spread, w, h, r);
        var votes = new byte[n];
        var voters = new byte[n];
        long light = 0, decided = 0;
        for (int i = 0; i < n; i++)
        {
            if (energy[i] < StrokeEnergy || Math.Abs(aboveShare[i] - 127) < 25) continue;
            voters[i] = 255;
            decided++;
            if (aboveShare[i] < 127) { votes[i] = 255; light++; }
        }
        bool lightByDefault = decided > 0 ? light * 2 > decided : Median(_grey) < 100;
        var voteMean = BoxMean(votes, w, h, 2 * r);
        var voterMean = BoxMean(voters, w, h, 2 * r);
        var g = new byte[n];
        for (int i = 0; i < n; i++)
        {
            bool invert = voterMean[i] > 0 ? voteMean[i] * 2 > voterMean[i] : lightByDefault;
            g[i] = invert ? (byte)(255 - _grey[i]) : _grey[i];
        }
        // The background of dark text: the brightest level nearby, smoothed.
        var background = BoxMean(MaxFilter(g, w, h, Math.Max(4, r / 2)), w, h, Math.Max(4, r / 2));
        var ratio = new float[n];
        var hist = new int[101];
        for (int i = 0; i < n; i++)
        {
            float q = Math.Min(1f, g[i] / (float)Math.Max((byte)16, background[i]));
            ratio[i] = q;
            hist[(int)(q * 100)]++;
        }
        // Ink: the darkest half percent of the picture, but never lighter than 0.6 of its background.
        int lo = 0;
        for (long acc = 0; lo < 100 && (acc += hist[lo]) < n / 200; lo++) { }
        float ink = Math.Min(0.6f, lo / 100f), paper = crisp ? 0.8f : 1f;
        var flat = new byte[n];
        for (int i = 0; i < n; i++) flat[i] = (byte)(255 * Math.Clamp((ratio[i] - ink) / (paper - ink), 0f, 1f));
        return Encode(flat, w, h, scale, crop);
    }

    /// <summary>Mean deviation from the neighbourhood below which a region has no strokes, only noise.</summary>
    const int StrokeEnergy = 12;

    static int Median(byte[] px)
    {
        var hist = new int[256];
        foreach (var v in px) hist[v]++;
        int acc = 0;
        for (int v = 0; v < 256; v++) if ((acc += hist[v]) * 2 >= px.Length) return v;
        return 255;
    }

    /// <summary>Maximum over each pixel's (2r+1)² neighbourhood: a row pass and a column pass with a monotonic queue.</summary>
    static byte[] MaxFilter(byte[] src, int w, int h, int r)
    {
        var rows = new byte[w * h];
        var q = new int[Math.Max(w, h)];
        for (int y = 0; y < h; y++) Pass(src, rows, y * w, 1, w, r, q);
        var dst = new byte[w * h];
        for (int x = 0; x < w; x++) Pass(rows, dst, x, w, h, r, q);
        return dst;
    }

    static void Pass(byte[] src, byte[] dst, int start, int step, int len, int r, int[] q)
    {
        int head = 0, tail = 0, next = 0;
        for (int i = 0; i < len; i++)
        {
            for (; next < len && next <= i + r; next++)
            {
                byte v = src[start + next * step];
                while (tail > head && src[start + q[tail - 1] * step] <= v) tail--;
                q[tail++] = next;
            }
            while (q[head] < i - r) head++;
            dst[start + i * step] = src[start + q[head] * step];
        }
    }

    /// <summary>Mean of each pixel's (2r+1)² neighbourhood, clipped at the edges, from a summed-area table.</summary>
    static byte[] BoxMean(byte[] src, int w, int h, int r)
    {
        var sat = new long[(w + 1) * (h + 1)];
        for (int y = 0; y < h; y++)
        {
            long row = 0;
            for (int x = 0; x < w; x++)
            {
                row += src[y * w + x];
                sat[(y + 1) * (w + 1) + x + 1] = sat[y * (w + 1) + x + 1] + row;
            }
        }
        var dst = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Max(0, y - r), y1 = Math.Min(h, y + r + 1);
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Max(0, x - r), x1 = Math.Min(w, x + r + 1);
                long sum = sat[y1 * (w + 1) + x1] - sat[y0 * (w + 1) + x1] - sat[y1 * (w + 1) + x0] + sat[y0 * (w + 1) + x0];
                dst[y * w + x] = (byte)(sum / ((long)(x1 - x0) * (y1 - y0)));
            }
        }
        return dst;
    }

    static byte[] Encode(byte[] grey, int w, int h, double scale, (int X0, int Y0, int X1, int Y1)? crop)
    {
        var info = new SKImageInfo(w, h, SKColorType.Gray8, SKAlphaType.Opaque);
        using var full = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(grey, 0, full.GetPixels(), grey.Length);
        SKBitmap bmp = full;
        using var part = new SKBitmap();
        if (crop is { } c && full.ExtractSubset(part, new SKRectI(c.X0, c.Y0, c.X1, c.Y1))) bmp = part;
        if (Math.Abs(scale - 1) > 0.01)
        {
            int sw = Math.Max(1, (int)Math.Round(bmp.Width * scale)), sh = Math.Max(1, (int)Math.Round(bmp.Height * scale));
            var sampling = scale < 1 ? new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear) : new SKSamplingOptions(SKCubicResampler.Mitchell);
            using var scaled = bmp.Resize(new SKImageInfo(sw, sh, SKColorType.Gray8, SKAlphaType.Opaque), sampling);
            using var sdata = scaled.Encode(SKEncodedImageFormat.Png, 1);
            return sdata.ToArray();
        }
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 1);
        return data.ToArray();
    }
}
