using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;

namespace Kivora.Engine;

/// <summary>
/// An HTTP request observed by the frame loop: the transfer runs on the thread pool with one
/// shared HttpClient; <see cref="isDone"/> flips on the main thread in the first frame after it
/// finished, and a coroutine yielding <see cref="SendWebRequest"/> resumes there.
/// </summary>
public sealed class WebRequest : IDisposable
{
    static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
    static readonly ConcurrentQueue<WebRequest> Finished = new();
    static int _inFlight;

    readonly HttpMethod _method;
    readonly byte[]? _body;
    readonly List<(string Name, string Value)> _headers = new();
    readonly CancellationTokenSource _cts = new();
    WebRequestAsyncOperation? _op;
    Dictionary<string, string>? _responseHeaders;

    // written by the transfer, published on the main thread
    string _pendingError = "";
    long _pendingCode;
    byte[] _pendingData = [];
    WebRequestResult _pendingResult;

    WebRequest(string url, HttpMethod method, byte[]? body)
    {
        this.url = url;
        _method = method;
        _body = body;
    }

    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null);
    public static WebRequest Post(string url, byte[] body) => new(url, HttpMethod.Post, body ?? []);
    public static WebRequest Post(string url, string body) => Post(url, Encoding.UTF8.GetBytes(body ?? ""));

    public string url { get; }
    public string method => _method.Method;
    /// <summary>Seconds before the transfer is abandoned; 0 means 60.</summary>
    public int timeoutSeconds { get; set; }
    public bool isDone { get; private set; }
    /// <summary>"" on success; the HTTP status line (e.g. "HTTP/1.1 500 Internal Server Error") or the failure's message otherwise.</summary>
    public string error { get; private set; } = "";
    public long responseCode { get; private set; }
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;
    public byte[] data { get; private set; } = [];
    public string text => Encoding.UTF8.GetString(data);

    /// <summary>Requests whose transfer has not yet been observed by a frame.</summary>
    public static int InFlightCount => Volatile.Read(ref _inFlight);

    /// <summary>
    /// Work every transfer waits for before it goes out, within its own time-out: services still starting in
    /// the background, so a request made in the first second waits for them instead of failing.
    /// </summary>
    public static Func<CancellationToken, Task>? BeforeSend { get; set; }

    /// <summary>Raised on the transfer's thread when any transfer ends (hosts use it to wake up).</summary>
    public static event Action? AnyTransferEnded;

    public void SetRequestHeader(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['\r', '\n', ':']) >= 0 || (value ?? "").IndexOfAny(['\r', '\n']) >= 0)
            throw new ArgumentException($"Invalid request header \"{name}\"");
        _headers.Add((name, value ?? ""));
    }

    public string? GetResponseHeader(string name) =>
        _responseHeaders != null && _responseHeaders.TryGetValue(name.ToLowerInvariant(), out var v) ? v : null;

    public WebRequestAsyncOperation SendWebRequest()
    {
        if (_op != null) throw new InvalidOperationException("The request was already sent");
        _op = new WebRequestAsyncOperation(this);
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(TransferAsync);
        return _op;
    }

    async Task TransferAsync()
    {
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new InvalidOperationException("Cannot resolve destination host");
            _cts.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds > 0 ? timeoutSeconds : 60));
            if (BeforeSend is { } gate) await gate(_cts.Token).ConfigureAwait(false);
            using var msg = new HttpRequestMessage(_method, uri);
            if (_body != null) msg.Content = new ByteArrayContent(_body);
            foreach (var (name, value) in _headers)
            {
                if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
                {
                    msg.Content ??= new ByteArrayContent([]);
                    msg.Content.Headers.Remove(name);
                    if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase) && MediaTypeHeaderValue.TryParse(value, out var mt))
                        msg.Content.Headers.ContentType = mt;
                    else msg.Content.Headers.TryAddWithoutValidation(name, value);
                }
                else msg.Headers.TryAddWithoutValidation(name, value);
            }
            using var resp = await Client.SendAsync(msg, HttpCompletionOption.ResponseContentRead, _cts.Token).ConfigureAwait(false);
            _pendingData = await resp.Content.ReadAsByteArrayAsync(_cts.Token).ConfigureAwait(false);
            _pendingCode = (long)resp.StatusCode;
            var headers = new Dictionary<string, string>();
            foreach (var h in resp.Headers.Concat(resp.Content.Headers)) headers[h.Key.ToLowerInvariant()] = string.Join(", ", h.Value);
            _responseHeaders = headers;
            if (resp.IsSuccessStatusCode) { _pendingResult = WebRequestResult.Success; _pendingError = ""; }
            else
            {
                _pendingResult = WebRequestResult.ProtocolError;
                _pendingError = $"HTTP/{resp.Version.Major}.{resp.Version.Minor} {(int)resp.StatusCode} {resp.ReasonPhrase ?? resp.StatusCode.ToString()}";
            }
        }
        catch (OperationCanceledException)
        {
            _pendingResult = WebRequestResult.ConnectionError;
            _pendingError = _disposed ? "Request aborted" : "Request timeout";
        }
        catch (Exception e)
        {
            _pendingResult = WebRequestResult.ConnectionError;
            _pendingError = e.InnerException?.Message is { Length: > 0 } inner ? inner : e.Message;
        }
        Finished.Enqueue(this);
        try { AnyTransferEnded?.Invoke(); } catch (Exception) { }
    }

    /// <summary>Main thread, once per frame: publishes the transfers that ended since the last frame; how many.</summary>
    internal static int PublishFinished()
    {
        int n = 0;
        while (Finished.TryDequeue(out var r))
        {
            n++;
            r.data = r._pendingData;
            r.responseCode = r._pendingCode;
            r.error = r._pendingError;
            r.result = r._pendingResult;
            r.isDone = true;
            Interlocked.Decrement(ref _inFlight);
            r._op?.RaiseCompleted();
        }
        return n;
    }

    /// <summary>Blocks up to <paramref name="timeout"/> until some transfer has ended (headless idle).</summary>
    internal static void WaitForAnyTransfer(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (Finished.IsEmpty && InFlightCount > 0 && DateTime.UtcNow < deadline) Thread.Sleep(2);
    }

    internal static bool HasFinishedUnpublished => !Finished.IsEmpty;

    volatile bool _disposed;

    public void Dispose()
    {
        _disposed = true;
        try { if (!isDone) _cts.Cancel(); } catch (ObjectDisposedException) { }
    }
}
