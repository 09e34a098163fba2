using Kivora.Review;
using Kivora.Services;

namespace Kivora.Screens.Translation;

public sealed partial class TranslationContent
{
    /// <summary>The analyses a stored result hands to the chain in place of the analyser's replies.</summary>
    List<List<UTaggerData>>? _replay;
    string _askedText = "";

    /// <summary>True while a stored result is being laid out (nothing is sent, nothing recorded).</summary>
    internal bool Replaying => _replay != null;

    /// <summary>Shows a stored translation and analysis of <paramref name="text"/> as if it had just arrived.</summary>
    public void ShowStored(string text, string stored)
    {
        var record = TranslationHistory.Parse(stored);
        if (record == null) return;
        ClearTransView();
        if (inputText != null) inputText.text = text;
        _askedText = text;
        if (record.translation.Length > 0 && googleBox != null && GoogleText is { } label)
        {
            googleBox.SetActive(true);
            label.alignment = IsArabic ? Kivora.Engine.UI.TextAnchor.LowerRight : Kivora.Engine.UI.TextAnchor.LowerLeft;
            label.text = record.translation;
            isGoogleTrans = true;
        }
        if (record.sentences.Count == 0) return;
        _replay = record.analyses;
        try { WiseNLUSentFinishCallBack(record.entities, record.sentences); }
        finally { _replay = null; }
    }

    /// <summary>Feeds the next stored analysis to the chain; false when the chain should ask the analyser.</summary>
    bool ReplayNext()
    {
        if (_replay == null) return false;
        UTaggerArrayFinishCallBack(listNum < _replay.Count ? _replay[listNum] : new List<UTaggerData>());
        return true;
    }

    /// <summary>Keeps what is on the page now (called when the analysis or the translation arrives).</summary>
    void RecordHistory()
    {
        if (_replay != null || _askedText.Length == 0) return;
        TranslationHistory.Record(_askedText, new TranslationHistory
        {
            translation = GoogleText?.text ?? "",
            sentences = sentenceArray.ToList(),
            entities = neDataList.ToList(),
            analyses = uTaggerDataListArray?.ToList() ?? new List<List<UTaggerData>>(),
        });
    }
}
