/*
 * Finds the typefaces for drawing and wraps them in TextShaper objects that live as long as the
 * set. Load is the way in: it resolves the regular and bold Korean faces separately, then the
 * emoji face, and each search takes the first candidate that really holds the needed glyphs. A
 * missing Korean face stops with an ArtException, while a missing emoji face does so only if the
 * caller requires one. Dispose the set after the objects that draw with it.
 */
using SkiaSharp;

namespace Kivora.ArtTools;

/// <summary>The typefaces the pictures use: a Korean sans face (regular and bold) and the colour emoji face.</summary>
public sealed class FontSet : IDisposable
{
    private const string SystemCjkRegular = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string SystemCjkBold = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc";
    private const string SystemEmoji = "/usr/share/fonts/truetype/noto/NotoColorEmoji.ttf";
    // Face 1 of the Noto Sans CJK collection is the Korean one (Korean glyph forms for shared Hanja).
    private const int KoreanFaceIndex = 1;

    private FontSet(SKTypeface regular, SKTypeface bold, SKTypeface? emoji)
    {
        Regular = new TextShaper(regular);
        Bold = new TextShaper(bold);
        Emoji = emoji == null ? null : new TextShaper(emoji);
    }

    public TextShaper Regular { get; }
    public TextShaper Bold { get; }
    /// <summary>The colour emoji face, or null when it was not required and is not installed.</summary>
    public TextShaper? Emoji { get; }

    /// <summary>
    /// With requireEmoji false, a missing emoji font leaves Emoji null and the caller must test for
    /// it, as Checker does before it builds an EmojiArt.
    /// </summary>
    public static FontSet Load(RepoPaths paths, bool requireEmoji = true)
    {
        var regular = LoadKorean(paths, bold: false);
        var bold = LoadKorean(paths, bold: true);
        var emoji = LoadEmoji(paths);
        if (emoji == null && requireEmoji)
            throw new ArtException("no colour emoji font: apt-get install fonts-noto-color-emoji (or set KIVORA_EMOJI_FONT)");
        return new FontSet(regular, bold, emoji);
    }

    private static SKTypeface LoadKorean(RepoPaths paths, bool bold)
    {
        // Prefer the faces the app itself ships, so the pictures match the app's type.
        if (Directory.Exists(paths.EngineFonts))
        {
            var wanted = bold ? "Bold" : "Regular";
            // Sorting by ordinal name makes the choice independent of the order in which the file
            // system lists the folder, since the first usable face wins.
            foreach (var file in Directory.EnumerateFiles(paths.EngineFonts).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(file);
                if (!(name.Contains("KR", StringComparison.Ordinal) || name.Contains("CJK", StringComparison.Ordinal)))
                    continue;
                // The weight is recognised by file name alone: "NotoSansKR-Bold.otf" serves for
                // bold, and "NotoSansKR-Medium.otf" for neither weight.
                if (!name.Contains(wanted, StringComparison.OrdinalIgnoreCase))
                    continue;
                if (!(name.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)))
                    continue;
                var face = SKTypeface.FromFile(file);
                if (face != null && CoversHangul(face))
                    return face;
                face?.Dispose();
            }
        }
        // Reached separately for each weight, so the app's folder may supply one of them and the
        // system the other.
        var system = bold ? SystemCjkBold : SystemCjkRegular;
        if (File.Exists(system))
        {
            var face = SKTypeface.FromFile(system, KoreanFaceIndex);
            if (face != null && CoversHangul(face))
                return face;
        }
        throw new ArtException("no Korean font: install Debian's fonts-noto-cjk or add the app's fonts to src/Kivora.Engine/Fonts");
    }

    private static SKTypeface? LoadEmoji(RepoPaths paths)
    {
        // Candidates are tried in order: the environment variable, the tool's own font folder,
        // then the system path. One that is missing or fails the glyph test below falls through to
        // the next.
        var candidates = new List<string>();
        var fromEnv = Environment.GetEnvironmentVariable("KIVORA_EMOJI_FONT");
        if (!string.IsNullOrEmpty(fromEnv))
            candidates.Add(fromEnv);
        candidates.Add(Path.Combine(paths.ToolFonts, "NotoColorEmoji.ttf"));
        candidates.Add(SystemEmoji);
        foreach (var file in candidates)
        {
            if (!File.Exists(file))
                continue;
            var face = SKTypeface.FromFile(file);
            // Glyph 0 means the font lacks the character, so a font without the grinning face
            // U+1F600 is passed over.
            if (face != null && face.GetGlyph(0x1F600) != 0)
                return face;
            face?.Dispose();
        }
        return null;
    }

    /// <summary>
    /// Probes one Hangul syllable and one Latin letter, because the pictures mix both scripts; a
    /// file name with "KR" in it does not prove either.
    /// </summary>
    private static bool CoversHangul(SKTypeface face) => face.GetGlyph('가') != 0 && face.GetGlyph('A') != 0;

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
        Emoji?.Dispose();
    }
}
