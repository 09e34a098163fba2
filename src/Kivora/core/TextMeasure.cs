/*
 * Tells whether a text contains at least one Korean letter, and counts the bytes a text takes in a
 * named encoding.
 */
using System.Globalization;
using System.Text;

namespace Kivora.Core;

/// <summary>The text rules behind <see cref="Utils.GetIsHangul"/> and <see cref="Utils.GetStringLength"/>.</summary>
internal static class TextMeasure
{
    public static bool IsHangul(string? str)
    {
        if (string.IsNullOrEmpty(str)) return false;
        foreach (char c in str)
        {
            bool inRange = (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0x3130 && c <= 0x318F);
            // The category test drops unassigned code points inside the ranges, such as U+3130 and
            // U+D7A4.
            if (inRange && char.GetUnicodeCategory(c) == UnicodeCategory.OtherLetter) return true;
        }
        return false;
    }

    public static int StringLength(string? str, string? encoding)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(str ?? "");
        Encoding? target = encoding switch
        {
#pragma warning disable SYSLIB0001 // UTF-7 is one of the names callers may ask for
            "UTF7" => Encoding.UTF7,
#pragma warning restore SYSLIB0001
            "UTF8" => new UTF8Encoding(false),
            "Unicode" => new UnicodeEncoding(false, false),
            "ASCII" => Encoding.ASCII,
            _ => null,
        };
        // A null or unlisted name gives the UTF-8 count: "가" is 3 bytes there, 2 for "Unicode" and
        // 1 for "ASCII", where it becomes "?".
        if (target == null) return bytes.Length;
        string decoded = Encoding.UTF8.GetString(bytes);
        return target.GetByteCount(decoded);
    }
}
