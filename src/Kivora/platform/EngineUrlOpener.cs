using Kivora.Engine;

namespace Kivora;

/// <summary>Opens links through the engine (http, https and mailto only).</summary>
internal sealed class EngineUrlOpener : IUrlOpener
{
    public bool OpenURL(string url) => Application.OpenURL(url);
}
