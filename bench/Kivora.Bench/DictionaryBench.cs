using System.Diagnostics;
using Kivora.LanguageServices;

namespace Kivora.Bench;

/// <summary>Dictionary look-ups: Korean headwords (the baseline) and reverse look-ups from learner languages, same run.</summary>
public static class DictionaryBench
{
    static readonly string[] Korean = ["학교", "배", "쓰다", "갔어요", "먹었습니다", "안녕하세요", "사과", "달", "친구에게", "감사합니다"];

    static readonly (string Word, int Lang)[] Reverse =
    [
        ("hello", 1), ("thank you", 1), ("school", 1), ("go", 1), ("ありがとう", 2), ("学校", 2), ("merci", 3), ("escuela", 4),
        ("شكرا", 5), ("баярлалаа", 6), ("xin chào", 7), ("ขอบคุณ", 8), ("sekolah", 9), ("спасибо", 10), ("谢谢", 11),
    ];

    /// <summary>Mean microseconds and process CPU per look-up of each kind, with the ratio of the two.</summary>
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 20000;
        var data = LanguageData.Get(Path.Combine(AppContext.BaseDirectory, "Data"));
        var korean = Measure(rounds, Korean.Length, i => data.Dictionary.Lookup(Korean[i], 0, 1));
        var reverse = Measure(rounds, Reverse.Length, i => data.Dictionary.Lookup(Reverse[i].Word, Reverse[i].Lang, 0));
        Console.WriteLine($"Korean look-up:  {korean.Wall:F1} µs wall, {korean.Cpu:F1} µs CPU per word ({Korean.Length} words x {rounds})");
        Console.WriteLine($"reverse look-up: {reverse.Wall:F1} µs wall, {reverse.Cpu:F1} µs CPU per word ({Reverse.Length} words x {rounds})");
        Console.WriteLine($"reverse / Korean CPU: {reverse.Cpu / korean.Cpu:F2}");
        return 0;
    }

    static (double Wall, double Cpu) Measure(int rounds, int words, Action<int> lookUp)
    {
        // Warm-up: one round first (a language's reverse index is built at its first look-up), then at least 50 rounds
        // and half a second, then a pause, so the runtime's background compilation of the hot methods and the collection
        // of the warm-up's garbage are not counted as look-up CPU.
        for (int i = 0; i < words; i++) lookUp(i);
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < words * 50 || warm.ElapsedMilliseconds < 500; i++) lookUp(i % words);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Thread.Sleep(300);
        var proc = Process.GetCurrentProcess();
        var cpu0 = proc.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int n = 0; n < rounds; n++)
            for (int i = 0; i < words; i++) lookUp(i);
        sw.Stop();
        proc.Refresh();
        double count = (double)rounds * words;
        return (sw.Elapsed.TotalMicroseconds / count, (proc.TotalProcessorTime - cpu0).TotalMicroseconds / count);
    }
}
