/*
 * Runs the sentence splitter and the entity recogniser over short Korean sentences and compares
 * what they find with the expected words, tags and positions. Recognize is the common path: it has
 * the shared language data analyse the sentence, then hands both the sentence and that analysis to
 * the recogniser. Some tests ask for exact fine tags and others only for the two-letter group, and
 * several ask that nothing be found. One test runs no recognition on sentences but reads the name
 * lists beside the test program and checks every line of them.
 */
using Kivora.LanguageServices.Ner;

namespace Kivora.LanguageServices.Tests;

public sealed class NerTests
{
    /// <summary>
    /// One set of language data serves all the tests here, so a test must not change it.
    /// </summary>
    static readonly LanguageData Data = LanguageData.Get();

    /// <summary>The route's order: the analysis first, the recogniser reads it.</summary>
    static List<Entity> Recognize(string s) => Data.Entities.Recognize(s, Data.Analyser.Analyse(s));

    /// <summary>
    /// A full stop inside 3.5 or e-gima.com ends nothing, while the two in 재미없다..근데 stay together
    /// and end a sentence although no space follows. A closing quotation mark stays with the
    /// sentence it closes, and the words after it start a new one. A line break ends a sentence
    /// that has no mark, \r\n leaves no empty sentence behind, and a text of spaces alone gives an
    /// empty list.
    /// </summary>
    [Theory]
    [InlineData("안녕하세요. 저는 학생입니다.", new[] { "안녕하세요.", "저는 학생입니다." })]
    [InlineData("정말요? 네! 좋아요…", new[] { "정말요?", "네!", "좋아요…" })]
    [InlineData("값은 3.5달러입니다. 싸요.", new[] { "값은 3.5달러입니다.", "싸요." })]
    [InlineData("그가 \"가자!\" 하고 말했다. 우리는 갔다.", new[] { "그가 \"가자!\"", "하고 말했다.", "우리는 갔다." })]
    [InlineData("e-gima.com에 가요", new[] { "e-gima.com에 가요" })]
    [InlineData("재미없다..근데 좋다", new[] { "재미없다..", "근데 좋다" })]
    [InlineData("끝", new[] { "끝" })]
    [InlineData("첫 줄\n둘째 줄.\r\n셋째", new[] { "첫 줄", "둘째 줄.", "셋째" })]
    [InlineData("   ", new string[0])]
    public void Splits_sentences_the_Korean_way(string text, string[] expected)
    {
        var got = SentenceSplitter.Split(text);
        Assert.Equal(expected, got.Select(s => s.Text));
        // Spaces at the joins may go, but no other character may be lost, doubled or moved, so
        // both sides are compared with their white space taken out.
        static string NoSpace(string t) => string.Concat(t.Where(c => !char.IsWhiteSpace(c)));
        Assert.Equal(NoSpace(text), NoSpace(string.Concat(got.Select(s => s.Text))));
    }

