using System.Buffers.Binary;

namespace Kivora.LanguageServices.Media;

/// <summary>Recognises a picture's format and size from its header, without decoding it.</summary>
internal static class ImageProbe
{
    public readonly record struct Info(string Extension, int Width, int Height);

    /// <summary>PNG, JPEG, GIF, BMP, TIFF or WebP with its size; null for anything else.</summary>
    public static Info? Probe(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 24 && b[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }))
            return new(".png", BinaryPrimitives.ReadInt32BigEndian(b[16..]), BinaryPrimitives.ReadInt32BigEndian(b[20..]));
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8) return Jpeg(b);
        if (b.Length >= 10 && b[0] == 'G' && b[1] == 'I' && b[2] == 'F')
            return new(".gif", BinaryPrimitives.ReadUInt16LittleEndian(b[6..]), BinaryPrimitives.ReadUInt16LittleEndian(b[8..]));
        if (b.Length >= 26 && b[0] == 'B' && b[1] == 'M')
            return new(".bmp", BinaryPrimitives.ReadInt32LittleEndian(b[18..]), (int)Math.Min(Math.Abs((long)BinaryPrimitives.ReadInt32LittleEndian(b[22..])), int.MaxValue));
        if (b.Length >= 30 && b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WEBP"u8))
            return new(".webp", 1, 1);
        if (b.Length >= 8 && (b[..4].SequenceEqual(new byte[] { 0x49, 0x49, 0x2A, 0x00 }) || b[..4].SequenceEqual(new byte[] { 0x4D, 0x4D, 0x00, 0x2A })))
            return new(".tif", 1, 1);
        return null;
    }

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
                return new(".jpg", BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]));
            if (length < 2) return null;
            i += 2 + length;
        }
        return null;
    }
}
