/*
 * Gives tests the scene paths of the learning and Covid-19 pages and the taps that open them.
 * Longer paths are built from shorter ones, so a renamed page object is changed in one constant.
 * OpenLesson and OpenQuiz first run OpenUnit, which taps a button on the home page, so they need a
 * world where that button can be tapped.
 */
using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Tests;

/// <summary>Paths of the learning and Covid-19 pages, and the taps that move between them.</summary>
public static class LearnPages
{
    public const string PAGES = "Canvas/Pages/";
    public const string UNITS = PAGES + "UIE - 2 Learn_Units";
    public const string UNIT = PAGES + "UIE - 2 Learn_Unit";
    public const string LESSON = PAGES + "UIE - 2 Learn_Lesson";
    public const string QUIZ = PAGES + "UIE - 2 Learn_Quiz";
    public const string COVID = PAGES + "UIE - 5 Covid19_Content";
    public const string GRID = UNIT + "/VocGrid";
    public const string LESSON_CONTENT = LESSON + "/Scroll View/Viewport/Content";
    public const string QUIZ_CONTENT = QUIZ + "/Scroll View/Viewport/Content";
    public const string COVID_CONTENT = COVID + "/Scroll View/Viewport/Content";
    public const string WORD_LINE = LESSON_CONTENT + "/WordBox/UIE - Word";
    public const string TALK1 = LESSON_CONTENT + "/TalkBox/UIE - Talk (1)";
    public const string TALK2 = LESSON_CONTENT + "/TalkBox/UIE - Talk (2)";
    public static string Sentence(int k) => LESSON_CONTENT + $"/UIE - Sentence ({k})";
    /// <summary>
    /// A suffix, not a whole path: it is added to a line such as WORD_LINE, TALK1 or Sentence(2) to
    /// reach the label inside it.
    /// </summary>
    public const string LABEL = "/LineBox/Tree_Text(Subject) (1)";
    /// <summary>
    /// Pads the number to two digits, so item 5 becomes "VocBtn (05)", the form that
    /// ClickNotice.ParseNum can read.
    /// </summary>
    public static string VocButton(int item) => GRID + $"/VocBtn ({item:00})";
    public static string Option(int q, int k) => QUIZ_CONTENT + $"/Question_{q}/Options/{k}";
    public static string SignPlace(int q) => QUIZ_CONTENT + $"/Question_{q}/SignBox/SignPlace";

    /// <summary>Home → unit list → unit <paramref name="unit"/>, by taps.</summary>
    public static void OpenUnit(TranslationWorld w, int unit)
    {
        w.Tap(PAGES + "UIE - 0 Home/LearnBtn");
        // Lets the page switch run before the next path is looked up and tapped.
        w.Host.Step(30);
        w.Tap(UNITS + $"/UnitBtn_{unit}");
        w.Host.Step(30);
    }

    public static void OpenLesson(TranslationWorld w, int unit, int item)
    {
        OpenUnit(w, unit);
        w.Tap(VocButton(item));
        w.Host.Step(40);
    }

    public static void OpenQuiz(TranslationWorld w, int unit)
    {
        OpenUnit(w, unit);
        w.Tap(UNIT + "/QuizBtn");
        w.Host.Step(30);
    }

    public static string TextOf(TranslationWorld w, string path) => w.Get<Text>(path).text;

    /// <summary>Direct children of <paramref name="path"/> with the given tag.</summary>
    public static List<GameObject> TaggedChildren(TranslationWorld w, string path, string tag)
    {
        var list = new List<GameObject>();
        // Walks one level of the hierarchy, so tagged objects deeper down are not in the list.
        foreach (Transform c in w.Get(path).transform)
            if (c.gameObject.CompareTag(tag)) list.Add(c.gameObject);
        return list;
    }
}
