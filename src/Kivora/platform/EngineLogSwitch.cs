/*
 * Passes logEnabled through to the engine's Debug.logger and keeps no copy of it.
 */
using Kivora.Engine;

namespace Kivora.Platform;

/// <summary>The engine's diagnostic log switch.</summary>
internal sealed class EngineLogSwitch : ILogSwitch
{
    public bool logEnabled
    {
        get => Debug.logger.logEnabled;
        set => Debug.logger.logEnabled = value;
    }
}
