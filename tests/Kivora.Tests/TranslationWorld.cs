using System.Diagnostics;
using Kivora.Engine;
using Kivora.Engine.Hosting;
using Kivora.Engine.Layouts;
using Kivora.Engine.UI;

namespace Kivora.Tests;

/// <summary>
/// The app's real scene, loaded strictly from its layout files, on the headless host, with a private data
/// folder, the tutorial already watched, a recording URL opener, and language services on loopback: the
/// embedded ones on dynamic ports, or whatever the test configures before <see cref="Load"/>.
/// </summary>
public sealed class TranslationWorld : IAsyncDisposable
{
    public const string PAGES = "Canvas/Pages/";
    public const string TRANS = PAGES + "UIE - 1 Translation_Content";
    public const string INTRO = PAGES + "UIE - 1 Translation_Content_Intro";
    public const string DIC = PAGES + "UIE - 3 Dictionary_Content";
    public const string WORDBOOK = PAGES + "UIE - 4 Wordbook_Content";
    public const string TRANS_CONTENT = TRANS + "/Body/TransContent";
    public const string RESULTS = TRANS_CONTENT + "/Scroll View/Viewport/Content/AnalysisResult";
    public const string LIST = WORDBOOK + "/Scroll View/Viewport/Content/Parent Added Word Object";

    readonly bool _logWas = PlatformServices.LogSwitch.logEnabled;
    public CoreTempDir Data { get; } = new();
    public AppSettings Settings { get; }
    public ShellUrlRecorder Urls { get; } = new();
    public EmbeddedServices? Services { get; private set; }
    HeadlessHost? _host;
    ScriptDriver? _driver;

    public HeadlessHost Host => _host ?? throw new InvalidOperationException("Load first");
    public Scene Scene => Host.Scene;

    public string WordbookFile => AppGlobalDefines.WORDBOOK_FILE_PATH + AppGlobalDefines.WORDBOOK_FILE_NAME;

    TranslationWorld()
    {
        CoreScene.Fresh();
        Application.persistentDataPath = Data.Path;
        PlayerPrefs.SetInt("__watchedTutorial", 1);
        PlayerPrefs.Save();
        Settings = AppSettings.Load(Data.Sub("settings.json"));
        Settings.ipEchoUrl = CoreHttpServer.ClosedPortUrl("/");
        Settings.requestTimeoutSeconds = 10;
        PlatformServices.UrlOpener = Urls;
    }

    /// <summary>A world whose language services are the embedded ones, started on free loopback ports.</summary>
    public static async Task<TranslationWorld> WithEmbeddedServicesAsync()
    {
        var w = new TranslationWorld();
        w.Services = await EmbeddedServices.StartAsync(w.Settings, default, (0, 0));
        Assert.True(w.Services.IsRunning);
        w.Load();
        return w;
    }

    /// <summary>A world whose services are configured by <paramref name="configure"/> (no embedded services).</summary>
    public static TranslationWorld WithSettings(Action<AppSettings> configure)
    {
        var w = new TranslationWorld();
        w.Settings.startEmbeddedServices = false;
        configure(w.Settings);
        w.Load();
        return w;
    }

    static readonly string[] OwnFiles =
    {
        "Pages/Translation.xml", "Pages/TranslationIntro.xml", "Pages/Dictionary.xml", "Pages/Wordbook.xml", "W2_",
        "UIE - 1 Translation_Content", "UIE - 3 Dictionary_Content", "UIE - 4 Wordbook_Content",
    };

    void Load()
    {
        AppSettings.Current = Settings;
        LayoutTypes.Register(typeof(TranslationContent).Assembly);
        _host = new HeadlessHost(SceneBootstrap.Load(LayoutLoader.DefaultRoot));
        // Other pages may be patched over while they are being built; these pages must load as written.
        Assert.DoesNotContain(SceneBootstrap.LastProblems, p => OwnFiles.Any(f => p.Contains(f, StringComparison.Ordinal)));
        _driver = new ScriptDriver(_host, Data.Sub("out"));
        Host.Step(2);
    }