    /// <summary>
    /// The entity stops before the particle or title that follows it: 최씨는 gives 최, and 부산으로 gives
    /// 부산. A longer name wins over the place it starts with, so 서울대병원 is a medical body and 서울대학교 a
    /// school. A full date takes the tag of its largest unit (2020년 3월 5일 is DT_YEAR), but a time
    /// takes that of its smallest (오후 3시 30분 is TI_MINUTE). The two ranges, 35~40명 and 2∼3회, use
    /// different tilde characters, and both must hold together as one entity.
    /// </summary>
    [Theory]
    [InlineData("김민수 씨는 학생이다.", "김민수", "PS_NAME")]
    [InlineData("최씨는 집에 갔다.", "최", "PS_NAME")]
    [InlineData("박지성 선수가 골을 넣었다.", "박지성", "PS_NAME")]
    [InlineData("A씨는 경찰에 신고했다.", "A", "PS_NAME")]
    [InlineData("이순신 장군", "이순신", "PS_NAME")]
    [InlineData("철수는 서울에 산다.", "철수", "PS_NAME")]
    [InlineData("영희와 민수가 만났다.", "영희", "PS_NAME")]
    [InlineData("영희와 민수가 만났다.", "민수", "PS_NAME")]
    [InlineData("지민 씨가 왔어요.", "지민", "PS_NAME")]
    [InlineData("프랑스에 갔다.", "프랑스", "LCP_COUNTRY")]
    [InlineData("부산으로 간다.", "부산", "LCP_CITY")]
    [InlineData("경기도에 산다.", "경기도", "LCP_PROVINCE")]
    [InlineData("진해시에서 왔다.", "진해시", "LCP_CITY")]
    [InlineData("한강에서 놀았다.", "한강", "LCG_RIVER")]
    [InlineData("한라산을 올랐다.", "한라산", "LCG_MOUNTAIN")]
    [InlineData("서울대학교에 다닌다.", "서울대학교", "OGG_EDUCATION")]
    [InlineData("삼성전자가 발표했다.", "삼성전자", "OGG_ECONOMY")]
    [InlineData("서울대병원에 입원했다.", "서울대병원", "OGG_MEDICINE")]
    [InlineData("교육부는 밝혔다.", "교육부", "OGG_POLITICS")]
    [InlineData("경복궁을 구경했다.", "경복궁", "AF_BUILDING")]
    [InlineData("2020년 3월 5일에 왔다.", "2020년 3월 5일", "DT_YEAR")]
    [InlineData("지난 2010년 그는 떠났다.", "지난 2010년", "DT_YEAR")]
    [InlineData("오후 3시 30분에 만나요.", "오후 3시 30분", "TI_MINUTE")]
    [InlineData("사과 3개를 샀다.", "3개", "QT_COUNT")]
    [InlineData("학생 5명이 왔다.", "5명", "QT_MAN_COUNT")]
    [InlineData("10킬로그램이다.", "10킬로그램", "QT_WEIGHT")]
    [InlineData("네 번째 골이다.", "네 번째", "QT_ORDER")]
    [InlineData("1,500원입니다.", "1,500원", "QT_PRICE")]
    [InlineData("35~40명이 모였다.", "35~40명", "QT_MAN_COUNT")]
    [InlineData("2∼3회 반복한다.", "2∼3회", "QT_COUNT")]
    public void Finds_entities_with_their_exact_words_and_fine_tags(string sentence, string text, string type)
    {
        var found = Recognize(sentence);
        // Exactly one entity may have this text, so a double find fails as well as a miss. Other
        // entities in the sentence are allowed: 철수는 서울에 산다 is only asked about 철수.
        var e = Assert.Single(found, x => x.Text == text);
        Assert.Equal(type, e.Type);
        // Begin and End are positions in the sentence as given, with End just past the last
        // character. A recogniser that tidied the text first and reported positions in its own
        // copy would fail here.
        Assert.Equal(text, sentence[e.Begin..e.End]);
    }

    /// <summary>The entities of a learner's first conversations: who one is, where one lives, where one studies or works.</summary>
    [Theory]
    [InlineData("저는 민수예요.", "민수", "PS_NAME")]
    [InlineData("저는 마리아예요.", "마리아", "PS_NAME")]
    [InlineData("제 이름은 김민수입니다.", "김민수", "PS_NAME")]
    [InlineData("제 친구 이름은 토마스예요.", "토마스", "PS_NAME")]
    [InlineData("저는 지수라고 합니다.", "지수", "PS_NAME")]
    [InlineData("나는 유진이야.", "유진", "PS_NAME")]
    [InlineData("민수 씨, 안녕하세요.", "민수", "PS_NAME")]
    [InlineData("유진 선생님이 오셨어요.", "유진", "PS_NAME")]
    [InlineData("서연 씨는 회사원이에요.", "서연", "PS_NAME")]
    [InlineData("저는 부산에 살아요.", "부산", "LCP_CITY")]
    [InlineData("명동에서 쇼핑을 했어요.", "명동", "LCP_COUNTY")]
    [InlineData("저는 베트남에서 왔어요.", "베트남", "LCP_COUNTRY")]
    [InlineData("수원역에서 만나요.", "수원역", "AF_BUILDING")]
    [InlineData("저는 한국대학교 학생이에요.", "한국대학교", "OGG_EDUCATION")]
    [InlineData("국민은행에 갔어요.", "국민은행", "OGG_ECONOMY")]
    [InlineData("삼성전자에서 일해요.", "삼성전자", "OGG_ECONOMY")]
    public void Finds_the_entities_a_learner_meets_first(string sentence, string text, string type) =>
        Finds_entities_with_their_exact_words_and_fine_tags(sentence, text, type);

