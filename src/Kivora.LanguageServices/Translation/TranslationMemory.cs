using System.Text;

namespace Kivora.LanguageServices.Translation;

/// <summary>Known sentence translations per target language, from Data/Memory/tm.&lt;lang&gt;*.tsv (Korean, translation).</summary>
public sealed class TranslationMemory
{
    readonly Dictionary<string, Dictionary<string, string>> _byLang = new(StringComparer.Ordinal);
    // The same texts keyed without quotes and final punctuation: what people type ("만나서 반갑습니다" for "만나서 반갑습니다.").
    readonly Dictionary<string, Dictionary<string, string>> _looseByLang = new(StringComparer.Ordinal);

    public static TranslationMemory Load(string directory)
    {
        var tm = new TranslationMemory();
        if (!Directory.Exists(directory)) return tm;
        foreach (var file in Directory.GetFiles(directory, "tm.*.tsv").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            var lang = name.Split('.', '-', '_')[1].ToLowerInvariant();
            foreach (var raw in File.ReadLines(file, Encoding.UTF8))
            {
                var line = raw.TrimEnd('\r');
                if (line.Length == 0 || line.StartsWith('#')) continue;
                int tab = line.IndexOf('\t');
                if (tab <= 0) continue;
                tm.Add(lang, line[..tab], line[(tab + 1)..].Trim());
            }
        }
        return tm;
    }

    public void Add(string lang, string korean, string translation)
    {
        if (!_byLang.TryGetValue(lang, out var d)) _byLang[lang] = d = new(StringComparer.Ordinal);
        var key = Normalise(korean);
        if (key.Length == 0 || translation.Length == 0) return;
        d.TryAdd(key, translation);
        if (!_looseByLang.TryGetValue(lang, out var loose)) _looseByLang[lang] = loose = new(StringComparer.Ordinal);
        if (Loose(key) is { Length: > 0 } l) loose.TryAdd(l, translation);
    }

    /// <summary>Languages with at least one entry.</summary>
    public IReadOnlyCollection<string> Languages => _byLang.Keys;

    /// <summary>Number of distinct Korean texts known in a language.</summary>
    public int Count(string lang) => _byLang.TryGetValue(lang, out var d) ? d.Count : 0;

    /// <summary>The translation of a text: as written (spaces normalised) first, then without quotes and final punctuation.</summary>
    public string? Find(string lang, string korean)
    {
        var key = Normalise(korean);
        if (_byLang.TryGetValue(lang, out var d) && d.TryGetValue(key, out var t)) return t;
        return _looseByLang.TryGetValue(lang, out var l) && l.TryGetValue(Loose(key), out var lt) ? lt : null;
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
