namespace Kivora.ContentCheck;

/// <summary>One finding: the check it belongs to, where it is, and what is wrong.</summary>
public sealed record Problem(string Area, string Where, string What)
{
    public override string ToString() => $"[{Area}] {Where}: {What}";
}

/// <summary>A line the app shows and may send to the language services.</summary>
public sealed record ShippedLine(string Kind, string Where, string Text);

/// <summary>What a run of the checks counted and found.</summary>
public sealed class ContentReport
{
    public const string Files = "files", Pictures = "pictures", Analysis = "analysis", Glosses = "glosses",
        Memory = "memory", Covid = "covid", Display = "display";

    public static readonly string[] Areas = [Files, Pictures, Analysis, Glosses, Memory, Covid, Display];

    public int Items { get; set; }
    public int Questions { get; set; }
    public int Pictures_ { get; set; }
    public List<ShippedLine> Lines { get; } = [];
    public SortedDictionary<string, int> LexiconEntriesPerFile { get; } = new(StringComparer.Ordinal);
    public int DistinctLemmas { get; set; }
    public int ContentMorphemes { get; set; }
    /// <summary>Per language: lexicon entries with a gloss of its own (meaning and explanation).</summary>
    public Dictionary<string, int> LexiconGlossed { get; } = new();
    /// <summary>Per language: distinct content morphemes of the shipped lines with a gloss of its own.</summary>
    public Dictionary<string, int> ContentGlossed { get; } = new();
    public Dictionary<string, int> MemoryEntries { get; } = new();
    /// <summary>Per language: distinct shipped lines the translation memory translates.</summary>
    public Dictionary<string, int> MemoryCovered { get; } = new();
    public int DistinctLines { get; set; }
    public int LexiconEntries { get; set; }
    public List<Problem> Problems { get; } = [];
    /// <summary>Gaps in languages that are not required yet: printed, not failed.</summary>
    public List<Problem> Notes { get; } = [];
    /// <summary>A few analysed lines to read by eye.</summary>
    public List<string> Sample { get; } = [];

    public IEnumerable<Problem> In(string area) => Problems.Where(p => p.Area == area);
}
