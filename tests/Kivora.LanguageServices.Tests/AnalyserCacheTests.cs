using Kivora.LanguageServices.Korean;
using Xunit.Abstractions;

namespace Kivora.LanguageServices.Tests;

/// <summary>Heap measurements need the process to themselves: this collection runs after the parallel ones, alone.</summary>
[CollectionDefinition(nameof(MemoryMeasurements), DisableParallelization = true)]
public sealed class MemoryMeasurements;

/// <summary>The analyser's word cache is bounded by the bytes it holds, so distinct words cannot grow the server without end.</summary>
[Collection(nameof(MemoryMeasurements))]
public sealed class AnalyserCacheTests(ITestOutputHelper output)
{
    const long MiB = 1 << 20;

    /// <summary>Distinct strings of random syllables, seeded so every run asks the same.</summary>
    static string[] Words(int count, int length, int seed)
    {
        var rnd = new Random(seed);
        var set = new HashSet<string>(StringComparer.Ordinal);
        while (set.Count < count)
            set.Add(string.Create(length, rnd, (span, r) => { for (int i = 0; i < span.Length; i++) span[i] = (char)r.Next(0xAC00, 0xD7A4); }));
        return set.ToArray();
    }

    static long HeapAfter(Action action)
    {
        long before = GC.GetTotalMemory(true);
        action();
        return GC.GetTotalMemory(true) - before;
    }

    [Fact]
    public void Three_thousand_distinct_long_words_leave_the_server_s_heap_within_4_MiB()
    {
        // The analyser every request uses, as loaded by the server.
        var analyser = LanguageData.Get().Analyser;
        var words = Words(3000, 600, seed: 11);
        long grown = HeapAfter(() => Parallel.ForEach(words, w => analyser.Analyse(w)));
        output.WriteLine($"3,000 words of 600 syllables: heap +{grown / (double)MiB:F1} MiB, cache {analyser.CacheBytes / (double)MiB:F1} MiB");
        Assert.True(grown < 4 * MiB, $"heap grew {grown / (double)MiB:F1} MiB");
        Assert.InRange(analyser.CacheBytes, 0, Analyser.DefaultCacheBytes + MiB);
    }

    [Fact]
    public void The_cache_keeps_within_its_byte_budget_and_its_estimate_does_not_undercount()
    {
        var lexicon = LanguageData.Get().Lexicon;
        // Words up to one lattice long are cached; 4,000 of 250 syllables are several times this budget.
        var words = Words(4000, 250, seed: 12);
        var tight = new Analyser(lexicon, cacheBytes: 1 * MiB);
        long grownTight = HeapAfter(() => Parallel.ForEach(words, w => tight.AnalyseWord(w)));
        output.WriteLine($"1 MiB budget: heap +{grownTight / (double)MiB:F1} MiB, cache {tight.CacheBytes / (double)MiB:F2} MiB");
        Assert.InRange(tight.CacheBytes, 1, 1 * MiB + 64 * 1024);
        Assert.True(grownTight < 2.5 * MiB, $"heap grew {grownTight / (double)MiB:F1} MiB with a 1 MiB cache");
        // A word in use stays: the second look-up is the cached answer itself.
        Assert.Same(tight.AnalyseWord(words[^1]), tight.AnalyseWord(words[^1]));
        GC.KeepAlive(tight);

        var roomy = new Analyser(lexicon, cacheBytes: 256 * MiB);
        long grownRoomy = HeapAfter(() => Parallel.ForEach(words, w => roomy.AnalyseWord(w)));
        output.WriteLine($"256 MiB budget: heap +{grownRoomy / (double)MiB:F1} MiB, cache {roomy.CacheBytes / (double)MiB:F2} MiB");
        Assert.True(roomy.CacheBytes >= grownRoomy * 0.8, $"estimate {roomy.CacheBytes / (double)MiB:F1} MiB for {grownRoomy / (double)MiB:F1} MiB held");
        GC.KeepAlive(roomy);
    }
}
