namespace Kivora.Engine.Platform;

/// <summary>Switches the system's text input (and IME) on for a canvas area (canvas units, y up) and off again.</summary>
public interface ITextInputService
{
    void Start(Rect canvasArea);
    void Stop();
}
