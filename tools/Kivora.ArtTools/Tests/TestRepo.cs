/*
 * Builds a temporary folder that RepoPaths.Locate can take as a repository root, so generators
 * write and delete files there and not in the real one. Dispose frees the fonts first and then
 * removes the folder.
 */
using SkiaSharp;

namespace Kivora.ArtTools.Tests;

/// <summary>A throw-away repository layout in a temp folder, drawing with the real repository's fonts.</summary>
public sealed class TestRepo : IDisposable
{
    /// <summary>
    /// Found on first use and then shared by all instances.
    /// </summary>
    private static readonly Lazy<RepoPaths> RealRepo = new(() => RepoPaths.Locate(null));

    public TestRepo()
    {
        // The GUID keeps tests that run at the same time out of each other's files.
        Root = Path.Combine(Path.GetTempPath(), "kivora-art-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        File.WriteAllText(Path.Combine(Root, "Kivora.slnx"), "<Solution />");
        Paths = RepoPaths.Locate(Root);
        Fonts = FontSet.Load(RealRepo.Value, requireEmoji: false);
    }

    public string Root { get; }
    public RepoPaths Paths { get; }
    public FontSet Fonts { get; }
    public Report Report { get; } = new();

    public void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public static SKBitmap Load(string path) => SKBitmap.Decode(path) ?? throw new InvalidOperationException("cannot decode " + path);

    public void Dispose()
    {
        Fonts.Dispose();
        // A failed delete, for example of a file still open, must not fail a test that passed.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
