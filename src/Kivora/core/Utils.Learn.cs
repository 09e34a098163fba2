using System.Xml;
using Kivora.Engine;

namespace Kivora.Core;

public sealed partial class Utils
{
    /// <summary>Lesson items of the resource at <paramref name="path"/>; possibly empty, never fails.</summary>
    public List<LearnContent> LoadXmlLearnContnets(string path)
    {
        var text = ReadResourceText(path);
        // A missing resource is already logged once by the resource loader.
        if (text == null) return new List<LearnContent>();
        return LearnXml.ParseLearnContents(text, LogLine);
    }

    /// <summary>Quiz questions of the resource at <paramref name="path"/>; possibly empty, never fails.</summary>
    public List<Question> LoadXmlQuestionContnets(string path)
    {
        var text = ReadResourceText(path);
        if (text == null) return new List<Question>();
        return LearnXml.ParseQuestions(text, LogLine);
    }

    internal LearnContent BuildLearnByXmlNode(XmlElement node) => LearnXml.BuildLearn(node, LogLine);

    internal Question BuildQuestionByXmlNode(XmlElement node) => LearnXml.BuildQuestion(node, LogLine);

    static string? ReadResourceText(string path)
    {
        try
        {
            var asset = Resources.Load<TextAsset>(path);
            return asset == null ? null : asset.text;
        }
        catch (Exception ex)
        {
            AppLog.Line(ex.Message);
            return null;
        }
    }

    static void LogLine(string line) => AppLog.Line(line);
}
