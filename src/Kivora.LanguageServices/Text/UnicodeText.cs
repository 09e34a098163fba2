using System.Buffers;
using System.Text;

namespace Kivora.LanguageServices.Text;

/// <summary>
/// The text the services accept: well-formed UTF-16 without noncharacters. Normalisation refuses lone surrogates
/// and U+FFFE, so request readers turn them away before any text reaches the analyser.
/// </summary>
public static class UnicodeText
{
    /// <summary>U+FDD0–U+FDEF and the last two code points of every plane.</summary>
    public static bool IsNoncharacter(int codePoint) => codePoint is >= 0xFDD0 and <= 0xFDEF || (codePoint & 0xFFFE) == 0xFFFE;

    /// <summary>Why the text cannot be used (one line), or null when it can.</summary>
    public static string? Problem(ReadOnlySpan<char> text)
    {
        int i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) != OperationStatus.Done) return "text holds a lone surrogate";
            if (IsNoncharacter(rune.Value)) return NonCharacter(rune.Value);
            i += used;
        }
        return null;
    }

    /// <summary>The same for UTF-8 bytes; bytes that are not UTF-8 are a problem too.</summary>
    public static string? Problem(ReadOnlySpan<byte> utf8)
    {
        int i = 0;
        while (i < utf8.Length)
        {
            if (utf8[i] < 0x80) { i++; continue; }
            if (Rune.DecodeFromUtf8(utf8[i..], out var rune, out int used) != OperationStatus.Done) return "text is not valid UTF-8";
            if (IsNoncharacter(rune.Value)) return NonCharacter(rune.Value);
            i += used;
        }
        return null;
    }

    static string NonCharacter(int codePoint) => $"text holds the noncharacter U+{codePoint:X4}";

    /// <summary>Canonical decomposition (NFD); text normalisation cannot decompose is used as it stands rather than failing.</summary>
    public static string Decompose(string text)
    {
        try { return text.Normalize(NormalizationForm.FormD); }
        catch (ArgumentException) { return text; }
    }

    /// <summary>Canonical composition (NFC); text normalisation cannot compose is used as it stands rather than failing.</summary>
    public static string Compose(string text)
    {
        try { return text.Normalize(NormalizationForm.FormC); }
        catch (ArgumentException) { return text; }
    }
}
