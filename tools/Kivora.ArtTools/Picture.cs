/*
 * Turns the text of a picture cell into a kind and a value. Parse trims the cell, tries the draw:,
 * icon: and text: prefixes in that order, and hands what is left to the emoji parser. Symbol and
 * icon names are looked up in Symbols and Glyphs on the way, so a misspelt name is refused here
 * rather than first noticed when something is drawn.
 */
namespace Kivora.ArtTools;

public enum PictureKind
{
    Emoji,
    Symbol,
    Icon,
    Text,
}

/// <summary>
/// What a tile shows, as written in a picture cell: an emoji sequence ("🍎", or "U+1F34E"),
/// "draw:NAME" for a drawn symbol, "icon:NAME" for one of the line icons, or "text:TEXT" for lettering.
/// </summary>
public sealed record Picture(PictureKind Kind, string Value)
{
    /// <summary>
    /// A null result comes with a problem text, any other result with a null problem. "draw: above
    /// " gives a Symbol with the value "above"; "Draw:above" fails the case-sensitive prefix test
    /// and goes to the emoji parser.
    /// </summary>
    public static Picture? Parse(string cell, out string? problem)
    {
        problem = null;
        var text = cell.Trim();
        if (text.Length == 0)
        {
            problem = "no picture";
            return null;
        }
        if (text.StartsWith("draw:", StringComparison.Ordinal))
        {
            var name = text[5..].Trim();
            if (!Symbols.Exists(name))
            {
                problem = $"no drawn symbol '{name}' (known: {string.Join(", ", Symbols.Names)})";
                return null;
            }
            return new Picture(PictureKind.Symbol, name);
        }
        if (text.StartsWith("icon:", StringComparison.Ordinal))
        {
            var name = text[5..].Trim();
            if (!Glyphs.Exists(name))
            {
                problem = $"no icon '{name}'";
                return null;
            }
            return new Picture(PictureKind.Icon, name);
        }
        if (text.StartsWith("text:", StringComparison.Ordinal))
        {
            var letters = text[5..].Trim();
            if (letters.Length == 0)
            {
                problem = "empty text picture";
                return null;
            }
            return new Picture(PictureKind.Text, letters);
        }
        var sequence = EmojiArt.ParseSequence(text);
        if (sequence == null)
        {
            problem = $"'{text}' is neither emoji nor a draw:/icon:/text: keyword";
            return null;
        }
        return new Picture(PictureKind.Emoji, sequence);
    }
}
