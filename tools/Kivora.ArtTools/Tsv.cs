namespace Kivora.ArtTools;

/// <summary>One data row of a tab-separated table, with its line number for messages.</summary>
public sealed record TsvRow(int Line, string[] Cells)
{
    public string this[int i] => i < Cells.Length ? Cells[i] : "";
}

/// <summary>Reads the content tables: UTF-8, tab-separated, '#' starts a comment line, blank lines skipped.</summary>
public static class Tsv
{
    public static List<TsvRow> Read(string path)
    {
        var rows = new List<TsvRow>();
        int n = 0;
        foreach (var raw in File.ReadLines(path))
        {
            n++;
            var line = raw.TrimEnd('\r');
            if (n == 1)
                line = line.TrimStart('\uFEFF');
            if (line.Length == 0 || line.StartsWith('#') || line.Trim().Length == 0)
                continue;
            rows.Add(new TsvRow(n, line.Split('\t')));
        }
        return rows;
    }
}