    /// <summary>
    /// The same frames do give a person for 저는 민수예요 and 제 이름은 김민수입니다, so the frame alone must not
    /// be enough. 뭐 is a question word, and 하나 is also the everyday word for one.
    /// </summary>
    [Theory]
    [InlineData("저는 학생이에요.")]
    [InlineData("저는 한국 사람이에요.")]
    [InlineData("제 이름은 뭐예요?")]
    [InlineData("저는 하나예요.")]
    public void A_self_introduction_without_a_name_gives_no_person(string sentence) =>
        Assert.DoesNotContain(Recognize(sentence), e => e.Type.StartsWith("PS", StringComparison.Ordinal));

    /// <summary>
    /// The same word changes group with its role: 광주시는 … 해명했다 is a body that speaks, 광주시에 산다 a
    /// place; 한국 is a team when it wins points, but a place in 한국 시간 and 한국전쟁. Some neighbours
    /// merge (경남 진해, 송파구 신천동, 캐나다 정부), while 브라질 상파울루 must still give 상파울루 by itself. Endings
    /// differ too: 께 and 쯤 stay outside a time, but 후 in 2시간후 and 작 in 97년작 belong to it. 김모(41·여)씨
    /// gives two entities, the surname 김 and the age 41.
    /// </summary>
    [Theory]
    [InlineData("경찰은 한국거래소를 압수수색했다.", "한국거래소", "OG")]
    [InlineData("국악예술단 단장을 맡았다.", "국악예술단", "OG")]
    [InlineData("청량리역에서 만났다.", "청량리역", "AF")]
    [InlineData("지난해 8월 23일 발표했다.", "지난해 8월 23일", "DT")]
    [InlineData("올 1월15일 보고서이다.", "올 1월15일", "DT")]
    [InlineData("2년5개월 만에 잡혔다.", "2년5개월", "DT")]
    [InlineData("92년도에 태어났다.", "92년도", "DT")]
    [InlineData("97년작 영화다.", "97년작", "DT")]
    [InlineData("경남 진해에서 왔다.", "경남 진해", "LC")]
    [InlineData("B(41)씨는 부인했다.", "B", "PS")]
    [InlineData("카자니(25)는 떠났다.", "25", "QT")]
    [InlineData("한국이 승점 4를 얻었다.", "한국", "OG")]
    [InlineData("한국 시간으로 오후였다.", "한국", "LC")]
    [InlineData("17일 라오스전이 남았다.", "라오스", "OG")]
    [InlineData("한국전쟁이 일어났다.", "한국", "LC")]
    [InlineData("한국전 참전용사를 만났다.", "한국", "LC")]
    [InlineData("응답하라 1988을 봤다.", "1988", "DT")]
    [InlineData("하나도 안 무섭다.", "하나", "QT")]
    [InlineData("오후 3시 15분께 도착했다.", "오후 3시 15분", "TI")]
    [InlineData("5시간 30분 걸렸다.", "5시간 30분", "TI")]
    [InlineData("오후 7시쯤 만났다.", "오후 7시", "TI")]
    [InlineData("2시간후 끝났다.", "2시간후", "TI")]
    [InlineData("법무부장관은 밝혔다.", "법무부", "OG")]
    [InlineData("롯데그룹은 발표했다.", "롯데그룹", "OG")]
    [InlineData("경찰조사결과 드러났다.", "경찰", "OG")]
    [InlineData("브래드피트가 나온 영화다.", "브래드피트", "PS")]
    [InlineData("톰 크루즈 주연이다.", "톰 크루즈", "PS")]
    [InlineData("송강호때문에 봤다.", "송강호", "PS")]
    [InlineData("은정이가 울었다.", "은정", "PS")]
    [InlineData("박지성, 홍길수, 차범근 등이 왔다.", "홍길수", "PS")]
    [InlineData("마이클 버넘이 말했다.", "마이클 버넘", "PS")]
    [InlineData("데이빗코헨의 연기가 좋다.", "데이빗코헨", "PS")]
    [InlineData("조성민이 말했다.", "조성민", "PS")]
    [InlineData("이 판사는 판결했다.", "이", "PS")]
    [InlineData("채 전 총장을 만났다.", "채", "PS")]
    [InlineData("한 씨가 왔다.", "한", "PS")]
    [InlineData("김모(41·여)씨는 다쳤다.", "김", "PS")]
    [InlineData("김모(41·여)씨는 다쳤다.", "41", "QT")]
    [InlineData("이모(16)군이 잡혔다.", "이", "PS")]
    [InlineData("송파구 신천동에서 불이 났다.", "송파구 신천동", "LC")]
    [InlineData("브라질 상파울루에 도착했다.", "상파울루", "LC")]
    [InlineData("남아메리카 대륙에서 가장 크다.", "남아메리카 대륙", "LC")]
    [InlineData("국회는 법안을 통과시켰다.", "국회", "OG")]
    [InlineData("머니투데이에 따르면 그렇다.", "머니투데이", "OG")]
    [InlineData("비대위는 회의를 열었다.", "비대위", "OG")]
    [InlineData("북미관계가 풀렸다.", "미", "OG")]
    [InlineData("남북 정상이 만났다.", "남", "OG")]
    [InlineData("광주시는 사실이 아니라고 해명했다.", "광주시", "OG")]
    [InlineData("광주시에 산다.", "광주시", "LC")]
    [InlineData("부산 해운대경찰서는 밝혔다.", "부산 해운대경찰서", "OG")]
    [InlineData("서울대 경제학과 교수다.", "서울대 경제학과", "OG")]
    [InlineData("서울고법 형사3부는 판결했다.", "서울고법 형사3부", "OG")]
    [InlineData("총격범 아유브는 체포됐다.", "아유브", "PS")]
    [InlineData("셜록의 추리가 훌륭했다.", "셜록", "PS")]
    [InlineData("토르벤 시장이 발표했다.", "토르벤", "PS")]
    [InlineData("최민혁군의 노래는 훌륭하다.", "최민혁", "PS")]
    [InlineData("사키역의 배우가 정말 잘했다.", "사키", "PS")]
    [InlineData("그 배우는 '지호' 역으로 나왔다.", "지호", "PS")]
    [InlineData("배우들이 청량리역에서 촬영했다.", "청량리역", "AF")]
    [InlineData("다나카 히로시가 왔다.", "다나카 히로시", "PS")]
    [InlineData("이상훈 총장과 정미란 교육위원장이 만났다.", "정미란", "PS")]
    [InlineData("이정미·김이수·이진성 재판관은 말했다.", "김이수", "PS")]
    [InlineData("캐나다 정부는 협상을 제안했다.", "캐나다 정부", "OG")]
    [InlineData("영국 수사 당국이 발표했다.", "영국 수사 당국", "OG")]
    [InlineData("한국 맥도날드가 새 메뉴를 내놓았다.", "한국 맥도날드", "OG")]
    [InlineData("대검 윤리위원회는 결정을 미뤘다.", "대검 윤리위원회", "OG")]
    [InlineData("휴스턴 애스트로스와 시합이 있었다.", "휴스턴 애스트로스", "OG")]
    [InlineData("브라질 대 아르헨티나전을 봤다.", "아르헨티나", "OG")]
    [InlineData("달서구 두류공원에서 열린다.", "달서구 두류공원", "AF")]
    [InlineData("강원 북부에 비가 온다.", "강원 북부", "LC")]
    [InlineData("봉하마을을 찾았다.", "봉하마을", "LC")]
    [InlineData("미국 오하이오주 클리블랜드에서 살았다.", "오하이오주 클리블랜드", "LC")]
    [InlineData("일본 후쿠시마현에서 왔다.", "후쿠시마현", "LC")]
    public void Follows_the_annotation_conventions_for_compounds_merges_and_roles(string sentence, string text, string typePrefix)
    {
        var e = Assert.Single(Recognize(sentence), x => x.Text == text);
        // Only the start of the tag is compared, so these rows leave the finer tag open, unlike
        // the tests above that give it in full.
        Assert.StartsWith(typePrefix, e.Type);
    }

