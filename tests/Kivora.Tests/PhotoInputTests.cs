using System.Text.Json;
using Kivora.Engine.Input;

namespace Kivora.Tests;

/// <summary>
/// Photo input on the translation page and on its intro page: the real scene and the embedded services for
/// translation and analysis, a stand-in picker, and a test image-annotation service over loopback.
/// </summary>
[Collection("Scene")]
public sealed class PhotoInputTests
{
    const string Key = "test-vision-key";

    /// <summary>
    /// Owns what one scene test needs and disposes of it together. Its fields are filled by
    /// StartAsync, so a Setup made with new alone is not usable.
    /// </summary>
    sealed class Setup : IAsyncDisposable
    {
        public TranslationWorld W = null!;
        public CoreHttpServer Vision = null!;
        public MediaStandIns Devices = null!;
        public string Photo = "";

        /// <summary>
        /// The settings and the reply handler are in place before the page opens, so the first
        /// request already goes to the test server. The vision function gets the request and
        /// returns the answer; firstVisit is passed on to OpenPage.
        /// </summary>
        public static async Task<Setup> StartAsync(bool intro, Func<CoreHttpServer.Seen, CoreHttpServer.Answer> vision, bool firstVisit = false)
        {
            var s = new Setup { Devices = new MediaStandIns() };
            s.W = await TranslationWorld.WithEmbeddedServicesAsync();
            s.Vision = await CoreHttpServer.StartAsync();
            s.Vision.Handler = vision;
            // Ends with "key=" because the key is appended to it; the request test checks the
            // joined result.
            s.W.Settings.visionUrl = s.Vision.BaseUrl + "/v1/images:annotate?key=";
            s.W.Settings.visionApiKey = Key;
            // A real picture, since the page decodes it before sending. The word drawn on it does
            // not affect the result, because the server's reply is fixed.
            s.Photo = InputPaths.RenderText(s.W.Data.Sub("photo.png"), ["사진"], 40);
            InputPaths.OpenPage(s.W, intro, firstVisit);
            return s;
        }

        public async ValueTask DisposeAsync()
        {
            await Vision.DisposeAsync();
            await W.DisposeAsync();
            Devices.Dispose();
        }
    }

    static CoreHttpServer.Answer Reply(string body, int status = 200) => new(status, body);

    /// <summary>
    /// Makes one response for each text, with the text in both annotation fields. Texts("가", "나")
    /// thus gives a list of two responses.
    /// </summary>
    static string Texts(params string[] texts) =>
        JsonSerializer.Serialize(new { responses = texts.Select(t => new { fullTextAnnotation = new { text = t }, textAnnotations = new[] { new { description = t } } }) });

