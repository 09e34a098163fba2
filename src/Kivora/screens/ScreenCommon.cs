using Kivora.Review;
using Kivora.Screens.Wordbook;
using Kivora.Shell;

namespace Kivora.Screens;

/// <summary>What several screens do the same way: the loading overlay, the network-error popup and adding a word.</summary>
public static class ScreenCommon
{
    /// <summary>The popup text when a service did not answer.</summary>
    public const string NETWORK_ERROR_TEXT = "네트워크 또는 서버 오류 입니다.\n잠시 후, 다시 이용해 주세요";

    /// <summary>Shows or hides the app's loading overlay.</summary>
    public static void ShowLoading(bool show)
    {
        var loading = PageController.Instance?.uieLoading;
        if (loading == null) return;
        if (show) loading.Show();
        else loading.Hide();
    }

    /// <summary>
    /// Adds <paramref name="word"/> to the word book by the add protocol: the word book screen gets the new entry, the
    /// popup says how it went. With <paramref name="senseLine"/> (the detail line it came from) that sense opens first.
    /// </summary>
    public static void AddToWordbook(string word, string? senseLine = null) =>
        Utils.instance?.AddWordByProtocol(word, w =>
        {
            if (senseLine != null) WordbookSenses.Remember(w, senseLine);
            AddWordScript.Instance?.AddWordObject(w);
        }, m => PopupScript.Instance?.PopupMessage(m));
}
