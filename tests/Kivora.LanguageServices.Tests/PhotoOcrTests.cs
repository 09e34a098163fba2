/*
 * Sends each drawn picture from PhotoFixtures to a real server and compares the text it returns
 * with the text that was drawn. Misses are gathered in a list and asserted once at the end, so one
 * run reports every weak picture. A separate theory checks, without the program, how known Hangul
 * words affect a reading's score.
 */
using Xunit.Abstractions;

namespace Kivora.LanguageServices.Tests;

/// <summary>Text detection on photo-like signs, menus and notices: character errors within bounds, the signs' words found.</summary>
public sealed class PhotoOcrTests(ITestOutputHelper output)
{
    [NeedsProgramFact("tesseract", "tesseract-ocr tesseract-ocr-kor")]
    public async Task Photos_of_signs_menus_and_notices_are_read()
    {
        await using var server = await ConfiguredServer.StartAsync();
        var fixtures = PhotoFixtures.All();
        // When set, this must name an existing directory; the pictures are written there for
        // viewing.
        var dump = Environment.GetEnvironmentVariable("KIVORA_OCR_FIXTURES");
        // The requests run concurrently, but WhenAll returns results in input order, so
        // readings[i] belongs to fixtures[i].
        var readings = await Task.WhenAll(fixtures.Select(async f =>
        {
            if (!string.IsNullOrEmpty(dump)) File.WriteAllBytes(Path.Combine(dump, f.Name.Replace(' ', '_').Replace(',', '_') + ".img"), f.Image);
            var (status, json) = await server.PostAsync("/v1/images:annotate", OcrTestSupport.AnnotateBody((Convert.ToBase64String(f.Image), "TEXT_DETECTION")));
            Assert.Equal(200, status);
            var r = json!.RootElement.GetProperty("responses")[0];
            // No annotation counts as an empty reading, which scores an error rate of 1.
            return r.TryGetProperty("fullTextAnnotation", out var full) ? full.GetProperty("text").GetString() ?? "" : "";
        }));
        var errors = new List<string>();
        double sum = 0;
        for (int i = 0; i < fixtures.Count; i++)
        {
            double cer = PhotoFixtures.CharacterErrorRate(fixtures[i].Text, readings[i]);
            sum += cer;
            output.WriteLine($"{fixtures[i].Name,-34} CER {cer:P1}  read: {readings[i].ReplaceLineEndings(" | ")}");
            if (cer > 0.10) errors.Add($"{fixtures[i].Name}: CER {cer:P1}");
            // Spaces go first so that a reading of "주 차 장" still matches the word 주차장.
            var compact = readings[i].Replace(" ", "").Replace("\n", "");
            foreach (var w in fixtures[i].Words)
                if (!compact.Contains(w, StringComparison.Ordinal)) errors.Add($"{fixtures[i].Name}: {w} not found");
        }
        double mean = sum / fixtures.Count;
        output.WriteLine($"mean CER {mean:P1}");
        if (mean > 0.05) errors.Add($"mean CER {mean:P1}");
        Assert.Empty(errors);
    }

    /// <summary>
    /// The share is counted in syllables: in "서 글 평택" two of four belong to a known word, giving
    /// 0.5. Text without Hangul gets 1.0, so it is not penalised.
    /// </summary>
    [Theory]
    [InlineData("서울 평택", 1.0)]
    [InlineData("서 글 평택", 0.5)]
    [InlineData("Seoul 56km", 1.0)]
    [InlineData("서울시청역", 0.0)]
    public void Hangul_words_the_analyser_knows_raise_a_reading(string text, double share)
    {
        static bool Known(string w) => w is "서울" or "평택";
        Assert.Equal(share, Media.Reading.KnownShare(text, Known), 3);
        // Both readings use the same table, so only the known words can separate their scores.
        const string tsv = "level\n5\t1\t1\t1\t1\t1\t0\t0\t10\t10\t90\t서울\n";
        Assert.True(Media.Reading.From("서울", tsv, Known).Score > Media.Reading.From("서 글", tsv, Known).Score);
    }
}
