using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Kivora.Core;

/// <summary>
/// The word book file: UTF-8, one entry per line, each followed by LF; a write at offset 0 starts with the BOM.
/// Every operation catches its own failures, logs one line and returns its fallback.
/// </summary>
internal static class WordbookStore
{
    static readonly byte[] Bom = { 0xEF, 0xBB, 0xBF };
    static readonly UTF8Encoding Utf8NoBom = new(false);
    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    public const int RESULT_NOT_STORED = 0;
    public const int RESULT_APPENDED = 1;
    public const int RESULT_ALREADY_THERE = 2;

    /// <summary>Suffix of the copy kept of a word book that is not UTF-8, before anything rewrites it.</summary>
    public const string UNREADABLE_SUFFIX = ".unreadable";

    /// <summary>What an add did: the add protocol's result code, the entry as stored (trimmed), and whether a write failed.</summary>
    internal readonly record struct AddOutcome(int Result, string? Stored, bool WriteFailed);

    /// <summary>What a read found: the entries (null for no file), how many lines were not UTF-8, and where the file was kept.</summary>
    internal readonly record struct ReadOutcome(List<string>? Lines, int Undecodable, string? KeptAs);

    internal enum RemoveOutcome { NothingToRemove, Removed, NotFound, WriteFailed }

    /// <summary>0 nothing stored, 1 appended as the last line, 2 already present.</summary>
    public static int TextCreateAndWrite(string path, string fileName, string? strText, Action<string> log) =>
        Add(path, fileName, strText, log).Result;

    /// <summary>
    /// Appends <paramref name="strText"/>, trimmed, as the last line. Refuses a text with nothing visible in it
    /// and a text equal to a stored one once both are trimmed. The append never leaves part of a line: a last
    /// line without its line feed gets one first, the whole entry goes out in one write, and a failed write is
    /// cut back to the old length.
    /// </summary>
    internal static AddOutcome Add(string path, string fileName, string? strText, Action<string> log)
    {
        string? entry = CleanEntry(strText);
        if (entry == null) return new(RESULT_NOT_STORED, null, false);
        string fullPath = path + fileName;
        try
        {
            if (!Directory.Exists(path)) Directory.CreateDirectory(path);
            if (!File.Exists(fullPath)) File.Create(fullPath).Dispose();
        }
        catch (Exception ex)
        {
            log(ex.Message);
            return new(RESULT_NOT_STORED, null, true);
        }

        SafeFileHandle handle;
        try { handle = File.OpenHandle(fullPath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read); }
        catch (Exception ex)
        {
            log(ex.Message);
            return new(RESULT_NOT_STORED, null, true);
        }
        using (handle)
        {
            long length;
            byte[] content;
            try
            {
                length = RandomAccess.GetLength(handle);
                content = ReadAll(handle, length);
            }
            catch (Exception ex)
            {
                log(ex.Message);
                return new(RESULT_NOT_STORED, null, true);
            }
            foreach (var line in DecodeLines(content, out _))
                if (CleanEntry(line) == entry) return new(RESULT_ALREADY_THERE, entry, false);

            int body = StartsWithBom(content) ? Bom.Length : 0;
            bool endsLine = content.Length == body || content[^1] is (byte)'\n' or (byte)'\r';
            var bytes = new List<byte>(entry.Length * 3 + 5);
            if (content.Length == 0) bytes.AddRange(Bom);
            else if (!endsLine) bytes.Add((byte)'\n');
            bytes.AddRange(Utf8NoBom.GetBytes(entry + "\n"));
            try
            {
                RandomAccess.Write(handle, bytes.ToArray(), length);
                RandomAccess.FlushToDisk(handle);
                return new(RESULT_APPENDED, entry, false);
            }
            catch (Exception ex)
            {
                log(ex.Message);
                try
                {
                    RandomAccess.SetLength(handle, length);
                    RandomAccess.FlushToDisk(handle);
                }
                catch (Exception again) { log(again.Message); }
                return new(RESULT_NOT_STORED, null, true);
            }
        }
    }

