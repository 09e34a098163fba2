namespace Kivora.Engine.Text;

/// <summary>A run of text with one style; <see cref="Color"/> null means the label's own colour.</summary>
public sealed record RichSpan(string Text, bool Bold, Color? Color);
