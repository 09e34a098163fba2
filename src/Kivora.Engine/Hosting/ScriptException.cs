namespace Kivora.Engine.Hosting;

/// <summary>A failing automation command: "line N: reason".</summary>
public sealed class ScriptException(string message) : Exception(message);
