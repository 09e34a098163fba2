namespace Kivora.Engine.Platform;

/// <summary>The platform hooks a host installs; in-memory defaults for headless runs and tests.</summary>
public static class Services
{
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public static IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();
    public static ITextInputService TextInput { get; set; } = new NullTextInputService();

    /// <summary>Back to the in-memory defaults.</summary>
    public static void Reset()
    {
        Clipboard = new MemoryClipboard();
        UrlOpener = new RecordingUrlOpener();
        TextInput = new NullTextInputService();
    }
}
