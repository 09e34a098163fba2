using System.Globalization;
using System.Text;

namespace Kivora.Engine.Text;

/// <summary>
/// Splits a label's text on the tags &lt;b&gt;, &lt;/b&gt;, &lt;color=#RRGGBB[AA]&gt; and &lt;/color&gt;.
/// Anything that is not one of those tags (unknown names, bad colours, a closing tag with nothing
/// open) stays in the text literally; tags still open at the end simply end there. Never throws.
/// </summary>
public static class RichTextParser
{
    public static IReadOnlyList<RichSpan> Parse(string text)
    {
        var spans = new List<RichSpan>();
        if (string.IsNullOrEmpty(text)) return spans;

        var run = new StringBuilder();
        int boldDepth = 0;
        var colors = new Stack<Color>();

        void Flush()
        {
            if (run.Length == 0) return;
            bool bold = boldDepth > 0;
            Color? color = colors.Count > 0 ? colors.Peek() : null;
            var last = spans.Count > 0 ? spans[^1] : null;
            // Adjacent runs of the same style are one span (e.g. after "<b></b>").
            if (last is not null && last.Bold == bold && last.Color == color)
                spans[^1] = last with { Text = last.Text + run };
            else
                spans.Add(new RichSpan(run.ToString(), bold, color));
            run.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApplyTag(tag, ref boldDepth, colors, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            run.Append(c);
            i++;
        }
        Flush();
        return spans;
    }

    /// <summary>Applies a recognised tag (flushing the run before it); false leaves it as literal text.</summary>
    static bool TryApplyTag(ReadOnlySpan<char> tag, ref int boldDepth, Stack<Color> colors, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            boldDepth++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (boldDepth == 0) return false;
            flush();
            boldDepth--;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            flush();
            colors.Pop();
            return true;
        }
        const string prefix = "color=#";
        if (tag.Length > prefix.Length && tag[..prefix.Length].Equals(prefix, StringComparison.OrdinalIgnoreCase)
            && TryParseHex(tag[prefix.Length..], out var color))
        {
            flush();
            colors.Push(color);
            return true;
        }
        return false;
    }

    static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length != 6 && hex.Length != 8) return false;
        foreach (char h in hex)
            if (!char.IsAsciiHexDigit(h)) return false;
        uint v = uint.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
