using System.Text;

namespace Kivora.LanguageServices.Korean;

/// <summary>
/// Lenient morpheme agreement the way the shared scorer counts it: per eojeol, the multiset of (form, tag) pairs after
/// mapping conjoining jamo to compatibility jamo, dropping homograph numbers and reading 하 + 였/여 as 하 + 았/아.
/// </summary>
public sealed class MorphemeScore
{
    public long Matched { get; private set; }
    public long Gold { get; private set; }
    public long Predicted { get; private set; }

    public double F1 => Matched == 0 ? 0 : 2.0 * Matched / (Gold + Predicted);

    /// <summary>Adds one eojeol's gold and predicted morphemes.</summary>
    public void Add(IEnumerable<(string Form, string Tag)> gold, IEnumerable<(string Form, string Tag)> predicted)
    {
        var g = Lenient(gold);
        var p = Lenient(predicted);
        Gold += g.Count;
        Predicted += p.Count;
        Matched += Matches(g, p);
    }

    /// <summary>Size of the multiset intersection.</summary>
    public static long Matches<T>(IEnumerable<T> gold, IEnumerable<T> predicted) where T : notnull
    {
        var left = new Dictionary<T, int>();
        foreach (var x in gold) left[x] = left.GetValueOrDefault(x) + 1;
        long n = 0;
        foreach (var x in predicted)
            if (left.TryGetValue(x, out int c) && c > 0) { left[x] = c - 1; n++; }
        return n;
    }

    public static List<(string, string)> Lenient(IEnumerable<(string Form, string Tag)> morphs)
    {
        var list = new List<(string, string)>();
        string prev = "";
        foreach (var (form, tag) in morphs)
        {
            var f = new StringBuilder();
            foreach (char c in form.Trim().Normalize(NormalizationForm.FormC)) f.Append(CompatJamo(c));
            var s = WithoutHomograph(f.ToString());
            var t = tag.Trim();
            if (prev.EndsWith('하') && t.StartsWith('E') && s.Length > 0)
            {
                if (s[0] is '였' or '었') s = "았" + s[1..];
                else if (s[0] is '여' or '어') s = "아" + s[1..];
            }
            list.Add((s, t));
            prev = s;
        }
        return list;
    }

    /// <summary>학생__01 → 학생 (a form of one character keeps its digits).</summary>
    static string WithoutHomograph(string s)
    {
        if (s.Length <= 1) return s;
        int i = s.Length;
        while (i > 0 && char.IsAsciiDigit(s[i - 1])) i--;
        if (i == s.Length || i == 0 || s[i - 1] != '_') return s;
        int cut = i - 1 > 0 && s[i - 2] == '_' ? i - 2 : i - 1;
        return cut > 0 ? s[..cut] : s;
    }

    static char CompatJamo(char c) =>
        c >= 0x1100 && c < 0x1100 + Hangul.Cho.Length ? Hangul.Cho[c - 0x1100]
        : c >= 0x11A8 && c < 0x11A8 + Hangul.Jong.Length - 1 ? Hangul.Jong[c - 0x11A8 + 1] : c;
}