    // A country and its city are two places, as a learner names them; a group of people is no person.
    [Theory]
    [InlineData("일본 도쿄에 가고 싶어요.", "일본:LC 도쿄:LC")]
    [InlineData("미국 뉴욕에서 살아요.", "미국:LC 뉴욕:LC")]
    [InlineData("경남 진해에 벚꽃이 많아요.", "경남 진해:LC")]
    [InlineData("방탄소년단 노래를 좋아해요.", "방탄소년단:OG")]
    [InlineData("저는 블랙핑크를 좋아해요.", "블랙핑크:OG")]
    public void Learner_places_and_groups(string sentence, string expected) =>
        Assert.Equal(expected, string.Join(" ", Recognize(sentence).Where(e => e.Type[..2] is "PS" or "LC" or "OG")
            .Select(e => e.Text + ":" + e.Type[..2])));

    /// <summary>
    /// Each sentence holds letters that are a name elsewhere or look like one. 철수 is a person in
    /// 철수는 서울에 산다, but in 군대를 철수하였다 it is the verb for withdrawing; 이영화는 has the shape of a surname
    /// with a given name but means this film; 한국어 and 한국인 begin with 한국. A looser name rule is
    /// likely to show up here first.
    /// </summary>
    [Theory]
    [InlineData("한국어를 공부해요.")]
    [InlineData("이야기를 들었다.")]
    [InlineData("정부는 이것을 검토했다.")]
    [InlineData("군대를 철수하였다.")]
    [InlineData("철수시키기로 했다.")]
    [InlineData("이 배우는 연기를 잘한다.")]
    [InlineData("한 선수가 다쳤다.")]
    [InlineData("이영화는 재밌다.")]
    [InlineData("크리스마스에 만나요.")]
    [InlineData("동영상을 봤다.")]
    [InlineData("감독님 최고예요.")]
    [InlineData("한국인 관광객이 왔다.")]
    [InlineData("신체검사를 받았다.")]
    [InlineData("두 후보는 만났다.")]
    [InlineData("감독과 작가가 이야기했다.")]
    [InlineData("반출량은 공장에서 늘었다.")]
    [InlineData("배우 지망생이 왔다.")]
    [InlineData("이 드라마의 연기가 훌륭했다.")]
    public void Does_not_cut_names_out_of_ordinary_words(string sentence)
    {
        var found = Recognize(sentence);
        // Two finds are refused: any PS_NAME, and an entity whose text is exactly 한국. Entities
        // with other tags do not fail the test.
        Assert.DoesNotContain(found, e => e.Type == "PS_NAME" || e.Text == "한국");
    }