    /// <summary>
    /// The entry a text stores: without leading and trailing spaces and invisible characters (controls,
    /// byte-order marks, zero-width marks); null when nothing visible is left.
    /// </summary>
    internal static string? CleanEntry(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int a = 0, b = text.Length;
        while (a < b && IsBlank(text[a])) a++;
        while (b > a && IsBlank(text[b - 1])) b--;
        return a == b ? null : text.Substring(a, b - a);
    }

    static bool IsBlank(char c) => char.IsWhiteSpace(c) || char.GetUnicodeCategory(c) is
        System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format;

    /// <summary>All entries in file order; null when the file does not exist; the lines read so far on failure.</summary>
    public static List<string>? AllTextRead(string fullPath, Action<string> log) => Read(fullPath, log, keepAside: false).Lines;

    /// <summary>
    /// Reads the entries; lines that are not UTF-8 are left out and counted. With <paramref name="keepAside"/>,
    /// a file holding such lines is first copied to its name with <see cref="UNREADABLE_SUFFIX"/>.
    /// </summary>
    internal static ReadOutcome Read(string fullPath, Action<string> log, bool keepAside)
    {
        if (!File.Exists(fullPath)) return new(null, 0, null);
        try
        {
            byte[] content = ReadAllShared(fullPath);
            var lines = DecodeLines(content, out int bad);
            string? kept = null;
            if (bad > 0)
            {
                log($"word book: {bad} line(s) are not UTF-8 and were left out");
                if (keepAside) kept = KeepAside(fullPath, content);
            }
            return new(lines, bad, kept);
        }
        catch (Exception ex)
        {
            log(ex.Message);
            return new(new List<string>(), 0, null);
        }
    }

    /// <summary>
    /// Removes the first entry equal to <paramref name="strText"/> and rewrites the file (also when none matched).
    /// False when the file is missing or holds no lines, true otherwise.
    /// </summary>
    public static bool DeleteTextInFile(string fullPath, string? strText, Action<string> log) =>
        Remove(fullPath, strText, log, out _) != RemoveOutcome.NothingToRemove;

    /// <summary>
    /// The removal, telling a failed rewrite (the file is left as it was) from a done one; <paramref name="index"/>
    /// is the line the entry stood on (-1 when none matched).
    /// </summary>
    internal static RemoveOutcome Remove(string fullPath, string? strText, Action<string> log, out int index)
    {
        index = -1;
        byte[] content;
        try
        {
            if (!File.Exists(fullPath)) return RemoveOutcome.NothingToRemove;
            content = ReadAllShared(fullPath);
        }
        catch (Exception ex)
        {
            log(ex.Message);
            return RemoveOutcome.WriteFailed;
        }
        var lines = DecodeLines(content, out int bad);
        if (lines.Count == 0 && bad == 0) return RemoveOutcome.NothingToRemove;
        int at = strText == null ? -1 : lines.FindIndex(l => string.Equals(l, strText, StringComparison.Ordinal));
        if (at >= 0) lines.RemoveAt(at);
        index = at;
        return RewriteLines(fullPath, content, bad, lines, log) ? (at >= 0 ? RemoveOutcome.Removed : RemoveOutcome.NotFound) : RemoveOutcome.WriteFailed;
    }

    /// <summary>
    /// Puts <paramref name="strText"/> back as line <paramref name="index"/> (an undone removal); 2 when an equal
    /// entry is there again, 0 when the rewrite failed.
    /// </summary>
    internal static AddOutcome InsertAt(string path, string fileName, string? strText, int index, Action<string> log)
    {
        string? entry = CleanEntry(strText);
        if (entry == null) return new(RESULT_NOT_STORED, null, false);
        string fullPath = path + fileName;
        byte[] content;
        try
        {
            if (!Directory.Exists(path)) Directory.CreateDirectory(path);
            content = File.Exists(fullPath) ? ReadAllShared(fullPath) : Array.Empty<byte>();
        }
        catch (Exception ex)
        {
            log(ex.Message);
            return new(RESULT_NOT_STORED, null, true);
        }
        var lines = DecodeLines(content, out int bad);
        if (lines.Any(l => CleanEntry(l) == entry)) return new(RESULT_ALREADY_THERE, entry, false);
        lines.Insert(Math.Clamp(index, 0, lines.Count), entry);
        return RewriteLines(fullPath, content, bad, lines, log) ? new(RESULT_APPENDED, entry, false) : new(RESULT_NOT_STORED, null, true);
    }

