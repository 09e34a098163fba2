using System.Text.Json;

namespace Kivora.Tests;

public class ServicesJsonTests
{
    [Fact]
    public void Analysis_request_is_compact_in_field_order()
    {
        var json = ServiceJson.Write(new UTaggerRequest { surf = "나는 학생이다.", country = 2, ip = "1.2.3.4" });
        Assert.Equal("{\"funcName\":\"multiLang2\",\"surf\":\"나는 학생이다.\",\"country\":2,\"ip\":\"1.2.3.4\"}", json);
    }

    [Fact]
    public void Unset_texts_are_written_as_empty_strings()
    {
        var json = ServiceJson.Write(new UTaggerRequest { surf = null!, country = 1, ip = null! });
        Assert.Equal("{\"funcName\":\"multiLang2\",\"surf\":\"\",\"country\":1,\"ip\":\"\"}", json);
    }

    [Fact]
    public void Quotes_backslashes_and_line_breaks_are_escaped()
    {
        string text = "say \"hi\" \\ now\nnext\r\tend";
        var json = ServiceJson.Write(new UTaggerRequest { surf = text, country = 1, ip = "" });
        Assert.DoesNotContain("\n", json);
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(text, doc.RootElement.GetProperty("surf").GetString());
    }

    [Theory]
    [InlineData("학교", 2, 0, 2, "{\"funcName\":\"dic\",\"word\":\"학교\",\"srcLang\":0,\"destLang\":2}")]
    [InlineData("school", 1, 1, 0, "{\"funcName\":\"dic\",\"word\":\"school\",\"srcLang\":1,\"destLang\":0}")]
    public void Dictionary_request(string word, int learner, int src, int dest, string expected)
    {
        // The screen picks the numbers by Hangul: 0 is Korean.
        int s = TextMeasure.IsHangul(word) ? 0 : learner;
        int d = TextMeasure.IsHangul(word) ? learner : 0;
        Assert.Equal((src, dest), (s, d));
        Assert.Equal(expected, ServiceJson.Write(new UTaggerDicRequest { word = word, srcLang = s, destLang = d }));
    }

    [Fact]
    public void Named_entity_request_nests_the_argument()
    {
        var json = ServiceJson.Write(new WiseNLUData { access_key = "k", argument = new Argument { text = "서울에 간다." } });
        Assert.Equal("{\"access_key\":\"k\",\"argument\":{\"analysis_code\":\"ner\",\"text\":\"서울에 간다.\"}}", json);
    }

    [Fact]
    public void Analysis_reply_keeps_unset_and_empty_surf_apart()
    {
        var r = ServiceJson.ReadUTagger(
            "{\"ret\":[{\"BSP\":[\"저\",\"x\",\"NP\"],\"ML\":[\"I\",\"me\"],\"SURF\":\"저는\"}," +
            "{\"BSP\":[\"는\",\"x\",\"JX\"],\"ML\":[\"\",\"\"]}," +
            "{\"BSP\":[\"다\",\"x\",\"EF\"],\"ML\":[\"\",\"\"],\"SURF\":null}," +
            "{\"BSP\":[\"요\",\"x\",\"EF\"],\"ML\":[\"\",\"\"],\"SURF\":\"\",\"extra\":{\"a\":[1]}}]}")!;
        Assert.Equal(4, r.ret!.Count);
        Assert.Equal("저는", r.ret[0].SURF);
        Assert.Null(r.ret[1].SURF);
        Assert.Null(r.ret[2].SURF);
        Assert.Equal("", r.ret[3].SURF);
        Assert.Equal(new[] { "저", "x", "NP" }, r.ret[0].BSP);
    }

    [Fact]
    public void Reply_records_round_trip_with_unset_and_empty_kept_apart()
    {
        var reply = new UTaggerRespons
        {
            ret = new()
            {
                new UTaggerResponsData { BSP = new string?[] { "a", null, "NNG" }, ML = new string?[] { "", "e" }, SURF = "" },
                new UTaggerResponsData { BSP = null, ML = new string?[0], SURF = null },
            },
        };
        var json = JsonSerializer.Serialize(reply, ServiceJson.Context.UTaggerRespons);
        Assert.Equal("{\"ret\":[{\"BSP\":[\"a\",null,\"NNG\"],\"ML\":[\"\",\"e\"],\"SURF\":\"\"},{\"BSP\":null,\"ML\":[],\"SURF\":null}]}", json);
        var back = ServiceJson.ReadUTagger(json)!;
        Assert.Equal("", back.ret![0].SURF);
        Assert.Null(back.ret[0].BSP![1]);
        Assert.Null(back.ret[1].SURF);
        Assert.Null(back.ret[1].BSP);
        Assert.Empty(back.ret[1].ML!);
    }

