using Kivora.Engine;

namespace Kivora.Tests;

/// <summary>
/// The worked sentences of the result-text builders, sent through the real client to the real embedded server:
/// the analyser and the entity service give the morphemes and entities the builders were written for.
/// </summary>
[Collection("Scene")]
public sealed class ServicesWorkedExamplesTests : IDisposable
{
    const string Blue = "<color=#0000ffff>";
    const string Green = "<color=#008000ff>";
    readonly CoreTempDir _tmp = new();

    public void Dispose()
    {
        AppState.ResetForTests();
        _tmp.Dispose();
    }

    public static TheoryData<string, string> Sentences => new()
    {
        { "저는 학생이다", "저/NP 는/JX 학생/NNG 이/VCP 다/EF" },
        // Our analyser keeps a gazetteer name whole and splits an unknown institution name into its words.
        { "서울시청에 갔다", "서울시청/NNP 에/JKB 가/VV 았/EP 다/EF" },
        { "한국대학교에서 공부하고 한국 음식을", "한국/NNP 대학교/NNG 에서/JKB 공부/NNG 하/XSV 고/EC 한국/NNP 음식/NNG 을/JKO" },
    };

    [Theory]
    [MemberData(nameof(Sentences))]
    public async Task Worked_sentences_come_back_from_the_real_analyser(string sentence, string expected)
    {
        await using var world = await World.Start(_tmp);
        var words = world.Analyse(sentence);
        Assert.Equal(expected, string.Join(" ", words.Select(w => w.bsp![0] + "/" + w.bsp[2])));
        // The eojeol is on its first morpheme only.
        Assert.Equal(sentence.Split(' '), words.Where(w => !string.IsNullOrEmpty(w.surf)).Select(w => w.surf!));
        Assert.All(words.Where(w => w.bsp![2] is "NNG" or "VV"), w => Assert.False(string.IsNullOrEmpty(w.ml![0])));
        Assert.All(words.Where(w => w.bsp![2] is "JX" or "JKB" or "JKO" or "EF" or "EC" or "EP"), w => Assert.Equal("", w.ml![0]));
    }

    [Fact]
    public async Task Worked_entity_sentences_are_coloured_as_the_builders_expect()
    {
        await using var world = await World.Start(_tmp);
        var parser = new GameObject("TransResultParser").AddComponent<TransResultParser>();

        var (ne1, _) = world.Entities("서울시청에 갔다.");
        Assert.Contains(ne1, e => e.text == "서울시청");
        string t1 = parser.GetUtaggerNeTransText(world.Analyse("서울시청에 갔다."), ne1);
        Assert.Matches("^(" + Blue + "|" + Green + ")서울시청</color>에 가\\(", t1);

        var (ne2, _) = world.Entities("한국대학교에서 공부하고 한국 음식을 먹었다.");
        Assert.Contains(ne2, e => e.text == "한국대학교" && e.type!.StartsWith("OG"));
        string t2 = parser.GetUtaggerNeTransText(world.Analyse("한국대학교에서 공부하고 한국 음식을 먹었다."), ne2);
        // An entity over two morphemes colours both, as the builder's rule for split names says.
        Assert.StartsWith(Green + "한국</color>" + Green + "대학교</color>에서 공부(", t2);
        Assert.Contains("한국</color> 음식(", t2);
    }

    [Fact]
    public async Task A_wrong_access_key_gets_the_full_stop_fallback_once_from_the_real_server()
    {
        await using var world = await World.Start(_tmp, wrongNerKey: true);
        int calls = 0;
        List<NEData>? ne = null; List<string>? sentences = null;
        world.Client.WiseNLURestRequest("서울에 갔다. 학교에 간다.", (a, b) => { calls++; ne = a; sentences = b; });
        world.Frames.RunUntil(() => sentences != null);
        world.Frames.Run(10);
        Assert.Equal(1, calls);
        Assert.Empty(ne!);
        Assert.Equal(2, sentences!.Count);
    }

    sealed class World : IAsyncDisposable
    {
        EmbeddedServices _services = null!;
        CoreFrames _frames = null!;
        NetworkReqRes _client = null!;
        public NetworkReqRes Client => _client;
        public CoreFrames Frames => _frames;

        public static async Task<World> Start(CoreTempDir tmp, bool wrongNerKey = false)
        {
            var w = new World();
            var settings = AppSettings.Load(tmp.Sub("settings.json"));
            w._services = await EmbeddedServices.StartAsync(settings, default, (0, 0));
            if (wrongNerKey) settings.nerAccessKey = "00000000-0000-0000-0000-000000000000";
            w._frames = new CoreFrames();
            AppSettings.Current = settings;
            w._client = new GameObject("NetworkReqRes").AddComponent<NetworkReqRes>();
            w._frames.Run(1);
            return w;
        }

        public List<UTaggerData> Analyse(string text)
        {
            List<UTaggerData>? words = null; bool done = false;
            _client.UTatggerRestRequest(text, 6, "", l => { words = l; done = true; });
            _frames.RunUntil(() => done);
            Assert.NotNull(words);
            return words!;
        }

        public (List<NEData> Entities, List<string> Sentences) Entities(string text)
        {
            List<NEData>? ne = null; List<string>? sentences = null;
            _client.WiseNLURestRequest(text, (a, b) => { ne = a; sentences = b; });
            _frames.RunUntil(() => sentences != null);
            return (ne!, sentences!);
        }

        public async ValueTask DisposeAsync()
        {
            _frames.Dispose();
            await _services.DisposeAsync();
        }
    }
}
