using System.Diagnostics;
using System.Runtime.InteropServices;
using Kivora.Engine.Input;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using SDL;
using SkiaSharp;

namespace Kivora.Engine.Hosting;

/// <summary>
/// The desktop window: an SDL3 window whose pixels come from a raster Skia surface uploaded to a
/// streaming texture each time the scene changed. SDL events become the engine's input records at
/// once (SDL's strings die at the next poll). When nothing is animating the loop sleeps in
/// SDL_WaitEventTimeout until the next event or due timer, so an idle window costs next to no CPU.
/// All SDL calls happen on the thread that created the host.
/// </summary>
public sealed unsafe class SdlHost : IDisposable
{
    readonly Engine engine;
    readonly SdlHostOptions options;
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly (IClipboard, IUrlOpener, ITextInputService) previousServices;
    readonly int threadId = Environment.CurrentManagedThreadId;

    SDL_Window* window;
    SDL_Renderer* renderer;
    SDL_Texture* texture;
    SKSurface? surface;
    int pixelWidth, pixelHeight;
    bool closed, disposed, needsPresent = true;
    volatile bool closeRequested;
    int wakePending;
    readonly Action waker;
    double lastFrameTime;

    // Strings of events pushed by tests must outlive the push until SDL hands the event back.
    readonly List<IntPtr> pushedStrings = new();

