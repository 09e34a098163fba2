using Kivora.Engine;
using Kivora.Engine.Hosting;
using Kivora.Engine.Layouts;
using Kivora.Engine.UI;

namespace Kivora.Tests;

/// <summary>
/// The app's real scene on the headless host, with a private data folder, fresh singletons and settings
/// that reach no outside service. The start phase has run when the constructor returns.
/// </summary>
public sealed class ShellWorld : IDisposable
{
    readonly bool _logWas = PlatformServices.LogSwitch.logEnabled;
    public CoreTempDir Data { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;

    /// <param name="stored">Stored settings to put in place before the scene loads.</param>
    public ShellWorld(IReadOnlyDictionary<string, int>? stored = null, CoreTempDir? data = null)
    {
        Data = data ?? new CoreTempDir();
        Host = new HeadlessHost(LoadScene(Data, stored));
        Host.Step();
    }

    /// <summary>Fresh state, the data folder and stored settings in place, then the app's scene (creation phase).</summary>
    public static Scene LoadScene(CoreTempDir data, IReadOnlyDictionary<string, int>? stored = null)
    {
        CoreScene.Fresh();
        Application.persistentDataPath = data.Path;
        foreach (var (k, v) in stored ?? new Dictionary<string, int>()) PlayerPrefs.SetInt(k, v);
        PlayerPrefs.Save();
        // A closed loopback port: the address lookup fails at once and falls back to the local address.
        AppSettings.Current = new AppSettings { ipEchoUrl = "http://127.0.0.1:9/", startEmbeddedServices = false, errorReportAddress = "report@example.org" };
        LayoutTypes.Register(typeof(PageController).Assembly);
        return SceneBootstrap.Load(LayoutLoader.DefaultRoot);
    }

    public GameObject Get(string path) => Scene.FindByPath(path) ?? throw new InvalidOperationException("no object at " + path);

    public T Get<T>(string path) where T : class =>
        Get(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Press(string path) => Get<Button>(path).Press();

    public void Dispose()
    {
        Host.Dispose();
        PlatformServices.LogSwitch.logEnabled = _logWas;
        CoreScene.Fresh();
        Application.persistentDataPath = "";
        Data.Dispose();
    }
}

/// <summary>Records the links the app asks the system to open.</summary>
public sealed class ShellUrlRecorder : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public bool OpenURL(string url) { Opened.Add(url); return true; }
}

/// <summary>Writes down when its object is switched on and off (frame time and state).</summary>
public sealed class ShellActivationSpy : MonoBehaviour
{
    public readonly List<(int frame, float time, bool active)> Changes = new();
    protected override void OnEnable() => Changes.Add((Time.frameCount, Time.time, true));
    protected override void OnDisable() => Changes.Add((Time.frameCount, Time.time, false));
}
