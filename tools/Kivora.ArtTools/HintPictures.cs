namespace Kivora.ArtTools;

/// <summary>
/// Turns the English illustration hints of the question tables into pictures, through content/icons/Hints.tsv
/// (hint or single word, then picture). A whole-hint row wins; otherwise the first word of the hint that has a row.
/// A hint cell may also hold a picture itself (emoji, or a draw:/icon:/text: keyword).
/// </summary>
public sealed class HintPictures
{
    private readonly Dictionary<string, Picture> _phrases = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Picture> _words = new(StringComparer.OrdinalIgnoreCase);

    public HintPictures(string path, Report report)
    {
        if (!File.Exists(path))
            return;
        var name = Path.GetFileName(path);
        foreach (var row in Tsv.Read(path))
        {
            var key = Normalise(row[0]);
            if (key.Length == 0)
                continue;
            var picture = Picture.Parse(row[1], out var problem);
            if (picture == null)
            {
                report.Error($"{name}:{row.Line}: '{key}': {problem}");
                continue;
            }
            var target = key.Contains(' ') ? _phrases : _words;
            if (!target.TryAdd(key, picture))
                report.Warn($"{name}:{row.Line}: '{key}' is listed twice; the first row counts");
            // A one-word row answers for the whole hint too.
            if (target == _words)
                _phrases.TryAdd(key, picture);
        }
    }

    public Picture? Find(string hint)
    {
        var text = Normalise(hint);
        if (text.Length == 0)
            return null;
        if (_phrases.TryGetValue(text, out var exact))
            return exact;
        if (LooksLikePicture(hint))
            return Picture.Parse(hint, out _);
        foreach (var raw in text.Split([' ', ',', '.', ';', ':', '(', ')', '"', '\'', '-', '/'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (_words.TryGetValue(raw, out var byWord))
                return byWord;
            // Plain English plurals: "apples", "buses".
            if (raw.EndsWith("es", StringComparison.OrdinalIgnoreCase) && _words.TryGetValue(raw[..^2], out var plural2))
                return plural2;
            if (raw.EndsWith('s') && _words.TryGetValue(raw[..^1], out var plural))
                return plural;
        }
        return null;
    }

    private static bool LooksLikePicture(string cell)
    {
        var t = cell.Trim();
        if (t.StartsWith("draw:", StringComparison.Ordinal) || t.StartsWith("icon:", StringComparison.Ordinal)
            || t.StartsWith("text:", StringComparison.Ordinal) || t.StartsWith("U+", StringComparison.OrdinalIgnoreCase))
            return true;
        // Emoji cells hold no letters of any script.
        foreach (var rune in t.EnumerateRunes())
        {
            if (System.Text.Rune.IsLetter(rune))
                return false;
        }
        return t.Length > 0;
    }

    private static string Normalise(string s) => string.Join(' ', s.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries));
}
