using Kivora.Engine;

namespace Kivora.Core;

/// <summary>App-wide globals read by every screen at the moment it acts.</summary>
public static class AppGlobalDefines
{
    /// <summary>Prefix of a unit's resource folder; the unit number follows it.</summary>
    public static string LEARN_CONTENT_PATH = "LearnContent/Unit_";

    /// <summary>
    /// Folder of the word book file; always ends in a slash. Follows the data folder each time that is set, so
    /// it does not depend on which ran first: the command line's data folder or the first use of this class.
    /// </summary>
    public static string WORDBOOK_FILE_PATH = WordbookFolder();

    public static string WORDBOOK_FILE_NAME = "WordbookContent.txt";

    /// <summary>The learner's language row; null until the start step restores it.</summary>
    public static LangParam? MY_TRANS_LANG;

    /// <summary>The device's public address as text; empty until the start-up lookup delivers one.</summary>
    public static string MY_IP_ADDR = "";

    static AppGlobalDefines() => Application.persistentDataPathChanged += DataFolderSet;

    static string WordbookFolder() => Application.persistentDataPath + "/WordBook/";

    static void DataFolderSet() => WORDBOOK_FILE_PATH = WordbookFolder();

    /// <summary>Puts every global back to its first-use value (tests build a fresh scene each).</summary>
    public static void ResetForTests()
    {
        LEARN_CONTENT_PATH = "LearnContent/Unit_";
        WORDBOOK_FILE_PATH = WordbookFolder();
        WORDBOOK_FILE_NAME = "WordbookContent.txt";
        MY_TRANS_LANG = null;
        MY_IP_ADDR = "";
    }
}
