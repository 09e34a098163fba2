namespace Kivora.Tests;

/// <summary>Collects the app's log lines written on the test's own flow.</summary>
public sealed class CoreLog : IDisposable
{
    readonly IDisposable _restore;
    public List<string> Lines { get; } = new();
    public int Count => Lines.Count;

    CoreLog() => _restore = AppLog.Capture(Lines.Add);

    public static CoreLog Capture() => new();

    public void Dispose() => _restore.Dispose();
}
