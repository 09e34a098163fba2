using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using Kivora.LanguageServices.Text;
using Kivora.LanguageServices.Wire;

namespace Kivora.LanguageServices.Hosting;

/// <summary>Reads a JSON request body within a size limit; every failure becomes a one-line reason for a 4xx reply.</summary>
internal static class BodyReader
{
    /// <summary>
    /// Value is non-null only with status 200, and then Error is null; otherwise Error is set.
    /// </summary>
    public readonly record struct Result<T>(T? Value, int Status, string? Error);

    public static async Task<Result<T>> ReadAsync<T>(HttpContext ctx, JsonTypeInfo<T> type, long limit) where T : class
    {
        // The server-wide limit stays in force (and lets Kestrel drain a refused body, so the client reads the 413);
        // this route's own limit is counted here.
        if (ctx.Request.ContentLength > limit) return new(null, 413, $"request body larger than {limit} bytes");
        try
        {
            using var ms = new MemoryStream();
            var buffer = new byte[16384];
            int read;
            while ((read = await ctx.Request.Body.ReadAsync(buffer, ctx.RequestAborted)) > 0)
            {
                if (ms.Length + read > limit) return new(null, 413, $"request body larger than {limit} bytes");
                ms.Write(buffer, 0, read);
            }
            if (ms.Length == 0) return new(null, 400, "empty request body");
            var span = ms.GetBuffer().AsSpan(0, (int)ms.Length);
            if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
            if (TextProblem(span) is { } problem) return new(null, 400, problem);
            var value = JsonSerializer.Deserialize(span, type);
            return value == null ? new(null, 400, "request body is JSON null") : new(value, 200, null);
        }
        catch (JsonException e)
        {
            return new(null, 400, "malformed JSON: " + OneLine(e.Message));
        }
        catch (BadHttpRequestException e)
        {
            return new(null, e.StatusCode is >= 400 and < 500 ? e.StatusCode : 400, OneLine(e.Message));
        }
        catch (InvalidOperationException e)
        {
            return new(null, 400, "bad request body: " + OneLine(e.Message));
        }
        catch (IOException e) when (!ctx.RequestAborted.IsCancellationRequested)
        {
            // Kestrel reports broken framing (a chunk size that overflows) this way.
            return new(null, 400, "bad request body: " + OneLine(e.Message));
        }
    }

    /// <summary>
    /// Bytes that are not UTF-8, and strings (also escaped ones) with a lone surrogate or a noncharacter; null when
    /// the body is fine or not JSON at all (the deserialiser then says why).
    /// </summary>
    internal static string? TextProblem(ReadOnlySpan<byte> json)
    {
        if (!Utf8.IsValid(json)) return "request body is not valid UTF-8";
        // Only an escape or a three- or four-byte sequence can spell what the text readers refuse.
        if (json.IndexOf("\\u"u8) < 0 && json.IndexOfAnyInRange((byte)0xEF, (byte)0xF4) < 0) return null;
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 64 });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName)) continue;
                string? problem;
                try { problem = reader.ValueIsEscaped ? UnicodeText.Problem(reader.GetString()) : UnicodeText.Problem(reader.ValueSpan); }
                catch (InvalidOperationException) { problem = "text holds a lone surrogate"; }
                if (problem != null) return problem;
            }
        }
        catch (JsonException) { }
        return null;
    }

    static string OneLine(string s)
    {
        var t = s.ReplaceLineEndings(" ");
        return t.Length > 200 ? t[..200] : t;
    }

    /// <summary>
    /// The status goes into both the HTTP response and the JSON body.
    /// </summary>
    public static IResult Error(int status, string message) =>
        Results.Json(new ErrorReply(new ErrorDetail(status, message, StatusName(status))), WireJson.Relaxed.ErrorReply, statusCode: status);

    static string StatusName(int status) => status switch
    {
        400 => "INVALID_ARGUMENT", 403 => "PERMISSION_DENIED", 404 => "NOT_FOUND", 405 => "METHOD_NOT_ALLOWED", 413 => "PAYLOAD_TOO_LARGE",
        501 => "UNIMPLEMENTED", _ => "ERROR",
    };
}
