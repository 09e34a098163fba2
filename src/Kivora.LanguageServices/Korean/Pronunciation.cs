/*
 * Turns a written word into its spoken form, as Hangul for Pronounce and as Latin letters for
 * Romanize. Both run Apply, which breaks the word into jamo and walks it left to right, settling
 * each final against the next initial; Render then rebuilds syllables, while Romanize spells the
 * jamo out. A step may rewrite the following initial, and the next step starts from that result.
 * Rule order matters: ㅎ, liaison, neutralisation, nasalisation and ㄹ, then tensification.
 */
using System.Text;

namespace Kivora.LanguageServices.Korean;

/// <summary>Standard pronunciation of a Hangul word (liaison, ㅎ rules, neutralisation, nasalisation, ㄹ rules,
/// tensification) and its Revised Romanization, which follows the sound changes except tensification.</summary>
public static class Pronunciation
{
    public static string Pronounce(string word) => Render(Apply(word, tensify: true));

    public static string Romanize(string word)
    {
        var syl = Apply(word, tensify: false);
        var sb = new StringBuilder();
        for (int i = 0; i < syl.Count; i++)
        {
            var (c, v, j, raw) = syl[i];
            if (raw != '\0') { sb.Append(raw); continue; }
            // ㄹ is written r, but l after a final ㄹ: 신라, already changed to 실라, comes out as
            // silla.
            bool afterL = i > 0 && syl[i - 1].raw == '\0' && syl[i - 1].jong == 'ㄹ';
            sb.Append(c == 'ㄹ' && afterL ? "l" : Initial(c));
            sb.Append(Vowel(v));
            sb.Append(Final(j));
        }
        return sb.ToString();
    }

