namespace Kivora.LanguageServices.Korean;

/// <summary>How a predicate stem can appear in text, and what it leaves for the ending.</summary>
/// <param name="Surface">the written form of the stem part (갔 for 가+았)</param>
/// <param name="Pending">the start of the ending already fused into the surface ("았", "ㄴ", …)</param>
/// <param name="ActsConsonant">the stem counts as ending in a consonant (ㄷ/ㅅ irregulars: 들어, 지으면)</param>
/// <param name="Next">when set, the ending must start with one of these syllables</param>
/// <param name="Cost">extra cost of this reading</param>
internal sealed record StemVariant(string Surface, string Pending, bool ActsConsonant, string? Next, float Cost);

/// <summary>Generates the written forms of predicate stems: contractions, final-consonant endings and irregular classes.</summary>
internal static class Conjugator
{
    const string VowelInitial = "어아었았으은을음읍";           // ㄷ/ㅅ irregulars change before these
    const string OSyllables = "면며니시세셔셨십신실심므러려오";   // ㅂ/ㅎ short stems take only 으-less endings

    public static List<StemVariant> Variants(string stem, string irregular, string tag)
    {
        var v = new List<StemVariant>();
        if (stem.Length == 0 || !Hangul.IsSyllable(stem[^1])) { v.Add(new(stem, "", false, null, 0)); return v; }
        string head = stem[..^1];
        char last = stem[^1];
        var (cho, jung, jong) = Hangul.Split(last);
        char vowel = Hangul.Jung[jung];
        char prevVowel = stem.Length > 1 && Hangul.IsSyllable(stem[^2]) ? Hangul.Vowel(stem[^2]) : vowel;

        if (tag == "VCP")
        {
            // 이다: 입니다, 인, 일, 임, 여서, 였다, 예요; also dropped after a vowel (친구다, 친구야).
            v.Add(new("이", "", false, null, 0));
            AddFinals(v, "", '이', 0);
            v.Add(new("여", "어", false, null, 0.2f));
            v.Add(new("였", "었", false, null, 0.2f));
            v.Add(new("예", "에", false, "요", 0.1f));
            v.Add(new("이었", "었", false, null, 0));
            return v;
        }

        v.Add(new(stem, "", false, null, 0));
        if (jong == 0)
        {
            // 풉니다 is 풀다 more often than 푸다 (u-irregular): the ㄹ-drop reading is cheaper.
            AddFinals(v, head, last, irregular == "u" ? 0.3f : 0);
            AddVowelContraction(v, stem, head, last, vowel, prevVowel, irregular);
            if (stem == "하" || stem.EndsWith('하'))
            {
                v.Add(new(head + "하여", "아", false, null, 0.1f));
                v.Add(new(head + "하였", "았", false, null, 0.1f));
            }
            return v;
        }

        char final = Hangul.Jong[jong];
        switch (irregular)
        {
            case "b":
                {
                    // 가깝다: 가까워, 가까운, 가까우면; 돕다/곱다: 도와
                    char wu = Hangul.Join(cho, jung, 0);
                    string shortStem = head + wu + "우";
                    v.Add(new(shortStem, "", false, OSyllables, 0.1f));
                    AddFinals(v, head + wu, '우', 0.1f);
                    bool wa = stem is "돕" or "곱";
                    string wo = head + wu + (wa ? "와" : "워");
                    string wot = head + wu + (wa ? "왔" : "웠");
                    v.Add(new(wo, wa ? "아" : "어", false, null, 0.1f));
                    v.Add(new(wot, wa ? "았" : "었", false, null, 0.1f));
                    break;
                }
            case "d":
                // Cheaper than other irregular readings: 걸어요 is more often 걷다 than 걸다 + 어요 when ranks are close.
                v.Add(new(head + Hangul.Join(cho, jung, Hangul.JongIndex('ㄹ')), "", true, VowelInitial, 0.05f));
                break;
            case "s":
                v.Add(new(head + Hangul.Join(cho, jung, 0), "", true, VowelInitial, 0.1f));
                break;
            case "h":
                {
                    // 그렇다: 그런, 그럴, 그러면, 그래, 그랬; 하얗다: 하얘
                    char open = Hangul.Join(cho, jung, 0);
                    v.Add(new(head + open, "", false, OSyllables, 0.1f));
                    AddFinals(v, head, open, 0.1f);
                    char fused = vowel == 'ㅑ' ? 'ㅒ' : 'ㅐ';
                    string p = Hangul.IsBright(vowel) ? "아" : "어";
                    v.Add(new(head + Hangul.Join(cho, Hangul.JungIndex(fused), 0), p, false, null, 0.1f));
                    v.Add(new(head + Hangul.Join(cho, Hangul.JungIndex(fused), Hangul.JongIndex('ㅆ')), p == "아" ? "았" : "었", false, null, 0.1f));
                    break;
                }
        }
        if (final == 'ㄹ')
        {
            // ㄹ-drop before ㄴ, ㅂ, ㅅ, 오: 사는, 삽니다, 사세요, 산, 삶
            char open = Hangul.Join(cho, jung, 0);
            v.Add(new(head + open, "", false, "는니네나시세셔셨십신실심오", 0.2f));
            v.Add(new(head + Hangul.WithFinal(open, 'ㄴ'), "ㄴ", false, null, 0.2f));
            v.Add(new(stem, "ㄹ", false, null, 0.2f));
            v.Add(new(head + Hangul.WithFinal(open, 'ㅂ'), "ㅂ", false, null, 0.2f));
            v.Add(new(head + Hangul.Join(cho, jung, Hangul.JongIndex('ㄻ')), "ㅁ", false, null, 0.2f));
        }
        return v;
    }

