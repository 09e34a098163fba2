using System.Collections.Concurrent;

namespace Kivora.LanguageServices.Korean;

/// <summary>
/// A string-keyed cache bounded by an estimate of the bytes it holds, not by its number of entries. Two
/// generations: when the young one has taken half the budget it becomes the old one and the previous old one is
/// dropped whole; a hit in the old generation is carried into the young one, so words in use survive.
/// </summary>
internal sealed class SizedCache<T> where T : class
{
    sealed class Generation
    {
        public readonly ConcurrentDictionary<string, (T Value, long Size)> Map = new(StringComparer.Ordinal);
        public long Bytes;
    }

    readonly long _budget;
    readonly Func<string, T, long> _size;
    readonly object _gate = new();
    volatile Generation _young = new(), _old = new();

    public SizedCache(long budgetBytes, Func<string, T, long> size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(budgetBytes);
        _budget = budgetBytes;
        _size = size;
    }

    /// <summary>The estimated bytes held (an entry carried over is counted in both generations until the old one goes).</summary>
    public long Bytes => Interlocked.Read(ref _young.Bytes) + Interlocked.Read(ref _old.Bytes);

    public bool TryGet(string key, out T value)
    {
        if (_young.Map.TryGetValue(key, out var hit))
        {
            value = hit.Value;
            return true;
        }
        if (_old.Map.TryGetValue(key, out hit))
        {
            Put(key, hit);
            value = hit.Value;
            return true;
        }
        value = null!;
        return false;
    }

    public void Add(string key, T value)
    {
        long size = _size(key, value);
        // One entry never takes a large share: a few huge ones would push every ordinary word out.
        if (size <= _budget / 16) Put(key, (value, size));
    }

    void Put(string key, (T Value, long Size) entry)
    {
        var young = _young;
        if (!young.Map.TryAdd(key, entry)) return;
        if (Interlocked.Add(ref young.Bytes, entry.Size) > _budget / 2)
            lock (_gate)
                if (_young == young)
                {
                    _old = young;
                    _young = new Generation();
                }
    }

    /// <summary>Bytes a string takes on the managed heap (header, length, characters, terminator).</summary>
    public static long StringBytes(string s) => 22 + 2L * s.Length;

    /// <summary>Bytes of one dictionary entry besides its key and value objects.</summary>
    public const long EntryOverhead = 64;
}