    // Syllables as (initial, vowel, final) jamo; raw holds a non-Hangul character kept as it is.
    static List<(char cho, char jung, char jong, char raw)> Apply(string word, bool tensify)
    {
        var s = new List<(char cho, char jung, char jong, char raw)>();
        foreach (var ch in word)
        {
            if (Hangul.IsSyllable(ch))
            {
                var (a, b, c) = Hangul.Split(ch);
                s.Add((Hangul.Cho[a], Hangul.Jung[b], Hangul.Jong[c], '\0'));
            }
            else s.Add(('\0', '\0', '\0', ch));
        }
        for (int i = 0; i < s.Count; i++)
        {
            if (s[i].raw != '\0') continue;
            bool hasNext = i + 1 < s.Count && s[i + 1].raw == '\0';
            var cur = s[i];
            // At the end of the word or before a raw character such as a space no rule reaches
            // across, so the final is just neutralised: 값 becomes 갑.
            if (!hasNext) { s[i] = cur with { jong = Neutral(cur.jong) }; continue; }
            var nxt = s[i + 1];
            char j = cur.jong, c = nxt.cho;

            // ㅎ before or after a plain stop makes it aspirated; ㅎ before a vowel is silent.
            if (j is 'ㅎ' or 'ㄶ' or 'ㅀ')
            {
                // What is left of the final without its ㅎ: ㄴ in 많다 (만타), ㄹ in 싫소 (실쏘), nothing in
                // 좋고 (조코).
                char rest = j == 'ㄶ' ? 'ㄴ' : j == 'ㅀ' ? 'ㄹ' : '\0';
                if (c is 'ㄱ' or 'ㄷ' or 'ㅈ') { nxt = nxt with { cho = Aspirate(c) }; j = rest; }
                else if (c == 'ㅅ') { nxt = nxt with { cho = 'ㅆ' }; j = rest; }
                else if (c == 'ㅇ') j = rest;
                else if (c == 'ㄴ') j = rest == '\0' ? 'ㄴ' : rest;
                else j = rest == '\0' ? 'ㄷ' : rest;
            }
            else if (c == 'ㅎ' && j != '\0')
            {
                // 축하 keeps nothing and gives 추카; 읽히다 keeps ㄹ and gives 일키다. A final with no stop,
                // as in 전화, is left alone.
                var (keep, stop) = SplitForH(j);
                if (stop != '\0') { nxt = nxt with { cho = Aspirate(stop) }; j = keep; }
            }
            // Liaison: a final moves onto a following silent initial (굳이 and 같이 palatalise).
            if (nxt.cho == 'ㅇ' && j != '\0' && j != 'ㅇ')
            {
                // Has to come before Neutral, which would turn the ㅅ of 옷이 into ㄷ and prevent 오시.
                // ㅎ was resolved above, so 많아 moves its ㄴ and becomes 마나.
                var (keep, move) = SplitForLiaison(j);
                if (nxt.jung == 'ㅣ' && move == 'ㄷ') move = 'ㅈ';
                else if (nxt.jung == 'ㅣ' && move == 'ㅌ') move = 'ㅊ';
                j = keep; nxt = nxt with { cho = move };
            }
            // From here j is '\0' or one of ㄱ ㄴ ㄷ ㄹ ㅁ ㅂ ㅇ, which the rules below rely on.
            j = Neutral(j);
            // Read again because aspiration or liaison may have replaced the next initial.
            c = nxt.cho;
            // Nasalisation and the ㄹ rules.
            if (c == 'ㄹ' && j is 'ㅁ' or 'ㅇ') c = 'ㄴ';
            else if (c == 'ㄹ' && j is 'ㄱ' or 'ㅂ' or 'ㄷ') c = 'ㄴ';
            // Runs after ㄹ has turned into ㄴ, so 독립 passes through 독닙 to 동닙.
            if (c is 'ㄴ' or 'ㅁ')
                j = j switch { 'ㄱ' => 'ㅇ', 'ㄷ' => 'ㄴ', 'ㅂ' => 'ㅁ', _ => j };
            // Either order of ㄴ and ㄹ ends as a double ㄹ: 신라 becomes 실라, 칼날 becomes 칼랄.
            if (j == 'ㄴ' && c == 'ㄹ') j = 'ㄹ';
            else if (j == 'ㄹ' && c == 'ㄴ') c = 'ㄹ';
            // 학교 becomes 학꾜 for Pronounce, while Romanize keeps the plain ㄱ and writes hakgyo.
            if (tensify && j is 'ㄱ' or 'ㄷ' or 'ㅂ' && c is 'ㄱ' or 'ㄷ' or 'ㅂ' or 'ㅅ' or 'ㅈ') c = Tense(c);
            s[i] = cur with { jong = j };
            s[i + 1] = nxt with { cho = c };
        }
        return s;
    }

    static string Render(List<(char cho, char jung, char jong, char raw)> s)
    {
        var sb = new StringBuilder();
        foreach (var (c, v, j, raw) in s)
            sb.Append(raw != '\0' ? raw : Hangul.Syllable(c, v, j));
        return sb.ToString();
    }

    /// <summary>
    /// Clusters shrink to one consonant: 닭 gives 닥, 여덟 gives 여덜. '\0' passes through.
    /// </summary>
    static char Neutral(char j) => j switch
    {
        'ㄲ' or 'ㅋ' or 'ㄳ' or 'ㄺ' => 'ㄱ',
        'ㅅ' or 'ㅆ' or 'ㅈ' or 'ㅊ' or 'ㅌ' or 'ㅎ' => 'ㄷ',
        'ㅍ' or 'ㄿ' or 'ㅄ' => 'ㅂ',
        'ㄵ' or 'ㄶ' => 'ㄴ',
        'ㄻ' => 'ㅁ',
        'ㄼ' or 'ㄽ' or 'ㄾ' or 'ㅀ' => 'ㄹ',
        _ => j,
    };