    /// <summary>
    /// The last value is how often the text must come out with a full tag; a bare two-letter type
    /// is not counted. 페이스북을 통해 only names a channel and gives 0, while 페이스북이 … 발표했다 acts as a body
    /// and gives 1. 국가보훈처 within the title 국가보훈처장 after a person's name gives 0, although 법무부장관은
    /// above does yield 법무부. 셜록 is found at both its places, and 한·일 gives each side of the pair
    /// once.
    /// </summary>
    [Theory]
    [InlineData("인스타그램에 사진을 올렸다.", "인스타그램", 0)]
    [InlineData("김정호 국가보훈처장이 발표했다.", "국가보훈처", 0)]
    [InlineData("이민수 서울중앙지검장이 말했다.", "서울중앙지검", 0)]
    [InlineData("페이스북을 통해 알렸다.", "페이스북", 0)]
    [InlineData("페이스북이 새 기능을 발표했다.", "페이스북", 1)]
    [InlineData("셜록의 추리가 좋았고 셜록과 왓슨도 좋았다.", "셜록", 2)]
    [InlineData("한·일 대회에서 만났다.", "한", 1)]
    [InlineData("한·일 대회에서 만났다.", "일", 1)]
    [InlineData("북-중 교류가 줄었다.", "중", 1)]
    public void Finds_a_name_each_time_it_comes_and_each_side_of_a_pair_but_no_body_that_is_only_a_place_or_an_office(string sentence, string text, int times) =>
        Assert.Equal(times, Recognize(sentence).Count(e => e.Text == text && e.Type.Length > 2));

