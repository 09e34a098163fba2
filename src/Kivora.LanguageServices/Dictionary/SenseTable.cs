using System.Text;
using Kivora.LanguageServices.Korean;

namespace Kivora.LanguageServices.Dictionary;

/// <summary>One Korean example sentence with its translation in every learner language (Glossary.Languages order).</summary>
public sealed record SenseExample(string Korean, string[] Translations)
{
    internal readonly string?[] _translations = Translations;
    internal SenseTable? Table { get; init; }

    /// <summary>Every translation (a loaded table reads the languages it has not read yet).</summary>
    public string[] Translations { get { Table?.ReadAllLanguages(); return _translations!; } init => _translations = value; }

    public string In(string lang)
    {
        int i = Glossary.IndexOf(lang);
        Table?.Read(i);
        return _translations[i] ?? "";
    }
}

/// <summary>
/// One sense of one homonym: 배 NNG 1.1 belly, 2.1 ship, 3.1 pear. Homonyms and senses are numbered from 1 in order of
/// how common they are, so the first sense is the one to show when nothing in the sentence says otherwise.
/// </summary>
public sealed record Sense(string Lemma, string Tag, int Homonym, int Number, string[] Meanings, string Note)
{
    internal readonly string?[] _meanings = Meanings;
    internal SenseTable? Table { get; init; }

    /// <summary>Every meaning (a loaded table reads the languages it has not read yet).</summary>
    public string[] Meanings { get { Table?.ReadAllLanguages(); return _meanings!; } init => _meanings = value; }

    public SenseExample? Example { get; internal set; }
    public string Id => $"{Homonym}.{Number}";
    /// <summary>The meaning in a learner language, "" when the row has none there.</summary>
    public string Meaning(string lang)
    {
        int i = Glossary.IndexOf(lang);
        Table?.Read(i);
        return _meanings[i] ?? "";
    }
    /// <summary>Multiword expressions (화가 나다, 수 있다) are written with spaces.</summary>
    public bool IsExpression => Lemma.Contains(' ');
}

/// <summary>
/// The learner's senses, from Data/Lexicon/senses/*.tsv (lemma, tag, H.S id, eleven meanings, reviewer note) and their
/// examples from Data/Lexicon/examples/*.tsv (lemma, tag, id, Korean, eleven translations). Files are read in name
/// order and the first row of a lemma+tag+id wins, so the hand-checked core files come first.
/// </summary>
public sealed class SenseTable
{
    public const int SenseColumns = 15;
    public const int ExampleColumns = 15;

    readonly Dictionary<(string Lemma, string Tag), List<Sense>> _byKey = new();
    readonly Dictionary<string, List<Sense>> _byLemma = new(StringComparer.Ordinal);
    readonly List<Sense> _expressions = [];

    /// <summary>Rows that could not be read, as "file:line: why"; the checker test wants none.</summary>
    public List<string> Problems { get; } = [];

    public IEnumerable<Sense> All => _byKey.Values.SelectMany(l => l);
    public int Count => _byKey.Values.Sum(l => l.Count);
    public IReadOnlyList<Sense> Expressions => _expressions;

    // A loaded table keeps English (every fallback's language) and reads another language's meanings and translations
    // from the same rows at its first use: a learner reads one language, and all eleven are most of the table's memory.
    string[] _senseFiles = [], _exampleFiles = [];
    readonly Dictionary<(int File, int Line), Sense> _senseRows = new();
    readonly Dictionary<(int File, int Line), SenseExample> _exampleRows = new();
    readonly bool[] _read = new bool[Glossary.Languages.Length];
    readonly object _reading = new();

    public static SenseTable Load(string lexiconDirectory)
    {
        var t = new SenseTable();
        t._read[0] = true;
        t._senseFiles = Files(Path.Combine(lexiconDirectory, "senses")).ToArray();
        t._exampleFiles = Files(Path.Combine(lexiconDirectory, "examples")).ToArray();
        for (int i = 0; i < t._senseFiles.Length; i++)
            t.ReadSenses(t._senseFiles[i], i);
        for (int i = 0; i < t._exampleFiles.Length; i++)
            t.ReadExamples(t._exampleFiles[i], i);
        return t;
    }

