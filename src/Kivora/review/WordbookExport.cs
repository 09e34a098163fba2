using System.Globalization;
using System.Text;
using Kivora.Engine;
using Kivora.Platform;
using Kivora.Services;

namespace Kivora.Review;

/// <summary>
/// The word book taken elsewhere: a CSV file (word, meaning and explanation in the learner's language, the
/// lesson unit and the review state) and a tab-separated flash-card file (front, back, tags) with the header
/// lines flash-card programs read. Meanings come from the stored dictionary look-ups or, for the others, the
/// dictionary service. The file goes where the save dialog says, or without a dialog program to
/// <c>Export/</c> in the data folder.
/// </summary>
public static class WordbookExport
{
    public const string CSV = "csv";
    public const string CARDS = "cards";

    /// <summary>The save dialog; tests put a stand-in here.</summary>
    public static ISaveDialog Dialog = new SdlSaveDialog();

    public sealed record Row(string Word, string Meaning, string Explanation, string Example, int Unit, ReviewCard? Card);

    /// <summary>
    /// Meanings, explanation and first example of the first entry of a dictionary answer: after the headword and
    /// its grammar line come the senses ("1. school", joined with "; "), examples indented beneath them
    /// ("   Korean — translation"), and plain lines of explanation.
    /// </summary>
    public static (string Meaning, string Explanation, string Example) FirstSense(IReadOnlyList<string> lines)
    {
        var senses = new List<string>();
        string explanation = "", example = "";
        var entry = lines.TakeWhile(l => l.Length > 0).ToList();
        for (int k = 2; k < entry.Count; k++)
        {
            string line = entry[k];
            var m = System.Text.RegularExpressions.Regex.Match(line, @"^\d+\.\s*(.*)$");
            if (m.Success) senses.Add(m.Groups[1].Value.Trim());
            else if (line.StartsWith(' ')) { if (example.Length == 0) example = line.Trim(); }
            // An answer without numbered senses gives its one meaning on the third line.
            else if (k == 2) senses.Add(line.Trim());
            else if (explanation.Length == 0) explanation = line.Trim();
        }
        return (string.Join("; ", senses), explanation, example);
    }

    public static string Csv(IEnumerable<Row> rows)
    {
        var sb = new StringBuilder("word,meaning,explanation,example,unit,due,stability,difficulty,reviews,lapses\r\n");
        foreach (var r in rows)
        {
            var c = r.Card;
            string[] cells =
            [
                r.Word, r.Meaning, r.Explanation, r.Example, r.Unit > 0 ? r.Unit.ToString(CultureInfo.InvariantCulture) : "",
                c == null || c.IsNew ? "" : c.DueUtc.ToString("yyyy-MM-dd'T'HH:mm'Z'", CultureInfo.InvariantCulture),
                c == null || c.IsNew ? "" : c.Stability.ToString("0.###", CultureInfo.InvariantCulture),
                c == null || c.IsNew ? "" : c.Difficulty.ToString("0.###", CultureInfo.InvariantCulture),
                (c?.Reps ?? 0).ToString(CultureInfo.InvariantCulture), (c?.Lapses ?? 0).ToString(CultureInfo.InvariantCulture),
            ];
            sb.Append(string.Join(",", cells.Select(CsvCell))).Append("\r\n");
        }
        return sb.ToString();
    }

    /// <summary>RFC 4180 quoting; a cell a spreadsheet would run as a formula starts with an apostrophe.</summary>
    internal static string CsvCell(string s)
    {
        if (s.Length > 0 && "=+-@\t\r".Contains(s[0]) && !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) s = "'" + s;
        return s.IndexOfAny([',', '"', '\r', '\n']) >= 0 ? "\"" + s.Replace("\"", "\"\"") + "\"" : s;
    }

    public static string Cards(IEnumerable<Row> rows)
    {
        var sb = new StringBuilder("#separator:tab\n#html:false\n#tags column:3\n");
        foreach (var r in rows)
        {
            string back = r.Explanation.Length > 0 ? (r.Meaning.Length > 0 ? r.Meaning + " — " + r.Explanation : r.Explanation) : r.Meaning;
            string tags = "kivora" + (r.Unit > 0 ? " kivora::unit" + r.Unit.ToString(CultureInfo.InvariantCulture) : "");
            sb.Append(TsvCell(r.Word)).Append('\t').Append(TsvCell(back)).Append('\t').Append(tags).Append('\n');
        }
        return sb.ToString();
    }

    static string TsvCell(string s) => s.Replace('\t', ' ').Replace('\r', ' ').Replace('\n', ' ');

    public static string DefaultPath(string kind) =>
        Path.Combine(Application.persistentDataPath, "Export", kind == CSV ? "kivora-wordbook.csv" : "kivora-wordbook-cards.txt");

    /// <summary>Writes the file in one step (temporary file renamed over it); the error text or null.</summary>
    public static string? Write(string path, string kind, IReadOnlyList<Row> rows)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            var text = kind == CSV ? Csv(rows) : Cards(rows);
            WordbookStore.RewriteWhole(path, new UTF8Encoding(false).GetBytes(text), withBom: kind == CSV);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            AppLog.Line("export: " + e.Message);
            return e.Message;
        }
    }

    /// <summary>
    /// Gathers the rows (asking the dictionary for meanings not stored yet, one word after another), asks
    /// where to save and writes; <paramref name="done"/> gets the path written, or the error, or neither when the learner cancelled.
    /// </summary>
    public static void Run(string kind, Action<string?, string?> done)
    {
        var words = Study.KeptWords().Distinct(StringComparer.Ordinal).ToList();
        var store = Study.Store;
        var cards = store == null ? new List<ReviewCard>() : Study.Guard(() => store.SyncCards(words), new List<ReviewCard>());
        var byWord = cards.ToDictionary(c => c.Word, StringComparer.Ordinal);
        var rows = new Row[words.Count];
        int lang = UiText.CurrentIndex;
        int utagger = AppGlobalDefines.MY_TRANS_LANG?.utagger ?? 1;

        void Next(int i)
        {
            if (i == words.Count) { Save(kind, rows, done); return; }
            string word = words[i];
            int unit = DataManager.LessonOf(word)?.Unit ?? 0;
            void Fill(string[] lines)
            {
                var (m, e, x) = FirstSense(lines);
                rows[i] = new Row(word, m, e, x, unit, byWord.GetValueOrDefault(word));
                Next(i + 1);
            }
            string? stored = store == null ? null : Study.Guard(() => store.StoredResult(StudyStore.KIND_DICTIONARY, word, lang), null);
            var net = NetworkReqRes.instance;
            if (stored != null || net == null) { Fill((stored ?? "").Split('\n')); return; }
            net.UTatggerDicRestRequest(word, 0, utagger, AppGlobalDefines.MY_IP_ADDR, lines => Fill(lines ?? []));
        }
        Next(0);
    }

    static void Save(string kind, IReadOnlyList<Row> rows, Action<string?, string?> done)
    {
        string suggested = DefaultPath(kind);
        void WriteTo(string? path)
        {
            if (path == null) { done(null, null); return; }
            string? error = Write(path, kind, rows);
            done(error == null ? path : null, error);
        }
        // Automation runs have no desktop to ask on; they write to the documented default path.
        if (Dialog.MissingKey != null || (Application.isHeadless && Dialog is SdlSaveDialog)) { WriteTo(suggested); return; }
        Dialog.Ask(UiText.Learner(kind == CSV ? "export_csv" : "export_cards"), suggested,
            kind == CSV ? "CSV" : "Text", kind == CSV ? "csv" : "txt;tsv", WriteTo);
    }
}
