/*
 * Checks how PlayerPrefs stores values in prefs.json and copes with damaged or unwritable files.
 * Each test points Application.persistentDataPath at a fresh temporary folder and captures log
 * lines; Dispose undoes both. Reload makes the next access read the file again, which separates
 * values on disk from those in memory.
 */
namespace Kivora.Engine.Tests;

[Collection("Scene")]
public sealed class PlayerPrefsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kivora-prefs-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _log = new();
    readonly Action<LogType, string> _sink;

    public PlayerPrefsTests()
    {
        Directory.CreateDirectory(_dir);
        Application.persistentDataPath = _dir;
        _sink = (_, m) => _log.Add(m);
        Debug.AddSink(_sink);
    }

    public void Dispose()
    {
        Debug.RemoveSink(_sink);
        Application.persistentDataPath = "";
        // A folder that cannot be removed should not fail a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string PrefsFile => Path.Combine(_dir, "prefs.json");

    [Fact]
    public void Values_survive_a_reload_and_the_file_is_written_without_temp_leftovers()
    {
        PlayerPrefs.SetInt("__crntLangIndex", 7);
        Assert.Equal(7, PlayerPrefs.GetInt("__crntLangIndex"));
        // There is no save call before this, so SetInt itself must get the value to disk.
        // DeleteKey is checked the same way below.
        PlayerPrefs.Reload();
        Assert.Equal(7, PlayerPrefs.GetInt("__crntLangIndex"));
        Assert.True(PlayerPrefs.HasKey("__crntLangIndex"));
        Assert.Equal(3, PlayerPrefs.GetInt("__watchedTutorial", 3));
        // An exact list, so a temporary file left beside prefs.json would fail the test.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        PlayerPrefs.DeleteKey("__crntLangIndex");
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("__crntLangIndex"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void A_corrupt_file_gives_defaults_one_log_line_and_is_kept_before_being_overwritten(string content)
    {
        File.WriteAllText(PrefsFile, content);
        // This first read loads the file. Valid JSON that is not an object, such as [1,2,3], and
        // an empty file count as corrupt too.
        Assert.Equal(0, PlayerPrefs.GetInt("__watchedTutorial"));
        Assert.Single(_log, l => l.Contains("prefs.json"));
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));
        PlayerPrefs.SetInt("__watchedTutorial", 1);
        PlayerPrefs.Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("__watchedTutorial"));
        // Writing new values replaces prefs.json but must leave the saved copy alone.
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_replace_the_first_copy()
    {
        File.WriteAllText(PrefsFile, "first");
        PlayerPrefs.GetInt("x");
        // Without the reload the second file would not be read, as the values are already in
        // memory.
        PlayerPrefs.Reload();
        File.WriteAllText(PrefsFile, "second");
        PlayerPrefs.GetInt("x");
        Assert.Equal("first", File.ReadAllText(PrefsFile + ".corrupt"));
        Assert.Equal("second", File.ReadAllText(PrefsFile + ".corrupt.1"));
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_logs()
    {
        Directory.CreateDirectory(PrefsFile);          // a folder where the file should be: writes fail
        PlayerPrefs.SetInt("__crntLangIndex", 4);
        Assert.Equal(4, PlayerPrefs.GetInt("__crntLangIndex"));
        // Either message will do, because a folder under this name can fail on reading as well as
        // on writing.
        Assert.Contains(_log, l => l.Contains("could not be saved") || l.Contains("could not be read"));
    }
}
