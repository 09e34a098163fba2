using Kivora.Engine.Hosting;

namespace Kivora.Engine.Tests;

/// <summary>Everything that touches the active scene or other engine-wide state runs here, one test at a time.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneCollection;

/// <summary>A fresh scene and engine for one test.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld()
    {
        Platform.Services.Reset();
        Engine = new Hosting.Engine(new Scene());
    }

    public Hosting.Engine Engine { get; }
    public Scene Scene => Engine.Scene;

    public GameObject Make(string name, Transform? parent = null, params Type[] components)
    {
        var go = new GameObject(name, components);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A full-canvas object (stretched anchors) under the scene root.</summary>
    public GameObject Canvas(string name = "Canvas")
    {
        var go = Make(name);
        var rt = go.transform;
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        return go;
    }

    public void Frames(int n = 1) => Engine.RunFrames(n, 1f / 60);

    public void Dispose() => Platform.Services.Reset();
}

/// <summary>Records lifecycle calls in order.</summary>
public sealed class Recorder : MonoBehaviour
{
    public static readonly List<string> Log = new();
    public string label = "";
    public int updates;

    protected override void Awake() => Log.Add(label + ".Awake");
    protected override void OnEnable() => Log.Add(label + ".OnEnable");
    protected override void Start() => Log.Add(label + ".Start");
    protected override void Update() { updates++; }
    protected override void OnDisable() => Log.Add(label + ".OnDisable");
    protected override void OnDestroy() => Log.Add(label + ".OnDestroy");
}
