using System.Xml;
using System.Xml.Linq;

namespace Kivora.ArtTools;

/// <summary>Reads the vocabulary of a unit's lesson file, the way the app reads it.</summary>
public static class LessonReader
{
    /// <summary>The Vocabulary texts of /LearnBank/Content in file order, or null when the file is missing or unreadable.</summary>
    public static List<string>? Vocabulary(string path, Report report)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(path, settings);
            var doc = XDocument.Load(reader);
            var words = new List<string>();
            if (doc.Root is not { Name.LocalName: "LearnBank" } root)
                return words;
            foreach (var content in root.Elements("Content"))
            {
                var voc = content.Element("Vocabulary");
                if (voc != null)
                    words.Add(voc.Value);
            }
            return words;
        }
        catch (XmlException e)
        {
            report.Warn($"{path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Why a vocabulary text cannot be used as a file name as it stands, or null when it can.
    /// The app builds the icon path from the text, so a separator would point elsewhere.
    /// </summary>
    public static string? FileNameProblem(string vocabulary)
    {
        if (vocabulary.Length == 0)
            return "is empty";
        if (vocabulary is "." or "..")
            return "is a relative folder name";
        foreach (char c in vocabulary)
        {
            if (c == '/' || c == '\\')
                return "holds a path separator";
            if (c < ' ' || c == '\u007F')
                return "holds a control character";
        }
        return null;
    }
}
