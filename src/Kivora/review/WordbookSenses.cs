using System.Text;

namespace Kivora.Review;

/// <summary>
/// The detail line a word had in the sentence it was kept from (배 from 배를 타요 is "ship", not "belly"), beside the
/// word book file: <c>WordbookSenses.tsv</c>, one <c>word TAB line</c> per kept word, line breaks written as \n.
/// The word book itself keeps only the word; an entry opened shows this line first. Failures are logged and ignored:
/// the word book works without it.
/// </summary>
internal static class WordbookSenses
{
    public const string FILE_NAME = "WordbookSenses.tsv";

    static string FilePath => AppGlobalDefines.WORDBOOK_FILE_PATH + FILE_NAME;

    /// <summary>Remembers the line of a newly kept word; a word kept again after it was removed gets its new line.</summary>
    public static void Remember(string word, string detailLine)
    {
        if (string.IsNullOrEmpty(word) || string.IsNullOrEmpty(detailLine)) return;
        try
        {
            var all = ReadAll();
            all[word] = detailLine;
            Directory.CreateDirectory(AppGlobalDefines.WORDBOOK_FILE_PATH);
            var sb = new StringBuilder();
            foreach (var (w, line) in all)
                sb.Append(w.Replace('\t', ' ')).Append('\t').Append(line.Replace("\\", "\\\\").Replace("\n", "\\n").Replace('\t', ' ')).Append('\n');
            var tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, sb.ToString(), new UTF8Encoding(false));
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception ex)
        {
            AppLog.Line("word book senses not written: " + ex.Message);
        }
    }

    /// <summary>The line a word was kept with, or null.</summary>
    public static string? Recall(string word)
    {
        try
        {
            return ReadAll().TryGetValue(word, out var line) ? line : null;
        }
        catch (Exception ex)
        {
            AppLog.Line("word book senses not read: " + ex.Message);
            return null;
        }
    }

    static Dictionary<string, string> ReadAll()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(FilePath)) return d;
        foreach (var raw in File.ReadLines(FilePath, Encoding.UTF8))
        {
            int tab = raw.IndexOf('\t');
            if (tab <= 0) continue;
            d[raw[..tab]] = Unescape(raw[(tab + 1)..]);
        }
        return d;
    }

    static string Unescape(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length) { sb.Append(s[++i] == 'n' ? '\n' : s[i]); continue; }
            sb.Append(s[i]);
        }
        return sb.ToString();
    }
}
