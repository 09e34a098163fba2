using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Kivora.Tests;

/// <summary>
/// The app itself, headless, answering review cards as fast as a script can tap, killed at random moments:
/// every answer the database had committed before the kill is still there, and cards agree with the log.
/// </summary>
public sealed class ReviewCrashTests(Xunit.Abstractions.ITestOutputHelper output)
{
    const int Words = 150;

    static long Count(string db, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    [Fact]
    public void Killing_the_app_while_it_writes_answers_keeps_every_committed_answer()
    {
        using var tmp = new CoreTempDir();
        string data = tmp.Sub("data"), db = Path.Combine(data, StudyStore.FILE_NAME);
        Directory.CreateDirectory(Path.Combine(data, "WordBook"));
        File.WriteAllText(Path.Combine(data, "WordBook", "WordbookContent.txt"),
            string.Concat(Enumerable.Range(0, Words).Select(i => "낱말" + i + "\n")), new UTF8Encoding(true));
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"__crntLangIndex\": 0, \"__watchedTutorial\": 1}");
        var settings = tmp.Sub("settings.json");
        File.WriteAllText(settings, "{\"startEmbeddedServices\": false, \"ipEchoUrl\": \"http://127.0.0.1:9/\", \"analyserUrl\": \"http://127.0.0.1:9/UTaggerRest\"}");
        var rnd = new Random(20260302);
        long before = 0;
        for (int round = 0; round < 3; round++)
        {
            // Every answered card is due days later, so a run has as many cards as were not answered yet: the script
            // answers just those and then waits, so a fast run is still alive when it is killed.
            var script = new StringBuilder("idle\ntap Canvas/Pages/UIE - 0 Home/ReviewBtn\nidle\n");
            for (long i = before; i < Words; i++)
                script.Append("tap Canvas/Pages/UIE - 6 Review_Content/ShowBtn\ntap Canvas/Pages/UIE - 6 Review_Content/Grades/")
                      .Append(i % 3 == 0 ? "EasyBtn" : "GoodBtn").Append('\n');
            script.Append("wait 3600\n");
            File.WriteAllText(tmp.Sub("script.txt"), script.ToString());
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kivora.dll"), "--headless", "--script", tmp.Sub("script.txt"),
                                      "--out", tmp.Sub("out"), "--data", data, "--settings", settings })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Wait until this run has committed a few more answers, then kill it mid-stream.
            long target = before + rnd.Next(3, 25), seen = before;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 60 && !p.HasExited)
            {
                if (File.Exists(db))
                    try { seen = Count(db, "SELECT count(*) FROM review_log"); } catch (SqliteException) { }
                if (seen >= target) break;
                Thread.Sleep(5);
            }
            Assert.False(p.HasExited, $"round {round}: the app ended before it was killed: " + string.Join(" | ", errors.TakeLast(3)));
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            SqliteConnection.ClearAllPools();

            Assert.True(seen >= target, $"round {round}: only {seen} answers in a minute");
            using var store = new StudyStore(db);
            Assert.Null(store.SetAsidePath);
            long after = store.ReviewLogCount();
            Assert.True(after >= seen, $"round {round}: {seen} answers were committed, {after} are left");
            Assert.Equal(after, Count(db, "SELECT coalesce(sum(reps), 0) FROM card"));
            Assert.Equal(1, Count(db, "SELECT count(*) FROM pragma_integrity_check WHERE integrity_check = 'ok'"));
            output.WriteLine($"round {round}: killed after {seen} committed answers ({sw.ElapsedMilliseconds} ms), {after} found");
            before = after;
        }
    }
}
