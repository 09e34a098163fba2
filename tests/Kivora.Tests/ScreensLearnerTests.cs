/*
 * Drives the learner's screens in a test world and reads back what they show. A test builds a
 * TranslationWorld or ShellWorld, acts by taps, queued pointer events or direct calls, steps the
 * host's frames, then reads texts, alignments and active flags by scene path. Language, settings,
 * media devices and the URL opener sit in static state that outlives a single call, so the class
 * joins the "Scene" collection, whose tests xUnit does not run in parallel. Expected strings are
 * written out in the learner's language, so a changed translation has to be changed here too.
 */
using System.Text.RegularExpressions;
using Kivora.Engine;
using Kivora.Engine.Input;
using Kivora.Engine.UI;
using static Kivora.Tests.LearnPages;
using EngineServices = Kivora.Engine.Platform.Services;

namespace Kivora.Tests;

/// <summary>
/// What the learner meets on the screens: labels and popups in their own language beside the Korean, the quiz
/// legend and answered count, a tutorial that always rests on a whole page, and buttons that say why they
/// cannot do their work.
/// </summary>
[Collection("Scene")]
public sealed class ScreensLearnerTests
{
    const string POPUP = "Canvas/Popup/Card/";

    static string Text(TranslationWorld w, string path) => w.Get<Text>(path).text;

    /// <summary>
    /// The number is the index the right menu passes on. The expected texts below tie 1 to
    /// Japanese, 2 to Thai, 4 to French, 7 to Arabic and 9 to Vietnamese, so reordering the
    /// languages breaks these tests.
    /// </summary>
    static void Choose(TranslationWorld w, int language) => PageController.Instance!.ClickBtnInRightMenu(language);

    /// <summary>
    /// The analyser address points at a closed port, so no test here depends on a running analyser.
    /// </summary>
    static TranslationWorld Offline() => TranslationWorld.WithSettings(s => s.analyserUrl = CoreHttpServer.ClosedPortUrl("/UTaggerRest"));

