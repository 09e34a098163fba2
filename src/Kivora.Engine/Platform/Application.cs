using System.Runtime.InteropServices;

namespace Kivora.Engine;

/// <summary>App-wide facts and services: data folder, URL opening, quitting.</summary>
public static class Application
{
    static string? _dataPath;

    /// <summary>
    /// The per-user data folder: $XDG_DATA_HOME/Kivora, else ~/.local/share/Kivora (created on
    /// first use). Settable (automation mode, tests).
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            var p = _dataPath ??= DefaultDataPath();
            try { Directory.CreateDirectory(p); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"Cannot create the data folder {p}: {e.Message}"); }
            return p;
        }
        set
        {
            _dataPath = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
            PlayerPrefs.Reload();
            persistentDataPathChanged?.Invoke();
        }
    }

    /// <summary>Raised after <see cref="persistentDataPath"/> was set, so paths kept beneath it follow.</summary>
    public static event Action? persistentDataPathChanged;

    internal static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Kivora");
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Kivora");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Kivora");
    }

    public static string dataPath => AppContext.BaseDirectory;
    public static string productName => "Kivora";
    public static string version => typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => false;
    public static int targetFrameRate { get; set; } = 60;
    public static bool isHeadless { get; set; }
    public static bool isQuitting { get; private set; }

    /// <summary>Raised when the app asks to quit; the host ends its loop.</summary>
    public static event Action? quitting;
    /// <summary>Raised (on the main thread) for each file dropped on the window.</summary>
    public static event Action<string>? fileDropped;

    public static void Quit()
    {
        isQuitting = true;
        quitting?.Invoke();
    }

    internal static void RaiseFileDropped(string path) => fileDropped?.Invoke(path);

    static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    /// <summary>Opens http, https and mailto URLs with the system; anything else is refused (false).</summary>
    public static bool OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || !AllowedSchemes.Contains(uri.Scheme.ToLowerInvariant()))
        {
            Debug.LogWarning($"Refused to open a URL that is not http, https or mailto: {Shorten(url)}");
            return false;
        }
        try { return Platform.Services.UrlOpener.Open(url.Trim()); }
        catch (Exception e) { Debug.LogWarning($"Could not open a URL: {e.Message}"); return false; }
    }

    static string Shorten(string? s) => s == null ? "" : s.Length > 60 ? s[..60] + "…" : s;

    internal static bool IsLinux => RuntimeInformation.IsOSPlatform(OSPlatform.Linux);
}