    [Fact]
    public void Named_entity_request_without_an_argument_still_writes_one()
    {
        var json = ServiceJson.Write(new WiseNLUData { access_key = null!, argument = null! });
        Assert.Equal("{\"access_key\":\"\",\"argument\":{\"analysis_code\":\"ner\",\"text\":\"\"}}", json);
    }

    [Fact]
    public void Analysis_data_shares_the_reply_arrays_in_order()
    {
        var list = NetworkReqRes.ToUTaggerData(
            "{\"ret\":[{\"BSP\":[\"a\",\"\",\"NNG\"],\"ML\":[\"m\",\"e\"],\"SURF\":\"a\"},{\"BSP\":[\"b\",\"\",\"JX\"],\"ML\":[\"\",\"\"]}]}")!;
        Assert.Equal(2, list.Count);
        Assert.Equal("a", list[0].bsp![0]);
        Assert.Equal("b", list[1].bsp![0]);
        Assert.Null(list[1].surf);
    }

    [Theory]
    [InlineData("{\"ret\":[]}")]
    [InlineData("{}")]
    [InlineData("{\"ret\":null}")]
    [InlineData("{\"ret\":[null]}")]
    public void Analysis_reply_without_morphemes_gives_no_list(string body) => Assert.Null(NetworkReqRes.ToUTaggerData(body));

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"ret\":{}}")]
    [InlineData("{\"ret\":[{\"BSP\":\"x\"}]}")]
    [InlineData("")]
    public void Garbage_analysis_reply_throws_a_json_error(string body) =>
        Assert.ThrowsAny<JsonException>(() => NetworkReqRes.ToUTaggerData(body));

    [Theory]
    [InlineData("{\"ret\":{\"dic_ret\":\"w1\\n\\nw2\\n\"}}", new[] { "w1", "", "w2", "" })]
    [InlineData("{\"ret\":{\"dic_ret\":\"\"}}", new[] { "" })]
    [InlineData("{\"ret\":{\"dic_ret\":\"only\"}}", new[] { "only" })]
    public void Dictionary_lines_keep_empty_pieces(string body, string[] expected) =>
        Assert.Equal(expected, NetworkReqRes.ToDicLines(body));

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"ret\":null}")]
    [InlineData("{\"ret\":{}}")]
    public void Dictionary_reply_without_answer_gives_no_lines(string body) => Assert.Null(NetworkReqRes.ToDicLines(body));

    const string NerReply =
        "{\"request_id\":\"r\",\"result\":0,\"return_object\":{\"doc_id\":\"\",\"DCT\":\"\",\"category\":\"\",\"category_weight\":0.5," +
        "\"title\":{\"text\":\"\",\"NE\":\"\"},\"metaInfo\":{},\"paragraphInfo\":[],\"sentence\":[" +
        "{\"id\":0,\"reserve_str\":\"\",\"text\":\"첫 문장.\",\"morp\":[{\"id\":0,\"lemma\":\"첫\",\"type\":\"MM\",\"position\":0,\"weight\":0.9}],\"NE\":[]}," +
        "{\"id\":1,\"text\":\" 홍길동은 서울에 산다.\",\"NE\":[{\"id\":0,\"text\":\"홍길동\",\"type\":\"PS_NAME\",\"begin\":0,\"end\":0,\"weight\":0.8,\"common_noun\":0}," +
        "{\"id\":1,\"text\":\"서울\",\"type\":\"LCP_CITY\"}],\"dependency\":[{\"id\":0,\"text\":\"x\",\"head\":1,\"label\":\"NP\",\"mod\":[1,null],\"weight\":1}]}]," +
        "\"entity\":[]}}";

    [Fact]
    public void Named_entity_reply_gives_sentences_and_entities_in_order()
    {
        var (ne, sentences) = NetworkReqRes.ToEntitiesAndSentences(NerReply)!.Value;
        Assert.Equal(new[] { "첫 문장.", " 홍길동은 서울에 산다." }, sentences);
        Assert.Equal(new[] { ("홍길동", "PS_NAME"), ("서울", "LCP_CITY") }, ne.Select(e => (e.text!, e.type!)));
    }

    [Fact]
    public void Named_entity_reply_without_title_or_metaInfo_reads_the_same()
    {
        string bare = NerReply.Replace("\"title\":{\"text\":\"\",\"NE\":\"\"},\"metaInfo\":{},", "");
        var a = NetworkReqRes.ToEntitiesAndSentences(NerReply)!.Value;
        var b = NetworkReqRes.ToEntitiesAndSentences(bare)!.Value;
        Assert.Equal(a.Item2, b.Item2);
        Assert.Equal(a.Item1.Select(e => e.text), b.Item1.Select(e => e.text));
    }

    [Theory]
    [InlineData("{\"result\":-1,\"return_object\":{\"sentence\":[]}}")]
    [InlineData("{\"result\":0}")]
    [InlineData("{\"result\":0,\"return_object\":{}}")]
    [InlineData("{\"result\":0,\"return_object\":{\"sentence\":[null]}}")]
    [InlineData("{\"result\":0,\"return_object\":{\"sentence\":[{\"text\":\"a\"}]}}")]
    public void Refused_or_incomplete_named_entity_reply_gives_nothing(string body) =>
        Assert.Null(NetworkReqRes.ToEntitiesAndSentences(body));

    [Fact]
    public void Named_entity_reply_with_no_sentences_gives_two_empty_lists()
    {
        var (ne, s) = NetworkReqRes.ToEntitiesAndSentences("{\"result\":0,\"return_object\":{\"sentence\":[]}}")!.Value;
        Assert.Empty(ne);
        Assert.Empty(s);
    }

    [Theory]
    [InlineData("A. B.", new[] { "A.", " B." })]
    [InlineData("no stop", new[] { "no stop" })]
    [InlineData("one..two", new[] { "one.", "two" })]
    [InlineData("", new string[0])]
    [InlineData("end.", new[] { "end." })]
    [InlineData(".", new string[0])]
    [InlineData("a. b", new[] { "a.", " b" })]
    public void Full_stop_fallback(string text, string[] expected) =>
        Assert.Equal(expected, NetworkReqRes.SplitAtFullStops(text));

    [Theory]
    [InlineData("{\"responses\":[{\"textAnnotations\":[{\"locale\":\"ko\",\"description\":\"안녕\\n하세요\"},{\"description\":\"x\"}]}]}", "안녕\n하세요")]
    [InlineData("{\"responses\":[{}]}", null)]
    [InlineData("{\"responses\":[{\"textAnnotations\":[]}]}", null)]
    [InlineData("{\"responses\":[]}", null)]
    [InlineData("{}", null)]
    [InlineData("garbage", null)]
    [InlineData("{\"responses\":[{\"textAnnotations\":null}]}", null)]
    [InlineData("{\"responses\":[{\"TextAnnotations\":[{\"description\":\"x\"}]}]}", null)]
    [InlineData("{\"responses\":[{\"textAnnotations\":[null,{\"description\":\"x\"}]}]}", null)]
    [InlineData("{\"responses\":[{\"textAnnotations\":[{\"description\":\"첫\"}]},{\"textAnnotations\":[{\"description\":\"둘\"}]}]}", "첫")]
    [InlineData("{\"responses\":[{\"faceAnnotations\":[{\"rollAngle\":1.5,\"landmarks\":[{\"type\":\"EYE\",\"position\":{\"x\":1,\"y\":2,\"z\":3}}]}],\"textAnnotations\":[{\"description\":\"ok\",\"score\":0.5,\"boundingPoly\":{\"vertices\":[{\"x\":1},{\"y\":2}]}}]}]}", "ok")]
    public void Vision_description(string body, string? expected) => Assert.Equal(expected, NetworkReqRes.ToVisionDescription(body));

    [Theory]
    [InlineData("{\"result\":0.0,\"return_object\":{\"sentence\":[{\"text\":\"a\",\"NE\":[{\"text\":\"a\",\"type\":\"OG\",\"weight\":\"high\",\"begin\":[1]}]}]}}")]
    [InlineData("{\"result\":null,\"return_object\":{\"sentence\":[{\"id\":null,\"text\":\"a\",\"NE\":[{\"text\":\"a\",\"type\":\"OG\",\"end\":1e40}]}]}}")]
    public void Numbers_of_unexpected_form_read_leniently(string body)
    {
        var (ne, s) = NetworkReqRes.ToEntitiesAndSentences(body)!.Value;
        Assert.Equal(new[] { "a" }, s);
        Assert.Equal("OG", Assert.Single(ne).type);
    }
}
