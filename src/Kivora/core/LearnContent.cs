namespace Kivora.Core;

/// <summary>One lesson item: a word with three example sentences and a two-line dialogue.</summary>
public sealed class LearnContent
{
    public int index;
    public string? vocabulary;
    /// <summary>Exactly three sentences once filled; null when loading stopped before them.</summary>
    public string?[]? sentence;
    /// <summary>Exactly two dialogue lines once filled; null when loading stopped before them.</summary>
    public string?[]? talk;
}
