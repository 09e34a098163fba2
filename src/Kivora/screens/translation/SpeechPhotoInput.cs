using static Kivora.Screens.ScreenCommon;
using System.Collections;
using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Platform;
using Kivora.Shell;

namespace Kivora.Screens.Translation;

/// <summary>What the translation page and its intro page share for speech and photo input.</summary>
internal interface ISpeechPhotoScreen
{
    string GalleryPath { get; set; }
    bool IsPhotoDetected { get; set; }
    UIElement? RecordingPanel { get; }
    UIElement? PhotoChoicePanel { get; }
    /// <summary>The page is on screen.</summary>
    bool IsShown { get; }
    GameObject gameObject { get; }
    IEnumerator TranslationAction(string transText);
    Coroutine StartCoroutine(IEnumerator routine);
}

/// <summary>
/// The speech and photo input of the translation screens. Both screens subscribe to the same shared clients,
/// so every result reaches both: only the screen that started the recording or sent the photo reacts (when
/// none did, the one on screen), so one result starts one translation and one analysis.
/// </summary>
internal static class SpeechPhotoInput
{
    public const string MSG_NO_RECORD_PERMISSION = "음성녹음 권한이 없습니다.\n설정에서 권한을 활성화 후, 앱을 재실행 해주세요.";
    public const string MSG_SPEECH_FAILED = "음성 인식에 실패하였습니다.\n잠시 후, 다시 이용해 주세요";
    public const string MSG_NO_PHOTO = "사진을 불러올 수 없습니다.\n갤러리에서 사진을 선택해 주세요.";
    public const string MSG_IMAGE_FAILED = "이미지 인식에 실패하였습니다.\n잠시 후, 다시 이용해 주세요";
    public const string RECORD_AUDIO = "android.permission.RECORD_AUDIO";
    public const int PHOTO_MAX_SIZE = 512;
    /// <summary>Pictures larger than this are not read (the service would refuse them anyway).</summary>
    public const long MAX_PHOTO_FILE_BYTES = 20L << 20;

    static ISpeechPhotoScreen? _speechOwner, _photoOwner;
    static Scene? _speechScene, _photoScene;

    static ISpeechPhotoScreen? SpeechOwner
    {
        get => ReferenceEquals(_speechScene, SceneManager.ActiveScene) ? _speechOwner : null;
        set { _speechOwner = value; _speechScene = SceneManager.ActiveScene; }
    }

    static ISpeechPhotoScreen? PhotoOwner
    {
        get => ReferenceEquals(_photoScene, SceneManager.ActiveScene) ? _photoOwner : null;
        set { _photoOwner = value; _photoScene = SceneManager.ActiveScene; }
    }

    /// <summary>Whether <paramref name="screen"/> handles a result that <paramref name="owner"/> asked for.</summary>
    static bool Reacts(ISpeechPhotoScreen screen, ISpeechPhotoScreen? owner)
    {
        bool ownerAlive = owner?.gameObject is { } go && go != null;
        return ownerAlive ? ReferenceEquals(owner, screen) : screen.IsShown;
    }

    internal static void ResetForTests() => SpeechOwner = PhotoOwner = null;


    static void Popup(string message) => PopupScript.Instance?.PopupMessage(message);

    static void Run(ISpeechPhotoScreen screen, IEnumerator routine)
    {
        if (screen.gameObject != null && screen.gameObject.activeInHierarchy) screen.StartCoroutine(routine);
        else CoroutineHost.Run(routine);
    }

    // ---- speech ----

    public static void StartSpeech(ISpeechPhotoScreen screen, CloudSpeechClient? client)
    {
        if (PlatformServices.DeviceInfo.isAndroid
            && !(Utils.instance?.CheckPermissionsAndRequestForAndroid(RECORD_AUDIO, 1) ?? false))
        {
            Popup(MSG_NO_RECORD_PERMISSION);
            return;
        }
        screen.RecordingPanel?.Show();
        SpeechOwner = screen;
        (client ?? CloudSpeechClient.Instance).StartRecord(false);
    }

    public static void StopSpeech(ISpeechPhotoScreen screen, CloudSpeechClient? client)
    {
        ShowLoading(true);
        SpeechOwner = screen;
        (client ?? CloudSpeechClient.Instance).StopRecord();
        screen.RecordingPanel?.Hide();
    }

