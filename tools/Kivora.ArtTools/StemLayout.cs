using System.Text.RegularExpressions;

namespace Kivora.ArtTools;

/// <summary>One piece of a stem: a word (eojeol), or the blank the learner fills in.</summary>
/// <remarks><c>CutBefore</c> marks a piece cut out of an over-long word: a line may start there, but it has no space before it.</remarks>
public sealed record StemToken(string Text, bool IsBlank, bool SpaceBefore, bool BreakBefore, bool CutBefore = false);

/// <summary>A laid-out line: its tokens with their x offsets, and its width.</summary>
public sealed record StemLine(List<(StemToken Token, float X, float Width)> Items, float Width);

/// <summary>
/// Splits a stem into words and blanks and wraps it between words, never inside a Korean word.
/// A blank is written as two or more underscores, or as brackets holding nothing but spaces or underscores
/// ("( ___ )", "( )", "（ ）", "[ ]");
/// a literal "\n" forces a new line (for two-line dialogues).
/// </summary>
public static partial class StemLayout
{
    [GeneratedRegex(@"\(\s*_*\s*\)|（[\s\u3000_]*）|\[\s*_*\s*\]|_{2,}")]
    private static partial Regex BlankPattern();

    public static List<StemToken> Tokenize(string stem)
    {
        var tokens = new List<StemToken>();
        var lines = stem.Replace("\\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int li = 0; li < lines.Length; li++)
        {
            bool breakNext = li > 0;
            bool spaceNext = false;
            var line = lines[li];
            int pos = 0;
            foreach (Match m in BlankPattern().Matches(line))
            {
                AddWords(tokens, line[pos..m.Index], ref spaceNext, ref breakNext);
                tokens.Add(new StemToken("", true, spaceNext, breakNext));
                breakNext = false;
                spaceNext = false;
                pos = m.Index + m.Length;
            }
            AddWords(tokens, line[pos..], ref spaceNext, ref breakNext);
        }
        return tokens;
    }

    private static void AddWords(List<StemToken> tokens, string text, ref bool spaceNext, ref bool breakNext)
    {
        int i = 0;
        while (i < text.Length)
        {
            if (char.IsWhiteSpace(text[i]))
            {
                spaceNext = true;
                i++;
                continue;
            }
            int start = i;
            while (i < text.Length && !char.IsWhiteSpace(text[i]))
                i++;
            tokens.Add(new StemToken(text[start..i], false, spaceNext, breakNext));
            spaceNext = false;
            breakNext = false;
        }
    }

    /// <summary>
    /// Cuts every word wider than a line into pieces that fit, between syllables. Only for text with
    /// no spaces to break at; the pieces follow each other with no gap.
    /// </summary>
    public static List<StemToken> SplitLongWords(List<StemToken> tokens, Func<string, float> measure, float maxWidth)
    {
        var result = new List<StemToken>();
        foreach (var token in tokens)
        {
            if (token.IsBlank || measure(token.Text) <= maxWidth)
            {
                result.Add(token);
                continue;
            }
            var piece = new System.Text.StringBuilder();
            bool first = true;
            var elements = System.Globalization.StringInfo.GetTextElementEnumerator(token.Text);
            while (elements.MoveNext())
            {
                var element = elements.GetTextElement();
                if (piece.Length > 0 && measure(piece + element) > maxWidth)
                {
                    result.Add(first ? token with { Text = piece.ToString() } : new StemToken(piece.ToString(), false, false, false, CutBefore: true));
                    first = false;
                    piece.Clear();
                }
                piece.Append(element);
            }
            if (piece.Length > 0)
                result.Add(first ? token with { Text = piece.ToString() } : new StemToken(piece.ToString(), false, false, false, CutBefore: true));
        }
        return result;
    }

    /// <summary>
    /// Wraps tokens into lines no wider than maxWidth. Returns null when a single word is wider than a line,
    /// so the caller can try a smaller size.
    /// </summary>
    public static List<StemLine>? Wrap(List<StemToken> tokens, Func<string, float> measure, float blankWidth, float spaceWidth, float maxWidth)
    {
        // Tokens with no space between them (a blank and its particle: "( ___ )을") form one word and stay on one line.
        var groups = new List<List<(StemToken Token, float Gap, float Width)>>();
        foreach (var token in tokens)
        {
            float w = token.IsBlank ? blankWidth : measure(token.Text);
            bool joins = groups.Count > 0 && !token.SpaceBefore && !token.BreakBefore && !token.CutBefore;
            if (!joins)
            {
                groups.Add([(token, 0, w)]);
                continue;
            }
            // A blank next to a word with no space still needs a little air around its line.
            var previous = groups[^1][^1].Token;
            float gap = token.IsBlank || previous.IsBlank ? spaceWidth * 0.35f : 0;
            groups[^1].Add((token, gap, w));
        }

        var lines = new List<StemLine>();
        var items = new List<(StemToken, float, float)>();
        float x = 0;
        foreach (var group in groups)
        {
            float groupWidth = group.Sum(g => g.Gap + g.Width);
            if (groupWidth > maxWidth)
                return null;
            var first = group[0].Token;
            float lead = items.Count > 0 && !first.CutBefore ? spaceWidth : 0;
            if (items.Count > 0 && (first.BreakBefore || x + lead + groupWidth > maxWidth))
            {
                lines.Add(new StemLine(items, x));
                items = [];
                x = 0;
                lead = 0;
            }
            x += lead;
            foreach (var (token, gap, w) in group)
            {
                x += gap;
                items.Add((token, x, w));
                x += w;
            }
        }
        if (items.Count > 0)
            lines.Add(new StemLine(items, x));
        return lines;
    }
}
