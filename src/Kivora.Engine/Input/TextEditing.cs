namespace Kivora.Engine.Input;

/// <summary>The IME's composition in progress; empty text ends it.</summary>
public sealed record TextEditing(string text, int start, int length) : InputEvent;
