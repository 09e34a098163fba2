namespace Kivora.Engine.Input;

/// <summary>Wheel notches; positive dy scrolls towards the top of the content, positive dx towards its left edge.</summary>
public sealed record Wheel(float dy, float dx = 0) : InputEvent;
