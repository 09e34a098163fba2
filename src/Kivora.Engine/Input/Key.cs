/*
 * Lists the keys a KeyDown record can report, None being the default value.
 */
namespace Kivora.Engine.Input;

public enum Key
{
    None, Enter, Escape, Backspace, Tab, Delete, Left, Right, Up, Down, Home, End, PageUp, PageDown,
    A, C, V, X, Z, Space, Other,
}