    public static void RecognitionSuccess(ISpeechPhotoScreen screen, RecognitionResponse response)
    {
        if (!Reacts(screen, SpeechOwner)) return;
        SpeechOwner = null;
        ShowLoading(false);
        var results = response?.results;
        if (results == null || results.Count == 0) return;
        var alternatives = results[0]?.alternatives;
        if (alternatives == null || alternatives.Count == 0) return;
        string transcript = alternatives[0]?.transcript ?? "";
        AppLog.Line(transcript);
        AppLog.Line("번역 : " + transcript);
        Run(screen, screen.TranslationAction(transcript));
    }

    public static void SpeechFailed(ISpeechPhotoScreen screen, string error)
    {
        if (!Reacts(screen, SpeechOwner)) return;
        SpeechOwner = null;
        AppLog.Line("Speech Recognition failed with error: " + error);
        ShowLoading(false);
        // A microphone that never started leaves the recording panel up otherwise.
        if (screen.RecordingPanel is { isVisible: true } panel) panel.Hide();
        var cause = SpeechFailureCause(error);
        if (cause != null) PopupScript.Instance?.PopupMessage(MSG_SPEECH_FAILED, cause);
        else Popup(MSG_SPEECH_FAILED);
    }

    /// <summary>
    /// What a speech failure says about its cause: "no_microphone" when no recording device could start,
    /// "speech_not_setup" when the service has no model or refuses the key; null for other failures.
    /// </summary>
    internal static string? SpeechFailureCause(string? error)
    {
        if (string.IsNullOrEmpty(error)) return null;
        string[] microphone = ["no recording device", "audio could not start", "recording could not start", "recording format not available"];
        if (microphone.Any(m => error.Contains(m, StringComparison.OrdinalIgnoreCase))) return "no_microphone";
        string[] setup = ["503", "401", "403", "UNAVAILABLE", "Whisper model"];
        if (setup.Any(m => error.Contains(m, StringComparison.OrdinalIgnoreCase))) return "speech_not_setup";
        return null;
    }

    public static void LongRecognitionSuccess(ISpeechPhotoScreen screen, RecognitionOperation? operation)
    {
        if (!Reacts(screen, SpeechOwner)) return;
        var results = operation?.response?.results;
        if (results == null || results.Count == 0) return;
        var alternatives = results[0]?.alternatives;
        if (alternatives != null && alternatives.Count > 0) AppLog.Line(alternatives[0]?.transcript ?? "");
    }

    // ---- photo ----

    public static void PhotoButton(ISpeechPhotoScreen screen) => screen.PhotoChoicePanel?.Show();

    public static void HideChoice(ISpeechPhotoScreen screen) => screen.PhotoChoicePanel?.Hide();

    /// <summary>True (and the popup that says what is missing) when <paramref name="device"/> cannot be used.</summary>
    static bool Missing(ISpeechPhotoScreen screen, object device)
    {
        if (device is not IDeviceCheck check || check.MissingKey is not { } key) return false;
        HideChoice(screen);
        PopupScript.Instance?.PopupKey(key);
        return true;
    }

    public static void PickImage(ISpeechPhotoScreen screen, int maxSize)
    {
        if (Missing(screen, MediaDevices.Gallery)) return;
        var permission = MediaDevices.Gallery.PickImage(path => PhotoArrived(screen, "PickImage Image path: ", path),
            "Select a PNG image", "image/png", maxSize);
        AppLog.Line("Permission result: " + permission);
    }

    public static void TakePicture(ISpeechPhotoScreen screen, int maxSize)
    {
        if (Missing(screen, MediaDevices.Camera)) return;
        var permission = MediaDevices.Camera.TakePicture(path => PhotoArrived(screen, "TakePicture Image path: ", path), maxSize);
        AppLog.Line("Permission result: " + permission);
    }

    /// <summary>The picker's callback: only stores the path; the next frame's check does the work.</summary>
    static void PhotoArrived(ISpeechPhotoScreen screen, string logPrefix, string? path)
    {
        AppLog.Line(logPrefix + path);
        if (path == null) return;
        screen.GalleryPath = path;
        screen.IsPhotoDetected = true;
    }

