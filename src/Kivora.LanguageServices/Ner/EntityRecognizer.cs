using System.Text.RegularExpressions;

namespace Kivora.LanguageServices.Ner;

/// <summary>A named entity: its exact words in the sentence, a TTA-style fine tag and character offsets (end exclusive).</summary>
public sealed record Entity(string Text, string Type, int Begin, int End);

/// <summary>Finds names (gazetteer plus name patterns), dates, times and quantities in one sentence.</summary>
public sealed partial class EntityRecognizer
{
    readonly Gazetteer _gaz;

    public EntityRecognizer(Gazetteer gazetteer) => _gaz = gazetteer;

    // Two-syllable surnames first so 남궁민 is 남궁 + 민.
    static readonly string[] Surnames =
    [
        "남궁", "황보", "제갈", "선우", "독고", "사공", "서문",
        "김", "이", "박", "최", "정", "강", "조", "윤", "장", "임", "한", "오", "서", "신", "권", "황", "안", "송", "류", "유",
        "전", "홍", "고", "문", "양", "손", "배", "백", "허", "남", "심", "노", "하", "곽", "성", "차", "주", "우", "구", "민",
        "진", "나", "지", "엄", "원", "천", "방", "공", "현", "함", "변", "염", "여", "추", "도", "소", "석", "선", "설", "마",
        "길", "연", "위", "표", "명", "기", "반", "왕", "금", "옥", "육", "인", "맹", "제", "모", "탁", "국", "어", "은", "편",
        "용", "예", "경", "봉", "사", "부", "가", "복", "태", "목", "형", "계", "피", "두", "감", "음", "빈", "동", "온", "호",
        "범", "좌", "팽", "승", "간", "상", "갈", "채", "견", "당", "화", "창", "옹", "묵", "라", "로",
    ];

    // Titles written after a name; the title itself is not part of the entity.
    static readonly string[] Titles =
    [
        "선생님", "선생", "교수님", "교수", "감독님", "감독", "대표님", "대표", "회장님", "회장", "사장님", "사장", "장관", "의원",
        "대통령", "총리", "선수", "기자", "위원장", "시장", "지사", "배우", "작가", "변호사", "검사", "판사", "원장", "총장",
        "부장", "과장", "팀장", "실장", "씨", "님", "군", "양", "여사", "박사", "할머니", "할아버지", "코치", "단장",
        "전 대통령", "국무총리", "대변인", "사무총장", "청장", "이사장", "후보", "당선인", "본부장", "차관", "국장",
    ];

    static readonly HashSet<string> SurnameSet = new(Surnames, StringComparer.Ordinal);

    const string Num = @"(?:\d+(?:[,.]\d+)*(?:\s?[만억천조](?:\s?\d+(?:,\d+)*)?)*\s?[만억천조]?)";
    const string Native = "(?:한|두|세|네|다섯|여섯|일곱|여덟|아홉|열|열한|열두|스무|스물|서른|마흔|쉰|예순|일흔|여든|아흔|수십|수백|수천|수만|몇|몇십|몇백)";
    const string Counter = "(?:개국|개월|개사|개|명|원|달러|엔|위안|유로|파운드|세|살|킬로그램|kg|㎏|킬로미터|km|㎞|미터|m|센티미터|cm|㎝|밀리미터|mm|%|퍼센트|배|위|등|번째|번|차례|건|곳|채|대|권|마리|병|잔|층|점|골|승|패|표|톤|회|호|가지|인분|가구|세대|평|㎡|리터|ℓ|칼로리|kcal|포인트|타수|홈런|안타|경기|라운드|주년|도|℃|부|장|편|쪽|페이지|명분|석|척|벌|켤레|송이|그루|봉지|조각|바퀴|걸음|표차|득점|실점|점차|연승|연패|개교|학년|기|차|분의)";

    [GeneratedRegex(@"(?<![\d가-힣])(?:(?:지난|올|오는|작|내|이번|다음)\s?)?" + Num + @"년(?:\s?" + Num + @"월)?(?:\s?" + Num + @"일)?(?:\s?\(?[월화수목금토일]요일\)?|\s?\([월화수목금토일]\))?(?:\s?(?:전|후|동안|간|만에|초|말|대|께|쯤|경))?", RegexOptions.CultureInvariant, 200)]
    private static partial Regex YearRx();

    [GeneratedRegex(@"(?<![\d가-힣])(?:(?:지난|오는|이번|다음)\s?)?" + Num + @"월(?:\s?" + Num + @"일)?(?:\s?\(?[월화수목금토일]요일\)?|\s?\([월화수목금토일]\))?(?:\s?(?:초|말|중순|하순|상순|께|쯤|경))?", RegexOptions.CultureInvariant, 200)]
    private static partial Regex MonthRx();

