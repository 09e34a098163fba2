/*
 * Pins the rich-text output that TransResultParser builds from tagged morphemes, with and without
 * named entities. Text methods join the forms with meanings in brackets, and detail methods give
 * one line per explained morpheme or entity. The entity pair shares state: the text call selects
 * entities into checkNeList and shortens some types in the caller's objects, and the later detail
 * call reads that selection. Order therefore matters, and several tests call text first for that
 * reason. Failures are expected to return what was built so far.
 */
using Kivora.Engine;

namespace Kivora.Tests;

/// <summary>
/// xUnit runs tests of one collection one after another, which is needed because the scene and the
/// parser's instance are shared static state. The constructor runs before each test and starts from
/// a fresh scene.
/// </summary>
[Collection("Scene")]
public class AnalysisParserTests
{
    /// <summary>
    /// The inline text uses these eight-digit lower-case colours, while entity detail lines use
    /// six-digit upper-case ones, written out in the expectations. The two forms are compared as
    /// strings and are not interchangeable.
    /// </summary>
    const string Grey = "<color=#747474>";
    const string Blue = "<color=#0000ffff>";
    const string Green = "<color=#008000ff>";
    const string Red = "<color=#ff0000ff>";
    readonly TransResultParser _p;

    public AnalysisParserTests()
    {
        CoreScene.Fresh();
        _p = new GameObject("TransResultParser").AddComponent<TransResultParser>();
    }

    /// <summary>
    /// The tag sits at index 2 of bsp, and ml holds the meaning and then the explanation. A null
    /// surf marks a morpheme that continues the current word.
    /// </summary>
    static UTaggerData M(string form, string tag, string meaning, string? surf, string? expl = null) =>
        new() { bsp = new string?[] { form, "", tag }, ml = new string?[] { meaning, expl ?? "exp:" + form }, surf = surf };

    static NEData E(string text, string type) => new() { text = text, type = type };

    static List<UTaggerData> Student() => new()
    {
        M("저", "NP", "I", "저는"), M("는", "JX", "", null), M("학생", "NNG", "student", "학생이다"),
        M("이", "VCP", "be", null), M("다", "EF", "", null),
    };

    /// <summary>
    /// An empty meaning prints the bare form, as for 는 and 다. The one space comes before 학생, whose
    /// surf is set; 이 and 다 have null and join on directly.
    /// </summary>
    [Fact]
    public void Plain_text_worked_example() =>
        Assert.Equal("저(I)는 학생(student)이(be)다", _p.GetUTaggerTransText(Student()));

    [Fact]
    public void Plain_detail_worked_example()
    {
        // 는 and 다 have no meaning, so five morphemes give three lines.
        var lines = _p.GetUTaggerTransDetailText(Student());
        Assert.Equal(new[]
        {
            "저(I) : \n" + Grey + "exp:저</color>",
            "학생(student) : \n" + Grey + "exp:학생</color>",
            "이(be) : \n" + Grey + "exp:이</color>",
        }, lines);
    }

    [Fact]
    public void Plain_builders_on_an_empty_list()
    {
        Assert.Equal("", _p.GetUTaggerTransText(new()));
        Assert.Empty(_p.GetUTaggerTransDetailText(new()));
    }

    [Theory]
    [InlineData(null, "a(x)b(y)")]
    [InlineData("", "a(x)b(y)")]
    [InlineData("bb", "a(x) b(y)")]
    public void Space_only_before_a_later_non_empty_surf(string? secondSurf, string expected)
    {
        // The space depends on whether surf has content, not on what it says: bb differs from the
        // text sent by the other cases just in being non-empty.
        var list = new List<UTaggerData> { M("a", "NNG", "x", "aa"), M("b", "NNG", "y", secondSurf) };
        Assert.Equal(expected, _p.GetUTaggerTransText(list));
    }

    [Fact]
    public void First_morpheme_never_gets_a_space_and_punctuation_does_not_matter()
    {
        var list = new List<UTaggerData> { M(".", "SF", "", "."), M("b", "NNG", "", "b") };
        Assert.Equal(". b", _p.GetUTaggerTransText(list));
    }

