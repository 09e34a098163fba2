/*
 * Tests the spelling hints: a misspelt word should be analysed as the word that was meant and
 * carry its right spelling, while correct words stay untouched. Most tests run the analyser and
 * then Spelling.Apply directly on the shared data; one goes through the server to check how the
 * hint appears in the reply. The rule rows are tested on their own examples, and a run over the
 * development texts limits false alarms.
 */
using System.Text.Json;
using Kivora.LanguageServices.Korean;
using Xunit.Abstractions;

namespace Kivora.LanguageServices.Tests;

public sealed class SpellingHintTests(ITestOutputHelper output, ServerFixture f) : IClassFixture<ServerFixture>
{
    static readonly LanguageData Data = LanguageData.Get();

    static IReadOnlyList<Eojeol> Hinted(string text) => Data.Spelling.Apply(Data.Analyser.Analyse(text));

    /// <summary>
    /// In 학생 입니다 the slip is the space. The hint sits on the second word and gives the joined
    /// spelling 학생입니다, but the morphemes of that word remain only 이 and ㅂ니다.
    /// </summary>
    [Theory]
    [InlineData("서울에 살어요", "살어요", "살아요", "살/VV 아요/EF")]
    [InlineData("요즘 바뻤어요.", "바뻤어요.", "바빴어요.", "바쁘/VA 았/EP 어요/EF ./SF")]
    [InlineData("의사가 되고십어요", "되고십어요", "되고싶어요", "되/VV 고/EC 싶/VX 어요/EF")]
    [InlineData("날씨가 좋니다", "좋니다", "좋습니다", "좋/VA 습니다/EF")]
    [InlineData("저는 학생 입니다", "입니다", "학생입니다", "이/VCP ㅂ니다/EF")]
    [InlineData("날씨가 좋와요", "좋와요", "좋아요", "좋/VA 아요/EF")]
    [InlineData("정말 고마와요", "고마와요", "고마워요", "고맙/VA 어요/EF")]
    [InlineData("꽃이 아름답어요", "아름답어요", "아름다워요", "아름답/VA 어요/EF")]
    [InlineData("숙제가 다 됬어요", "됬어요", "됐어요", "되/VV 었/EP 어요/EF")]
    public void A_slip_gets_the_intended_analysis_and_spelling(string text, string word, string corrected, string morphemes)
    {
        // Requires exactly one word with this surface, which also shows that Surface keeps what
        // was typed and the right spelling goes into Correction alone.
        var w = Assert.Single(Hinted(text), x => x.Surface == word);
        Assert.Equal(corrected, w.Correction);
        Assert.Equal(morphemes, string.Join(" ", w.Morphemes));
    }

    [Theory]
    [InlineData("서울에 살아요")]
    [InlineData("요즘 바빴어요.")]
    [InlineData("저는 학생입니다")]
    [InlineData("커피요, 사과요")]
    [InlineData("민수 씨는 서연이를 만났어요")]
    [InlineData("추웠어요 그리고 더웠어요")]
    [InlineData("무대에서 춤을 춥니다")]   // 추다 (to dance), not a slip of 춥다
    public void A_word_spelt_right_is_left_alone(string text)
    {
        // Comes from its own Analyse call without Apply, so the last check catches an analysis
        // that was changed even though no hint was set.
        var before = Data.Analyser.Analyse(text);
        var after = Hinted(text);
        Assert.All(after, w => Assert.Null(w.Correction));
        Assert.Equal(before.Select(w => string.Join(" ", w.Morphemes)), after.Select(w => string.Join(" ", w.Morphemes)));
    }

    [Fact]
    public async Task The_reply_carries_the_hint_on_the_word_only()
    {
        var (status, json, _) = await f.PostJsonAsync(f.Server.AnalyserUrl, new { funcName = "multiLang2", surf = "서울에 살어요", country = 1, ip = "" });
        Assert.Equal(200, status);
        var ret = json!.RootElement.GetProperty("ret").EnumerateArray().ToList();
        // 살어요 gives several entries in ret, but only one may have HINT: the one that carries the
        // word in SURF. Its BSP already describes the intended verb 살다.
        var hinted = Assert.Single(ret, r => r.TryGetProperty("HINT", out _));
        Assert.Equal("살어요", hinted.GetProperty("SURF").GetString());
        Assert.Equal("살아요", hinted.GetProperty("HINT").GetString());
        Assert.Equal(["살", "살다", "VV"], hinted.GetProperty("BSP").EnumerateArray().Select(x => x.GetString()));
        // Clients that do not know the field see the usual shape: it is left out when there is no hint.
        var (_, _, plain) = await f.PostJsonAsync(f.Server.AnalyserUrl, new { funcName = "multiLang2", surf = "서울에 살아요", country = 1, ip = "" });
        Assert.DoesNotContain("HINT", plain);
    }

    [Fact]
    public void Every_rule_row_corrects_its_own_example()
    {
        foreach (var rule in Data.Spelling.Rules.Concat(JoinRules()))
        {
            // An example reads "wrong → right". Only the last word of each side is compared, so a
            // row's example must end with the slip; for a join row the last word on the right is
            // the joined one.
            var parts = rule.Example.Split(" → ");
            Assert.True(parts.Length == 2, $"example of {rule.Kind} {rule.From}: {rule.Example}");
            var words = Hinted(parts[0]);
            Assert.True(words[^1].Correction == parts[1].Split(' ')[^1], $"{rule.Kind} {rule.From} → {rule.To}: {parts[0]} gave {words[^1].Correction ?? "no hint"}");
        }
    }

    /// <summary>
    /// Join rows are read straight from the file and added to Spelling.Rules so that they are
    /// tested too. A row needs five tab-separated columns; a shorter one throws here.
    /// </summary>
    static IEnumerable<SpellingRule> JoinRules() =>
        File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Data", "Rules", "spelling.tsv")).Where(l => l.StartsWith("join\t"))
            .Select(l => l.Split('\t')).Select(f => new SpellingRule(f[0], f[1], f[2], f[3], f[4]));

    /// <summary>The development texts are spelt right: at most one word in a thousand may get a hint.</summary>
    [Fact]
    public void False_alarms_on_the_frozen_slice_stay_below_one_in_a_thousand()
    {
        long words = 0, flagged = 0;
        foreach (var file in new[] { "morph-ksl.jsonl", "morph-gsd.jsonl", "ner.jsonl" })
            foreach (var line in File.ReadLines(Path.Combine(AppContext.BaseDirectory, "DevSlice", file)))
            {
                var text = JsonDocument.Parse(line).RootElement.GetProperty("text").GetString()!;
                foreach (var w in Hinted(text))
                {
                    words++;
                    // Each hint is written to the test output, so a failing run shows which words
                    // were flagged.
                    if (w.Correction != null) { flagged++; output.WriteLine($"{w.Surface} → {w.Correction}"); }
                }
            }
        output.WriteLine($"{flagged} hints in {words} words");
        // Multiplying avoids integer division, which would round the rate down: 3 hints need at
        // least 3000 words.
        Assert.True(flagged * 1000 <= words, $"{flagged} hints in {words} words");
    }

    [Fact]
    public void The_word_by_word_gloss_reads_a_slip_as_the_intended_word()
    {
        var gloss = Data.Translator.Translate("저는 서울에 살어요", "en");
        // The bracket is left open because the gloss may continue after "to live".
        Assert.Contains("[to live", gloss);
        Assert.DoesNotContain("살어", gloss);
    }
}
