/*
 * Encodes small pictures in memory with SkiaSharp and checks what the engine makes of them, both
 * through ImageDecoder and through lazily decoded sprites. The bytes come from private helpers,
 * two of which splice an EXIF orientation segment into a JPEG so that turned pictures can be
 * tested without asset files. The decoder tests compare size and sampled colours, then cover
 * cut-off, foreign and empty data and a missing path. The sprite tests depend on order: reading
 * the image is what triggers decoding, so the undecoded state is asserted first.
 */
using Kivora.Engine.Rendering;
using SkiaSharp;

namespace Kivora.Engine.Tests;

public class RenderImageDecoderTests
{
    /// <summary>A 16x8 picture, left half red, right half blue.</summary>
    static byte[] Encode(SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(16, 8, SKColorType.Bgra8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Red);
            using var blue = new SKPaint { Color = SKColors.Blue };
            canvas.DrawRect(8, 0, 8, 8, blue);
        }
        using var data = bitmap.Encode(format, 100);
        return data.ToArray();
    }

    /// <summary>Puts an EXIF APP1 segment with the given orientation right after the JPEG's SOI marker.</summary>
    static byte[] WithExifOrientation(byte[] jpeg, ushort orientation)
    {
        // The value sits in the first of four bytes because the TIFF header declares little-endian
        // order; the cast keeps the low byte, enough for the orientations 1 to 8 used here.
        byte[] tiff =
        [
            (byte)'I', (byte)'I', 42, 0, 8, 0, 0, 0,           // little-endian TIFF, IFD at 8
            1, 0,                                                // one entry
            0x12, 0x01, 3, 0, 1, 0, 0, 0,                        // tag 0x0112 Orientation, SHORT, count 1
            (byte)orientation, 0, 0, 0,
            0, 0, 0, 0,                                          // no next IFD
        ];
        var payload = "Exif\0\0"u8.ToArray().Concat(tiff).ToArray();
        // A JPEG segment length counts its own two bytes but not the marker. Here 6 bytes of Exif
        // header and 26 of TIFF make 32, so 34 is written, high byte first.
        int len = payload.Length + 2;
        var segment = new byte[] { 0xFF, 0xE1, (byte)(len >> 8), (byte)len }.Concat(payload);
        return jpeg.Take(2).Concat(segment).Concat(jpeg.Skip(2)).ToArray();
    }

    /// <summary>
    /// Wide thresholds absorb the colour shift of lossy formats. Anything else is returned with its
    /// actual value, so a failed assertion shows what was read.
    /// </summary>
    static string Colour(SKImage image, int x, int y)
    {
        using var bitmap = SKBitmap.FromImage(image);
        var c = bitmap.GetPixel(x, y);
        return c.Red > 180 && c.Blue < 80 ? "red" : c.Blue > 180 && c.Red < 80 ? "blue" : $"other({c})";
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    [InlineData(SKEncodedImageFormat.Webp)]
    public void Decodes_common_formats(SKEncodedImageFormat format)
    {
        using var image = ImageDecoder.Decode(Encode(format));
        Assert.Equal((16, 8), (image.Width, image.Height));
        // Columns 3 and 12 lie well inside the halves, which meet at column 8, so compression blur
        // at the seam cannot reach the result.
        Assert.Equal("red", Colour(image, 3, 4));
        Assert.Equal("blue", Colour(image, 12, 4));
    }

    // Where the stored left (red) half ends up once the EXIF orientation is applied.
    [Theory]
    [InlineData(1, 16, 8, "left")]
    [InlineData(2, 16, 8, "right")]
    [InlineData(3, 16, 8, "right")]
    [InlineData(6, 8, 16, "top")]
    [InlineData(8, 8, 16, "bottom")]
    public void Applies_exif_orientation(ushort orientation, int width, int height, string redSide)
    {
        using var image = ImageDecoder.Decode(WithExifOrientation(Encode(SKEncodedImageFormat.Jpeg), orientation));
        Assert.Equal((width, height), (image.Width, image.Height));
        // Sample points for red, then blue. Orientations 6 and 8 swap the sides to 8x16, so the
        // halves are then told apart by y, for example red at (4, 3) for "top".
        var (rx, ry, bx, by) = redSide switch
        {
            "left" => (3, 4, 12, 4),
            "right" => (12, 4, 3, 4),
            "top" => (4, 3, 4, 12),
            _ => (4, 12, 4, 3),
        };
        Assert.Equal("red", Colour(image, rx, ry));
        Assert.Equal("blue", Colour(image, bx, by));
    }

    [Fact]
    public void Decodes_to_a_bitmap_for_textures()
    {
        Assert.True(ImageDecoder.TryDecodeBitmap(Encode(SKEncodedImageFormat.Png), out var bitmap, out _));
        // The test owns the bitmap it gets from the out parameter and disposes it here.
        using (bitmap)
        {
            Assert.Equal((16, 8), (bitmap!.Width, bitmap.Height));
            // Exact equality works because PNG is lossless.
            Assert.Equal(SKColors.Blue, bitmap.GetPixel(12, 4));
        }
    }

    [Theory]
    [InlineData("truncated png")]
    [InlineData("truncated jpeg")]
    [InlineData("not an image")]
    [InlineData("empty")]
    public void Rejects_broken_input(string kind)
    {
        // The cuts reach past the closing marker of the format (12 bytes in PNG, 2 in JPEG), so
        // more than the trailer is lost.
        byte[] data = kind switch
        {
            "truncated png" => Encode(SKEncodedImageFormat.Png)[..^40],
            "truncated jpeg" => Encode(SKEncodedImageFormat.Jpeg)[..^60],
            "not an image" => "hello, not a picture"u8.ToArray(),
            _ => [],
        };
        Assert.False(ImageDecoder.TryDecode(data, out var image, out var error));
        Assert.Null(image);
        Assert.False(string.IsNullOrEmpty(error));
        // The same data must fail both ways: the Try form returns false with a message, the plain
        // form throws.
        Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(data));
    }

    [Fact]
    public void Missing_file_is_reported_as_invalid_data_with_the_path()
    {
        // The fresh Guid keeps the path from matching an existing file.
        var path = Path.Combine(Path.GetTempPath(), "kivora-missing-" + Guid.NewGuid() + ".png");
        var e = Assert.Throws<InvalidDataException>(() => ImageDecoder.DecodeFile(path));
        Assert.Contains(path, e.Message);
    }
}

