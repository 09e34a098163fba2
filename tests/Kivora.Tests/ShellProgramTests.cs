/*
 * Tests command-line parsing in process through AppStartup.Parse, and the whole app in child
 * processes. App writes a script and a settings file into the test's temp folder, runs Kivora.dll
 * headless on them and returns the exit code and both output streams as a Run. The tests then look
 * at that result and at the files left under out and data. Each test has its own CoreTempDir,
 * because two apps cannot hold one data folder at the same time.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Kivora.Tests;

public sealed class ShellProgramTests
{
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--data", "/tmp/x" }, false)]
    [InlineData(new[] { "--headless", "--script", "SCRIPT", "--out", "/tmp/o" }, true)]
    [InlineData(new[] { "--exit-after-first-frame", "--data", "/tmp/x" }, false)]
    public void Good_command_lines_parse(string[] args, bool headless)
    {
        using var tmp = new CoreTempDir();
        var script = tmp.Sub("s.txt");
        File.WriteAllText(script, "idle\n");
        // The word SCRIPT becomes the path of an existing file at run time: attribute arguments
        // must be constants, and Parse rejects a script file that does not exist.
        var o = AppStartup.Parse(args.Select(a => a == "SCRIPT" ? script : a).ToArray());
        Assert.Equal(headless, o.Headless);
        Assert.Equal(args.Contains("--exit-after-first-frame"), o.ExitAfterFirstFrame);
    }

    /// <summary>
    /// The rows spell out the rules: --headless needs both --script and --out, a script needs
    /// --headless, the script file must exist, an option must have its value, unknown options are
    /// refused, and --exit-after-first-frame does not go with a headless run.
    /// </summary>
    [Theory]
    [InlineData("--headless")]
    [InlineData("--headless --script")]
    [InlineData("--headless --out /tmp/o")]
    [InlineData("--script SCRIPT --out /tmp/o")]
    [InlineData("--headless --script /no/such/file --out /tmp/o")]
    [InlineData("--frobnicate")]
    [InlineData("--data")]
    [InlineData("--headless --script SCRIPT --out /tmp/o --exit-after-first-frame")]
    public void Bad_command_lines_give_one_line_reasons(string line)
    {
        using var tmp = new CoreTempDir();
        var script = tmp.Sub("s.txt");
        File.WriteAllText(script, "idle\n");
        var args = line.Split(' ').Select(a => a == "SCRIPT" ? script : a).ToArray();
        var ex = Assert.Throws<ArgumentException>(() => AppStartup.Parse(args));
        Assert.DoesNotContain("\n", ex.Message, StringComparison.Ordinal);
    }

    sealed record Run(int Code, string Stdout, string Stderr);

    /// <summary>The app itself, in a child process, on a private data folder and without outside services.</summary>
    static Run App(CoreTempDir tmp, string script, string? settingsJson = null)
    {
        // Written anew on each call, so a test may call App several times on one folder, as the
        // lock test does.
        File.WriteAllText(tmp.Sub("script.txt"), script);
        var settings = tmp.Sub("settings.json");
        // Without settingsJson the services stay off. A given text is written as it is, even when
        // it is not valid JSON.
        File.WriteAllText(settings, settingsJson ?? "{\"startEmbeddedServices\": false, \"ipEchoUrl\": \"http://127.0.0.1:9/\"}");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kivora.dll"), "--headless", "--script", tmp.Sub("script.txt"),
                                  "--out", tmp.Sub("out"), "--data", tmp.Sub("data"), "--settings", settings })
            psi.ArgumentList.Add(a);
        // Keeps a value set in the shell that runs the tests from reaching the child.
        psi.Environment.Remove("KIVORA_LOG");
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. If one stream were left unread, a child with much to
        // say would fill its pipe, block, and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Kill(true) ends the child's own child processes too, so a run that hangs leaves none of
        // them behind.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the app did not end"); }
        return new Run(p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void A_script_runs_headless_and_writes_its_shot_and_dump()
    {
        using var tmp = new CoreTempDir();
        // The fresh data folder has no watched flag, so the tutorial is open and has to be closed
        // before the home page is shot. The names after shot and dump become out/home.png and
        // out/home.json.
        var r = App(tmp, "idle\ntap Canvas/TutoBox/CloseBtn\nidle\nshot home\ndump home\n");
        Assert.True(r.Code == 0, r.Stderr);
        Assert.True(new FileInfo(tmp.Sub("out/home.png")).Length > 1000);
        using var dump = JsonDocument.Parse(File.ReadAllText(tmp.Sub("out/home.json")));
        var objects = dump.RootElement.GetProperty("objects").EnumerateArray().ToList();
        var home = objects.Single(o => o.GetProperty("path").GetString() == "Canvas/Pages/UIE - 0 Home");
        Assert.True(home.GetProperty("active").GetBoolean());
        var label = objects.Single(o => o.GetProperty("path").GetString() == "Canvas/TopMenu/LangBox/LangText");
        Assert.Equal("영어.English", label.GetProperty("text").GetString());
        Assert.True(File.Exists(tmp.Sub("data/prefs.json")));
    }

    /// <summary>
    /// The first row taps a button in a closed popup. The second taps a home page button while the
    /// tutorial still lies over it, since nothing has closed it. The third is no command at all.
    /// </summary>
    [Theory]
    [InlineData("tap Canvas/Popup/Card/CloseBtn\n", "inactive")]
    [InlineData("idle\ntap Canvas/Pages/UIE - 0 Home/LearnBtn\n", "covered")]
    [InlineData("jump\n", "unknown command")]
    public void A_failing_command_ends_the_run_with_a_one_line_reason(string script, string reason)
    {
        using var tmp = new CoreTempDir();
        var r = App(tmp, script);
        Assert.NotEqual(0, r.Code);
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The reason and the word line must stand in the same line of stderr; other lines may
        // surround it.
        Assert.Contains(lines, l => l.Contains(reason, StringComparison.Ordinal) && l.Contains("line ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_app_on_the_same_data_folder_says_so_and_ends_without_touching_it()
    {
        using var tmp = new CoreTempDir();
        // The test process takes the lock itself and so plays the part of the first app, without
        // any timing between two children.
        var held = DataFolderLock.TryAcquire(tmp.Sub("data"));
        Assert.NotNull(held);
        var r = App(tmp, "idle\nshot s\n");
        Assert.Equal(AppStartup.EXIT_ALREADY_RUNNING, r.Code);
        Assert.Contains("Kivora is already running with this data folder: " + tmp.Sub("data"), r.Stderr);
        // No preferences and no picture may exist, so the refused app must stop before it writes
        // its data or runs the script.
        Assert.False(File.Exists(tmp.Sub("data/prefs.json")));
        Assert.False(File.Exists(tmp.Sub("out/s.png")));

        // The same call succeeds once the lock is released, which shows that the lock alone caused
        // the refusal.
        held!.Dispose();
        r = App(tmp, "idle\nshot s\n");
        Assert.True(r.Code == 0, r.Stderr);
        // The lock goes with the process: a folder whose app ended is free again.
        using var again = DataFolderLock.TryAcquire(tmp.Sub("data"));
        Assert.NotNull(again);
    }

    [Fact]
    public void A_corrupted_settings_file_runs_with_defaults_and_is_kept()
    {
        using var tmp = new CoreTempDir();
        var r = App(tmp, "idle\nshot s\n", "{ this is not json");
        Assert.True(r.Code == 0, r.Stderr);
        Assert.True(File.Exists(tmp.Sub("settings.json.corrupt")));
        // The unreadable text is kept word for word under the new name, so hand-made settings can
        // still be recovered from it.
        Assert.Equal("{ this is not json", File.ReadAllText(tmp.Sub("settings.json.corrupt")));
    }
}
