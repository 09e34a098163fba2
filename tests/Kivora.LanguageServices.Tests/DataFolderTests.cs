/*
 * Writes small lexicon, gloss, memory and gazetteer files into a temporary folder and checks what
 * the loaders and services make of them. xUnit creates a new instance for each test case, so the
 * constructor fills the folder before each fact or theory row and Dispose deletes it afterwards.
 * Some tests load one kind of file directly through Glossary or Lexicon; the others pass the
 * folder to LanguageData.Get and use the services composed from it. The expected values rest on
 * the exact rows written in the constructor.
 */
using Kivora.LanguageServices.Korean;
using Kivora.LanguageServices.Translation;

namespace Kivora.LanguageServices.Tests;

/// <summary>The file formats that content engineers fill, read from a real temporary data folder.</summary>
public sealed class DataFolderTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kivora-data-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Lexicon"));
        Directory.CreateDirectory(Path.Combine(_dir, "Memory"));
        Directory.CreateDirectory(Path.Combine(_dir, "Gazetteer"));
        // 고양이 has 900 here and 40 in ko.b.tsv, so the merge test can see which number survives.
        // 나쁜말, with zz in its third column, is the one row that must be dropped with a warning.
        File.WriteAllText(Path.Combine(_dir, "Lexicon", "ko.a.tsv"), "# comment\n고양이\tNNG\t\t900\n가다\tVV\t\t5\n오다\tVV\t\t6\n덥다\tVA\tb\t\n이다\tVCP\t\t1\n나쁜말\tNNG\tzz\t1\n");
        File.WriteAllText(Path.Combine(_dir, "Lexicon", "ko.b.tsv"), "고양이\tNNG\t\t40\n");
        File.WriteAllText(Path.Combine(_dir, "Lexicon", "gloss.en.a.tsv"), "고양이\tNNG\tcat\tA small pet.\n가다\tVV\tgo\tTo move away.\n");
        File.WriteAllText(Path.Combine(_dir, "Lexicon", "gloss.fr.a.tsv"), "고양이\tNNG\tchat\tUn petit animal.\n");
        // The three spaces are deliberate: a query with one space or a tab must still match, so
        // the stored sentence has to be normalised as well as the query.
        File.WriteAllText(Path.Combine(_dir, "Memory", "tm.en.a.tsv"), "고양이가   왔다.\tThe cat came.\n");
        File.WriteAllText(Path.Combine(_dir, "Gazetteer", "x.tsv"), "고양이나라\tLCP_COUNTRY\n");
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Course_glosses_win_over_basic_and_basic_over_core()
    {
        var dir = Path.Combine(_dir, "Order");
        Directory.CreateDirectory(dir);
        // Sorted by name the files run basic, core, course, so neither simple rule would pass:
        // first file wins gives basic for 배, and last file wins gives core for 눈.
        File.WriteAllText(Path.Combine(dir, "gloss.en.core.tsv"), "배\tNNG\tcore\tC.\n눈\tNNG\tcore\tC.\n비\tNNG\tcore\tC.\n");
        File.WriteAllText(Path.Combine(dir, "gloss.en.basic.tsv"), "배\tNNG\tbasic\tB.\n눈\tNNG\tbasic\tB.\n");
        File.WriteAllText(Path.Combine(dir, "gloss.en.course-u01.tsv"), "배\tNNG\tcourse\tA.\n");
        var g = Glossary.Load(dir);
        Assert.Equal("course", g.Find("en", "배", "NNG")!.Meaning);
        Assert.Equal("basic", g.Find("en", "눈", "NNG")!.Meaning);
        Assert.Equal("core", g.Find("en", "비", "NNG")!.Meaning);
        // Without a gloss of its own a language has none, not the English one.
        Assert.Null(g.FindOwn("fr", "배", "NNG"));
    }

    [Fact]
    public void Lexicon_files_merge_a_lemma_and_tag_seen_twice_and_skip_bad_lines()
    {
        var lex = Lexicon.Load(Path.Combine(_dir, "Lexicon"));
        Assert.Equal(40, lex.Find("고양이", "NNG")!.Rank);
        // The file holds 덥다, but a predicate is looked up by its stem, without 다.
        Assert.Equal("b", lex.Find("덥", "VA")!.Irregular);
        Assert.Null(lex.Find("나쁜말", "NNG"));
        Assert.Single(lex.Warnings);
    }

    [Theory]
    [InlineData(3, "chat")]   // French has its own gloss file
    [InlineData(2, "cat")]    // Japanese falls back to English
    [InlineData(1, "cat")]
    public void Glosses_follow_the_analyser_language_number_with_English_fallback(int country, string meaning)
    {
        var data = LanguageData.Get(_dir);
        var reply = Api.UTaggerApi.Analyse(data, "고양이가", country);
        Assert.Equal(meaning, reply.ret[0].ML[0]);
        Assert.Equal("고양이가", reply.ret[0].SURF);
        Assert.Equal("", reply.ret[1].SURF);
    }

    /// <summary>
    /// In the third row only the first sentence is in the memory. The second is glossed word by
    /// word, its particle leaves no gloss, and ≈ marks the result.
    /// </summary>
    [Theory]
    [InlineData("고양이가 왔다.", "The cat came.")]
    [InlineData("  고양이가\t왔다. ", "The cat came.")]
    [InlineData("고양이가 왔다. 고양이가 갔다.", "The cat came. ≈ [cat] [go].")]
    public void Translation_memory_matches_after_whitespace_normalisation_sentence_by_sentence(string text, string expected) =>
        Assert.Equal(expected, LanguageData.Get(_dir).Translator.Translate(text, "en-US"));

    [Fact]
    public void Unknown_words_in_a_fallback_gloss_keep_their_Korean_form()
    {
        // 뷁뷁 is in no file and 오다 has a lexicon row but no gloss, so both stay Korean, 왔다 as its
        // dictionary form.
        var t = LanguageData.Get(_dir).Translator.Translate("뷁뷁이 왔다", "en");
        Assert.Equal(Translator.GlossMark + "[뷁뷁] [오다]", t);
    }

    [Fact]
    public void The_gazetteer_names_entities_and_proper_nouns()
    {
        var data = LanguageData.Get(_dir);
        Assert.Contains(data.Entities.Recognize("고양이나라에 갔다", data.Analyser.Analyse("고양이나라에 갔다")), e => e.Text == "고양이나라" && e.Type == "LCP_COUNTRY");
        Assert.Equal("NNP", data.Analyser.AnalyseWord("고양이나라에")[0].Tag);
    }

    [Fact]
    public void A_missing_data_folder_gives_empty_but_working_services()
    {
        var data = LanguageData.Get(Path.Combine(_dir, "nothing-here"));
        Assert.NotEmpty(data.Analyser.AnalyseWord("학교에"));
        Assert.Equal("", data.Dictionary.Lookup("학교", 0, 1));
    }
}
