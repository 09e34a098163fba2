namespace Kivora.Engine;

/// <summary>Thrown when code touches an object that has been destroyed.</summary>
public sealed class MissingReferenceException(string message) : InvalidOperationException(message);
