/*
 * Exercises StudyStore on real SQLite files: creating and migrating the schema, setting damaged
 * files aside, history, progress, reviews and a killed process. A settable Clock lets most tests
 * move time by assignment. For the kill test this same assembly is started as a child with an
 * environment variable that names the database; RunAsChildWhenAsked sees it and answers cards
 * until the parent kills the process. The parent then reopens the file and compares it with what
 * the child reported.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Kivora.Tests;

/// <summary>The study database on real files: migrations, corrupt files, history, progress and a kill mid-write.</summary>
public sealed class StudyStoreTests
{
    /// <summary>
    /// A fixed UTC moment, used together with the UTC time zone given to the store, so day
    /// boundaries do not depend on the machine.
    /// </summary>
    static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The store receives Get as a delegate, so assigning Now moves the time of a store that is
    /// already open.
    /// </summary>
    sealed class Clock { public DateTime Now = Start; public DateTime Get() => Now; }

    static StudyStore Open(string path, Clock clock) => new(path, clock.Get, TimeZoneInfo.Utc);

    /// <summary>
    /// Asks through a separate connection without pooling, so the file is let go as soon as the
    /// method returns.
    /// </summary>
    static string Pragma(string path, string pragma)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA " + pragma + ";";
        return Convert.ToString(cmd.ExecuteScalar())!;
    }

    [Fact]
    public void A_missing_file_becomes_the_current_schema_in_write_ahead_mode_and_answers_survive_reopening()
    {
        using var tmp = new CoreTempDir();
        string path = tmp.Sub("data/" + StudyStore.FILE_NAME);
        var clock = new Clock();
        // The store closes at the end of this block, so the checks after it see what reached the
        // disk.
        using (var s = Open(path, clock))
        {
            Assert.Equal(StudyStore.CurrentVersion, s.Version);
            Assert.Null(s.SetAsidePath);
            s.SyncCards(["사과", "물"]);
            s.Answer("사과", ReviewGrade.Good);
        }
        // SQLite records write-ahead mode in the file itself, so a new connection still reports
        // it.
        Assert.Equal("wal", Pragma(path, "journal_mode"));
        using var again = Open(path, clock);
        var c = again.Card("사과")!;
        // One Good answer on a new card gives one repetition and a stability of 3.173, and the
        // next review falls three whole days after the answer.
        Assert.Equal((1, 3.173), (c.Reps, Math.Round(c.Stability, 3)));
        Assert.Equal(Start.AddDays(3), c.DueUtc);
        Assert.Equal(1, again.ReviewLogCount());
    }

    [Fact]
    public void A_database_of_the_previous_version_is_migrated_forward_keeping_its_reviews()
    {
        using var tmp = new CoreTempDir();
        string path = tmp.Sub(StudyStore.FILE_NAME);
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The first migration alone builds the version 1 schema, and user_version marks it as
            // such, so opening must apply what follows. The due time is the review time plus
            // 259200000 ms, which is three days.
            cmd.CommandText = StudyStore.Migrations[0] + """
                PRAGMA user_version = 1;
                INSERT INTO card VALUES ('나무', 3.173, 5.28, 1772355600000, 1772096400000, 1, 0);
                INSERT INTO review_log (word, grade, reviewed_at, elapsed_days, stability, difficulty, due)
                VALUES ('나무', 3, 1772096400000, 0, 3.173, 5.28, 1772355600000);
                """;
            cmd.ExecuteNonQuery();
        }
        // The clock stands at the moment of the old review, so that review falls on today.
        var clock = new Clock { Now = DateTimeOffset.FromUnixTimeMilliseconds(1772096400000).UtcDateTime };
        using var s = Open(path, clock);
        Assert.Equal(StudyStore.CurrentVersion, s.Version);
        Assert.Equal(1, s.Card("나무")!.Reps);
        Assert.Equal(1, s.ReviewLogCount());
        Assert.Equal(1, s.DayStreak());            // the old review counts as a day of study
        // Adding to the history shows that the migrated file takes new entries as well as keeping
        // old rows.
        s.AddHistory(StudyStore.KIND_DICTIONARY, "나무", 0, "tree");
        Assert.Single(s.History());
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("torn page")]
    public void A_corrupt_file_is_kept_aside_and_a_fresh_database_is_made_without_touching_the_word_book(string damage)
    {
        using var tmp = new CoreTempDir();
        string path = tmp.Sub(StudyStore.FILE_NAME);
        string wordbook = tmp.Sub("WordbookContent.txt");
        File.WriteAllText(wordbook, "사과\n", new UTF8Encoding(true));
        var clock = new Clock();
        using (var s = Open(path, clock))
        {
            // Three hundred cards make the file longer than its first 4096 bytes, which the torn
            // page case needs: its damage starts at byte 4104.
            s.SyncCards(Enumerable.Range(0, 300).Select(i => "낱말" + i).ToList());
        }
        // Pooled connections could still hold the file while its bytes are read and replaced.
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(path);
        if (damage == "garbage") bytes = Encoding.ASCII.GetBytes(new string('x', 5000));
        else for (int i = 4096 + 8; i < bytes.Length - 100; i += 97) bytes[i] ^= 0x5A;   // inside the pages, the header stays
        File.WriteAllBytes(path, bytes);
        var before = File.ReadAllBytes(wordbook);

        using var fresh = Open(path, clock);
        Assert.NotNull(fresh.SetAsidePath);
        // The damaged file must be kept byte for byte, so nothing may be written to it before it
        // is set aside.
        Assert.Equal(bytes, File.ReadAllBytes(fresh.SetAsidePath!));
        Assert.Equal(StudyStore.CurrentVersion, fresh.Version);
        Assert.Null(fresh.Card("낱말1"));
        Assert.Equal(before, File.ReadAllBytes(wordbook));
        // The word was never passed to SyncCards in this fresh database; the answer is logged all
        // the same.
        fresh.Answer("사과", ReviewGrade.Easy);
        Assert.Equal(1, fresh.ReviewLogCount());
    }

    [Fact]
    public void History_keeps_the_newest_two_hundred_newest_first_moves_a_repeat_up_and_clearing_can_be_undone()
    {
        using var tmp = new CoreTempDir();
        var clock = new Clock();
        string path = tmp.Sub(StudyStore.FILE_NAME);
        using (var s = Open(path, clock))
        {
            // Adds entries 0 to 204, one second apart, of which the limit of 200 drops 0 to 4. The
            // dictionary entry that follows counts as new because its kind differs, and pushes out
            // 5; repeating 100 only moves it up. So 6 is the oldest left.
            for (int i = 0; i < 205; i++) { s.AddHistory(StudyStore.KIND_TRANSLATION, "문장 " + i, 0, "sentence " + i); clock.Now = clock.Now.AddSeconds(1); }
            s.AddHistory(StudyStore.KIND_DICTIONARY, "문장 10", 0, "a word");
            // The clock has not moved since the line before, so time alone cannot put this entry
            // ahead of the dictionary one.
            s.AddHistory(StudyStore.KIND_TRANSLATION, "문장 100", 0, "sentence 100 again");
            var all = s.History();
            Assert.Equal(StudyStore.HISTORY_LIMIT, all.Count);
            Assert.Equal(["문장 100", "문장 10", "문장 204"], all.Take(3).Select(h => h.Query));
            Assert.Equal(StudyStore.KIND_DICTIONARY, all[1].Kind);
            Assert.Single(all, h => h.Query == "문장 100");
            Assert.DoesNotContain(all, h => h.Query == "문장 5");
            Assert.Contains(all, h => h.Query == "문장 6");
            Assert.Equal("sentence 100 again", s.StoredResult(StudyStore.KIND_TRANSLATION, "문장 100", 0));
            Assert.Null(s.StoredResult(StudyStore.KIND_TRANSLATION, "문장 100", 3));   // another learner language

            // The returned mark ties the undo to this clear. Until the undo, the entries are
            // hidden from both History and StoredResult, yet they must be recoverable in full.
            long mark = s.ClearHistory();
            Assert.Empty(s.History());
            Assert.Null(s.StoredResult(StudyStore.KIND_DICTIONARY, "문장 10", 0));
            s.UndoClear(mark);
            Assert.Equal(StudyStore.HISTORY_LIMIT, s.History().Count);
            s.ClearHistory();
        }
        using var reopened = Open(path, clock);
        Assert.Empty(reopened.History());   // a clear not undone before closing is final
    }

    [Fact]
    public void Progress_keeps_opened_words_the_best_quiz_score_today_and_the_day_streak()
    {
        using var tmp = new CoreTempDir();
        var clock = new Clock();
        using var s = Open(tmp.Sub(StudyStore.FILE_NAME), clock);
        Assert.Equal(0, s.DayStreak());
        // A word opened twice under the same number counts once, so 3 ends with two words, and a
        // number never used gives 0 rather than an error.
        s.WordOpened(3, "학교"); s.WordOpened(3, "학교"); s.WordOpened(3, "은행"); s.WordOpened(4, "집");
        Assert.Equal((2, 1, 0), (s.WordsOpened(3), s.WordsOpened(4), s.WordsOpened(5)));
        // The later, lower score of 4 must not replace the 9; a number without scores gives null.
        s.QuizScore(3, 6, 10); s.QuizScore(3, 9, 10); s.QuizScore(3, 4, 10);
        Assert.Equal((9, 10), s.BestQuiz(3));
        Assert.Null(s.BestQuiz(4));
        // No card has been answered yet, so opened words and quiz scores are enough to make a day
        // of study.
        Assert.Equal(1, s.DayStreak());

        clock.Now = Start.AddDays(1);
        Assert.Equal(1, s.DayStreak());        // yesterday still counts until today ends
        s.SyncCards(["학교"]);
        s.Answer("학교", ReviewGrade.Good);
        s.Answer("학교", ReviewGrade.Again);
        // Both answers count as reviews though they concern one card, while the streak grows by
        // one for the day, from 1 to 2.
        Assert.Equal((2, 2), (s.DayStreak(), s.ReviewsToday()));
        // The last study was on the day after Start, so a full day without any lies between and
        // the streak falls to 0.
        clock.Now = Start.AddDays(3);
        Assert.Equal((0, 0), (s.DayStreak(), s.ReviewsToday()));
    }

    [Fact]
    public void A_word_removed_from_the_word_book_leaves_review_and_a_new_one_is_due_at_once()
    {
        using var tmp = new CoreTempDir();
        var clock = new Clock();
        using var s = Open(tmp.Sub(StudyStore.FILE_NAME), clock);
        s.SyncCards(["가", "나"]);
        s.Answer("가", ReviewGrade.Good);
        var cards = s.SyncCards(["가", "다"]);
        // The returned cards follow the order of the given words.
        Assert.Equal(["가", "다"], cards.Select(c => c.Word));
        Assert.Null(s.Card("나"));
        // The Good answer put 가 three days ahead, so only the new word is due now. Exactly three
        // days later both are, so the due moment itself counts as due.
        Assert.Equal(["다"], StudyStore.Due(cards, clock.Now).Select(c => c.Word));
        Assert.Equal(["가", "다"], StudyStore.Due(cards, clock.Now.AddDays(3)).Select(c => c.Word).Order());
    }

    // ---- a child process answering cards until it is killed ----

    const string ChildVariable = "KIVORA_STUDY_CRASH_CHILD";

#pragma warning disable CA2255 // the test assembly doubles as the child process's program
    /// <summary>
    /// The runtime calls this when the assembly is loaded, before its entry point. In a normal run
    /// the variable is unset and it returns at once; in the child it never returns, so no tests
    /// start there.
    /// </summary>
    [ModuleInitializer]
    internal static void RunAsChildWhenAsked()
#pragma warning restore CA2255
    {
        string? path = Environment.GetEnvironmentVariable(ChildVariable);
        if (string.IsNullOrEmpty(path)) return;
        // Each line is flushed as it is written, since buffered lines would be lost with the
        // killed process. The encoding writes no byte order mark, so the first line compares equal
        // to "ready".
        var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        var now = Start;
        using var s = new StudyStore(path, () => now, TimeZoneInfo.Utc);
        var words = Enumerable.Range(0, 40).Select(i => "낱말" + i).ToList();
        s.SyncCards(words);
        // Sent once the database is open and its cards are stored, so the kill lands among the
        // answers and not in the start-up.
        stdout.WriteLine("ready");
        for (int n = 0; ; n++)
        {
            now = now.AddMinutes(1);
            string word = words[n % words.Count];
            // Runs through grades 1 to 4 in turn: n = 0 gives 1, n = 3 gives 4 and n = 4 gives 1
            // again.
            s.Answer(word, (ReviewGrade)(1 + n % 4));
            // Reported only after Answer has returned. In the opposite order the parent could
            // count an answer that was never stored.
            stdout.WriteLine("C " + word);
        }
    }

    [Fact]
    public void Killing_the_app_during_review_writes_loses_no_committed_answer()
    {
        using var tmp = new CoreTempDir();
        string path = tmp.Sub(StudyStore.FILE_NAME);
        string testDll = typeof(StudyStoreTests).Assembly.Location;
        // Prefers the host that the dotnet command line names in this variable; unset or empty
        // falls back to the one on the search path.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var rnd = new Random(20260301);
        int committed = 0;
        // All rounds use one file, so each child carries on from the state the last kill left.
        for (int round = 0; round < 6; round++)
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(testDll);
            psi.Environment[ChildVariable] = path;
            var done = new ConcurrentQueue<string>();
            using var ready = new ManualResetEventSlim();
            using var child = new Process { StartInfo = psi };
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data == "ready") ready.Set();
                else if (e.Data != null && e.Data.StartsWith("C ", StringComparison.Ordinal)) done.Enqueue(e.Data[2..]);
            };
            // The handler ignores the text, but reading it keeps the child from blocking on a full
            // error pipe.
            child.ErrorDataReceived += (_, _) => { };
            Assert.True(child.Start());
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the child did not start");
            // The fixed seed repeats the same waits of 30 to 199 ms, although where each kill
            // lands in the child's work still varies.
            Thread.Sleep(rnd.Next(30, 200));
            child.Kill(entireProcessTree: true);
            // Without a time limit this also waits until the redirected output has been read to
            // its end, so the queue is complete when it is counted.
            child.WaitForExit();
            committed += done.Count;

            SqliteConnection.ClearAllPools();
            using var s = new StudyStore(path, () => Start, TimeZoneInfo.Utc);
            Assert.Null(s.SetAsidePath);
            Assert.Equal("ok", Pragma(path, "integrity_check"));
            // Every answer the child reported is there; at most the one under way when it died is extra.
            Assert.InRange(s.ReviewLogCount(), committed, committed + round + 1);
            // The stored count becomes the new base, so an extra answer of this round is not
            // missed in the next one.
            committed = s.ReviewLogCount();
            // These must be the same forty words the child uses; a word left out would take its
            // repetitions out of the sum.
            int reps = s.SyncCards(Enumerable.Range(0, 40).Select(i => "낱말" + i).ToList()).Sum(c => c.Reps);
            Assert.Equal(committed, reps);   // card and log entry change together
        }
        Assert.True(committed > 0, "the child never answered");
    }
}