    public SdlHost(Engine engine, SdlHostOptions? options = null)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        this.options = options ?? new SdlHostOptions();
        if ((this.options.VideoDriver ?? DefaultVideoDriver()) is { } driver) SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, driver);
        // We draw the IME composition ourselves, underlined at the caret.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_IME_IMPLEMENTED_UI, "composition");
        StartTrace.Mark("sdl init");
        if (!SDL3.SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
            throw new InvalidOperationException("SDL could not start video: " + SDL3.SDL_GetError());
        try
        {
            window = SDL3.SDL_CreateWindow(this.options.Title, Math.Max(1, this.options.Width), Math.Max(1, this.options.Height),
                SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
            if (window == null) throw new InvalidOperationException("SDL window could not be created: " + SDL3.SDL_GetError());
            SDL3.SDL_SetWindowMinimumSize(window, 1, 1);
            StartTrace.Mark("window");
            renderer = SDL3.SDL_CreateRenderer(window, (byte*)null);
            StartTrace.Mark("renderer");
            if (renderer == null) throw new InvalidOperationException("SDL renderer could not be created: " + SDL3.SDL_GetError());
            if (this.options.VSync) SDL3.SDL_SetRenderVSync(renderer, 1);
            RebuildSurface();
        }
        catch
        {
            DestroySdl();
            throw;
        }
        previousServices = (Services.Clipboard, Services.UrlOpener, Services.TextInput);
        Services.Clipboard = new SdlClipboard();
        Services.UrlOpener = new SdlUrlOpener();
        Services.TextInput = new SdlTextInput(this);
        // Text input stays on for the window's life: stopping it on blur and starting it on the next focus lets
        // an X input method see the first key of the new focus too late (it lands unfiltered, as a Latin letter).
        SDL3.SDL_StartTextInput(window);
        waker = Wake;
        MainThread.SetWaker(waker);
        lastFrameTime = clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// On an X display without Wayland, ask for x11 directly: SDL's Wayland probe otherwise complains
    /// about XDG_RUNTIME_DIR first. An explicit SDL_VIDEO_DRIVER always wins.
    /// </summary>
    static string? DefaultVideoDriver()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER"))) return null;
        if (!OperatingSystem.IsLinux()) return null;
        bool x = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return x && !wayland ? "x11" : null;
    }

    /// <summary>Opens the window and runs the engine until the window is closed.</summary>
    public static void Run(Engine engine, SdlHostOptions options)
    {
        using var host = new SdlHost(engine, options);
        host.RunUntilClosed();
    }

    internal SDL_Window* Window => window;

    /// <summary>The window's top-left corner on the screen (points).</summary>
    public (int X, int Y) ScreenPosition
    {
        get
        {
            CheckThread();
            int x, y;
            SDL3.SDL_GetWindowPosition(window, &x, &y);
            return (x, y);
        }
    }
    public int PixelWidth => pixelWidth;
    public int PixelHeight => pixelHeight;
    public bool IsClosed => closed;
    /// <summary>Frames drawn and uploaded so far.</summary>
    public int FramesPresented { get; private set; }
    /// <summary>Loop iterations (wake-ups) so far.</summary>
    public long Iterations { get; private set; }
    public string VideoDriver => SDL3.SDL_GetCurrentVideoDriver() ?? "";

    public void RunUntilClosed()
    {
        while (!closed) Step();
    }

    /// <summary>
    /// One loop iteration: wait for an event or the next due time (not at all while animating), drain and
    /// translate events, run one engine frame, draw and present if anything changed.
    /// </summary>
    public void Step(bool wait = true)
    {
        CheckThread();
        if (closed) return;
        Iterations++;
        SDL_Event ev;
        int timeout = wait ? TimeoutMs() : 0;
        bool got = timeout == 0 ? SDL3.SDL_PollEvent(&ev) : SDL3.SDL_WaitEventTimeout(&ev, timeout);
        while (got)
        {
            Handle(in ev);
            got = SDL3.SDL_PollEvent(&ev);
        }
        ReleasePushedStrings();
        if (closeRequested) closed = true;
        if (closed) return;

        double now = clock.Elapsed.TotalSeconds;
        float delta = (float)Math.Clamp(now - lastFrameTime, 0, 0.25);
        lastFrameTime = now;
        if (FramesPresented == 0) StartTrace.Mark("frame begin");
        engine.RunFrame(delta);
        if (FramesPresented == 0) StartTrace.Mark("frame run");
        if (engine.NeedsRedraw || needsPresent) Present();
        options.AfterIteration?.Invoke(this);
    }

    /// <summary>
    /// How long to sleep: 0 with a frame to draw, the rest of the frame slot while something moves, else until
    /// the next timer; forever when nothing is due (events, transfers that end and posted work wake the loop).
    /// </summary>
    int TimeoutMs()
    {
        if (needsPresent || engine.NeedsRedraw || closeRequested) return 0;
        double now = clock.Elapsed.TotalSeconds;
        double slot = options.MaxFps > 0 ? 1.0 / options.MaxFps : 0;
        double untilNextSlot = Math.Max(0, lastFrameTime + slot - now);
        double wake = engine.NextWakeSeconds;
        if (double.IsPositiveInfinity(wake) || double.IsNaN(wake)) return -1;
        return (int)Math.Clamp(Math.Ceiling(Math.Max(wake, untilNextSlot) * 1000), 0, int.MaxValue);
    }

    void Handle(in SDL_Event ev)
    {
        switch (ev.Type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                closed = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                RebuildSurface();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                needsPresent = true;
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                engine.EnqueueInput(new PointerDown(WindowToCanvas(ev.button.x, ev.button.y), MapButton(ev.button.button)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                engine.EnqueueInput(new PointerUp(WindowToCanvas(ev.button.x, ev.button.y), MapButton(ev.button.button)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                engine.EnqueueInput(new PointerMove(WindowToCanvas(ev.motion.x, ev.motion.y)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
            {
                float dy = ev.wheel.y, dx = -ev.wheel.x;
                if (ev.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED) { dy = -dy; dx = -dx; }
                // The wheel acts where the pointer is now, even when no motion event came before it.
                engine.EnqueueInput(new PointerMove(WindowToCanvas(ev.wheel.mouse_x, ev.wheel.mouse_y)));
                if (dy != 0 || dx != 0) engine.EnqueueInput(new Wheel(dy, dx));
                break;
            }
            case SDL_EventType.SDL_EVENT_USER:
                Interlocked.Exchange(ref wakePending, 0);
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            {
                var key = SdlKeys.Map(ev.key.key);
                if (key != Key.None) engine.EnqueueInput(new KeyDown(key, SdlKeys.Modifiers(ev.key.mod)));
                break;
            }
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
            {
                var text = SDL3.PtrToStringUTF8(ev.text.text, false);
                if (!string.IsNullOrEmpty(text)) engine.EnqueueInput(new TextInput(text));
                break;
            }
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
            {
                var text = SDL3.PtrToStringUTF8(ev.edit.text, false) ?? "";
                engine.EnqueueInput(new TextEditing(text, ev.edit.start, ev.edit.length));
                break;
            }
            case SDL_EventType.SDL_EVENT_DROP_FILE:
            {
                var path = SDL3.PtrToStringUTF8(ev.drop.data, false);
                if (!string.IsNullOrEmpty(path)) engine.EnqueueInput(new DropFile(path));
                break;
            }
        }
    }

    /// <summary>SDL buttons 1/2/3 (left/middle/right) as 0/2/1, the usual engine numbering.</summary>
    static int MapButton(byte sdlButton) => sdlButton switch { 1 => 0, 2 => 2, 3 => 1, _ => sdlButton - 1 };

    /// <summary>Window points (what mouse events carry) → canvas units through the letterbox inverse.</summary>
    public Vector2 WindowToCanvas(float x, float y)
    {
        var (sx, sy) = PointsToPixels();
        return SceneRenderer.PixelToCanvas(x * sx, y * sy, pixelWidth, pixelHeight);
    }

    /// <summary>Canvas point → window points (the inverse of <see cref="WindowToCanvas"/>).</summary>
    public (float X, float Y) CanvasToWindow(Vector2 canvas)
    {
        var (s, ox, oy) = SceneRenderer.Fit(pixelWidth, pixelHeight);
        var (sx, sy) = PointsToPixels();
        float px = ox + canvas.x * s, py = oy + (Scene.CanvasHeight - canvas.y) * s;
        return (px / sx, py / sy);
    }

    internal SDL_Rect CanvasToWindowRect(Rect r)
    {
        var (x0, y0) = CanvasToWindow(new Vector2(r.xMin, r.yMax));
        var (x1, y1) = CanvasToWindow(new Vector2(r.xMax, r.yMin));
        return new SDL_Rect { x = (int)MathF.Floor(x0), y = (int)MathF.Floor(y0), w = Math.Max(1, (int)MathF.Ceiling(x1 - x0)), h = Math.Max(1, (int)MathF.Ceiling(y1 - y0)) };
    }

    (float, float) PointsToPixels()
    {
        int w, h;
        SDL3.SDL_GetWindowSize(window, &w, &h);
        float sx = w > 0 ? (float)pixelWidth / w : 1, sy = h > 0 ? (float)pixelHeight / h : 1;
        return (sx > 0 ? sx : 1, sy > 0 ? sy : 1);
    }

    void RebuildSurface()
    {
        int w, h;
        SDL3.SDL_GetWindowSizeInPixels(window, &w, &h);
        // A window made tiny (or minimised) still gets a 1×1 surface, so drawing never fails.
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (surface != null && w == pixelWidth && h == pixelHeight) return;
        surface?.Dispose();
        if (texture != null) SDL3.SDL_DestroyTexture(texture);
        pixelWidth = w;
        pixelHeight = h;
        surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"Skia surface {w}x{h} could not be created");
        texture = SDL3.SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, w, h);
        if (texture == null) throw new InvalidOperationException("SDL texture could not be created: " + SDL3.SDL_GetError());
        SDL3.SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        needsPresent = true;
    }

    void Present()
    {
        SceneRenderer.Render(surface!.Canvas, engine.Scene, pixelWidth, pixelHeight);
        surface.Canvas.Flush();
        if (FramesPresented == 0) StartTrace.Mark("rendered");
        engine.MarkDrawn();
        using (var pixmap = surface.PeekPixels())
            SDL3.SDL_UpdateTexture(texture, null, pixmap.GetPixels(), pixmap.RowBytes);
        SDL3.SDL_RenderClear(renderer);
        SDL3.SDL_RenderTexture(renderer, texture, null, null);
        SDL3.SDL_RenderPresent(renderer);
        needsPresent = false;
        if (FramesPresented == 0) StartTrace.Mark("presented");
        FramesPresented++;
    }

    /// <summary>
    /// Reads back what the window shows (window pixels, BGRA). The last frame is put on the renderer
    /// again first, since the back buffer is undefined after a present.
    /// </summary>
    public SKBitmap ReadWindowPixels()
    {
        CheckThread();
        SDL3.SDL_RenderClear(renderer);
        SDL3.SDL_RenderTexture(renderer, texture, null, null);
        var shot = SDL3.SDL_RenderReadPixels(renderer, null);
        if (shot == null) throw new InvalidOperationException("Window pixels could not be read: " + SDL3.SDL_GetError());
        var argb = SDL3.SDL_ConvertSurface(shot, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888);
        SDL3.SDL_DestroySurface(shot);
        if (argb == null) throw new InvalidOperationException("Window pixels could not be converted: " + SDL3.SDL_GetError());
        try
        {
            var bitmap = new SKBitmap(new SKImageInfo(argb->w, argb->h, SKColorType.Bgra8888, SKAlphaType.Premul));
            int rowBytes = argb->w * 4;
            for (int y = 0; y < argb->h; y++)
                Buffer.MemoryCopy((byte*)argb->pixels + (long)y * argb->pitch, (byte*)bitmap.GetPixels() + (long)y * bitmap.RowBytes, rowBytes, rowBytes);
            return bitmap;
        }
        finally
        {
            SDL3.SDL_DestroySurface(argb);
            SDL3.SDL_RenderPresent(renderer);
        }
    }

    /// <summary>Pushes a mouse click (down and up) at a canvas point, as the OS would deliver it.</summary>
    public void PushClick(Vector2 canvasPoint, byte sdlButton = 1)
    {
        var (x, y) = CanvasToWindow(canvasPoint);
        var id = SDL3.SDL_GetWindowID(window);
        foreach (bool down in new[] { true, false })
        {
            var ev = new SDL_Event();
            ev.button.type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
            ev.button.windowID = id;
            ev.button.button = sdlButton;
            ev.button.down = down;
            ev.button.clicks = 1;
            ev.button.x = x;
            ev.button.y = y;
            Push(ref ev);
        }
    }

    /// <summary>Pushes committed text, as an IME or keyboard would.</summary>
    public void PushText(string text)
    {
        var ev = new SDL_Event();
        ev.text.type = SDL_EventType.SDL_EVENT_TEXT_INPUT;
        ev.text.windowID = SDL3.SDL_GetWindowID(window);
        ev.text.text = KeepString(text);
        Push(ref ev);
    }

    /// <summary>Pushes an IME composition update.</summary>
    public void PushEditing(string text, int start, int length)
    {
        var ev = new SDL_Event();
        ev.edit.type = SDL_EventType.SDL_EVENT_TEXT_EDITING;
        ev.edit.windowID = SDL3.SDL_GetWindowID(window);
        ev.edit.text = KeepString(text);
        ev.edit.start = start;
        ev.edit.length = length;
        Push(ref ev);
    }

    /// <summary>Pushes a file dropped on the window.</summary>
    public void PushDropFile(string path)
    {
        var ev = new SDL_Event();
        ev.drop.type = SDL_EventType.SDL_EVENT_DROP_FILE;
        ev.drop.windowID = SDL3.SDL_GetWindowID(window);
        ev.drop.data = KeepString(path);
        Push(ref ev);
    }

    /// <summary>Pushes a key press with modifiers.</summary>
    public void PushKey(SDL_Keycode key, SDL_Keymod mod = SDL_Keymod.SDL_KMOD_NONE)
    {
        var ev = new SDL_Event();
        ev.key.type = SDL_EventType.SDL_EVENT_KEY_DOWN;
        ev.key.windowID = SDL3.SDL_GetWindowID(window);
        ev.key.key = key;
        ev.key.mod = mod;
        ev.key.down = true;
        Push(ref ev);
    }

    /// <summary>
    /// Wakes an idle loop so the next frame runs now. Safe from any thread (SDL_PushEvent is), for work
    /// that finishes off the main thread, such as a file dialog's callback. Wakes are coalesced: one user
    /// event at a time is queued; on the loop's own thread nothing is needed (it is awake).
    /// </summary>
    public void Wake()
    {
        if (disposed || Environment.CurrentManagedThreadId == threadId) return;
        if (Interlocked.Exchange(ref wakePending, 1) == 1) return;
        var ev = new SDL_Event();
        ev.user.type = (uint)SDL_EventType.SDL_EVENT_USER;
        if (!SDL3.SDL_PushEvent(&ev)) Interlocked.Exchange(ref wakePending, 0);
    }

    /// <summary>Asks the loop to end, as closing the window does. Safe from any thread (a signal handler's).</summary>
    public void Close()
    {
        closeRequested = true;
        if (disposed) return;
        var ev = new SDL_Event();
        ev.quit.type = SDL_EventType.SDL_EVENT_QUIT;
        SDL3.SDL_PushEvent(&ev);
    }

    void Push(ref SDL_Event ev)
    {
        CheckThread();
        fixed (SDL_Event* p = &ev)
            if (!SDL3.SDL_PushEvent(p)) throw new InvalidOperationException("SDL event could not be pushed: " + SDL3.SDL_GetError());
    }

    byte* KeepString(string s)
    {
        var p = Marshal.StringToCoTaskMemUTF8(s);
        pushedStrings.Add(p);
        return (byte*)p;
    }

    void ReleasePushedStrings()
    {
        // Everything pushed before this drain has been translated (strings copied) by now.
        foreach (var p in pushedStrings) Marshal.FreeCoTaskMem(p);
        pushedStrings.Clear();
    }

    void CheckThread()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Environment.CurrentManagedThreadId != threadId)
            throw new InvalidOperationException("SdlHost must be used on the thread that created it");
    }

    void DestroySdl()
    {
        surface?.Dispose();
        surface = null;
        if (texture != null) SDL3.SDL_DestroyTexture(texture);
        if (renderer != null) SDL3.SDL_DestroyRenderer(renderer);
        if (window != null) SDL3.SDL_DestroyWindow(window);
        texture = null;
        renderer = null;
        window = null;
        SDL3.SDL_Quit();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        MainThread.SetWaker(null, waker);
        (Services.Clipboard, Services.UrlOpener, Services.TextInput) = previousServices;
        ReleasePushedStrings();
        DestroySdl();
    }
}
