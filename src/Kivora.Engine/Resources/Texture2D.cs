/*
 * Wraps one bitmap that starts at the requested size, can be replaced by decoded picture data, and
 * can be encoded back to PNG or JPEG. Width and height follow the current bitmap, so they change
 * after a successful LoadImage.
 */
using SkiaSharp;

namespace Kivora.Engine;

/// <summary>A decoded picture in memory.</summary>
public sealed class Texture2D : Object
{
    internal SKBitmap? Bitmap;

    public Texture2D(int width, int height)
    {
        // Sizes below 1 are raised to 1, so (0, -5) gives a 1x1 bitmap.
        Bitmap = new SKBitmap(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Premul);
    }

    public int width => Bitmap?.Width ?? 0;
    public int height => Bitmap?.Height ?? 0;

    /// <summary>Replaces the pixels with a decoded PNG/JPEG/WebP; false when the data is not a picture.</summary>
    public bool LoadImage(byte[] data)
    {
        if (data == null || data.Length == 0) return false;
        if (!Rendering.ImageDecoder.TryDecodeBitmap(data, out var bmp, out _) || bmp == null) return false;
        // The old bitmap is released only after decoding succeeds, so a failed load keeps the
        // previous pixels.
        Bitmap?.Dispose();
        Bitmap = bmp;
        return true;
    }

    public byte[] EncodeToPNG()
    {
        if (Bitmap == null) return [];
        using var img = SKImage.FromBitmap(Bitmap);
        using var enc = img.Encode(SKEncodedImageFormat.Png, 100);
        return enc.ToArray();
    }

    public byte[] EncodeToJPG(int quality = 75)
    {
        if (Bitmap == null) return [];
        using var img = SKImage.FromBitmap(Bitmap);
        using var enc = img.Encode(SKEncodedImageFormat.Jpeg, quality);
        return enc.ToArray();
    }
}
