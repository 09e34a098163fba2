namespace Kivora.Engine.Platform;

/// <summary>Text input of a headless run: remembers whether it is on.</summary>
public sealed class NullTextInputService : ITextInputService
{
    public bool Active { get; private set; }
    public Rect Area { get; private set; }
    public void Start(Rect canvasArea) { Active = true; Area = canvasArea; }
    public void Stop() => Active = false;
}
