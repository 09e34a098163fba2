using Kivora.LanguageServices.Korean;

namespace Kivora.LanguageServices.Dictionary;

/// <summary>
/// Learner notes of their own for particles, endings, suffixes, the copula and auxiliaries (and what a name is), from
/// Data/Lexicon/notes/*.tsv: <c>form  tag  eleven notes</c>. Never taken from a content word spelled the same.
/// </summary>
public sealed class GrammarNotes
{
    public const int Columns = 13;
    readonly Dictionary<(string Form, string Tag), string[]> _notes = new();

    public List<string> Problems { get; } = [];
    public IEnumerable<(string Form, string Tag, string[] Notes)> All => _notes.Select(p => (p.Key.Form, p.Key.Tag, p.Value));

    public static GrammarNotes Load(string lexiconDirectory)
    {
        var n = new GrammarNotes();
        var dir = Path.Combine(lexiconDirectory, "notes");
        if (!Directory.Exists(dir)) return n;
        foreach (var file in Directory.GetFiles(dir, "*.tsv").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
            foreach (var (line, f) in SenseTable.Rows(file))
            {
                if (f.Length != Columns || f[0].Length == 0 || f[1].Length == 0) { n.Problems.Add($"{Path.GetFileName(file)}:{line}: {f.Length} columns, want {Columns}"); continue; }
                n._notes.TryAdd((f[0], f[1]), f[2..]);
            }
        return n;
    }

    /// <summary>
    /// The note of a morpheme in a language: its own row, else the same form under a sister tag (the news treebank writes
    /// 어요 as EC, 라는 as JKQ), else the tag's general note; null when the files have none.
    /// </summary>
    public string? Find(string lang, string form, string tag)
    {
        int li = Glossary.IndexOf(lang);
        if (_notes.TryGetValue((form, tag), out var own)) return Pick(own, li);
        foreach (var sister in Sisters(tag))
            if (_notes.TryGetValue((form, sister), out var s)) return Pick(s, li);
        return _notes.TryGetValue(("*", tag), out var general) ? Pick(general, li) : null;
    }

    static string? Pick(string[] notes, int li) => notes[li].Length > 0 ? notes[li] : notes[0].Length > 0 ? notes[0] : null;

    static string[] Sisters(string tag) => tag switch
    {
        "EF" => ["EC"], "EC" => ["EF"],
        "JKS" => ["JKC"], "JKC" => ["JKS"],
        "JKB" => ["JC", "JX"], "JC" => ["JKB", "JX"], "JX" => ["JKB", "JC", "JKQ"], "JKQ" => ["JX", "EC"],
        "ETM" => ["EC"], "ETN" => ["ETM"],
        "XSV" => ["XSA", "VX"], "XSA" => ["XSV"], "VX" => ["XSV"],
        _ => [],
    };

    /// <summary>What a recognised name is (PS person, LC place, OG organisation) in a language.</summary>
    public string? Entity(string lang, string type) => type.Length < 2 ? null
        : Find(lang, type.StartsWith("AF", StringComparison.Ordinal) ? "LC" : type[..2], "NE");
}
