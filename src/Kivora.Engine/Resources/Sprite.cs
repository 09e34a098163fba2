using SkiaSharp;

namespace Kivora.Engine;

/// <summary>A picture to draw with an Image; <see cref="size"/> is its natural size in canvas units (pixels).</summary>
public sealed class Sprite : Object
{
    SKImage? _image;
    byte[]? _encoded;
    readonly int _width, _height;

    public Sprite(SKImage image, string name = "")
    {
        _image = image;
        _width = image.Width;
        _height = image.Height;
        this.name = name;
    }

    // A picture file is decoded at its first draw: the scene holds hundreds of pictures (five full-screen tutorial
    // pages among them) and the first frame shows a few.
    Sprite(byte[] encoded, int width, int height, string name)
    {
        _encoded = encoded;
        _width = width;
        _height = height;
        this.name = name;
    }

    public SKImage image
    {
        get
        {
            if (Volatile.Read(ref _image) is { } decoded) return decoded;
            lock (this)
            {
                if (_image != null) return _image;
                if (!Rendering.ImageDecoder.TryDecode(_encoded, out var img, out var error) || img == null)
                {
                    // The header was sound when the file was read; the pixels are not: the picture stays blank.
                    Debug.LogWarning($"Picture {name} could not be decoded: {error}");
                    using var blank = new SKBitmap(new SKImageInfo(1, 1, SKColorType.Bgra8888, SKAlphaType.Premul));
                    blank.Erase(SKColors.Transparent);
                    img = SKImage.FromBitmap(blank);
                }
                _encoded = null;
                Volatile.Write(ref _image, img);
                return img;
            }
        }
    }

    /// <summary>Decodes the pixels on a pool thread now, for a picture the first frame will surely draw.</summary>
    public void Prefetch()
    {
        if (Volatile.Read(ref _image) == null) ThreadPool.UnsafeQueueUserWorkItem(static s => _ = s.image, this, preferLocal: false);
    }

    /// <summary>True once the pixels are decoded (tests).</summary>
    internal bool IsDecoded => _image != null;

    public Vector2 size => new(_width, _height);
    public Rect rect => new(0, 0, _width, _height);

    /// <summary>Reads a picture file (decoded at its first draw); null (and one log line) when it cannot be read.</summary>
    public static Sprite? FromFile(string path)
    {
        try { return FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), lazy: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Picture {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <param name="lazy">Check the header now and decode at the first draw; otherwise decode now.</param>
    public static Sprite? FromBytes(byte[] data, string name = "", bool lazy = false)
    {
        if (lazy)
        {
            if (Rendering.ImageDecoder.TryReadSize(data, out int w, out int h, out var why)) return new Sprite(data, w, h, name);
            Debug.LogWarning($"Picture {name} could not be decoded: {why}");
            return null;
        }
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
