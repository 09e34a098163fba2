/*
 * A GUID in the name keeps tests that run at the same time out of each other's files.
 */
namespace Kivora.Tests;

/// <summary>A fresh folder under the system temp folder, deleted afterwards.</summary>
public sealed class CoreTempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kivora-a1-" + Guid.NewGuid().ToString("N"));

    public CoreTempDir() => Directory.CreateDirectory(Path);

    public string Sub(string relative) => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        // A locked or already missing folder must not turn a passed test into a failure.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
