/*
 * Keeps a learner's study state in one SQLite connection that the constructor opens, checks and
 * migrates before any other call can use it. Changes go through Write, which wraps them in a
 * transaction, while reads use Command or Scalar; both sides take the same lock, so threads
 * sharing a store take turns. Card answers, opened words and quiz scores also mark the local
 * calendar day, from which the streak is counted. Times are stored as UTC milliseconds and days as
 * text in the store's time zone. Clearing the history only marks rows; the next opening deletes
 * them.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Kivora.Review;

/// <summary>One stored translation or dictionary look-up.</summary>
public sealed record HistoryEntry(long Id, string Kind, string Query, int Lang, string Result, DateTime AtUtc);

/// <summary>
/// The learner's study database (<c>study.db</c> in the data folder, SQLite): review state and review log,
/// words opened and best quiz score per unit, days with study, and the look-up history. The schema carries its
/// version in <c>PRAGMA user_version</c> and is brought forward one migration at a time; the journal is
/// write-ahead and every change is one transaction. A file SQLite calls corrupt is kept aside as
/// <c>study.db.corrupt-…</c> and a fresh database is made; the word book file is never touched here.
/// </summary>
public sealed class StudyStore : IDisposable
{
    public const string FILE_NAME = "study.db";
    /// <summary>
    /// Counts both kinds together and leaves out cleared rows, so 150 translations and 60
    /// dictionary entries lose the 10 oldest of the whole mix.
    /// </summary>
    public const int HISTORY_LIMIT = 200;
    public const string KIND_TRANSLATION = "translation";
    public const string KIND_DICTIONARY = "dictionary";

    /// <summary>Migration n takes a database of version n to version n + 1.</summary>
    internal static readonly string[] Migrations =
    [
        """
        CREATE TABLE card (word TEXT PRIMARY KEY, stability REAL NOT NULL, difficulty REAL NOT NULL,
            due INTEGER NOT NULL, last_review INTEGER, reps INTEGER NOT NULL, lapses INTEGER NOT NULL);
        CREATE TABLE review_log (id INTEGER PRIMARY KEY, word TEXT NOT NULL, grade INTEGER NOT NULL,
            reviewed_at INTEGER NOT NULL, elapsed_days REAL NOT NULL, stability REAL NOT NULL,
            difficulty REAL NOT NULL, due INTEGER NOT NULL);
        CREATE INDEX review_log_time ON review_log (reviewed_at);
        """,
        """
        CREATE TABLE word_opened (unit INTEGER NOT NULL, word TEXT NOT NULL, opened_at INTEGER NOT NULL,
            PRIMARY KEY (unit, word));
        CREATE TABLE quiz_best (unit INTEGER PRIMARY KEY, best INTEGER NOT NULL, total INTEGER NOT NULL,
            at INTEGER NOT NULL);
        CREATE TABLE study_day (day TEXT PRIMARY KEY);
        INSERT OR IGNORE INTO study_day (day) SELECT DISTINCT date(reviewed_at / 1000, 'unixepoch', 'localtime') FROM review_log;
        CREATE TABLE history (id INTEGER PRIMARY KEY, kind TEXT NOT NULL, query TEXT NOT NULL,
            lang INTEGER NOT NULL, result TEXT NOT NULL, at INTEGER NOT NULL, cleared INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX history_query ON history (kind, lang, query);
        """,
    ];

    /// <summary>
    /// Grows by one with each script appended to Migrations. A script's index is the version it
    /// upgrades from, so reordering or removing one would make existing databases run the wrong
    /// step.
    /// </summary>
    public static int CurrentVersion => Migrations.Length;

    readonly string _path;
    readonly Func<DateTime> _utcNow;
    readonly TimeZoneInfo _zone;
    /// <summary>
    /// Guards the connection. The lock is re-entrant, which lets Answer call Card, and ReviewsToday
    /// call Scalar, while already holding it.
    /// </summary>
    readonly object _gate = new();
    SqliteConnection _db = null!;

    /// <summary>The file a corrupt database was moved to at this opening, or null.</summary>
    public string? SetAsidePath { get; private set; }
    public string Path => _path;
    public ReviewScheduler Scheduler { get; } = new();

    /// <summary>
    /// Creates the folder first, because SQLite creates a missing file but not a missing directory.
    /// Only a corrupt file leads to a second attempt; other SQLite or file errors reach the caller,
    /// and Study.Store catches them.
    /// </summary>
    public StudyStore(string path, Func<DateTime>? utcNow = null, TimeZoneInfo? zone = null)
    {
        _path = path;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _zone = zone ?? TimeZoneInfo.Local;
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        try
        {
            Open();
        }
        catch (SqliteException e) when (IsCorrupt(e))
        {
            AppLog.Line("study database: unreadable (" + e.SqliteErrorCode + "), kept aside and started afresh");
            // The connection must be closed before the move, since an open handle can block
            // renaming the file. It may still be null if the failure came before it was assigned.
            _db?.Dispose();
            SetAside();
            Open();
        }
    }

    public DateTime UtcNow => _utcNow();

    static bool IsCorrupt(SqliteException e) => e.SqliteErrorCode is 11 or 26; // SQLITE_CORRUPT, SQLITE_NOTADB

    /// <summary>
    /// Also runs a second time after a corrupt file was moved away; it then starts on a new, empty
    /// file at version 0.
    /// </summary>
    void Open()
    {
        // Without pooling, Dispose really closes the file, which SetAside relies on when it
        // renames it.
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
        _db.Open();
        Exec("PRAGMA journal_mode = WAL;");
        Exec("PRAGMA synchronous = FULL;");
        // A sound database answers with the single row "ok"; otherwise the first row describes a
        // problem. Throwing with code 11 makes IsCorrupt accept it, so damage found here takes the
        // same path as damage SQLite reports itself.
        var check = Scalar("PRAGMA quick_check;") as string;
        if (check != "ok") throw new SqliteException("quick_check: " + check, 11);
        Migrate();
        // Ends the undo period: entries cleared during an earlier opening are deleted here, so
        // their marks no longer bring anything back.
        Exec("DELETE FROM history WHERE cleared <> 0;");
    }

    void SetAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = _path + ".corrupt-" + stamp;
        // Two set-asides within one second share a stamp; the second gets "-1", the third "-2", so
        // no earlier copy is in the way of the move.
        for (int i = 1; File.Exists(target); i++) target = _path + ".corrupt-" + stamp + "-" + i;
        File.Move(_path, target);
        // The journal files go along so that the fresh database does not meet the old one's
        // journal. Appending the suffix to the new name keeps the naming SQLite expects, so the
        // copy stays paired with its journal.
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(_path + side)) File.Move(_path + side, target + side);
        SetAsidePath = target;
    }

    /// <summary>
    /// A new file reports version 0 and runs each script in turn; one at version 1 runs only
    /// Migrations[1] and ends at 2. At or above the array's length the loop does nothing.
    /// </summary>
    void Migrate()
    {
        int version = Convert.ToInt32(Scalar("PRAGMA user_version;"), CultureInfo.InvariantCulture);
        // A database from a newer app keeps its own schema; we only ever move forward.
        for (int v = version; v < Migrations.Length; v++)
        {
            // Script and version number commit together. If the script fails, both roll back and
            // the next opening retries the same step from an unchanged schema.
            using var tx = _db.BeginTransaction();
            Exec(Migrations[v], tx);
            Exec("PRAGMA user_version = " + (v + 1).ToString(CultureInfo.InvariantCulture) + ";", tx);
            tx.Commit();
        }
    }

    public int Version => Convert.ToInt32(Scalar("PRAGMA user_version;"), CultureInfo.InvariantCulture);

    // ---- review ----

    /// <summary>
    /// Makes the cards follow the word book: a new word gets a card due now, a word no longer kept leaves
    /// review (its log stays). Returns the words' cards in word book order.
    /// </summary>
    public List<ReviewCard> SyncCards(IReadOnlyList<string> words)
    {
        lock (_gate)
        {
            // Empty words get no card. With words "a", "b", "a", "" and cards for "b" and "c", the
            // card of "c" is deleted, "a" gets a new one, and the result is the cards of "a" and
            // "b".
            var kept = new HashSet<string>(words.Where(w => w.Length > 0), StringComparer.Ordinal);
            var cards = AllCards();
            var now = UtcNow;
            Write(tx =>
            {
                // ToList fixes the selection before the loop removes entries from the dictionary
                // it was read from.
                foreach (var word in cards.Keys.Where(k => !kept.Contains(k)).ToList())
                {
                    Exec("DELETE FROM card WHERE word = $w;", tx, ("$w", word));
                    cards.Remove(word);
                }
                foreach (var word in kept.Where(k => !cards.ContainsKey(k)))
                {
                    var c = ReviewCard.New(word, now);
                    SaveCard(c, tx);
                    cards[word] = c;
                }
            });
            // Reads from the dictionary kept in step with the table above, so no second query is
            // needed; repeated words give one card, at their first position.
            return words.Where(kept.Contains).Distinct(StringComparer.Ordinal).Select(w => cards[w]).ToList();
        }
    }

    /// <summary>Cards due at <paramref name="nowUtc"/> among <paramref name="cards"/>, the most overdue first.</summary>
    public static List<ReviewCard> Due(IEnumerable<ReviewCard> cards, DateTime nowUtc) =>
        cards.Where(c => c.DueUtc <= nowUtc).OrderBy(c => c.DueUtc).ThenBy(c => c.Word, StringComparer.Ordinal).ToList();

    public ReviewCard? Card(string word)
    {
        lock (_gate)
        {
            using var cmd = Command("SELECT word, stability, difficulty, due, last_review, reps, lapses FROM card WHERE word = $w;", null, ("$w", word));
            using var r = cmd.ExecuteReader();
            return r.Read() ? ReadCard(r) : null;
        }
    }

    /// <summary>Schedules the answer and stores card and log entry in one transaction; the new card.</summary>
    public ReviewCard Answer(string word, ReviewGrade grade)
    {
        lock (_gate)
        {
            // One clock reading serves the schedule, the log entry and the study day, so they
            // cannot fall on different sides of midnight.
            var now = UtcNow;
            // A word without a card is answered as a new one, and SaveCard then inserts it. If the
            // word is not in the word book, the next SyncCards removes that card again.
            var before = Card(word) ?? ReviewCard.New(word, now);
            var after = Scheduler.Answer(before, grade, now);
            Write(tx =>
            {
                SaveCard(after, tx);
                // The log row mixes two states: elapsed days are measured from the card before the
                // answer, while stability, difficulty and due are those after it.
                Exec("""
                     INSERT INTO review_log (word, grade, reviewed_at, elapsed_days, stability, difficulty, due)
                     VALUES ($w, $g, $t, $e, $s, $d, $due);
                     """, tx, ("$w", word), ("$g", (int)grade), ("$t", Ms(now)), ("$e", ReviewScheduler.ElapsedDays(before, now)),
                    ("$s", after.Stability), ("$d", after.Difficulty), ("$due", Ms(after.DueUtc)));
                MarkDay(now, tx);
            });
            return after;
        }
    }

    public int ReviewLogCount() => Convert.ToInt32(Scalar("SELECT count(*) FROM review_log;"), CultureInfo.InvariantCulture);

    /// <summary>Answers given since the start of the learner's day.</summary>
    public int ReviewsToday()
    {
        lock (_gate)
        {
            // The day starts at local midnight, converted to UTC to compare with the stored times.
            var start = DayStartUtc(UtcNow);
            return Convert.ToInt32(Scalar("SELECT count(*) FROM review_log WHERE reviewed_at >= $t;", ("$t", Ms(start))), CultureInfo.InvariantCulture);
        }
    }

    // ---- progress ----

    public void WordOpened(int unit, string word)
    {
        lock (_gate)
        {
            var now = UtcNow;
            Write(tx =>
            {
                // Opening a word again in the same unit keeps its first time and adds nothing to
                // WordsOpened, but the day is still marked as studied.
                Exec("INSERT OR IGNORE INTO word_opened (unit, word, opened_at) VALUES ($u, $w, $t);", tx, ("$u", unit), ("$w", word), ("$t", Ms(now)));
                MarkDay(now, tx);
            });
        }
    }

    public int WordsOpened(int unit) =>
        Convert.ToInt32(Scalar("SELECT count(*) FROM word_opened WHERE unit = $u;", ("$u", unit)), CultureInfo.InvariantCulture);

    /// <summary>Keeps the score when it beats the unit's best.</summary>
    public void QuizScore(int unit, int score, int total)
    {
        lock (_gate)
        {
            var now = UtcNow;
            Write(tx =>
            {
                // The first score inserts a row. Later, only a higher score replaces best, total
                // and time: after 8, another 8 changes nothing while 9 replaces all three. The day
                // is marked either way.
                Exec("""
                     INSERT INTO quiz_best (unit, best, total, at) VALUES ($u, $b, $n, $t)
                     ON CONFLICT (unit) DO UPDATE SET best = excluded.best, total = excluded.total, at = excluded.at
                     WHERE excluded.best > quiz_best.best;
                     """, tx, ("$u", unit), ("$b", score), ("$n", total), ("$t", Ms(now)));
                MarkDay(now, tx);
            });
        }
    }

    public (int Best, int Total)? BestQuiz(int unit)
    {
        lock (_gate)
        {
            using var cmd = Command("SELECT best, total FROM quiz_best WHERE unit = $u;", null, ("$u", unit));
            using var r = cmd.ExecuteReader();
            return r.Read() ? (r.GetInt32(0), r.GetInt32(1)) : null;
        }
    }

    /// <summary>Days in a row with study, ending today (or yesterday, when today has none yet).</summary>
    public int DayStreak()
    {
        lock (_gate)
        {
            var days = new HashSet<string>(StringComparer.Ordinal);
            // Reads at most the newest 4000 days, which also caps the streak. Sorting the text
            // works because the year-month-day form sorts by date.
            using (var cmd = Command("SELECT day FROM study_day ORDER BY day DESC LIMIT 4000;", null))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) days.Add(r.GetString(0));
            var day = LocalDay(UtcNow);
            // A day without study so far does not break the streak: with study yesterday and the
            // day before but not today, counting starts yesterday and gives 2. If yesterday is
            // missing too, the result is 0.
            if (!days.Contains(Key(day))) day = day.AddDays(-1);
            int streak = 0;
            while (days.Contains(Key(day))) { streak++; day = day.AddDays(-1); }
            return streak;
        }
    }

    // ---- history ----

    /// <summary>Stores a look-up as the newest entry (an equal earlier one moves up) and keeps the newest 200.</summary>
    public void AddHistory(string kind, string query, int lang, string result)
    {
        if (query.Length == 0) return;
        lock (_gate)
        {
            var now = UtcNow;
            Write(tx =>
            {
                // Deleting and inserting, rather than updating, gives the entry the highest id,
                // and id is what the newest-first order goes by. The same query in another
                // language or kind is a separate entry.
                Exec("DELETE FROM history WHERE kind = $k AND lang = $l AND query = $q AND cleared = 0;", tx, ("$k", kind), ("$l", lang), ("$q", query));
                Exec("INSERT INTO history (kind, query, lang, result, at) VALUES ($k, $q, $l, $r, $t);", tx,
                    ("$k", kind), ("$q", query), ("$l", lang), ("$r", result), ("$t", Ms(now)));
                // Cleared rows are neither counted nor trimmed, so UndoClear can still restore
                // them after new look-ups.
                Exec("""
                     DELETE FROM history WHERE cleared = 0 AND id NOT IN
                         (SELECT id FROM history WHERE cleared = 0 ORDER BY id DESC LIMIT $n);
                     """, tx, ("$n", HISTORY_LIMIT));
            });
        }
    }

    /// <summary>Newest first; <paramref name="kind"/> null lists both kinds.</summary>
    public List<HistoryEntry> History(string? kind = null)
    {
        lock (_gate)
        {
            // A null kind is bound as a database NULL, which makes the first half of the condition
            // true for both kinds.
            using var cmd = Command("""
                SELECT id, kind, query, lang, result, at FROM history
                WHERE cleared = 0 AND ($k IS NULL OR kind = $k) ORDER BY id DESC LIMIT $n;
                """, null, ("$k", (object?)kind ?? DBNull.Value), ("$n", HISTORY_LIMIT));
            using var r = cmd.ExecuteReader();
            var list = new List<HistoryEntry>();
            while (r.Read())
                list.Add(new HistoryEntry(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetString(4), FromMs(r.GetInt64(5))));
            return list;
        }
    }

    /// <summary>The stored result of the same look-up, or null.</summary>
    public string? StoredResult(string kind, string query, int lang) =>
        Scalar("SELECT result FROM history WHERE kind = $k AND lang = $l AND query = $q AND cleared = 0 ORDER BY id DESC LIMIT 1;",
            ("$k", kind), ("$l", lang), ("$q", query)) as string;

    /// <summary>Hides every entry; the returned mark brings them back through <see cref="UndoClear"/> until the app closes.</summary>
    public long ClearHistory()
    {
        lock (_gate)
        {
            long mark = Ms(UtcNow) + 1;
            // Keeps marks distinct when two clears share a millisecond or the clock steps back: if
            // the largest mark is 1001, the next is at least 1002. It also keeps the mark above 0,
            // the value of visible rows.
            mark = Math.Max(mark, Convert.ToInt64(Scalar("SELECT coalesce(max(cleared), 0) + 1 FROM history;"), CultureInfo.InvariantCulture));
            Write(tx => Exec("UPDATE history SET cleared = $m WHERE cleared = 0;", tx, ("$m", mark)));
            return mark;
        }
    }

    /// <summary>
    /// Restores only the rows of that one clear, with their old ids, so look-ups made since then
    /// stay above them. An unknown mark changes nothing.
    /// </summary>
    public void UndoClear(long mark)
    {
        lock (_gate) Write(tx => Exec("UPDATE history SET cleared = 0 WHERE cleared = $m;", tx, ("$m", mark)));
    }

    // ---- plumbing ----

    Dictionary<string, ReviewCard> AllCards()
    {
        var cards = new Dictionary<string, ReviewCard>(StringComparer.Ordinal);
        using var cmd = Command("SELECT word, stability, difficulty, due, last_review, reps, lapses FROM card;", null);
        using var r = cmd.ExecuteReader();
        while (r.Read()) { var c = ReadCard(r); cards[c.Word] = c; }
        return cards;
    }

    /// <summary>
    /// Reads columns by position, so the SELECT lists in Card and AllCards must keep this order. A
    /// null last review stays null.
    /// </summary>
    static ReviewCard ReadCard(SqliteDataReader r) => new(r.GetString(0), r.GetDouble(1), r.GetDouble(2), FromMs(r.GetInt64(3)),
        r.IsDBNull(4) ? null : FromMs(r.GetInt64(4)), r.GetInt32(5), r.GetInt32(6));

    void SaveCard(ReviewCard c, SqliteTransaction tx) => Exec("""
        INSERT INTO card (word, stability, difficulty, due, last_review, reps, lapses) VALUES ($w, $s, $d, $due, $last, $reps, $lapses)
        ON CONFLICT (word) DO UPDATE SET stability = excluded.stability, difficulty = excluded.difficulty, due = excluded.due,
            last_review = excluded.last_review, reps = excluded.reps, lapses = excluded.lapses;
        """, tx, ("$w", c.Word), ("$s", c.Stability), ("$d", c.Difficulty), ("$due", Ms(c.DueUtc)),
        ("$last", c.LastReviewUtc is { } l ? Ms(l) : DBNull.Value), ("$reps", c.Reps), ("$lapses", c.Lapses));

    /// <summary>
    /// Repeated calls on one day leave a single row. Running in the caller's transaction means the
    /// day is recorded only if the study itself is.
    /// </summary>
    void MarkDay(DateTime nowUtc, SqliteTransaction tx) =>
        Exec("INSERT OR IGNORE INTO study_day (day) VALUES ($d);", tx, ("$d", Key(LocalDay(nowUtc))));

    /// <summary>
    /// The zone decides the day: 23:30 UTC in a zone nine hours ahead belongs to the next date. The
    /// kind is set to UTC because the conversion rejects local times.
    /// </summary>
    DateTime LocalDay(DateTime utc) => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), _zone).Date;

    /// <summary>
    /// Nine hours ahead of UTC, the learner's day starts at 15:00 UTC on the previous date. The
    /// kind is cleared so that the conversion reads the midnight in _zone.
    /// </summary>
    DateTime DayStartUtc(DateTime utc) => TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(LocalDay(utc), DateTimeKind.Unspecified), _zone);

    /// <summary>
    /// Must match the text SQLite's date() gives, since the second migration fills study_day with
    /// it and DayStreak compares exact strings.
    /// </summary>
    static string Key(DateTime day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Relabels the value as UTC without shifting it; an unspecified kind would otherwise be read
    /// as local time. Fractions of a millisecond are dropped.
    /// </summary>
    static long Ms(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    static DateTime FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;

    /// <summary>
    /// If the change throws, tx is disposed without a commit and everything it did rolls back.
    /// Callers hold _gate and do not nest calls, as a connection carries one transaction at a time.
    /// </summary>
    void Write(Action<SqliteTransaction> change)
    {
        using var tx = _db.BeginTransaction();
        change(tx);
        tx.Commit();
    }

    /// <summary>
    /// The library refuses a command without the transaction while one is active on the connection,
    /// so code inside Write must pass its tx. The caller disposes the command.
    /// </summary>
    SqliteCommand Command(string sql, SqliteTransaction? tx, params (string Name, object? Value)[] args)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    void Exec(string sql, SqliteTransaction? tx = null, params (string, object?)[] args)
    {
        using var cmd = Command(sql, tx, args);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Takes the lock itself, so single-query members need none of their own. It passes no
    /// transaction and so must be called outside Write, as ClearHistory does when it works out its
    /// mark. No row gives null.
    /// </summary>
    object? Scalar(string sql, params (string, object?)[] args)
    {
        lock (_gate)
        {
            using var cmd = Command(sql, null, args);
            return cmd.ExecuteScalar();
        }
    }

    public void Dispose()
    {
        lock (_gate) _db?.Dispose();
    }
}
