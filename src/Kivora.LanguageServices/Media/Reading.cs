using System.Globalization;

namespace Kivora.LanguageServices.Media;

/// <summary>
/// One Tesseract reading of a picture and how much to trust it: each word's confidence above a half, times its
/// letters, scaled by the share of Hangul letters in words the analyser knows (a reading of real words beats a
/// confident reading of nonsense syllables). Latin words and numbers count as they are.
/// </summary>
internal sealed record Reading(string Text, double Score, int TextHeight, int LargeTextHeight, bool Sure, (int X0, int Y0, int X1, int Y1)? Box)
{
    /// <summary>Weight left to a reading none of whose Hangul words are known.</summary>
    const double NonsenseWeight = 0.35;

    /// <summary>Confidence every word of a reading of known words needs for it to be taken without trying others.</summary>
    const double SureConfidence = 85;

    public static Reading From(string text, string tsv, Func<string, bool>? isKoreanWord)
    {
        double score = 0;
        int words = 0;
        bool allSure = true;
        var heights = new List<int>();
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = 0, y1 = 0;
        foreach (var line in tsv.Split('\n').Skip(1))
        {
            var cols = line.Split('\t');
            if (cols.Length < 12 || cols[0] != "5") continue;
            if (!double.TryParse(cols[10], NumberStyles.Float, CultureInfo.InvariantCulture, out double conf) || conf <= 0) continue;
            var word = cols[11].Trim();
            int letters = word.Count(char.IsLetterOrDigit);
            if (letters == 0) continue;
            // A lone jamo is a stroke or a speck read as a letter, never a word of its own.
            if (word.All(c => !char.IsLetterOrDigit(c) || c is >= '\u3131' and <= '\u318E')) { score -= letters; allSure = false; continue; }
            if (Int(cols[6]) is int left && Int(cols[7]) is int top && Int(cols[8]) is int width && Int(cols[9]) is int height)
            {
                x0 = Math.Min(x0, left); y0 = Math.Min(y0, top); x1 = Math.Max(x1, left + width); y1 = Math.Max(y1, top + height);
                if (word.Any(IsHangul) || word.Any(char.IsUpper) || word.Any(char.IsDigit)) heights.Add(height);
            }
            // Below half confidence a word costs: nonsense read from noise must not win by its length.
            score += (conf - 50) / 50 * letters;
            if (conf < SureConfidence) allSure = false;
            words++;
        }
        double known = KnownShare(text, isKoreanWord);
        heights.Sort();
        int median = heights.Count == 0 ? 0 : heights[heights.Count / 2];
        int large = heights.Count == 0 ? 0 : heights[heights.Count * 9 / 10];
        bool sure = words > 0 && allSure && known >= 1;
        return new Reading(text, score * (NonsenseWeight + (1 - NonsenseWeight) * known), median, large, sure,
            x1 > x0 && y1 > y0 ? (x0, y0, x1, y1) : null);
    }

    /// <summary>Share of the Hangul letters that stand in words the analyser knows; 1 when there are none.</summary>
    internal static double KnownShare(string text, Func<string, bool>? isKoreanWord)
    {
        if (isKoreanWord == null) return 1;
        int all = 0, known = 0;
        foreach (var token in text.Split([' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            var core = new string(token.Where(IsHangul).ToArray());
            if (core.Length == 0) continue;
            all += core.Length;
            if (isKoreanWord(core)) known += core.Length;
        }
        return all == 0 ? 1 : (double)known / all;
    }

    static int? Int(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;

    static bool IsHangul(char c) => c is >= '\uAC00' and <= '\uD7A3';
}
