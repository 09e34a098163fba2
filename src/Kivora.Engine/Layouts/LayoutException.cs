namespace Kivora.Engine.Layouts;

/// <summary>A layout file that cannot be built; every line reads "file:line: problem (at path)".</summary>
public sealed class LayoutException : Exception
{
    public LayoutException(IReadOnlyList<string> errors) : base(string.Join("\n", errors)) => Errors = errors;
    public LayoutException(string error) : this(new[] { error }) { }

    public IReadOnlyList<string> Errors { get; }
}
