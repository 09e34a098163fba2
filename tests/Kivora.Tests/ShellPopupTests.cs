/*
 * Tests the message popup, the info popup and the two info buttons, which open a mail link and
 * restart the tutorial. Showing and hiding finish over later frames, so each check of visibility
 * follows RunUntilIdle. The mail test swaps the shared PlatformServices.UrlOpener for a recorder
 * before pressing the button.
 */
using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Tests;

[Collection("Scene")]
public sealed class ShellPopupTests : IDisposable
{
    readonly ShellWorld _w = new(new Dictionary<string, int> { ["__watchedTutorial"] = 1 });

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_message_popup_starts_hidden_and_shows_the_latest_message()
    {
        Assert.False(_w.Get("Canvas/Popup").activeSelf);
        PopupScript.Instance!.PopupMessage("단어장에 등록되었습니다.");
        // Both messages arrive without a frame between them; the second must replace the first
        // rather than wait behind it.
        PopupScript.Instance.PopupMessage("네트워크 또는 서버 오류 입니다.\n잠시 후, 다시 이용해 주세요");
        _w.Host.RunUntilIdle();
        Assert.True(_w.Get("Canvas/Popup").activeSelf);
        Assert.Equal("네트워크 또는 서버 오류 입니다.\n잠시 후, 다시 이용해 주세요", _w.Get<Text>("Canvas/Popup/Card/Msg").text);
        _w.Press("Canvas/Popup/Card/CloseBtn");
        _w.Host.RunUntilIdle();
        Assert.False(_w.Get("Canvas/Popup").activeSelf);
        // Shows the popup again without passing a text, so the last message has to survive
        // closing.
        PopupScript.Instance.PopupInfo();
        _w.Host.RunUntilIdle();
        Assert.Equal("네트워크 또는 서버 오류 입니다.\n잠시 후, 다시 이용해 주세요", _w.Get<Text>("Canvas/Popup/Card/Msg").text);
        Assert.True(_w.Get("Canvas/Popup").activeSelf);
    }

    [Fact]
    public void The_error_report_button_opens_the_mail_link()
    {
        var urls = new ShellUrlRecorder();
        PlatformServices.UrlOpener = urls;
        new KivoraMain().OnClickErrorReportBtn();
        _w.Host.RunUntilIdle();
        Assert.True(_w.Get<UIElement>("Canvas/PopupInfo").isVisible);
        _w.Press("Canvas/PopupInfo/Card/ErrorReportBtn");
        var link = Assert.Single(urls.Opened);
        Assert.StartsWith("mailto:report@example.org?subject=Kivora%20", link, StringComparison.Ordinal);
        // Spaces in the subject must be written as %20, because a mail link takes a plus sign
        // literally and would show it.
        Assert.DoesNotContain("+", link, StringComparison.Ordinal);
    }

    [Fact]
    public void The_app_guide_reopens_the_tutorial_on_its_first_page_and_hides_the_info_popup()
    {
        var tuto = _w.Get<TutoScript>("Canvas/TutoBox");
        Assert.False(tuto.gameObject.activeSelf);
        PopupInfo.Instance!.PopupInfoShow();
        _w.Host.RunUntilIdle();
        // Puts the tutorial into a used state, with page count 3 and the first panel three widths
        // of 1080 to the left, so the checks below pass only if reopening resets both count and
        // positions.
        tuto.swipeCount = 3;
        tuto.tutoImage[0].transform.anchoredPosition = new Vector2(-3240, 0);
        _w.Press("Canvas/PopupInfo/Card/AppGuideBtn");
        _w.Host.RunUntilIdle();
        Assert.True(tuto.gameObject.activeSelf);
        Assert.Equal(0, tuto.swipeCount);
        for (int i = 0; i < tuto.tutoImage.Length; i++)
            Assert.Equal(new Vector2(i * 1080, 0), tuto.tutoImage[i].transform.anchoredPosition);
        Assert.False(_w.Get("Canvas/PopupInfo").activeSelf);
    }
}
