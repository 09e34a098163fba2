/*
 * Holds the switch Debug checks before writing to stderr; it starts on.
 */
namespace Kivora.Engine;

internal sealed class Logger : ILogger
{
    public bool logEnabled { get; set; } = true;
}
