using Kivora.Engine;

namespace Kivora.Core;

/// <summary>
/// Interface texts by key: the Korean text the app has always shown, and its line in each learner language.
/// The table is <c>Resources/UiText/ui.tsv</c>: key, Korean, then the eleven learner languages in
/// <see cref="LanguageTable"/> order (en ja th id fr es ru ar mn vi zh). A missing key reads as the key itself,
/// so a typo shows on screen and fails the table test rather than crashing.
/// </summary>
public static class UiText
{
    /// <summary>Column of each language after key and Korean, in menu order.</summary>
    public static readonly string[] LanguageTags = ["en", "ja", "th", "id", "fr", "es", "ru", "ar", "mn", "vi", "zh"];

    static Dictionary<string, string[]>? _rows;
    static string? _path;
    static readonly object Gate = new();

    /// <summary>The table file; set by tests to a fixture, otherwise the packaged one.</summary>
    public static string TablePath
    {
        get => _path ?? Path.Combine(Resources.RootPath, "UiText", "ui.tsv");
        set { lock (Gate) { _path = value; _rows = null; } }
    }

    /// <summary>The Korean text of <paramref name="key"/>.</summary>
    public static string Ko(string key) => Cell(key, 0);

    /// <summary>The text in the learner's current language (English when no language is chosen yet).</summary>
    public static string Learner(string key) => Learner(key, CurrentIndex);

    /// <summary>The text in learner language <paramref name="langIndex"/> (0 = English … 10 = Chinese).</summary>
    public static string Learner(string key, int langIndex) =>
        langIndex is >= 0 and < LanguageTable.Count ? Cell(key, langIndex + 1) : Cell(key, 1);

    /// <summary>The Korean line, then the learner's line beneath it (once when both are the same).</summary>
    public static string Both(string key)
    {
        string ko = Ko(key), mine = Learner(key);
        return ko == mine ? ko : ko + "\n" + mine;
    }

    /// <summary>Both lines with <see cref="string.Format(string, object?[])"/> arguments filled into each.</summary>
    public static string BothFormat(string key, params object?[] args)
    {
        string ko = string.Format(Ko(key), args), mine = string.Format(Learner(key), args);
        return ko == mine ? ko : ko + "\n" + mine;
    }

    /// <summary>
    /// The learner's line for a Korean text the app shows as it stands (a popup message): the row whose Korean
    /// equals <paramref name="korean"/>, or null when the table has none.
    /// </summary>
    public static string? LearnerOfKorean(string korean)
    {
        var key = KeyOfKorean(korean);
        return key == null ? null : Learner(key);
    }

    /// <summary>The key whose Korean text is <paramref name="korean"/>, or null.</summary>
    public static string? KeyOfKorean(string korean)
    {
        foreach (var (key, row) in Table())
            if (row.Length > 0 && row[0] == korean) return key;
        return null;
    }

    /// <summary>Index of the learner's language in the table; 0 (English) before one is restored.</summary>
    public static int CurrentIndex
    {
        get
        {
            var tag = AppGlobalDefines.MY_TRANS_LANG?.lang;
            if (tag == null) return 0;
            int dash = tag.IndexOf('-');
            var code = dash > 0 ? tag[..dash] : tag;
            if (code == "mon") code = "mn";
            int i = Array.IndexOf(LanguageTags, code);
            return i < 0 ? 0 : i;
        }
    }

    /// <summary>True while the learner's language is written right to left.</summary>
    public static bool IsRightToLeft => LanguageTags[CurrentIndex] == "ar";

    /// <summary>Every key of the table with its twelve texts (Korean first), for checks.</summary>
    public static IReadOnlyDictionary<string, string[]> Rows => Table();

    static string Cell(string key, int column)
    {
        if (!Table().TryGetValue(key, out var row)) return key;
        var text = column < row.Length ? row[column] : "";
        if (text.Length == 0 && column > 1) text = row.Length > 1 ? row[1] : "";
        return text.Length == 0 ? row[0] : text;
    }

    static Dictionary<string, string[]> Table()
    {
        lock (Gate)
        {
            if (_rows != null) return _rows;
            var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
            try
            {
                foreach (var line in File.ReadLines(TablePath))
                {
                    if (line.Length == 0 || line[0] == '#') continue;
                    var cells = line.Split('\t');
                    if (cells.Length < 2) continue;
                    rows[cells[0]] = cells[1..].Select(Unescape).ToArray();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Interface texts could not be read: {e.Message}");
            }
            return _rows = rows;
        }
    }

    // A cell holds "\n" for a line break, so each text stays on one line of the table.
    static string Unescape(string cell) => cell.Replace("\\n", "\n");
}
