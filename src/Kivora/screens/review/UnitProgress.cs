/*
 * Rewrites the progress labels when the component is enabled and again when the selected language
 * object changes, which Update checks each frame by reference. New study results alone do not
 * trigger a redraw here, so call Refresh after changing them on a visible screen.
 */
using System.Globalization;
using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Review;
using Kivora.Shell;

namespace Kivora.Screens.Review;

/// <summary>Writes each unit card's progress line: words opened out of twenty and the best quiz score.</summary>
public sealed class UnitProgress : MonoBehaviour
{
    LangParam? _shownIn;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (!ReferenceEquals(_shownIn, AppGlobalDefines.MY_TRANS_LANG)) Refresh();
    }

    public void Refresh()
    {
        // Recorded before the labels are written, so Update does not refresh again until the
        // language object is replaced.
        _shownIn = AppGlobalDefines.MY_TRANS_LANG;
        var store = Study.Store;
        for (int unit = 1; unit <= DataManager.UNIT_COUNT; unit++)
        {
            var label = transform.Find("UnitBtn_" + unit + "/Progress")?.gameObject.GetComponent<Text>();
            // A unit without a card or label is skipped, and the remaining units are still filled.
            if (label == null) continue;
            int opened = store == null ? 0 : Study.Guard(() => store.WordsOpened(unit), 0);
            var best = store == null ? null : Study.Guard(() => store.BestQuiz(unit), null);
            label.text = Line(opened, best);
            label.alignment = UiText.IsRightToLeft ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        }
    }

    internal static string Line(int opened, (int Best, int Total)? best)
    {
        // The count is capped: with an ITEM_COUNT of 20, 23 opened words show as 20.
        string words = UiLabel.Fill(UiText.Learner("unit_words"), Math.Min(opened, DataManager.ITEM_COUNT).ToString(CultureInfo.InvariantCulture));
        // Without a quiz result the line ends after the words part, with no separator.
        if (best is not { } b) return words;
        return words + " · " + UiLabel.Fill(UiText.Learner("unit_quiz"), b.Best.ToString(CultureInfo.InvariantCulture) + "/" + b.Total.ToString(CultureInfo.InvariantCulture));
    }
}
