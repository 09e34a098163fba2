/*
 * Translates the key code and modifier mask of an SDL key-down event into the engine's values;
 * SdlHost.Handle calls Map first and asks for Modifiers only when the key is not Key.None.
 */
using Kivora.Engine.Input;
using SDL;

namespace Kivora.Engine.Hosting;

/// <summary>SDL key codes and modifiers as the engine's keys.</summary>
internal static class SdlKeys
{
    /// <summary>
    /// SDLK_UNKNOWN gives Key.None, which SdlHost.Handle drops, while a key without its own arm,
    /// such as F1, still reaches the engine as Key.Other.
    /// </summary>
    public static Key Map(SDL_Keycode key) => key switch
    {
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Key.Enter,
        SDL_Keycode.SDLK_ESCAPE => Key.Escape,
        SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
        SDL_Keycode.SDLK_TAB => Key.Tab,
        SDL_Keycode.SDLK_DELETE => Key.Delete,
        SDL_Keycode.SDLK_LEFT => Key.Left,
        SDL_Keycode.SDLK_RIGHT => Key.Right,
        SDL_Keycode.SDLK_UP => Key.Up,
        SDL_Keycode.SDLK_DOWN => Key.Down,
        SDL_Keycode.SDLK_HOME => Key.Home,
        SDL_Keycode.SDLK_END => Key.End,
        SDL_Keycode.SDLK_PAGEUP => Key.PageUp,
        SDL_Keycode.SDLK_PAGEDOWN => Key.PageDown,
        SDL_Keycode.SDLK_A => Key.A,
        SDL_Keycode.SDLK_C => Key.C,
        SDL_Keycode.SDLK_V => Key.V,
        SDL_Keycode.SDLK_X => Key.X,
        SDL_Keycode.SDLK_Z => Key.Z,
        SDL_Keycode.SDLK_SPACE => Key.Space,
        SDL_Keycode.SDLK_UNKNOWN => Key.None,
        _ => Key.Other,
    };

    public static KeyModifiers Modifiers(SDL_Keymod mod)
    {
        var m = KeyModifiers.None;
        // These SDL masks cover the left and right key together, so a nonzero test accepts either:
        // left Ctrl with right Shift gives Shift | Ctrl. Caps Lock adds nothing.
        if ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0) m |= KeyModifiers.Shift;
        if ((mod & SDL_Keymod.SDL_KMOD_CTRL) != 0) m |= KeyModifiers.Ctrl;
        if ((mod & SDL_Keymod.SDL_KMOD_ALT) != 0) m |= KeyModifiers.Alt;
        if ((mod & SDL_Keymod.SDL_KMOD_GUI) != 0) m |= KeyModifiers.Meta;
        return m;
    }
}
