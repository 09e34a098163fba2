/*
 * Starts servers with small or unusual text-detection settings and checks what happens to the
 * program, its work folders and the waiting requests. Each test has its own temporary folder,
 * which also serves as the server's work directory. Where a slow reading is needed, SlowProgram
 * writes a script there, StartedPid waits until it reports its process id, and EndsSoon watches
 * that process disappear. That order matters: a cancel, a stop or a second request proves
 * something only once the program is known to be running.
 */
using System.Diagnostics;
using System.Text;

namespace Kivora.LanguageServices.Tests;

/// <summary>
/// The limits around the text-detection program: pictures too big for their bytes are refused before it runs,
/// it runs under a memory limit, a bounded queue waits for it, and it ends with its request and its server.
/// A stand-in program that writes its process id and sleeps plays a slow reading.
/// </summary>
public sealed class OcrLimitsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's pid file or work
    /// folders.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("kivora-ocr-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    string SlowProgram()
    {
        var path = Path.Combine(_dir, "slow-tesseract");
        // $$ is the shell's own process id, and exec puts sleep in the shell's place under that
        // same id. Without exec, ending that process could leave sleep running as a separate
        // child. The 60 seconds outlast each wait below.
        File.WriteAllText(path, $"#!/bin/sh\necho $$ > '{_dir}/pid'\nexec sleep 60\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Waits up to 10 seconds for the file, then up to 2.5 for a number in it: the shell creates
    /// the file before echo writes to it, so an early read can find it empty.
    /// </summary>
    async Task<int> StartedPid()
    {
        var file = Path.Combine(_dir, "pid");
        for (int i = 0; i < 200 && !File.Exists(file); i++) await Task.Delay(50);
        for (int i = 0; i < 50; i++)
        {
            if (int.TryParse(File.ReadAllText(file).Trim(), out int pid)) return pid;
            await Task.Delay(50);
        }
        throw new TimeoutException("the stand-in program did not start");
    }

    /// <summary>
    /// Looks for up to 5 seconds at Linux's /proc. The third field of stat is the state, as in
    /// "1234 (sleep) S"; splitting at spaces works because the program's name has none. A read that
    /// fails because the process has just gone counts as ended.
    /// </summary>
    static async Task<bool> EndsSoon(int pid)
    {
        for (int i = 0; i < 100; i++)
        {
            if (!Directory.Exists("/proc/" + pid)) return true;
            // A zombie has ended; only its parent has not collected it yet.
            try { if (File.ReadAllText($"/proc/{pid}/stat").Split(' ')[2] == "Z") return true; } catch (IOException) { return true; }
            await Task.Delay(50);
        }
        return false;
    }

    /// <summary>
    /// A tiny picture, so the pixel limit does not stop it before the program starts.
    /// </summary>
    static string Body() => OcrTestSupport.AnnotateBody((Convert.ToBase64String(OcrTestSupport.Png(16, 16, (_, _) => 255)), "TEXT_DETECTION"));

    [Fact]
    public async Task A_tiff_too_big_for_the_pixel_limit_is_refused_without_running_the_program()
    {
        await using var server = await ConfiguredServer.StartAsync($"--OcrOptions:TesseractPath={SlowProgram()}", $"--OcrOptions:WorkDirectory={_dir}");
        // 19000 by 19000 is 361 million pixels.
        var tiff = Convert.ToBase64String(ImageProbeTests.Tiff(true, false, (19000, 19000)));
        var (status, json) = await server.PostAsync("/v1/images:annotate", OcrTestSupport.AnnotateBody((tiff, "TEXT_DETECTION")));
        Assert.Equal(200, status);
        Assert.Contains("pixels", json!.RootElement.GetProperty("responses")[0].GetProperty("error").GetProperty("message").GetString());
        // The script writes its pid file as soon as it runs, so a missing file shows that the
        // program was never started.
        Assert.False(File.Exists(Path.Combine(_dir, "pid")));
    }

    [Fact]
    public async Task The_program_ends_when_its_request_is_cancelled_and_when_the_server_stops()
    {
        await using (var server = await ConfiguredServer.StartAsync($"--OcrOptions:TesseractPath={SlowProgram()}", $"--OcrOptions:WorkDirectory={_dir}"))
        {
            using var cts = new CancellationTokenSource();
            // Sent through the client directly so that the request carries a token the test can
            // cancel.
            var first = server.Http.PostAsync(server.BaseUrl + "/v1/images:annotate?key=" + ConfiguredServer.Key,
                new StringContent(Body(), Encoding.UTF8, "application/json"), cts.Token);
            int pid = await StartedPid();
            cts.Cancel();
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => first);
            Assert.True(await EndsSoon(pid), "the reading went on after its request was cancelled");

            // The first run's file has to go, or StartedPid would return the old process id at
            // once.
            File.Delete(Path.Combine(_dir, "pid"));
            var second = server.PostAsync("/v1/images:annotate", Body());
            pid = await StartedPid();
            // Stops the server while the second reading runs. The end of the await using block
            // disposes it again, so DisposeAsync has to bear a second call.
            await server.DisposeAsync();
            Assert.True(await EndsSoon(pid), "the reading went on after the server stopped");
            // How the second request ends does not matter, but it is awaited so that no request
            // outlives the test.
            try { await second; } catch (Exception e) when (e is HttpRequestException or TaskCanceledException or ObjectDisposedException) { }
        }
        // Neither the cancelled reading nor the stopped one may leave its work folder behind.
        Assert.Empty(Directory.GetDirectories(_dir, "kivora-ocr-*"));
    }

    [Fact]
    public async Task Beyond_the_running_and_waiting_readings_a_request_is_told_to_come_back()
    {
        await using var server = await ConfiguredServer.StartAsync($"--OcrOptions:TesseractPath={SlowProgram()}", $"--OcrOptions:WorkDirectory={_dir}",
            "--OcrOptions:MaxConcurrent=1", "--OcrOptions:MaxQueued=0");
        using var cts = new CancellationTokenSource();
        var first = server.Http.PostAsync(server.BaseUrl + "/v1/images:annotate?key=" + ConfiguredServer.Key,
            new StringContent(Body(), Encoding.UTF8, "application/json"), cts.Token);
        // The first reading must hold the only place before the second request goes out, otherwise
        // the second could take it.
        await StartedPid();
        var (status, json) = await server.PostAsync("/v1/images:annotate", Body());
        // Here the whole request is refused, so the error stands at the root of the reply, not
        // under responses as for a single picture.
        Assert.Equal(429, status);
        Assert.Equal("RESOURCE_EXHAUSTED", json!.RootElement.GetProperty("error").GetProperty("status").GetString());
        cts.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => first);
    }

    [Fact]
    public async Task Work_folders_left_by_a_killed_server_are_swept_at_start()
    {
        var old = Directory.CreateDirectory(Path.Combine(_dir, "kivora-ocr-0123")).FullName;
        File.WriteAllText(Path.Combine(old, "image.png"), "a learner's picture");
        // Set after the picture is written, because adding a file renews the folder's time. Only
        // the first folder has both the prefix and the age; the young one could belong to a
        // reading still under way, and the other has a foreign name.
        Directory.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));
        var young = Directory.CreateDirectory(Path.Combine(_dir, "kivora-ocr-4567")).FullName;
        var other = Directory.CreateDirectory(Path.Combine(_dir, "not-ours")).FullName;
        Directory.SetLastWriteTimeUtc(other, DateTime.UtcNow.AddHours(-1));
        await using var server = await ConfiguredServer.StartAsync($"--OcrOptions:WorkDirectory={_dir}");
        Assert.False(Directory.Exists(old));
        Assert.True(Directory.Exists(young));
        Assert.True(Directory.Exists(other));
    }

    [NeedsProgramFact("tesseract", "tesseract-ocr tesseract-ocr-kor")]
    public async Task The_program_runs_under_the_memory_limit()
    {
        // Without prlimit on the path the test ends here and checks nothing.
        if (!OcrTestSupport.OnPath("prlimit")) return;
        await using var server = await ConfiguredServer.StartAsync($"--OcrOptions:WorkDirectory={_dir}", "--OcrOptions:MaxMemoryMegabytes=40");
        var (status, json) = await server.PostAsync("/v1/images:annotate", Body());
        // Running out of memory is reported as that picture's error, so the request itself still
        // succeeds.
        Assert.Equal(200, status);
        Assert.Contains("memory", json!.RootElement.GetProperty("responses")[0].GetProperty("error").GetProperty("message").GetString());
    }
}
