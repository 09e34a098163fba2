using SkiaSharp;

namespace Kivora.Engine.Text;

/// <summary>
/// A laid-out label. Coordinates are relative to the layout box's top-left corner, y down, canvas units.
/// Character indices are UTF-16 indices into the displayed text (the text with rich-text tags removed).
/// </summary>
public interface ITextLayout
{
    /// <summary>Width of the widest line.</summary>
    float Width { get; }
    /// <summary>Height of all lines.</summary>
    float Height { get; }
    void Paint(SKCanvas canvas, float left, float top, float alpha);
    SKRect CaretRect(int charIndex);
    int HitTest(float x, float y);
}
