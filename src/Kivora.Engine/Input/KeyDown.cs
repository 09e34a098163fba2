/*
 * Reports a key with its modifiers; EventSystem records the key and passes both to the focused
 * field.
 */
namespace Kivora.Engine.Input;

public sealed record KeyDown(Key key, KeyModifiers mods = KeyModifiers.None) : InputEvent;
