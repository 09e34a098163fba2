namespace Kivora.Engine.Layouts;

/// <summary>What kind of fault a layout problem is, so a caller can react without reading its wording.</summary>
public enum LayoutProblemKind
{
    /// <summary>A value, attribute, element or action the loader cannot use.</summary>
    Invalid,
    /// <summary>The file is not well-formed XML or cannot be read.</summary>
    Malformed,
    /// <summary>An include or scene names a file that does not exist; <see cref="LayoutProblem.Target"/> is that file.</summary>
    MissingFile,
    /// <summary>A sprite or other resource is not there; <see cref="LayoutProblem.Target"/> is its path.</summary>
    MissingResource,
    /// <summary>An object reference resolves to nothing; <see cref="LayoutProblem.Target"/> is the path as written.</summary>
    UnresolvedReference,
    /// <summary>A component's bound object is not where the component expects it; <see cref="LayoutProblem.Target"/> is the name.</summary>
    MissingBinding,
}

/// <summary>
/// One fault of a layout build: the file (relative to the layouts folder, '/'-separated), the line (0 when
/// unknown), the object path it stands at (when there is one) and its kind. <see cref="Chain"/> lists the
/// files that include <see cref="File"/>, outermost first, ending with <see cref="File"/> itself.
/// </summary>
public sealed record LayoutProblem(string File, int Line, string? Path, LayoutProblemKind Kind, string Message)
{
    public string? Target { get; init; }
    public IReadOnlyList<string> Chain { get; init; } = [];
    internal bool HasLine { get; init; } = true;

    /// <summary>"file:line: problem (at path)", the form the log and the layout test show.</summary>
    public override string ToString() =>
        (File.Length == 0 ? "" : HasLine ? $"{File}:{Line}: " : $"{File}: ") + Message + (Path != null ? $" (at {Path})" : "");
}

/// <summary>A layout file that cannot be built; every line of <see cref="Errors"/> reads "file:line: problem (at path)".</summary>
public sealed class LayoutException : Exception
{
    public LayoutException(IReadOnlyList<LayoutProblem> problems) : base(string.Join("\n", problems))
    {
        Problems = problems;
        Errors = problems.Select(p => p.ToString()).ToList();
    }
    public LayoutException(LayoutProblem problem) : this(new[] { problem }) { }
    public LayoutException(string error) : this(new LayoutProblem("", 0, null, LayoutProblemKind.Invalid, error)) { }

    public IReadOnlyList<LayoutProblem> Problems { get; }
    public IReadOnlyList<string> Errors { get; }
}

/// <summary>
/// How a lenient build differs from a strict one: files built from a given element instead of their own
/// content, and problems that leave their member or action unset instead of failing the build.
/// </summary>
public sealed class LayoutOptions
{
    /// <summary>For a file (relative, '/'-separated, with ".xml"): the object to build in its place, or null to build the file.</summary>
    public Func<string, System.Xml.Linq.XElement?>? Substitute { get; init; }

    /// <summary>True for a problem the build may step over; such problems are collected in <see cref="Tolerated"/>.</summary>
    public Func<LayoutProblem, bool>? Tolerate { get; init; }

    public List<LayoutProblem> Tolerated { get; } = new();
}
