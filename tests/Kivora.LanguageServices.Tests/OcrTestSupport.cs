/*
 * Gives the picture-reading tests what they need: a fact attribute that skips when a program is
 * missing, pictures built in memory, request bodies and a server with its own settings. Png writes
 * a real file by hand from a pixel function, using Chunk and Crc32 for the container format, and
 * PngHeaderOnly alters such a file to claim another size. AnnotateBody wraps encoded pictures into
 * the JSON that the annotate endpoint takes. ConfiguredServer starts a host through StartAsync,
 * posts to it with the key attached, and must be disposed to stop it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Kivora.LanguageServices.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Kivora.LanguageServices.Tests;

/// <summary>
/// A fact that needs an outside program. Without it the test is skipped with the reason shown, except under
/// CI=true, where the test runs and fails: CI installs the program.
/// </summary>
public sealed class NeedsProgramFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a fact whose Skip text is set, so leaving it null under CI makes a missing
    /// program fail the test there.
    /// </summary>
    public NeedsProgramFactAttribute(string program, string packages)
    {
        if (!OcrTestSupport.OnPath(program) && !OcrTestSupport.InCi)
            Skip = $"{program} is not installed (Debian packages: {packages}; ./test.sh installs them)";
    }
}

public static class OcrTestSupport
{
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Looks for a file of exactly this name in each PATH folder. Empty entries are passed over,
    /// since combining one with the name would search the current directory.
    /// </summary>
    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    /// <summary>An RGB PNG of the given size, every pixel from <paramref name="pixel"/>.</summary>
    public static byte[] Png(int width, int height, Func<int, int, byte> pixel)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row of a PNG starts with a filter byte, and 0 means unfiltered. An 8 by 8
            // picture thus has 8 × (1 + 8 × 3) = 200 raw bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                byte v = pixel(x, y);
                // One value for red, green and blue, so the pictures are shades of grey.
                raw.WriteByte(v); raw.WriteByte(v); raw.WriteByte(v);
            }
        }
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read, because closing it writes the last
        // block and the checksum; leaveOpen keeps z usable.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per channel and colour type 2, which is RGB; the three bytes left at zero
        // choose standard compression and filtering without interlacing.
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Only a PNG header claiming the given size (the pixels are never read).</summary>
    public static byte[] PngHeaderOnly(int width, int height)
    {
        var png = Png(1, 1, (_, _) => 255);
        // Width sits at byte 16, after the 8-byte signature, the 4-byte length and the 4-byte
        // type, and height follows at 20. The chunk's checksum remains that of the 1 by 1 picture,
        // so this suits code that judges the size from the header first.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data together, which is
    /// why the two are joined before hashing.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var td = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(td);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(td));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG asks for, worked out bit by bit without a table: it starts from all ones
    /// and is inverted at the end.
    /// </summary>
    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// Each item becomes one request with a single feature, in the order given; null content is
    /// written as a JSON null.
    /// </summary>
    public static string AnnotateBody(params (string? Content, string Feature)[] items) =>
        JsonSerializer.Serialize(new
        {
            requests = items.Select(i => new
            {
                image = new { content = i.Content, source = new { imageUri = "", gcsImageUri = "" } },
                imageContext = new { languageHints = new[] { "ko" } },
                features = new[] { new { type = i.Feature, maxResults = 50 } },
            }),
        });
}

/// <summary>A language-services server started from the command line's form of settings, on a free loopback port.</summary>
public sealed class ConfiguredServer : IAsyncDisposable
{
    readonly WebApplication _app;
    public string BaseUrl { get; }
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(60) };
    public const string Key = "test-cloud-key-0123456789";

    ConfiguredServer(WebApplication app, string url) { _app = app; BaseUrl = url; }

    public static async Task<ConfiguredServer> StartAsync(params string[] settings)
    {
        // The caller's settings come last, because command-line configuration keeps the last value
        // given for a repeated key.
        var args = new[] { "--urls", "http://127.0.0.1:0", $"--CloudOptions:ApiKey={Key}", "--NerOptions:AccessKey=unused" }.Concat(settings).ToArray();
        var builder = LanguageServicesHost.CreateBuilder(args);
        builder.Logging.ClearProviders();
        var app = LanguageServicesHost.Build(builder);
        await app.StartAsync();
        // Port 0 is replaced by a real one during start, so the address can be read only after
        // StartAsync.
        return new ConfiguredServer(app, app.Urls.First().TrimEnd('/'));
    }

    /// <summary>
    /// Adds the key as the whole query string, so the path must start with a slash and carry no
    /// query of its own.
    /// </summary>
    public async Task<(int Status, JsonDocument? Json)> PostAsync(string path, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json; charset=UTF-8");
        using var resp = await Http.PostAsync(BaseUrl + path + "?key=" + Key, content);
        var text = await resp.Content.ReadAsStringAsync();
        JsonDocument? json = null;
        // An answer that is not JSON gives a null document instead of an exception, so a test can
        // still check the status.
        try { json = JsonDocument.Parse(text); } catch (JsonException) { }
        return ((int)resp.StatusCode, json);
    }

    public async ValueTask DisposeAsync()
    {
        // The client closes first, so its idle connections are gone before the server is asked to
        // stop.
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