    [Fact]
    public void Every_label_key_of_the_layouts_is_in_the_table()
    {
        // The pattern finds a key only where it is the first attribute of UiLabel, after a single
        // space. A label written with another attribute first would go unchecked.
        var keys = Directory.EnumerateFiles(Kivora.Engine.Layouts.LayoutLoader.DefaultRoot, "*.xml", SearchOption.AllDirectories)
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), "<UiLabel key=\"([^\"]+)\"").Select(m => (File: Path.GetFileName(f), Key: m.Groups[1].Value)))
            .ToList();
        // Guards against an empty pass: with a wrong folder or a changed tag the list of missing
        // keys would be empty as well.
        Assert.True(keys.Count > 50, "expected the screens to carry their labels by key");
        var missing = keys.Where(k => !UiText.Rows.ContainsKey(k.Key)).Select(k => k.File + ": " + k.Key).ToList();
        // Comparing with an empty list, rather than asserting a count, makes a failure print each
        // file and key that lacks a row.
        Assert.Equal(new List<string>(), missing);
    }

    [Fact]
    public async Task Labels_and_popups_follow_the_learners_language_and_keep_the_Korean()
    {
        await using var w = Offline();
        const string sub = "Canvas/Pages/UIE - 0 Home/LearnBtn/Sub";
        const string units = "Canvas/Pages/UIE - 2 Learn_Units/";
        Choose(w, 1);
        w.Host.Step(2);
        Assert.Equal("14の単元、学習とクイズ", Text(w, sub));
        Assert.Equal("학습하기", Text(w, "Canvas/Pages/UIE - 0 Home/LearnBtn/Title"));

        // A page opened later shows the language chosen before it, and follows a change while open.
        w.ShowPage(units.TrimEnd('/'));
        // Two frames let the newly opened page fill its labels before they are read.
        w.Host.Step(2);
        Assert.Equal("단원을 고르세요 · 単元を選んでください", Text(w, units + "Header"));
        Assert.Equal("自己紹介", Text(w, units + "UnitBtn_1/English"));
        // Arabic changes three things on the page that is already open: the learner part moves
        // ahead of the Korean, the Korean is wrapped in the Unicode isolates U+2066 and U+2069,
        // and the text aligns to the right.
        Choose(w, 7);
        w.Host.Step(2);
        Assert.Equal("التعريف بالنفس", Text(w, units + "UnitBtn_1/English"));
        // Right to left the Arabic part leads, so its numbers and dashes stay on their side of the words.
        Assert.Equal("اختر وحدة · \u2066단원을 고르세요\u2069", Text(w, units + "Header"));
        Assert.Equal(TextAnchor.UpperRight, w.Get<Text>(units + "UnitBtn_1/English").alignment);
        // Going back to a left-to-right language must undo the mirrored alignment, not only
        // replace the words.
        Choose(w, 0);
        w.Host.Step(2);
        Assert.Equal(TextAnchor.UpperLeft, w.Get<Text>(units + "UnitBtn_1/English").alignment);

        // The message stands exactly as given; its learner line comes under it and follows the language.
        Choose(w, 1);
        PopupScript.Instance!.PopupMessage(TranslationContent.MSG_NETWORK_ERROR);
        w.Host.Step(2);
        Assert.Equal(TranslationContent.MSG_NETWORK_ERROR, w.PopupText);
        Assert.Equal("ネットワークまたはサーバーのエラーです。しばらくしてからもう一度お試しください。", Text(w, POPUP + "Learner"));
        Choose(w, 4);
        w.Host.Step(2);
        Assert.Equal("Erreur de réseau ou de serveur. Veuillez réessayer dans un instant.", Text(w, POPUP + "Learner"));
        // A text the table does not know gets no learner line (rather than a stale one).
        PopupScript.Instance.PopupMessage("알 수 없는 글");
        // Read without stepping a frame, so the old French line has to be cleared within the
        // PopupMessage call itself.
        Assert.Equal("", Text(w, POPUP + "Learner"));
    }

    [Fact]
    public async Task The_quiz_counts_answers_and_explains_its_marks_once_scored()
    {
        await using var w = Offline();
        Choose(w, 1);
        OpenQuiz(w, 2);
        const string legend = QUIZ_CONTENT + "/Header/Legend";
        const string count = QUIZ + "/BottomBar/Answered";
        var quiz = w.Get<IsItCorrectAnswerScript>(QUIZ_CONTENT);
        Assert.Equal("0 / 7", Text(w, count));
        Assert.False(w.Active(legend));

        // The second argument is the question. The four calls name questions 1, 2, 2 and 5, which
        // are three different ones, hence "3 / 7"; counting calls or first arguments would give 4.
        // The count is read without a frame step, so SelectAnswer must update it directly.
        quiz.SelectAnswer(1, 1);
        quiz.SelectAnswer(2, 2);
        quiz.SelectAnswer(3, 2);   // a changed answer is still one answered question
        quiz.SelectAnswer(4, 5);
        Assert.Equal("3 / 7", Text(w, count));
        Assert.False(w.Active(legend));

        w.Tap(QUIZ + "/BottomBar/ScoringBtn");
        w.Host.Step(20);
        Assert.True(w.Active(legend));
        // Scoring leaves the count alone: unanswered questions do not become answered by being
        // marked.
        Assert.Equal("3 / 7", Text(w, count));
        Assert.Contains("파란색: 내가 고른 답", Text(w, legend + "/Korean"));
        Assert.Contains("青：あなたの答え", Text(w, legend + "/Learner"));
        Assert.Contains("赤：正解", Text(w, legend + "/Learner"));
        // The legend is already showing when the language changes, so it has to be rewritten in
        // place and aligned to the right for Arabic.
        Choose(w, 7);
        w.Host.Step(2);
        Assert.Contains("الأحمر: الإجابة الصحيحة", Text(w, legend + "/Learner"));
        Assert.Equal(TextAnchor.MiddleRight, w.Get<Text>(legend + "/Learner").alignment);

        w.Tap(QUIZ + "/PopupScoringResult/Card/CloseBtn");
        w.Host.Step(30);
        w.Tap(QUIZ + "/BottomBar/RestartBtn");
        w.Host.Step();
        // Restarting clears both the answers and the scored state; a legend left visible would
        // explain marks that are gone.
        Assert.Equal("0 / 7", Text(w, count));
        Assert.False(w.Active(legend));
    }

    // ---- tutorial ----

    static readonly Vector2 NextCentre = new(900, 170);

    /// <summary>
    /// Press and release go into separate frames, with no move event between them. Equal points
    /// make a tap and different points a swipe, so a swipe has to be recognised from where the
    /// pointer went down and came up.
    /// </summary>
    static void Pointer(ShellWorld w, Vector2 from, Vector2 to)
    {
        w.Host.Engine.EnqueueInput(new PointerDown(from));
        w.Host.Step();
        w.Host.Engine.EnqueueInput(new PointerUp(to));
        w.Host.Step();
    }

    /// <summary>
    /// Waits for the slide to finish, then checks the page number and the place of every image.
    /// With page 2, image 0 rests at -2160, image 2 at 0 and image 3 at 1080. The comparison is
    /// exact, so a slide that stops a fraction short fails.
    /// </summary>
    static void AssertWholePage(ShellWorld w, TutoScript tuto, int page)
    {
        w.Host.RunUntilIdle();
        Assert.Equal(page, tuto.swipeCount);
        for (int i = 0; i < tuto.tutoImage.Length; i++)
            Assert.Equal((i - page) * 1080f, tuto.tutoImage[i].transform.anchoredPosition.x);
    }

    [Fact]
    public void The_tutorial_rests_on_a_whole_page_after_taps_and_swipes_and_starts_from_its_last_page()
    {
        using var w = new ShellWorld();
        var tuto = w.Get<TutoScript>("Canvas/TutoBox");
        int last = tuto.tutoImage.Length - 1;
        // The taps follow each other without waiting for a slide to end, and each must still
        // count: page 0 becomes page 3.
        for (int i = 0; i < 3; i++) Pointer(w, NextCentre, NextCentre);
        AssertWholePage(w, tuto, 3);
        // A swipe to the right that starts on the next arrow turns one page back, not back and forth.
        Pointer(w, NextCentre, NextCentre + new Vector2(120, 0));
        AssertWholePage(w, tuto, 2);
        Pointer(w, NextCentre, NextCentre);
        Pointer(w, NextCentre, NextCentre);
        AssertWholePage(w, tuto, last);
        Assert.False(w.Get("Canvas/TutoBox/NextBtn").activeSelf);
        Assert.True(w.Get("Canvas/TutoBox/StartBtn").activeSelf);

        // Swipes during a running slide start from where the pages are; they still come to rest whole.
        Pointer(w, new Vector2(300, 900), new Vector2(600, 900));
        // Three frames place the second swipe shortly after the first, before the pages are
        // awaited. Both must count, which gives last - 2.
        w.Host.Step(3);
        Pointer(w, new Vector2(300, 900), new Vector2(600, 900));
        AssertWholePage(w, tuto, last - 2);
        Assert.False(w.Get("Canvas/TutoBox/StartBtn").activeSelf);

        for (int i = 0; i < 2; i++) { w.Press("Canvas/TutoBox/NextBtn"); w.Host.Step(); }
        AssertWholePage(w, tuto, last);
        w.Press("Canvas/TutoBox/StartBtn");
        // Checked before the world runs idle, so the flag must not wait until the box has finished
        // closing.
        Assert.Equal(1, PlayerPrefs.GetInt("__watchedTutorial"));
        w.Host.RunUntilIdle();
        Assert.False(w.Get("Canvas/TutoBox").activeSelf);
    }

    // ---- buttons that cannot do their work ----

    sealed class Missing(string? key, IGalleryPicker gallery, ICameraCapture camera) : IGalleryPicker, ICameraCapture, IDeviceCheck
    {
        /// <summary>
        /// The key names the text that explains why the device cannot be used. Picks are still
        /// forwarded to the wrapped devices, so a request made despite the key would show up in
        /// their Asked lists.
        /// </summary>
        public string? MissingKey => key;
        public NativePermission PickImage(Action<string?> callback, string title, string mimeType, int maxSize) =>
            gallery.PickImage(callback, title, mimeType, maxSize);
        public NativePermission TakePicture(Action<string?> callback, int maxSize) => camera.TakePicture(callback, maxSize);
    }

    sealed class NoProgram : IUrlOpener
    {
        public List<string> Tried { get; } = new();
        /// <summary>
        /// False tells the caller that no program took the address; the address is kept so a test
        /// can see what was tried.
        /// </summary>
        public bool OpenURL(string url) { Tried.Add(url); return false; }
    }

    [Theory]
    [InlineData("camera", "no_camera", "No camera was found")]
    [InlineData("gallery", "no_file_dialog", "install zenity or an xdg desktop portal")]
    public async Task A_missing_camera_or_file_dialog_says_so_and_asks_for_no_picture(string button, string key, string english)
    {
        // Declared before the world, so it is disposed after it and the devices outlast the scene
        // that uses them.
        using var devices = new MediaStandIns();
        await using var w = Offline();
        var stand = new Missing(key, devices.Gallery, devices.Camera);
        // Only the device under test is replaced; one class can fill either slot because it
        // implements both interfaces.
        if (button == "camera") MediaDevices.Camera = stand; else MediaDevices.Gallery = stand;
        w.OpenTranslationForTyping();
        w.Tap(InputPaths.PhotoButton(false));
        w.Host.Step(20);
        w.Tap(InputPaths.TRANS_PANELS + (button == "camera" ? "/PhotoChoicePanel/Card/CameraBtn" : "/PhotoChoicePanel/Card/GalleryBtn"));
        w.Host.Step(20);

        Assert.True(w.PopupShown);
        Assert.Equal(UiText.Ko(key), w.PopupText);
        Assert.Contains(english, Text(w, POPUP + "Learner"));
        // Both lists are checked, so falling back to the other device would fail as well.
        Assert.Empty(devices.Camera.Asked);
        Assert.Empty(devices.Gallery.Asked);
        Assert.False(w.Get<UIElement>(InputPaths.TRANS_PANELS + "/PhotoChoicePanel").isVisible);
        // The gallery message also offers a way round the missing dialog: dropping the picture
        // onto the window.
        if (key == "no_file_dialog") Assert.Contains("창에 끌어다 놓아도", w.PopupText);
    }

    [Fact]
    public async Task Without_a_mail_program_or_browser_the_address_and_link_show_to_copy()
    {
        await using var w = Offline();
        var none = new NoProgram();
        // The opener is static, so the finally block resets it even when an assertion fails;
        // otherwise later tests would inherit it.
        PlatformServices.UrlOpener = none;
        AppSettings.Current.errorReportAddress = "report@example.org";
        try
        {
            Choose(w, 9);
            PopupInfo.Instance!.PopupInfoShow();
            w.Host.Step(20);
            PopupInfo.Instance.OnClickErrorReportBtn();
            w.Host.Step(20);
            Assert.StartsWith("mailto:report@example.org?", Assert.Single(none.Tried));
            Assert.True(w.PopupShown);
            Assert.False(w.Active("Canvas/PopupInfo"));
            // With no program to open it, the address ends the message on a line of its own and is
            // also put on the clipboard.
            Assert.EndsWith("\nreport@example.org", w.PopupText);
            Assert.StartsWith("Không có chương trình thư nào phản hồi.", Text(w, POPUP + "Learner"));
            Assert.Equal("report@example.org", EngineServices.Clipboard.GetText());

            Utils.instance!.OpenKrdictUrl("vi-VN", "사랑");
            w.Host.Step(2);
            string link = none.Tried[^1];
            Assert.StartsWith(AppSettings.Current.dictionaryBaseUrl, link);
            Assert.EndsWith("\n" + link, w.PopupText);
            Assert.Equal(link, EngineServices.Clipboard.GetText());

            AppSettings.Current.errorReportAddress = "";
            PopupInfo.Instance.OnClickErrorReportBtn();
            Assert.Equal(UiText.Ko("report_no_address"), w.PopupText);
            Assert.Equal(2, none.Tried.Count);   // nothing to send to: no mail link is tried
        }
        finally { PlatformServices.Reset(); }
    }

    /// <summary>
    /// A cause is named only where the learner can be told something definite: no recording, or a
    /// speech service that answers 503 or 403 in these rows. A plain 500 or an empty error gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("speech: no recording device: ALSA error", "no_microphone")]
    [InlineData("recording could not start: busy", "no_microphone")]
    [InlineData("HTTP/1.1 503 Service Unavailable: speech recognition needs a Whisper model file", "speech_not_setup")]
    [InlineData("HTTP/1.1 403 Forbidden", "speech_not_setup")]
    [InlineData("HTTP/1.1 500 Internal Server Error", null)]
    [InlineData("", null)]
    public void A_speech_failure_names_its_cause(string error, string? cause) =>
        Assert.Equal(cause, SpeechPhotoInput.SpeechFailureCause(error));

    [Fact]
    public async Task The_microphone_popup_keeps_its_message_and_says_there_is_no_microphone()
    {
        using var devices = new MediaStandIns();
        await using var w = Offline();
        devices.Microphone.StartError = "no recording device: ALSA error";
        Choose(w, 2);
        w.OpenTranslationForTyping();
        w.Tap(InputPaths.MicButton(false));
        // The failure arrives after an unstated number of frames, so the test waits for the popup
        // instead of counting steps.
        w.Until(() => w.PopupShown);
        w.Host.Step(10);

        // Unlike the camera case, the main text stays the general speech message. The cause goes
        // into the learner line, in Korean and then Thai, because the main text does not name it.
        Assert.Equal(SpeechPhotoInput.MSG_SPEECH_FAILED, w.PopupText);
        Assert.Equal("마이크를 찾을 수 없습니다.\nไม่พบไมโครโฟน", Text(w, POPUP + "Learner"));
    }
}