    /// <summary>Vowel-final stems take ㄴ/ㄹ/ㅁ/ㅂ endings as the final of their last syllable (간다, 갈, 감, 갑니다).</summary>
    static void AddFinals(List<StemVariant> v, string head, char last, float cost)
    {
        foreach (var j in "ㄴㄹㅁㅂ")
            v.Add(new(head + Hangul.WithFinal(last, j), j.ToString(), false, null, cost));
    }

    static void AddVowelContraction(List<StemVariant> v, string stem, string head, char last, char vowel, char prevVowel, string irregular)
    {
        var (cho, _, _) = Hangul.Split(last);
        string Syl(int c, char jv, char jong = '\0') => head + Hangul.Join(c, Hangul.JungIndex(jv), Hangul.JongIndex(jong));

        if (irregular == "reu" && vowel == 'ㅡ' && last == '르' && head.Length > 0 && Hangul.IsSyllable(head[^1]))
        {
            // 모르다 → 몰라, 부르다 → 불러
            char pre = head[^1];
            bool bright = Hangul.IsBright(Hangul.Vowel(pre));
            string baseHead = head[..^1] + Hangul.WithFinal(pre, 'ㄹ');
            v.Add(new(baseHead + (bright ? "라" : "러"), bright ? "아" : "어", false, null, 0));
            v.Add(new(baseHead + (bright ? "랐" : "렀"), bright ? "았" : "었", false, null, 0));
            return;
        }
        if (irregular == "reo")
        {
            // 이르다 → 이르러, 푸르다 → 푸르러
            v.Add(new(stem + "러", "어", false, null, 0));
            v.Add(new(stem + "렀", "었", false, null, 0));
            return;
        }
        if (irregular == "u")
        {
            v.Add(new(Syl(cho, 'ㅓ'), "어", false, null, 0));
            v.Add(new(Syl(cho, 'ㅓ', 'ㅆ'), "었", false, null, 0));
            return;
        }
        if (stem is "계시" or "주무시" or "드시" or "잡수시")
        {
            // 계시 + 어요 is written 계세요 as well as 계셔요.
            v.Add(new(head + "세", "어", false, "요", 0));
        }
        if (last == '하')
        {
            v.Add(new(Syl(cho, 'ㅐ'), "아", false, null, 0));
            v.Add(new(Syl(cho, 'ㅐ', 'ㅆ'), "았", false, null, 0));
            return;
        }
        char fused; string p;
        switch (vowel)
        {
            case 'ㅏ': fused = 'ㅏ'; p = "아"; break;
            case 'ㅓ': fused = 'ㅓ'; p = "어"; break;
            case 'ㅐ': fused = 'ㅐ'; p = "어"; break;
            case 'ㅔ': fused = 'ㅔ'; p = "어"; break;
            case 'ㅕ': fused = 'ㅕ'; p = "어"; break;
            case 'ㅗ': fused = 'ㅘ'; p = "아"; break;
            case 'ㅜ': fused = 'ㅝ'; p = "어"; break;
            case 'ㅣ': fused = 'ㅕ'; p = "어"; break;
            case 'ㅚ': fused = 'ㅙ'; p = "어"; break;
            case 'ㅡ':
                {
                    // 으-drop: 쓰다 → 써, 바쁘다 → 바빠
                    bool bright = head.Length > 0 && Hangul.IsBright(prevVowel);
                    fused = bright ? 'ㅏ' : 'ㅓ'; p = bright ? "아" : "어"; break;
                }
            default: return;
        }
        v.Add(new(Syl(cho, fused), p, false, null, 0));
        v.Add(new(Syl(cho, fused, 'ㅆ'), p == "아" ? "았" : "었", false, null, 0));
    }
}