    static readonly string[] DroppableExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>The per-frame step: a picture dropped on the window counts as picked; then the photo check.</summary>
    public static void EveryFrame(ISpeechPhotoScreen screen, Func<IEnumerator> sendAnnotateImage)
    {
        if (screen.IsShown)
        {
            var dropped = Input.droppedFiles.LastOrDefault(f => DroppableExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()));
            if (dropped != null) PhotoArrived(screen, "PickImage Image path: ", dropped);
        }
        if (!screen.IsPhotoDetected) return;
        screen.IsPhotoDetected = false;
        if (string.IsNullOrEmpty(screen.GalleryPath))
        {
            Popup(MSG_NO_PHOTO);
            return;
        }
        ShowLoading(true);
        PhotoOwner = screen;
        Run(screen, sendAnnotateImage());
    }

    /// <summary>Waits 0.5 s, re-encodes the picture as PNG and hands its base64 text to <paramref name="annotateImage"/>.</summary>
    public static IEnumerator SendAnnotateImage(ISpeechPhotoScreen screen, Action<string> annotateImage)
    {
        yield return new WaitForSeconds(0.5f);
        string? content = null;
        try
        {
            content = EncodePhoto(screen.GalleryPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException or ArgumentException)
        {
            // A vanished or unreadable file would otherwise leave the loading overlay up for good.
            AppLog.Line("photo could not be read: " + ex.Message);
            PhotoOwner = null;
            ShowLoading(false);
            Popup(MSG_IMAGE_FAILED);
        }
        if (content != null) annotateImage(content);
    }

    /// <summary>The picture at <paramref name="path"/> as base64 PNG.</summary>
    internal static string EncodePhoto(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException("no file at " + path);
        if (info.Length > MAX_PHOTO_FILE_BYTES) throw new InvalidDataException($"picture larger than {MAX_PHOTO_FILE_BYTES} bytes");
        var texture = new Texture2D(2, 2);
        if (!texture.LoadImage(File.ReadAllBytes(path))) throw new InvalidDataException("not a picture: " + path);
        return Convert.ToBase64String(texture.EncodeToPNG());
    }

    /// <summary>The text-detection request for one picture.</summary>
    public static VisionAnnotateRequest BuildRequest(string content) => new()
    {
        image = new VisionImage { content = content, source = new VisionImageSource { imageUri = "", gcsImageUri = "" } },
        imageContext = new VisionImageContext { languageHints = new List<string> { "ko" } },
        features = new List<VisionFeature> { new() { type = "TEXT_DETECTION", maxResults = 50 } },
    };

    public static void AnnotateImage(string url, CloudVisionClient? client) =>
        (client ?? CloudVisionClient.Instance).Annotate(new List<VisionAnnotateRequest> { BuildRequest(url) });

    public static void AnnotateSuccess(ISpeechPhotoScreen screen, VisionAnnotateResponses response)
    {
        if (!Reacts(screen, PhotoOwner)) return;
        PhotoOwner = null;
        ShowLoading(false);
        string text;
        try
        {
            text = JoinDetectedText(response, out bool complete);
            if (!complete) Popup(MSG_IMAGE_FAILED);
        }
        catch (InvalidDataException ex)
        {
            AppLog.Line(ex.Message);
            Popup(MSG_IMAGE_FAILED);
            return;
        }
        Run(screen, screen.TranslationAction(text.Replace("\n", " ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The responses' texts joined without separator, up to the first response without detected text
    /// (<paramref name="complete"/> false then). Throws for a reply without a responses list.
    /// </summary>
    internal static string JoinDetectedText(VisionAnnotateResponses? response, out bool complete)
    {
        var responses = response?.responses ?? throw new InvalidDataException("image reply without responses");
        var text = new System.Text.StringBuilder();
        complete = true;
        foreach (var entry in responses)
        {
            var annotation = entry?.fullTextAnnotation;
            if (annotation == null)
            {
                complete = false;
                break;
            }
            AppLog.Line(annotation.text ?? "");
            text.Append(annotation.text);
        }
        return text.ToString();
    }

    public static void AnnotateFailed(ISpeechPhotoScreen screen, string error, long index)
    {
        if (!Reacts(screen, PhotoOwner)) return;
        PhotoOwner = null;
        AppLog.Line("Error: " + error + " - " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ShowLoading(false);
        Popup(MSG_IMAGE_FAILED);
    }
}