    [Fact]
    public void Short_ml_ends_the_detail_lines_with_one_log_line()
    {
        var list = Student();
        // The explanation at index 1 is now missing for 학생. The detail list stops after the line
        // for 저, while the text needs just index 0 and is unchanged.
        list[2].ml = new string?[] { "student" };
        using var log = CoreLog.Capture();
        var lines = _p.GetUTaggerTransDetailText(list);
        Assert.Single(lines);
        Assert.Equal(1, log.Count);
        Assert.Equal("저(I)는 학생(student)이(be)다", _p.GetUTaggerTransText(list));
    }

    [Fact]
    public void Failures_return_what_was_built()
    {
        var list = new List<UTaggerData> { M("a", "NNG", "x", "a"), new() { bsp = null, ml = null, surf = "b" } };
        // The space for the second word is added before its null bsp is read, so it stays at the
        // end of the result.
        Assert.Equal("a(x) ", _p.GetUTaggerTransText(list));
        Assert.Equal("", _p.GetUTaggerTransText(null!));
        Assert.Empty(_p.GetUTaggerTransDetailText(null!));
    }

    [Fact]
    public void Unset_form_is_empty_and_unset_explanation_is_empty()
    {
        var list = new List<UTaggerData> { new() { bsp = new string?[] { null, "", "NNG" }, ml = new string?[] { "m", null }, surf = "x" } };
        Assert.Equal("(m)", _p.GetUTaggerTransText(list));
        Assert.Equal(new[] { "(m) : \n" + Grey + "</color>" }, _p.GetUTaggerTransDetailText(list));
    }

    [Fact]
    public void Forms_are_not_escaped()
    {
        var list = new List<UTaggerData> { M("<b>", "SW", "", "<b>") };
        Assert.Equal("<b>", _p.GetUTaggerTransText(list));
    }

    static List<UTaggerData> CityHall() => new()
    {
        M("서울", "NNP", "Seoul", "서울시청에"), M("시청", "NNG", "city hall", null), M("에", "JKB", "", null),
        M("가", "VV", "go", "갔다"), M("았", "EP", "", null), M("다", "EF", "", null),
    };

    [Fact]
    public void Worked_example_1_place()
    {
        var ne = new List<NEData> { E("서울시청", "AF_BUILDING") };
        string text = _p.GetUtaggerNeTransText(CityHall(), ne);
        // The surface 서울시청에 contains the entity, and 서울 and 시청 are both pieces of it, so each is
        // coloured on its own and loses its meaning. 에 is not a piece and stays plain.
        Assert.Equal(Blue + "서울</color>" + Blue + "시청</color>에 가(go)았다", text);
        Assert.Equal("AF_BUILDING", ne[0].type);
        // The detail call gets a newly built list, so the entity can come just from the parser's
        // own selection. It prints one line with the full entity name, and 시청 adds none.
        Assert.Equal(new[]
        {
            "<color=#0000FF>서울시청</color> : " + Grey + "국가나 지역, 장소의 이름</color>",
            "가(go) : \n" + Grey + "exp:가</color>",
        }, _p.GetUTaggerNeTransDetailText(CityHall()));
    }

    static List<UTaggerData> University() => new()
    {
        M("한국대학교", "NNP", "", "한국대학교에서"), M("에서", "JKB", "", null), M("공부", "NNG", "study", "공부하고"),
        M("하", "XSV", "do", null), M("고", "EC", "", null), M("한국", "NNP", "Korea", "한국"),
        M("음식", "NNG", "food", "음식을"), M("을", "JKO", "", null),
    };

    [Fact]
    public void Worked_example_2_carried_over_entity()
    {
        var ne = new List<NEData> { E("한국대학교", "OGG_EDUCATION") };
        string text = _p.GetUtaggerNeTransText(University(), ne);
        // The shortening is written into the caller's own NEData, here from OGG_EDUCATION to OGG.
        Assert.Equal("OGG", ne[0].type);
        // The later word 한국 does not contain the entity, but the entity found earlier contains 한국,
        // so it is coloured as well. The detail list below treats it as an ordinary word with its
        // meaning.
        Assert.Equal(Green + "한국대학교</color>에서 공부(study)하(do)고 " + Green + "한국</color> 음식(food)을", text);
        Assert.Equal(new[]
        {
            "<color=#008000>한국대학교</color> : " + Grey + "회사나 조직의 이름</color>",
            "공부(study) : \n" + Grey + "exp:공부</color>",
            "하(do) : \n" + Grey + "exp:하</color>",
            "한국(Korea) : \n" + Grey + "exp:한국</color>",
            "음식(food) : \n" + Grey + "exp:음식</color>",
        }, _p.GetUTaggerNeTransDetailText(University()));
    }