    /// <summary>Makes sure the meanings and translations of language <paramref name="lang"/> (its index) are read.</summary>
    internal void Read(int lang)
    {
        if (Volatile.Read(ref _read[lang])) return;
        lock (_reading)
        {
            if (_read[lang]) return;
            // The rows kept at load, by file and line; a row that no longer says the same sense (the file changed on
            // disk meanwhile) leaves the meaning empty, so the gloss files or English answer instead.
            for (int i = 0; i < _senseFiles.Length; i++)
                foreach (var (line, text) in KeptLines(_senseFiles[i], _senseRows.Keys, i))
                {
                    var sense = _senseRows[(i, line)];
                    if (SameKey(text, sense) && Column(text, 3 + lang) is { } m) sense._meanings[lang] = m;
                }
            for (int i = 0; i < _exampleFiles.Length; i++)
                foreach (var (line, text) in KeptLines(_exampleFiles[i], _exampleRows.Keys, i))
                {
                    var ex = _exampleRows[(i, line)];
                    if (Column(text, 3) == ex.Korean && Column(text, 4 + lang) is { } t) ex._translations[lang] = t;
                }
            Volatile.Write(ref _read[lang], true);
        }
    }

    internal void ReadAllLanguages()
    {
        for (int i = 0; i < _read.Length; i++) Read(i);
    }

    /// <summary>The lines of a file that hold kept rows (by line number), read again; none when it cannot be read now.</summary>
    static List<(int Line, string Text)> KeptLines(string file, IEnumerable<(int File, int Line)> kept, int index)
    {
        var wanted = kept.Where(k => k.File == index).Select(k => k.Line).ToHashSet();
        var lines = new List<(int, string)>(wanted.Count);
        try
        {
            int n = 0;
            foreach (var raw in File.ReadLines(file, Encoding.UTF8))
                if (wanted.Contains(++n)) lines.Add((n, raw));
        }
        catch (IOException) { return []; }
        catch (UnauthorizedAccessException) { return []; }
        return lines;
    }

    /// <summary>Column <paramref name="index"/> of a row, trimmed and composed as the load reads it; null past the row's end.</summary>
    static string? Column(string line, int index)
    {
        var rest = line.AsSpan().TrimEnd("\r\n");
        for (int i = 0; i < index; i++)
        {
            int tab = rest.IndexOf('\t');
            if (tab < 0) return null;
            rest = rest[(tab + 1)..];
        }
        int end = rest.IndexOf('\t');
        var field = (end < 0 ? rest : rest[..end]).Trim();
        // The shipped files are composed already; a hand-edited one may not be.
        return field.IsNormalized(NormalizationForm.FormC) ? field.ToString() : field.ToString().Normalize(NormalizationForm.FormC);
    }

    /// <summary>The row still says the sense it said at load (the file may have changed on disk meanwhile).</summary>
    static bool SameKey(string line, Sense sense) =>
        Column(line, 0) is { } lemma && Canonical(lemma) == sense.Lemma && Column(line, 1) == sense.Tag
        && Column(line, 2) is { } id && TryParseId(id, out var h, out var n) && h == sense.Homonym && n == sense.Number;

    /// <summary>Only the English column is kept at load; the others are read at their language's first use.</summary>
    static string[] EnglishOnly(string[] columns)
    {
        var kept = new string?[Glossary.Languages.Length];
        kept[0] = columns[0];
        return kept!;
    }

    /// <summary>Core files first (hand-checked with the choosing rules), then the rest in ordinal name order.</summary>
    static IEnumerable<string> Files(string dir) => !Directory.Exists(dir) ? []
        : Directory.GetFiles(dir, "*.tsv").OrderBy(f => Path.GetFileName(f).StartsWith("core", StringComparison.Ordinal) ? 0 : 1)
            .ThenBy(f => Path.GetFileName(f), StringComparer.Ordinal);

    /// <summary>The rows of a TSV file without comments and blank lines, as (line number, fields).</summary>
    internal static IEnumerable<(int Line, string[] Fields)> Rows(string file)
    {
        int n = 0;
        foreach (var raw in File.ReadLines(file, Encoding.UTF8))
        {
            n++;
            var line = raw.TrimEnd('\r', '\n');
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            yield return (n, line.Split('\t').Select(f => f.Trim().Normalize(NormalizationForm.FormC)).ToArray());
        }
    }