    /// <summary>The learner taps the photo button and then the gallery, and the picker answers.</summary>
    static void PickFromGallery(Setup s, bool intro)
    {
        s.W.Tap(InputPaths.PhotoButton(intro));
        s.W.Host.Step(20);
        // Confirms that the choice panel is open before its button is tapped, so a failure points
        // to the right tap.
        Assert.True(s.W.Active(InputPaths.Panels(intro) + "/PhotoChoicePanel"));
        s.W.Tap(InputPaths.Panels(intro) + "/PhotoChoicePanel/Card/GalleryBtn");
        s.W.Host.Step(20);
        // The panel closes whatever the picker answers, so this also holds for a cancelled or
        // empty pick.
        Assert.False(s.W.Active(InputPaths.Panels(intro) + "/PhotoChoicePanel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_photo_s_lines_become_one_line_in_the_input_field_and_start_one_translation(bool intro)
    {
        await using var s = await Setup.StartAsync(intro, _ => Reply(Texts("저는 학생입니다.\n학교에 갑니다.\n")));
        // Old text in the field shows that the photo's text replaces it and is not added to it.
        s.W.Get<Kivora.Engine.UI.InputField>(InputPaths.INPUT).text = "이전 글";
        s.Devices.Gallery.Answer = s.Photo;
        // The count before the photo is kept because opening the page may already have started a
        // chain; the check below is for exactly one more.
        int chains = s.W.Translation.ChainGeneration;

        PickFromGallery(s, intro);
        Assert.True(s.W.LoadingShown);
        s.W.Until(() => s.W.SentenceViews().Count == 2 && !s.W.LoadingShown);
        // Runs on after the result is there, so a second translation started late would still be
        // counted.
        s.W.Idle();

        // Each line break becomes a space, the last one too, which is why the expected text ends
        // in a space.
        Assert.Equal("저는 학생입니다. 학교에 갑니다. ", InputPaths.InputText(s.W));
        Assert.True(s.W.Active(TranslationWorld.TRANS));
        Assert.False(s.W.Active(TranslationWorld.INTRO));
        Assert.Equal(chains + 1, s.W.Translation.ChainGeneration);
        Assert.NotEqual("", s.W.Get<Kivora.Engine.UI.Text>(InputPaths.GOOGLE_TEXT).text);
        Assert.False(s.W.PopupShown);
        // The picker is asked once, with exactly this title, type and size.
        Assert.Equal(("Select a PNG image", "image/png", 512), Assert.Single(s.Devices.Gallery.Asked));

        var seen = Assert.Single(s.Vision.Requests);
        Assert.Equal("/v1/images:annotate?key=" + Key, seen.PathAndQuery);
        using var body = JsonDocument.Parse(seen.Body);
        var request = Assert.Single(body.RootElement.GetProperty("requests").EnumerateArray());
        Assert.StartsWith("iVBORw0KGgo", request.GetProperty("image").GetProperty("content").GetString());
        // The picture travels inside the request, so both addresses are empty. They must still be
        // written: GetProperty throws on a missing name.
        Assert.Equal("", request.GetProperty("image").GetProperty("source").GetProperty("imageUri").GetString());
        Assert.Equal("", request.GetProperty("image").GetProperty("source").GetProperty("gcsImageUri").GetString());
        Assert.Equal(["ko"], request.GetProperty("imageContext").GetProperty("languageHints").EnumerateArray().Select(e => e.GetString()));
        var feature = Assert.Single(request.GetProperty("features").EnumerateArray());
        Assert.Equal("TEXT_DETECTION", feature.GetProperty("type").GetString());
        Assert.Equal(50, feature.GetProperty("maxResults").GetInt32());
    }

    [Fact]
    public async Task On_a_first_visit_the_intro_opens_the_translation_page_and_translates_once()
    {
        // This reply has no final line break, so the text expected below has no space at its end.
        await using var s = await Setup.StartAsync(true, _ => Reply(Texts("저는 학생입니다.\n학교에 갑니다.")), firstVisit: true);
        s.Devices.Gallery.Answer = s.Photo;
        Assert.False(s.W.Active(TranslationWorld.TRANS));
        PickFromGallery(s, true);
        s.W.Until(() => s.W.SentenceViews().Count == 2 && !s.W.LoadingShown);
        s.W.Idle();

        Assert.Equal("저는 학생입니다. 학교에 갑니다.", InputPaths.InputText(s.W));
        Assert.True(s.W.Active(TranslationWorld.TRANS));
        Assert.False(s.W.Active(TranslationWorld.INTRO));
        // An absolute count, since the translation page had not been opened before. Opening it and
        // filling in the text must not start a chain each.
        Assert.Equal(1, s.W.Translation.ChainGeneration);
        Assert.Equal(2, s.W.SentenceViews().Count);
        Assert.Single(s.Vision.Requests);
        Assert.False(s.W.PopupShown);
    }

    /// <summary>
    /// The columns are whether to start on the intro page, the server's reply, and whether the
    /// input field is overwritten. The last one also decides the page: with an intro start, the
    /// intro stays open only if nothing was written.
    /// </summary>
    public static TheoryData<bool, string, bool> Failures => new()
    {
        // No detected text: the popup, then the (empty) text replaces the input and nothing is translated.
        { false, "{\"responses\":[{}]}", true },
        { true, "{\"responses\":[{}]}", true },
        // The first response has text, the second none: that text is kept.
        { false, "{\"responses\":[{\"fullTextAnnotation\":{\"text\":\"학교\"}},{}]}", true },
        // A reply without a responses list: the popup, the input field is left alone.
        { false, "{}", false },
        { true, "{\"error\":{\"code\":3}}", false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_photo_without_text_shows_the_image_popup(bool intro, string reply, bool inputReplaced)
    {
        await using var s = await Setup.StartAsync(intro, _ => Reply(reply));
        s.W.Get<Kivora.Engine.UI.InputField>(InputPaths.INPUT).text = "이전 글";
        s.Devices.Gallery.Answer = s.Photo;

        PickFromGallery(s, intro);
        s.W.Until(() => s.W.PopupShown);
        // The popup is not the end: text that was kept is still written and translated, so the
        // checks wait until all of it is done.
        s.W.Idle();

        Assert.Equal(SpeechPhotoInput.MSG_IMAGE_FAILED, s.W.PopupText);
        Assert.False(s.W.LoadingShown);
        // A reply without a list keeps the old text, the row with 학교 gives that word although its
        // second response is empty, and a single empty response clears the field.
        string expected = !inputReplaced ? "이전 글" : reply.Contains("학교") ? "학교" : "";
        Assert.Equal(expected, InputPaths.InputText(s.W));
        // The row with 학교 is left out because that word is translated and may have a sentence
        // view.
        if (expected != "학교") Assert.Empty(s.W.SentenceViews());
        // On the intro page a recognised text, even an empty one, opens the translation page.
        Assert.Equal(intro && !inputReplaced, s.W.Active(TranslationWorld.INTRO));
    }

    [Theory]
    [InlineData(false, 500)]
    [InlineData(true, 403)]
    public async Task A_failed_photo_request_shows_the_image_popup_and_leaves_the_input(bool intro, int status)
    {
        // The body carries a message, "no", so the log check below can tell whether the server's
        // own words reached the log.
        await using var s = await Setup.StartAsync(intro, _ => Reply("{\"error\":{\"code\":" + status + ",\"message\":\"no\"}}", status));
        s.W.Get<Kivora.Engine.UI.InputField>(InputPaths.INPUT).text = "이전 글";
        s.Devices.Gallery.Answer = s.Photo;
        using var log = CoreLog.Capture();

        PickFromGallery(s, intro);
        s.W.Until(() => s.W.PopupShown);

        Assert.Equal(SpeechPhotoInput.MSG_IMAGE_FAILED, s.W.PopupText);
        Assert.False(s.W.LoadingShown);
        Assert.Equal("이전 글", InputPaths.InputText(s.W));
        // Looks for the message between its separators; a bare "no" could match many other lines.
        Assert.Contains(log.Lines, l => l.StartsWith("Error: ", StringComparison.Ordinal) && l.Contains(": no - ", StringComparison.Ordinal));
        // A failed request changes no page: the intro is still open if the test began there, and
        // closed otherwise.
        Assert.Equal(intro, s.W.Active(TranslationWorld.INTRO));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_empty_path_shows_the_no_photo_popup_and_sends_nothing(bool intro)
    {
        await using var s = await Setup.StartAsync(intro, _ => Reply(Texts("x")));
        // An empty path is not the same as null: it means that no photo came back and is reported
        // with a popup, while null means the learner cancelled.
        s.Devices.Gallery.Answer = "";
        PickFromGallery(s, intro);
        s.W.Host.Step(60);

        Assert.True(s.W.PopupShown);
        Assert.Equal(SpeechPhotoInput.MSG_NO_PHOTO, s.W.PopupText);
        Assert.False(s.W.LoadingShown);
        // The server would have answered "x", so a request sent by mistake would be both recorded
        // here and visible on the page.
        Assert.Empty(s.Vision.Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Cancelling_the_picker_does_nothing_visible(bool intro)
    {
        await using var s = await Setup.StartAsync(intro, _ => Reply(Texts("x")));
        // Null is the picker's answer for a cancelled choice, which the page passes over without a
        // popup.
        s.Devices.Gallery.Answer = null;
        using var log = CoreLog.Capture();
        PickFromGallery(s, intro);
        s.W.Host.Step(60);

        Assert.False(s.W.PopupShown);
        Assert.False(s.W.LoadingShown);
        Assert.Empty(s.Vision.Requests);
        Assert.Contains("Permission result: Granted", log.Lines);
        // The null path is logged as empty text, so the line ends after the colon and space.
        Assert.Contains("PickImage Image path: ", log.Lines);
    }

    [Fact]
    public async Task The_camera_s_picture_goes_the_same_way()
    {
        await using var s = await Setup.StartAsync(true, _ => Reply(Texts("학교")));
        s.Devices.Camera.Answer = s.Photo;
        using var log = CoreLog.Capture();
        s.W.Tap(InputPaths.PhotoButton(true));
        s.W.Host.Step(20);
        s.W.Tap(InputPaths.INTRO_PANELS + "/PhotoChoicePanel/Card/CameraBtn");
        s.W.Until(() => s.W.SentenceViews().Count == 1 && !s.W.LoadingShown);

        // The camera is given just the size; unlike the gallery it takes no title or type.
        Assert.Equal([512], s.Devices.Camera.Asked);
        Assert.Contains("TakePicture Image path: " + s.Photo, log.Lines);
        Assert.Contains("Permission result: Granted", log.Lines);
        Assert.Equal("학교", InputPaths.InputText(s.W));
    }

    [Fact]
    public async Task A_picture_dropped_on_the_window_is_read_like_a_picked_one()
    {
        await using var s = await Setup.StartAsync(false, _ => Reply(Texts("학교")));
        // The name is not that of a picture, and no such file is written, so the page has to
        // ignore the drop.
        s.W.Host.Engine.EnqueueInput(new DropFile(s.W.Data.Sub("notes.txt")));
        // Far more steps than the two in which the picture below brings up the overlay, so a slow
        // start would be noticed too.
        s.W.Host.Step(40);
        Assert.False(s.W.LoadingShown);

        s.W.Host.Engine.EnqueueInput(new DropFile(s.Photo));
        s.W.Host.Step(2);
        Assert.True(s.W.LoadingShown);
        s.W.Until(() => s.W.SentenceViews().Count == 1 && !s.W.LoadingShown);
        Assert.Equal("학교", InputPaths.InputText(s.W));
    }

    [Fact]
    public async Task A_path_that_is_no_picture_shows_the_image_popup_and_hides_the_overlay()
    {
        await using var s = await Setup.StartAsync(false, _ => Reply(Texts("x")));
        // The name ends in .png but the content is text, so the refusal has to come from reading
        // the file and not from its extension.
        File.WriteAllText(s.W.Data.Sub("fake.png"), "not a picture");
        s.Devices.Gallery.Answer = s.W.Data.Sub("fake.png");
        PickFromGallery(s, false);
        s.W.Until(() => s.W.PopupShown);

        Assert.Equal(SpeechPhotoInput.MSG_IMAGE_FAILED, s.W.PopupText);
        Assert.False(s.W.LoadingShown);
        // The picture is decoded before anything is sent, so a file that cannot be decoded never
        // reaches the server.
        Assert.Empty(s.Vision.Requests);
    }

    [Fact]
    public async Task The_choice_closes_without_asking_for_a_picture()
    {
        await using var s = await Setup.StartAsync(false, _ => Reply(Texts("x")));
        s.W.Tap(InputPaths.PhotoButton(false));
        s.W.Host.Step(20);
        s.W.Tap(InputPaths.TRANS_PANELS + "/PhotoChoicePanel/Card/CancelBtn");
        s.W.Host.Step(20);
        Assert.False(s.W.Active(InputPaths.TRANS_PANELS + "/PhotoChoicePanel"));
        // Cancelling in the panel differs from cancelling in the picker: here the picker is not
        // opened at all.
        Assert.Empty(s.Devices.Gallery.Asked);
    }

    /// <summary>
    /// The kind doubles as the file extension. "missing" has no file written for it, and a null
    /// type means that encoding must succeed.
    /// </summary>
    [Theory]
    [InlineData("png", null)]
    [InlineData("jpeg", null)]
    [InlineData("text", typeof(InvalidDataException))]
    [InlineData("missing", typeof(FileNotFoundException))]
    public void A_picked_PNG_or_JPEG_is_sent_re_encoded_as_PNG(string kind, Type? refused)
    {
        using var dir = new CoreTempDir();
        string path = dir.Sub("picked." + kind);
        if (kind is "png" or "jpeg")
        {
            // Width and height differ, so a result with swapped sides would fail the size check.
            using var bitmap = new SkiaSharp.SKBitmap(40, 20);
            bitmap.Erase(SkiaSharp.SKColors.White);
            using var data = bitmap.Encode(kind == "png" ? SkiaSharp.SKEncodedImageFormat.Png : SkiaSharp.SKEncodedImageFormat.Jpeg, 90);
            File.WriteAllBytes(path, data.ToArray());
        }
        else if (kind == "text") File.WriteAllText(path, "not a picture");

        if (refused != null)
        {
            Assert.Throws(refused, () => SpeechPhotoInput.EncodePhoto(path));
            return;
        }
        // Undoes the base64 and decodes the image again, which shows that the encoded picture is
        // complete and, at this size, not scaled.
        using var png = SkiaSharp.SKBitmap.Decode(Convert.FromBase64String(SpeechPhotoInput.EncodePhoto(path)));
        Assert.Equal((40, 20), (png.Width, png.Height));
        Assert.StartsWith("iVBORw0KGgo", SpeechPhotoInput.EncodePhoto(path));
    }

    /// <summary>
    /// Texts are joined with nothing added between them: "가\n나\n" and "다" give "가\n나\n다". Joining
    /// stops at the first response without text, so the "다" after an empty response is lost and the
    /// result counts as incomplete. An empty list is complete with no text, while a null entry
    /// counts as a response without text.
    /// </summary>
    public static TheoryData<string?, string, bool> Joins => new()
    {
        { "{\"responses\":[{\"fullTextAnnotation\":{\"text\":\"가\\n나\\n\"}},{\"fullTextAnnotation\":{\"text\":\"다\"}}]}", "가\n나\n다", true },
        { "{\"responses\":[{\"fullTextAnnotation\":{\"text\":\"가\"}},{},{\"fullTextAnnotation\":{\"text\":\"다\"}}]}", "가", false },
        { "{\"responses\":[]}", "", true },
        { "{\"responses\":[null]}", "", false },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void Detected_texts_are_joined_until_the_first_response_without_text(string? reply, string expected, bool complete)
    {
        // Read through the JSON context from MediaJson, so the mapping of property names is tested
        // along with the joining.
        var response = JsonSerializer.Deserialize(reply!, MediaJson.Context.VisionAnnotateResponses);
        Assert.Equal(expected, SpeechPhotoInput.JoinDetectedText(response, out bool whole));
        Assert.Equal(complete, whole);
    }
}
