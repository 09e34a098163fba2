/*
 * Converts between precomposed syllables and the jamo they are built from. Split and Join do the
 * arithmetic on indices; the other helpers translate indices to jamo and back through Cho, Jung
 * and Jong, whose order therefore has to stay that of the Unicode syllable block. Split, WithFinal
 * and WithVowel expect a syllable and do not check for one.
 */
namespace Kivora.LanguageServices.Korean;

/// <summary>Syllable arithmetic over precomposed Hangul (U+AC00–U+D7A3) and compatibility jamo.</summary>
internal static class Hangul
{
    public const int Base = 0xAC00, Last = 0xD7A3;
    const int JungCount = 21, JongCount = 28;

    // Compatibility jamo for initials, medials and finals (index 0 of finals = none).
    public const string Cho = "ㄱㄲㄴㄷㄸㄹㅁㅂㅃㅅㅆㅇㅈㅉㅊㅋㅌㅍㅎ";
    public const string Jung = "ㅏㅐㅑㅒㅓㅔㅕㅖㅗㅘㅙㅚㅛㅜㅝㅞㅟㅠㅡㅢㅣ";
    public const string Jong = "\0ㄱㄲㄳㄴㄵㄶㄷㄹㄺㄻㄼㄽㄾㄿㅀㅁㅂㅄㅅㅆㅇㅈㅊㅋㅌㅍㅎ";

    public static bool IsSyllable(char c) => c >= Base && c <= Last;
    public static bool IsCompatJamo(char c) => c >= 0x3131 && c <= 0x318E;

    /// <summary>
    /// For 한 (U+D55C) s is 10588: 10588 / 588 = 18 (ㅎ), and the remainder 4 gives 4 / 28 = 0 (ㅏ)
    /// and final index 4 (ㄴ).
    /// </summary>
    public static (int cho, int jung, int jong) Split(char c)
    {
        int s = c - Base;
        return (s / (JungCount * JongCount), s % (JungCount * JongCount) / JongCount, s % JongCount);
    }

    /// <summary>
    /// Inverse of Split: (18 × 21 + 0) × 28 + 4 = 10588 leads back to 한. The indices must already
    /// be valid.
    /// </summary>
    public static char Join(int cho, int jung, int jong) => (char)(Base + (cho * JungCount + jung) * JongCount + jong);

    public static int ChoIndex(char jamo) => Cho.IndexOf(jamo);
    public static int JungIndex(char jamo) => Jung.IndexOf(jamo);
    /// <summary>
    /// The search starts at 1 because slot 0 means no final; ㄸ, ㅃ and ㅉ cannot close a syllable and
    /// give -1.
    /// </summary>
    public static int JongIndex(char jamo) => jamo == '\0' ? 0 : Jong.IndexOf(jamo, 1);

    /// <summary>Final consonant of a syllable as compatibility jamo, or '\0'.</summary>
    public static char Final(char c) => IsSyllable(c) ? Jong[Split(c).jong] : IsCompatJamo(c) ? c : '\0';
    public static char Vowel(char c) => IsSyllable(c) ? Jung[Split(c).jung] : '\0';
    public static char Initial(char c) => IsSyllable(c) ? Cho[Split(c).cho] : '\0';

    /// <summary>
    /// A lone jamo counts as a final unless it is one of the 21 vowels in Jung.
    /// </summary>
    public static bool HasFinal(char c) => IsSyllable(c) ? Split(c).jong != 0 : IsCompatJamo(c) && JungIndex(c) < 0;

    /// <summary>
    /// Passing '\0' removes the final: 한 becomes 하.
    /// </summary>
    public static char WithFinal(char c, char jong)
    {
        var (a, b, _) = Split(c);
        return Join(a, b, JongIndex(jong));
    }

    public static char WithVowel(char c, char jung)
    {
        var (a, _, z) = Split(c);
        return Join(a, JungIndex(jung), z);
    }

    public static char Syllable(char cho, char jung, char jong = '\0') => Join(ChoIndex(cho), JungIndex(jung), JongIndex(jong));

    /// <summary>Bright (양성) vowels take 아-endings.</summary>
    public static bool IsBright(char vowel) => vowel is 'ㅏ' or 'ㅗ' or 'ㅑ' or 'ㅘ';

    public static bool ContainsHangul(string s)
    {
        foreach (var c in s) if (IsSyllable(c) || IsCompatJamo(c)) return true;
        return false;
    }
}
