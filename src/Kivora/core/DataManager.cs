using Kivora.Engine;

namespace Kivora.Core;

/// <summary>Holds the fourteen units' lessons and quizzes, the current unit and the two stored settings.</summary>
public sealed class DataManager : MonoBehaviour
{
    /// <summary>The unit and lesson item of a course word, or null for a word of the learner's own.</summary>
    public static (int Unit, LearnContent Item)? LessonOf(string word)
    {
        var dm = Instance;
        if (dm == null) return null;
        for (int u = 0; u < dm.listListLearn.Count; u++)
            foreach (var item in dm.listListLearn[u])
                if (string.Equals(item.vocabulary, word, StringComparison.Ordinal)) return (u + 1, item);
        return null;
    }

    /// <summary>The learner languages by table index.</summary>
    public enum CRNT_LANG
    {
        ENG = 0, JPN = 1, TAI = 2, INA = 3, FRA = 4, ESP = 5, RUS = 6, ARAB = 7, MGL = 8, VIE = 9, CHN = 10,
    }

    public const int UNIT_COUNT = 14;
    /// <summary>Words per unit the course shows.</summary>
    public const int ITEM_COUNT = 20;
    /// <summary>The folder prefix of a unit's word pictures (unit number, slash, word follow).</summary>
    public const string VOC_ICON_PATH = "Images/UI/2/Icon_Unit_";
    internal const string KeyCrntLangIndex = "__crntLangIndex";
    internal const string KeyWatchedTutorial = "__watchedTutorial";

    /// <summary>The object last created.</summary>
    public static DataManager? Instance;

    /// <summary>The unit the learner is in, 1 to 14; 0 until a unit is first opened.</summary>
    public static int unitNum;

    /// <summary>Position u holds unit u + 1's lesson items in file order.</summary>
    public List<List<LearnContent>> listListLearn = new();

    /// <summary>Position u holds unit u + 1's quiz questions in file order.</summary>
    public List<List<Question>> listListQuest = new();

    /// <summary>Index of the learner's language; absent reads as 0, which is then stored.</summary>
    public int __crntLangIndex
    {
        get => ReadStored(KeyCrntLangIndex);
        set => WriteStored(KeyCrntLangIndex, value);
    }

    /// <summary>Non-zero once the tutorial was closed; absent reads as 0, which is then stored.</summary>
    public int __watchedTutorial
    {
        get => ReadStored(KeyWatchedTutorial);
        set => WriteStored(KeyWatchedTutorial, value);
    }

    /// <summary>
    /// The stored language index for restoring <see cref="AppGlobalDefines.MY_TRANS_LANG"/>: a value outside
    /// 0 to 10 (never written by the menu, but a hand-edited prefs file can hold one) is stored back as 0.
    /// </summary>
    public int GetValidLanguageIndex()
    {
        int index = __crntLangIndex;
        if (index >= 0 && index < LanguageTable.Count) return index;
        __crntLangIndex = 0;
        return 0;
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => LoadAllUnits();

    /// <summary>Loads units 1 to 14 in order; both lists end with 14 entries whatever the resources hold.</summary>
    internal void LoadAllUnits()
    {
        var utils = Utils.instance;
        for (int n = 1; n <= UNIT_COUNT; n++)
        {
            string learnPath = AppGlobalDefines.LEARN_CONTENT_PATH + n + "/LearnContents";
            string questPath = AppGlobalDefines.LEARN_CONTENT_PATH + n + "/Questions";
            listListLearn.Add(utils != null ? utils.LoadXmlLearnContnets(learnPath) : new List<LearnContent>());
            listListQuest.Add(utils != null ? utils.LoadXmlQuestionContnets(questPath) : new List<Question>());
        }
    }

    internal static void ResetForTests() { Instance = null; unitNum = 0; }

    static int ReadStored(string key)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            PlayerPrefs.SetInt(key, 0);
            PlayerPrefs.Save();
        }
        return PlayerPrefs.GetInt(key, 0);
    }

    static void WriteStored(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }
}
