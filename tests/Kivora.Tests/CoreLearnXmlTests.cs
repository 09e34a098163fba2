/*
 * Feeds small XML texts to the learning-content and question parsers and checks both the records
 * and the log lines they produce. The cases show two levels of failure: a document that is not
 * well-formed gives no records at all, while a bad field costs only its own record the values from
 * that field on. Each of these failures is reported through the Log delegate, which collects into
 * a list. xUnit creates a new instance for each case, so that list starts empty.
 */
namespace Kivora.Tests;

public class CoreLearnXmlTests
{
    readonly List<string> _log = new();
    void Log(string line) => _log.Add(line);

    static string Content(string inner) => "<LearnBank><Content>" + inner + "</Content></LearnBank>";

    /// <summary>
    /// Tests derive variants with Replace, which changes nothing when the searched text is absent;
    /// keep the element texts here in step with those calls.
    /// </summary>
    const string FullItem =
        "<Index>1</Index><Vocabulary>학교</Vocabulary><Sentence0>s0</Sentence0><Sentence1>s1</Sentence1>" +
        "<Sentence2>s2</Sentence2><Talk0>t0</Talk0><Talk1>t1</Talk1>";

    [Fact]
    public void Complete_items_load_in_file_order()
    {
        // The unknown element between the two records checks that other children of the root are
        // skipped without a log line.
        string xml = "<?xml version=\"1.0\" encoding=\"utf-8\"?><LearnBank><Content>" + FullItem +
                     "</Content><Other/><Content>" + FullItem.Replace("<Index>1", "<Index>2") + "</Content></LearnBank>";
        var list = LearnXml.ParseLearnContents(xml, Log);
        Assert.Equal(2, list.Count);
        Assert.Equal(1, list[0].index);
        Assert.Equal(2, list[1].index);
        Assert.Equal("학교", list[0].vocabulary);
        Assert.Equal(new[] { "s0", "s1", "s2" }, list[0].sentence);
        Assert.Equal(new[] { "t0", "t1" }, list[0].talk);
        Assert.Empty(_log);
    }

    [Fact]
    public void Another_root_gives_no_items_and_no_log_line()
    {
        // The root name decides: a well-formed document with another root counts as having no
        // records, not as an error.
        var list = LearnXml.ParseLearnContents("<QuestionBank><Content>" + FullItem + "</Content></QuestionBank>", Log);
        Assert.Empty(list);
        Assert.Empty(_log);
    }

    [Fact]
    public void Content_nested_deeper_is_not_selected()
    {
        var list = LearnXml.ParseLearnContents("<LearnBank><Group><Content>" + FullItem + "</Content></Group></LearnBank>", Log);
        Assert.Empty(list);
    }

    [Fact]
    public void Missing_Talk1_leaves_only_that_entry_empty()
    {
        // The fields before the missing one keep their values, and the talk array already exists
        // with its second entry unfilled.
        var list = LearnXml.ParseLearnContents(Content(FullItem.Replace("<Talk1>t1</Talk1>", "")), Log);
        var item = Assert.Single(list);
        Assert.Equal(1, item.index);
        Assert.Equal("학교", item.vocabulary);
        Assert.Equal(new[] { "s0", "s1", "s2" }, item.sentence);
        Assert.NotNull(item.talk);
        Assert.Equal("t0", item.talk![0]);
        Assert.True(string.IsNullOrEmpty(item.talk[1]));
        Assert.Single(_log);
    }

    [Fact]
    public void A_broken_record_does_not_spoil_its_neighbours()
    {
        // The middle record fails at its index and stays in the list with default values, so the
        // list still has three entries and the later record keeps its position.
        string xml = "<LearnBank><Content>" + FullItem + "</Content><Content><Index>x</Index></Content><Content>" +
                     FullItem.Replace("<Index>1", "<Index>3") + "</Content></LearnBank>";
        var list = LearnXml.ParseLearnContents(xml, Log);
        Assert.Equal(3, list.Count);
        Assert.Equal("s2", list[0].sentence![2]);
        Assert.Equal(0, list[1].index);
        Assert.Null(list[1].vocabulary);
        Assert.Null(list[1].sentence);
        Assert.Equal("t1", list[2].talk![1]);
        Assert.Single(_log);
    }

