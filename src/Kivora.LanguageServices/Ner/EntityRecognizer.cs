using System.Text.RegularExpressions;
using Kivora.LanguageServices.Korean;

namespace Kivora.LanguageServices.Ner;

/// <summary>A named entity: its exact words in the sentence, a TTA-style fine tag and character offsets (end exclusive).</summary>
public sealed record Entity(string Text, string Type, int Begin, int End);

/// <summary>Finds names (gazetteer plus name patterns), dates, times and quantities in one sentence.</summary>
public sealed partial class EntityRecognizer
{
    static readonly WordLists Words = WordLists.Shipped("entities.words.tsv");

    readonly Gazetteer _gaz;

    // Syllables seen at least twice in the first and in the second place of the given names of the gazetteer's Korean
    // full names: 마카롱 or 허니잼 read as a surname and a given name fail them.
    readonly HashSet<char> _givenFirst, _givenLast;

    static (HashSet<char>, HashSet<char>) GivenNameSyllables(Gazetteer g)
    {
        var first = new Dictionary<char, int>();
        var last = new Dictionary<char, int>();
        foreach (var name in g.Names)
            if (name.Length == 3 && name.All(IsSyl) && SurnameSet.Contains(name[..1]) && g.Tag(name) == "PS_NAME")
            {
                first[name[1]] = first.GetValueOrDefault(name[1]) + 1;
                last[name[2]] = last.GetValueOrDefault(name[2]) + 1;
            }
        return ([.. first.Where(p => p.Value >= 2).Select(p => p.Key)], [.. last.Where(p => p.Value >= 2).Select(p => p.Key)]);
    }
    readonly Lexicon _lex;

    /// <param name="lexicon">ordinary words, so that 경기 (a match) or 국회 (surname 국?) are not taken for names</param>
    // Names shipped with the recogniser itself (Data/Ner), added to the configured gazetteer.
    static readonly Lazy<Gazetteer> ShippedNames = new(() => Gazetteer.Load(Path.Combine(AppContext.BaseDirectory, "Data", "Ner")));

    public EntityRecognizer(Gazetteer gazetteer, Lexicon? lexicon = null)
    {
        _gaz = gazetteer.With(ShippedNames.Value);
        (_givenFirst, _givenLast) = GivenNameSyllables(_gaz);
        _lex = lexicon ?? new Lexicon();
    }

    /// <summary>An everyday word of the lexicon (not a name). Rare-word list entries (huge ranks) are often given-name
    /// syllables: only everyday words rule a name out.</summary>
    bool IsCommonWord(string w) => _lex.ByStem(w).Any(e => e.Tag is not ("NNP" or "XSN") && e.Rank < 1_000_000);

    /// <summary>Any word the lexicon lists, rare ones too (감독, 신체): a one-syllable given name must not make one with the surname.</summary>
    bool IsKnownWord(string w) => _lex.ByStem(w).Any(e => e.Tag is not ("NNP" or "XSN"));

    /// <summary>The sentence with its analysis: which eojeol covers which character.</summary>
    sealed class Analysed
    {
        readonly IReadOnlyList<Eojeol> _words;
        readonly int[] _wordAt;

        /// <summary>The eojeols with where each starts in the sentence (-1 when it cannot be found).</summary>
        public List<(int Begin, Eojeol Word)> Words { get; } = [];

        public Analysed(string s, IReadOnlyList<Eojeol> words)
        {
            _words = words;
            _wordAt = new int[s.Length];
            Array.Fill(_wordAt, -1);
            int offset = 0;
            for (int w = 0; w < words.Count; w++)
            {
                int begin = s.IndexOf(words[w].Surface, offset, StringComparison.Ordinal);
                Words.Add((begin, words[w]));
                if (begin < 0) continue;
                for (int c = begin; c < begin + words[w].Surface.Length; c++) _wordAt[c] = w;
                offset = begin + words[w].Surface.Length;
            }
        }

        /// <summary>The analysis reads the word at <paramref name="at"/> as a verb or adjective form (위치한, 나설).</summary>
        public bool ReadsAsPredicate(int at) =>
            at < _wordAt.Length && _wordAt[at] >= 0 && _words[_wordAt[at]].Morphemes.Any(m => m.Tag is "ETM" or "EC" or "EF" or "EP");

        /// <summary>The analysis has <paramref name="name"/> as one noun at the start of the word at <paramref name="at"/>
        /// (or after a symbol inside it), whatever follows: 코엔감독 = 코엔 + 감독.</summary>
        public bool KeepsWhole(int at, string name)
        {
            if (at >= _wordAt.Length || _wordAt[at] < 0) return true;
            var ms = _words[_wordAt[at]].Morphemes;
            for (int i = 0; i < ms.Count; i++)
                if ((i == 0 || ms[i - 1].Tag[0] == 'S') && ms[i].Form == name && ms[i].Tag is "NNG" or "NNP") return true;
            return false;
        }

        /// <summary>The analysis reads the word at <paramref name="at"/> as an unknown noun equal to
        /// <paramref name="name"/> plus particles, i.e. not as known words (진정한 = 진정 + 하 + ㄴ).</summary>
        public bool StartsWithUnknownWord(int at, string name, Lexicon lex)
        {
            if (at >= _wordAt.Length || _wordAt[at] < 0) return true;
            if (lex.ByStem(name).Count > 0) return false;
            var ms = _words[_wordAt[at]].Morphemes;
            // The name starts the word or follows a symbol inside it (선우(고경표), 김이수·이진성).
            for (int i = 0; i < ms.Count; i++)
            {
                if (i > 0 && ms[i - 1].Tag[0] != 'S' || ms[i].Form != name || ms[i].Tag is not ("NNG" or "NNP")) continue;
                // Only particles and suffixes up to the next symbol: 양희종(KGC인삼공사)과 ends its word at the bracket.
                int k = i + 1;
                while (k < ms.Count && ms[k].Tag[0] != 'S' && (ms[k].Tag[0] == 'J' || ms[k].Tag == "XSN")) k++;
                return k == ms.Count || ms[k].Tag[0] == 'S';
            }
            return false;
        }
    }

    // Syllables common in Korean given names; a surname plus two of these, alone before a particle, is a name.
    // Last syllables of compounds (피해자, 연기력, 주유소), rare at the end of a given name.
    static readonly string NotNameEndings = Words.Chars("not-name-endings");

    static readonly string GivenSyllables = Words.Chars("given-syllables");

    // Two-syllable surnames first so 남궁민 is 남궁 + 민.
    static readonly string[] Surnames = Words.List("surnames");

    // Titles written after a name; the title itself is not part of the entity.
    static readonly string[] Titles = Words.List("titles");

    // One-syllable case particles that follow a person's name.
    static readonly string NameParticles = Words.Chars("name-particles");

    // Offices and ranks that follow only a person's name (not "this" or "one"): 이 판사, 박 경장, 채 전 총장.
    static readonly HashSet<string> OfficeTitles = Words.Set("office-titles");

    static readonly HashSet<string> SurnameSet = new(Surnames, StringComparer.Ordinal);
    static readonly HashSet<string> CommonSurnames = Words.Set("common-surnames");

