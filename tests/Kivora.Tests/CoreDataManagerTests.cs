/*
 * Exercises DataManager against an empty data folder and an empty resource folder, both under one
 * temporary directory. The constructor saves the static paths, resets the scene, redirects the
 * paths and registers a Utils; only then does a test add its DataManager. Some tests write unit
 * files or stored settings first and then look at what the manager reports. Dispose undoes the
 * redirection.
 */
using Kivora.Engine;

namespace Kivora.Tests;

[Collection("Scene")]
public sealed class CoreDataManagerTests : IDisposable
{
    readonly CoreTempDir _tmp = new();
    readonly string _savedResources = Resources.RootPath;
    readonly string _savedData = Application.persistentDataPath;
    readonly CoreFrames _frames;

    /// <summary>
    /// The field initialisers run before this body, so the saved paths are the ones in force before
    /// the scene is reset and redirected.
    /// </summary>
    public CoreDataManagerTests()
    {
        _frames = new CoreFrames();
        Application.persistentDataPath = _tmp.Sub("data");
        Resources.RootPath = _tmp.Sub("res");
        Directory.CreateDirectory(_tmp.Sub("res"));
        new GameObject("Utils").AddComponent<Utils>();
    }

    public void Dispose()
    {
        // The scene goes first and the folder last, so nothing still points at the folder when it
        // is deleted.
        _frames.Dispose();
        Resources.RootPath = _savedResources;
        Application.persistentDataPath = _savedData;
        _tmp.Dispose();
    }

    [Fact]
    public void Fourteen_units_load_also_when_every_file_is_missing()
    {
        var dm = new GameObject("DataManager").AddComponent<DataManager>();
        _frames.Run(1);
        Assert.Same(dm, DataManager.Instance);
        Assert.Equal(14, dm.listListLearn.Count);
        Assert.Equal(14, dm.listListQuest.Count);
        Assert.All(dm.listListLearn, Assert.Empty);
    }

    [Fact]
    public void Unit_files_land_at_their_unit_position()
    {
        string unit3 = _tmp.Sub("res/LearnContent/Unit_3");
        Directory.CreateDirectory(unit3);
        File.WriteAllText(Path.Combine(unit3, "LearnContents.xml"),
            "<LearnBank><Content><Index>1</Index><Vocabulary>병원</Vocabulary><Sentence0>a</Sentence0><Sentence1>b</Sentence1>" +
            "<Sentence2>c</Sentence2><Talk0>d</Talk0><Talk1>e</Talk1></Content></LearnBank>");
        File.WriteAllText(Path.Combine(unit3, "Questions.xml"),
            "<QuestionBank><Question><Index>1</Index><Example0>a</Example0><Example1>b</Example1><Example2>c</Example2>" +
            "<Example3>d</Example3><Answer>4</Answer></Question></QuestionBank>");
        var dm = new GameObject("DataManager").AddComponent<DataManager>();
        _frames.Run(1);
        // Folder numbers start at 1 and list positions at 0, so Unit_3 is entry 2; the empty
        // entries 1 and 3 show that nothing slipped sideways.
        Assert.Equal("병원", Assert.Single(dm.listListLearn[2]).vocabulary);
        Assert.Equal(4, Assert.Single(dm.listListQuest[2]).answer);
        Assert.Empty(dm.listListLearn[1]);
        Assert.Empty(dm.listListLearn[3]);
    }

    [Fact]
    public void Stored_settings_are_created_at_first_read_and_kept()
    {
        var dm = new GameObject("DataManager").AddComponent<DataManager>();
        // Has to come before the first read, because the getter itself creates the key with the
        // value 0.
        Assert.False(PlayerPrefs.HasKey("__crntLangIndex"));
        Assert.Equal(0, dm.__crntLangIndex);
        Assert.True(PlayerPrefs.HasKey("__crntLangIndex"));
        Assert.Equal(0, dm.__watchedTutorial);
        dm.__crntLangIndex = 7;
        dm.__watchedTutorial = 1;
        // Reading 7 and 1 after the reload shows that the setters reached the store.
        PlayerPrefs.Reload();
        Assert.Equal(7, dm.__crntLangIndex);
        Assert.Equal(1, dm.__watchedTutorial);
        Assert.Equal("ar-AE", Utils.instance!.GetLanguageParam(dm.__crntLangIndex)!.lang);
    }

    /// <summary>
    /// Valid rows are 0 to 10, so 11 and -1 are the nearest values outside on either side. The
    /// second assertion shows that the correction is also written back: after storing 11, the
    /// property itself reads 0.
    /// </summary>
    [Theory]
    [InlineData(11, 0)]
    [InlineData(-1, 0)]
    public void A_stored_index_outside_the_table_restores_english(int stored, int expected)
    {
        var dm = new GameObject("DataManager").AddComponent<DataManager>();
        dm.__crntLangIndex = stored;
        Assert.Equal(expected, dm.GetValidLanguageIndex());
        Assert.Equal(expected, dm.__crntLangIndex);
    }

    [Fact]
    public void A_written_setting_reads_back_at_once()
    {
        var dm = new GameObject("DataManager").AddComponent<DataManager>();
        dm.__crntLangIndex = 10;
        Assert.Equal(10, dm.__crntLangIndex);
        Assert.Equal(10, dm.GetValidLanguageIndex());
    }

    [Fact]
    public void The_last_data_manager_created_is_registered()
    {
        new GameObject("A").AddComponent<DataManager>();
        var b = new GameObject("B").AddComponent<DataManager>();
        Assert.Same(b, DataManager.Instance);
    }
}
