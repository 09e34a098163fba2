using SkiaSharp;

namespace Kivora.LanguageServices.Tests;

/// <summary>
/// Photo-like pictures of signs, menus and notices drawn here, with the text they hold: light text on dark and
/// coloured boards, prices, small print in a large frame, perspective, uneven light, heavy JPEG, mixed scripts.
/// </summary>
public static class PhotoFixtures
{
    /// <param name="Words">Korean words a reading must find (the sign's place names and the like).</param>
    public sealed record Fixture(string Name, byte[] Image, string Text, string[] Words);

    static readonly Lazy<(SKTypeface Bold, SKTypeface Regular)> Faces = new(() =>
    {
        var dir = Path.Combine(RepoRoot(), "src", "Kivora.Engine", "Fonts");
        return (SKTypeface.FromFile(Path.Combine(dir, "NotoSansCJKkr-Bold.otf")), SKTypeface.FromFile(Path.Combine(dir, "NotoSansCJKkr-Regular.otf")));
    });

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kivora.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root (Kivora.slnx) was not found above " + AppContext.BaseDirectory);
    }

    public static IReadOnlyList<Fixture> All() =>
    [
        RoadSign(),
        StreetSign(),
        RedSign(),
        Menu(),
        SmallNotice(),
        UnevenLight(),
        LowQualityJpeg(),
        MixedScripts(),
        SpacedSyllables(),
    ];

    /// <summary>A green road sign with white lettering: two places, their romanised names and distances.</summary>
    static Fixture RoadSign()
    {
        var lines = new[] { ("서울", 96f, true), ("Seoul 56km", 52f, false), ("평택", 96f, true), ("Pyeongtaek 32km", 52f, false) };
        var img = Board(1000, 760, new SKColor(0x1E, 0x6B, 0x3A), SKColors.White, lines, rotateDeg: 2, noise: 10, seed: 1, blur: 2.2f);
        return new("road sign, white on green", Png(img), Join(lines), ["서울", "평택"]);
    }

    /// <summary>A blue street sign in perspective, white bold text, JPEG noise.</summary>
    static Fixture StreetSign()
    {
        var lines = new[] { ("종로구 세종대로", 80f, true), ("Sejong-daero", 48f, false) };
        using var flat = Board(1100, 420, new SKColor(0x1D, 0x3F, 0x8C), SKColors.White, lines, noise: 6, seed: 2, blur: 1.5f);
        using var img = Perspective(flat, 0.00025f);
        return new("street sign, perspective, JPEG", Jpeg(img, 55), Join(lines), ["종로구", "세종대로"]);
    }

    /// <summary>White on red: a warning sign with Korean and English.</summary>
    static Fixture RedSign()
    {
        var lines = new[] { ("출입금지", 110f, true), ("관계자 외 출입금지", 56f, true), ("No Entry", 56f, false) };
        var img = Board(900, 640, new SKColor(0xC0, 0x1E, 0x24), SKColors.White, lines, noise: 8, seed: 3, blur: 1.8f);
        return new("warning sign, white on red", Png(img), Join(lines), ["출입금지", "관계자"]);
    }

    /// <summary>A menu board with prices, dark text on cream.</summary>
    static Fixture Menu()
    {
        var lines = new[] { ("메뉴", 80f, true), ("김치찌개 8,000원", 54f, false), ("된장찌개 7,500원", 54f, false), ("비빔밥 9,000원", 54f, false), ("불고기 12,000원", 54f, false) };
        var img = Board(900, 820, new SKColor(0xF3, 0xE9, 0xD2), new SKColor(0x3A, 0x2A, 0x1E), lines, noise: 8, seed: 4, blur: 1.4f);
        return new("menu with prices", Png(img), Join(lines), ["김치찌개", "된장찌개", "비빔밥", "불고기"]);
    }

    /// <summary>A notice of small print inside a large photo of a wall.</summary>
    static Fixture SmallNotice()
    {
        var lines = new[] { ("안내", 22f, true), ("엘리베이터 점검 중입니다", 15f, false), ("계단을 이용해 주세요", 15f, false) };
        using var notice = Board(260, 130, SKColors.White, SKColors.Black, lines, noise: 4, seed: 5);
        var img = new SKBitmap(1800, 1300);
        using (var c = new SKCanvas(img))
        {
            using var wall = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(1800, 1300), [new SKColor(0x8A, 0x86, 0x7E), new SKColor(0x5E, 0x5A, 0x54)], SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, 1800, 1300, wall);
            c.DrawBitmap(notice, 760, 580);
        }
        return new("small notice in a large photo", Png(img), Join(lines), ["엘리베이터", "점검", "계단"]);
    }

    /// <summary>Black text on white paper lit from one side: the far edge falls into shadow.</summary>
    static Fixture UnevenLight()
    {
        var lines = new[] { ("오늘은 휴관일입니다", 56f, true), ("내일 오전 9시에 엽니다", 48f, false) };
        using var flat = Board(1000, 360, SKColors.White, SKColors.Black, lines, noise: 6, seed: 6);
        var img = new SKBitmap(flat.Width, flat.Height);
        using (var c = new SKCanvas(img))
        {
            c.DrawBitmap(flat, 0, 0);
            using var shade = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(flat.Width, 0), [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 150)], SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, 0, flat.Width, flat.Height, shade);
        }
        return new("uneven light", Png(img), Join(lines), ["휴관일", "오전"]);
    }

    /// <summary>A bus-stop sign saved as a heavily compressed JPEG.</summary>
    static Fixture LowQualityJpeg()
    {
        var lines = new[] { ("버스 정류장", 84f, true), ("시청 방면", 60f, false) };
        using var img = Board(900, 420, new SKColor(0x00, 0x5B, 0xAC), SKColors.White, lines, noise: 10, seed: 7, blur: 1.8f);
        return new("low-quality JPEG", Jpeg(img, 18), Join(lines), ["정류장", "시청"]);
    }

    /// <summary>Korean and Latin on one board, with a line number.</summary>
    static Fixture MixedScripts()
    {
        var lines = new[] { ("지하철 2호선", 72f, true), ("Subway Line 2", 54f, false), ("강남역 Gangnam", 60f, true) };
        var img = Board(1000, 560, new SKColor(0x2E, 0x9E, 0x3E), SKColors.White, lines, noise: 8, seed: 8, blur: 1.6f);
        return new("mixed Korean and Latin", Png(img), Join(lines), ["지하철", "강남역"]);
    }

    /// <summary>Large syllables set far apart, as on a shop front.</summary>
    static Fixture SpacedSyllables()
    {
        var img = new SKBitmap(1600, 520);
        using (var c = new SKCanvas(img))
        {
            c.Clear(new SKColor(0x22, 0x22, 0x22));
            using var font = new SKFont(Faces.Value.Bold, 300);
            using var paint = new SKPaint { Color = new SKColor(0xFF, 0xD7, 0x00), IsAntialias = true };
            string[] syllables = ["주", "차", "장"];
            for (int i = 0; i < syllables.Length; i++) c.DrawText(syllables[i], 120 + i * 520, 380, font, paint);
        }
        img = Blur(img, 3f);
        AddNoise(img, 8, 9);
        return new("large spaced syllables", Png(img), "주 차 장", ["주차장"]);
    }

    static string Join((string Text, float Size, bool Bold)[] lines) => string.Join("\n", lines.Select(l => l.Text));

    /// <summary>A board of one colour with centred lines of text, slightly rotated and noisy as a photo is.</summary>
    static SKBitmap Board(int w, int h, SKColor back, SKColor ink, (string Text, float Size, bool Bold)[] lines, float rotateDeg = 0, int noise = 0, int seed = 0, float blur = 0)
    {
        var bmp = new SKBitmap(w, h);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(back);
            c.RotateDegrees(rotateDeg, w / 2f, h / 2f);
            float total = lines.Sum(l => l.Size * 1.35f), y = (h - total) / 2;
            foreach (var (text, size, bold) in lines)
            {
                using var font = new SKFont(bold ? Faces.Value.Bold : Faces.Value.Regular, size);
                using var paint = new SKPaint { Color = ink, IsAntialias = true };
                float width = font.MeasureText(text);
                y += size * 1.35f;
                c.DrawText(text, (w - width) / 2, y - size * 0.3f, font, paint);
            }
        }
        if (blur > 0) bmp = Blur(bmp, blur);
        if (noise > 0) AddNoise(bmp, noise, seed);
        return bmp;
    }

    /// <summary>A camera's softness: the picture blurred by <paramref name="sigma"/> pixels.</summary>
    static SKBitmap Blur(SKBitmap src, float sigma)
    {
        var dst = new SKBitmap(src.Width, src.Height);
        using (var c = new SKCanvas(dst))
        using (var paint = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(sigma, sigma, SKShaderTileMode.Clamp) })
            c.DrawBitmap(src, 0, 0, paint);
        src.Dispose();
        return dst;
    }

    static void AddNoise(SKBitmap bmp, int amount, int seed)
    {
        var rng = new Random(seed);
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
            {
                var p = bmp.GetPixel(x, y);
                int d = rng.Next(-amount, amount + 1);
                bmp.SetPixel(x, y, new SKColor(Clamp(p.Red + d), Clamp(p.Green + d), Clamp(p.Blue + d), p.Alpha));
            }
    }

    static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);

    /// <summary>The picture seen from below and to one side.</summary>
    static SKBitmap Perspective(SKBitmap flat, float amount)
    {
        var img = new SKBitmap(flat.Width + 200, flat.Height + 260);
        using var c = new SKCanvas(img);
        c.Clear(new SKColor(0x9A, 0xA4, 0xAE));
        var m = SKMatrix.CreateTranslation(100, 130);
        m = m.PostConcat(new SKMatrix(1, 0.05f, 0, -0.04f, 1, 0, amount, 0.0001f, 1));
        c.SetMatrix(m);
        using var paint = new SKPaint { IsAntialias = true };
        c.DrawImage(SKImage.FromBitmap(flat), 0, 0, new SKSamplingOptions(SKFilterMode.Linear), paint);
        return img;
    }

    static byte[] Png(SKBitmap bmp)
    {
        using (bmp)
        using (var data = bmp.Encode(SKEncodedImageFormat.Png, 100)) return data.ToArray();
    }

    static byte[] Jpeg(SKBitmap bmp, int quality)
    {
        using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, quality);
        return data.ToArray();
    }

    /// <summary>Character error rate with spaces ignored: edit distance over the true text's length.</summary>
    public static double CharacterErrorRate(string truth, string reading)
    {
        var a = truth.Where(ch => !char.IsWhiteSpace(ch)).ToArray();
        var b = reading.Where(ch => !char.IsWhiteSpace(ch)).ToArray();
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return a.Length == 0 ? (b.Length == 0 ? 0 : 1) : (double)prev[b.Length] / a.Length;
    }
}
