/*
 * Tests the Utils component in a live scene: its language table, random numbers, address lookup,
 * Android permissions, links and word book entry. Each test gets a new server, scene and Utils
 * from InitializeAsync, then replaces the PlatformServices entries it needs with small recording
 * fakes. Work that spans frames only advances when the test steps _frames, so callbacks are
 * awaited with RunUntil or RunUntilIdle. The services and settings are static, which is why the
 * class belongs to the non-parallel "Scene" collection.
 */
using System.Net;
using Kivora.Engine;

namespace Kivora.Tests;

[Collection("Scene")]
public sealed class CoreUtilsSceneTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each test case and awaits InitializeAsync before the test
    /// body, so these fields are set by the time a test reads them.
    /// </summary>
    CoreHttpServer _server = null!;
    CoreFrames _frames = null!;
    Utils _utils = null!;

    /// <summary>
    /// Returns the given addresses in the given order whatever host name is asked for, so a test
    /// decides which one comes first.
    /// </summary>
    sealed class Resolver(params IPAddress[] addresses) : IHostResolver
    {
        public string GetHostName() => "this-host";
        public IPAddress[] GetHostAddresses(string hostName) => addresses;
    }

    public async Task InitializeAsync()
    {
        _server = await CoreHttpServer.StartAsync();
        // Must come before the two lines below: the CoreFrames constructor makes a new active
        // scene and resets the app's state, which would drop settings and a Utils created earlier.
        _frames = new CoreFrames();
        AppSettings.Current = new AppSettings { ipEchoUrl = _server.BaseUrl + "/ip" };
        _utils = new GameObject("Utils").AddComponent<Utils>();
    }

    public async Task DisposeAsync()
    {
        // Replaces the scene and resets the app state while the server is still up; the server
        // stops last.
        _frames.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void Two_utils_keep_the_first_registered_with_its_table()
    {
        var second = new GameObject("Utils2").AddComponent<Utils>();
        Assert.Same(_utils, Utils.instance);
        // Compared with == because the engine treats a destroyed object as equal to null, even
        // where the reference itself is still set.
        Assert.True(second == null);
        Assert.Equal(11, Utils.instance!.lParam.Length);
        Assert.Equal("영어.English", Utils.instance.GetLanguageParam(0)!.val);
        // Lookup by number and by nation code must give the same object, not an equal copy.
        Assert.Same(Utils.instance.GetLanguageParam(8), Utils.instance.GetLanguageParam("mon"));
        // The 11 entries have numbers 0 to 10, so 11 is the first one past the end and gives null
        // instead of an exception.
        Assert.Null(Utils.instance.GetLanguageParam(11));
    }

    [Fact]
    public void GetRandomNumber_gives_distinct_values_in_range()
    {
        // A fixed seed makes a failure repeatable.
        _utils.random = new Random(3);
        // Three distinct values out of 0 to 2 must be all of them, in an order that may differ per
        // round, hence the sorting.
        for (int round = 0; round < 20; round++)
            Assert.Equal(new[] { 0, 1, 2 }, _utils.GetRandomNumber(3, 0, 3).OrderBy(x => x));
        var some = _utils.GetRandomNumber(5, 10, 20);
        Assert.Equal(5, some.Distinct().Count());
        // The upper bound is exclusive: a range of 10 to 20 gives 19 at most.
        Assert.All(some, v => Assert.InRange(v, 10, 19));
        // Four distinct values cannot come from three, so the call must throw instead of searching
        // without end.
        Assert.Throws<ArgumentOutOfRangeException>(() => _utils.GetRandomNumber(4, 0, 3));
    }

    /// <summary>
    /// The expected text runs from after the colon, or from the start where there is none, up to
    /// the next "&lt;". The space after the colon is kept, and "&lt;p&gt;" gives an empty string,
    /// which still reaches the callback.
    /// </summary>
    [Theory]
    [InlineData("<html><body>Current IP Address: 198.51.100.4</body></html>", " 198.51.100.4")]
    [InlineData("198.51.100.4<br>", "198.51.100.4")]
    [InlineData("<p>", "")]
    public void Address_from_the_echo_page(string page, string expected)
    {
        _server.Handler = _ => new(200, page);
        var got = new List<string>();
        _utils.GetRealIPAddr(ip => got.Add(ip));
        _frames.RunUntil(() => got.Count > 0);
        // A few more frames give a second, unwanted callback the chance to show up before the list
        // is compared.
        _frames.Run(3);
        Assert.Equal(new[] { expected }, got);
        Assert.Equal("GET", Assert.Single(_server.Requests).Method);
    }

    [Fact]
    public void Echo_answer_without_a_closing_mark_gives_no_callback()
    {
        _server.Handler = _ => new(200, "Address: 1.2.3.4");
        var got = new List<string>();
        _utils.GetRealIPAddr(ip => got.Add(ip));
        // No callback will come to wait for, so the test first waits until the server has seen the
        // request, then until the scene is idle. Checking earlier would find an empty list merely
        // because nothing had happened yet.
        _frames.RunUntil(() => !_server.Requests.IsEmpty);
        _frames.RunUntilIdle();
        Assert.Empty(got);
    }

    [Fact]
    public void Echo_failure_uses_the_first_local_ipv4_address()
    {
        _server.Handler = _ => new(502, "");
        PlatformServices.HostResolver = new Resolver(IPAddress.IPv6Loopback, IPAddress.Parse("192.0.2.9"), IPAddress.Parse("192.0.2.10"));
        var got = new List<string>();
        _utils.GetRealIPAddr(ip => got.Add(ip));
        _frames.RunUntil(() => got.Count > 0);
        Assert.Equal(new[] { "192.0.2.9" }, got);
    }

    [Fact]
    public void Echo_failure_without_any_ipv4_address_gives_no_callback_and_one_line()
    {
        // Here the connection itself fails, whereas the test above gets an error status; both lead
        // to the local address.
        AppSettings.Current.ipEchoUrl = CoreHttpServer.ClosedPortUrl("/ip");
        PlatformServices.HostResolver = new Resolver(IPAddress.IPv6Loopback);
        using var log = CoreLog.Capture();
        var got = new List<string>();
        _utils.GetRealIPAddr(ip => got.Add(ip));
        // The log line is the only sign that the fallback has run, so capture has to begin before
        // the call.
        _frames.RunUntil(() => log.Lines.Contains("No network adapters with an IPv4 address in the system!"));
        _frames.RunUntilIdle();
        Assert.Empty(got);
        // Called directly, the lookup throws, while the callback route above only logs.
        Assert.Throws<InvalidOperationException>(() => _utils.GetLocalIPAddress());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Permission_operations_are_desktop_no_ops(int n)
    {
        var permissions = new Permissions(granted: true);
        var restarter = new Restarter();
        PlatformServices.Permissions = permissions;
        PlatformServices.AppRestarter = restarter;
        // The fake would say "granted", so false together with zero checks shows that the service
        // was not asked at all.
        Assert.False(_utils.CheckPermissionsAndRequestForAndroid(Utils.MICROPHONE_PERMISSION, n));
        _utils.OnAndroidGrantRequest(new[] { Utils.MICROPHONE_PERMISSION });
        _utils.RestartAppForAndroid();
        Assert.Equal(0, permissions.Checks);
        Assert.Empty(permissions.Requests);
        Assert.Equal(0, restarter.Count);
    }

    sealed class AndroidDevice : IDeviceInfo
    {
        public string deviceModel => "phone";
        public string operatingSystem => "Android 14";
        public bool isAndroid => true;
    }

    /// <summary>A permission service whose answer to a request comes when the test gives it.</summary>
    sealed class Permissions(bool granted) : IPermissionService
    {
        public int Checks;
        public List<(string[] Names, Action<string> Granted, Action<string> Denied, Action<string> DontAsk)> Requests { get; } = new();
        public bool IsGranted(string permissionName) { Checks++; return granted; }
        public void Request(string[] permissionNames, Action<string> g, Action<string> d, Action<string> dontAsk) =>
            Requests.Add((permissionNames, g, d, dontAsk));

        /// <summary>
        /// Answers the latest request and passes only its first permission name. Any word other
        /// than "granted" or "denied" counts as "don't ask again". There must be a request already,
        /// or the index throws.
        /// </summary>
        public void Answer(string answer)
        {
            var r = Requests[^1];
            (answer switch { "granted" => r.Granted, "denied" => r.Denied, _ => r.DontAsk })(r.Names[0]);
        }
    }

    sealed class Restarter : IAppRestarter
    {
        public int Count;
        public void RestartApp() => Count++;
    }

    /// <summary>
    /// With n = 0 a missing permission is requested; with n = 1 it is only reported. A restart
    /// follows only the answer "granted". The result is the state at the time of the call, so it is
    /// false even in the row that is granted later.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "granted", false, 1, 1)]
    [InlineData(false, 0, "denied", false, 1, 0)]
    [InlineData(false, 0, "dontAskAgain", false, 1, 0)]
    [InlineData(false, 1, "", false, 0, 0)]
    [InlineData(true, 0, "", true, 0, 0)]
    [InlineData(true, 1, "", true, 0, 0)]
    public void Permission_check_on_android(bool granted, int n, string answer, bool expected, int requests, int restarts)
    {
        var permissions = new Permissions(granted);
        var restarter = new Restarter();
        PlatformServices.DeviceInfo = new AndroidDevice();
        PlatformServices.Permissions = permissions;
        PlatformServices.AppRestarter = restarter;
        Assert.Equal(expected, _utils.CheckPermissionsAndRequestForAndroid(Utils.MICROPHONE_PERMISSION, n));
        Assert.Equal(requests, permissions.Requests.Count);
        // Rows without a request have nothing to answer, and Answer would fail on the empty list.
        if (requests > 0)
        {
            Assert.Equal(new[] { Utils.MICROPHONE_PERMISSION }, permissions.Requests[0].Names);
            Assert.Equal(0, restarter.Count);
            permissions.Answer(answer);
        }
        Assert.Equal(restarts, restarter.Count);
    }

    [Fact]
    public void Granting_at_the_first_start_restarts_once_and_the_next_start_does_not_ask()
    {
        var restarter = new Restarter();
        PlatformServices.DeviceInfo = new AndroidDevice();
        PlatformServices.AppRestarter = restarter;
        // Remembered so that the finally block can put the static log switch back even when an
        // assertion fails.
        bool logWas = PlatformServices.LogSwitch.logEnabled;
        try
        {
            var firstStart = new Permissions(granted: false);
            PlatformServices.Permissions = firstStart;
            new GameObject("Main").AddComponent<KivoraMain>();
            _frames.Run(1);
            Assert.Single(firstStart.Requests);
            firstStart.Answer("granted");
            Assert.Equal(1, restarter.Count);

            // A new fake starts counting from zero, so its single check belongs to the second
            // start. The restarter is shared by both starts, so its count staying at 1 rules out
            // another restart.
            var secondStart = new Permissions(granted: true);
            PlatformServices.Permissions = secondStart;
            new GameObject("Main2").AddComponent<KivoraMain>();
            _frames.Run(1);
            Assert.Equal(1, secondStart.Checks);
            Assert.Empty(secondStart.Requests);
            Assert.Equal(1, restarter.Count);
        }
        finally
        {
            PlatformServices.LogSwitch.logEnabled = logWas;
        }
    }

    /// <summary>
    /// Records each address and reports success without opening anything.
    /// </summary>
    sealed class Opener : IUrlOpener
    {
        public List<string> Opened { get; } = new();
        public bool OpenURL(string url) { Opened.Add(url); return true; }
    }

    [Fact]
    public void Links_go_through_the_url_opener()
    {
        var opener = new Opener();
        PlatformServices.UrlOpener = opener;
        AppSettings.Current.dictionaryBaseUrl = "https://dict.example";
        AppSettings.Current.errorReportAddress = "r@example.org";
        // The word arrives as rich text with its meaning behind a colon. Only the bare word may
        // reach the address, as percent-encoded UTF-8: three syllables of three bytes each give
        // nine escapes.
        _utils.OpenKrdictUrl("en-US", "<color=#FF0000>홍길동</color> : <color=#747474>사람 이름</color>");
        _utils.SendEmail();
        Assert.Equal("https://dict.example/m/eng/searchResult?nation=eng&nationCode=6&mainSearchWord=%ED%99%8D%EA%B8%B8%EB%8F%99", opener.Opened[0]);
        Assert.StartsWith("mailto:r@example.org?subject=Kivora%20", opener.Opened[1]);
    }

    [Fact]
    public void Add_protocol_results_and_popups()
    {
        using var tmp = new CoreTempDir();
        // Points the word book at a temporary folder. The slash at the end is needed because the
        // file name is simply appended, as in the last line of this test.
        AppGlobalDefines.WORDBOOK_FILE_PATH = tmp.Sub("WordBook") + "/";
        var added = new List<string>();
        var popups = new List<string>();
        // The result is 1 for a new word, 2 for one already there and 0 for an empty one. Both 1
        // and 2 show the same success popup, but the added callback runs only for 1.
        Assert.Equal(1, _utils.AddWordByProtocol("학교", added.Add, popups.Add));
        Assert.Equal(2, _utils.AddWordByProtocol("학교", added.Add, popups.Add));
        Assert.Equal(0, _utils.AddWordByProtocol("", added.Add, popups.Add));
        Assert.Equal(new[] { "학교" }, added);
        Assert.Equal(new[] { "단어장에 등록되었습니다.", "단어장에 등록되었습니다.", "단어장에 등록되지 않았습니다." }, popups);
        Assert.Equal(new[] { "학교" }, _utils.AllTextRead(AppGlobalDefines.WORDBOOK_FILE_PATH + AppGlobalDefines.WORDBOOK_FILE_NAME));
    }
}
