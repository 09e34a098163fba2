using System.Collections.Concurrent;
using System.Text;

namespace Kivora.LanguageServices.Korean;

/// <summary>
/// Named word lists read from a TSV file shipped in Data/Rules (list, word, optional tag; # comments). The analyser's
/// and the recogniser's vocabulary lives there instead of in code. A list the code asks for must exist.
/// </summary>
public sealed class WordLists
{
    static readonly ConcurrentDictionary<string, WordLists> Loaded = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<(string Word, string Tag)>> _lists = new(StringComparer.Ordinal);
    readonly string _file;

    WordLists(string file) => _file = file;

    /// <summary>The shipped file of that name in the program's Data/Rules folder, read once.</summary>
    public static WordLists Shipped(string fileName) =>
        Loaded.GetOrAdd(fileName, f => Read(Path.Combine(AppContext.BaseDirectory, "Data", "Rules", f)));

    public static WordLists Read(string path)
    {
        var w = new WordLists(path);
        foreach (var raw in File.ReadLines(path, Encoding.UTF8))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split('\t');
            if (f.Length < 2 || f[1].Length == 0) throw new InvalidDataException($"{path}: a row needs a list name and a word: {line}");
            if (!w._lists.TryGetValue(f[0], out var l)) w._lists[f[0]] = l = [];
            l.Add((f[1].Normalize(NormalizationForm.FormC), f.Length > 2 ? f[2] : ""));
        }
        return w;
    }

    IReadOnlyList<(string Word, string Tag)> Get(string name) =>
        _lists.TryGetValue(name, out var l) ? l : throw new InvalidDataException($"{_file}: no list \"{name}\"");

    /// <summary>The words in file order.</summary>
    public string[] List(string name) => Get(name).Select(x => x.Word).ToArray();

    public HashSet<string> Set(string name) => new(List(name), StringComparer.Ordinal);

    /// <summary>A list of single syllables as a set of characters.</summary>
    public HashSet<char> CharSet(string name) => [.. Chars(name)];

    /// <summary>A list of single syllables as one string, in file order.</summary>
    public string Chars(string name) => string.Concat(Get(name).Select(x => x.Word));

    /// <summary>Words with their tags, in file order.</summary>
    public (string Suffix, string Tag)[] Pairs(string name) => Get(name).ToArray();
}
