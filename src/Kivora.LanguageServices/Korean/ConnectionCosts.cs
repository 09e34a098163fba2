using System.Globalization;
using System.Text;

namespace Kivora.LanguageServices.Korean;

/// <summary>
/// The analyser's connection costs (Data/Lexicon/costs/transitions.tsv): left lattice class, right morpheme kind,
/// cost. A pair that is not listed never connects.
/// </summary>
public sealed class ConnectionCosts
{
    readonly Dictionary<(string Left, string Right), float> _cells = new();

    public IEnumerable<(string Left, string Right, float Cost)> Cells => _cells.Select(c => (c.Key.Left, c.Key.Right, c.Value));

    public float? this[string left, string right]
    {
        get => _cells.TryGetValue((left, right), out var c) ? c : null;
        set { if (value is { } v) _cells[(left, right)] = v; else _cells.Remove((left, right)); }
    }

    /// <summary>The table shipped in the program's own data folder.</summary>
    public static ConnectionCosts Shipped { get; } = Load(Path.Combine(AppContext.BaseDirectory, "Data", "Lexicon", "costs", "transitions.tsv"));

    public static ConnectionCosts Load(string path)
    {
        var t = new ConnectionCosts();
        foreach (var raw in File.ReadLines(path, Encoding.UTF8))
        {
            if (raw.Length == 0 || raw[0] == '#') continue;
            var f = raw.TrimEnd('\r').Split('\t');
            if (f.Length < 3 || !float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var c))
                throw new InvalidDataException($"{path}: expected class, kind, cost: {raw}");
            t._cells[(f[0], f[1])] = c;
        }
        return t;
    }

    public ConnectionCosts Copy()
    {
        var t = new ConnectionCosts();
        foreach (var (k, v) in _cells) t._cells[k] = v;
        return t;
    }

    /// <summary>Writes the table with the header lines given, in the order of <paramref name="order"/>.</summary>
    public void Save(string path, string header, IComparer<(string Left, string Right)> order)
    {
        var sb = new StringBuilder(header);
        foreach (var k in _cells.Keys.Order(order))
            sb.Append(k.Left).Append('\t').Append(k.Right).Append('\t').Append(_cells[k].ToString("0.###", CultureInfo.InvariantCulture)).Append('\n');
        File.WriteAllText(path, sb.ToString());
    }
}
