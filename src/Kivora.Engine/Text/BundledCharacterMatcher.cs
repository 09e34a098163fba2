using SkiaSharp;
using Topten.RichTextKit;

namespace Kivora.Engine.Text;

/// <summary>
/// Font fallback over the bundled faces only. Invisible format characters (word joiner, zero-width
/// space, direction marks) stay in the requested family so they never split a font run.
/// </summary>
internal sealed class BundledCharacterMatcher : ICharacterMatcher
{
    public SKTypeface? MatchCharacter(string familyName, int weight, int width, SKFontStyleSlant slant, string[] bcp47, int character)
    {
        if (IsInvisibleFormat(character))
        {
            var face = BundledFonts.Faces.FirstOrDefault(f => f.Family == familyName) ?? BundledFonts.Primary;
            return face.ForWeight(weight);
        }
        return BundledFonts.FindTypeface(character, weight);
    }

    internal static bool IsInvisibleFormat(int c) =>
        c is >= 0x200B and <= 0x200F or >= 0x2060 and <= 0x2064 or >= 0x2066 and <= 0x2069 or 0xFEFF or >= 0x202A and <= 0x202E;
}
