namespace Kivora.Core;

/// <summary>One four-option quiz question.</summary>
public sealed class Question
{
    public int index;
    /// <summary>Exactly four options once filled; null when loading stopped before them.</summary>
    public string?[]? example;
    /// <summary>Correct option counted from 1 (1 means example[0]).</summary>
    public int answer;
}
