/*
 * Loads the language-services server with requests and reports what it retains in memory and what
 * it logs. The standalone server runs as a child process on a free port, found by watching its
 * output for the listening line; the same output stream feeds the log counters. The memory run
 * posts distinct random words in two rounds, first to the child and then to a host embedded in
 * this process. Callers own the child and must kill it, which they do in finally blocks so that a
 * failed request leaves no server running.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text;
using System.Text.RegularExpressions;
using Kivora.LanguageServices;

namespace Kivora.Bench;

/// <summary>The language-services server under load: the memory it keeps, and what it writes to its log.</summary>
public static partial class ServerBench
{
    /// <summary>
    /// Memory kept after many distinct long words: the standalone server as a child process (resident set, as an
    /// operator sees it) and the embedded host in this process (managed heap after a full collection).
    /// </summary>
    public static int Memory(string[] args) => MemoryAsync(args).GetAwaiter().GetResult();

    /// <summary>Bytes the standalone server logs for keyed requests with its shipped settings, and whether a key shows.</summary>
    public static int Log(string[] args) => LogAsync(args).GetAwaiter().GetResult();

    static async Task<int> LogAsync(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var c) ? c : 1000;
        // The same key configures the server and goes into each request's query string, so finding
        // it in a line shows that the line carries the key.
        const string key = "bench-cloud-key-4f1d2a";
        long logged = 0, withKey = 0, lines = 0;
        using (var child = StartStandalone(out var baseUrl, line =>
               {
                   // Output and error lines arrive on other threads, possibly at the same time,
                   // hence the interlocked counters. The extra 1 stands for the line break that
                   // the reader strips.
                   Interlocked.Add(ref logged, Encoding.UTF8.GetByteCount(line) + 1);
                   Interlocked.Increment(ref lines);
                   if (line.Contains(key)) Interlocked.Increment(ref withKey);
               }, key))
        {
            try
            {
                // Gives late start-up lines time to arrive before the snapshot; otherwise they
                // would be charged to the requests.
                await Task.Delay(500);
                long startBytes = Interlocked.Read(ref logged), startLines = Interlocked.Read(ref lines);
                using var http = new HttpClient();
                for (int i = 0; i < count; i++)
                {
                    using var resp = await http.PostAsJsonAsync($"{baseUrl}/language/translate/v2?key={key}", new { q = "안녕하세요.", target = "en" });
                    if (!resp.IsSuccessStatusCode) throw new InvalidOperationException($"HTTP {(int)resp.StatusCode}");
                }
                // Log lines reach this process after the responses do, so the counters are read
                // only after a pause.
                await Task.Delay(1000);
                // Bytes and lines are taken relative to the snapshot, while the count of lines
                // holding the key covers the child's whole output, start-up included.
                long bytes = Interlocked.Read(ref logged) - startBytes, n = Interlocked.Read(ref lines) - startLines;
                Console.WriteLine($"standalone server, shipped settings: {count} keyed translation requests logged {n} lines, {bytes} bytes " +
                    $"({bytes / (double)count:F1} bytes a request); lines holding the key: {Interlocked.Read(ref withKey)}");
            }
            finally { child.Kill(); child.WaitForExit(); }
        }
        return 0;
    }

    /// <summary>
    /// Two equal rounds tell a bounded cache from unbounded growth: a cache that has filled up
    /// should add little in round 2, while memory that is never released rises by a similar amount
    /// again.
    /// </summary>
    static async Task<int> MemoryAsync(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var c) ? c : 3000;
        int length = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 2000;
        // With the defaults a round is 3000 × 2000 = 6,000,000 characters, about 11 MiB as UTF-16.
        Console.WriteLine($"{count} distinct words of {length} random syllables per round, posted to the analysis route by 8 clients");

        using (var child = StartStandalone(out var baseUrl, _ => { }, "bench"))
        {
            try
            {
                using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(2) };
                // A few short words make the server do its first-request work before the baseline
                // is read.
                await PostAllAsync(http, baseUrl + "/UTaggerRest", Words(20, 8, seed: 1));
                var rss = new List<long> { Rss(child.Id) };
                for (int round = 1; round <= 2; round++)
                {
                    // Using the round as seed gives each round new words, so the second cannot be
                    // served from what the first left behind.
                    await PostAllAsync(http, baseUrl + "/UTaggerRest", Words(count, length, seed: round));
                    rss.Add(Rss(child.Id));
                }
                Console.WriteLine($"standalone server resident set: {Mb(rss[0])} after warm-up, {Mb(rss[1])} after round 1, {Mb(rss[2])} after round 2");
            }
            finally { child.Kill(); child.WaitForExit(); }
        }

        // The child has been stopped by now, so the two servers do not compete.
        var dataDir = Path.Combine(AppContext.BaseDirectory, "Data");
        await using (var svc = await EmbeddedLanguageServices.StartAsync(new EmbeddedOptions("bench-nlu-key", "bench-cloud-key", 0, 0, dataDir)))
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(2) };
            await PostAllAsync(http, svc.AnalyserUrl, Words(20, 8, seed: 100));
            // Passing true makes the runtime collect first, so the figure approximates what is
            // still referenced. It covers this whole process, client side included.
            var heap = new List<long> { GC.GetTotalMemory(true) };
            for (int round = 1; round <= 2; round++)
            {
                await PostAllAsync(http, svc.AnalyserUrl, Words(count, length, seed: 100 + round));
                heap.Add(GC.GetTotalMemory(true));
            }
            Console.WriteLine($"embedded host, managed heap after a full collection: {Mb(heap[0])} after warm-up, {Mb(heap[1])} after round 1, {Mb(heap[2])} after round 2");
            // Asks for the language data by the same directory that the embedded host was given.
            Console.WriteLine(CacheLine(LanguageData.Get(dataDir)));
        }
        return 0;
    }

    static string CacheLine(LanguageData data) =>
        $"analyser word cache: {Mb(data.Analyser.CacheBytes)} by its estimate (budget {Mb(Kivora.LanguageServices.Korean.Analyser.DefaultCacheBytes)})";

    /// <summary>Distinct strings of random syllables, seeded, so every run asks the same.</summary>
    internal static List<string> Words(int count, int length, int seed)
    {
        var rnd = new Random(seed);
        var set = new HashSet<string>(StringComparer.Ordinal);
        // Duplicates fall out of the set, so the loop runs until there are enough different words.
        // That many must exist: the upper bound is exclusive, which leaves 11,172 syllables from 가
        // to 힣 and so at most 11,172 words of length 1.
        while (set.Count < count)
            set.Add(string.Create(length, rnd, (span, r) => { for (int i = 0; i < span.Length; i++) span[i] = (char)r.Next(0xAC00, 0xD7A4); }));
        return set.ToList();
    }

    static async Task PostAllAsync(HttpClient http, string url, List<string> words)
    {
        // Starts at -1 because Increment returns the new value: the first worker to ask gets index
        // 0, and no index is handed out twice.
        int next = -1;
        var workers = Enumerable.Range(0, 8).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < words.Count)
            {
                using var resp = await http.PostAsJsonAsync(url, new { funcName = "multiLang2", surf = words[i], country = 1, ip = "" });
                await resp.Content.ReadAsByteArrayAsync();
                if (!resp.IsSuccessStatusCode) throw new InvalidOperationException($"HTTP {(int)resp.StatusCode}");
            }
        });
        // Waits for all eight workers even if one has failed, then rethrows; the others go on
        // through the remaining words meanwhile.
        await Task.WhenAll(workers);
    }

    /// <summary>The standalone program with its shipped settings (the listening line is asked for, as it is by default).</summary>
    static Process StartStandalone(out string baseUrl, Action<string> onLine, string cloudKey)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system choose a free port. The last argument keeps the lifetime messages
        // at Information, without which the listening line awaited below could be missing.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kivora.LanguageServices.dll"), "--urls", "http://127.0.0.1:0",
                     "--NerOptions:AccessKey=bench", $"--CloudOptions:ApiKey={cloudKey}", "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Handles both streams. Null marks the end of a stream. The line goes to the caller before
        // it is matched, so start-up lines are counted too, and TrySetResult ignores any later
        // match.
        void OnLine(object _, DataReceivedEventArgs e)
        {
            if (e.Data == null) return;
            onLine(e.Data);
            if (Listening().Match(e.Data) is { Success: true } m) listening.TrySetResult(m.Groups[1].Value);
        }
        // Handlers are attached before reading begins so that no early line is lost. Both streams
        // have to be drained, or a full pipe would block the child.
        p.OutputDataReceived += OnLine;
        p.ErrorDataReceived += OnLine;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // The caller has no process to stop if this throws, so the child is killed here.
        if (!listening.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            p.Kill();
            throw new InvalidOperationException("the standalone server did not say where it listens");
        }
        baseUrl = listening.Task.Result;
        return p;
    }

    [GeneratedRegex(@"Now listening on: (http://[^\s]+)")]
    private static partial Regex Listening();

    /// <summary>
    /// Reads the Linux proc file system. A line such as "VmRSS:  204800 kB" splits into three
    /// fields, and 204800 × 1024 gives 209,715,200 bytes. Without such a line the result is 0.
    /// </summary>
    static long Rss(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        return 0;
    }

    /// <summary>
    /// Rounds to whole MiB: 209,715,200 bytes prints as 200 MiB.
    /// </summary>
    static string Mb(long bytes) => $"{bytes / 1048576.0:F0} MiB";
}
