using System.Text;

namespace Kivora;

/// <summary>
/// The word book file: UTF-8, one entry per line, each followed by LF; a write at offset 0 starts with the BOM.
/// Every operation catches its own failures, logs one line and returns its fallback.
/// </summary>
internal static class WordbookStore
{
    static readonly byte[] Bom = { 0xEF, 0xBB, 0xBF };
    static readonly UTF8Encoding Utf8NoBom = new(false);

    public const int RESULT_NOT_STORED = 0;
    public const int RESULT_APPENDED = 1;
    public const int RESULT_ALREADY_THERE = 2;

    /// <summary>0 nothing stored, 1 appended as the last line, 2 already present.</summary>
    public static int TextCreateAndWrite(string path, string fileName, string? strText, Action<string> log)
    {
        if (string.IsNullOrEmpty(strText)) return RESULT_NOT_STORED;
        try
        {
            string fullPath = path + fileName;
            if (!Directory.Exists(path)) Directory.CreateDirectory(path);
            if (!File.Exists(fullPath)) File.Create(fullPath).Dispose();

            var lines = AllTextRead(fullPath, log);
            if (lines != null && lines.Count > 0 && lines.Contains(strText, StringComparer.Ordinal))
                return RESULT_ALREADY_THERE;

            using (var fs = new FileStream(fullPath, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                if (fs.Length == 0) fs.Write(Bom);
                fs.Write(Utf8NoBom.GetBytes(strText + "\n"));
                fs.Flush(true);
            }
            return RESULT_APPENDED;
        }
        catch (Exception ex)
        {
            log(ex.Message);
            return RESULT_NOT_STORED;
        }
    }

    /// <summary>All entries in file order; null when the file does not exist; the lines read so far on failure.</summary>
    public static List<string>? AllTextRead(string fullPath, Action<string> log)
    {
        if (!File.Exists(fullPath)) return null;
        var list = new List<string>();
        try
        {
            using var fs = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Encoding.UTF8 carries the BOM as its preamble, so the reader skips a leading one.
            using var reader = new StreamReader(fs, Encoding.UTF8, detectEncodingFromByteOrderMarks: false);
            string? line;
            while ((line = reader.ReadLine()) != null) list.Add(line);
        }
        catch (Exception ex)
        {
            log(ex.Message);
        }
        return list;
    }

    /// <summary>
    /// Removes the first entry equal to <paramref name="strText"/> and rewrites the file (also when none matched).
    /// False when the file is missing or holds no lines, true otherwise.
    /// </summary>
    public static bool DeleteTextInFile(string fullPath, string? strText, Action<string> log)
    {
        var lines = AllTextRead(fullPath, log);
        if (lines == null || lines.Count == 0) return false;
        try
        {
            int at = strText == null ? -1 : lines.FindIndex(l => string.Equals(l, strText, StringComparison.Ordinal));
            if (at >= 0) lines.RemoveAt(at);
            var sb = new StringBuilder();
            foreach (var l in lines) sb.Append(l).Append('\n');
            RewriteWhole(fullPath, Utf8NoBom.GetBytes(sb.ToString()), withBom: true);
        }
        catch (Exception ex)
        {
            log(ex.Message);
        }
        return true;
    }

    /// <summary>Deletes every file directly inside <paramref name="path"/>; subfolders stay.</summary>
    public static void AllFileDelete(string path, Action<string> log)
    {
        try
        {
            foreach (var file in Directory.GetFiles(path)) File.Delete(file);
        }
        catch (Exception ex)
        {
            log(ex.Message);
        }
    }

    /// <summary>
    /// Replaces the file's content in one step: a temporary file in the same folder is written, flushed to disk
    /// and renamed over the original, so a crash mid-write never leaves a half-written word book.
    /// </summary>
    internal static void RewriteWhole(string fullPath, byte[] content, bool withBom, UnixFileMode? unixMode = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(fullPath)) ?? ".";
        string prefix = "." + Path.GetFileName(fullPath) + ".";
        string temp = Path.Combine(folder, prefix + Guid.NewGuid().ToString("N") + ".tmp");
        RemoveLeftoverTemps(folder, prefix);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (unixMode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
            using (var fs = new FileStream(temp, options))
            {
                if (withBom) fs.Write(Bom);
                fs.Write(content);
                fs.Flush(true);
            }
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    // A rewrite cut short by a crash leaves its temporary file behind; the next rewrite sweeps it away.
    static void RemoveLeftoverTemps(string folder, string prefix)
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The word of a detail line: the text before the first ':', of that the part before the first '(',
    /// and when it holds colour markup the coloured text alone.
    /// </summary>
    public static string WordFromDetailLine(string? line)
    {
        string s = line ?? "";
        int colon = s.IndexOf(':');
        if (colon >= 0) s = s.Substring(0, colon);
        int paren = s.IndexOf('(');
        if (paren >= 0) s = s.Substring(0, paren);
        return StripColorMarkup(s);
    }

    /// <summary>
    /// When <paramref name="word"/> contains "&lt;color=#", the text between its first '>' and the next '&lt;'
    /// (to the end when no '&lt;' follows); a word without any '>' after the tag start is kept whole.
    /// </summary>
    public static string StripColorMarkup(string? word)
    {
        string s = word ?? "";
        if (!s.Contains("<color=#", StringComparison.Ordinal)) return s;
        int gt = s.IndexOf('>');
        if (gt < 0) return s;
        string rest = s.Substring(gt + 1);
        int lt = rest.IndexOf('<');
        return lt >= 0 ? rest.Substring(0, lt) : rest;
    }
}
