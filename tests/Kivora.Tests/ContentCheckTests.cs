/*
 * Runs the content checker once over the repository and turns its report into tests. The first
 * test to read the shared lazy report pays for the whole scan, and later ones read the same
 * result. One theory has a case for each report area, so a failure names the area, while the other
 * tests pin totals and language coverage.
 */
using Kivora.ContentCheck;

namespace Kivora.Tests;

/// <summary>The shipped course, pictures, language data and Covid-19 tables, checked as the screens and services use them.</summary>
[Collection("Scene")]
public sealed class ContentCheckTests
{
    /// <summary>
    /// If the scan throws, Lazy keeps the exception and throws it again for each test that reads
    /// the report.
    /// </summary>
    static readonly Lazy<ContentReport> Report = new(() =>
    {
        CoreScene.Fresh();
        return ContentChecker.Run(ContentChecker.FindRepository());
    });

    public static TheoryData<string> Areas => new(ContentReport.Areas);

    [Theory]
    [MemberData(nameof(Areas))]
    public void Check_finds_no_problem(string area)
    {
        var problems = Report.Value.In(area).Select(p => p.ToString()).ToList();
        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n" + string.Join("\n", problems.Take(40)));
    }

    [Fact]
    public void All_28_files_load_with_20_items_and_7_questions_per_unit()
    {
        var r = Report.Value;
        Assert.Equal(14 * 20, r.Items);
        Assert.Equal(14 * 7, r.Questions);
        // 280 icons, 98 question pictures, four quiz marks.
        Assert.Equal(280 + 98 + 4, r.Pictures_);
        // An item gives its word and five texts (three sentences, two talks) and a question gives
        // four examples: 280 + 1400 + 392 + 40 + 8 = 2120.
        Assert.Equal(280 + 280 * 5 + 98 * 4 + 40 + 8, r.Lines.Count);
    }

    [Fact]
    public void Required_languages_are_fully_covered()
    {
        var r = Report.Value;
        Assert.Contains("en", ContentChecker.RequiredGlossLanguages);
        Assert.Contains("en", ContentChecker.RequiredMemoryLanguages);
        foreach (var lang in ContentChecker.RequiredGlossLanguages) Assert.Equal(r.ContentMorphemes, r.ContentGlossed[lang]);
        foreach (var lang in ContentChecker.RequiredMemoryLanguages) Assert.Equal(r.DistinctLines, r.MemoryCovered[lang]);
    }

    [Theory]
    [InlineData("NNG", true)]
    [InlineData("VV", true)]
    [InlineData("MM", true)]
    [InlineData("JKS", false)]
    [InlineData("EF", false)]
    [InlineData("VCP", false)]
    [InlineData("XSV", false)]
    [InlineData("SF", false)]
    public void Only_content_morphemes_need_glosses(string tag, bool content) => Assert.Equal(content, ContentChecker.IsContent(tag));
}
