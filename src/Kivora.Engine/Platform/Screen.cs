namespace Kivora.Engine;

/// <summary>Window size and mode; the window host applies requests through <see cref="Changed"/>.</summary>
public static class Screen
{
    static FullScreenMode _mode = FullScreenMode.Windowed;

    public static int width { get; set; } = 540;
    public static int height { get; set; } = 960;
    public static float dpi { get; set; } = 96;

    public static FullScreenMode fullScreenMode
    {
        get => _mode;
        set { _mode = value; Changed?.Invoke(); }
    }

    public static bool fullScreen
    {
        get => _mode != FullScreenMode.Windowed;
        set => fullScreenMode = value ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed;
    }

    /// <summary>Raised when the app asks for another size or mode.</summary>
    public static event Action? Changed;

    public static void SetResolution(int w, int h, FullScreenMode mode)
    {
        if (w > 0) width = w;
        if (h > 0) height = h;
        _mode = mode;
        Changed?.Invoke();
    }

    public static void SetResolution(int w, int h, bool fullscreen) =>
        SetResolution(w, h, fullscreen ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed);
}