    /// <summary>The recogniser's own names: well formed, in Hangul, each listed once, none that the gazetteer already has.</summary>
    [Fact]
    public void The_recognisers_own_name_lists_are_clean()
    {
        // Loaded from its own folder, apart from the lists in Data/Ner, so the last check in the
        // loop can tell whether a name stands in both.
        var shipped = Gazetteer.Load(Path.Combine(AppContext.BaseDirectory, "Data", "Gazetteer"));
        // A title is not part of the name (아베 총리 gives 아베).
        string[] titles = ["대통령", "총리", "장관", "국왕", "여사", "총장", "교황", "감독", "박사"];
        // Shared by all the files, so a name listed in two of them fails just like one listed
        // twice in the same file.
        var seen = new HashSet<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Data", "Ner"), "*.tsv"))
        {
            var lines = File.ReadAllLines(file);
            // The first line is a heading, and it is the only one skipped. A blank line or a
            // second heading further down would be taken for an entry and fail for want of two
            // tab-separated fields.
            Assert.StartsWith("# ", lines[0]);
            foreach (var line in lines.Skip(1))
            {
                var f = line.Split('\t');
                Assert.True(f.Length == 2, $"{Path.GetFileName(file)}: {line}");
                // Words of Hangul syllables with single spaces between them; a space at either
                // end, a double space, a digit or a Latin letter fails.
                Assert.Matches("^[가-힣]+( [가-힣]+)*$", f[0]);
                Assert.True(f[0].Length >= 2, f[0]);
                // LCP?_ lets both LC_ and LCP_ through. A new kind of tag in the lists has to be
                // added to this pattern.
                Assert.Matches("^(PS_NAME|PS_FIRST|PS_GIVEN|OGG_[A-Z]+|LCP?_[A-Z]+|LCG_[A-Z]+|AF_BUILDING)$", f[1]);
                Assert.True(seen.Add(f[0]), $"{f[0]} twice");
                // Only names with a space are looked at, word by word: 아베 총리 fails because its
                // second word is a title.
                Assert.False(f[0].Contains(' ') && f[0].Split(' ').Any(titles.Contains), $"{f[0]} has its title in it");
                // An everyday word would colour a learner's ordinary sentence.
                Assert.False(Data.Lexicon.ByStem(f[0]).Any(e => e.Tag is not ("NNP" or "XSN") && e.Rank < 1_000_000), $"{f[0]} is an everyday word");
                // The gazetteer is asked three ways, as the tag lookup is not relied on to cover
                // the first-name and given-name sets.
                Assert.True(shipped.Tag(f[0]) == null && !shipped.FirstNames.Contains(f[0]) && !shipped.GivenNames.Contains(f[0]), $"{f[0]} is in the gazetteer already");
            }
        }
        // With no files, or files holding only their headings, the loop would pass without
        // checking anything; the count rules that out.
        Assert.True(seen.Count > 500);
    }

    /// <summary>Everyday sentences of a learner that start like a listed place or company (나하, 고마, 후에, 서면, 리가).</summary>
    [Theory]
    [InlineData("나하고 같이 가자.")]
    [InlineData("고마워요.")]
    [InlineData("시험 후에 만나요.")]
    [InlineData("서면으로 제출하세요.")]
    [InlineData("그럴 리가 없다.")]
    [InlineData("기후 변화가 심각하다.")]
    [InlineData("경제 성장이 둔화되었다.")]
    [InlineData("샤프 있어요?")]
    [InlineData("에센스를 발랐다.")]
    [InlineData("경기대회에 나갔다.")]
    public void Colours_nothing_in_everyday_sentences(string sentence) =>
        Assert.DoesNotContain(Recognize(sentence), e => e.Type[..2] is "PS" or "LC" or "OG" or "AF");

    [Fact]
    public void Entities_never_overlap_and_come_in_text_order()
    {
        // Person, date, time, place, company and head count stand close together here, so finds of
        // different kinds have the chance to claim the same characters.
        var s = "김민수 씨는 2020년 3월 5일 오후 3시에 서울역에서 삼성전자 직원 5명과 만났다.";
        var found = Recognize(s);
        // Comparing neighbours is enough: if each entity ends by the start of the next, no two
        // overlap and the list is in text order. Equal positions are fine, since End is exclusive
        // and entities may touch.
        for (int i = 1; i < found.Count; i++) Assert.True(found[i - 1].End <= found[i].Begin);
        Assert.All(found, e => Assert.Equal(e.Text, s[e.Begin..e.End]));
    }
}
