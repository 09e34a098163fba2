/*
 * Builds image headers byte by byte and checks that ImageProbe.Probe returns the pixel count they
 * declare, or null where it has to refuse them. The helpers fill in little beyond the signature
 * and the size fields and add no picture data, so even a huge size costs only a few bytes.
 * Pictures pairs each header with its expected count, and a single theory runs them all.
 */
using System.Buffers.Binary;
using System.Text;
using Kivora.LanguageServices.Media;

namespace Kivora.LanguageServices.Tests;

public class ImageProbeTests
{
    /// <summary>A TIFF of the given pages (width, height), little- or big-endian, SHORT or LONG sizes.</summary>
    internal static byte[] Tiff(bool littleEndian, bool longSizes, params (int W, int H)[] pages)
    {
        var b = new List<byte>();
        void U16(int v) { var t = new byte[2]; if (littleEndian) BinaryPrimitives.WriteUInt16LittleEndian(t, (ushort)v); else BinaryPrimitives.WriteUInt16BigEndian(t, (ushort)v); b.AddRange(t); }
        void U32(long v) { var t = new byte[4]; if (littleEndian) BinaryPrimitives.WriteUInt32LittleEndian(t, (uint)v); else BinaryPrimitives.WriteUInt32BigEndian(t, (uint)v); b.AddRange(t); }
        b.AddRange(littleEndian ? "II"u8.ToArray() : "MM"u8.ToArray());
        // The TIFF magic number, then the offset of the first directory, which follows directly
        // after this 8-byte header.
        U16(42); U32(8);
        for (int p = 0; p < pages.Length; p++)
        {
            U16(2);
            foreach (var (tag, v) in new[] { (256, pages[p].W), (257, pages[p].H) })
            {
                U16(tag); U16(longSizes ? 4 : 3); U32(1);
                // A SHORT fills the first two bytes of the four-byte value field in either byte
                // order, so the padding comes after it.
                if (longSizes) U32(v); else { U16(v); U16(0); }
            }
            // b.Count is still the position of this field, so adding 4 points just past it. For
            // the first page that is 8 + 2 + 2 × 12 = 34, and the next directory starts at 38; 0
            // ends the chain.
            U32(p + 1 < pages.Length ? b.Count + 4 : 0);
        }
        return b.ToArray();
    }

    static byte[] WebP(string chunk, byte[] payload)
    {
        // 12 bytes of RIFF header, 8 of chunk header and 10 of payload. Both length fields stay
        // zero, and the probe is still expected to read the size.
        var b = new byte[30];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        Encoding.ASCII.GetBytes("WEBP").CopyTo(b, 8);
        Encoding.ASCII.GetBytes(chunk).CopyTo(b, 12);
        payload.CopyTo(b, 20);
        return b;
    }

    static byte[] Lossy(int w, int h)
    {
        var p = new byte[10];
        p[3] = 0x9D; p[4] = 0x01; p[5] = 0x2A;
        BinaryPrimitives.WriteUInt16LittleEndian(p.AsSpan(6), (ushort)w);
        BinaryPrimitives.WriteUInt16LittleEndian(p.AsSpan(8), (ushort)h);
        return WebP("VP8 ", p);
    }

    static byte[] Lossless(int w, int h)
    {
        var p = new byte[10];
        p[0] = 0x2F;
        // Each side is stored less one in 14 bits, width lowest: 3 by 2 gives 2 | 1 << 14 = 16386.
        BinaryPrimitives.WriteUInt32LittleEndian(p.AsSpan(1), (uint)(w - 1) | (uint)(h - 1) << 14);
        return WebP("VP8L", p);
    }

    static byte[] Extended(int w, int h)
    {
        var p = new byte[10];
        // Sides are stored less one in three bytes, lowest first: 20000 becomes 19999, or 1F 4E
        // 00.
        int cw = w - 1, ch = h - 1;
        p[4] = (byte)cw; p[5] = (byte)(cw >> 8); p[6] = (byte)(cw >> 16);
        p[7] = (byte)ch; p[8] = (byte)(ch >> 8); p[9] = (byte)(ch >> 16);
        return WebP("VP8X", p);
    }

    static byte[] Bmp(int w, int h)
    {
        var b = new byte[54];
        b[0] = (byte)'B'; b[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), w);
        // A negative height means rows stored top-down, so -20 counts as 20. int.MinValue has no
        // positive int counterpart and must be refused.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(22), h);
        return b;
    }

    /// <summary>
    /// Expected values are width times height, summed over the pages of a TIFF. In the last case
    /// 0xF0 at index 4 moves the first directory to offset 240 of a 38-byte file.
    /// </summary>
    public static TheoryData<string, byte[], long?> Pictures => new()
    {
        { "tiff LE short", Tiff(true, false, (19000, 19000)), 361_000_000 },
        { "tiff BE long", Tiff(false, true, (640, 480)), 307_200 },
        { "tiff pages add up", Tiff(true, true, (1000, 1000), (2000, 1000)), 3_000_000 },
        { "webp lossy", Lossy(800, 600), 480_000 },
        { "webp lossless", Lossless(16383, 16383), 16383L * 16383 },
        { "webp extended", Extended(20000, 20000), 400_000_000 },
        { "bmp top-down", Bmp(10, -20), 200 },
        { "bmp height int.MinValue", Bmp(10, int.MinValue), null },
        { "bmp negative width", Bmp(-10, 20), null },
        { "gif without version", Encoding.ASCII.GetBytes("GIF\n/etc/hostname\n"), null },
        { "gif87a", Encoding.ASCII.GetBytes("GIF87a\x0a\x00\x05\x00rest"), 50 },
        { "jpeg without third byte", new byte[] { 0xFF, 0xD8, 0x2F, 0x65, 0x74, 0x63, 0, 0, 0, 0, 0, 0 }, null },
        { "png without IHDR", OcrTestSupport.PngHeaderOnly(10, 10).Select((x, i) => i is >= 12 and < 16 ? (byte)'X' : x).ToArray(), null },
        { "png huge", OcrTestSupport.PngHeaderOnly(100_000, 100_000), 10_000_000_000 },
        { "tiff chain loops", LoopedTiff(), null },
        { "tiff offset outside", Tiff(true, true, (10, 10)).Select((x, i) => i == 4 ? (byte)0xF0 : x).ToArray(), null },
    };

    static byte[] LoopedTiff()
    {
        var t = Tiff(true, true, (10, 10));
        // The last four bytes are the link to the next directory; 8 points it back at the first,
        // so a probe that follows links without a check would never finish.
        BinaryPrimitives.WriteUInt32LittleEndian(t.AsSpan(t.Length - 4), 8);
        return t;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_probe_reads_the_real_size_or_refuses(string name, byte[] data, long? pixels)
    {
        var info = ImageProbe.Probe(data);
        Assert.True(pixels == info?.Pixels, $"{name}: got {info?.Pixels.ToString() ?? "refused"}, want {pixels?.ToString() ?? "refused"}");
    }
}
