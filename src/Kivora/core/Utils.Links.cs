using System.Net;
using Kivora.Platform;
using Kivora.Shell;

namespace Kivora.Core;

public sealed partial class Utils
{
    /// <summary>
    /// Opens the web dictionary's search page for <paramref name="word"/> (colour markup removed) in the
    /// learner language <paramref name="lang"/>.
    /// </summary>
    public void OpenKrdictUrl(string lang, string word)
    {
        string? url = BuildKrdictUrl(lang, word);
        if (url != null && !TryOpenLink(url)) ShowLinkToCopy("link_fallback", url);
    }

    /// <summary>Hands <paramref name="url"/> to the system; false when no program takes links of its kind.</summary>
    internal static bool TryOpenLink(string url) => PlatformServices.UrlOpener.OpenURL(url);

    /// <summary>Puts <paramref name="text"/> on the clipboard and shows it in the popup <paramref name="key"/>, to copy by hand.</summary>
    internal static void ShowLinkToCopy(string key, string text)
    {
        Kivora.Engine.Platform.Services.Clipboard.SetText(text);
        PopupScript.Instance?.PopupKey(key, text);
    }

    /// <summary>The search address, or null when <paramref name="lang"/> is not a table tag.</summary>
    internal string? BuildKrdictUrl(string lang, string word) =>
        BuildKrdictUrl(lParam, lang, word, AppSettings.Current.dictionaryBaseUrl);

    internal static string? BuildKrdictUrl(LangParam[] table, string lang, string word, string baseUrl)
    {
        string w = WordbookStore.StripColorMarkup(word);
        var row = LanguageTable.Find(table, lang);
        if (row == null)
        {
            LogLine($"OpenKrdictUrl: no language row for '{lang}'");
            return null;
        }
        return baseUrl.TrimEnd('/') + "/m/" + row.nation + "/searchResult?nation=" + row.nation + "&nationCode=" + row.code
               + "&mainSearchWord=" + Uri.EscapeDataString(w);
    }

    /// <summary>The mail address that receives error reports (a setting).</summary>
    public static string ERROR_REPORT_ADDRESS => AppSettings.Current.errorReportAddress;

    /// <summary>Opens the error report mail (device model and operating system) in the mail app.</summary>
    public void SendEmail()
    {
        PlatformServices.UrlOpener.OpenURL(BuildErrorReportMail());
    }

    /// <summary>
    /// The error report button: the mail link when a mail program takes it; otherwise the address to copy
    /// (or, with no address set up, a note saying so). True when the mail program took the link.
    /// </summary>
    public bool SendEmailOrShowAddress()
    {
        if (string.IsNullOrWhiteSpace(ERROR_REPORT_ADDRESS)) PopupScript.Instance?.PopupKey("report_no_address");
        else if (TryOpenLink(BuildErrorReportMail())) return true;
        else ShowLinkToCopy("mail_fallback", ERROR_REPORT_ADDRESS);
        return false;
    }

    internal static string BuildErrorReportMail()
    {
        var device = PlatformServices.DeviceInfo;
        string body = "장비기종 : " + device.deviceModel + "\n운영체제 : " + device.operatingSystem;
        return "mailto:" + ERROR_REPORT_ADDRESS
               + "?subject=" + EscapeURLFunction("Kivora 오류 신고")
               + "&body=" + EscapeURLFunction(body);
    }

    /// <summary>Percent-encodes UTF-8 with spaces as "%20" (a "+" of the text comes out as "%2B").</summary>
    internal static string EscapeURLFunction(string url) =>
        (WebUtility.UrlEncode(url) ?? "").Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>True for a model name holding "iPhone" and one of "10", "11", "12", "x", "s", "r" (any case).</summary>
    public bool CheckIPhoneXModel() => IsIPhoneXModel(PlatformServices.DeviceInfo.deviceModel);

    internal static bool IsIPhoneXModel(string? model)
    {
        if (model == null || !model.Contains("iPhone", StringComparison.OrdinalIgnoreCase)) return false;
        foreach (var mark in new[] { "10", "11", "12", "x", "s", "r" })
            if (model.Contains(mark, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
