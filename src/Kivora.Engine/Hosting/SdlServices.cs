using Kivora.Engine.Platform;
using SDL;

namespace Kivora.Engine.Hosting;

/// <summary>Clipboard through SDL (works under X11/Xvfb).</summary>
internal sealed class SdlClipboard : IClipboard
{
    public string? GetText()
    {
        if (!SDL3.SDL_HasClipboardText()) return null;
        return SDL3.SDL_GetClipboardText();
    }

    public void SetText(string text) => SDL3.SDL_SetClipboardText(text ?? string.Empty);
}

/// <summary>Opens links with the system handler; only web and mail links are ever handed over.</summary>
internal sealed class SdlUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme is not ("http" or "https" or "mailto")) return false;
        return SDL3.SDL_OpenURL(uri.AbsoluteUri);
    }
}

/// <summary>
/// SDL text input (and so the IME) for the edited field. Text input stays started for the window's life (the
/// host starts it): a focus only moves the input area under the field, a blur only drops what the input method
/// was still composing (the field has committed it itself). Stopping and restarting it per focus made an X input
/// method miss the first key after every re-focus.
/// </summary>
internal sealed unsafe class SdlTextInput(SdlHost host) : ITextInputService
{
    public void Start(Rect canvasArea)
    {
        var window = host.Window;
        if (window == null) return;
        var area = host.CanvasToWindowRect(canvasArea);
        SDL3.SDL_SetTextInputArea(window, &area, 0);
        if (!SDL3.SDL_TextInputActive(window)) SDL3.SDL_StartTextInput(window);
    }

    public void Stop()
    {
        var window = host.Window;
        if (window != null) SDL3.SDL_ClearComposition(window);
    }
}