    // A file with lines that are not UTF-8 is copied aside before the rewrite drops them; no copy, no rewrite.
    static bool RewriteLines(string fullPath, byte[] old, int undecodable, List<string> lines, Action<string> log)
    {
        try
        {
            if (undecodable > 0) KeepAside(fullPath, old);
            var sb = new StringBuilder();
            foreach (var l in lines) sb.Append(l).Append('\n');
            RewriteWhole(fullPath, Utf8NoBom.GetBytes(sb.ToString()), withBom: true);
            return true;
        }
        catch (Exception ex)
        {
            log(ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Copies the file's bytes to "name.unreadable" (or "name.unreadable.2", … when an unrelated copy is there);
    /// a copy whose bytes the file still starts with is brought up to date rather than doubled. The copy's path.
    /// </summary>
    internal static string KeepAside(string fullPath, byte[] content)
    {
        for (int n = 1; n < 100; n++)
        {
            string aside = fullPath + UNREADABLE_SUFFIX + (n == 1 ? "" : "." + n);
            if (File.Exists(aside))
            {
                var there = File.ReadAllBytes(aside);
                if (!content.AsSpan().StartsWith(there)) continue;
                if (there.Length == content.Length) return aside;
            }
            RewriteWhole(aside, content, withBom: false);
            return aside;
        }
        throw new IOException("no free name to keep the unreadable word book aside");
    }

    static bool StartsWithBom(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF;

    static byte[] ReadAllShared(string fullPath)
    {
        using var handle = File.OpenHandle(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadAll(handle, RandomAccess.GetLength(handle));
    }

    static byte[] ReadAll(SafeFileHandle handle, long length)
    {
        if (length > int.MaxValue) throw new IOException("the word book is too large to read");
        var buffer = new byte[length];
        int done = 0;
        while (done < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(done), done);
            if (n <= 0) break;
            done += n;
        }
        return done == buffer.Length ? buffer : buffer[..done];
    }

    /// <summary>
    /// The lines of the file's bytes: a leading byte-order mark skipped, LF, CR and CR LF as line ends, a last
    /// line without one kept, no entry for the final line end; lines that are not UTF-8 are counted, not returned.
    /// </summary>
    static List<string> DecodeLines(byte[] content, out int undecodable)
    {
        undecodable = 0;
        var lines = new List<string>();
        int i = StartsWithBom(content) ? 3 : 0;
        int start = i;
        while (i <= content.Length)
        {
            if (i == content.Length || content[i] is (byte)'\n' or (byte)'\r')
            {
                if (i == content.Length && start == i) break;
                try { lines.Add(StrictUtf8.GetString(content, start, i - start)); }
                catch (DecoderFallbackException) { undecodable++; }
                if (i < content.Length && content[i] == '\r' && i + 1 < content.Length && content[i + 1] == '\n') i++;
                start = i + 1;
            }
            i++;
        }
        return lines;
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
        // A symbolic link stays one: its target is what gets rewritten.
        fullPath = FinalTarget(fullPath);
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

    static string FinalTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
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
    public static string WordFromDetailLine(string? line) => StripColorMarkup(WordBeforeColonAndParen(line));

    /// <summary>The text before the first ':' and of that before the first '('; nothing trimmed.</summary>
    public static string WordBeforeColonAndParen(string? line)
    {
        string s = line ?? "";
        int colon = s.IndexOf(':');
        if (colon >= 0) s = s.Substring(0, colon);
        int paren = s.IndexOf('(');
        if (paren >= 0) s = s.Substring(0, paren);
        return s;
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