    /// <summary>
    /// Clusters are split because none can be an initial: 값이 keeps ㅂ and moves its ㅅ as ㅆ, giving
    /// 갑씨. Other finals move whole, so 있어 becomes 이써.
    /// </summary>
    static (char keep, char move) SplitForLiaison(char j) => j switch
    {
        'ㄳ' => ('ㄱ', 'ㅆ'), 'ㄵ' => ('ㄴ', 'ㅈ'), 'ㄺ' => ('ㄹ', 'ㄱ'), 'ㄻ' => ('ㄹ', 'ㅁ'), 'ㄼ' => ('ㄹ', 'ㅂ'),
        'ㄽ' => ('ㄹ', 'ㅆ'), 'ㄾ' => ('ㄹ', 'ㅌ'), 'ㄿ' => ('ㄹ', 'ㅍ'), 'ㅄ' => ('ㅂ', 'ㅆ'),
        _ => ('\0', j),
    };

    /// <summary>
    /// stop is the plain consonant handed to Aspirate: ㅅ acts as ㄷ (못해 becomes 모태), ㅊ as ㅈ. '\0'
    /// means nothing to aspirate.
    /// </summary>
    static (char keep, char stop) SplitForH(char j) => j switch
    {
        'ㄱ' or 'ㄲ' or 'ㅋ' => ('\0', 'ㄱ'), 'ㄷ' or 'ㅅ' or 'ㅈ' or 'ㅊ' or 'ㅌ' => ('\0', j == 'ㅈ' || j == 'ㅊ' ? 'ㅈ' : 'ㄷ'),
        'ㅂ' or 'ㅍ' => ('\0', 'ㅂ'), 'ㄺ' => ('ㄹ', 'ㄱ'), 'ㄼ' => ('ㄹ', 'ㅂ'), 'ㄵ' => ('ㄴ', 'ㅈ'),
        _ => (j, '\0'),
    };

    static char Aspirate(char c) => c switch { 'ㄱ' => 'ㅋ', 'ㄷ' => 'ㅌ', 'ㅂ' => 'ㅍ', 'ㅈ' => 'ㅊ', _ => c };
    static char Tense(char c) => c switch { 'ㄱ' => 'ㄲ', 'ㄷ' => 'ㄸ', 'ㅂ' => 'ㅃ', 'ㅅ' => 'ㅆ', 'ㅈ' => 'ㅉ', _ => c };

    static string Initial(char c) => c switch
    {
        'ㄱ' => "g", 'ㄲ' => "kk", 'ㄴ' => "n", 'ㄷ' => "d", 'ㄸ' => "tt", 'ㄹ' => "r", 'ㅁ' => "m", 'ㅂ' => "b", 'ㅃ' => "pp",
        'ㅅ' => "s", 'ㅆ' => "ss", 'ㅇ' => "", 'ㅈ' => "j", 'ㅉ' => "jj", 'ㅊ' => "ch", 'ㅋ' => "k", 'ㅌ' => "t", 'ㅍ' => "p", 'ㅎ' => "h",
        _ => "",
    };

    static string Vowel(char v) => v switch
    {
        'ㅏ' => "a", 'ㅐ' => "ae", 'ㅑ' => "ya", 'ㅒ' => "yae", 'ㅓ' => "eo", 'ㅔ' => "e", 'ㅕ' => "yeo", 'ㅖ' => "ye", 'ㅗ' => "o",
        'ㅘ' => "wa", 'ㅙ' => "wae", 'ㅚ' => "oe", 'ㅛ' => "yo", 'ㅜ' => "u", 'ㅝ' => "wo", 'ㅞ' => "we", 'ㅟ' => "wi", 'ㅠ' => "yu",
        'ㅡ' => "eu", 'ㅢ' => "ui", 'ㅣ' => "i", _ => "",
    };

    /// <summary>
    /// Needs no more cases than the seven finals Neutral can leave; '\0' adds nothing.
    /// </summary>
    static string Final(char j) => j switch
    {
        'ㄱ' => "k", 'ㄴ' => "n", 'ㄷ' => "t", 'ㄹ' => "l", 'ㅁ' => "m", 'ㅂ' => "p", 'ㅇ' => "ng", _ => "",
    };
}