    [Fact]
    public void Question_with_a_word_as_Index_has_nothing_filled()
    {
        string xml = "<QuestionBank><Question><Index>one</Index><Example0>a</Example0><Example1>b</Example1>" +
                     "<Example2>c</Example2><Example3>d</Example3><Answer>2</Answer></Question></QuestionBank>";
        var q = Assert.Single(LearnXml.ParseQuestions(xml, Log));
        Assert.Equal(0, q.index);
        Assert.Null(q.example);
        Assert.Equal(0, q.answer);
        Assert.Single(_log);
    }

    /// <summary>
    /// Surrounding white space and a sign are accepted; decimal points, commas and empty text are
    /// not. 2147483648 is one above the largest int, so it fails to parse and does not wrap round.
    /// </summary>
    [Theory]
    [InlineData("7", true, 7)]
    [InlineData("  7 ", true, 7)]
    [InlineData("\n\t7\r\n", true, 7)]
    [InlineData("+7", true, 7)]
    [InlineData("-7", true, -7)]
    [InlineData("7.0", false, 0)]
    [InlineData("7,0", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("2147483648", false, 0)]
    public void Index_parsing(string indexText, bool parses, int expected)
    {
        string xml = "<QuestionBank><Question><Index>" + indexText + "</Index><Example0>a</Example0><Example1>b</Example1>" +
                     "<Example2>c</Example2><Example3>d</Example3><Answer>4</Answer></Question></QuestionBank>";
        var q = Assert.Single(LearnXml.ParseQuestions(xml, Log));
        Assert.Equal(expected, q.index);
        // The answer in the file is 4, but a bad index stops the record before it is read, so it
        // stays 0 and one line is logged.
        Assert.Equal(parses ? 4 : 0, q.answer);
        Assert.Equal(parses ? 0 : 1, _log.Count);
    }

    [Fact]
    public void Nested_markup_gives_the_concatenated_text_untrimmed()
    {
        string xml = Content(FullItem.Replace("<Sentence1>s1</Sentence1>",
            "<Sentence1> 나는 <b>학생</b> <i>이&amp;<u>다</u></i>&#46; <![CDATA[<x>]]></Sentence1>"));
        var item = Assert.Single(LearnXml.ParseLearnContents(xml, Log));
        // The text of all nested nodes is joined in order. The leading space survives, and so does
        // the space that stands alone between the b and i elements; the entity becomes an
        // ampersand, the character reference a full stop, and the CDATA section plain text.
        Assert.Equal(" 나는 학생 이&다. <x>", item.sentence![1]);
    }

    [Fact]
    public void Reordered_children_read_the_same_and_the_first_duplicate_counts()
    {
        // Fields are found by name and not by position, so an Answer ahead of the Index is still
        // read. Of the two Example0 elements the first one, "a", is used.
        string xml = "<QuestionBank><Question><Answer>3</Answer><Example3>d</Example3><Example2>c</Example2>" +
                     "<Example1>b</Example1><Example0>a</Example0><Example0>ignored</Example0><Index>5</Index></Question></QuestionBank>";
        var q = Assert.Single(LearnXml.ParseQuestions(xml, Log));
        Assert.Equal(5, q.index);
        Assert.Equal(new[] { "a", "b", "c", "d" }, q.example);
        Assert.Equal(3, q.answer);
        Assert.Empty(_log);
    }

    /// <summary>
    /// Empty text is treated like any other malformed document: an empty list and one line, with no
    /// exception reaching the caller.
    /// </summary>
    [Theory]
    [InlineData("<LearnBank><Content>")]
    [InlineData("not xml at all")]
    [InlineData("")]
    public void Malformed_xml_gives_an_empty_list_and_one_log_line(string xml)
    {
        Assert.Empty(LearnXml.ParseLearnContents(xml, Log));
        Assert.Single(_log);
    }

    [Fact]
    public void Malformed_tail_gives_nothing_because_the_document_is_parsed_whole()
    {
        // The document is parsed whole first, so a malformed tail gives nothing.
        Assert.Empty(LearnXml.ParseLearnContents("<LearnBank><Content>" + FullItem + "</Content><Content>", Log));
        Assert.Single(_log);
    }

    [Fact]
    public void External_entities_are_not_resolved()
    {
        string xml = "<!DOCTYPE LearnBank [<!ENTITY ext SYSTEM \"file:///etc/passwd\">]><LearnBank><Content>" +
                     FullItem.Replace("학교", "&ext;") + "</Content></LearnBank>";
        var list = LearnXml.ParseLearnContents(xml, Log);
        // Holds both when the document is refused and gives no items, and when an item loads
        // without the entity's text. Only content from the referenced file would fail it.
        Assert.All(list, i => Assert.DoesNotContain("root:", i.vocabulary ?? ""));
    }
}
