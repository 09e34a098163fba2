/*
 * Converts colours to and from hexadecimal text. Parsing widens each accepted form to eight digits
 * in RRGGBBAA order before splitting it into channels, and leaves white in the out value on
 * failure.
 */
using System.Globalization;

namespace Kivora.Engine;

public static class ColorUtility
{
    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (also "#RGB"); false for anything else.</summary>
    public static bool TryParseHtmlString(string? html, out Color color)
    {
        color = Color.white;
        if (string.IsNullOrEmpty(html) || html[0] != '#') return false;
        var hex = html.AsSpan(1);
        if (hex.Length == 3)
        {
            // Each digit is doubled: "#F80" becomes FF8800.
            Span<char> full = stackalloc char[6] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] };
            return TryParseHex(full, out color);
        }
        if (hex.Length != 6 && hex.Length != 8) return false;
        return TryParseHex(hex, out color);
    }

    static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = Color.white;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so opaque FF is appended: FF8800 becomes FF8800FF, giving red
        // 1, green 136/255, blue 0, alpha 1.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static string ToHtmlStringRGB(Color c) { var (r, g, b, _) = c.ToBytes(); return $"{r:X2}{g:X2}{b:X2}"; }
    public static string ToHtmlStringRGBA(Color c) { var (r, g, b, a) = c.ToBytes(); return $"{r:X2}{g:X2}{b:X2}{a:X2}"; }
}
