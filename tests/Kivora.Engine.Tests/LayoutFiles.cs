/*
 * Gives each instance a folder of its own under the temp path, filled through chained Add calls
 * and deleted on Dispose.
 */
namespace Kivora.Engine.Tests;

/// <summary>A temporary layouts folder for one test.</summary>
public sealed class LayoutFiles : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kivora-layouts-" + Guid.NewGuid().ToString("N"));

    public LayoutFiles() => Directory.CreateDirectory(Path.Combine(Root, "Templates"));

    public LayoutFiles Add(string relative, string xml)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, xml);
        return this;
    }

    public void Dispose()
    {
        // Cleanup is best effort: an IOException leaves the folder behind without failing the
        // test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
