using Kivora.Engine;

namespace Kivora.Core;

/// <summary>The diagnostic log lines of the app's own classes; dropped while the log is switched off.</summary>
internal static class AppLog
{
    static readonly AsyncLocal<Action<string>?> _capture = new();

    /// <summary>Lets a test see the lines written on its own flow of execution.</summary>
    internal static IDisposable Capture(Action<string> sink)
    {
        var previous = _capture.Value;
        _capture.Value = sink;
        return new Restore(previous);
    }

    public static void Line(string line)
    {
        _capture.Value?.Invoke(line);
        Debug.Log(line);
    }

    public static void Exception(Exception ex)
    {
        _capture.Value?.Invoke(ex.GetType().Name + ": " + ex.Message);
        Debug.LogException(ex);
    }

    sealed class Restore(Action<string>? previous) : IDisposable
    {
        public void Dispose() => _capture.Value = previous;
    }
}
