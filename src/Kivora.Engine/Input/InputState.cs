namespace Kivora.Engine.Input;

/// <summary>Per-scene pointer and key state as seen by <see cref="Kivora.Engine.Input"/> during a frame.</summary>
internal sealed class InputState
{
    public readonly bool[] Down = new bool[3], Up = new bool[3], Held = new bool[3];
    public Vector2 MousePosition;
    public float ScrollDelta;
    public readonly HashSet<Key> KeysDown = new();
    public readonly List<string> DroppedFiles = new();

    public void BeginFrame()
    {
        Array.Clear(Down);
        Array.Clear(Up);
        ScrollDelta = 0;
        KeysDown.Clear();
        DroppedFiles.Clear();
    }
}
