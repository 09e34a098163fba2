using SkiaSharp;

namespace Kivora.Engine;

/// <summary>A picture to draw with an Image; <see cref="size"/> is its natural size in canvas units (pixels).</summary>
public sealed class Sprite : Object
{
    public Sprite(SKImage image, string name = "")
    {
        this.image = image;
        this.name = name;
    }

    public SKImage image { get; }
    public Vector2 size => new(image.Width, image.Height);
    public Rect rect => new(0, 0, image.Width, image.Height);

    /// <summary>Decodes a picture file; null (and one log line) when it cannot be read.</summary>
    public static Sprite? FromFile(string path)
    {
        try { return FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Picture {path} could not be read: {e.Message}");
            return null;
        }
    }

    public static Sprite? FromBytes(byte[] data, string name = "")
    {
        // Shared decoder: applies EXIF orientation and refuses truncated files.
        if (!Rendering.ImageDecoder.TryDecode(data, out var img, out var error) || img == null)
        {
            Debug.LogWarning($"Picture {name} could not be decoded: {error}");
            return null;
        }
        return new Sprite(img, name);
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot)
    {
        var bmp = texture.Bitmap ?? throw new ArgumentException("empty texture");
        using var full = SKImage.FromBitmap(bmp);
        var sub = full.Subset(SKRectI.Create((int)rect.x, (int)(bmp.Height - rect.y - rect.height), (int)rect.width, (int)rect.height)) ?? SKImage.FromBitmap(bmp);
        return new Sprite(sub, texture.name);
    }
}
