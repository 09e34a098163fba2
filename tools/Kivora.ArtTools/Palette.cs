using SkiaSharp;

namespace Kivora.ArtTools;

/// <summary>The app's colours: one accent blue, white, soft greys, and a red kept for wrong answers.</summary>
public static class Palette
{
    public static readonly SKColor Accent = SKColor.Parse("#3A6FF7");
    public static readonly SKColor AccentDark = SKColor.Parse("#2B58D9");
    public static readonly SKColor AccentSoft = SKColor.Parse("#E8EEFF");
    public static readonly SKColor Red = SKColor.Parse("#EE4B4B");
    public static readonly SKColor Ink = SKColor.Parse("#1F2533");
    public static readonly SKColor InkSoft = SKColor.Parse("#5B6475");
    public static readonly SKColor Grey = SKColor.Parse("#8A94A6");
    public static readonly SKColor Line = SKColor.Parse("#E3E7EF");
    public static readonly SKColor Paper = SKColor.Parse("#F6F8FC");
    public static readonly SKColor White = SKColors.White;
}
