using System.Text;

namespace Kivora.LanguageServices.Translation;

/// <summary>Known sentence translations per target language, from Data/Memory/tm.&lt;lang&gt;*.tsv (Korean, translation).</summary>
public sealed class TranslationMemory
{
    sealed class Table
    {
        public readonly Dictionary<string, string> Exact = new(StringComparer.Ordinal);
        // The same texts keyed without quotes and final punctuation: what people type ("만나서 반갑습니다" for "만나서 반갑습니다.").
        public readonly Dictionary<string, string> Loose = new(StringComparer.Ordinal);
    }

    // A language's files are read at its first use: a learner reads one language.
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Table>> _byLang = new(StringComparer.Ordinal);

    public static TranslationMemory Load(string directory)
    {
        var tm = new TranslationMemory();
        if (!Directory.Exists(directory)) return tm;
        var files = Directory.GetFiles(directory, "tm.*.tsv").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .GroupBy(f => Path.GetFileName(f).Split('.', '-', '_')[1].ToLowerInvariant());
        foreach (var group in files)
        {
            var ofLang = group.ToList();
            tm._byLang[group.Key] = new Lazy<Table>(() => Read(ofLang), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return tm;
    }

    static Table Read(List<string> files)
    {
        var t = new Table();
        foreach (var file in files)
            foreach (var raw in File.ReadLines(file, Encoding.UTF8))
            {
                var line = raw.TrimEnd('\r');
                if (line.Length == 0 || line.StartsWith('#')) continue;
                int tab = line.IndexOf('\t');
                if (tab <= 0) continue;
                AddTo(t, line[..tab], line[(tab + 1)..].Trim());
            }
        return t;
    }

    public void Add(string lang, string korean, string translation) =>
        AddTo(_byLang.GetOrAdd(lang, _ => new Lazy<Table>(new Table())).Value, korean, translation);

    static void AddTo(Table t, string korean, string translation)
    {
        var key = Normalise(korean);
        if (key.Length == 0 || translation.Length == 0) return;
        t.Exact.TryAdd(key, translation);
        if (Loose(key) is { Length: > 0 } l) t.Loose.TryAdd(l, translation);
    }

    /// <summary>Languages with at least one entry.</summary>
    public IReadOnlyCollection<string> Languages => _byLang.Where(p => p.Value.Value.Exact.Count > 0).Select(p => p.Key).ToList();

    /// <summary>Number of distinct Korean texts known in a language.</summary>
    public int Count(string lang) => _byLang.TryGetValue(lang, out var t) ? t.Value.Exact.Count : 0;

    /// <summary>The translation of a text: as written (spaces normalised) first, then without quotes and final punctuation.</summary>
    public string? Find(string lang, string korean)
    {
        var key = Normalise(korean);
        if (!_byLang.TryGetValue(lang, out var lazy)) return null;
        var table = lazy.Value;
        if (table.Exact.TryGetValue(key, out var t)) return t;
        return table.Loose.TryGetValue(Loose(key), out var lt) ? lt : null;
    }

    const string Quotes = "\"'“”‘’「」『』«»";
    const string Final = ".?!…。？！~～";

    /// <summary>A normalised text without quotes, without spaces before punctuation and without its final punctuation.</summary>
    public static string Loose(string normalised)
    {
        var sb = new StringBuilder(normalised.Length);
        foreach (var c in normalised)
        {
            if (Quotes.Contains(c)) continue;
            if ((Final.Contains(c) || c == ',') && sb.Length > 0 && sb[^1] == ' ') sb.Length--;
            sb.Append(c);
        }
        int end = sb.Length;
        while (end > 0 && (Final.Contains(sb[end - 1]) || sb[end - 1] == ' ')) end--;
        int start = 0;
        while (start < end && sb[start] == ' ') start++;
        return sb.ToString(start, end - start);
    }

    /// <summary>NFC, whitespace runs collapsed to one space, trimmed.</summary>
    public static string Normalise(string s)
    {
        var sb = new StringBuilder(s.Length);
        bool space = false;
        foreach (var c in Text.UnicodeText.Compose(s))
        {
            if (char.IsWhiteSpace(c)) { space = sb.Length > 0; continue; }
            if (space) { sb.Append(' '); space = false; }
            sb.Append(c);
        }
        return sb.ToString();
    }
}
