using Kivora.Engine;

namespace Kivora.Review;

/// <summary>
/// The app's one study database, opened on first use in the data folder, and the hooks the screens call.
/// A database that cannot be opened at all (unwritable folder) is logged once; the screens then go on without it.
/// </summary>
public static class Study
{
    /// <summary>The clock every review is scheduled on; tests put a fixed one here.</summary>
    public static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>Raised after every change the screens make (answers, opened words, quiz scores).</summary>
    public static event Action? Changed;

    static StudyStore? _store;
    static bool _failed;

    public static string DatabasePath => Path.Combine(Application.persistentDataPath, StudyStore.FILE_NAME);

    public static StudyStore? Store
    {
        get
        {
            if (_store != null || _failed) return _store;
            try
            {
                _store = new StudyStore(DatabasePath, () => UtcNow());
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
            {
                _failed = true;
                AppLog.Line("study database: cannot open (" + e.GetType().Name + ": " + e.Message + ")");
            }
            return _store;
        }
    }

    /// <summary>The kept words: the word book file's entries in file order, empty lines left out.</summary>
    public static List<string> KeptWords()
    {
        var lines = WordbookStore.AllTextRead(AppGlobalDefines.WORDBOOK_FILE_PATH + AppGlobalDefines.WORDBOOK_FILE_NAME, AppLog.Line);
        return lines == null ? new List<string>() : lines.Where(l => l.Trim().Length > 0).ToList();
    }

    /// <summary>Cards of the kept words due now (after bringing the cards in line with the word book).</summary>
    public static List<ReviewCard> DueNow()
    {
        var store = Store;
        if (store == null) return new List<ReviewCard>();
        return Guard(() => StudyStore.Due(store.SyncCards(KeptWords()), UtcNow()), new List<ReviewCard>());
    }

    public static ReviewCard? Answer(string word, ReviewGrade grade) => Change(s => s.Answer(word, grade));

    public static void WordOpened(int unit, string? word)
    {
        if (unit >= 1 && !string.IsNullOrEmpty(word)) Change(s => { s.WordOpened(unit, word); return true; });
    }

    public static void QuizScored(int unit, int score, int total)
    {
        if (unit >= 1) Change(s => { s.QuizScore(unit, score, total); return true; });
    }

    static T? Change<T>(Func<StudyStore, T> change)
    {
        var store = Store;
        if (store == null) return default;
        var result = Guard(() => change(store), default(T));
        Changed?.Invoke();
        return result;
    }

    /// <summary>Runs a database step; a failure (disk full, read-only) is logged and gives the fallback.</summary>
    internal static T Guard<T>(Func<T> step, T fallback)
    {
        try { return step(); }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            AppLog.Line("study database: " + e.SqliteErrorCode + " " + e.Message);
            return fallback;
        }
    }

    internal static void ResetForTests()
    {
        _store?.Dispose();
        _store = null;
        _failed = false;
        UtcNow = () => DateTime.UtcNow;
        Changed = null;
    }
}
