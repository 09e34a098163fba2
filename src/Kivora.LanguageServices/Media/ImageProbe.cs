using System.Buffers.Binary;

namespace Kivora.LanguageServices.Media;

/// <summary>
/// Recognises a picture's format and size from its header, without decoding it. Only full signatures count:
/// Tesseract reads a file it does not recognise as a picture as a list of file names, so anything
/// short of a real signature must be refused here.
/// </summary>
internal static class ImageProbe
{
    /// <param name="Pixels">All pixels the reader will decode (every page of a TIFF).</param>
    public readonly record struct Info(string Extension, int Width, int Height, long Pixels);

    /// <summary>Pages of a TIFF walked at most; a longer chain is refused.</summary>
    public const int MaxTiffPages = 64;

    static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>PNG, JPEG, GIF, BMP, TIFF or WebP with its size; null for anything else or a size it cannot tell.</summary>
    public static Info? Probe(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 24 && b[..8].SequenceEqual(PngSignature) && b[12..16].SequenceEqual("IHDR"u8))
            return Sized(".png", BinaryPrimitives.ReadUInt32BigEndian(b[16..]), BinaryPrimitives.ReadUInt32BigEndian(b[20..]));
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return Jpeg(b);
        if (b.Length >= 10 && (b[..6].SequenceEqual("GIF87a"u8) || b[..6].SequenceEqual("GIF89a"u8)))
            return Sized(".gif", BinaryPrimitives.ReadUInt16LittleEndian(b[6..]), BinaryPrimitives.ReadUInt16LittleEndian(b[8..]));
        if (b.Length >= 26 && b[0] == 'B' && b[1] == 'M')
        {
            // A top-down bitmap stores a negative height; int.MinValue has no positive twin.
            long h = BinaryPrimitives.ReadInt32LittleEndian(b[22..]);
            return Sized(".bmp", BinaryPrimitives.ReadInt32LittleEndian(b[18..]), Math.Abs(h));
        }
        if (b.Length >= 30 && b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WEBP"u8)) return WebP(b);
        if (b.Length >= 8 && (b[..4].SequenceEqual(new byte[] { 0x49, 0x49, 0x2A, 0x00 }) || b[..4].SequenceEqual(new byte[] { 0x4D, 0x4D, 0x00, 0x2A })))
            return Tiff(b);
        return null;
    }

    static Info? Sized(string ext, long width, long height) =>
        width is > 0 and <= int.MaxValue && height is > 0 and <= int.MaxValue
            ? new Info(ext, (int)width, (int)height, width * height)
            : null;

    static Info? Jpeg(ReadOnlySpan<byte> b)
    {
        int i = 2;
        while (i + 9 < b.Length)
        {
            if (b[i] != 0xFF) { i++; continue; }
            byte marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0xD8 or 0x01 || marker is >= 0xD0 and <= 0xD7) { i += 2; continue; }
            int length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            // Start-of-frame markers carry the size (not DHT C4, JPG C8, DAC CC).
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                return Sized(".jpg", BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]));
            if (length < 2) return null;
            i += 2 + length;
        }
        return null;
    }

    /// <summary>The canvas of a lossy (VP8), lossless (VP8L) or extended (VP8X) WebP.</summary>
    static Info? WebP(ReadOnlySpan<byte> b)
    {
        var chunk = b[12..16];
        if (chunk.SequenceEqual("VP8 "u8))
        {
            // Frame tag (3 bytes), then the start code 9D 01 2A and two 14-bit sizes.
            if (b[23] != 0x9D || b[24] != 0x01 || b[25] != 0x2A) return null;
            return Sized(".webp", BinaryPrimitives.ReadUInt16LittleEndian(b[26..]) & 0x3FFF, BinaryPrimitives.ReadUInt16LittleEndian(b[28..]) & 0x3FFF);
        }
        if (chunk.SequenceEqual("VP8L"u8))
        {
            if (b[20] != 0x2F) return null;
            uint bits = BinaryPrimitives.ReadUInt32LittleEndian(b[21..]);
            return Sized(".webp", (bits & 0x3FFF) + 1, ((bits >> 14) & 0x3FFF) + 1);
        }
        if (chunk.SequenceEqual("VP8X"u8))
        {
            long w = 1 + (b[24] | b[25] << 8 | b[26] << 16);
            long h = 1 + (b[27] | b[28] << 8 | b[29] << 16);
            return Sized(".webp", w, h);
        }
        return null;
    }

    /// <summary>
    /// The first page's size and the pixels of all pages: Tesseract reads every page of a TIFF, so the
    /// limit applies to their sum. A chain that leaves the file, loops or runs past <see cref="MaxTiffPages"/> is refused.
    /// </summary>
    static Info? Tiff(ReadOnlySpan<byte> b)
    {
        bool le = b[0] == 0x49;
        long offset = U32(b, le, 4), total = 0;
        int firstW = 0, firstH = 0;
        var seen = new HashSet<long>();
        for (int page = 0; offset != 0; page++)
        {
            if (page >= MaxTiffPages || !seen.Add(offset) || offset < 8 || offset + 2 > b.Length) return null;
            int at = (int)offset;
            int entries = U16(b, le, at);
            if (at + 2 + entries * 12L + 4 > b.Length) return null;
            long w = 0, h = 0;
            for (int e = 0; e < entries; e++)
            {
                int entry = at + 2 + e * 12;
                ushort tag = U16(b, le, entry), type = U16(b, le, entry + 2);
                if (tag is not (256 or 257)) continue;
                // SHORT values sit in the first two bytes of the value field, LONG in all four.
                long value = type == 3 ? U16(b, le, entry + 8) : type == 4 ? U32(b, le, entry + 8) : -1;
                if (tag == 256) w = value; else h = value;
            }
            if (w <= 0 || h <= 0 || w > int.MaxValue || h > int.MaxValue) return null;
            if (page == 0) { firstW = (int)w; firstH = (int)h; }
            total = total > long.MaxValue - w * h ? long.MaxValue : total + w * h;
            offset = U32(b, le, at + 2 + entries * 12);
        }
        return firstW > 0 ? new Info(".tif", firstW, firstH, total) : null;
    }

    static uint U32(ReadOnlySpan<byte> b, bool le, int at) =>
        le ? BinaryPrimitives.ReadUInt32LittleEndian(b[at..]) : BinaryPrimitives.ReadUInt32BigEndian(b[at..]);

    static ushort U16(ReadOnlySpan<byte> b, bool le, int at) =>
        le ? BinaryPrimitives.ReadUInt16LittleEndian(b[at..]) : BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
}
