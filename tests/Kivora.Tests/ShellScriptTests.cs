/*
 * Runs whole automation scripts through the built program in a child process and judges each run
 * by the JSON dump it leaves. RunScript writes a settings file, starts the program headless, waits
 * for it to exit and indexes the dumped objects by scene path; the tests then look up paths in
 * that dictionary. Settings, data and output live in the CoreTempDir of the calling test, which
 * must stay undisposed until RunScript has read the dump.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Kivora.Tests;

/// <summary>The example automation scripts of tests/scripts that reach the whole app, run by the program itself.</summary>
public sealed class ShellScriptTests
{
    /// <summary>
    /// Walks up from the folder of the test binaries until a parent holds tests/scripts, so the
    /// result does not depend on the working directory or on how deep the build output lies.
    /// </summary>
    static string ScriptsDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var s = Path.Combine(d.FullName, "tests", "scripts");
            if (Directory.Exists(s)) return s;
        }
        throw new DirectoryNotFoundException("tests/scripts not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs a script headless in a child process; the objects of its dump by path.</summary>
    static Dictionary<string, JsonElement> RunScript(CoreTempDir tmp, string name, string dump, bool services)
    {
        var settings = tmp.Sub("settings.json");
        // With services set, the key startEmbeddedServices is left out, so the program's own
        // default decides it, and requests get 60 seconds.
        File.WriteAllText(settings, services
            ? "{\"ipEchoUrl\": \"http://127.0.0.1:9/\", \"requestTimeoutSeconds\": 60}"
            : "{\"startEmbeddedServices\": false, \"ipEchoUrl\": \"http://127.0.0.1:9/\"}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kivora.dll"), "--headless", "--script", Path.Combine(ScriptsDir(), name),
                                  "--out", tmp.Sub("out"), "--data", tmp.Sub("data"), "--settings", settings })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could hang both processes once the child fills the pipe
        // nobody reads.
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(180_000)) { p.Kill(true); throw new TimeoutException(name + " did not end"); }
        Assert.True(p.ExitCode == 0, $"{name} failed: {stderr.Result}");
        // ToDictionary throws on a repeated key, so the dump must hold each path once.
        return JsonDocument.Parse(File.ReadAllText(tmp.Sub(Path.Combine("out", dump + ".json")))).RootElement.GetProperty("objects")
            .EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!, o => o);
    }

    [Fact]
    public void The_quiz_script_answers_all_seven_questions_and_scores_them()
    {
        using var tmp = new CoreTempDir();
        var objects = RunScript(tmp, "learn_quiz_all.txt", "learn_quiz_all_scored", services: false);
        const string q = "Canvas/Pages/UIE - 2 Learn_Quiz/Scroll View/Viewport/Content/Question_";
        for (int i = 1; i <= 7; i++)
        {
            Assert.Contains(objects, o => o.Key.StartsWith($"{q}{i}/Options/", StringComparison.Ordinal) && o.Key.EndsWith("/blue check", StringComparison.Ordinal)
                                         && o.Value.GetProperty("active").GetBoolean());
            Assert.Contains(objects, o => o.Key.StartsWith($"{q}{i}/SignBox/SignPlace/", StringComparison.Ordinal) && o.Value.GetProperty("active").GetBoolean());
        }
        int Count(string row) => int.Parse(objects[$"Canvas/Pages/UIE - 2 Learn_Quiz/PopupScoringResult/Card/{row}/Count"].GetProperty("text").GetString()!);
        // The quiz may be answered rightly or wrongly, say 5 and 2; the two counts must still add
        // up to the seven questions.
        Assert.Equal(7, Count("ORow") + Count("XRow"));
    }

    [NeedsProgramFact("tesseract")]
    public void The_photo_script_drops_a_picture_of_Korean_text_and_the_input_holds_what_it_says()
    {
        using var tmp = new CoreTempDir();
        var objects = RunScript(tmp, "photo_drop.txt", "photo_drop", services: true);
        var read = objects["Canvas/Pages/UIE - 1 Translation_Content/Body/TransContent/InputCard/InputField"].GetProperty("text").GetString()!;
        // Text recognition need not be perfect: an error rate of up to a tenth passes.
        Assert.InRange(InputPaths.CharacterErrorRate("저는 학생입니다. 한국어를 공부해요.", read.Trim()), 0, 0.10);
    }
}
