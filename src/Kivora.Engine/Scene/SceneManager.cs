namespace Kivora.Engine;

/// <summary>Holds the active scene; new objects are created in it.</summary>
public static class SceneManager
{
    static Scene? _active;

    public static Scene ActiveScene
    {
        get => _active ??= new Scene();
        set => _active = value;
    }
}
