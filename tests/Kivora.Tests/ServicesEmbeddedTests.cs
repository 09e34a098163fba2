using Kivora.Engine;

namespace Kivora.Tests;

[Collection("Scene")]
public sealed class ServicesEmbeddedTests : IDisposable
{
    readonly CoreTempDir _tmp = new();
    public void Dispose()
    {
        AppState.ResetForTests();
        _tmp.Dispose();
    }

    [Fact]
    public async Task External_settings_start_nothing()
    {
        var settings = AppSettings.Load(_tmp.Sub("settings.json"));
        settings.startEmbeddedServices = false;
        await using var services = await EmbeddedServices.StartAsync(settings);
        Assert.False(services.IsRunning);
        Assert.EndsWith(":18082/UTaggerRest", settings.analyserUrl);
        Assert.Equal("", settings.embeddedCloudApiKey);
    }

    [Fact]
    public async Task Embedded_services_get_keys_on_first_start_and_answer_the_client()
    {
        string path = _tmp.Sub("settings.json");
        var settings = AppSettings.Load(path);
        using var log = CoreLog.Capture();
        await using var services = await EmbeddedServices.StartAsync(settings, default, (0, 0));
        Assert.True(services.IsRunning);
        Assert.StartsWith("http://127.0.0.1:", settings.analyserUrl);
        Assert.EndsWith("/UTaggerRest", settings.analyserUrl);
        Assert.EndsWith("/WiseNLU", settings.nerUrl);
        Assert.Equal(settings.embeddedNluAccessKey, settings.nerAccessKey);

        var onDisk = AppSettings.Load(path);
        Assert.Equal(settings.embeddedNluAccessKey, onDisk.embeddedNluAccessKey);
        Assert.Equal(39, onDisk.embeddedCloudApiKey.Length);
        Assert.DoesNotContain(log.Lines, l => l.Contains(settings.embeddedNluAccessKey) || l.Contains(settings.embeddedCloudApiKey));

        using var frames = new CoreFrames();
        AppSettings.Current = settings;
        var client = new GameObject("NetworkReqRes").AddComponent<NetworkReqRes>();
        frames.Run(1);
        List<NEData>? ne = null; List<string>? sentences = null;
        client.WiseNLURestRequest("저는 학생입니다. 서울에 갑니다.", (a, b) => { ne = a; sentences = b; });
        frames.RunUntil(() => sentences != null);
        Assert.NotEmpty(sentences!);
        List<UTaggerData>? words = null; bool done = false;
        client.UTatggerRestRequest("저는 학생입니다.", 1, "", l => { words = l; done = true; });
        frames.RunUntil(() => done);
        Assert.NotNull(words);
        Assert.NotEmpty(words!);

        var utils = new GameObject("Utils").AddComponent<Utils>();
        string? ip = null;
        utils.GetRealIPAddr(a => ip = a);
        frames.RunUntil(() => ip != null);
        Assert.Contains("127.0.0.1", ip);
    }

    [Fact]
    public async Task Services_started_in_the_background_are_addressed_at_once_and_answer_a_request_made_before_they_are_up()
    {
        var settings = AppSettings.Load(_tmp.Sub("settings.json"));
        await using var services = EmbeddedServices.StartInBackground(settings, (0, 0));
        var url = settings.analyserUrl;
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/UTaggerRest$", url);
        Assert.DoesNotContain(":0/", url);

        using var frames = new CoreFrames();
        var answer = AskAnalyser(frames, settings);
        frames.RunUntil(() => answer.Done);
        Assert.NotEmpty(answer.Words!);
        Assert.True(services.IsRunning);
        Assert.Equal(url, settings.analyserUrl);
    }

    [Fact]
    public async Task Held_services_load_only_when_let_go_and_a_request_made_before_waits_for_them()
    {
        var settings = AppSettings.Load(_tmp.Sub("settings.json"));
        await using var services = EmbeddedServices.StartInBackground(settings, (0, 0), held: true);
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/UTaggerRest$", settings.analyserUrl);

        using var frames = new CoreFrames();
        var answer = AskAnalyser(frames, settings);
        await Task.Delay(300);
        Assert.False(services.Ready.IsCompleted);
        services.Go();
        frames.RunUntil(() => answer.Done);
        Assert.NotEmpty(answer.Words!);
        Assert.True(services.IsRunning);
    }

    [Fact]
    public async Task Held_services_never_let_go_do_not_load_and_stop_at_once()
    {
        var settings = AppSettings.Load(_tmp.Sub("settings.json"));
        var services = EmbeddedServices.StartInBackground(settings, (0, 0), held: true);
        var stop = services.DisposeAsync().AsTask();
        Assert.Same(stop, await Task.WhenAny(stop, Task.Delay(EmbeddedServices.HeldStartLimit / 2)));
        Assert.False(services.IsRunning);
    }

    sealed class Answer
    {
        public bool Done;
        public List<UTaggerData>? Words;
    }

    /// <summary>The app's own client asks the analyser one sentence through the settings' address.</summary>
    static Answer AskAnalyser(CoreFrames frames, AppSettings settings)
    {
        AppSettings.Current = settings;
        var client = new GameObject("NetworkReqRes").AddComponent<NetworkReqRes>();
        frames.Run(1);
        var answer = new Answer();
        client.UTatggerRestRequest("저는 학생입니다.", 1, "", l => { answer.Words = l; answer.Done = true; });
        return answer;
    }
}