    [Fact]
    public void No_entities_hide_meanings_of_particles_endings_copula_and_final_punctuation()
    {
        var list = new List<UTaggerData>
        {
            M("저", "NP", "I", "저는"), M("는", "JX", "topic", null), M("학생", "NNG", "student", "학생이다."),
            M("이", "VCP", "be", null), M("다", "EF", "end", null), M(".", "SF", "stop", null),
        };
        // The particle, copula, ending and full stop all have meanings here, yet none is shown.
        // The plain builder differs: it prints 이(be).
        Assert.Equal("저(I)는 학생(student)이다.", _p.GetUtaggerNeTransText(list, new()));
        Assert.Empty(_p.checkNeList);
    }

    /// <summary>
    /// Selected LC and OG types are cut at the first underscore, so OG_X_Y becomes OG. PS_NAME and
    /// AF_BUILDING are selected but keep their full type, and types that are not selected stay as
    /// they were.
    /// </summary>
    [Theory]
    [InlineData("LCG_RIVER", true, "LCG")]
    [InlineData("LC", true, "LC")]
    [InlineData("LCP", true, "LCP")]
    [InlineData("OG_X_Y", true, "OG")]
    [InlineData("PS_NAME", true, "PS_NAME")]
    [InlineData("AF_BUILDING", true, "AF_BUILDING")]
    [InlineData("PS_CHARACTER", false, "PS_CHARACTER")]
    [InlineData("AF_ROAD", false, "AF_ROAD")]
    [InlineData("DT_DAY", false, "DT_DAY")]
    [InlineData("LCX_Y", false, "LCX_Y")]
    public void Selection_and_shortening(string type, bool selected, string typeAfter)
    {
        var e = E("강", type);
        var ne = new List<NEData> { e };
        _p.GetUtaggerNeTransText(new() { M("강", "NNG", "river", "강") }, ne);
        Assert.Equal(selected, _p.checkNeList.Contains(e));
        Assert.Equal(typeAfter, e.type);
        Assert.Equal(selected ? 1 : 0, _p.checkNeList.Count);
        // A second call with the same list selects the same entities.
        _p.GetUtaggerNeTransText(new() { M("강", "NNG", "river", "강") }, ne);
        // The type may already be shortened by the first call, so LCG must be accepted as
        // LCG_RIVER was. The count also shows that picks do not pile up over calls.
        Assert.Equal(selected ? 1 : 0, _p.checkNeList.Count);
    }

    [Fact]
    public void Earlier_entity_wins_when_both_occur_in_one_surface()
    {
        var ne = new List<NEData> { E("서울", "LCP_CITY"), E("서울시", "OGG_CITY") };
        var list = new List<UTaggerData> { M("서울", "NNP", "Seoul", "서울시에"), M("시", "NNG", "city", null) };
        // 서울시에 contains both names, and list order decides, not length. With 서울 chosen, 시 is no
        // piece of the entity and keeps its meaning.
        Assert.Equal(Blue + "서울</color>시(city)", _p.GetUtaggerNeTransText(list, ne));
        var lines = _p.GetUTaggerNeTransDetailText(list);
        Assert.Equal("<color=#0000FF>서울</color> : " + Grey + "국가나 지역, 장소의 이름</color>", lines[0]);
    }

    [Fact]
    public void Person_colour_and_detail_line()
    {
        var list = new List<UTaggerData> { M("홍길동", "NNP", "Hong", "홍길동은"), M("은", "JX", "", null) };
        Assert.Equal(Red + "홍길동</color>은", _p.GetUtaggerNeTransText(list, new() { E("홍길동", "PS_NAME") }));
        Assert.Equal(new[] { "<color=#FF0000>홍길동</color> : " + Grey + "사람 이름</color>" }, _p.GetUTaggerNeTransDetailText(list));
    }

