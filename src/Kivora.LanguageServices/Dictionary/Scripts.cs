namespace Kivora.LanguageServices.Dictionary;

/// <summary>Whether a text is written in a learner language's own script (a Thai meaning in Thai, Mongolian in Cyrillic, …).</summary>
public static class Scripts
{
    /// <summary>
    /// True when most letters of <paramref name="text"/> are in the language's script and none is Hangul: a Korean word
    /// left in a meaning is not a meaning. Digits, punctuation and the odd Latin abbreviation (CD, TV) do not count against it.
    /// </summary>
    public static bool InScript(string lang, string text)
    {
        int letters = 0, own = 0;
        foreach (var c in text)
        {
            if (!char.IsLetter(c)) continue;
            if (IsHangul(c)) return false;
            letters++;
            if (Belongs(lang, c)) own++;
        }
        return own > 0 && own * 2 >= letters;
    }

    static bool IsHangul(char c) => c is >= '\uAC00' and <= '\uD7A3' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F';

    static bool IsLatin(char c) => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '\u00C0' and <= '\u024F' or >= '\u1E00' and <= '\u1EFF';
    static bool IsCyrillic(char c) => c is >= '\u0400' and <= '\u04FF';
    static bool IsHan(char c) => c is >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF' or '〇' or '々';
    static bool IsKana(char c) => c is >= '\u3040' and <= '\u30FF' or >= '\u31F0' and <= '\u31FF' or >= '\uFF66' and <= '\uFF9F';

    static bool Belongs(string lang, char c) => lang switch
    {
        "ja" => IsKana(c) || IsHan(c),
        "zh" => IsHan(c),
        "th" => c is >= '\u0E00' and <= '\u0E7F',
        "ru" or "mn" => IsCyrillic(c),
        "ar" => c is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF',
        _ => IsLatin(c),
    };
}
