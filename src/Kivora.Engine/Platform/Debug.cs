namespace Kivora.Engine;

/// <summary>
/// The diagnostic log. Lines go to stderr while <c>Debug.logger.logEnabled</c> is on (the app
/// switches it off at start-up; the environment variable KIVORA_LOG=1 keeps it on). Sinks added
/// with <see cref="AddSink"/> see every line either way.
/// </summary>
public static class Debug
{
    static readonly Logger _logger = new();
    static readonly List<Action<LogType, string>> _sinks = new();
    static readonly object _lock = new();

    public static ILogger logger => _logger;
    public static ILogger unityLogger => _logger;

    static bool ForcedOn => Environment.GetEnvironmentVariable("KIVORA_LOG") == "1";

    public static void AddSink(Action<LogType, string> sink) { lock (_lock) _sinks.Add(sink); }
    public static void RemoveSink(Action<LogType, string> sink) { lock (_lock) _sinks.Remove(sink); }

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}");
    public static void LogFormat(string format, params object?[] args) => Log(string.Format(format, args));
    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(format, args));

    static void Write(LogType type, string message)
    {
        Action<LogType, string>[] sinks;
        lock (_lock) sinks = _sinks.ToArray();
        foreach (var s in sinks)
        {
            try { s(type, message); } catch { /* a broken sink must not break logging */ }
        }
        if (!_logger.logEnabled && !ForcedOn) return;
        var prefix = type switch { LogType.Warning => "warning: ", LogType.Error => "error: ", LogType.Exception => "exception: ", _ => "" };
        try { Console.Error.WriteLine(prefix + message); } catch (IOException) { }
    }
}
