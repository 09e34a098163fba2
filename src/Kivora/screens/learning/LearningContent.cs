using static Kivora.Screens.ScreenCommon;
using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Screens;
using Kivora.Services;
using Kivora.Shell;

namespace Kivora.Screens.Learning;

/// <summary>
/// A smaller lesson controller: sends a text to the analyser and the named-entity service (showing only the
/// loading overlay), and handles a word-detail label's dictionary and word book taps.
/// </summary>
public sealed class LearningContent : MonoBehaviour
{
    public string strContent = "";

    public void OnClickStringContent(string strCont)
    {
        if (string.IsNullOrEmpty(strCont)) return;
        ShowLoading(true);
        strContent = strCont;
        var client = NetworkReqRes.instance;
        if (client == null) { UTaggerFinishCallBack(null); return; }
        client.UTatggerRestRequest(strContent, AppGlobalDefines.MY_TRANS_LANG?.utagger ?? 1, AppGlobalDefines.MY_IP_ADDR, UTaggerFinishCallBack);
    }

    public void UTaggerFinishCallBack(List<UTaggerData>? listData)
    {
        if (listData == null)
        {
            ShowLoading(false);
            PopupScript.Instance?.PopupMessage(ScreenCommon.NETWORK_ERROR_TEXT);
            return;
        }
        var client = NetworkReqRes.instance;
        if (client == null) { ShowLoading(false); return; }
        client.WiseNLURestRequest(strContent, WiseNLUFinishCallBack);
    }

    public void WiseNLUFinishCallBack(List<NEData> listData, List<string> sentence) => ShowLoading(false);

    /// <summary>Opens the web dictionary for the label's word (before ':' and then before '(').</summary>
    public void OnClickResultTextDetail(Text str)
    {
        string word = WordbookStore.WordBeforeColonAndParen(str.text);
        Utils.instance?.OpenKrdictUrl(AppGlobalDefines.MY_TRANS_LANG?.lang ?? "en-US", word);
    }

    /// <summary>Adds the label's word to the word book by the add protocol.</summary>
    public void OnClickAddWordBookBtn(Text str)
    {
        ScreenCommon.AddToWordbook(Utils.GetWordFromDetailLine(str.text ?? ""));
    }

}
