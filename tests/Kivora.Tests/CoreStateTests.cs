using System.Reflection;
using Kivora.Engine;

namespace Kivora.Tests;

/// <summary>App-wide state: one reset for all of it, and paths that follow the data folder.</summary>
[Collection("Scene")]
public sealed class CoreStateTests
{
    /// <summary>Static fields that hold a scene object or their own class's shared instance.</summary>
    static IEnumerable<FieldInfo> SingletonFields() =>
        typeof(AppState).Assembly.GetTypes()
            .Where(t => !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.Contains('<')
                        && (typeof(MonoBehaviour).IsAssignableFrom(f.FieldType) || f.FieldType == f.DeclaringType));

    static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    [Fact]
    public void One_reset_clears_every_singleton_and_global_the_app_scene_set()
    {
        using var w = new ShellWorld();
        CloudTranslationClient.Instance.Translate(new TranslationRequest { q = new string('가', CloudTranslationClient.MaxContentLength + 1) });
        AppGlobalDefines.MY_IP_ADDR = "10.0.0.1";
        var set = SingletonFields().Where(f => f.GetValue(null) != null).Select(Name).ToList();
        // The scene registers its controllers: the check below has something to clear.
        Assert.Contains("PageController.Instance", set);
        Assert.Contains("AppSettings._current", set);
        Assert.Contains("CloudTranslationClient._instance", set);
        Assert.True(set.Count >= 8, string.Join(", ", set));

        AppState.ResetForTests();

        // A singleton missing from the registry stays set here and is named.
        Assert.Empty(SingletonFields().Where(f => f.GetValue(null) != null).Select(Name));
        Assert.Null(AppGlobalDefines.MY_TRANS_LANG);
        Assert.Equal("", AppGlobalDefines.MY_IP_ADDR);
    }

    [Fact]
    public void The_word_book_folder_follows_the_data_folder_each_time_it_is_set()
    {
        using var a = new CoreTempDir();
        using var b = new CoreTempDir();
        try
        {
            Application.persistentDataPath = a.Path;
            Assert.Equal(Path.GetFullPath(a.Path) + "/WordBook/", AppGlobalDefines.WORDBOOK_FILE_PATH);
            Application.persistentDataPath = b.Path;
            Assert.Equal(Path.GetFullPath(b.Path) + "/WordBook/", AppGlobalDefines.WORDBOOK_FILE_PATH);
            AppState.ResetForTests();
            Assert.Equal(Path.GetFullPath(b.Path) + "/WordBook/", AppGlobalDefines.WORDBOOK_FILE_PATH);
        }
        finally
        {
            Application.persistentDataPath = "";
            AppState.ResetForTests();
        }
    }
}
