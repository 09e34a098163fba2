using SkiaSharp;

namespace Kivora.Engine.Text;

/// <summary>
/// The typefaces shipped in the app's "Fonts/" folder. The Korean CJK face is primary (Hangul, Latin,
/// kana, common Han); Noto Sans, Thai and Arabic cover the rest of the learner languages. System fonts
/// are never consulted, so layout is the same on every machine.
/// </summary>
public static class BundledFonts
{
    public const string PrimaryFamily = "Noto Sans CJK KR";

    /// <summary>One bundled family in regular and bold.</summary>
    public sealed record Face(string Family, SKTypeface Regular, SKTypeface Bold)
    {
        public SKTypeface ForWeight(int weight) => weight >= 600 ? Bold : Regular;
    }

    static readonly Lazy<IReadOnlyList<Face>> faces = new(LoadAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Folder holding the font files; defaults to "Fonts" next to the binary.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>Primary first, then the fallbacks in the order they are tried.</summary>
    public static IReadOnlyList<Face> Faces => faces.Value;

    public static Face Primary => Faces[0];

    static IReadOnlyList<Face> LoadAll() =>
    [
        Load(PrimaryFamily, "NotoSansCJKkr"),
        Load("Noto Sans", "NotoSans"),
        Load("Noto Sans Thai", "NotoSansThai"),
        Load("Noto Sans Arabic", "NotoSansArabic"),
    ];

    static Face Load(string family, string stem)
    {
        return new Face(family, Open(stem + "-Regular"), Open(stem + "-Bold"));

        SKTypeface Open(string name)
        {
            foreach (var ext in new[] { ".otf", ".ttf" })
            {
                var path = Path.Combine(Folder, name + ext);
                if (!File.Exists(path)) continue;
                return SKTypeface.FromFile(path)
                    ?? throw new InvalidDataException($"Font file could not be read: {path}");
            }
            throw new FileNotFoundException($"Bundled font missing: {Path.Combine(Folder, name)}.otf/.ttf");
        }
    }

    /// <summary>The bundled typeface that draws <paramref name="codePoint"/>, preferring the primary; null if none.</summary>
    public static SKTypeface? FindTypeface(int codePoint, int weight)
    {
        foreach (var face in Faces)
        {
            var tf = face.ForWeight(weight);
            if (tf.ContainsGlyph(codePoint)) return tf;
        }
        return null;
    }
}
