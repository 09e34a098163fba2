/*
 * Verifies the art that ships with the app, collecting problems in the shared Report instead of
 * stopping at the first bad picture. Run first has CheckTables parse the picture cells of the icon
 * tables and ask the drawer whether it can draw them. It then lists the files that ought to exist,
 * working from sprite and glyph names, tutorial pages, lesson vocabulary and stem tables, and
 * finally opens and decodes what it listed.
 */
using SkiaSharp;

namespace Kivora.ArtTools;

/// <summary>
/// Checks the packaged pictures against the content: every lesson word and every quiz question has its picture,
/// and every picture decodes completely.
/// </summary>
public static class Checker
{
    /// <summary>Every picture named in the tables must be drawable with the installed fonts.</summary>
    private static void CheckTables(RepoPaths paths, FontSet fonts, Report report)
    {
        if (fonts.Emoji == null)
        {
            report.Warn("no colour emoji font; table pictures not checked");
            return;
        }
        using var emoji = new EmojiArt(fonts);
        var drawer = new PictureDrawer(fonts, emoji);
        var tables = Enumerable.Range(1, RepoPaths.UnitCount).Select(paths.IconTable)
            .Append(Path.Combine(paths.IconTables, "Hints.tsv")).Where(File.Exists);
        foreach (var table in tables)
        {
            foreach (var row in Tsv.Read(table))
            {
                // Parse fills the problem when it returns null, otherwise Supports does, so the
                // message below fits whichever step refused the cell.
                var picture = Picture.Parse(row[1], out var problem);
                if (picture == null || !drawer.Supports(picture, out problem))
                    report.Error($"{Path.GetFileName(table)}:{row.Line}: '{row[0]}': {problem}");
            }
        }
    }

    public static void Run(RepoPaths paths, FontSet fonts, Report report)
    {
        CheckTables(paths, fonts, report);
        var expected = new List<string>();
        foreach (var name in new[] { "blue check", "o sign", "x sign", "red check" })
            expected.Add(Path.Combine(paths.Prefabs, name + ".png"));
        foreach (var name in new[] { "top_bg_blue", "top_bg_white", "mark_white", "mark_blue" })
            expected.Add(Path.Combine(paths.UiImages, name + ".png"));
        foreach (var name in Glyphs.Names)
        {
            foreach (var (suffix, _, _) in UiSprites.Variants)
                expected.Add(Path.Combine(paths.UiIcons, name + suffix + ".png"));
        }
        for (int page = 1; page <= TutorialPages.PageCount; page++)
            expected.Add(Path.Combine(paths.UiImages, "Tutorial", page + ".png"));
        for (int unit = 1; unit <= RepoPaths.UnitCount; unit++)
        {
            // Vocabulary gives null both for a missing file and for malformed XML; in the second
            // case it has already warned with the parser's message.
            var words = LessonReader.Vocabulary(paths.LessonFile(unit), report);
            if (words == null)
                report.Warn($"unit {unit}: no lesson file");
            else
                expected.AddRange(words.Where(w => LessonReader.FileNameProblem(w) == null)
                    .Select(w => Path.Combine(paths.VocabularyIconFolder(unit), w + ".png")));
            // A unit owes question pictures only once its stem table exists, and then the full set
            // from 1 to QuestionCount.
            if (File.Exists(paths.StemTable(unit)))
            {
                for (int q = 1; q <= QuestionCards.QuestionCount; q++)
                    expected.Add(Path.Combine(paths.QuestionImages(unit), q + ".png"));
            }
        }
        // A word that occurs twice in a unit's lesson yields the same path twice; Distinct keeps
        // that file from being decoded and reported again.
        foreach (var file in expected.Distinct())
        {
            if (!File.Exists(file))
            {
                report.Error("missing " + Path.GetRelativePath(paths.Root, file));
                continue;
            }
            using var codec = SKCodec.Create(file);
            if (codec == null)
            {
                report.Error("not a picture: " + Path.GetRelativePath(paths.Root, file));
                continue;
            }
            using var bitmap = new SKBitmap(codec.Info);
            // Creating the codec needs only a readable header. Decoding the pixels also catches a
            // file that was cut short, which gives a result other than Success.
            var result = codec.GetPixels(bitmap.Info, bitmap.GetPixels());
            if (result != SKCodecResult.Success)
                report.Error($"{Path.GetRelativePath(paths.Root, file)}: {result}");
        }
        report.Info($"checked {expected.Distinct().Count()} pictures");
    }
}
