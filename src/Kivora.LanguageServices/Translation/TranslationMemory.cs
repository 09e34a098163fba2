using System.Text;

namespace Kivora.LanguageServices.Translation;

/// <summary>Known sentence translations per target language, from Data/Memory/tm.&lt;lang&gt;*.tsv (Korean, translation).</summary>
public sealed class TranslationMemory
{
    readonly Dictionary<string, Dictionary<string, string>> _byLang = new(StringComparer.Ordinal);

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
        if (key.Length > 0 && translation.Length > 0) d.TryAdd(key, translation);
    }

    /// <summary>Languages with at least one entry.</summary>
    public IReadOnlyCollection<string> Languages => _byLang.Keys;

    /// <summary>Number of distinct Korean texts known in a language.</summary>
    public int Count(string lang) => _byLang.TryGetValue(lang, out var d) ? d.Count : 0;

    public string? Find(string lang, string korean) =>
        _byLang.TryGetValue(lang, out var d) && d.TryGetValue(Normalise(korean), out var t) ? t : null;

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