    /// <summary>"2.1" → (2, 1); a bare "2" is homonym 2, sense 1.</summary>
    internal static bool TryParseId(string id, out int homonym, out int number)
    {
        homonym = number = 0;
        var p = id.Split('.');
        if (p.Length is < 1 or > 2 || !int.TryParse(p[0], out homonym) || homonym < 1) return false;
        number = 1;
        return p.Length == 1 || (int.TryParse(p[1], out number) && number >= 1);
    }

    void ReadSenses(string file, int index)
    {
        var name = Path.GetFileName(file);
        foreach (var (line, f) in Rows(file))
        {
            // The note is optional and editors drop a trailing empty column.
            if (f.Length < SenseColumns - 1 || f.Length > SenseColumns) { Problems.Add($"{name}:{line}: {f.Length} columns, want {SenseColumns}"); continue; }
            if (f[0].Length == 0 || f[1].Length == 0 || !TryParseId(f[2], out var h, out var s)) { Problems.Add($"{name}:{line}: no lemma, tag or H.S id"); continue; }
            var sense = new Sense(Canonical(f[0]), string.Intern(f[1]), h, s, EnglishOnly(f[3..14]), f.Length > 14 ? f[14] : "") { Table = this };
            if (Add(sense)) _senseRows[(index, line)] = sense;
        }
    }

    void ReadExamples(string file, int index)
    {
        var name = Path.GetFileName(file);
        foreach (var (line, f) in Rows(file))
        {
            if (f.Length != ExampleColumns) { Problems.Add($"{name}:{line}: {f.Length} columns, want {ExampleColumns}"); continue; }
            if (!TryParseId(f[2], out var h, out var s)) { Problems.Add($"{name}:{line}: bad H.S id"); continue; }
            var sense = Find(Canonical(f[0]), f[1], h, s);
            if (sense == null) { Problems.Add($"{name}:{line}: example of an unknown sense {f[0]} {f[1]} {f[2]}"); continue; }
            if (sense.Example != null) continue;
            sense.Example = new SenseExample(f[3], EnglishOnly(f[4..15])) { Table = this };
            _exampleRows[(index, line)] = sense.Example;
        }
    }

    static string Canonical(string lemma) => string.Join(' ', lemma.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Adds a sense unless the table has it already (same id, or the same English meaning); true when added.</summary>
    public bool Add(Sense sense)
    {
        var key = (sense.Lemma, sense.Tag);
        if (!_byKey.TryGetValue(key, out var list)) _byKey[key] = list = [];
        // The first row of an id wins; a later file's row that repeats a sense under another id (달 1.2 "month" beside
        // the core file's 2.1 "month") is the same sense numbered differently, not a new one.
        if (list.Any(x => x.Homonym == sense.Homonym && x.Number == sense.Number
            || string.Equals(x.Meaning("en"), sense.Meaning("en"), StringComparison.OrdinalIgnoreCase) && x.Meaning("en").Length > 0)) return false;
        list.Add(sense);
        list.Sort((a, b) => a.Homonym != b.Homonym ? a.Homonym.CompareTo(b.Homonym) : a.Number.CompareTo(b.Number));
        if (!_byLemma.TryGetValue(sense.Lemma, out var byLemma)) _byLemma[sense.Lemma] = byLemma = [];
        byLemma.Add(sense);
        if (sense.IsExpression) _expressions.Add(sense);
        return true;
    }

    /// <summary>The senses of a lemma with a tag, most common first; empty when the table has none.</summary>
    public IReadOnlyList<Sense> Of(string lemma, string tag) => _byKey.TryGetValue((lemma, tag), out var l) ? l : [];

    /// <summary>Every sense of a lemma under any tag, in file order.</summary>
    public IReadOnlyList<Sense> OfLemma(string lemma) => _byLemma.TryGetValue(lemma, out var l) ? l : [];

    public Sense? Find(string lemma, string tag, int homonym, int number) =>
        Of(lemma, tag).FirstOrDefault(s => s.Homonym == homonym && s.Number == number);

    public Sense? Find(string lemma, string tag, string id) =>
        TryParseId(id, out var h, out var n) ? Find(lemma, tag, h, n) : null;
}
