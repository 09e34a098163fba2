namespace Kivora.Engine.Platform;

/// <summary>Clipboard of a headless run: kept in memory.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string? _text;
    public string? GetText() => _text;
    public void SetText(string text) => _text = text;
}
