/*
 * Runs text recognition for real, once through the page and once through the service client alone.
 * The first test draws sentences into a picture, picks it in the intro page's gallery and follows
 * the text into the input field, the translation and the sentence views. The second builds the
 * request by hand and polls the client until the text is stored. Both raise the request timeout
 * before sending, since recognition can be slow.
 */
using Xunit.Abstractions;

namespace Kivora.Tests;

/// <summary>
/// A picture of Korean text drawn here with the app's own fonts goes the whole way headless: the picker
/// hands over its path, the page re-encodes and sends it, the embedded server reads it with Tesseract, and
/// the text lands in the input field and is translated and analysed.
/// </summary>
[Collection("Scene")]
public sealed class PhotoEndToEndTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each row is one picture: its lines, one sentence to a line, and the font size. The second
    /// row has more lines in a smaller font.
    /// </summary>
    public static TheoryData<string[], float> Pictures => new()
    {
        { ["저는 학생입니다.", "한국어를 공부해요.", "학교에 갑니다."], 64 },
        { ["주말에 친구와 영화를 봤어요.", "서울역에서 지하철을 탔어요.", "날씨가 맑고 따뜻합니다.", "김밥과 떡볶이를 먹었어요."], 40 },
    };

    [NeedsProgramTheory("tesseract")]
    [MemberData(nameof(Pictures))]
    public async Task Text_drawn_on_a_picture_is_read_translated_and_analysed(string[] lines, float fontSize)
    {
        using var devices = new MediaStandIns();
        using var log = CoreLog.Capture();
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        w.Settings.requestTimeoutSeconds = 60;
        devices.Gallery.Answer = InputPaths.RenderText(w.Data.Sub("lines.png"), lines, fontSize);
        InputPaths.OpenPage(w, intro: true);

        w.Tap(InputPaths.PhotoButton(true));
        w.Host.Step(20);
        w.Tap(InputPaths.INTRO_PANELS + "/PhotoChoicePanel/Card/GalleryBtn");
        // Stops on a popup as well as on success, so a failed reading ends the wait early. The
        // 90-second cap is longer than the 60-second request timeout, which leaves room for a
        // timeout to show its popup.
        w.Until(() => !w.LoadingShown && (w.PopupShown || w.SentenceViews().Count > 0), capSeconds: 90);
        w.Idle();

        // Written before the first assertion, so the logged errors are in the test output when
        // that assertion fails.
        foreach (var line in log.Lines.Where(l => l.StartsWith("Error: ", StringComparison.Ordinal))) output.WriteLine(line);
        Assert.False(w.PopupShown, w.PopupShown ? w.PopupText : "");
        string read = InputPaths.InputText(w);
        // Joined with single spaces because the page turns line breaks into spaces; a comparison
        // with line breaks would count each as an error.
        string drawn = string.Join(" ", lines);
        double cer = InputPaths.CharacterErrorRate(drawn, read.Trim());
        output.WriteLine($"drawn: {drawn}");
        output.WriteLine($"read:  {read}");
        output.WriteLine($"character error rate: {cer:P1}");
        Assert.DoesNotContain('\n', read);
        // Recognition need not be perfect: one wrong character in ten is still accepted.
        Assert.InRange(cer, 0, 0.10);
        Assert.True(w.Active(TranslationWorld.TRANS));
        Assert.True(w.SentenceViews().Count >= 2, "one sentence view per sentence read");
        Assert.NotEqual("", w.Get<Kivora.Engine.UI.Text>(InputPaths.GOOGLE_TEXT).text);
        Assert.Equal(lines.Length, w.SentenceViews().Count);
    }

    [NeedsProgramFact("tesseract")]
    public async Task The_service_client_s_image_request_stores_the_text_read_for_GetResopnsesData()
    {
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        w.Settings.requestTimeoutSeconds = 60;
        var client = NetworkReqRes.instance!;
        // Applied after the timeout was raised, so the client is given the longer one.
        client.ApplySettings(w.Settings);
        string png = InputPaths.RenderText(w.Data.Sub("word.png"), ["학교에 갑니다."]);
        var request = SpeechPhotoInput.BuildRequest(SpeechPhotoInput.EncodePhoto(png));
        string body = System.Text.Json.JsonSerializer.Serialize(new VisionAnnotateRequests { requests = [request] }, MediaJson.Context.VisionAnnotateRequests);
        // Nothing is stored yet, so the non-empty text awaited below must come from this request.
        Assert.Equal("", client.GetResopnsesData());

        client.CamVisionRequest(body);
        w.Until(() => client.GetResopnsesData() != "", capSeconds: 60);

        Assert.StartsWith("학교에 갑니다", client.GetResopnsesData());
        // The client keeps the text as it was read, final line break included; turning breaks into
        // spaces is left to the page.
        Assert.EndsWith("\n", client.GetResopnsesData());
    }
}
