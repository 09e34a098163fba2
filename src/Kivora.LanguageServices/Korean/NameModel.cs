using System.Globalization;
using System.Text;

namespace Kivora.LanguageServices.Korean;

/// <summary>
/// Whether a Hangul word the lexicon lacks looks like a proper noun (빌리, 아널드, 코르도바) rather than a common one:
/// the mean log-odds of its syllables and syllable pairs (edges marked ^ and $), from Data/Lexicon/costs/names.tsv,
/// which tools/costs/build_names.py builds from tagged text.
/// </summary>
public sealed class NameModel
{
    /// <summary>Mean log-odds above which a word is taken for a name; set on the tuning half of the development sets.</summary>
    public const float Threshold = 0.75f;

    readonly Dictionary<string, float> _weights = new(StringComparer.Ordinal);
    readonly Dictionary<string, float>.AlternateLookup<ReadOnlySpan<char>> _bySpan;
    readonly float _unseen;

    public static NameModel Shipped { get; } = Load(Path.Combine(AppContext.BaseDirectory, "Data", "Lexicon", "costs", "names.tsv"));

    NameModel(float unseen) => (_unseen, _bySpan) = (unseen, _weights.GetAlternateLookup<ReadOnlySpan<char>>());

    public static NameModel Load(string path)
    {
        float? unseen = null;
        var rows = new List<(string, float)>();
        foreach (var raw in File.ReadLines(path, Encoding.UTF8))
        {
            if (raw.Length == 0 || raw[0] == '#') continue;
            var f = raw.TrimEnd('\r').Split('\t');
            if (f.Length < 2 || !float.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var w))
                throw new InvalidDataException($"{path}: expected feature, weight: {raw}");
            if (f[0] == "<unseen>") unseen = w;
            else rows.Add((f[0], w));
        }
        var m = new NameModel(unseen ?? throw new InvalidDataException($"{path}: no <unseen> row"));
        foreach (var (k, w) in rows) m._weights[k] = w;
        return m;
    }

    /// <summary>The word's mean log-odds of being a proper noun.</summary>
    public float Score(string word)
    {
        float sum = 0;
        int n = 0;
        Span<char> pair = stackalloc char[2];
        for (int i = -1; i < word.Length; i++)
        {
            pair[0] = i < 0 ? '^' : word[i];
            pair[1] = i + 1 < word.Length ? word[i + 1] : '$';
            sum += Weight(pair);
            n++;
            if (i >= 0)
            {
                sum += Weight(word.AsSpan(i, 1));
                n++;
            }
        }
        return n == 0 ? 0 : sum / n;
    }

    float Weight(ReadOnlySpan<char> feature) => _bySpan.TryGetValue(feature, out var w) ? w : _unseen;

    public bool LooksLikeName(string word) => word.Length >= 2 && Score(word) > Threshold;
}