    /// <summary>Stops the language services (the analyser and the named-entity service go away).</summary>
    public async Task StopServicesAsync()
    {
        if (Services != null) await Services.DisposeAsync();
        Services = null;
    }

    public GameObject Get(string path) => Scene.FindByPath(path) ?? throw new InvalidOperationException("no object at " + path);

    public T Get<T>(string path) where T : class =>
        Get(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public bool Active(string path) => Scene.FindByPath(path) is { } go && go.activeInHierarchy;

    /// <summary>A tap on the centre of the object, as the learner makes it (fails when covered).</summary>
    public void Tap(string path) => _driver!.Execute("tap " + path, 0);

    /// <summary>A tap on this very object (siblings may share its name), checked like the script's tap.</summary>
    public void Tap(GameObject go)
    {
        Assert.True(go.activeInHierarchy, go.Path + " is inactive");
        var c = go.transform.WorldRect.center;
        var hit = Host.Engine.Raycast(c);
        Assert.True(hit == null || hit.transform.IsChildOf(go.transform), $"{go.Path} is covered by {hit?.gameObject.Path}");
        Host.Engine.EnqueueInput(new Kivora.Engine.Input.PointerDown(c, 0));
        Host.Step();
        Host.Engine.EnqueueInput(new Kivora.Engine.Input.PointerUp(c, 0));
        Host.Step(2);
    }

    public void Type(string text) => _driver!.Execute("type " + text, 0);

    public void Key(string key) => _driver!.Execute("key " + key, 0);

    /// <summary>Runs frames until nothing is pending (transfers waited for in real time).</summary>
    public void Idle() => _driver!.Execute("idle", 0);

    /// <summary>Runs frames until <paramref name="condition"/> holds; the cap only stops a broken test.</summary>
    public void Until(Func<bool> condition, double capSeconds = 20)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > capSeconds) throw new TimeoutException("condition not reached");
            Host.Step();
            if (WebRequest.InFlightCount > 0) Thread.Sleep(2);
        }
    }

    public void ShowPage(string path)
    {
        Get<UIElement>(path).Show();
        Host.Step(20);
    }

    public void HidePage(string path)
    {
        Get<UIElement>(path).Hide();
        Host.Step(20);
    }

    public TranslationContent Translation => Get<TranslationContent>(TRANS_CONTENT);
    public DictionaryContent Dictionary => Get<DictionaryContent>(DIC);

    public string PopupText => Get<Text>("Canvas/Popup/Card/Msg").text;
    public bool PopupShown => Active("Canvas/Popup");
    public bool WhiteOverlayShown => Get<UIElement>("Canvas/LoadingWhite").isVisible;
    public bool LoadingShown => Get<UIElement>("Canvas/Loading").isVisible;

    public void ClosePopup()
    {
        Tap("Canvas/Popup/Card/CloseBtn");
        Host.Step(30);
    }

    /// <summary>From the home page to the translation page, through the intro's text box.</summary>
    public void OpenTranslationForTyping()
    {
        Tap(PAGES + "UIE - 0 Home/TranslateBtn");
        Host.Step(30);
        Tap(INTRO + "/TextBox");
        Host.Step(30);
    }

    /// <summary>The sentence views now under AnalysisResult, in order (template excluded).</summary>
    public List<GameObject> SentenceViews()
    {
        var list = new List<GameObject>();
        foreach (Transform c in Get(RESULTS).transform)
            if (c.gameObject.name.StartsWith("TransResult_", StringComparison.Ordinal)) list.Add(c.gameObject);
        return list;
    }

    public static string SentenceText(GameObject view) =>
        view.transform.Find("Card/Row/SentenceText/Text")!.gameObject.GetComponent<Text>()!.text;

    public async ValueTask DisposeAsync()
    {
        _host?.Dispose();
        await StopServicesAsync();
        PlatformServices.LogSwitch.logEnabled = _logWas;
        CoreScene.Fresh();
        Application.persistentDataPath = "";
        Data.Dispose();
    }
}
