using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kivora.Services;

/// <summary>JSON writing and reading of the service records (source-generated, compact, exact key names).</summary>
public static class ServiceJson
{
    /// <summary>The generated mapping; Korean text is written as it is, JSON's own specials are escaped.</summary>
    public static readonly ServiceJsonContext Context = new(new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
        PropertyNameCaseInsensitive = false,
        Converters = { new LenientInt32Converter(), new LenientSingleConverter() },
    });

    public static string Write(UTaggerRequest r) => JsonSerializer.Serialize(r, Context.UTaggerRequest);
    public static string Write(UTaggerDicRequest r) => JsonSerializer.Serialize(r, Context.UTaggerDicRequest);
    public static string Write(WiseNLUData r) => JsonSerializer.Serialize(r, Context.WiseNLUData);

    /// <summary>Reads an analysis reply; throws <see cref="JsonException"/> when the text is not such a reply.</summary>
    public static UTaggerRespons? ReadUTagger(string json) => JsonSerializer.Deserialize(json, Context.UTaggerRespons);
    public static UTaggerDicRespons? ReadUTaggerDic(string json) => JsonSerializer.Deserialize(json, Context.UTaggerDicRespons);
    public static WiseNLURespons? ReadWiseNLU(string json) => JsonSerializer.Deserialize(json, Context.WiseNLURespons);
    public static AnnotateImageResponses? ReadAnnotate(string json) => JsonSerializer.Deserialize(json, Context.AnnotateImageResponses);
}

[JsonSerializable(typeof(UTaggerRequest))]
[JsonSerializable(typeof(UTaggerDicRequest))]
[JsonSerializable(typeof(WiseNLUData))]
[JsonSerializable(typeof(UTaggerRespons))]
[JsonSerializable(typeof(UTaggerDicRespons))]
[JsonSerializable(typeof(WiseNLURespons))]
[JsonSerializable(typeof(AnnotateImageResponses))]
public sealed partial class ServiceJsonContext : JsonSerializerContext { }

/// <summary>
/// 32-bit integers as replies give them: null reads as 0 (unset); a fraction is cut toward zero; a value of
/// another JSON type, which only fields the app never reads would hold, reads as 0.
/// </summary>
internal sealed class LenientInt32Converter : JsonConverter<int>
{
    public override bool HandleNull => true;

    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out int i)) return i;
                double d = reader.GetDouble();
                if (double.IsNaN(d)) return 0;
                return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
                reader.Skip();
                return 0;
            default:
                return 0;
        }
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

/// <summary>32-bit floats, with the same leniency as <see cref="LenientInt32Converter"/>.</summary>
internal sealed class LenientSingleConverter : JsonConverter<float>
{
    public override bool HandleNull => true;

    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                return (float)reader.GetDouble();
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
                reader.Skip();
                return 0f;
            default:
                return 0f;
        }
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
