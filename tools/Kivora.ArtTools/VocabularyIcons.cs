/*
 * Draws 256-pixel PNG tiles for the vocabulary of each unit and clears out PNGs whose word is
 * gone. Generate shares one PictureDrawer across the units and calls GenerateUnit, which reads the
 * icon table through ReadTable, takes the words from the lesson file and joins the two by exact
 * text. DrawTile then paints the joined entry. A fault goes to the Report and costs only the row
 * or word concerned. The clean-up comes last because it relies on the words gathered while
 * drawing.
 */
using System.Text;
using SkiaSharp;

namespace Kivora.ArtTools;

/// <summary>
/// The unit page's vocabulary tiles: one PNG per lesson item, named exactly by its Vocabulary text,
/// drawn from content/icons/Unit_n.tsv (vocabulary, picture, background colour).
/// </summary>
public static class VocabularyIcons
{
    public const int Size = 256;
    private const float Radius = 56;
    private const float Inset = 52;
    private static readonly SKColor DefaultBackground = SKColor.Parse("#EEF2FB");

    public static void Generate(RepoPaths paths, FontSet fonts, Report report, int? onlyUnit)
    {
        // The drawer is built on this emoji source and serves every unit, so the source is
        // disposed only after the loop.
        using var emoji = new EmojiArt(fonts);
        var drawer = new PictureDrawer(fonts, emoji);
        for (int unit = 1; unit <= RepoPaths.UnitCount; unit++)
        {
            // A null onlyUnit fails the pattern, so no unit is skipped; with 3, the loop passes
            // over all units but the third.
            if (onlyUnit is int only && only != unit)
                continue;
            GenerateUnit(paths, unit, drawer, fonts, report);
        }
    }

    private static void GenerateUnit(RepoPaths paths, int unit, PictureDrawer drawer, FontSet fonts, Report report)
    {
        var table = ReadTable(paths.IconTable(unit), report);
        var words = LessonReader.Vocabulary(paths.LessonFile(unit), report);
        if (words == null)
        {
            // Without the lesson file, the table alone says which tiles to make.
            if (table.Count == 0)
                return;
            report.Info($"unit {unit}: no lesson file yet, drawing the {table.Count} tiles of its table");
            words = [.. table.Keys];
        }

        var folder = paths.VocabularyIconFolder(unit);
        // Holds the words accepted for a tile and settles three things: repeats are skipped, table
        // rows outside it are reported, and PNGs outside it are deleted. A word enters before its
        // picture is checked, so one with an unsupported picture keeps a tile it already had.
        var made = new HashSet<string>(StringComparer.Ordinal);
        foreach (var word in words)
        {
            var problem = LessonReader.FileNameProblem(word);
            if (problem != null)
            {
                report.Error($"unit {unit}: vocabulary '{word}' {problem}; no icon written");
                continue;
            }
            if (!made.Add(word))
                continue;
            if (!table.TryGetValue(word, out var entry))
            {
                report.Warn($"unit {unit}: '{word}' is not in {Path.GetFileName(paths.IconTable(unit))}; drawing its first letter");
                entry = new IconEntry(new Picture(PictureKind.Text, FirstLetter(word)), DefaultBackground);
            }
            if (!drawer.Supports(entry.Picture, out var unsupported))
            {
                report.Error($"unit {unit}: '{word}': {unsupported}");
                continue;
            }
            using var surface = Png.Surface(Size, Size);
            DrawTile(surface.Canvas, drawer, entry);
            Png.Save(surface, Path.Combine(folder, word + ".png"), report);
        }

        foreach (var stale in table.Keys.Where(k => !made.Contains(k)))
            report.Warn($"unit {unit}: table row '{stale}' matches no vocabulary of the lesson file");

        // Tiles of words that left the lessons would otherwise linger in the package.
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (!made.Contains(name))
                {
                    File.Delete(file);
                    report.Info($"unit {unit}: removed stale tile {Path.GetFileName(file)}");
                }
            }
        }
    }

    public static void DrawTile(SKCanvas canvas, PictureDrawer drawer, IconEntry entry)
    {
        canvas.Clear(SKColors.Transparent);
        var tile = new SKRect(0, 0, Size, Size);
        using var bg = Png.Fill(entry.Background);
        canvas.DrawRoundRect(tile, Radius, Radius, bg);
        // A light wash on the upper half gives the flat tile a little depth without a shadow.
        using var wash = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Size),
                [SKColors.White.WithAlpha(70), SKColors.White.WithAlpha(0)], [0, 0.7f], SKShaderTileMode.Clamp),
        };
        // The wash fades from alpha 70 at the top edge to 0 at 0.7 of the height, about 179 of 256
        // pixels; Clamp keeps the rest transparent. It uses the same rounded rectangle as the
        // background, so the corners stay clear.
        canvas.DrawRoundRect(tile, Radius, Radius, wash);
        // Drawn scenes carry their own air, so they get more of the tile than emoji do.
        float inset = entry.Picture.Kind == PictureKind.Symbol ? 30 : Inset;
        // An inset of 52 leaves the square from 52 to 204, 152 pixels wide; the Symbol inset of 30
        // leaves 196.
        var box = new SKRect(inset, inset, Size - inset, Size - inset);
        drawer.Draw(canvas, entry.Picture, box);
    }

    /// <summary>
    /// Walks runes rather than chars so that a letter stored as a surrogate pair stays whole. For
    /// "(주)한국" the bracket is passed over and "주" returned; a word without letters or digits gives
    /// "?".
    /// </summary>
    private static string FirstLetter(string word)
    {
        foreach (var rune in word.EnumerateRunes())
        {
            if (Rune.IsLetterOrDigit(rune))
                return rune.ToString();
        }
        return "?";
    }

    public sealed record IconEntry(Picture Picture, SKColor Background);

    /// <summary>Reads a unit's icon table; rows with faults are reported and left out.</summary>
    public static Dictionary<string, IconEntry> ReadTable(string path, Report report)
    {
        var result = new Dictionary<string, IconEntry>(StringComparer.Ordinal);
        if (!File.Exists(path))
            return result;
        var name = Path.GetFileName(path);
        foreach (var row in Tsv.Read(path))
        {
            var word = row[0];
            if (word.Length == 0)
            {
                report.Warn($"{name}:{row.Line}: empty vocabulary");
                continue;
            }
            var picture = Picture.Parse(row[1], out var problem);
            if (picture == null)
            {
                report.Error($"{name}:{row.Line}: '{word}': {problem}");
                continue;
            }
            var background = DefaultBackground;
            var colour = row[2].Trim();
            // An empty colour cell stops the test before TryParse, which would overwrite the
            // default through its out argument. After a failed parse the row is dropped, so that
            // overwritten value is not used.
            if (colour.Length > 0 && !SKColor.TryParse(colour, out background))
            {
                report.Error($"{name}:{row.Line}: '{word}': bad colour '{colour}'");
                continue;
            }
            // Only rows that passed the checks above get here, so a faulty first row does not
            // block a later good one for the same word.
            if (!result.TryAdd(word, new IconEntry(picture, background)))
                report.Warn($"{name}:{row.Line}: '{word}' is listed twice; the first row counts");
        }
        return result;
    }
}