    [GeneratedRegex(@"(?<![\d가-힣])(?:(?:지난|오는)\s?)?\d+일(?:\s?\(?[월화수목금토일]요일\)?|\s?\([월화수목금토일]\))?(?:\s?(?:전|후|동안|간|만에|째))?(?![가-힣]*[분시])", RegexOptions.CultureInvariant, 200)]
    private static partial Regex DayRx();

    [GeneratedRegex(@"(?<![\d가-힣])(?:" + Num + @"(?:년대|세기|개월(?:\s?(?:동안|간|만에|전|후))?|주(?:일)?(?:\s?(?:동안|간|만에|전|후))|년간|일간))|(?<![가-힣])(?:" + Native + @"\s?(?:달|해)(?:\s?(?:동안|만에|전|후))?)|(?<![가-힣])(?:오늘|어제|내일|모레|그제|그저께|올해|작년|내년|재작년|지난해|지난달|지난주|이번 주|이번 달|다음 주|다음 달|다음날|이튿날|전날|당일|이날|주말|평일|연말|연초|연휴|상반기|하반기|새해|설날|추석|크리스마스|하루|이틀|사흘|나흘|닷새|엿새|이레|열흘|보름|[월화수목금토일]요일|매일|매년|매주|매달|한때|요즘|최근)(?![가-힣]*[가-힣]{3})", RegexOptions.CultureInvariant, 200)]
    private static partial Regex DateWordRx();

    [GeneratedRegex(@"(?<![가-힣\d])(?:(?:오전|오후|새벽|아침|낮|저녁|밤|전반|후반|연장)\s?)?" + Num + @"시(?:\s?" + Num + @"분)?(?:\s?" + Num + @"초)?(?:\s?(?:쯤|경|께|반))?(?![가-힣]{2})|(?<![가-힣\d])(?:(?:전반|후반|연장)\s?)?\d+분(?:\s?\d+초)?|(?<![가-힣\d])(?:" + Num + "|" + Native + @")\s?(?:시간|분간)(?:\s?(?:동안|만에|째))?|(?<![가-힣])(?:오전|오후|새벽|정오|자정|한밤중|심야)", RegexOptions.CultureInvariant, 200)]
    private static partial Regex TimeRx();

    [GeneratedRegex(@"(?<![가-힣\d.,])(?:" + Num + @"\s?" + Counter + "|" + Native + @"\s?(?:개|명|번째|번|차례|가지|마리|사람|살|잔|병|권|곳|군데|채|대|그릇|송이|켤레|벌|장|배|분|쪽|표|골|점)|첫\s?(?:번째|째)|첫째|둘째|셋째)", RegexOptions.CultureInvariant, 200)]
    private static partial Regex QuantityRx();

    [GeneratedRegex(@"\((\d{1,3})\)", RegexOptions.CultureInvariant, 200)]
    private static partial Regex AgeRx();

    public List<Entity> Recognize(string s)
    {
        var cands = new List<(Entity E, int Priority)>();
        AddGazetteer(s, cands);
        AddPersons(s, cands);
        try
        {
            AddRx(s, YearRx(), "DT_YEAR", 3, cands);
            AddRx(s, MonthRx(), "DT_MONTH", 3, cands);
            AddRx(s, DayRx(), "DT_DAY", 2, cands);
            AddRx(s, DateWordRx(), "DT_OTHERS", 2, cands);
            AddRx(s, TimeRx(), "TI_OTHERS", 3, cands);
            AddRx(s, QuantityRx(), "QT_COUNT", 1, cands);
        }
        catch (RegexMatchTimeoutException)
        {
            // A pathological input keeps what was found so far.
        }
        // Longest first, then by priority; earlier wins among equals.
        var chosen = new List<Entity>();
        var taken = new bool[s.Length];
        foreach (var (e, _) in cands.OrderByDescending(c => c.E.End - c.E.Begin).ThenByDescending(c => c.Priority).ThenBy(c => c.E.Begin))
        {
            bool free = true;
            for (int i = e.Begin; i < e.End; i++) if (taken[i]) { free = false; break; }
            if (!free) continue;
            for (int i = e.Begin; i < e.End; i++) taken[i] = true;
            chosen.Add(e);
        }
        chosen.Sort((a, b) => a.Begin.CompareTo(b.Begin));
        return chosen;
    }

