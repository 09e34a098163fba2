/*
 * Sends requests that carry keys in the query, a header and a body, then searches the captured log
 * lines for those keys. The traffic goes either to the real program, run as a child process by
 * Standalone, or to the embedded server, whose log CapturingProvider collects in memory.
 * KeyedRequestsAsync also checks each status code, so a test cannot pass merely because its
 * requests never arrived. The three keys are static and shared: the servers are started with the
 * cloud and NLU keys, and the wrong key is configured nowhere.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace Kivora.LanguageServices.Tests;

/// <summary>
/// Keys travel in query strings, headers and bodies; the log must never hold one, standalone (the real program,
/// its real console) or embedded, whatever level the log is set to.
/// </summary>
public sealed partial class LogTests
{
    /// <summary>
    /// Random on each run, so a match in the log cannot be chance, and the prefix tells which key
    /// leaked. Letters and digits alone need no escaping in a URL or in JSON, so a plain substring
    /// search finds the key in either.
    /// </summary>
    static readonly string CloudKey = "cloud" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
    static readonly string NluKey = "nlu" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
    static readonly string WrongKey = "wrong" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));

    [Fact]
    public async Task The_standalone_server_logs_no_request_lines_by_default()
    {
        await using var server = await Standalone.StartAsync();
        // Start-up lines are already in the queue; the count lets the check skip them.
        int before = server.Lines.Count;
        await KeyedRequestsAsync(server.Port, server.Port);
        await Task.Delay(500);    // the console logger writes from its own thread
        // Taken before StopAsync, because the shutdown writes lines of its own that would be
        // counted as request logging.
        var during = server.Lines.Skip(before).ToList();
        var lines = await server.StopAsync();
        Assert.True(during.Count == 0, "logged during requests:\n" + string.Join('\n', during));
        AssertNoSecret(lines);
    }

    [Fact]
    public async Task Request_lines_when_asked_for_hold_method_path_status_but_never_the_query_even_at_trace_level()
    {
        // The third setting opens the category in which ASP.NET Core writes its own request lines,
        // query string included. It is set for the console provider, since a provider's rule
        // outranks a general one.
        await using var server = await Standalone.StartAsync("--ServiceOptions:LogRequests=true", "--Logging:LogLevel:Default=Trace",
            "--Logging:Console:LogLevel:Microsoft.AspNetCore.Hosting.Diagnostics=Trace");
        await KeyedRequestsAsync(server.Port, server.Port);
        var lines = await server.StopAsync();
        AssertNoSecret(lines);
        // The status directly after the path shows that no query stands between them.
        Assert.Contains(lines, l => l.Contains("POST /language/translate/v2 200"));
        Assert.Contains(lines, l => l.Contains("POST /language/translate/v2 403"));
        Assert.Contains(lines, l => l.Contains("GET /no/such/route 404"));
    }

    [Fact]
    public async Task The_embedded_server_logs_no_key_even_at_trace_level()
    {
        var captured = new CapturingProvider();
        // Port 0 lets the system pick free ports, and the real ones are read back from svc. The
        // block disposes the server before the lines are read, so shutdown messages are searched
        // too.
        await using (var svc = await EmbeddedLanguageServices.StartAsync(new EmbeddedOptions(NluKey, CloudKey, AnalyserPort: 0, NerPort: 0)
        {
            Logging = lb => { lb.SetMinimumLevel(LogLevel.Trace); lb.AddProvider(captured); },
        }))
            await KeyedRequestsAsync(svc.AnalyserPort, svc.NerPort);
        var lines = captured.Lines.ToList();
        // Without this floor a capture that was never connected would pass, as an empty log holds
        // no secret.
        Assert.True(lines.Count > 20, "the capture saw too little to judge: " + lines.Count);
        AssertNoSecret(lines);
    }

    static void AssertNoSecret(IReadOnlyCollection<string> lines)
    {
        // "key=" also catches a logged query string whose value was masked or cut short.
        var leaks = lines.Where(l => l.Contains(CloudKey) || l.Contains(NluKey) || l.Contains(WrongKey) || l.Contains("key=")).ToList();
        Assert.True(leaks.Count == 0, "secrets in the log:\n" + string.Join('\n', leaks));
    }

    /// <summary>The cloud key in the query and in the header, a wrong key, the NLU key in a body, a keyed unknown route and a malformed request line.</summary>
    static async Task KeyedRequestsAsync(int port, int nerPort)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        string Base(int p) => $"http://127.0.0.1:{p}";
        async Task<int> Post(string url, string json, string? header = null)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
            if (header != null) req.Headers.Add("X-Goog-Api-Key", header);
            using var resp = await http.SendAsync(req);
            return (int)resp.StatusCode;
        }
        const string q = "{\"q\":\"안녕하세요.\",\"target\":\"en\"}";
        Assert.Equal(200, await Post($"{Base(port)}/language/translate/v2?key={CloudKey}", q));
        Assert.Equal(200, await Post($"{Base(port)}/language/translate/v2", q, CloudKey));
        Assert.Equal(403, await Post($"{Base(port)}/language/translate/v2?key={WrongKey}", q));
        // The embedded server has a separate port for this route; the standalone one serves
        // everything on a single port, so its tests pass that port twice.
        Assert.Equal(200, await Post($"{Base(nerPort)}/WiseNLU", $"{{\"access_key\":\"{NluKey}\",\"argument\":{{\"analysis_code\":\"ner\",\"text\":\"서울에 갔다.\"}}}}"));
        // The JSON is cut off on purpose, to send a key through the error path of body parsing.
        Assert.Equal(400, await Post($"{Base(port)}/v1/images:annotate?key={CloudKey}", "{\"requests\":"));
        using (var resp = await http.GetAsync($"{Base(port)}/no/such/route?key={CloudKey}")) Assert.Equal(404, (int)resp.StatusCode);
        // Kestrel echoes a malformed request line, target and all, in its bad-request messages.
        var (status, _) = await MalformedInputTests.RawAsync(port, $"GET /language/translate/v2?key={CloudKey} x HTTP/1.1\r\nHost: x\r\n\r\n");
        // The stray x makes the request line invalid, which HttpClient would not send, hence the
        // raw request. The 400 proves that the server read the line and refused it.
        Assert.Equal(400, status);
    }

    sealed class CapturingProvider : ILoggerProvider
    {
        /// <summary>
        /// Concurrent because the server logs from several threads at once.
        /// </summary>
        public readonly ConcurrentQueue<string> Lines = new();
        public ILogger CreateLogger(string category) => new Capture(this, category);
        /// <summary>
        /// Does nothing, so Lines stays readable after the server has disposed its logging.
        /// </summary>
        public void Dispose() { }

        sealed class Capture(CapturingProvider owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel level) => true;
            /// <summary>
            /// The exception text is added because it can quote request content that the formatted
            /// message leaves out.
            /// </summary>
            public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format) =>
                owner.Lines.Enqueue($"{level} {category}: {format(state, e)} {e}");
        }
    }

    /// <summary>The real program (the one the README runs) as a child process, its console captured line by line.</summary>
    sealed partial class Standalone : IAsyncDisposable
    {
        readonly Process _process;
        public ConcurrentQueue<string> Lines { get; } = new();
        public int Port { get; private set; }

        Standalone(Process p) => _process = p;

        public static async Task<Standalone> StartAsync(params string[] settings)
        {
            // Output can be redirected only with UseShellExecute off.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kivora.LanguageServices.dll"), "--urls", "http://127.0.0.1:0" }.Concat(settings))
                psi.ArgumentList.Add(a);
            psi.Environment["KIVORA_CLOUD_API_KEY"] = CloudKey;
            psi.Environment["KIVORA_NLU_ACCESS_KEY"] = NluKey;
            var s = new Standalone(Process.Start(psi)!);
            // Runs the waiting code on another thread, so that StartAsync does not continue inside
            // the output callback and hold up the lines that follow.
            var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
            void OnLine(object _, DataReceivedEventArgs e)
            {
                // A null marks the end of the stream, not an empty line.
                if (e.Data == null) return;
                s.Lines.Enqueue(e.Data);
                if (Listening().Match(e.Data) is { Success: true } m) listening.TrySetResult(int.Parse(m.Groups[1].Value));
            }
            // Handlers are attached before reading starts, so no line is missed. Both streams are
            // read because a full pipe would block the child.
            s._process.OutputDataReceived += OnLine;
            s._process.ErrorDataReceived += OnLine;
            s._process.BeginOutputReadLine();
            s._process.BeginErrorReadLine();
            s.Port = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
            await Task.Delay(200);    // the rest of the start-up lines
            return s;
        }

        /// <summary>Ends the server as a service manager would (SIGTERM), so its console logger writes out what it holds.</summary>
        public async Task<List<string>> StopAsync()
        {
            if (!_process.HasExited)
            {
                // 15 is SIGTERM. Process.Kill would end the program at once and lose log lines
                // still queued.
                _ = Kill(_process.Id, 15);
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
                // With redirected output this also waits until both streams are read to their end,
                // so the list returned below is complete. After 20 seconds the wait is cancelled
                // and the test fails.
                await _process.WaitForExitAsync(cts.Token);
            }
            return Lines.ToList();
        }

        public async ValueTask DisposeAsync()
        {
            // After StopAsync the process has already exited; the kill is for a test that failed
            // before reaching it.
            if (!_process.HasExited) { _process.Kill(); await _process.WaitForExitAsync(); }
            _process.Dispose();
        }

        [GeneratedRegex(@"Now listening on: http://127\.0\.0\.1:(\d+)")]
        private static partial Regex Listening();

        /// <summary>
        /// The C library's kill exists on Unix-like systems, so StopAsync depends on running on
        /// one.
        /// </summary>
        [LibraryImport("libc", EntryPoint = "kill")]
        private static partial int Kill(int pid, int signal);
    }
}
