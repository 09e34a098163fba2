namespace Kivora.LanguageServices.Ner;

/// <summary>A sentence of a text: its trimmed text and where it starts in the original.</summary>
public readonly record struct Sentence(string Text, int Start);

/// <summary>Splits Korean text into sentences at ., ?, !, … and their runs, keeping closing quotes with the sentence.</summary>
public static class SentenceSplitter
{
    const string Closers = "\"'”’)]}»」』》〉";

    public static List<Sentence> Split(string text)
    {
        var result = new List<Sentence>();
        int start = 0, i = 0, n = text.Length;
        while (i < n)
        {
            char c = text[i];
            // A line break ends a sentence too: learners paste lines without full stops.
            if (c is '\n' or '\r')
            {
                Add(result, text, start, i);
                start = ++i;
                continue;
            }
            if (!IsTerminal(c)) { i++; continue; }
            // 3.5, e-gima.com, U.S.: a full stop between digits or letters is not a sentence end.
            if (c == '.' && i > 0 && i + 1 < n && char.IsLetterOrDigit(text[i + 1]) && !IsHangulSyllable(text[i + 1])
                && char.IsLetterOrDigit(text[i - 1]))
            { i++; continue; }
            int end = i + 1;
            while (end < n && (IsTerminal(text[end]) || text[end] == '~')) end++;
            while (end < n && Closers.IndexOf(text[end]) >= 0) end++;
            bool runOfMarks = end - i > 1 || c != '.';
            bool atBoundary = end >= n || char.IsWhiteSpace(text[end]);
            // "..근데", "?정말" without a space still end a sentence; a lone full stop glued to a word does not.
            if (atBoundary || runOfMarks && !char.IsDigit(text[end]) || c == '.' && IsHangulSyllable(text[end]) && i > 0 && IsHangulSyllable(text[i - 1]) && EndsLikeSentence(text, i))
            {
                Add(result, text, start, end);
                start = end;
            }
            i = end;
        }
        Add(result, text, start, n);
        return result;
    }

    static bool EndsLikeSentence(string text, int dot) => dot > 0 && text[dot - 1] is '다' or '요' or '죠' or '까' or '네' or '군' or '라';

    static void Add(List<Sentence> list, string text, int from, int to)
    {
        while (from < to && char.IsWhiteSpace(text[from])) from++;
        while (to > from && char.IsWhiteSpace(text[to - 1])) to--;
        if (to > from) list.Add(new Sentence(text[from..to], from));
    }

    static bool IsTerminal(char c) => c is '.' or '?' or '!' or '…' or '。' or '？' or '！';
    static bool IsHangulSyllable(char c) => c >= 0xAC00 && c <= 0xD7A3;
}