    static void AddRx(string s, Regex rx, string type, int priority, List<(Entity, int)> cands)
    {
        foreach (Match m in rx.Matches(s))
        {
            var text = m.Value.TrimEnd();
            if (text.Length == 0) continue;
            var t = type == "QT_COUNT" ? QuantityType(text) : type == "TI_OTHERS" ? TimeType(text) : type;
            cands.Add((new Entity(text, t, m.Index, m.Index + text.Length), priority));
        }
    }

    static string QuantityType(string t)
    {
        if (t.EndsWith('세') || t.EndsWith('살')) return "QT_AGE";
        if (t.EndsWith('원') || t.EndsWith("달러") || t.EndsWith('엔') || t.EndsWith("위안") || t.EndsWith("유로")) return "QT_PRICE";
        if (t.EndsWith('%') || t.EndsWith("퍼센트")) return "QT_PERCENTAGE";
        if (t.EndsWith("번째") || t.EndsWith('위') || t.EndsWith('등') || t.EndsWith("째")) return "QT_ORDER";
        if (t.EndsWith('명') || t.EndsWith("사람")) return "QT_MAN_COUNT";
        if (t.EndsWith("kg") || t.EndsWith("킬로그램") || t.EndsWith("톤") || t.EndsWith('㎏')) return "QT_WEIGHT";
        if (t.EndsWith("km") || t.EndsWith("미터") || t.EndsWith('m') || t.EndsWith("cm") || t.EndsWith('㎞')) return "QT_LENGTH";
        return "QT_COUNT";
    }

    static string TimeType(string t) => t.EndsWith('분') ? "TI_MINUTE" : t.Contains('시') && !t.Contains("시간") ? "TI_HOUR" : t.EndsWith('초') ? "TI_SECOND" : "TI_OTHERS";

    static bool IsSyl(char c) => c >= 0xAC00 && c <= 0xD7A3;

    // After a place name these words belong to no entity of their own (한국어, 한국인, 일본식).
    static readonly string[] BadContinuations = ["어", "인", "말", "식", "사람", "산", "풍", "계", "학", "적", "화", "판", "형", "만"];

    // Place name + one of these is still one entity, with the tag the suffix gives.
    static readonly (string Suffix, string Tag)[] PlaceSuffixes =
    [
        ("지방경찰청", "OGG_LAW"), ("경찰청", "OGG_LAW"), ("경찰서", "OGG_LAW"), ("지방법원", "OGG_LAW"), ("지법", "OGG_LAW"), ("고법", "OGG_LAW"),
        ("지검", "OGG_LAW"), ("소방서", "OGG_POLITICS"), ("교육청", "OGG_POLITICS"), ("시청", "AF_BUILDING"), ("구청", "AF_BUILDING"),
        ("군청", "AF_BUILDING"), ("도청", "AF_BUILDING"), ("국제공항", "AF_BUILDING"), ("공항", "AF_BUILDING"), ("역", "AF_BUILDING"),
        ("터미널", "AF_BUILDING"), ("대학교병원", "OGG_MEDICINE"), ("대학교", "OGG_EDUCATION"), ("대병원", "OGG_MEDICINE"), ("대학", "OGG_EDUCATION"),
        ("병원", "OGG_MEDICINE"), ("의료원", "OGG_MEDICINE"), ("시", "LCP_CITY"), ("군", "LCP_COUNTY"), ("구", "LCP_COUNTY"),
        ("도", "LCP_PROVINCE"), ("읍", "LCP_COUNTY"), ("면", "LCP_COUNTY"), ("동", "LCP_COUNTY"), ("항", "AF_BUILDING"), ("대교", "AF_BUILDING"),
    ];

    void AddGazetteer(string s, List<(Entity, int)> cands)
    {
        int n = s.Length;
        int max = _gaz.MaxLength;
        if (max == 0) return;
        for (int i = 0; i < n; i++)
        {
            bool wordStart = i == 0 || !IsSyl(s[i - 1]) && !char.IsLetterOrDigit(s[i - 1]);
            if (!wordStart) continue;
            for (int len = Math.Min(max, n - i); len >= 2; len--)
            {
                var sub = s.Substring(i, len);
                var tag = _gaz.Tag(sub);
                if (tag == null) continue;
                int end = i + len;
                // A longer place made with a suffix: 진해시, 서울역, 강남경찰서.
                if (tag.StartsWith("LC", StringComparison.Ordinal))
                {
                    foreach (var (suf, stag) in PlaceSuffixes)
                    {
                        if (string.CompareOrdinal(s, end, suf, 0, suf.Length) != 0) continue;
                        if (_gaz.Tag(s.Substring(i, len + suf.Length)) != null) break;
                        bool ok = end + suf.Length >= n || !IsSyl(s[end + suf.Length]) || suf.Length >= 2 || IsParticleStart(s, end + suf.Length);
                        if (!ok) continue;
                        cands.Add((new Entity(s.Substring(i, len + suf.Length), stag, i, end + suf.Length), 5));
                        break;
                    }
                }
                if (end < n && IsSyl(s[end]) && BadContinuations.Any(b => string.CompareOrdinal(s, end, b, 0, b.Length) == 0)
                    && !IsParticleStart(s, end))
                    continue;
                cands.Add((new Entity(sub, tag, i, end), 4));
                break;
            }
        }
    }

