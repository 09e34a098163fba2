/*
 * Covers the engine's contact with the world outside: opening links, reading the device model,
 * logging, loading resources and sending web requests. The request tests run a Caller coroutine
 * under a HeadlessHost, which steps frames until nothing is left to do, against a OneShotServer or
 * a closed port. Much of what they touch is static (Services, Debug, Resources.RootPath,
 * WebRequest.BeforeSend), so each change is undone in Dispose or a finally block, or it would leak
 * into later tests.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kivora.Engine.Hosting;
using Kivora.Engine.Platform;

namespace Kivora.Engine.Tests;

[Collection("Scene")]
public sealed class PlatformTests : IDisposable
{
    readonly List<string> _log = new();
    readonly Action<LogType, string> _sink;

    public PlatformTests()
    {
        Services.Reset();
        // Log lines may arrive from more than one thread, and the lock keeps simultaneous
        // additions from corrupting the list.
        _sink = (_, m) => { lock (_log) _log.Add(m); };
        Debug.AddSink(_sink);
    }

    public void Dispose()
    {
        Debug.RemoveSink(_sink);
        Services.Reset();
    }

    /// <summary>
    /// The scheme decides. Text that is no URL, or empty, must give false rather than throw, and a
    /// refused address must never reach the opener.
    /// </summary>
    [Theory]
    [InlineData("https://krdict.korean.go.kr/eng/dicSearch/search?nation=eng&nationCode=6&mainSearchWord=%EC%82%AC%EA%B3%BC", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("mailto:help@example.org?subject=Error%20report", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void OpenURL_passes_only_http_https_and_mailto(string url, bool opened)
    {
        var opener = new RecordingUrlOpener();
        Services.UrlOpener = opener;
        Assert.Equal(opened, Application.OpenURL(url));
        Assert.Equal(opened ? new[] { url } : [], opener.Opened);
    }

    [Fact]
    public void Device_model_comes_from_the_product_name_file_or_is_Desktop()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "ThinkPad X1\n");
            // The file's closing newline is trimmed. By the same rule a file of blanks counts as
            // empty and falls back to "Desktop", as does a missing file.
            Assert.Equal("ThinkPad X1", SystemInfo.ReadModel(file));
            File.WriteAllText(file, "  ");
            Assert.Equal("Desktop", SystemInfo.ReadModel(file));
            Assert.Equal("Desktop", SystemInfo.ReadModel(file + ".missing"));
            Assert.False(string.IsNullOrEmpty(SystemInfo.operatingSystem));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Log_lines_reach_sinks_even_when_stderr_is_switched_off()
    {
        // Switches off the logger's own output only; the sink added in the constructor must still
        // receive the line.
        Debug.logger.logEnabled = false;
        try { Debug.Log("quiet line"); }
        finally { Debug.logger.logEnabled = true; }
        Assert.Contains("quiet line", _log);
    }

    [Fact]
    public void Resources_load_by_path_and_missing_ones_give_null_and_one_line()
    {
        var root = Path.Combine(Path.GetTempPath(), "kivora-res-" + Guid.NewGuid().ToString("N"));
        // Kept so that the finally block can restore the static path before the temporary folder
        // is deleted.
        var old = Resources.RootPath;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "LearnContent", "Unit_1"));
            File.WriteAllText(Path.Combine(root, "LearnContent", "Unit_1", "LearnContents.xml"), "\uFEFF<root/>");
            Resources.RootPath = root;
            Assert.Equal("<root/>", Resources.Load<TextAsset>("LearnContent/Unit_1/LearnContents")!.text);
            Assert.Null(Resources.Load<TextAsset>("LearnContent/Unit_2/LearnContents"));
            // A path that climbs out of the root gives null just as a missing file does.
            Assert.Null(Resources.Load<TextAsset>("../outside"));
            Assert.Single(_log, l => l.Contains("Unit_2"));
        }
        finally
        {
            Resources.RootPath = old;
            Directory.Delete(root, true);
        }
    }

    /// <summary>A one-shot HTTP server on a loopback port chosen by the system.</summary>
    sealed class OneShotServer : IDisposable
    {
        /// <summary>
        /// Port 0 asks the system for a free port, so the real number is known only after Start,
        /// which is why Url is built after that call.
        /// </summary>
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        public string Url { get; }
        public string? Request { get; private set; }

        public OneShotServer(string statusLine, string body)
        {
            _listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/UTaggerRest";
            // Runs in the background and serves a single connection; a second request to the same
            // server would get no answer.
            _ = Task.Run(async () =>
            {
                using var client = await _listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var buf = new byte[65536];
                var sb = new StringBuilder();
                // A read may return any part of the request, so reading goes on until the blank
                // line that ends the headers; 0 bytes means the client has closed the connection.
                while (!sb.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buf);
                    if (n == 0) break;
                    sb.Append(Encoding.UTF8.GetString(buf, 0, n));
                }
                var head = sb.ToString();
                var len = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                // Without a Content-Length header the body is taken to be empty.
                int want = len == null ? 0 : int.Parse(len.Split(':')[1].Trim());
                // Content-Length counts bytes, not characters: {"text":"사과"} has 13 characters but
                // 17 bytes, because each Hangul syllable takes three in UTF-8. The + 4 steps over
                // the blank line's \r\n\r\n.
                while (Encoding.UTF8.GetByteCount(head[(head.IndexOf("\r\n\r\n") + 4)..]) < want)
                {
                    int n = await stream.ReadAsync(buf);
                    if (n == 0) break;
                    head += Encoding.UTF8.GetString(buf, 0, n);
                }
                // Stored before the answer is written, so a caller that has its response can rely
                // on Request being set.
                Request = head;
                var bytes = Encoding.UTF8.GetBytes(body);
                var resp = Encoding.UTF8.GetBytes($"{statusLine}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(resp);
                await stream.WriteAsync(bytes);
            });
        }

        public void Dispose() => _listener.Stop();
    }

    public sealed class Caller : MonoBehaviour
    {
        public string url = "";
        public int timeout = 10;
        public readonly List<string> Log = new();

        /// <summary>
        /// Leaves one line, "later frame|error|status code|body", which the tests compare whole or
        /// split at the bars. The code after the yield runs only when the request has finished, and
        /// the using keeps the request alive until then.
        /// </summary>
        public IEnumerator Send()
        {
            using var req = WebRequest.Post(url, Encoding.UTF8.GetBytes("{\"text\":\"사과\"}"));
            req.SetRequestHeader("Content-Type", "application/json; charset=UTF-8");
            req.timeoutSeconds = timeout;
            yield return req.SendWebRequest();
            Log.Add($"{Time.frameCount > 0}|{req.error}|{req.responseCode}|{req.text}");
        }
    }

    /// <summary>
    /// A 500 answer sets the error to the status line but still delivers its code and body. The
    /// expected text starts at the first bar; the test puts "True" before it, for a frame count
    /// above 0.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK", "{\"ok\":\"사과\"}", "||200|{\"ok\":\"사과\"}")]
    [InlineData("HTTP/1.1 500 Internal Server Error", "oops", "|HTTP/1.1 500 Internal Server Error|500|oops")]
    public void Requests_complete_in_a_later_frame_on_the_main_thread(string status, string body, string expected)
    {
        using var server = new OneShotServer(status, body);
        using var host = new HeadlessHost();
        var caller = new GameObject("Caller").AddComponent<Caller>();
        caller.url = server.Url;
        caller.StartCoroutine(caller.Send());
        Assert.True(host.RunUntilIdle(5, TimeSpan.FromSeconds(20)));
        Assert.Equal(new[] { "True" + expected }, caller.Log);
        Assert.Contains("Content-Type: application/json; charset=UTF-8", server.Request);
        Assert.EndsWith("{\"text\":\"사과\"}", server.Request);
    }

    [Fact]
    public void A_refused_connection_reports_an_error_text()
    {
        int port;
        // Takes a free port from the system and gives it back at once, so that nothing is
        // listening there when the request goes out.
        using (var l = new TcpListener(IPAddress.Loopback, 0)) { l.Start(); port = ((IPEndPoint)l.LocalEndpoint).Port; l.Stop(); }
        using var host = new HeadlessHost();
        var caller = new GameObject("Caller").AddComponent<Caller>();
        caller.url = $"http://127.0.0.1:{port}/";
        caller.StartCoroutine(caller.Send());
        Assert.True(host.RunUntilIdle(5, TimeSpan.FromSeconds(20)));
        var parts = caller.Log.Single().Split('|');
        Assert.NotEqual("", parts[1]);
        // No response arrived, so the status code stays 0.
        Assert.Equal("0", parts[2]);
    }

    [Fact]
    public void A_request_waits_for_the_services_to_start_and_gives_up_at_its_time_out()
    {
        using var server = new OneShotServer("HTTP/1.1 200 OK", "{}");
        using var host = new HeadlessHost();
        var started = new TaskCompletionSource();
        // Holds the request back until the test completes the task, or until the token is
        // cancelled. The hook is static, so the finally block must clear it.
        WebRequest.BeforeSend = ct => started.Task.WaitAsync(ct);
        try
        {
            var caller = new GameObject("Caller").AddComponent<Caller>();
            caller.url = server.Url;
            caller.StartCoroutine(caller.Send());
            host.Step(30);
            // Stepping frames takes hardly any real time, so the test also waits 200 ms for a
            // request that must not come.
            Assert.False(SpinWait.SpinUntil(() => server.Request != null, 200), "the request went out before the services were up");
            Assert.Empty(caller.Log);
            started.SetResult();
            Assert.True(host.RunUntilIdle(5, TimeSpan.FromSeconds(20)));
            Assert.Equal(new[] { "True||200|{}" }, caller.Log);

            // This task never completes, so only cancellation through the token can end the wait.
            WebRequest.BeforeSend = ct => new TaskCompletionSource().Task.WaitAsync(ct);
            var late = new GameObject("Late").AddComponent<Caller>();
            late.url = server.Url;
            // One second instead of the default ten: the time limit covers the wait before
            // sending, and the test sits through it in full.
            late.timeout = 1;
            late.StartCoroutine(late.Send());
            Assert.True(host.RunUntilIdle(5, TimeSpan.FromSeconds(20)));
            Assert.Equal("Request timeout", late.Log.Single().Split('|')[1]);
        }
        finally { WebRequest.BeforeSend = null; }
    }
}
