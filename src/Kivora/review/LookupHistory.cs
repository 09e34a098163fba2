using System.Text.Json;
using System.Text.Json.Serialization;
using Kivora.Services;

namespace Kivora.Review;

/// <summary>A dictionary look-up as the history keeps it: the answer's lines, LF-separated.</summary>
public static class DictionaryHistory
{
    public static void Record(string word, string[] lines)
    {
        var store = Study.Store;
        if (store == null || word.Length == 0) return;
        Study.Guard(() => { store.AddHistory(StudyStore.KIND_DICTIONARY, word, UiText.CurrentIndex, string.Join("\n", lines)); return true; }, false);
    }

    /// <summary>The answer's meanings, else its grammar line.</summary>
    public static string Summary(string stored)
    {
        var lines = stored.Split('\n');
        string meaning = WordbookExport.FirstSense(lines).Meaning;
        return meaning.Length > 0 ? meaning : lines.Length > 1 ? lines[1] : lines[0];
    }
}

/// <summary>
/// A translation as the history keeps it: the translated text and everything the analysis chain received
/// (sentences, named entities, each sentence's morphemes), so the page can be rebuilt without a request.
/// </summary>
public sealed class TranslationHistory
{
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    public string translation { get; set; } = "";
    public List<string> sentences { get; set; } = new();
    public List<NEData> entities { get; set; } = new();
    public List<List<UTaggerData>> analyses { get; set; } = new();

    public static void Record(string text, TranslationHistory record)
    {
        var store = Study.Store;
        if (store == null || text.Length == 0) return;
        string json = JsonSerializer.Serialize(record, Json);
        Study.Guard(() => { store.AddHistory(StudyStore.KIND_TRANSLATION, text, UiText.CurrentIndex, json); return true; }, false);
    }

    public static TranslationHistory? Parse(string stored)
    {
        try { return JsonSerializer.Deserialize<TranslationHistory>(stored, Json); }
        catch (JsonException) { return null; }
    }

    public static string Summary(string stored)
    {
        var r = Parse(stored);
        if (r == null) return "";
        return r.translation.Trim().Length > 0 ? r.translation.Trim() : string.Join(" ", r.sentences);
    }
}
