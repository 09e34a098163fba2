/*
 * Turns lesson and quiz XML texts into lists of records in document order. Both public parsers
 * pass an XPath and a builder to Parse, which loads the text and builds one record per matching
 * element. Failures go to the log callback at two levels: a text that won't load gives an empty
 * list, while a bad field ends only its own record, which stays in the list partly filled.
 */
using System.Globalization;
using System.Xml;

namespace Kivora.Core;

/// <summary>Reads the lesson and quiz XML texts into records; never throws.</summary>
internal static class LearnXml
{
    public static List<LearnContent> ParseLearnContents(string? xml, Action<string> log) =>
        Parse(xml, "/LearnBank/Content", e => BuildLearn(e, log), log);

    public static List<Question> ParseQuestions(string? xml, Action<string> log) =>
        Parse(xml, "/QuestionBank/Question", e => BuildQuestion(e, log), log);

    static List<T> Parse<T>(string? xml, string selection, Func<XmlElement, T> build, Action<string> log)
    {
        var list = new List<T>();
        try
        {
            // Thrown inside the try so that a missing resource is logged and gives an empty list,
            // as malformed XML does.
            if (xml == null) throw new FileNotFoundException("resource not found");
            var doc = Load(xml);
            var nodes = doc.SelectNodes(selection);
            if (nodes == null) return list;
            foreach (XmlNode node in nodes)
                if (node is XmlElement e) list.Add(build(e));
        }
        catch (Exception ex)
        {
            log(ex.Message);
        }
        return list;
    }

    static XmlDocument Load(string xml)
    {
        // Whitespace is kept so that a field is its whole text content, untrimmed.
        var doc = new XmlDocument { PreserveWhitespace = true, XmlResolver = null };
        // Entities declared in the text are expanded up to 1,048,576 characters; more throws, and
        // Parse returns an empty list. Without a resolver, external ones are not fetched.
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Parse,
            XmlResolver = null,
            MaxCharactersFromEntities = 1 << 20,
        };
        using var reader = XmlReader.Create(new StringReader(xml), settings);
        doc.Load(reader);
        return doc;
    }

    /// <summary>
    /// The first failing field stops the rest: without Sentence1, sentence holds one text and two
    /// nulls, and talk stays null.
    /// </summary>
    public static LearnContent BuildLearn(XmlElement element, Action<string> log)
    {
        var item = new LearnContent();
        try
        {
            item.index = ParseInt(Text(element, "Index"));
            item.vocabulary = Text(element, "Vocabulary");
            item.sentence = new string?[3];
            for (int k = 0; k < 3; k++) item.sentence[k] = Text(element, "Sentence" + k);
            item.talk = new string?[2];
            for (int k = 0; k < 2; k++) item.talk[k] = Text(element, "Talk" + k);
        }
        catch (Exception ex)
        {
            log(ex.Message);
        }
        return item;
    }

    public static Question BuildQuestion(XmlElement element, Action<string> log)
    {
        var item = new Question();
        try
        {
            item.index = ParseInt(Text(element, "Index"));
            item.example = new string?[4];
            for (int k = 0; k < 4; k++) item.example[k] = Text(element, "Example" + k);
            // Read last, so a failure in an earlier field leaves answer at 0, which matches no
            // option.
            item.answer = ParseInt(Text(element, "Answer"));
        }
        catch (Exception ex)
        {
            log(ex.Message);
        }
        return item;
    }

    /// <summary>The whole text content of the first child element named <paramref name="name"/>.</summary>
    static string Text(XmlElement parent, string name)
    {
        var child = parent[name] ?? throw new XmlException($"element <{name}> missing in <{parent.Name}>");
        return child.InnerText;
    }

    static int ParseInt(string text)
    {
        // Surrounding white space, which Load preserves, and a sign are accepted: " 7 " gives 7,
        // while "7.0" throws.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new FormatException($"'{text}' is not a decimal integer");
        return v;
    }
}
