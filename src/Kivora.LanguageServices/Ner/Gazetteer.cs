using System.Text;

namespace Kivora.LanguageServices.Ner;

/// <summary>Known names and their entity tags, read from Data/Gazetteer/*.tsv (text, tag).</summary>
public sealed class Gazetteer
{
    /// <summary>Tag of the rows that list given names: a name alone is only a person in context, so they are kept apart.</summary>
    public const string GivenNameTag = "PS_GIVEN";

    /// <summary>Tag of the rows that list foreign first names (제니퍼, 마이클): a person only with a family name after them.</summary>
    public const string FirstNameTag = "PS_FIRST";

    readonly Dictionary<string, string> _tags = new(StringComparer.Ordinal);
    readonly HashSet<string> _given = new(StringComparer.Ordinal);
    readonly HashSet<string> _first = new(StringComparer.Ordinal);
    public int MaxLength { get; private set; }
    public int Count => _tags.Count;

    public static Gazetteer Load(string directory)
    {
        var g = new Gazetteer();
        if (!Directory.Exists(directory)) return g;
        foreach (var file in Directory.GetFiles(directory, "*.tsv").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
            foreach (var raw in File.ReadLines(file, Encoding.UTF8))
            {
                var line = raw.TrimEnd('\r');
                if (line.Length == 0 || line.StartsWith('#')) continue;
                var f = line.Split('\t');
                if (f.Length < 2) continue;
                g.Add(f[0].Trim().Normalize(NormalizationForm.FormC), f[1].Trim());
            }
        return g;
    }

    public void Add(string text, string tag)
    {
        if (text.Length == 0 || tag.Length == 0) return;
        if (tag == GivenNameTag) { _given.Add(text); return; }
        if (tag == FirstNameTag) { _first.Add(text); FirstNameMaxLength = Math.Max(FirstNameMaxLength, text.Length); return; }
        _tags.TryAdd(text, tag);
        MaxLength = Math.Max(MaxLength, text.Length);
        // Foreign names are often typed without their space (브래드피트 for 브래드 피트).
        if (tag.StartsWith("PS", StringComparison.Ordinal) && text.Contains(' '))
            _tags.TryAdd(text.Replace(" ", "", StringComparison.Ordinal), tag);
    }

    /// <summary>This gazetteer with the entries of <paramref name="more"/> after its own (its own win where both have a text).</summary>
    public Gazetteer With(Gazetteer more)
    {
        var g = new Gazetteer();
        foreach (var src in new[] { this, more })
        {
            foreach (var (text, tag) in src._tags) g.Add(text, tag);
            foreach (var text in src._given) g.Add(text, GivenNameTag);
            foreach (var text in src._first) g.Add(text, FirstNameTag);
        }
        return g;
    }

    public string? Tag(string text) => _tags.GetValueOrDefault(text);
    public IEnumerable<string> Names => _tags.Keys;

    /// <summary>Common given names (철수, 영희), written without a family name.</summary>
    public IReadOnlySet<string> GivenNames => _given;

    /// <summary>Foreign first names written in Hangul (제니퍼, 데이빗).</summary>
    public IReadOnlySet<string> FirstNames => _first;
    public int FirstNameMaxLength { get; private set; }
}
