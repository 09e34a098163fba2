using SkiaSharp;
using Topten.RichTextKit;

namespace Kivora.Engine.Text;

/// <summary>Maps every style to the primary bundled face (bold from weight 600 up).</summary>
internal sealed class BundledFontMapper : FontMapper
{
    public override SKTypeface TypefaceFromStyle(IStyle style, bool ignoreFontVariants)
    {
        var face = BundledFonts.Faces.FirstOrDefault(f => f.Family == style.FontFamily) ?? BundledFonts.Primary;
        return face.ForWeight(style.FontWeight);
    }
}
