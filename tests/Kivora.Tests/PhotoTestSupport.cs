using Kivora.Engine;
using Kivora.Engine.Text;
using Kivora.Engine.UI;
using SkiaSharp;

namespace Kivora.Tests;

/// <summary>A gallery that answers with the path the test gives (null: nothing picked).</summary>
public sealed class StandInGallery : IGalleryPicker
{
    public string? Answer;
    public List<(string Title, string Mime, int MaxSize)> Asked { get; } = new();

    public NativePermission PickImage(Action<string?> callback, string title, string mimeType, int maxSize)
    {
        Asked.Add((title, mimeType, maxSize));
        callback(Answer);
        return NativePermission.Granted;
    }
}

/// <summary>A camera that answers with the path the test gives.</summary>
public sealed class StandInCamera : ICameraCapture
{
    public string? Answer;
    public List<int> Asked { get; } = new();

    public NativePermission TakePicture(Action<string?> callback, int maxSize)
    {
        Asked.Add(maxSize);
        callback(Answer);
        return NativePermission.Granted;
    }
}

/// <summary>A microphone that "hears" the samples the test gives, or fails to start with <see cref="StartError"/>.</summary>
public sealed class StandInMicrophone : IMicrophone
{
    public short[] Heard = [];
    public string? StartError;
    public int Starts { get; private set; }
    public int SampleRate => 16000;
    public bool IsRecording { get; private set; }

    public string? Start()
    {
        Starts++;
        if (StartError != null) return StartError;
        IsRecording = true;
        return null;
    }

    public short[] Stop()
    {
        if (!IsRecording) return [];
        IsRecording = false;
        return Heard;
    }
}

/// <summary>A device that reports it is Android (the microphone permission is then checked, and missing).</summary>
public sealed class StandInAndroid : IDeviceInfo
{
    public string deviceModel => "test phone";
    public string operatingSystem => "Android";
    public bool isAndroid => true;
}

/// <summary>Stand-in input devices for one test, put back afterwards; input ownership starts fresh.</summary>
public sealed class MediaStandIns : IDisposable
{
    public StandInGallery Gallery { get; } = new();
    public StandInCamera Camera { get; } = new();
    public StandInMicrophone Microphone { get; } = new();

    public MediaStandIns()
    {
        SpeechPhotoInput.ResetForTests();
        MediaDevices.Gallery = Gallery;
        MediaDevices.Camera = Camera;
        MediaDevices.Microphone = Microphone;
    }

    public void Dispose()
    {
        SpeechPhotoInput.ResetForTests();
        MediaDevices.Reset();
    }
}

/// <summary>Where the speech and photo tests tap, and what they read.</summary>
public static class InputPaths
{
    public const string TRANS_PANELS = TranslationWorld.TRANS_CONTENT + "/InputPanels";
    public const string INTRO_PANELS = TranslationWorld.INTRO + "/InputPanels";
    public const string INPUT = TranslationWorld.TRANS_CONTENT + "/InputCard/InputField";
    public const string GOOGLE_TEXT = TranslationWorld.TRANS_CONTENT + "/Scroll View/Viewport/Content/GoogleBox/TransTextBox/TransTextBack/Text";

    public static string MicButton(bool intro) => intro ? TranslationWorld.INTRO + "/BtnMic" : TranslationWorld.TRANS_CONTENT + "/InputCard/BtnMic";
    public static string PhotoButton(bool intro) => intro ? TranslationWorld.INTRO + "/BtnCam" : TranslationWorld.TRANS_CONTENT + "/InputCard/BtnCam";
    public static string Panels(bool intro) => intro ? INTRO_PANELS : TRANS_PANELS;

    /// <summary>
    /// Shows the page the test speaks or photographs on: the intro, or the translation page after typing once.
    /// On a <paramref name="firstVisit"/> the intro is shown straight from the home page, the translation page never opened.
    /// </summary>
    public static void OpenPage(TranslationWorld w, bool intro, bool firstVisit = false)
    {
        if (firstVisit)
        {
            w.Tap(TranslationWorld.PAGES + "UIE - 0 Home/TranslateBtn");
            w.Host.Step(30);
            Assert.True(w.Active(TranslationWorld.INTRO));
            return;
        }
        // The translation page is opened once either way, so both pages listen to the shared clients.
        w.OpenTranslationForTyping();
        if (intro)
        {
            w.Tap("Canvas/TopMenu/BackBtn");
            w.Host.Step(30);
            Assert.True(w.Active(TranslationWorld.INTRO));
        }
    }

    public static string InputText(TranslationWorld w) => w.Get<InputField>(INPUT).text;

    /// <summary>Korean lines drawn black on white with the app's own fonts; the PNG's path.</summary>
    public static string RenderText(string path, IReadOnlyList<string> lines, float fontSize = 64)
    {
        const int margin = 48;
        var layouts = lines.Select(l => TextLayoutEngine.Layout(new TextRequest(l, fontSize, false, Color.black, TextAnchor.UpperLeft, false, 1, false, 0, 0))).ToList();
        int width = (int)Math.Ceiling(layouts.Max(l => l.Width)) + 2 * margin;
        float lineGap = fontSize * 0.6f;
        int height = (int)Math.Ceiling(layouts.Sum(l => l.Height + lineGap)) + 2 * margin;
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.White);
        float y = margin;
        foreach (var layout in layouts)
        {
            layout.Paint(surface.Canvas, margin, y, 1);
            y += layout.Height + lineGap;
        }
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, png.ToArray());
        return path;
    }

    /// <summary>Edit distance over characters divided by the reference's length.</summary>
    public static double CharacterErrorRate(string reference, string hypothesis)
    {
        var r = reference.ToCharArray();
        var h = hypothesis.ToCharArray();
        var d = new int[h.Length + 1];
        for (int j = 0; j <= h.Length; j++) d[j] = j;
        for (int i = 1; i <= r.Length; i++)
        {
            int prev = d[0];
            d[0] = i;
            for (int j = 1; j <= h.Length; j++)
            {
                int tmp = d[j];
                d[j] = Math.Min(Math.Min(d[j] + 1, d[j - 1] + 1), prev + (r[i - 1] == h[j - 1] ? 0 : 1));
                prev = tmp;
            }
        }
        return r.Length == 0 ? (h.Length == 0 ? 0 : 1) : (double)d[h.Length] / r.Length;
    }
}

/// <summary>A theory that needs outside programs, skipped or failed as <see cref="NeedsProgramFactAttribute"/> says.</summary>
public sealed class NeedsProgramTheoryAttribute : TheoryAttribute
{
    public NeedsProgramTheoryAttribute(params string[] programs)
    {
        var missing = programs.Where(p => !NeedsProgramFactAttribute.OnPath(p)).ToList();
        if (missing.Count > 0 && !NeedsProgramFactAttribute.InCi) Skip = string.Join(", ", missing) + " not installed (./test.sh installs it)";
    }
}

/// <summary>
/// A fact that needs an outside program: without it the test is skipped with the reason shown, except under
/// CI=true, where the test runs and fails (CI installs the program).
/// </summary>
public sealed class NeedsProgramFactAttribute : FactAttribute
{
    public NeedsProgramFactAttribute(params string[] programs)
    {
        var missing = programs.Where(p => !OnPath(p)).ToList();
        if (missing.Count > 0 && !InCi) Skip = string.Join(", ", missing) + " not installed (./test.sh installs it)";
    }

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
}