public class LazySpriteTests
{
    static byte[] Jpeg(ushort orientation)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(16, 8, SKColorType.Bgra8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Red);
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        var jpeg = data.ToArray();
        byte[] tiff = [(byte)'I', (byte)'I', 42, 0, 8, 0, 0, 0, 1, 0, 0x12, 0x01, 3, 0, 1, 0, 0, 0, (byte)orientation, 0, 0, 0, 0, 0, 0, 0];
        var payload = "Exif\0\0"u8.ToArray().Concat(tiff).ToArray();
        int len = payload.Length + 2;
        return jpeg.Take(2).Concat(new byte[] { 0xFF, 0xE1, (byte)(len >> 8), (byte)len }).Concat(payload).Concat(jpeg.Skip(2)).ToArray();
    }

    // The size comes from the header before any pixel is decoded, and is the decoded picture's size (turned ones too).
    [Theory]
    [InlineData(1, 16, 8)]
    [InlineData(6, 8, 16)]
    public void A_read_picture_knows_its_size_and_decodes_at_its_first_draw(ushort orientation, int w, int h)
    {
        var sprite = Sprite.FromBytes(Jpeg(orientation), "p", lazy: true)!;
        // Has to come before sprite.image is read below, since that read decodes the picture.
        Assert.False(sprite.IsDecoded);
        Assert.Equal(new Vector2(w, h), sprite.size);
        Assert.Equal((w, h), (sprite.image.Width, sprite.image.Height));
        Assert.True(sprite.IsDecoded);
    }

    [Fact]
    public void A_picture_whose_pixels_are_cut_off_draws_blank_and_one_that_is_no_picture_is_refused()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(64, 64, SKColorType.Bgra8888, SKAlphaType.Premul));
        // Varied pixels compress poorly, so dropping the last third of the file removes real pixel
        // data while the header with the size survives.
        for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++) bitmap.SetPixel(x, y, new SKColor((byte)(x * 37 + y), (byte)(y * 53), (byte)(x ^ y), 255));
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        var cut = png.ToArray()[..^(png.ToArray().Length / 3)];
        var sprite = Sprite.FromBytes(cut, "cut", lazy: true)!;
        Assert.Equal(new Vector2(64, 64), sprite.size);
        using var pixels = SKBitmap.FromImage(sprite.image);
        // The source pixels were opaque, so alpha 0 at the very first pixel shows that the rows
        // before the cut are not shown either.
        Assert.Equal(0, pixels.GetPixel(0, 0).Alpha);
        Assert.Null(Sprite.FromBytes("not a picture"u8.ToArray(), "text", lazy: true));
    }
}