    [Fact]
    public void Empty_surf_searches_only_for_an_empty_entity_and_gets_no_space()
    {
        var ne = new List<NEData> { E("서울", "LC") };
        var list = new List<UTaggerData> { M("a", "NNG", "x", "a"), M("서울", "NNP", "Seoul", "") };
        // An empty surf is searched as it stands and cannot contain 서울, so the word keeps its
        // meaning although its form equals the entity. Null differs: it continues the word before.
        Assert.Equal("a(x)서울(Seoul)", _p.GetUtaggerNeTransText(list, ne));
    }

    [Fact]
    public void Rule_1_2_drops_only_a_noun_continuing_the_word()
    {
        var ne = new List<NEData> { E("서울시청", "LC") };
        // Both lists share the same forms and surfaces; just the tag of 시청 differs. As a noun it
        // is covered by the entity's line, as a verb it gets its own.
        var nounAfter = new List<UTaggerData> { M("서울", "NNP", "Seoul", "서울시청"), M("시청", "NNG", "hall", null) };
        _p.GetUtaggerNeTransText(nounAfter, ne);
        Assert.Single(_p.GetUTaggerNeTransDetailText(nounAfter));
        var verbAfter = new List<UTaggerData> { M("서울", "NNP", "Seoul", "서울시청"), M("시청", "VV", "hall", null) };
        _p.GetUtaggerNeTransText(verbAfter, ne);
        var lines = _p.GetUTaggerNeTransDetailText(verbAfter);
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("<color=#0000FF>서울시청</color> : ", lines[0]);
        Assert.StartsWith("시청(hall) : \n", lines[1]);
    }

    [Fact]
    public void Detail_call_uses_the_selection_of_the_latest_text_call()
    {
        // No text call has been made yet, so nothing is selected and 서울 gets an ordinary line.
        Assert.Equal(new[] { "서울(Seoul) : \n" + Grey + "exp:서울</color>" },
            _p.GetUTaggerNeTransDetailText(new() { M("서울", "NNP", "Seoul", "서울") }));
        // The morphemes here have nothing to do with 서울; the call matters just for the selection
        // it leaves behind.
        _p.GetUtaggerNeTransText(new() { M("x", "NNG", "", "x") }, new() { E("서울", "LCP") });
        Assert.Equal(new[] { "<color=#0000FF>서울</color> : " + Grey + "국가나 지역, 장소의 이름</color>" },
            _p.GetUTaggerNeTransDetailText(new() { M("서울", "NNP", "Seoul", "서울") }));
    }

    [Fact]
    public void Empty_tag_outside_the_entity_ends_the_text_with_one_log_line()
    {
        var list = new List<UTaggerData> { M("a", "NNG", "x", "a"), M("b", "", "y", "b"), M("c", "NNG", "z", "c") };
        using var log = CoreLog.Capture();
        // The space before b is already written when its empty tag stops the loop, and c is never
        // reached. The detail call on the same list still gives all three lines.
        Assert.Equal("a(x) ", _p.GetUtaggerNeTransText(list, new()));
        Assert.Equal(1, log.Count);
        Assert.Equal(3, _p.GetUTaggerNeTransDetailText(list).Count);
    }

    [Fact]
    public void Selection_failure_returns_an_empty_text_and_keeps_earlier_picks()
    {
        var first = E("서울", "LCP_CITY");
        // The null type makes selection fail at the second entry. By then the first is picked and
        // shortened to LCP, 부산 has not been looked at, and no text has been built.
        var ne = new List<NEData> { first, E("x", null!), E("부산", "LC") };
        Assert.Equal("", _p.GetUtaggerNeTransText(new() { M("서울", "NNP", "Seoul", "서울") }, ne));
        Assert.Equal(new[] { first }, _p.checkNeList);
        Assert.Equal("LCP", first.type);
    }

    [Fact]
    public void A_second_parser_removes_itself_and_the_first_stays()
    {
        // The constructor has already registered a parser. Without this reset, a would be the
        // second one and remove itself.
        TransResultParser.ResetForTests();
        var a = new GameObject("A").AddComponent<TransResultParser>();
        var b = new GameObject("B").AddComponent<TransResultParser>();
        Assert.Same(a, TransResultParser.instance);
        // Unity's == treats a destroyed component as null although the C# reference is still set,
        // so Assert.Null would not do here.
        Assert.True(b == null);
        Assert.Empty(a.checkNeList);
    }
}