    static readonly string[] Particles = ["이", "가", "은", "는", "을", "를", "의", "에", "에서", "으로", "로", "과", "와", "도", "만", "까지", "부터", "보다", "처럼", "이나", "나", "랑", "이랑", "하고", "께서"];

    static bool IsParticleStart(string s, int at)
    {
        foreach (var p in Particles)
            if (string.CompareOrdinal(s, at, p, 0, p.Length) == 0 && (at + p.Length >= s.Length || !IsSyl(s[at + p.Length])))
                return true;
        return false;
    }

    void AddPersons(string s, List<(Entity, int)> cands)
    {
        int n = s.Length;
        for (int i = 0; i < n; i++)
        {
            bool wordStart = i == 0 || !IsSyl(s[i - 1]) && !char.IsLetter(s[i - 1]);
            if (!wordStart) continue;
            // A씨, B씨: anonymised people.
            if (s[i] is >= 'A' and <= 'Z' && i + 1 < n && s[i + 1] == '씨' && (i + 1 == n - 1 || !char.IsLetter(s[i - (i > 0 ? 1 : 0)]) || i == 0))
            {
                cands.Add((new Entity(s[i].ToString(), "PS_NAME", i, i + 1), 6));
                continue;
            }
            if (!IsSyl(s[i])) continue;
            foreach (var sur in Surnames)
            {
                if (string.CompareOrdinal(s, i, sur, 0, sur.Length) != 0) continue;
                int g = i + sur.Length;
                // 최씨, 이모씨, 이모(41)씨: a bare surname.
                int k = g;
                if (k < n && s[k] == '모') k++;
                var age = k < n ? AgeRx().Match(s, k) : Match.Empty;
                if (age.Success && age.Index == k) k += age.Length;
                if (k < n && s[k] == '씨' && (k + 1 >= n || !IsSyl(s[k + 1]) || IsParticleStart(s, k + 1) || s[k + 1] is '는' or '가' or '의' or '와' or '도' or '에'))
                {
                    cands.Add((new Entity(sur, "PS_NAME", i, g), 6));
                    break;
                }
                // Surname + given name (1–2 syllables) + title, written together or apart.
                for (int glen = 2; glen >= 0; glen--)
                {
                    int e = g + glen;
                    if (e > n) continue;
                    bool allSyl = true;
                    for (int q = g; q < e; q++) if (!IsSyl(s[q])) { allSyl = false; break; }
                    if (!allSyl) continue;
                    int t = e < n && s[e] == ' ' ? e + 1 : e;
                    if (glen == 0 && t == e) continue;    // 김교수 alone is too often a word
                    var title = Titles.FirstOrDefault(x => string.CompareOrdinal(s, t, x, 0, x.Length) == 0
                        && (t + x.Length >= n || !IsSyl(s[t + x.Length]) || IsParticleStart(s, t + x.Length) || x.Length >= 2));
                    if (title == null) continue;
                    if (glen > 0 && Titles.Any(x => string.CompareOrdinal(s, g, x, 0, Math.Min(x.Length, glen)) == 0 && x.Length <= glen)) continue;
                    var name = s[i..e];
                    if (glen == 0 && t == e) continue;
                    cands.Add((new Entity(name, "PS_NAME", i, e), glen > 0 ? 6 : 5));
                    goto nextPos;
                }
                // Name(54): a person and their age.
                if (g + 2 <= n)
                {
                    int e = g + 2;
                    bool syl = IsSyl(s[g]) && IsSyl(s[g + 1]);
                    var m = e < n ? AgeRx().Match(s, e) : Match.Empty;
                    if (syl && m.Success && m.Index == e)
                    {
                        cands.Add((new Entity(s[i..e], "PS_NAME", i, e), 6));
                        cands.Add((new Entity(m.Groups[1].Value, "QT_AGE", m.Groups[1].Index, m.Groups[1].Index + m.Groups[1].Length), 6));
                        goto nextPos;
                    }
                }
            }
        nextPos:;
        }
    }
}
