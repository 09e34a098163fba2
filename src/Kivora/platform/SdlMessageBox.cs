using SDL;

namespace Kivora.Platform;

/// <summary>A message box of the system's own, for what must be said before or without the app's window.</summary>
internal static unsafe class SdlMessageBox
{
    /// <summary>Shows <paramref name="text"/> and waits until it is closed; false when no box could be shown (no display).</summary>
    public static bool Show(string title, string text) =>
        SDL3.SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_WARNING, title, text, null);
}
