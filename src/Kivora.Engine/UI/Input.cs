using Kivora.Engine.Input;

namespace Kivora.Engine.UI;

/// <summary>
/// Pointer and key state of the current frame (canvas units, y up, origin bottom-left).
/// Lives in UI (folder and namespace) because Kivora.Engine.Input is the namespace of the input records.
/// </summary>
public static class Input
{
    static InputState S => SceneManager.ActiveScene.Events.State;

    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && S.Down[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && S.Up[button];
    public static bool GetMouseButton(int button) => (uint)button < 3 && S.Held[button];
    public static Vector2 mousePosition => S.MousePosition;
    public static float mouseScrollDelta => S.ScrollDelta;
    public static int touchCount => S.Held[0] ? 1 : 0;
    public static bool GetKeyDown(Key key) => S.KeysDown.Contains(key);
    /// <summary>Files dropped on the window in this frame.</summary>
    public static IReadOnlyList<string> droppedFiles => S.DroppedFiles;
}
