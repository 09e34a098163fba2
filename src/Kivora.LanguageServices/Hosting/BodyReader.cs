/*
 * Reads a request body into memory under a byte limit, parses it as JSON and returns either the
 * value or a status with a reason. Callers test Value first and hand Status and Error to Error,
 * which writes the JSON error reply. A cancelled read is not turned into a result: its exception
 * passes through to the host's error handler.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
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
                // Checked before writing, so the buffer never holds more than limit bytes; a body
                // of exactly limit bytes is accepted.
                if (ms.Length + read > limit) return new(null, 413, $"request body larger than {limit} bytes");
                ms.Write(buffer, 0, read);
            }
            if (ms.Length == 0) return new(null, 400, "empty request body");
            // GetBuffer avoids a copy but returns the whole capacity, so it is cut to the bytes
            // written.
            var span = ms.GetBuffer().AsSpan(0, (int)ms.Length);
            // The JSON reader rejects a UTF-8 byte order mark in a span, so it is skipped.
            if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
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
        400 => "INVALID_ARGUMENT", 403 => "PERMISSION_DENIED", 404 => "NOT_FOUND", 413 => "PAYLOAD_TOO_LARGE",
        501 => "UNIMPLEMENTED", _ => "ERROR",
    };
}
