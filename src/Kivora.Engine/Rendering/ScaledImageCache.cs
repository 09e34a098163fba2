using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Kivora.Engine.Rendering;

/// <summary>
/// Keeps downscaled copies of pictures at the pixel sizes they are drawn at, so a redraw samples a
/// ready image instead of building mipmaps every frame (which doubled the cost of an icon page).
/// </summary>
internal static class ScaledImageCache
{
    const int MaxSizesPerImage = 4;

    sealed class Entry
    {
        public readonly List<(int W, int H, SKImage Image)> Sizes = [];
    }

    static readonly ConditionalWeakTable<SKImage, Entry> Cache = new();
    static readonly SKSamplingOptions Quality = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    /// <summary>The picture scaled to about w × h device pixels; the original when it is not larger.</summary>
    public static SKImage Get(SKImage source, int w, int h)
    {
        if (w <= 0 || h <= 0 || (w >= source.Width && h >= source.Height)) return source;
        var entry = Cache.GetOrCreateValue(source);
        lock (entry)
        {
            foreach (var s in entry.Sizes)
                if (s.W == w && s.H == h) return s.Image;
            var info = new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul);
            using var bmp = new SKBitmap(info);
            if (!source.ScalePixels(bmp.PeekPixels(), Quality)) return source;
            bmp.SetImmutable();
            var scaled = SKImage.FromBitmap(bmp);
            if (scaled == null) return source;
            if (entry.Sizes.Count >= MaxSizesPerImage)
            {
                entry.Sizes[0].Image.Dispose();
                entry.Sizes.RemoveAt(0);
            }
            entry.Sizes.Add((w, h, scaled));
            return scaled;
        }
    }
}
