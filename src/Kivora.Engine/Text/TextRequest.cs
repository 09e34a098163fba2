namespace Kivora.Engine.Text;

/// <summary>
/// Everything that decides a text layout. <paramref name="MaxWidth"/> and <paramref name="MaxHeight"/> are the
/// label's box in canvas units (0 or infinity = unbounded); the box is also what alignment places the text in.
/// </summary>
public sealed record TextRequest(string Text, float FontSize, bool Bold, Color Color, UI.TextAnchor Alignment,
    bool RichText, float LineSpacing, bool Wrap, float MaxWidth, float MaxHeight);
