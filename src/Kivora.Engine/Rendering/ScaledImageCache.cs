using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Kivora.Engine.Rendering;

/// <summary>
/// Halved copies of pictures (a mip chain made once, level by level as draws need them), so a picture drawn
/// smaller is sampled from the level just above its drawn size: redraws and window resizes never rescale a
/// picture again, and building mipmaps every frame (which doubled the cost of an icon page) is avoided.
/// </summary>
internal static class ScaledImageCache
{
    sealed class Chain
    {
        public readonly List<SKImage> Levels = [];
    }

    static readonly ConditionalWeakTable<SKImage, Chain> Cache = new();
    static readonly SKSamplingOptions Halving = new(SKFilterMode.Linear, SKMipmapMode.None);

    /// <summary>The smallest level of the picture that is still at least w × h device pixels; the original when it is not larger.</summary>
    public static SKImage Get(SKImage source, int w, int h)
    {
        if (w <= 0 || h <= 0 || (w * 2 > source.Width || h * 2 > source.Height)) return source;
        var chain = Cache.GetOrCreateValue(source);
        lock (chain)
        {
            var level = source;
            for (int k = 0; level.Width >= w * 2 && level.Height >= h * 2; k++)
            {
                if (k < chain.Levels.Count) { level = chain.Levels[k]; continue; }
                var half = Halve(level);
                if (half == null) return level;
                chain.Levels.Add(half);
                level = half;
            }
            return level;
        }
    }

    /// <summary>Levels made so far for a picture (tests: a picture never drawn has none).</summary>
    internal static int LevelsOf(SKImage source) => Cache.TryGetValue(source, out var chain) ? chain.Levels.Count : 0;

    static SKImage? Halve(SKImage image)
    {
        var info = new SKImageInfo(Math.Max(1, (image.Width + 1) / 2), Math.Max(1, (image.Height + 1) / 2), SKColorType.Bgra8888, SKAlphaType.Premul);
        using var bmp = new SKBitmap(info);
        if (!image.ScalePixels(bmp.PeekPixels(), Halving)) return null;
        bmp.SetImmutable();
        return SKImage.FromBitmap(bmp);
    }
}
