namespace Kivora.Engine.Hosting;

/// <summary>Settings of the window host.</summary>
public sealed record SdlHostOptions
{
    /// <summary>Initial window size in window points (phone portrait by default).</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Kivora";
    /// <summary>Ask the renderer for vsync; frames are also capped at <see cref="MaxFps"/>.</summary>
    public bool VSync { get; init; } = true;
    public int MaxFps { get; init; } = 60;
    /// <summary>SDL video driver to use ("x11", "offscreen", "dummy"); null = SDL's choice.</summary>
    public string? VideoDriver { get; init; }
    /// <summary>Called on the host thread after every loop iteration (tests and benchmarks drive the window from here).</summary>
    public Action<SdlHost>? AfterIteration { get; init; }
}
