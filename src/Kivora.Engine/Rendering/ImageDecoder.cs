using SkiaSharp;

namespace Kivora.Engine.Rendering;

/// <summary>
/// Decodes PNG/JPEG/WebP/GIF (first frame) into an upright image. Camera photos store their rotation
/// as EXIF orientation, which the codec does not apply, so it is applied here. A truncated or corrupt
/// file is rejected instead of coming back as a partly transparent picture.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Decodes or throws <see cref="InvalidDataException"/> with the reason.</summary>
    public static SKImage Decode(byte[] data)
    {
        if (!TryDecode(data, out var image, out var error)) throw new InvalidDataException(error);
        return image!;
    }

    public static SKImage DecodeFile(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Image could not be read: {path}: {e.Message}", e);
        }
        if (!TryDecode(data, out var image, out var error)) throw new InvalidDataException($"{error}: {path}");
        return image!;
    }

    public static bool TryDecode(byte[]? data, out SKImage? image, out string? error)
    {
        image = null;
        error = null;
        if (data is null || data.Length == 0) { error = "Image data is empty"; return false; }
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec is null) { error = "Image format not recognised"; return false; }
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Bgra8888, SKAlphaType.Premul);
        if (info.Width <= 0 || info.Height <= 0) { error = "Image has no pixels"; return false; }
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result != SKCodecResult.Success)
        {
            error = result == SKCodecResult.IncompleteInput ? "Image is truncated" : $"Image could not be decoded ({result})";
            return false;
        }
        bitmap.SetImmutable();
        image = Orient(bitmap, codec.EncodedOrigin);
        return true;
    }

    /// <summary>
    /// The upright size <see cref="TryDecode"/> would give, from the header alone; false with a reason when the data
    /// is not a picture.
    /// </summary>
    public static bool TryReadSize(byte[]? data, out int width, out int height, out string? error)
    {
        width = height = 0;
        error = null;
        if (data is null || data.Length == 0) { error = "Image data is empty"; return false; }
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec is null) { error = "Image format not recognised"; return false; }
        if (codec.Info.Width <= 0 || codec.Info.Height <= 0) { error = "Image has no pixels"; return false; }
        (width, height) = Swaps(codec.EncodedOrigin) ? (codec.Info.Height, codec.Info.Width) : (codec.Info.Width, codec.Info.Height);
        return true;
    }

    /// <summary>Like <see cref="TryDecode"/>, as a bitmap (for textures that are edited or re-encoded).</summary>
    public static bool TryDecodeBitmap(byte[]? data, out SKBitmap? bitmap, out string? error)
    {
        bitmap = null;
        if (!TryDecode(data, out var image, out error)) return false;
        using (image) bitmap = SKBitmap.FromImage(image!);
        return bitmap != null;
    }

    /// <summary>Origins that turn the picture a quarter: width and height trade places.</summary>
    static bool Swaps(SKEncodedOrigin origin) => origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop
        or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;

    /// <summary>Copies the pixels upright for the given EXIF origin.</summary>
    internal static SKImage Orient(SKBitmap source, SKEncodedOrigin origin)
    {
        int w = source.Width, h = source.Height;
        if (origin is SKEncodedOrigin.TopLeft or 0) return SKImage.FromBitmap(source);
        bool swaps = Swaps(origin);
        // Maps a stored pixel (x, y) to its place in the upright picture.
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
        var info = new SKImageInfo(swaps ? h : w, swaps ? w : h, SKColorType.Bgra8888, SKAlphaType.Premul);
        using var upright = new SKBitmap(info);
        using (var canvas = new SKCanvas(upright))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.SetMatrix(m);
            canvas.DrawBitmap(source, 0, 0);
        }
        upright.SetImmutable();
        return SKImage.FromBitmap(upright);
    }
}
