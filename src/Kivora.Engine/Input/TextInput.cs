namespace Kivora.Engine.Input;

/// <summary>Committed text (typing, or the end of an IME composition).</summary>
public sealed record TextInput(string text) : InputEvent;
