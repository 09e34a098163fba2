using Kivora.Engine;

namespace Kivora.Platform;

/// <summary>
/// Opens links through the engine (http, https and mailto only), after asking <see cref="PlatformServices.LinkHandlers"/>
/// whether any program takes links of that kind: the system hands a link to xdg-open without waiting to hear
/// that nothing answered.
/// </summary>
internal sealed class EngineUrlOpener : IUrlOpener
{
    public bool OpenURL(string url)
    {
        int colon = url.IndexOf(':');
        string scheme = colon > 0 ? url[..colon].ToLowerInvariant() : "";
        return PlatformServices.LinkHandlers.CanOpen(scheme) && Application.OpenURL(url);
    }
}
