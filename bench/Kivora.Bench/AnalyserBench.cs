/*
 * Measures the Korean analyser in two ways and can also print its output. The throughput run
 * builds its own analyser with the word cache off and passes it to a timed loop, which first runs
 * a plain character scan to give a baseline. The round-trip run starts the embedded server in this
 * process, posts one sentence at a time and sorts the latencies to read percentiles. Printing uses
 * the shared analyser from the language data instead. The built-in sentences feed both
 * measurements unless a text file is given for throughput.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Kivora.LanguageServices;

namespace Kivora.Bench;

/// <summary>Analyser throughput on one thread, and one-sentence round trips over loopback.</summary>
public static class AnalyserBench
{
    static readonly string[] Sample =
    [
        "저는 한국어를 공부하는 학생입니다.",
        "어제 친구와 함께 서울에 있는 식당에서 맛있는 비빔밥을 먹었어요.",
        "날씨가 너무 추워서 집에서 책을 읽고 음악을 들었다.",
        "선생님께서 내일 오후 3시 30분에 학교로 오세요.",
        "이 가게는 사과 5개에 3,000원이라서 정말 싸요!",
        "우리 가족은 주말마다 공원에 가서 운동을 합니다.",
        "그 영화가 재미있다고 들었는데 아직 못 봤어요.",
        "2020년 3월 5일에 부산으로 여행을 갔다.",
    ];

    static string DataDir() => Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>
    /// Characters per second of the analyser alone, one thread, with its word cache off, beside a trivial scan of
    /// the same text (a per-character pass that counts syllables) in the same run.
    /// Options: [seconds] [--text FILE] where FILE is plain lines or JSONL with a "text" field (the dev sets).
    /// </summary>
    public static int Throughput(string[] args)
    {
        int seconds = 5;
        string[] texts = Sample;
        for (int i = 0; i < args.Length; i++)
        {
            // The file name is consumed with ++i, so a file called "10" is not then read as the
            // number of seconds. A bare integer sets the seconds, and other arguments are ignored.
            if (args[i] == "--text" && i + 1 < args.Length) texts = ReadTexts(args[++i]);
            else if (int.TryParse(args[i], out var s)) seconds = s;
        }
        var data = LanguageData.Get(DataDir());
        // The cache must stay off: the loop repeats the same texts, so after the first pass a
        // cache would answer and the figure would no longer be analysis speed.
        var analyser = new Kivora.LanguageServices.Korean.Analyser(data.Lexicon, useCache: false,
            properNouns: data.Gazetteer.Names.Where(n => !n.Contains(' ')));
        foreach (var t in texts.Take(200)) analyser.Analyse(t);    // warm-up
        // The baseline gets a fifth of the time plus 0.2 s: 5 s for the analyser means 1.2 s for
        // the scan.
        var (scanChars, scanSecs) = Run(seconds / 5.0 + 0.2, texts, t =>
        {
            int syl = 0;
            foreach (char c in t) if (c >= '가' && c <= '힣') syl++;
            return syl;
        });
        // This counter covers the current thread only. It fits because Run calls the work directly
        // on this thread; anything allocated on another thread would not be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var (chars, secs) = Run(seconds, texts, t => analyser.Analyse(t).Count);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Arrays compare by reference here, so a file holding the same eight sentences is still
        // reported by its line and character counts.
        Console.WriteLine($"text: {(texts == Sample ? "8 short sentences" : $"{texts.Length} lines, {texts.Sum(t => t.Length)} chars")}");
        Console.WriteLine($"baseline scan: {scanChars / scanSecs:F0} chars/s (one thread)");
        Console.WriteLine($"analyser: {chars} chars in {secs:F2} s = {chars / secs:F0} chars/s (one thread, no cache), {allocated / (double)chars:F0} bytes allocated per char");
        return 0;
    }

    /// <summary>
    /// Collects each result so that the JIT cannot drop the measured work as unused.
    /// </summary>
    static long Sink;

    /// <summary>
    /// Cycles through the texts until the time is up. The clock is read only between texts, so the
    /// last one may overrun; the real elapsed time is returned, not the requested one, to keep the
    /// rate correct. Characters are UTF-16 units.
    /// </summary>
    static (long Chars, double Seconds) Run(double seconds, string[] texts, Func<string, int> work)
    {
        long chars = 0;
        int n = 0;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            var text = texts[n++ % texts.Length];
            Sink += work(text);
            chars += text.Length;
        }
        return (chars, sw.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Skips blank lines. A line starting with { is parsed as JSON and gives its "text" field, with
    /// a JSON null becoming an empty string; other lines are kept untrimmed.
    /// </summary>
    static string[] ReadTexts(string path) =>
        File.ReadLines(path).Where(l => l.Trim().Length > 0)
            .Select(l => l.TrimStart().StartsWith('{') ? JsonDocument.Parse(l).RootElement.GetProperty("text").GetString() ?? "" : l)
            .ToArray();

    /// <summary>p50/p99 of one-sentence analysis requests over loopback HTTP against the embedded server.</summary>
    public static int RoundTrip(string[] args) => RoundTripAsync(args).GetAwaiter().GetResult();

    static async Task<int> RoundTripAsync(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var c) ? c : 2000;
        await using var svc = await EmbeddedLanguageServices.StartAsync(new EmbeddedOptions("bench-nlu-key", "bench-cloud-key", 0, 0, DataDir()));
        using var http = new HttpClient();
        var times = new List<double>(count);
        // The first 100 requests are warm-up and are not recorded: a count of 2000 sends 2100 and
        // keeps 2000 times.
        for (int i = 0; i < count + 100; i++)
        {
            // The body is serialised before the clock starts, so the time covers the request and
            // reading the whole response.
            var body = JsonSerializer.Serialize(new { funcName = "multiLang2", surf = Sample[i % Sample.Length], country = 1, ip = "" });
            var sw = Stopwatch.StartNew();
            using var resp = await http.PostAsync(svc.AnalyserUrl, new StringContent(body, Encoding.UTF8, "application/json"));
            await resp.Content.ReadAsByteArrayAsync();
            sw.Stop();
            // One failed request ends the run with exit code 1 and no figures, since an error
            // reply would distort the percentiles.
            if (!resp.IsSuccessStatusCode) { Console.Error.WriteLine($"HTTP {(int)resp.StatusCode}"); return 1; }
            if (i >= 100) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // Needs the sorted list. With 2000 times, p50 reads index 1000 and p99 index 1980; the Min
        // keeps q = 1 on the last element.
        double P(double q) => times[Math.Min(times.Count - 1, (int)(q * times.Count))];
        Console.WriteLine($"round trip over loopback: {count} requests, p50 {P(0.50):F3} ms, p99 {P(0.99):F3} ms, max {times[^1]:F3} ms");
        return 0;
    }

    /// <summary>Prints the analysis of each argument (or of each stdin line): eojeol = form/TAG + ...</summary>
    public static int Print(string[] args)
    {
        var data = LanguageData.Get(DataDir());
        IEnumerable<string> lines = args.Length > 0 ? args : ReadStdin();
        foreach (var line in lines)
            Console.WriteLine(string.Join("  ", data.Analyser.Analyse(line).Select(e => string.Join("+", e.Morphemes))));
        return 0;
    }

    /// <summary>
    /// Yields lines as they arrive, so each is analysed and printed before the next is read, until
    /// end of input.
    /// </summary>
    static IEnumerable<string> ReadStdin()
    {
        string? l;
        while ((l = Console.ReadLine()) != null) yield return l;
    }
}
