using System.Text.Json;

namespace Kivora.Tests;

public class SettingsTests : IDisposable
{
    readonly CoreTempDir _tmp = new();
    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void Saved_file_is_readable_by_its_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        string path = _tmp.Sub("settings.json");
        var s = AppSettings.Load(path);
        s.EnsureEmbeddedKeys();
        Assert.True(s.Save());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void Missing_file_gives_the_defaults()
    {
        var s = AppSettings.Load(_tmp.Sub("settings.json"));
        Assert.Equal(20, s.requestTimeoutSeconds);
        Assert.True(s.startEmbeddedServices);
        Assert.EndsWith(":18082/UTaggerRest", s.analyserUrl);
        Assert.EndsWith(":8000/WiseNLU", s.nerUrl);
        Assert.EndsWith("/v1/images:annotate?key=", s.visionUrl);
        Assert.StartsWith("https://", s.dictionaryBaseUrl);
        Assert.StartsWith("http://", s.ipEchoUrl);
        Assert.Equal("", s.nerAccessKey);
        Assert.False(File.Exists(_tmp.Sub("settings.json")));
    }

    [Fact]
    public void Saved_settings_read_back()
    {
        string path = _tmp.Sub("sub/settings.json");
        var s = AppSettings.Load(path);
        s.analyserUrl = "http://127.0.0.1:1/UTaggerRest";
        s.requestTimeoutSeconds = 7;
        s.startEmbeddedServices = false;
        s.errorReportAddress = "a@b.c";
        Assert.True(s.Save());
        var again = AppSettings.Load(path);
        Assert.Equal("http://127.0.0.1:1/UTaggerRest", again.analyserUrl);
        Assert.Equal(7, again.requestTimeoutSeconds);
        Assert.False(again.startEmbeddedServices);
        Assert.Equal("a@b.c", again.errorReportAddress);
        Assert.DoesNotContain("filePath", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"requestTimeoutSeconds\":\"twenty\"}")]
    public void Corrupt_file_gives_defaults_and_keeps_a_copy(string content)
    {
        string path = _tmp.Sub("settings.json");
        File.WriteAllText(path, content);
        var s = AppSettings.Load(path);
        Assert.Equal(20, s.requestTimeoutSeconds);
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        Assert.Equal(content, File.ReadAllText(path));
    }

    [Fact]
    public void Unknown_keys_comments_and_a_bad_timeout_are_tolerated()
    {
        string path = _tmp.Sub("settings.json");
        File.WriteAllText(path, "{ // mine\n \"nerUrl\": \"http://h:1/WiseNLU\", \"other\": 5, \"requestTimeoutSeconds\": 0, }");
        var s = AppSettings.Load(path);
        Assert.Equal("http://h:1/WiseNLU", s.nerUrl);
        Assert.Equal(20, s.requestTimeoutSeconds);
        Assert.False(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void A_wrong_value_falls_back_for_its_key_only_and_is_logged()
    {
        string path = _tmp.Sub("settings.json");
        File.WriteAllText(path, "{\"startEmbeddedServices\": \"false\", \"nerUrl\": \"http://h:1/WiseNLU\", \"requestTimeoutSeconds\": \"30\", " +
                                "\"nerAccessKey\": 12345, \"errorReportAddress\": \"a@b.c\", \"translateApiKey\": \"secret-k\"}");
        using var log = CoreLog.Capture();
        var s = AppSettings.Load(path);
        Assert.Equal("http://h:1/WiseNLU", s.nerUrl);
        Assert.Equal("a@b.c", s.errorReportAddress);
        Assert.Equal("secret-k", s.translateApiKey);
        Assert.True(s.startEmbeddedServices);
        Assert.Equal(20, s.requestTimeoutSeconds);
        Assert.Equal("", s.nerAccessKey);
        foreach (var key in new[] { "startEmbeddedServices", "requestTimeoutSeconds", "nerAccessKey" })
            Assert.Contains(log.Lines, l => l.Contains("'" + key + "'", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Contains("12345", StringComparison.Ordinal) || l.Contains("secret", StringComparison.Ordinal));
        // What the learner wrote survives the next save in the kept copy.
        Assert.Equal(File.ReadAllText(path), File.ReadAllText(path + ".corrupt"));
    }

    [Fact]
    public void The_kept_copy_is_readable_by_its_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        string path = _tmp.Sub("settings.json");
        File.WriteAllText(path, "{ \"translateApiKey\": \"k\", broken");
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        AppSettings.Load(path);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path + ".corrupt"));
    }

