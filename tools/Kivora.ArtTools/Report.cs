namespace Kivora.ArtTools;

/// <summary>Counts what a run wrote and collects its warnings and errors.</summary>
public sealed class Report
{
    private readonly List<string> _lines = [];

    public int Written { get; private set; }
    public int Warnings { get; private set; }
    public int Errors { get; private set; }

    /// <summary>The error and warning lines, in the order they were reported.</summary>
    public IReadOnlyList<string> Lines => _lines;

    public void Wrote(string _) => Written++;

    public void Warn(string message)
    {
        Warnings++;
        _lines.Add("warning: " + message);
    }

    public void Error(string message)
    {
        Errors++;
        _lines.Add("error: " + message);
    }

    public void Info(string message) => _lines.Add(message);

    public void Print()
    {
        foreach (var line in _lines)
            Console.WriteLine(line);
        Console.WriteLine($"{Written} pictures written, {Warnings} warnings, {Errors} errors");
    }
}
