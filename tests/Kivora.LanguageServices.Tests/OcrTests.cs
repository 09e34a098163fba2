/*
 * Drives the picture annotation endpoint over HTTP and checks which failures refuse the whole
 * request and which stay inside one item's answer. Most tests post through the shared
 * ServerFixture; the two that need a different OcrOptions value start a ConfiguredServer of their
 * own and dispose it at the end. The last two theories skip HTTP and call TesseractOcr.Clean and
 * Score directly on made-up program output. Tests that need real recognition carry
 * NeedsProgramFact, which names the program and its packages.
 */
using System.Text.Json;

namespace Kivora.LanguageServices.Tests;

public sealed class OcrTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The key goes into the query unescaped, so the fixture's key must hold only characters that
    /// are legal there.
    /// </summary>
    string Url => f.Server.VisionUrl + "?key=" + f.CloudKey;

    static string B64(byte[] b) => Convert.ToBase64String(b);

    [Theory]
    [InlineData(null)]
    [InlineData("wrong")]
    public async Task A_missing_or_wrong_key_is_refused(string? key)
    {
        var url = f.Server.VisionUrl + (key == null ? "" : "?key=" + key);
        // Picture and feature are well formed, which leaves the key as the reason for the 403.
        var (status, json, _) = await f.PostAsync(url, OcrTestSupport.AnnotateBody((B64(OcrTestSupport.Png(8, 8, (_, _) => 255)), "TEXT_DETECTION")));
        Assert.Equal(403, status);
        Assert.Equal("PERMISSION_DENIED", json!.RootElement.GetProperty("error").GetProperty("status").GetString());
    }

    /// <summary>
    /// Each row pairs a content value with a fragment its error message must contain. The last one
    /// declares 20,000 by 20,000, or 400 million pixels, to meet the pixel limit.
    /// </summary>
    public static TheoryData<string?, string> BadItems => new()
    {
        { null, "image content is required" },
        { "not base64 !!", "not base64" },
        { Convert.ToBase64String("plain text, no picture"u8.ToArray()), "not a picture" },
        { Convert.ToBase64String(OcrTestSupport.PngHeaderOnly(20_000, 20_000)), "pixels" },
    };

    [Theory]
    [MemberData(nameof(BadItems))]
    public async Task A_bad_picture_gets_its_own_error_answer_and_no_text(string? content, string reason)
    {
        var (status, json, _) = await f.PostAsync(Url, OcrTestSupport.AnnotateBody((content, "TEXT_DETECTION")));
        // The call itself succeeds: a bad picture is reported in its own item, with code 3, so
        // other items in a batch can still be answered.
        Assert.Equal(200, status);
        var answer = json!.RootElement.GetProperty("responses")[0];
        Assert.False(answer.TryGetProperty("fullTextAnnotation", out _));
        Assert.Equal(3, answer.GetProperty("error").GetProperty("code").GetInt32());
        Assert.Contains(reason, answer.GetProperty("error").GetProperty("message").GetString());
    }

    [Theory]
    [InlineData("{}", 400)]
    [InlineData("{\"requests\":null}", 400)]
    [InlineData("not json", 400)]
    public async Task A_body_without_requests_is_refused(string body, int expected)
    {
        var (status, json, _) = await f.PostAsync(Url, body);
        Assert.Equal(expected, status);
        Assert.True(json!.RootElement.TryGetProperty("error", out _));
    }

    [Fact]
    public async Task More_than_sixteen_requests_are_refused()
    {
        // Seventeen is one past the limit. The items carry no picture and ask for no text, so the
        // count is what earns the 400.
        var items = Enumerable.Repeat(((string?)null, "LABEL_DETECTION"), 17).ToArray();
        var (status, _, _) = await f.PostAsync(Url, OcrTestSupport.AnnotateBody(items));
        Assert.Equal(400, status);
    }

    [Fact]
    public async Task Features_other_than_text_detection_get_an_empty_answer()
    {
        var png = B64(OcrTestSupport.Png(8, 8, (_, _) => 255));
        var (status, json, _) = await f.PostAsync(Url, OcrTestSupport.AnnotateBody((png, "LABEL_DETECTION"), (png, "FACE_DETECTION")));
        Assert.Equal(200, status);
        var responses = json!.RootElement.GetProperty("responses");
        Assert.Equal(2, responses.GetArrayLength());
        // An item without text detection still takes its place in the array, as an object with no
        // properties.
        Assert.All(responses.EnumerateArray(), r => Assert.Empty(r.EnumerateObject()));
    }

    [NeedsProgramFact("tesseract", "tesseract-ocr tesseract-ocr-kor")]
    public async Task A_blank_picture_has_no_text_and_each_request_is_answered_in_order()
    {
        var blank = B64(OcrTestSupport.Png(200, 80, (_, _) => 255));
        // One good and one undecodable picture give answers that differ, so a swapped order would
        // show: first an empty object, then an error.
        var (status, json, _) = await f.PostAsync(Url, OcrTestSupport.AnnotateBody((blank, "TEXT_DETECTION"), ("???", "TEXT_DETECTION")));
        Assert.Equal(200, status);
        var responses = json!.RootElement.GetProperty("responses");
        Assert.Equal(2, responses.GetArrayLength());
        Assert.Empty(responses[0].EnumerateObject());
        Assert.True(responses[1].TryGetProperty("error", out _));
    }

    [Fact]
    public async Task Without_the_tesseract_program_the_answer_is_a_clear_error()
    {
        // The path is a start-up option, so this needs its own server rather than the shared one.
        await using var server = await ConfiguredServer.StartAsync("--OcrOptions:TesseractPath=/nonexistent/bin/tesseract");
        var png = Convert.ToBase64String(OcrTestSupport.Png(16, 16, (_, _) => 255));
        var (status, json) = await server.PostAsync("/v1/images:annotate", OcrTestSupport.AnnotateBody((png, "TEXT_DETECTION")));
        Assert.Equal(503, status);
        var error = json!.RootElement.GetProperty("error");
        Assert.Equal("UNAVAILABLE", error.GetProperty("status").GetString());
        // The message must name the package to install, not only report that the program is
        // missing.
        Assert.Contains("tesseract-ocr", error.GetProperty("message").GetString());
    }

    [NeedsProgramFact("tesseract", "tesseract-ocr tesseract-ocr-kor")]
    public async Task A_language_without_a_model_is_a_clear_error()
    {
        await using var server = await ConfiguredServer.StartAsync("--OcrOptions:Languages=zzz");
        var png = Convert.ToBase64String(OcrTestSupport.Png(16, 16, (_, _) => 255));
        var (status, json) = await server.PostAsync("/v1/images:annotate", OcrTestSupport.AnnotateBody((png, "TEXT_DETECTION")));
        Assert.Equal(503, status);
        // Even with zzz configured, the hint names the Korean model's package.
        Assert.Contains("tesseract-ocr-kor", json!.RootElement.GetProperty("error").GetProperty("message").GetString());
    }

    /// <summary>
    /// In the first row the empty line and the form feed vanish, the spaces after the second line
    /// are cut, and both kept lines end in a newline. Input with nothing but blanks gives an empty
    /// string, not a lone newline.
    /// </summary>
    [Theory]
    [InlineData("첫 줄\n\n둘째 줄  \n\f", "첫 줄\n둘째 줄\n")]
    [InlineData("  \n\f", "")]
    [InlineData("", "")]
    public void Program_output_keeps_its_lines_without_blank_ones(string raw, string expected) =>
        Assert.Equal(expected, Media.TesseractOcr.Clean(raw));

    /// <summary>
    /// In the first row the word at 50 is neutral, so 학교 at 90 brings the whole 1.6, or 0.8 a
    /// letter. In the second, a jamo read at 95 does not lift the negative total. In the third, a
    /// row that is not a word and a word with confidence -1 leave the score at 0.
    /// </summary>
    [Theory]
    // Confidence above a half counts, below it costs; a lone jamo is a speck, not a letter.
    [InlineData("level\tp\tb\tpar\tl\tw\tx\ty\tw\th\tconf\ttext\n5\t1\t1\t1\t1\t1\t0\t0\t1\t1\t90\t학교\n5\t1\t1\t1\t1\t2\t0\t0\t1\t1\t50\t에.\n", 1.6)]
    [InlineData("level\n5\t1\t1\t1\t1\t1\t0\t0\t1\t1\t30\tabcde\n5\t1\t1\t1\t1\t2\t0\t0\t1\t1\t95\tㅣ\n", -3)]
    [InlineData("level\n4\t1\t1\t1\t1\t0\t0\t0\t1\t1\t-1\t\n5\t1\t1\t1\t1\t1\t0\t0\t1\t1\t-1\tx\n", 0)]
    public void A_reading_scores_its_confident_letters(string tsv, double expected) =>
        Assert.Equal(expected, Media.TesseractOcr.Score(tsv), 3);
}
