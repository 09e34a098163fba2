/*
 * Checks the static helpers that cut an address out of an echo page, escape text for a link, and
 * build the error report mail and dictionary links. Most cases are plain input and output; the
 * mail link also depends on static device information and settings, so that test swaps them and
 * the class runs in the scene collection.
 */
namespace Kivora.Tests;

[Collection("Scene")]
public class CoreLinksTests
{
    /// <summary>
    /// The result is what lies between the first colon, or the start if there is none, and the next
    /// "&lt;". Thus "a:b:c&lt;d" gives "b:c", the space after a colon is kept, and a text that
    /// opens with "&lt;" gives an empty string. Without a "&lt;" the result is null.
    /// </summary>
    [Theory]
    [InlineData("<html><body>Current IP Address: 203.0.113.7</body></html>", " 203.0.113.7")]
    [InlineData("IP: 10.1.2.3<br>", " 10.1.2.3")]
    [InlineData("addr 10.1.2.3<br>", "addr 10.1.2.3")]
    [InlineData("<b>10.1.2.3</b>", "")]
    [InlineData("a:b:c<d", "b:c")]
    [InlineData("label: 1.2.3.4", null)]
    [InlineData("no marks at all", null)]
    [InlineData("", null)]
    public void Echo_page_cut(string body, string? expected) => Assert.Equal(expected, EchoPage.CutAddress(body));

    /// <summary>
    /// A space becomes %20 and a real plus sign %2B, so the two stay distinct after decoding.
    /// </summary>
    [Theory]
    [InlineData("Kivora 오류 신고", "Kivora%20%EC%98%A4%EB%A5%98%20%EC%8B%A0%EA%B3%A0")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("a b\nc", "a%20b%0Ac")]
    [InlineData("x&y=z?", "x%26y%3Dz%3F")]
    [InlineData("", "")]
    public void EscapeURLFunction_writes_spaces_as_percent_20(string text, string expected) =>
        Assert.Equal(expected, Utils.EscapeURLFunction(text));

    sealed class Device : IDeviceInfo
    {
        public string deviceModel { get; init; } = "";
        public string operatingSystem { get; init; } = "";
        public bool isAndroid => false;
    }

    [Fact]
    public void Error_report_mail_link()
    {
        // Both values are static, so they are restored in the finally block even when an assertion
        // fails.
        var saved = PlatformServices.DeviceInfo;
        var settings = AppSettings.Current;
        try
        {
            PlatformServices.DeviceInfo = new Device { deviceModel = "Desk Top 2", operatingSystem = "Linux 6.1" };
            AppSettings.Current = new AppSettings { errorReportAddress = "report@example.org" };
            string link = Utils.BuildErrorReportMail();
            Assert.Equal("mailto:report@example.org?subject=Kivora%20%EC%98%A4%EB%A5%98%20%EC%8B%A0%EA%B3%A0" +
                         "&body=%EC%9E%A5%EB%B9%84%EA%B8%B0%EC%A2%85%20%3A%20Desk%20Top%202%0A" +
                         "%EC%9A%B4%EC%98%81%EC%B2%B4%EC%A0%9C%20%3A%20Linux%206.1", link);
            Assert.DoesNotContain("+", link);
        }
        finally
        {
            PlatformServices.DeviceInfo = saved;
            AppSettings.Current = settings;
        }
    }

    /// <summary>
    /// The nation and nationCode parameters come from the row with the given tag. Colour markup is
    /// dropped and only the part before " : " is searched, so the third case looks up 서울시청 alone.
    /// The trailing slash of the base address is not doubled.
    /// </summary>
    [Theory]
    [InlineData("en-US", "학교", "https://dict.example/m/eng/searchResult?nation=eng&nationCode=6&mainSearchWord=%ED%95%99%EA%B5%90")]
    [InlineData("mon", "a&b c", "https://dict.example/m/mon/searchResult?nation=mon&nationCode=1&mainSearchWord=a%26b%20c")]
    [InlineData("ja-JP", "<color=#0000FF>서울시청</color> : <color=#747474>x</color>",
        "https://dict.example/m/jpn/searchResult?nation=jpn&nationCode=7&mainSearchWord=%EC%84%9C%EC%9A%B8%EC%8B%9C%EC%B2%AD")]
    public void Web_dictionary_address(string lang, string word, string expected) =>
        Assert.Equal(expected, Utils.BuildKrdictUrl(LanguageTable.Build(), lang, word, "https://dict.example/"));

    [Fact]
    public void Web_dictionary_address_needs_a_table_tag() =>
        Assert.Null(Utils.BuildKrdictUrl(LanguageTable.Build(), "xx-XX", "a", "https://dict.example"));

    /// <summary>
    /// The bare product name is not enough in either casing, and the name need not open the text,
    /// as the last case shows.
    /// </summary>
    [Theory]
    [InlineData("iPhone12,1", true)]
    [InlineData("iPhone X", true)]
    [InlineData("IPHONE", false)]
    [InlineData("iPhone", false)]
    [InlineData("Galaxy S10", false)]
    [InlineData("", false)]
    [InlineData("my iphone r", true)]
    public void CheckIPhoneXModel(string model, bool expected) => Assert.Equal(expected, Utils.IsIPhoneXModel(model));
}
