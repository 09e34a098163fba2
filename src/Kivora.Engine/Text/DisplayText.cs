using System.Text;

namespace Kivora.Engine.Text;

/// <summary>
/// The text as handed to the shaper: rich-text tags removed and a word joiner (U+2060) put inside
/// Korean words, so lines break between eojeol (at spaces) and never inside one. In scripts written without
/// spaces (Thai, …) ICU's dictionary finds the words: a zero-width space (U+200B) marks each break between
/// them and word joiners hold each word together (only between grapheme clusters). Keeps the maps
/// between UTF-16 indices of the visible text and code-point indices of the shaped text.
/// </summary>
internal sealed class DisplayText
{
    public const char WordJoiner = '\u2060';
    public const char ZeroWidthSpace = '\u200B';
    public const char RightToLeftMark = '\u200F';

    /// <summary>Visible text (tags removed, no joiners): the string caret indices refer to.</summary>
    public string Visible { get; }
    /// <summary>The runs to shape, joiners included.</summary>
    public IReadOnlyList<RichSpan> Runs { get; }
    /// <summary>Code-point count of the shaped text.</summary>
    public int CodePointCount { get; }

    readonly int[] codePointOfChar;   // visible UTF-16 index 0..len -> shaped code-point index
    readonly int[] charOfCodePoint;   // shaped code-point index 0..count -> visible UTF-16 index

    DisplayText(string visible, List<RichSpan> runs, List<int> cpOfChar, List<int> charOfCp)
    {
        Visible = visible;
        Runs = runs;
        codePointOfChar = cpOfChar.ToArray();
        charOfCodePoint = charOfCp.ToArray();
        CodePointCount = charOfCodePoint.Length - 1;
    }

    public int CodePointIndex(int charIndex) => codePointOfChar[Math.Clamp(charIndex, 0, codePointOfChar.Length - 1)];

    public int CharIndex(int codePointIndex) => charOfCodePoint[Math.Clamp(codePointIndex, 0, charOfCodePoint.Length - 1)];

    public static DisplayText Build(IReadOnlyList<RichSpan> spans)
    {
        var visible = new StringBuilder();
        var runs = new List<RichSpan>(spans.Count);
        var cpOfChar = new List<int>();
        var charOfCp = new List<int>();
        int cp = 0;
        int prev = -1;
        var bidi = new TrailingStop();
        var run = new StringBuilder();
        var (breaks, clusters) = SpacelessBreaks(spans);
        foreach (var span in spans)
        {
            run.Clear();
            var s = span.Text;
            for (int i = 0; i < s.Length; i++)
            {
                int c = s[i];
                bool pair = char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
                if (pair) c = char.ConvertToUtf32(s[i], s[i + 1]);
                char insert = '\0';
                if (c == '\n' && bidi.NeedsMark()) insert = RightToLeftMark;
                else if (prev >= 0 && NeedsJoiner(prev, c)) insert = WordJoiner;
                else if (breaks != null && prev >= 0 && DictionaryLineBreaks.IsSpacelessScript(prev) && DictionaryLineBreaks.IsSpacelessScript(c)
                         && clusters!.Contains(visible.Length))
                    insert = breaks.Contains(visible.Length) ? ZeroWidthSpace : WordJoiner;
                if (insert != '\0')
                {
                    run.Append(insert);
                    charOfCp.Add(visible.Length);
                    cp++;
                }
                cpOfChar.Add(cp);
                charOfCp.Add(visible.Length);
                visible.Append(s[i]);
                run.Append(s[i]);
                if (pair)
                {
                    i++;
                    cpOfChar.Add(cp);   // the middle of a pair lands on its code point
                    visible.Append(s[i]);
                    run.Append(s[i]);
                }
                cp++;
                prev = c;
                bidi.See(c);
            }
            if (run.Length > 0) runs.Add(span with { Text = run.ToString() });
        }
        if (bidi.NeedsMark() && runs.Count > 0)
        {
            runs[^1] = runs[^1] with { Text = runs[^1].Text + RightToLeftMark };
            charOfCp.Add(visible.Length);
            cp++;
        }
        cpOfChar.Add(cp);
        charOfCp.Add(visible.Length);
        return new DisplayText(visible.ToString(), runs, cpOfChar, charOfCp);
    }

    /// <summary>
    /// Watches one paragraph for a right-to-left sentence at the end of a left-to-right line ("배가 아파요. — …"):
    /// its final stop would take the line's direction and stand at the wrong end of the sentence, so a mark after
    /// it keeps it with the Arabic words.
    /// </summary>
    struct TrailingStop
    {
        bool? _baseRtl;
        bool _lastRtl, _neutralsAfter, _isolates;

        public void See(int c)
        {
            if (c == '\n') { this = default; return; }
            if (c is >= 0x2066 and <= 0x2069 or >= 0x202A and <= 0x202E) _isolates = true;
            if (!Rune.IsValid(c) || !Rune.IsLetter(new Rune(c))) { _neutralsAfter = true; return; }
            bool rtl = TextLayout.IsRightToLeftLetter(c);
            _baseRtl ??= rtl;
            _lastRtl = rtl;
            _neutralsAfter = false;
        }

        public readonly bool NeedsMark() => _baseRtl == false && _lastRtl && _neutralsAfter && !_isolates;
    }

    /// <summary>ICU's line breaks and the grapheme cluster starts of the visible text, when it holds a spaceless script.</summary>
    static (HashSet<int>? Breaks, HashSet<int>? Clusters) SpacelessBreaks(IReadOnlyList<RichSpan> spans)
    {
        bool any = false;
        foreach (var span in spans)
            foreach (var ch in span.Text)
                if (DictionaryLineBreaks.IsSpacelessScript(ch)) { any = true; break; }
        if (!any) return (null, null);
        var all = string.Concat(spans.Select(s => s.Text));
        var breaks = DictionaryLineBreaks.Find(all);
        if (breaks == null) return (null, null);
        var clusters = new HashSet<int>(System.Globalization.StringInfo.ParseCombiningCharacters(all));
        return (breaks, clusters);
    }

    /// <summary>A Korean word is Hangul plus whatever is glued to it (digits, Latin, punctuation).</summary>
    static bool NeedsJoiner(int a, int b) =>
        (IsHangul(a) || IsHangul(b)) && Joinable(a) && Joinable(b);

    static bool Joinable(int c) =>
        !(c <= 0x20 || c == 0x85 || c == 0xA0 || c is >= 0x2000 and <= 0x200B || c is 0x2028 or 0x2029 or 0x3000
          || c == WordJoiner || c == 0x200D);

    internal static bool IsHangul(int c) =>
        c is >= 0xAC00 and <= 0xD7A3      // syllables
          or >= 0x1100 and <= 0x11FF      // jamo
          or >= 0x3130 and <= 0x318F      // compatibility jamo
          or >= 0xA960 and <= 0xA97F
          or >= 0xD7B0 and <= 0xD7FF;
}
