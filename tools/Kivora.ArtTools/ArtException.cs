namespace Kivora.ArtTools;

/// <summary>A failure that stops generation, with a message meant for the person running the tool.</summary>
public sealed class ArtException(string message) : Exception(message);