    [Fact]
    public void A_file_over_the_size_bound_is_refused_and_left_alone()
    {
        string path = _tmp.Sub("settings.json");
        using (var fs = File.Create(path)) fs.SetLength(1_100_000_000);   // sparse: no disk is used
        using var log = CoreLog.Capture();
        var s = AppSettings.Load(path);
        Assert.True(s.startEmbeddedServices);
        Assert.Contains(log.Lines, l => l.Contains("1100000000 bytes", StringComparison.Ordinal));
        s.EnsureEmbeddedKeys();
        Assert.False(s.Save());
        Assert.Equal(1_100_000_000, new FileInfo(path).Length);
        Assert.False(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void A_symlinked_file_stays_a_link_and_its_target_is_written()
    {
        if (OperatingSystem.IsWindows()) return;
        string target = _tmp.Sub("real/mine.json"), link = _tmp.Sub("settings.json");
        Directory.CreateDirectory(_tmp.Sub("real"));
        File.WriteAllText(target, "{\"errorReportAddress\": \"a@b.c\"}");
        File.CreateSymbolicLink(link, target);
        var s = AppSettings.Load(link);
        s.nerUrl = "http://x/WiseNLU";
        Assert.True(s.Save());
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal("http://x/WiseNLU", AppSettings.Load(target).nerUrl);
        Assert.Equal("a@b.c", AppSettings.Load(target).errorReportAddress);
        Assert.Empty(Directory.GetFiles(_tmp.Path, "*.tmp"));
    }

    [Fact]
    public void Unwritable_file_keeps_the_settings_in_memory()
    {
        // A folder where the file should be cannot be replaced by a file.
        string path = _tmp.Sub("settings.json");
        Directory.CreateDirectory(path);
        var s = AppSettings.Load(path);
        s.nerUrl = "http://x/WiseNLU";
        Assert.False(s.Save());
        Assert.Equal("http://x/WiseNLU", s.nerUrl);
    }

    [Fact]
    public void Embedded_keys_have_the_documented_shapes_and_stay()
    {
        string path = _tmp.Sub("settings.json");
        var s = AppSettings.Load(path);
        Assert.True(s.EnsureEmbeddedKeys());
        Assert.Matches("^[A-Za-z0-9_-]{39}$", s.embeddedCloudApiKey);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", s.embeddedNluAccessKey);
        s.Save();
        var again = AppSettings.Load(path);
        Assert.False(again.EnsureEmbeddedKeys());
        Assert.Equal(s.embeddedCloudApiKey, again.embeddedCloudApiKey);
        Assert.Equal(s.embeddedNluAccessKey, again.embeddedNluAccessKey);
        Assert.NotEqual(AppSettings.NewApiKey(), AppSettings.NewApiKey());
    }

    [Fact]
    public void Embedded_addresses_are_used_in_memory_but_not_saved()
    {
        string path = _tmp.Sub("settings.json");
        var s = AppSettings.Load(path);
        s.EnsureEmbeddedKeys();
        s.UseEmbedded("http://127.0.0.1:5/UTaggerRest", "http://127.0.0.1:6/WiseNLU", "http://127.0.0.1:7/translate",
            "http://127.0.0.1:8/ip", "http://127.0.0.1:9/v1/images:annotate", "http://127.0.0.1:10/speech");
        Assert.Equal("http://127.0.0.1:9/v1/images:annotate?key=", s.visionUrl);
        Assert.Equal(s.embeddedNluAccessKey, s.nerAccessKey);
        Assert.Equal(s.embeddedCloudApiKey, s.translateApiKey);
        s.Save();
        var onDisk = AppSettings.Load(path);
        Assert.EndsWith(":18082/UTaggerRest", onDisk.analyserUrl);
        Assert.Equal("", onDisk.nerAccessKey);
        Assert.Equal(s.embeddedNluAccessKey, onDisk.embeddedNluAccessKey);
    }

    [Fact]
    public void Keys_never_show_in_the_text_form()
    {
        var s = new AppSettings { nerAccessKey = "secret-access", visionApiKey = "secret-api", translateApiKey = "secret-tr" };
        Assert.DoesNotContain("secret", s.ToString());
    }

    [Theory]
    [InlineData(new[] { "--settings", "/tmp/x/s.json" }, "/tmp/x/s.json")]
    [InlineData(new[] { "--other", "--settings", "/tmp/y.json" }, "/tmp/y.json")]
    public void Settings_path_from_the_command_line(string[] args, string expected) =>
        Assert.Equal(expected, AppSettings.ResolvePath(args));

    [Fact]
    public void Default_settings_path_is_in_the_data_folder() =>
        Assert.Equal("settings.json", Path.GetFileName(AppSettings.ResolvePath(new[] { "--settings" })));

    [Fact]
    public void File_is_plain_json_with_camel_case_keys()
    {
        string path = _tmp.Sub("settings.json");
        AppSettings.Load(path).Save();
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.True(doc.RootElement.TryGetProperty("analyserUrl", out _));
        Assert.True(doc.RootElement.TryGetProperty("requestTimeoutSeconds", out var t));
        Assert.Equal(20, t.GetInt32());
    }
}
