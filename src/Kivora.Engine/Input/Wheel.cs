namespace Kivora.Engine.Input;

/// <summary>Wheel notches; positive scrolls towards the top of the content.</summary>
public sealed record Wheel(float dy) : InputEvent;