    const string Num = @"(?:\d+(?:[,.]\d+)*(?:\s?[만억천조](?:\s?\d+(?:,\d+)*)?)*\s?[만억천조]?)";
    const string Native = "(?:두세|두어|서너|너댓|대여섯|한두|한|두|세|네|다섯|여섯|일곱|여덟|아홉|열|열한|열두|스무|스물|서른|마흔|쉰|예순|일흔|여든|아흔|수십|수백|수천|수만|몇|몇십|몇백)";
    // Longest first, so 세대 is not read as 세 + 대.
    const string Counter = "(?:킬로그램|킬로미터|센티미터|밀리미터|kcal|파운드|퍼센트|칼로리|포인트|라운드|페이지|언더파|오버파|세대|세트|차전|개국|개월|개사|달러|위안|유로|kg|km|미터|cm|mm|번째|차례|마리|가지|인분|가구|리터|타수|홈런|안타|경기|주년|명분|켤레|송이|그루|봉지|조각|바퀴|걸음|표차|득점|실점|점차|연승|연패|개교|학년|분의|마디|군데|시즌|이닝|회말|회초|년생|개|명|원|엔|세|살|㎏|㎞|m|㎝|%|배|위|등|번|건|곳|채|대|권|병|잔|층|점|골|승|패|표|톤|회|호|평|㎡|ℓ|도|℃|부|장|편|쪽|석|척|벌|기|차|강|단|급|탄|화|심|인|人|루|불|줄|곡|통|알|득|타)";

    [GeneratedRegex(@"(?<![\d가-힣])(?:(?:지난|올|오는|작|내|이번|다음)\s?)?" + Num + @"년(?:도|작)?(?:\s?" + Num + @"월)?(?:\s?" + Num + @"일)?(?:\s?\(?[월화수목금토일]요일\)?|\s?\([월화수목금토일]\))?(?:\s?(?:전|후|동안|초|말|대|중반|후반|전반))?|(?<![\d가-힣.,])(?:19|20)\d\d(?![\d.,]|\s?[년월일시분명개원%])", RegexOptions.CultureInvariant, 200)]
    private static partial Regex YearRx();

    [GeneratedRegex(@"(?<![\d가-힣])(?:(?:지난|오는|이번|다음)\s?)?" + Num + @"월(?:\s?" + Num + @"일)?(?:\s?\(?[월화수목금토일]요일\)?|\s?\([월화수목금토일]\))?(?:\s?(?:초|말|중순|하순|상순))?", RegexOptions.CultureInvariant, 200)]
    private static partial Regex MonthRx();

    [GeneratedRegex(@"(?<![\d가-힣])(?:(?:지난|오는)\s?)?\d+일(?:\s?\(?[월화수목금토일]요일\)?|\s?\([월화수목금토일]\))?(?:\s?(?:전|후|동안|간|째))?(?![가-힣]*[분시])", RegexOptions.CultureInvariant, 200)]
    private static partial Regex DayRx();

    [GeneratedRegex(@"(?<!\d)(?:(?<=년)|(?<![가-힣]))(?:" + Num + @"(?:년대|세기|개월(?:\s?(?:동안|간|전|후))?|주(?:일)?(?:\s?(?:동안|간|전|후))|년간|일간))|(?<![가-힣])(?:" + Native + @"\s?(?:달|해)(?:\s?(?:동안|전|후))?)|(?<![가-힣])(?:오늘|어제|내일|모레|그제|그저께|올해|작년|내년|재작년|지난해|지난달|지난주|이번 주|이번 달|다음 주|다음 달|다음날|이튿날|전날|당일|이날|주말|평일|연말|연초|연휴|상반기|하반기|새해|설날|추석|크리스마스|하루|이틀|사흘|나흘|닷새|엿새|이레|열흘|보름|일주일|한 달|[월화수목금토일]요일)(?:간|동안| 동안)?(?=[^가-힣]|$|(?:에|에는|에도|부터|까지|마다|의|도|은|는|이|가|을|를|엔|째)(?:[^가-힣]|$))", RegexOptions.CultureInvariant, 200)]
    private static partial Regex DateWordRx();

    [GeneratedRegex(@"(?<![가-힣\d])(?:(?:오전|오후|새벽|아침|낮|저녁|밤|전반|후반|연장)\s?)?" + Num + @"시(?!간)(?:\s?" + Num + @"분)?(?:\s?" + Num + @"초)?(?:\s?반)?(?:(?![가-힣]{2})|(?=(?:쯤|께|경|부터|까지|에는|에도|이나|이면|에|은|는|을|를|의|도|과|와)(?:[^가-힣]|$)))|(?<![가-힣\d])(?:(?:전반|후반|연장)\s?)?\d+분(?:\s?\d+초)?|(?<![가-힣\d])(?:" + Num + "|" + Native + @")\s?(?:시간|분간)(?:\s?\d+분)?(?:\s?(?:동안|후|전))?|(?<![가-힣])(?:늦은 |이른 )?(?:오전|오후|새벽|정오|자정|한밤중|심야|아침|저녁|밤|낮)(?=[^가-힣]|$|(?:에|에는|에도|부터|까지|마다|의|도|은|는|이|가|을|를|엔)(?:[^가-힣]|$))", RegexOptions.CultureInvariant, 200)]
    private static partial Regex TimeRx();

    [GeneratedRegex(@"(?<![가-힣\d.,~∼])(?:(?:\d+(?:[,.]\d+)?\s?[~∼]\s?)?" + Num + @"\s?여?\s?" + Counter + "|" + Native + @"\s?(?:개|명|번째|번|차례|가지|마리|사람|살|잔|병|권|곳|군데|채|대|그릇|송이|켤레|벌|장|배|분|쪽|표|골|점|마디|줄|회|걸음|곡|판)(?:씩)?|첫\s?(?:번째|째)|첫째|둘째|셋째)|(?<![가-힣A-Za-z])(?:시즌|톱|파트|part|Part|PART|제)\s?\d+|(?<![가-힣])(?:하나|둘|셋|넷)(?=[^가-힣]|$|(?:도|만|는|가|를|의|로|씩|뿐|밖에)(?:[^가-힣]|$))", RegexOptions.CultureInvariant, 200)]
    private static partial Regex QuantityRx();

    // A bare number that nothing else claimed: scores, ratings, counts.
    [GeneratedRegex(@"(?<![\w.,\-])-?\d+(?:[.,]\d+)?(?![\w%])", RegexOptions.CultureInvariant, 200)]
    private static partial Regex BareNumberRx();

    [GeneratedRegex(@"\((\d{1,3})(?:[·,]\s?[가-힣]{1,3})?\)", RegexOptions.CultureInvariant, 200)]
    private static partial Regex AgeRx();

