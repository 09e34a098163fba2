/*
 * Reads each photo fixture with two Tesseract set-ups, the full one with a word check and a plain
 * one with a single segmentation mode, and compares time and character error rate. Both readers
 * are created once and limited to one reading at a time, and they take turns on the same picture.
 * Per-photo results are printed as they come, and the sums give the means at the end. The prepared
 * pictures can also be written to a folder for inspection.
 */
using System.Diagnostics;
using Kivora.LanguageServices;
using Kivora.LanguageServices.Media;
using Kivora.LanguageServices.Tests;
using Microsoft.Extensions.Options;

namespace Kivora.Bench;

/// <summary>
/// Text detection on the photo-like fixtures: the full reading (preparation passes, several readings, one
/// answer) beside a single plain Tesseract call on the same picture, in one run: time per photo and errors.
/// </summary>
public static class OcrBench
{
    public static int Run(string[] args)
    {
        int repeats = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1;
        // Takes the argument after --dump; it is null, and nothing is written, when the option is
        // absent or comes last.
        string? dump = args.SkipWhile(a => a != "--dump").Skip(1).FirstOrDefault();
        var data = LanguageData.Get(Path.Combine(AppContext.BaseDirectory, "Data"));
        // The callback accepts a word only if the analyser knows all the parts it splits the word
        // into.
        var full = new TesseractOcr(Options.Create(new OcrOptions { MaxConcurrent = 1 }),
            word => data.Analyser.AnalyseWord(word).All(data.Analyser.IsKnown));
        var single = new TesseractOcr(Options.Create(new OcrOptions { MaxConcurrent = 1, PageSegmentationModes = "6", Plain = true }));
        double fullMs = 0, singleMs = 0, fullCer = 0, singleCer = 0, worst = 0;
        var fixtures = PhotoFixtures.All();
        foreach (var f in fixtures)
        {
            // JPEG data starts with the byte 0xFF and PNG with 0x89, so one byte is enough to pick
            // the extension.
            string ext = f.Image[0] == 0xFF ? ".jpg" : ".png";
            if (dump != null)
            {
                Directory.CreateDirectory(dump);
                // Decoded separately from the timed readings, so dumping adds nothing to their
                // times. A picture that gives null is skipped here but still read below.
                var prep = PicturePrep.Decode(f.Image);
                if (prep != null)
                {
                    File.WriteAllBytes(Path.Combine(dump, Slug(f.Name) + ".grey.png"), prep.FlattenedPng(false));
                    File.WriteAllBytes(Path.Combine(dump, Slug(f.Name) + ".crisp.png"), prep.FlattenedPng(true));
                }
            }
            var (a, ta) = Time(() => full.ReadAsync(f.Image, ext, CancellationToken.None), repeats);
            var (b, tb) = Time(() => single.ReadAsync(f.Image, ext, CancellationToken.None), repeats);
            // A reading without text is scored as an empty string.
            double ca = PhotoFixtures.CharacterErrorRate(f.Text, a.Text ?? ""), cb = PhotoFixtures.CharacterErrorRate(f.Text, b.Text ?? "");
            fullMs += ta; singleMs += tb; fullCer += ca; singleCer += cb; worst = Math.Max(worst, ca);
            Console.WriteLine($"{f.Name,-34} prepared {ta,7:F0} ms  CER {ca,6:P1}   single call {tb,6:F0} ms  CER {cb,6:P1}");
        }
        int k = fixtures.Count;
        // Error rates are averaged per photo, so a short text weighs as much as a long one, while
        // the ratio compares total times and leans towards slow photos.
        Console.WriteLine($"mean per photo: prepared {fullMs / k:F0} ms, single call {singleMs / k:F0} ms, ratio {fullMs / singleMs:F2}x");
        Console.WriteLine($"mean CER (spaces ignored): prepared {fullCer / k:P1} (worst {worst:P1}), single call {singleCer / k:P1}");
        return 0;
    }

    /// <summary>
    /// Makes a fixture name usable as a file name: "menu, dark" becomes "menu__dark".
    /// </summary>
    static string Slug(string name) => new(name.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());

    /// <summary>
    /// Blocks on each reading in turn and returns the last result with the mean time, first call
    /// included.
    /// </summary>
    static (OcrResult, double) Time(Func<Task<OcrResult>> read, int repeats)
    {
        OcrResult last = default;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < repeats; i++) last = read().GetAwaiter().GetResult();
        return (last, sw.Elapsed.TotalMilliseconds / repeats);
    }
}
