/*
 * Keeps the home page's study figures current through a stale flag. A study change, enabling the
 * object or a switch of learner language only sets the flag; the next Update clears it and calls
 * Refresh, so several changes between two frames cost one read of the store.
 */
using System.Globalization;
using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Review;
using Kivora.Shell;

namespace Kivora.Screens.Review;

/// <summary>The home page's study line (day streak, today's reviews) and the review entry's due count.</summary>
public sealed class HomeStats : MonoBehaviour
{
    public UiLabel? reviewSub;

    Text? _line;
    /// <summary>
    /// Starts true so that the first Update fills the texts.
    /// </summary>
    bool _stale = true;

    protected override void Awake()
    {
        _line = GetComponent<Text>();
        Study.Changed += MarkStale;
    }

    protected override void OnDestroy() => Study.Changed -= MarkStale;

    protected override void OnEnable() => _stale = true;

    void MarkStale() => _stale = true;

    /// <summary>
    /// The language object last seen by Update, compared by reference.
    /// </summary>
    LangParam? _shownIn;

    protected override void Update()
    {
        if (!ReferenceEquals(_shownIn, AppGlobalDefines.MY_TRANS_LANG)) { _shownIn = AppGlobalDefines.MY_TRANS_LANG; _stale = true; }
        if (!_stale) return;
        // Cleared before Refresh, so a change reported while it runs is picked up on the next
        // frame.
        _stale = false;
        Refresh();
    }

    public void Refresh()
    {
        int due = Study.DueNow().Count;
        var store = Study.Store;
        int streak = store == null ? 0 : Study.Guard(store.DayStreak, 0);
        int today = store == null ? 0 : Study.Guard(store.ReviewsToday, 0);
        reviewSub?.Show("home_review_sub", due.ToString(CultureInfo.InvariantCulture));
        // The due count above has its own label, so it is updated even without a Text here.
        if (_line == null) return;
        _line.text = Line(streak, today);
        _line.alignment = UiText.IsRightToLeft ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
    }

    internal static string Line(int streak, int today) =>
        UiLabel.Fill(UiText.Learner("home_streak"), streak.ToString(CultureInfo.InvariantCulture)) + "  ·  " +
        UiLabel.Fill(UiText.Learner("home_today"), today.ToString(CultureInfo.InvariantCulture));

    /// <summary>Due count, streak and today's reviews as shown (tests read them).</summary>
    public string Shown => _line?.text ?? "";
}