    /// <summary>The entities of one sentence, given the analyser's reading of it.</summary>
    public List<Entity> Recognize(string s, IReadOnlyList<Eojeol> analysis)
    {
        var a = new Analysed(s, analysis);
        var cands = new List<(Entity E, int Priority)>();
        AddGazetteer(s, cands);
        AddPersons(s, a, cands);
        AddSelfIntroductions(s, a, cands);
        AddContextNames(s, a, cands);
        AddOrganisations(s, cands);
        AddPlaces(s, a, cands);
        try
        {
            AddRx(s, YearRx(), "DT_YEAR", 3, cands);
            AddRx(s, MonthRx(), "DT_MONTH", 3, cands);
            AddRx(s, DayRx(), "DT_DAY", 2, cands);
            AddRx(s, DateWordRx(), "DT_OTHERS", 2, cands);
            AddRx(s, TimeRx(), "TI_OTHERS", 3, cands);
            AddRx(s, QuantityRx(), "QT_COUNT", 1, cands);
            AddRx(s, BareNumberRx(), "QT_COUNT", 0, cands);
            // 카자니(25): an age in brackets after a name.
            foreach (Match m in AgeRx().Matches(s))
                if (m.Index > 0 && IsSyl(s[m.Index - 1]))
                    cands.Add((new Entity(m.Groups[1].Value, "QT_AGE", m.Groups[1].Index, m.Groups[1].Index + m.Groups[1].Length), 6));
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
        RolesPlayed(s, chosen);
        // 인스타그램에 올렸다, 페이스북을 통해: a service written as the place of a post is no organisation.
        chosen.RemoveAll(e => Platforms.Contains(e.Text) && e.End < s.Length && PlatformUses.Any(u => string.CompareOrdinal(s, e.End, u, 0, u.Length) == 0));
        return CountriesAsActors(s, MergeDates(s, ExtendAddresses(s, CountryPairs(s, RepeatedNames(s, ListedPeople(s, chosen))))));
    }

    // Services people post on, and what follows them when they are the place of a post.
    static readonly HashSet<string> Platforms = Words.Set("platforms");
    static readonly string[] PlatformUses = Words.List("platform-uses");

    // One-syllable country names written as pairs: 남북, 북미관계, 한중일.
    static readonly string[] CountryPairWords = Words.List("country-pairs");
    static readonly string[] PairContinuations = Words.List("pair-continuations");

    // One-syllable names of countries that pair up with a separator: 한·일, 북-중.
    static readonly string CountrySyllables = Words.Chars("country-syllables");

    /// <summary>북미관계 = 북 + 미: each syllable of a country pair is its own entity, the two sides acting.</summary>
    static List<Entity> CountryPairs(string s, List<Entity> list)
    {
        for (int i = 0; i + 2 < s.Length; i++)
        {
            if (s[i + 1] is not ('·' or '-' or 'ㆍ') || CountrySyllables.IndexOf(s[i]) < 0 || CountrySyllables.IndexOf(s[i + 2]) < 0
                || i > 0 && (IsSyl(s[i - 1]) || char.IsLetterOrDigit(s[i - 1])) || i + 3 < s.Length && IsSyl(s[i + 3]) && !IsParticleStart(s, i + 3)
                && !PairContinuations.Any(c => string.CompareOrdinal(s, i + 3, c, 0, c.Length) == 0) && s[i + 3] != '전')
                continue;
            list.RemoveAll(e => e.Begin < i + 3 && e.End > i);
            list.Add(new Entity(s[i].ToString(), "OGG_POLITICS", i, i + 1));
            list.Add(new Entity(s[i + 2].ToString(), "OGG_POLITICS", i + 2, i + 3));
        }
        for (int i = 0; i < s.Length; i++)
        {
            if (i > 0 && (IsSyl(s[i - 1]) || char.IsLetterOrDigit(s[i - 1]))) continue;
            foreach (var pw in CountryPairWords)
            {
                if (string.CompareOrdinal(s, i, pw, 0, pw.Length) != 0) continue;
                int after = i + pw.Length;
                bool ok = after >= s.Length || !IsSyl(s[after]) || IsParticleStart(s, after)
                    || PairContinuations.Any(c => string.CompareOrdinal(s, after, c, 0, c.Length) == 0);
                // 북미 alone, before a particle, may be the continent.
                if (!ok || pw == "북미" && !(after < s.Length && PairContinuations.Any(c => string.CompareOrdinal(s, after, c, 0, c.Length) == 0))) break;
                list.RemoveAll(e => e.Begin < after && e.End > i);
                for (int k = 0; k < pw.Length; k++)
                    list.Add(new Entity(pw[k].ToString(), "OGG_POLITICS", i + k, i + k + 1));
                i = after - 1;
                break;
            }
        }
        list.Sort((a, b) => a.Begin.CompareTo(b.Begin));
        return list;
    }

    /// <summary>유승민, 강길부, 안상수 의원: the other items of a list of people are people too.</summary>
    List<Entity> ListedPeople(string s, List<Entity> list)
    {
        var added = new List<Entity>();
        bool changed = true;
        var all = new List<Entity>(list);
        while (changed)
        {
            changed = false;
            foreach (var e in all.ToList())
            {
                if (e.Type != "PS_NAME" || e.Text.Length < 2) continue;
                // The item after: ", 김철수" or the one before: "김철수, ".
                foreach (var (from, to) in new[] { NextListItem(s, e.End), PreviousListItem(s, e.Begin) })
                {
                    if (to - from != 3 || all.Any(o => o.Begin < to && o.End > from)) continue;
                    var name = s[from..to];
                    if (!name.All(IsSyl) || !SurnameSet.Contains(name[..1]) || IsCommonWord(name) || _gaz.Tag(name) is { } t && !t.StartsWith("PS", StringComparison.Ordinal))
                        continue;
                    var p = new Entity(name, "PS_NAME", from, to);
                    all.Add(p);
                    added.Add(p);
                    changed = true;
                }
            }
        }
        if (added.Count == 0) return list;
        all.Sort((a, b) => a.Begin.CompareTo(b.Begin));
        return all;
    }

    (int, int) NextListItem(string s, int end)
    {
        if (end + 2 >= s.Length || s[end] is not (',' or '·')) return (0, 0);
        int j = end + 1;
        while (j < s.Length && s[j] == ' ') j++;
        int w = WordEnd(s, j);
        int stem = w < s.Length && s[w] is ',' or '·' || w == s.Length ? w : StripParticle(s, j, w);
        return w < s.Length && s[w] is not (',' or ' ' or '·') ? (0, 0) : (j, stem);
    }

    static (int, int) PreviousListItem(string s, int begin)
    {
        int k = begin - 1;
        while (k >= 0 && s[k] == ' ') k--;
        if (k < 1 || s[k] is not (',' or '·')) return (0, 0);
        int end = k, j = k;
        while (j > 0 && IsSyl(s[j - 1])) j--;
        if (j > 0 && !(s[j - 1] is ' ' or ',' or '·' or '(' or '\'' or '"')) return (0, 0);
        return (j, end);
    }

    // Address parts smaller than a district: 신천동, 영북면, 야미리, 5가.
    static readonly string[] AddressPartSuffixes = Words.List("address-part-suffixes");

    // Words that finish a place's name when written after it: 샌프란시스코 공항, 남아메리카 대륙, 강원 동해안.
    static readonly HashSet<string> PlaceTailWords = Words.Set("place-tail-words");

    /// <summary>송파구 신천동, 포천시 영북면 야미리: the words of an address after a place are part of it.</summary>
    List<Entity> ExtendAddresses(string s, List<Entity> list)
    {
        for (int k = 0; k < list.Count; k++)
        {
            var e = list[k];
            if (!e.Type.StartsWith("LC", StringComparison.Ordinal)) continue;
            bool district = e.Type.StartsWith("LCP", StringComparison.Ordinal);
            int end = e.End;
            while (end + 1 < s.Length && s[end] == ' ' && (IsSyl(s[end + 1]) || char.IsDigit(s[end + 1])))
            {
                int j = end + 1, wend = WordEnd(s, j), stem = StripParticle(s, j, wend, keep: 2);
                if (stem - j < 2 || list.Any(o => o.Begin < stem && o.End > j)) break;
                var word = s[j..stem];
                if (PlaceTailWords.Contains(word)) { end = stem; break; }
                if (!district || !AddressPartSuffixes.Any(x => word.EndsWith(x, StringComparison.Ordinal)) || IsCommonWord(word) || IsCommonWord(word[..^1])
                    || !word.All(c => IsSyl(c) || char.IsDigit(c)))
                    break;
                end = stem;
            }
            if (end > e.End) list[k] = new Entity(s[e.Begin..end], e.Type, e.Begin, end);
        }
        return ExtendOrganisations(s, list);
    }

    // Units inside a body, written after it: 서울대 수의학과, 서울고법 형사12부, 대법원 전원합의체.
    [GeneratedRegex(@"^(?:[가-힣]*(?:학과|학부|대학원|대학|연구팀|연구소|연구실|합의체|수사팀|수사부|특위)|형사\d+(?:단독|부)|민사\d+(?:단독|부)|제?\d+부)$", RegexOptions.CultureInvariant, 200)]
    private static partial Regex OrgUnitRx();

    // Bodies named by the place they belong to, written after it: 홍콩 정부, 미국 수사 당국, 대한민국 축구 대표팀.
    static readonly (string Word, string Tag)[] BodiesAfterPlace = Words.Pairs("bodies-after-place");

    List<Entity> ExtendOrganisations(string s, List<Entity> list)
    {
        var outList = new List<Entity>();
        foreach (var e in list)
        {
            var cur = e;
            if (IsPlace(cur.Type) && cur.End + 1 < s.Length && s[cur.End] == ' ')
            {
                int j = cur.End + 1;
                foreach (var (w, t) in BodiesAfterPlace)
                {
                    int end = j + w.Length;
                    if (string.CompareOrdinal(s, j, w, 0, w.Length) != 0 || end < s.Length && IsSyl(s[end]) && !IsParticleStart(s, end)
                        || list.Any(o => o.Begin < end && o.End > j))
                        continue;
                    cur = new Entity(s[cur.Begin..end], t, cur.Begin, end);
                    break;
                }
            }
            // 서울 강남경찰서, 일본 버거킹, 대검 감찰위원회: an organisation written after its place or its parent body includes it.
            if (outList.Count > 0 && cur.Type.StartsWith("OG", StringComparison.Ordinal) && outList[^1] is var p
                && (IsPlace(p.Type) || p.Type.StartsWith("OG", StringComparison.Ordinal)) && cur.Begin == p.End + 1 && s[p.End] == ' ')
            {
                outList[^1] = new Entity(s[p.Begin..cur.End], cur.Type, p.Begin, cur.End);
                continue;
            }
            if (cur.Type.StartsWith("OG", StringComparison.Ordinal) && cur.End + 1 < s.Length && s[cur.End] == ' ')
            {
                int j = cur.End + 1, wend = WordEnd(s, j), stem = StripParticle(s, j, wend, keep: 2);
                if (stem - j >= 2 && !list.Any(o => o.Begin < stem && o.End > j))
                {
                    try
                    {
                        // 학과 ends in what looks like the particle 과: try the whole word first.
                        int unitEnd = OrgUnitRx().IsMatch(s[j..wend]) ? wend : OrgUnitRx().IsMatch(s[j..stem]) ? stem : 0;
                        if (unitEnd > 0)
                            cur = new Entity(s[cur.Begin..unitEnd], cur.Type, cur.Begin, unitEnd);
                    }
                    catch (RegexMatchTimeoutException) { }
                }
            }
            outList.Add(cur);
        }
        return outList;
    }

    /// <summary>지난해 + 4월, 올 + 1월15일, 2년 + 5개월: neighbouring date parts are one date.</summary>
    static List<Entity> MergeDates(string s, List<Entity> list)
    {
        var outList = new List<Entity>();
        foreach (var e in list)
        {
            if (outList.Count > 0 && e.Type.StartsWith("DT", StringComparison.Ordinal) && outList[^1] is var p && p.Type.StartsWith("DT", StringComparison.Ordinal)
                && (e.Begin == p.End || e.Begin == p.End + 1 && s[p.End] == ' '))
            {
                outList[^1] = new Entity(s[p.Begin..e.End], p.Type, p.Begin, e.End);
                continue;
            }
            // 경남 진해: a region and a place inside it are one place; a country and its city are two (일본 도쿄), as a
            // learner names them. 달서구 두류공원, 경기도 안성 유토피아추모관: a building after its place is one with it.
            if (outList.Count > 0 && (IsPlace(e.Type) || e.Type == "AF_BUILDING") && outList[^1] is var q && IsPlace(q.Type) && e.Begin == q.End + 1 && s[q.End] == ' '
                && !(q.Type == "LCP_COUNTRY" && IsPlace(e.Type)))
            {
                outList[^1] = new Entity(s[q.Begin..e.End], e.Type, q.Begin, e.End);
                continue;
            }
            // 올 1월: 올 alone is no date, but it leads one.
            if (e.Type.StartsWith("DT", StringComparison.Ordinal) && e.Begin >= 2 && s[e.Begin - 1] == ' ' && s[e.Begin - 2] == '올'
                && (e.Begin == 2 || !IsSyl(s[e.Begin - 3])))
            {
                outList.Add(new Entity(s[(e.Begin - 2)..e.End], e.Type, e.Begin - 2, e.End));
                continue;
            }
            outList.Add(e);
        }
        return outList;
    }

    static bool IsPlace(string type) => type.StartsWith("LC", StringComparison.Ordinal);

    static readonly string[] SportsWords = Words.List("sports-words");

    static readonly string[] ActorVerbs = Words.List("actor-verbs");

    static readonly string[] CityVerbs = Words.List("city-verbs");

    // What stands between the two sides of a match: 독일 대 포르투갈.
    static readonly string[] VersusWords = Words.List("versus-words");

    static bool CityActs(string s) => CityVerbs.Any(v => s.Contains(v, StringComparison.Ordinal));

    /// <summary>A country that plays or acts (한국이 승점 4, 스위스는 만회골을) is an organisation.</summary>
    static List<Entity> CountriesAsActors(string s, List<Entity> list)
    {
        bool sports = SportsWords.Any(w => s.Contains(w, StringComparison.Ordinal));
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            // 광주시는 … 해명했다: a city with 시 that speaks or acts is its government.
            if (e.Type.StartsWith("LCP", StringComparison.Ordinal) && e.Text.Length >= 3 && e.Text.EndsWith('시') && e.End < s.Length
                && s[e.End..] is var r && (r.StartsWith("는 ") || r.StartsWith("가 ") || r.StartsWith("도 ")) && CityActs(s))
            {
                list[i] = e with { Type = "OGG_POLITICS" };
                continue;
            }
            if (e.Type != "LCP_COUNTRY" || e.End >= s.Length) continue;
            string rest = s[e.End..];
            // 독일 대 포르투갈전: two sides of a match, whatever else the sentence says.
            if (rest.Length > 1 && rest[0] == ' ' && VersusWords.FirstOrDefault(v => string.CompareOrdinal(rest, 1, v + " ", 0, v.Length + 1) == 0) is { } vs
                && i + 1 < list.Count && list[i + 1] is { Type: "LCP_COUNTRY" } other && other.Begin == e.End + vs.Length + 2)
            {
                list[i] = e with { Type = "OGG_SPORTS" };
                list[i + 1] = other with { Type = "OGG_SPORTS" };
                i++;
                continue;
            }
            // 미얀마전과, 일본전에서 (a match against the side), 멕시코(승점 3): a team.
            // 한국전 alone is the Korean War: a match needs sport or a match day before it (17일 라오스전).
            bool matchDay = e.Begin >= 2 && s[e.Begin - 1] == ' ' && s[e.Begin - 2] == '일';
            if ((sports || matchDay) && rest.StartsWith('전') && (rest.Length == 1 || !IsSyl(rest[1]) || IsParticleStart(s, e.End + 1)) || rest.StartsWith("(승점"))
            {
                list[i] = e with { Type = "OGG_SPORTS" };
                continue;
            }
            // Outside sport, a country that does something (북한의 포격, 일본이 주장) acts too.
            if (!sports && (rest.StartsWith("이 ") || rest.StartsWith("가 ") || rest.StartsWith("은 ") || rest.StartsWith("는 ") || rest.StartsWith("의 "))
                && ActorVerbs.Any(v => s.Contains(v, StringComparison.Ordinal)))
            {
                list[i] = e with { Type = "OGG_POLITICS" };
                continue;
            }
            if (!sports) continue;
            if (rest.StartsWith("이 ") || rest.StartsWith("가 ") || rest.StartsWith("은 ") || rest.StartsWith("는 ") || rest.StartsWith("과 ")
                || rest.StartsWith("와 ") || rest.StartsWith("을 ") || rest.StartsWith("를 ") || rest.StartsWith("이,") || rest.StartsWith("은,"))
                list[i] = e with { Type = "OGG_SPORTS" };
        }
        return list;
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

    /// <summary>The syllable ends in a consonant (받침).</summary>
    static bool HasFinal(char c) => IsSyl(c) && (c - 0xAC00) % 28 != 0;

    // After a place name these words belong to no entity of their own (한국어, 한국인, 일본식).
    static readonly string[] BadContinuations = Words.List("bad-continuations");

    // Place name + one of these is still one entity, with the tag the suffix gives.
    static readonly (string Suffix, string Tag)[] PlaceSuffixes = Words.Pairs("place-suffixes");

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
                // A place name that is also an everyday word (음성, 예산) counts only with a place suffix.
                bool common = tag.StartsWith("LC", StringComparison.Ordinal) && IsCommonWord(sub);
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
                if (common) continue;
                // 메시지 is no 메시: a person's name ends the word or meets a particle or title.
                // A known full name of three syllables or more may run into the next word (하지원출연작, 송강호때문에).
                if (tag.StartsWith("PS", StringComparison.Ordinal) && end < n && IsSyl(s[end]) && !IsParticleStart(s, end)
                    && !Titles.Any(x => string.CompareOrdinal(s, end, x, 0, x.Length) == 0)
                    && (len < 3 || IsCommonWord(s[i..WordEnd(s, i)])))
                    continue;
                if (end < n && IsSyl(s[end]) && BadContinuations.Any(b => string.CompareOrdinal(s, end, b, 0, b.Length) == 0)
                    && !IsParticleStart(s, end))
                    continue;
                // 국가보훈처장, 헌법재판소장: the head of a body is a person's office; the body in it is not tagged.
                if (tag.StartsWith("OG", StringComparison.Ordinal) && HeadOfBody(s, end)) break;
                // 롯데그룹, 한국거래소: an organisation name that goes on with an organisation word is the whole word.
                if (end < n && IsSyl(s[end]) && !IsParticleStart(s, end) && (OrgSuffixAt(s, i, out _) > end
                    || tag.StartsWith("OG", StringComparison.Ordinal) && OrgContinuations.Any(c => string.CompareOrdinal(s, end, c, 0, c.Length) == 0)))
                {
                    int wend = WordEnd(s, i);
                    int stem = StripTitle(s, i, StripParticle(s, i, wend));
                    if (stem > end)
                    {
                        var t2 = OrgSuffixAt(s, i, out var suffixTag) > 0 ? suffixTag : tag.StartsWith("OG", StringComparison.Ordinal) ? tag : "OG_OTHERS";
                        cands.Add((new Entity(s[i..stem], t2, i, stem), 5));
                        if (!tag.StartsWith("OG", StringComparison.Ordinal)) cands.Add((new Entity(sub, tag, i, end), 4));
                        break;
                    }
                }
                cands.Add((new Entity(sub, tag, i, end), 4));
                break;
            }
        }
    }

    static readonly (string Suffix, string Tag)[] OrgSuffixes = Words.Pairs("org-suffixes");

    static readonly string[] OrgContinuations = Words.List("org-continuations");

    static readonly string[] TitleSuffixes = Words.List("title-suffixes");

    /// <summary>서울중앙지검장, 법무부장관: the title after an organisation is not part of it.</summary>
    static int StripTitle(string s, int from, int to)
    {
        foreach (var t in TitleSuffixes)
            if (to - from - t.Length >= 2 && string.CompareOrdinal(s, to - t.Length, t, 0, t.Length) == 0)
                return t == "지검장" ? to - 1 : to - t.Length;
        return to;
    }

    /// <summary>장 "head" written right after a body's name ends the word there (국가보훈처장은, 서울중앙지검장의).</summary>
    static bool HeadOfBody(string s, int end) =>
        end < s.Length && s[end] == HeadTitle && (end + 1 == s.Length || !IsSyl(s[end + 1]) || IsParticleStart(s, end + 1));

    const char HeadTitle = '장';

    /// <summary>End of the organisation name in the word starting at <paramref name="i"/> when it ends in an organisation suffix, else 0.</summary>
    static int OrgSuffixAt(string s, int i, out string tag)
    {
        tag = "";
        int wend = WordEnd(s, i);
        int stem = StripTitle(s, i, StripParticle(s, i, wend));
        foreach (var (suf, t) in OrgSuffixes)
            // At least two syllables before the suffix: 시공사 and 스마트 are ordinary words.
            if (stem - i >= suf.Length + 2 && string.CompareOrdinal(s, stem - suf.Length, suf, 0, suf.Length) == 0 && !HeadOfBody(s, stem))
            {
                tag = t;
                return stem;
            }
        return 0;
    }

    static int WordEnd(string s, int i)
    {
        while (i < s.Length && !char.IsWhiteSpace(s[i]) && (IsSyl(s[i]) || char.IsLetterOrDigit(s[i]))) i++;
        return i;
    }

    /// <summary>Where the word [from, to) ends once a trailing particle is taken off (at least <paramref name="keep"/> syllables stay).</summary>
    static int StripParticle(string s, int from, int to, int keep = 2)
    {
        foreach (var p in LongParticles)
            if (to - from - p.Length >= keep && string.CompareOrdinal(s, to - p.Length, p, 0, p.Length) == 0)
                return to - p.Length;
        return to;
    }

    static readonly string[] LongParticles = Words.List("strip-particles");

    static readonly (string Suffix, string Tag)[] PlaceWordSuffixes = Words.Pairs("place-word-suffixes");

    void AddPlaces(string s, Analysed a, List<(Entity, int)> cands)
    {
        // 청량리역, 서초동, 쿤산시: a name the lexicon does not know followed by a place word.
        for (int i = 0; i < s.Length; i++)
        {
            bool wordStart = i == 0 || !IsSyl(s[i - 1]) && !char.IsLetterOrDigit(s[i - 1]);
            if (!wordStart || !IsSyl(s[i])) continue;
            int wend = WordEnd(s, i);
            int stem = StripParticle(s, i, wend);
            foreach (var (suf, tag) in PlaceWordSuffixes)
            {
                int head = stem - suf.Length;
                if (head - i < 2 || string.CompareOrdinal(s, head, suf, 0, suf.Length) != 0) continue;
                var name = s[i..head];
                if (!name.All(IsSyl) || IsCommonWord(name) || IsCommonWord(s[i..stem])) break;
                bool knownPlace = _gaz.Tag(name) is { } t && t.StartsWith("LC", StringComparison.Ordinal);
                // One-syllable suffixes need a name the analyser cannot read as ordinary words.
                if (!knownPlace && suf.Length == 1 && (suf != "역" || !a.StartsWithUnknownWord(i, s[i..stem], _lex))) break;
                cands.Add((new Entity(s[i..stem], tag, i, stem), knownPlace ? 5 : 2));
                break;
            }
        }
    }

    static void AddOrganisations(string s, List<(Entity, int)> cands)
    {
        // (주)플로섬, ㈜한빛: a company by its legal form, the mark included.
        foreach (var mark in new[] { "(주)", "㈜" })
            for (int at = s.IndexOf(mark, StringComparison.Ordinal); at >= 0; at = s.IndexOf(mark, at + 1, StringComparison.Ordinal))
            {
                int j = at + mark.Length, stem = StripParticle(s, j, WordEnd(s, j), keep: 2);
                if (stem - j >= 2) cands.Add((new Entity(s[at..stem], "OGG_ECONOMY", at, stem), 5));
            }
        // 국악예술단, 세월호가족대책위: any word ending in an organisation suffix.
        for (int i = 0; i < s.Length; i++)
        {
            bool wordStart = i == 0 || !IsSyl(s[i - 1]) && !char.IsLetterOrDigit(s[i - 1]);
            if (!wordStart || !IsSyl(s[i]) && !char.IsLetter(s[i])) continue;
            int end = OrgSuffixAt(s, i, out var tag);
            if (end > 0) cands.Add((new Entity(s[i..end], tag, i, end), 2));
        }
    }

    static readonly string[] Particles = Words.List("particles");

    static bool IsParticleStart(string s, int at)
    {
        foreach (var p in Particles)
            if (string.CompareOrdinal(s, at, p, 0, p.Length) == 0 && (at + p.Length >= s.Length || !IsSyl(s[at + p.Length])))
                return true;
        return false;
    }

    /// <summary>제니퍼 로페즈, 에드워드노튼: a foreign first name with a family name the lexicon does not know.</summary>
    bool AddForeignName(string s, int i, Analysed a, List<(Entity, int)> cands)
    {
        int n = s.Length;
        for (int len = Math.Min(_gaz.FirstNameMaxLength, n - i); len >= 1; len--)
        {
            int e = i + len;
            if (!_gaz.FirstNames.Contains(s[i..e])) continue;
            int wend = WordEnd(s, i);
            if (e < n && s[e] == ' ' && e + 1 < n && IsSyl(s[e + 1]))
            {
                // The family name is the next word, less its particle or title.
                int j = e + 1, jend = WordEnd(s, j);
                int stem = StripParticle(s, j, jend, keep: 1);
                foreach (var t in Titles)
                    if (stem - j > t.Length && string.CompareOrdinal(s, stem - t.Length, t, 0, t.Length) == 0) { stem -= t.Length; break; }
                if (stem - j < 1 || wend != e) return false;
                var family = s[j..stem];
                if (!family.All(IsSyl) || family.Length == 1 && stem != jend && !IsParticleStart(s, stem)) return false;
                if (IsCommonWord(family) || _gaz.Tag(family) is { } ft && !ft.StartsWith("PS", StringComparison.Ordinal)) return false;
                if (Titles.Contains(family) || IsParticleStart(s, j) || !a.StartsWithUnknownWord(j, family, _lex)) return false;
                cands.Add((new Entity(s[i..stem], "PS_NAME", i, stem), 5));
                return true;
            }
            // Written together: the rest of the word (two syllables or more) is the family name.
            if (len >= 2 && e < wend)
            {
                int stem = StripParticle(s, i, wend);
                if (stem - e < 2 || !s[e..stem].All(IsSyl) || IsCommonWord(s[i..stem]) || IsCommonWord(s[e..stem])
                    || !a.StartsWithUnknownWord(i, s[i..stem], _lex))
                    return false;
                cands.Add((new Entity(s[i..stem], "PS_NAME", i, stem), 3));
                return true;
            }
            return false;
        }
        return false;
    }

    /// <summary>
    /// 저는 민수예요, 제 이름은 김민수입니다, 저는 지수라고 합니다: the name a speaker gives for themselves, read off the
    /// analysis (a noun with the copula after "I am" or "my name is").
    /// </summary>
    static readonly HashSet<string> SelfPronouns = Words.Set("self-pronouns"), NameWords = Words.Set("name-words");

    void AddSelfIntroductions(string s, Analysed a, List<(Entity, int)> cands)
    {
        var ws = a.Words;
        for (int k = 1; k < ws.Count; k++)
        {
            var (begin, w) = ws[k];
            var ms = w.Morphemes;
            if (begin < 0 || ms.Count < 3 || ms[0].Tag is not ("NNG" or "NNP") || ms[1].Tag != "VCP") continue;
            var name = ms[0].Form;
            if (string.CompareOrdinal(s, begin, name, 0, name.Length) != 0 || !name.All(c => IsSyl(c) || char.IsLetter(c)) || name.Length > 6) continue;
            var before = ws[k - 1].Word.Morphemes;
            bool speaker = before is [{ Tag: "NP" } np, { Tag: "JX" }] && SelfPronouns.Contains(np.Form);
            bool myName = before.Count >= 2 && before[^2].Tag == "NNG" && NameWords.Contains(before[^2].Form) && before[^1].Tag is "JX" or "JKS";
            // 지수라고 합니다: the quoted name needs 하다 after it.
            bool quoted = ms[2] is { Form: "라고", Tag: "EC" } && k + 1 < ws.Count && ws[k + 1].Word.Morphemes is [{ Form: "하", Tag: "VV" }, ..];
            if (!(myName || speaker && (quoted || ms[2].Tag == "EF")) || IsCommonWord(name) || _gaz.Tag(name) is { } t && !t.StartsWith("PS", StringComparison.Ordinal))
                continue;
            cands.Add((new Entity(name, "PS_NAME", begin, begin + name.Length), 6));
        }
    }

    // Words that say the next word is a person's name: 배우 패트릭 뎀시, 래퍼 치타, 총격범 아유브.
    static readonly HashSet<string> RolesBefore = Words.Set("roles-before-name");

    // Words that follow a person's name, apart or joined: 노다메의 연기, 수강의 눈빛, 유리연기가.
    static readonly string[] CuesAfter = Words.List("cues-after-name");

    // Titles that follow any person's name, not only a Korean one: 코엔감독, 무스카 시장, 마모루님.
    static readonly string[] NameTitles = Words.List("titles-after-any-name");

    /// <summary>A word the lexicon does not know, in Hangul, that the analysis keeps whole: a name when the context says so.</summary>
    bool NameLike(string name, int at, Analysed a) =>
        name.Length is >= 2 and <= 6 && name.All(IsSyl) && _lex.ByStem(name).Count == 0 && !IsCommonWord(name)
        && (_gaz.Tag(name) is not { } t || t.StartsWith("PS", StringComparison.Ordinal)) && a.KeepsWhole(at, name);

    /// <summary>The stem of the word at <paramref name="j"/> (its particle taken off) and where the word ends.</summary>
    (int Stem, int End) WordStem(string s, int j)
    {
        int wend = WordEnd(s, j);
        return (StripParticle(s, j, wend), wend);
    }

    // Offices and positions written after a name, alone or at the end of a longer word (지방자치발전위원장, 투수).
    static readonly string[] RolesAfter = Words.List("roles-after-name");

    /// <summary>The next word, or the one after it, ends in an office (its particle taken off).</summary>
    static bool RoleFollows(string s, int end)
    {
        int j = end;
        for (int hop = 0; hop < 2; hop++)
        {
            if (j + 1 >= s.Length || s[j] != ' ') return false;
            int from = j + 1, wend = WordEnd(s, from), stem = StripParticle(s, from, wend, keep: 1);
            if (wend == from) return false;
            foreach (var r in RolesAfter)
                if (stem - from >= r.Length && string.CompareOrdinal(s, stem - r.Length, r, 0, r.Length) == 0) return true;
            if (stem != wend) return false;
            j = wend;
        }
        return false;
    }

    /// <summary>The stem [from, to) without a title written onto it (이재준군 → 이재준).</summary>
    static int StripNameTitle(string s, int from, int to)
    {
        foreach (var t in NameTitles.Concat(Titles))
            if (to - from - t.Length >= 2 && string.CompareOrdinal(s, to - t.Length, t, 0, t.Length) == 0) return to - t.Length;
        return to;
    }

    void AddContextNames(string s, Analysed a, List<(Entity, int)> cands)
    {
        int n = s.Length;
        // 장동권 때문에: the analysis reads an unknown surname + two syllables as a proper noun; the syllables must be a given name's.
        foreach (var (begin, w) in a.Words)
            if (begin >= 0 && w.Morphemes.Count > 0 && w.Morphemes[0] is { Tag: "NNP" } m && m.Form.Length == 3 && m.Form.All(IsSyl)
                && SurnameSet.Contains(m.Form[..1]) && _givenFirst.Contains(m.Form[1]) && _givenLast.Contains(m.Form[2]) && NotNameEndings.IndexOf(m.Form[2]) < 0
                && w.Morphemes.Skip(1).All(x => x.Tag[0] is 'J' or 'S') && string.CompareOrdinal(s, begin, m.Form, 0, 3) == 0
                && _gaz.Tag(m.Form) == null && !IsCommonWord(m.Form))
                cands.Add((new Entity(m.Form, "PS_NAME", begin, begin + 3), 3));
        for (int i = 0; i < n; i++)
        {
            bool wordStart = i == 0 || !IsSyl(s[i - 1]) && !char.IsLetterOrDigit(s[i - 1]);
            if (!wordStart || !IsSyl(s[i])) continue;
            var (stem, wend) = WordStem(s, i);
            // A role before: the word after it is the name, with a second unknown word as its family name.
            if (RolesBefore.Contains(s[i..wend]) && wend + 1 < n && s[wend] == ' ' && IsSyl(s[wend + 1]))
            {
                int j = wend + 1;
                var (st, we) = WordStem(s, j);
                st = StripNameTitle(s, j, st);
                if (NameLike(s[j..st], j, a))
                {
                    int end = st;
                    if (st == we && we + 1 < n && s[we] == ' ' && IsSyl(s[we + 1]))
                    {
                        var (st2, _) = WordStem(s, we + 1);
                        if (NameLike(s[(we + 1)..st2], we + 1, a)) end = st2;
                    }
                    cands.Add((new Entity(s[j..end], "PS_NAME", j, end), 4));
                }
            }
            // A title after, joined (코엔감독) or apart (무스카 시장).
            foreach (var t in NameTitles)
            {
                int head = stem - t.Length;
                if (head - i >= 2 && string.CompareOrdinal(s, head, t, 0, t.Length) == 0 && NameLike(s[i..head], i, a))
                {
                    cands.Add((new Entity(s[i..head], "PS_NAME", i, head), 3));
                    break;
                }
                if (stem == wend && wend + 1 < n && s[wend] == ' ' && string.CompareOrdinal(s, wend + 1, t, 0, t.Length) == 0
                    && (wend + 1 + t.Length >= n || !IsSyl(s[wend + 1 + t.Length]) || IsParticleStart(s, wend + 1 + t.Length))
                    && NameLike(s[i..wend], i, a))
                {
                    cands.Add((new Entity(s[i..wend], "PS_NAME", i, wend), 3));
                    break;
                }
            }
            // 심대평 지방자치발전위원장, 유희관 투수, 신동기 CJ글로벌 홀딩스 부사장: a Korean name, then its office one or two words on.
            if (stem == wend && wend - i == 3 && SurnameSet.Contains(s[i..(i + 1)]) && NotNameEndings.IndexOf(s[i + 2]) < 0
                && NameLike(s[i..wend], i, a) && RoleFollows(s, wend))
                cands.Add((new Entity(s[i..wend], "PS_NAME", i, wend), 3));
            // 유오성이란 배우, 패트릭 뎀시라는 배우: a name quoted before the role it has.
            foreach (var q in QuotedRoleEndings)
            {
                int head = wend - q.Length;
                if (head - i < 2 || string.CompareOrdinal(s, head, q, 0, q.Length) != 0 || wend + 1 >= n || s[wend] != ' '
                    || !RolesBefore.Any(r => string.CompareOrdinal(s, wend + 1, r, 0, r.Length) == 0))
                    continue;
                if (NameLike(s[i..head], i, a) || _gaz.GivenNames.Contains(s[i..head]))
                    cands.Add((new Entity(s[i..head], "PS_NAME", i, head), 3));
                break;
            }
            // A cue after: 노다메의 연기, 유리연기.
            bool possessive = wend - stem == 1 && s[stem] == '의' || stem == wend;
            int bare = StripNameTitle(s, i, stem);
            if (possessive && wend + 1 < n && s[wend] == ' ' && CuesAfter.Any(c => string.CompareOrdinal(s, wend + 1, c, 0, c.Length) == 0)
                && NameLike(s[i..bare], i, a))
                cands.Add((new Entity(s[i..bare], "PS_NAME", i, bare), 3));
            else
                foreach (var c in CuesAfter)
                {
                    int head = stem - c.Length;
                    if (head - i >= 2 && string.CompareOrdinal(s, head, c, 0, c.Length) == 0 && NameLike(s[i..head], i, a))
                    {
                        cands.Add((new Entity(s[i..head], "PS_NAME", i, head), 3));
                        break;
                    }
                }
        }
    }

    // The quotative endings that put a name before its role: 유오성이란 배우, 뎀시라는 배우.
    static readonly string[] QuotedRoleEndings = Words.List("quoted-role-endings");

    // Words that show a sentence is about actors and their parts (메이역의 배우, 기웅역으로 나온).
    static readonly string[] ActingWords = Words.List("acting-words");

    // 역 "part, role" after a character's name; also a station's suffix.
    const char Role = '역';

    /// <summary>
    /// 메이역의 배우, 기웅역으로나온, '선우' 역을 맡았다: in a sentence about acting, the name before 역 is the character
    /// played, not a station.
    /// </summary>
    void RolesPlayed(string s, List<Entity> chosen)
    {
        if (!ActingWords.Any(w => s.Contains(w, StringComparison.Ordinal))) return;
        for (int k = 0; k < chosen.Count; k++)
        {
            var e = chosen[k];
            if (e.Text.Length < 3 || e.Text[^1] != Role || e.Type.StartsWith("PS", StringComparison.Ordinal)) continue;
            var name = e.Text[..^1];
            // The analysis may keep 메이역 whole, so the name is only checked against the lexicon and the gazetteer.
            if (name.All(IsSyl) && !IsCommonWord(name) && (_gaz.Tag(name) is not { } t || t.StartsWith("PS", StringComparison.Ordinal)))
                chosen[k] = new Entity(name, "PS_NAME", e.Begin, e.End - 1);
        }
        // '선우' 역: a quoted name and the part.
        for (int q = s.IndexOf('\''); q >= 0 && q + 1 < s.Length; q = s.IndexOf('\'', q + 1))
        {
            int close = s.IndexOf('\'', q + 1);
            if (close < 0) break;
            int b = q + 1;
            if (close - b is >= 2 and <= 6 && close + 2 < s.Length && s[close + 1] == ' ' && s[close + 2] == Role
                && (close + 3 == s.Length || !IsSyl(s[close + 3]) || IsParticleStart(s, close + 3))
                && s[b..close].All(IsSyl) && !IsCommonWord(s[b..close]) && !chosen.Any(o => o.Begin < close && o.End > b))
                chosen.Add(new Entity(s[b..close], "PS_NAME", b, close));
            q = close;
        }
        chosen.Sort((x, y) => x.Begin.CompareTo(y.Begin));
    }

    /// <summary>호프만을 … 호프만&직쏘: a name found once in the sentence is the same name where it comes again.</summary>
    static List<Entity> RepeatedNames(string s, List<Entity> list)
    {
        var names = list.Where(e => e.Type == "PS_NAME" && e.Text.Length >= 2 && e.Text.All(IsSyl)).Select(e => e.Text).Distinct().ToList();
        if (names.Count == 0) return list;
        var added = new List<Entity>();
        foreach (var name in names)
            for (int at = s.IndexOf(name, StringComparison.Ordinal); at >= 0; at = s.IndexOf(name, at + 1, StringComparison.Ordinal))
            {
                int end = at + name.Length;
                if (at > 0 && (IsSyl(s[at - 1]) || char.IsLetterOrDigit(s[at - 1]))) continue;
                if (end < s.Length && IsSyl(s[end]) && !IsParticleStart(s, end)) continue;
                if (list.Any(o => o.Begin < end && o.End > at) || added.Any(o => o.Begin < end && o.End > at)) continue;
                added.Add(new Entity(name, "PS_NAME", at, end));
            }
        if (added.Count == 0) return list;
        var all = list.Concat(added).ToList();
        all.Sort((x, y) => x.Begin.CompareTo(y.Begin));
        return all;
    }

    void AddPersons(string s, Analysed a, List<(Entity, int)> cands)
    {
        int n = s.Length;
        for (int i = 0; i < n; i++)
        {
            bool wordStart = i == 0 || !IsSyl(s[i - 1]) && !char.IsLetter(s[i - 1]);
            if (!wordStart) continue;
            // A씨, B(41)씨, C양: anonymised people.
            if (s[i] is >= 'A' and <= 'Z' && i + 1 < n && (i + 1 >= n || !char.IsLetterOrDigit(s[i + 1]) || s[i + 1] is '씨' or '양' or '군' or '모'))
            {
                int k = i + 1;
                var age = k < n ? AgeRx().Match(s, k) : Match.Empty;
                if (age.Success && age.Index == k) k += age.Length;
                if (k < n && s[k] == ' ') k++;
                if (k < n && s[k] is '씨' or '양' or '군' || k + 1 < n && s[k] == '모' && s[k + 1] == '씨')
                {
                    cands.Add((new Entity(s[i].ToString(), "PS_NAME", i, i + 1), 6));
                    continue;
                }
            }
            if (!IsSyl(s[i])) continue;
            if (AddForeignName(s, i, a, cands)) continue;
            // 은정이가, 민혁이랑: a given name that ends in a consonant takes 이 before the particle in speech.
            if (i + 3 < n && IsSyl(s[i + 1]) && s[i + 2] == '이' && HasFinal(s[i + 1]) && GivenSyllables.IndexOf(s[i]) >= 0 && GivenSyllables.IndexOf(s[i + 1]) >= 0
                && "가는랑도를의와한".IndexOf(s[i + 3]) >= 0 && (i + 4 >= n || !IsSyl(s[i + 4]) || s[i + 3] == '한' && s[i + 4] == '테')
                && !IsKnownWord(s[i..(i + 2)]) && !IsKnownWord(s[i..(i + 3)]) && _gaz.Tag(s[i..(i + 2)]) == null)
            {
                cands.Add((new Entity(s[i..(i + 2)], "PS_NAME", i, i + 2), 3));
                continue;
            }
            // 철수는, 영희와: a common given name alone is a person when a particle or a title follows it.
            for (int len = 3; len >= 2; len--)
            {
                int e = i + len;
                if (e > n || !_gaz.GivenNames.Contains(s[i..e])) continue;
                if (e < n && IsSyl(s[e]) && !IsParticleStart(s, e) && s[e] is not ('씨' or '님' or '야' or '아')) continue;
                if (e == n || IsCommonWord(s[i..e])) continue;
                cands.Add((new Entity(s[i..e], "PS_NAME", i, e), 4));
                goto nextPos;
            }
            foreach (var sur in Surnames)
            {
                if (string.CompareOrdinal(s, i, sur, 0, sur.Length) != 0) continue;
                int g = i + sur.Length;
                // 최씨, 이모씨, 이모(41)씨: a bare surname.
                int k = g;
                if (k < n && s[k] == '모') k++;
                var age = k < n ? AgeRx().Match(s, k) : Match.Empty;
                if (age.Success && age.Index == k) k += age.Length;
                bool spaced = k == g && k + 1 < n && s[k] == ' ' && s[k + 1] == '씨';
                if (spaced || k > g && k < n && s[k] == ' ' && k + 1 < n && s[k + 1] is '씨' or '군' or '양') k++;
                if (k < n && (s[k] == '씨' || k > g && s[k] is '군' or '양') && (k + 1 >= n || !IsSyl(s[k + 1]) || IsParticleStart(s, k + 1) || s[k + 1] is '는' or '가' or '의' or '와' or '도' or '에'))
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
                    // 채 전 총장, 성 전 회장: a former office after a bare surname.
                    int tt = glen == 0 && sur != "전" && string.CompareOrdinal(s, t, "전 ", 0, 2) == 0 ? t + 2 : t;
                    var title = Titles.FirstOrDefault(x => string.CompareOrdinal(s, tt, x, 0, x.Length) == 0
                        && (tt + x.Length >= n || !IsSyl(s[tt + x.Length]) || IsParticleStart(s, tt + x.Length) || x.Length >= 2));
                    if (title == null) continue;
                    // 전 대통령 is "the former president", 한 선수 "one player", 이 배우 "this actor": a rarer surname
                    // alone needs an office that only a person holds.
                    if (glen == 0 && !CommonSurnames.Contains(sur) && (sur is "전" or "한" or "두" or "당" || !OfficeTitles.Contains(title))) continue;
                    if (glen > 0 && Titles.Any(x => string.CompareOrdinal(s, g, x, 0, Math.Min(x.Length, glen)) == 0 && x.Length <= glen)) continue;
                    var name = s[i..e];
                    // 감독과 배우: a known word and its particle before a title is no name.
                    if (glen == 2 && NameParticles.IndexOf(s[e - 1]) >= 0 && IsKnownWord(s[i..(e - 1)])) continue;
                    // 위치한 대표적인, 나설 의원: a verb form before an office is no name.
                    if (glen > 0 && a.ReadsAsPredicate(i)) continue;
                    if (glen > 0 && (IsCommonWord(name) || glen == 1 && IsKnownWord(name) || IsCommonWord(s[i..Math.Min(e, i + 2)]) || _gaz.Tag(name) is { } gt && !gt.StartsWith("PS", StringComparison.Ordinal)))
                        continue;
                    cands.Add((new Entity(name, "PS_NAME", i, e), glen > 0 ? 6 : 5));
                    goto nextPos;
                }
                // 강혜정이, 이범수는: surname + two given-name syllables, alone before a particle or the end; one of the two
                // must also be seen in the gazetteer's Korean names (마카롱이 fails).
                if (sur.Length == 1 && g + 2 <= n && IsSyl(s[g]) && IsSyl(s[g + 1]) && NotNameEndings.IndexOf(s[g + 1]) < 0 && (GivenSyllables.IndexOf(s[g]) >= 0 || GivenSyllables.IndexOf(s[g + 1]) >= 0)
                    && (_givenFirst.Contains(s[g]) || _givenLast.Contains(s[g + 1]))
                    && (g + 2 == n || !IsSyl(s[g + 2]) || IsParticleStart(s, g + 2) || s[g + 2] is '씨' or '님'))
                {
                    var name = s[i..(g + 2)];
                    if (!IsCommonWord(name) && !IsCommonWord(s[i..(g + 1)]) && !IsCommonWord(s[g..(g + 2)]) && _gaz.Tag(name) == null
                        && a.StartsWithUnknownWord(i, name, _lex))
                    {
                        cands.Add((new Entity(name, "PS_NAME", i, g + 2), 3));
                        goto nextPos;
                    }
                }
                // 장동민의, 조성진이: a frequent surname, two given-name syllables and a case particle are enough,
                // though 조성 or 동민 alone are words.
                if (sur.Length == 1 && CommonSurnames.Contains(sur) && g + 2 < n && GivenSyllables.IndexOf(s[g]) >= 0 && GivenSyllables.IndexOf(s[g + 1]) >= 0
                    && NotNameEndings.IndexOf(s[g + 1]) < 0 && "하지상인성정신화".IndexOf(s[g + 1]) < 0
                    && (NameParticles.IndexOf(s[g + 2]) >= 0 && (g + 3 >= n || !IsSyl(s[g + 3])) || s[g + 2] is '씨' or '님' or ','))
                {
                    var name = s[i..(g + 2)];
                    if (!IsCommonWord(name) && _gaz.Tag(name) == null)
                    {
                        cands.Add((new Entity(name, "PS_NAME", i, g + 2), 3));
                        goto nextPos;
                    }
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
