/*
 * Defines the JSON bodies exchanged for tagging, language analysis and translation, with the
 * serializer context that reads and writes them. Request bodies are classes the deserializer fills
 * through setters; replies are positional records built whole. No naming policy is set, so each C#
 * name is the JSON key, case included, and renaming a member changes the wire format. A new
 * top-level body must also be listed on WireJson, while nested types are picked up through their
 * parent.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kivora.LanguageServices.Wire;

// The server's half of the wire formats. Requests are read leniently (unknown keys ignored, every field optional);
// replies are written with exactly the keys the clients read.

public sealed class UTaggerRequestBody
{
    public string? funcName { get; set; }
    public string? surf { get; set; }
    /// <summary>
    /// Stays 0 when the key is missing, so an absent value and a sent 0 look alike. A quoted "3" is
    /// read as 3, because WireJson allows numbers in strings.
    /// </summary>
    public int country { get; set; }
    public string? ip { get; set; }
    public string? word { get; set; }
    public int srcLang { get; set; }
    public int destLang { get; set; }
}

/// <summary>HINT (optional, only on an eojeol's first morpheme): the word's corrected spelling when it is a learner slip.</summary>
public sealed record UTaggerRet(string[] BSP, string[] ML, string SURF, string? HINT = null);
public sealed record UTaggerReply(List<UTaggerRet> ret);
public sealed record DicRet(string dic_ret);
/// <summary>
/// The nesting writes {"ret":{"dic_ret":"..."}}.
/// </summary>
public sealed record DicReply(DicRet ret);

public sealed class WiseNluRequestBody
{
    public string? access_key { get; set; }
    /// <summary>
    /// Null when the key is absent, so check it before reading the members inside.
    /// </summary>
    public WiseNluArgument? argument { get; set; }
}

public sealed class WiseNluArgument
{
    public string? analysis_code { get; set; }
    public string? text { get; set; }
}

public sealed record NluFailure(int result, string reason);
public sealed record NluReply(int result, NluReturnObject return_object);
public sealed record NluReturnObject(string doc_id, string DCT, string category, int category_weight, NluTitle title,
    NluMetaInfo metaInfo, string[] paragraphInfo, List<NluSentence> sentence, string[] entity);
public sealed record NluTitle(string text, string NE);
/// <summary>
/// Having no members, it is written as {}.
/// </summary>
public sealed record NluMetaInfo;
/// <summary>
/// WSD, dependency and SRL hold plain objects: an empty list is written as [], but an element can
/// be written only if WireJson knows its runtime type.
/// </summary>
public sealed record NluSentence(int id, string reserve_str, string text, List<NluMorp> morp, List<object> WSD,
    List<NluWord> word, List<NluNE> NE, List<object> dependency, List<object> SRL);
public sealed record NluMorp(int id, string lemma, string type, int position, int weight);
public sealed record NluWord(int id, string text, string type, int begin, int end);
/// <summary>
/// The last five values are all int, so swapped arguments still compile.
/// </summary>
public sealed record NluNE(int id, string text, string type, int begin, int end, int weight, int common_noun);

public sealed class TranslateRequestBody
{
    /// <summary>
    /// Accepts any JSON value, so a string and an array both bind. A missing key leaves ValueKind
    /// at Undefined, so test that before reading the value.
    /// </summary>
    public JsonElement q { get; set; }
    public string? source { get; set; }
    public string? target { get; set; }
    public string? format { get; set; }
    public string? model { get; set; }
}

/// <summary>
/// Null optional members are left out, so a bare result is {"translatedText":"..."}.
/// </summary>
public sealed record TranslatedText(string translatedText, string? detectedSourceLanguage = null, string? model = null);
public sealed record TranslationList(List<TranslatedText> translations);
public sealed record TranslateReply(TranslationList data);

public sealed record ErrorDetail(int code, string message, string status);
public sealed record ErrorReply(ErrorDetail error);

[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    NumberHandling = JsonNumberHandling.AllowReadingFromString, MaxDepth = 32, ReadCommentHandling = JsonCommentHandling.Disallow)]
[JsonSerializable(typeof(UTaggerRequestBody))]
[JsonSerializable(typeof(UTaggerReply))]
[JsonSerializable(typeof(DicReply))]
[JsonSerializable(typeof(WiseNluRequestBody))]
[JsonSerializable(typeof(NluFailure))]
[JsonSerializable(typeof(NluReply))]
[JsonSerializable(typeof(TranslateRequestBody))]
[JsonSerializable(typeof(TranslateReply))]
[JsonSerializable(typeof(ErrorReply))]
internal sealed partial class WireJson : JsonSerializerContext
{
    /// <summary>Korean stays readable in replies; JSON string escaping still covers quotes and control characters.</summary>
    public static WireJson Relaxed { get; } = new(new JsonSerializerOptions
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        MaxDepth = 32,
    });
}
