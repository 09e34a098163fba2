/*
 * Gets and sets clipboard text through Services.Clipboard.
 */
namespace Kivora.Engine.Platform;

public interface IClipboard
{
    /// <summary>
    /// Null in MemoryClipboard until SetText runs.
    /// </summary>
    string? GetText();
    void SetText(string text);
}
