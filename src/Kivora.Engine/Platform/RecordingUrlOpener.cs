namespace Kivora.Engine.Platform;

/// <summary>URL opener of a headless run: remembers what it was asked to open and opens nothing.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> _opened = new();
    public IReadOnlyList<string> Opened { get { lock (_opened) return _opened.ToArray(); } }
    public bool Open(string url) { lock (_opened) _opened.Add(url); return true; }
}
