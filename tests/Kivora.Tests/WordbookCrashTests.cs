/*
 * Tests that the word book file survives a writer being killed, by running this same test assembly
 * as a child process. The parent sets two environment variables; the module initializer sees them
 * in the child and enters the endless add/remove loop. The child announces each operation on
 * standard output and confirms it afterwards, while the parent replays those lines onto a list in
 * memory. At most one announced operation can be unconfirmed at the kill, so the file must equal
 * the list with or without it. The folder is kept between rounds, so each child carries on from
 * what the last kill left.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using Xunit.Abstractions;

namespace Kivora.Tests;

/// <summary>
/// Kills a child process at random moments while it adds and removes words, many times over, and checks
/// after every kill that the word book file is a valid word book holding the entries from just before or
/// just after the operation that was under way.
/// </summary>
public sealed class WordbookCrashTests(ITestOutputHelper output)
{
    /// <summary>
    /// Holds the word book folder, and being non-empty is what turns a process into the child.
    /// </summary>
    const string ChildVariable = "KIVORA_WORDBOOK_CRASH_CHILD";
    const string SeedVariable = "KIVORA_WORDBOOK_CRASH_SEED";
    const string FileName = "WordbookContent.txt";

#pragma warning disable CA2255 // the test assembly doubles as the child process's program
    /// <summary>
    /// Runs when the assembly's module is initialised, before its other code. In the parent the
    /// variable is unset and this returns at once; in the child the loop never ends, so the
    /// assembly's normal program is not reached.
    /// </summary>
    [ModuleInitializer]
    internal static void RunAsChildWhenAsked()
#pragma warning restore CA2255
    {
        string? folder = Environment.GetEnvironmentVariable(ChildVariable);
        if (string.IsNullOrEmpty(folder)) return;
        Environment.Exit(ChildLoop(folder, int.Parse(Environment.GetEnvironmentVariable(SeedVariable) ?? "1")));
    }

    /// <summary>Adds and removes words until killed; tells the parent before ("B op word") and after ("A") each one.</summary>
    static int ChildLoop(string folder, int seed)
    {
        var rnd = new Random(seed);
        var log = new Action<string>(_ => { });
        string file = folder + FileName;
        // Starts from the file rather than an empty list, because earlier rounds have left
        // entries; a missing file gives null and so an empty list.
        var lines = WordbookStore.AllTextRead(file, log) ?? new List<string>();
        // AutoFlush matters: a line still buffered at the kill would be lost, and the parent would
        // miss an operation the file already shows. No byte-order mark is written, so the first
        // line is exactly "ready".
        var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        stdout.WriteLine("ready");
        while (true)
        {
            // Below three entries it must add, which also keeps the delete branch from picking out
            // of an empty list.
            if (lines.Count < 3 || rnd.Next(2) == 0)
            {
                // With 24 possible words many adds are duplicates; the store then reports
                // something other than appended and the list stays as it is, but "A" is still
                // sent.
                string word = Word(rnd.Next(24));
                stdout.WriteLine("B add " + word);
                if (WordbookStore.TextCreateAndWrite(folder, FileName, word, log) == WordbookStore.RESULT_APPENDED) lines.Add(word);
            }
            else
            {
                string word = lines[rnd.Next(lines.Count)];
                stdout.WriteLine("B del " + word);
                WordbookStore.DeleteTextInFile(file, word, log);
                lines.Remove(word);
            }
            stdout.WriteLine("A");
        }
    }

    // Korean, Latin and a longer phrase, so rewrites have some bytes to be caught in the middle of.
    static string Word(int i) => (i % 3) switch
    {
        0 => "단어" + i,
        1 => "word " + i,
        _ => "긴 문장 하나와 또 하나의 문장 " + i + new string('가', 40),
    };

    /// <summary>
    /// Mirrors the store's rules on the parent's list: adding a stored word changes nothing,
    /// deleting takes out the first equal entry.
    /// </summary>
    static void Apply(List<string> model, string op, string word)
    {
        if (op == "add") { if (!model.Contains(word)) model.Add(word); }
        else model.Remove(word);
    }

    /// <summary>The entries of a file in the exact word book format, or a failure naming what is wrong.</summary>
    static List<string> ReadStrict(string file)
    {
        // A kill may land before the first add has created the file, so a missing file counts as
        // no entries.
        if (!File.Exists(file)) return new List<string>();
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length == 0) return new List<string>();
        Assert.True(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "the file does not start with the byte-order mark");
        // Strict decoding makes a character cut in half throw instead of turning into a
        // replacement character.
        string text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, 3, bytes.Length - 3);
        if (text.Length == 0) return new List<string>();
        // A last line without its line feed would be a torn write.
        Assert.EndsWith("\n", text);
        Assert.DoesNotContain('\r', text);
        // Drops the final line feed before splitting, so "a\nb\n" gives two entries and not a
        // third, empty one.
        return text[..^1].Split('\n').ToList();
    }

    [Fact]
    public void A_killed_writer_always_leaves_the_old_or_the_new_word_book()
    {
        using var tmp = new CoreTempDir();
        string folder = tmp.Sub("WordBook") + "/";
        string file = folder + FileName;
        string testDll = typeof(WordbookCrashTests).Assembly.Location;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var rnd = new Random(20261223);
        var model = new List<string>();
        int killedMidOperation = 0, operations = 0;

        for (int round = 0; round < 12; round++)
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, StandardOutputEncoding = Encoding.UTF8 };
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(testDll);
            psi.Environment[ChildVariable] = folder;
            psi.Environment[SeedVariable] = (round + 1).ToString();
            var lines = new ConcurrentQueue<string>();
            using var ready = new ManualResetEventSlim();
            using var child = new Process { StartInfo = psi };
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                if (e.Data == "ready") ready.Set();
                else lines.Enqueue(e.Data);
            };
            // Standard error is read and thrown away so that a full pipe cannot block the child.
            child.ErrorDataReceived += (_, _) => { };
            Assert.True(child.Start());
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            // Waiting for "ready" makes the random delay count from the start of the loop, not
            // from the start of the runtime.
            Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the child did not start");
            Thread.Sleep(rnd.Next(2, 60));
            child.Kill(entireProcessTree: true);
            // Without a timeout this also waits for the redirected output to be delivered, so the
            // queue is complete before it is replayed.
            child.WaitForExit();

            (string op, string word)? pending = null;
            foreach (var line in lines)
            {
                if (line == "A")
                {
                    if (pending is { } p) { Apply(model, p.op, p.word); operations++; }
                    pending = null;
                }
                else if (line.StartsWith("B ", StringComparison.Ordinal))
                {
                    // For "B add word 4" the space found is at index 5, giving the operation "add"
                    // and the word "word 4" with its inner space intact.
                    int sp = line.IndexOf(' ', 2);
                    pending = (line[2..sp], line[(sp + 1)..]);
                }
            }

            var onDisk = ReadStrict(file);
            var after = model.ToList();
            // The kill may have come before, during or just after the file change, so both states
            // are accepted.
            if (pending is { } q) { Apply(after, q.op, q.word); killedMidOperation++; }
            Assert.True(onDisk.SequenceEqual(model) || onDisk.SequenceEqual(after),
                $"round {round}: file [{string.Join("|", onDisk)}] is neither [{string.Join("|", model)}] nor [{string.Join("|", after)}]");
            Assert.Equal(onDisk.Count, onDisk.Distinct(StringComparer.Ordinal).Count());
            // The store's own reader agrees with the byte-level reading.
            Assert.Equal(onDisk, WordbookStore.AllTextRead(file, _ => { }) ?? new List<string>());
            // The disk decides whether the unconfirmed operation took effect, and the next child
            // reads that same state.
            model = onDisk;
        }
        output.WriteLine($"12 kills, {operations} completed operations, {killedMidOperation} kills inside an operation, " +
                         $"{Directory.GetFiles(folder, "*.tmp").Length} temporary files left behind");
        // These two checks keep the test from passing when the children did nothing or every kill
        // fell between operations.
        Assert.True(operations > 12, "the children got some work done");
        Assert.True(killedMidOperation > 0, "some kills landed inside an operation");
    }
}
