/*
 * Plays the unit quiz in a TranslationWorld scene and checks the quiz object's state (arrOX, arrO,
 * oCnt, xCnt, canI_Check) against the marks under its options. A scene test opens a unit with
 * OpenQuiz, picks options by taps or by direct SelectAnswer calls, steps frames, then asserts.
 * Right and wrong options are looked up in DataManager at run time, while seven questions of four
 * options are written into the loops. DataManager.Instance is shared static state, and the Scene
 * collection keeps xUnit from running these tests in parallel with others in it. The name-parsing
 * theories at the end need no scene.
 */
using Kivora.Engine;
using Kivora.Engine.UI;
using static Kivora.Tests.LearnPages;

namespace Kivora.Tests;

/// <summary>The unit quiz through the real scene: choosing, scoring with signs and checks, the result popup, restart.</summary>
[Collection("Scene")]
public sealed class QuizScoringTests
{
    static IsItCorrectAnswerScript Quiz(TranslationWorld w) => w.Get<IsItCorrectAnswerScript>(QUIZ_CONTENT);

    /// <summary>
    /// Units and questions count from 1 but the lists from 0, so Answer(3, 2) reads
    /// listListQuest[2][1]. DataManager.Instance must be set by then, so call this only after the
    /// world is created.
    /// </summary>
    static int Answer(int unit, int q) => DataManager.Instance!.listListQuest[unit - 1][q - 1].answer;

    /// <summary>
    /// Takes the next option and wraps within 1 to 4, so the result always differs from the answer:
    /// answer 1 gives 2, and answer 4 gives 4 % 4 + 1 = 1.
    /// </summary>
    static int Wrong(int unit, int q) => Answer(unit, q) % 4 + 1;

    /// <summary>Marks (children) of <paramref name="path"/> with the tag, by their names.</summary>
    static List<string> Marks(TranslationWorld w, string path, string tag) =>
        TaggedChildren(w, path, tag).Select(g => g.name).ToList();

    /// <summary>
    /// Searches the whole quiz content with inactive objects included, so a mark that was merely
    /// hidden instead of removed still raises the count.
    /// </summary>
    static int AllMarks(TranslationWorld w, string tag) =>
        w.Get(QUIZ_CONTENT).GetComponentsInChildren<RectTransform>(true).Count(t => t.gameObject.CompareTag(tag));

    /// <summary>Scrolls question <paramref name="q"/> into view and taps option <paramref name="k"/>, as the learner would.</summary>
    static void Choose(TranslationWorld w, int q, int k)
    {
        var content = w.Get(QUIZ_CONTENT).transform;
        var panel = w.Get(QUIZ_CONTENT + $"/Question_{q}").transform;
        // A tween still running on the content would go on moving it and undo the position set
        // next.
        content.DOKillForTests();
        // Moves the content up by the panel's depth less 200: a panel at local y -1500 puts the
        // content at 1300.
        content.anchoredPosition = new Vector2(0, -panel.localPosition.y - 200);
        w.Host.Step();
        w.Tap(Option(q, k));
    }

    /// <summary>
    /// The analyser address points at a closed port, so the quiz has to work with no analyser
    /// answering.
    /// </summary>
    static TranslationWorld Offline() => TranslationWorld.WithSettings(s => s.analyserUrl = CoreHttpServer.ClosedPortUrl("/UTaggerRest"));

    [Fact]
    public async Task A_partly_answered_quiz_is_scored_with_signs_checks_and_counts_then_restarted()
    {
        await using var w = Offline();
        OpenQuiz(w, 3);
        var quiz = Quiz(w);
        Choose(w, 1, Answer(3, 1));
        Choose(w, 2, Wrong(3, 2));
        Choose(w, 3, Wrong(3, 3));
        // The second tap on question 3 has to replace the first, hence three checks for four taps
        // and none left on the wrong option.
        Choose(w, 3, Answer(3, 3));
        w.Host.Step();
        Assert.Equal(new[] { true, false, true, false, false, false, false }, quiz.arrOX);
        Assert.Equal(3, AllMarks(w, "check"));
        Assert.Equal(new[] { "blue check" }, Marks(w, Option(3, Answer(3, 3)), "check"));
        Assert.Empty(Marks(w, Option(3, Wrong(3, 3)), "check"));

        w.Tap(QUIZ + "/BottomBar/ScoringBtn");
        w.Host.Step(20);
        Assert.Equal(2, quiz.oCnt);
        // Unanswered questions count as wrong: question 2 plus the untouched 4 to 7 make five.
        Assert.Equal(5, quiz.xCnt);
        Assert.True(w.Active(QUIZ + "/PopupScoringResult"));
        Assert.Equal("2", TextOf(w, QUIZ + "/PopupScoringResult/Card/ORow/Count"));
        Assert.Equal("5", TextOf(w, QUIZ + "/PopupScoringResult/Card/XRow/Count"));
        for (int q = 1; q <= 7; q++)
        {
            bool right = q is 1 or 3;
            Assert.Equal(new[] { right ? "o sign" : "x sign" }, Marks(w, SignPlace(q), "sign"));
            // Scoring fills arrO with the right option number of each question, whatever was
            // chosen; restarting sets it back to 0.
            Assert.Equal(Answer(3, q), quiz.arrO[q - 1]);
            var onAnswer = Marks(w, Option(q, Answer(3, q)), "check");
            if (right) Assert.Equal(new[] { "blue check" }, onAnswer);
            else Assert.Equal(new[] { "red check" }, onAnswer);
        }
        // Question 2 now carries two checks: blue stays on the learner's wrong choice and red
        // shows the missed answer.
        Assert.Equal(new[] { "blue check" }, Marks(w, Option(2, Wrong(3, 2)), "check"));
        Assert.False(quiz.canI_Check);
        Assert.False(w.Get<Button>(QUIZ + "/BottomBar/ScoringBtn").interactable);
        Assert.True(w.Get<Button>(QUIZ + "/BottomBar/RestartBtn").interactable);

        // While scored, option taps change nothing.
        w.Tap(QUIZ + "/PopupScoringResult/Card/CloseBtn");
        w.Host.Step(30);
        // Taps the right option of a question scored as wrong, so a choice that slipped through
        // would flip arrOX[1] and move the blue check.
        Choose(w, 2, Answer(3, 2));
        w.Host.Step();
        Assert.False(quiz.arrOX[1]);
        Assert.Equal(new[] { "blue check" }, Marks(w, Option(2, Wrong(3, 2)), "check"));
        // Three blue checks on the choices and five red ones on the missed answers.
        Assert.Equal(8, AllMarks(w, "check"));

        w.Tap(QUIZ + "/BottomBar/RestartBtn");
        w.Host.Step();
        Assert.Equal(0, AllMarks(w, "sign"));
        Assert.Equal(0, AllMarks(w, "check"));
        Assert.Equal((0, 0), (quiz.oCnt, quiz.xCnt));
        Assert.All(quiz.arrOX, Assert.False);
        Assert.All(quiz.arrO, a => Assert.Equal(0, a));
        Assert.True(quiz.canI_Check);
        Assert.True(w.Get<Button>(QUIZ + "/BottomBar/ScoringBtn").interactable);
        Assert.False(w.Get<Button>(QUIZ + "/BottomBar/RestartBtn").interactable);
        // The flags alone don't prove that the restarted quiz works, so one more tap has to
        // register.
        Choose(w, 4, Answer(3, 4));
        w.Host.Step();
        Assert.True(quiz.arrOX[3]);
    }

    [Fact]
    public async Task Scoring_without_answers_marks_every_question_wrong()
    {
        await using var w = Offline();
        OpenQuiz(w, 5);
        // Calls the button's handler directly, so this test covers the scoring and not the tap
        // that leads to it.
        Quiz(w).ClickBtnScoring();
        w.Host.Step();
        Assert.Equal((0, 7), (Quiz(w).oCnt, Quiz(w).xCnt));
        Assert.Equal("0", TextOf(w, QUIZ + "/PopupScoringResult/Card/ORow/Count"));
        Assert.Equal("7", TextOf(w, QUIZ + "/PopupScoringResult/Card/XRow/Count"));
        for (int q = 1; q <= 7; q++)
        {
            Assert.Equal(new[] { "x sign" }, Marks(w, SignPlace(q), "sign"));
            Assert.Equal(new[] { "red check" }, Marks(w, Option(q, Answer(5, q)), "check"));
        }
        Assert.Equal(7, AllMarks(w, "check"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_latest_choice_alone_counts_and_keeps_the_only_blue_check(bool lastIsRight)
    {
        await using var w = Offline();
        OpenQuiz(w, 2);
        int right = Answer(2, 6), wrong = Wrong(2, 6);
        int[] order = lastIsRight ? new[] { wrong, right } : new[] { right, wrong };
        // SelectAnswer takes the option first and the question second. Both choices are made
        // before a frame is stepped, so the first check must be gone even when it is replaced at
        // once.
        foreach (var k in order) Quiz(w).SelectAnswer(k, 6);
        w.Host.Step();
        Assert.Equal(lastIsRight, Quiz(w).arrOX[5]);
        Assert.Equal(1, AllMarks(w, "check"));
        // order[1] is the later choice; with lastIsRight false that is the wrong option, which
        // keeps the blue check while arrOX[5] is false.
        Assert.Equal(new[] { "blue check" }, Marks(w, Option(6, order[1]), "check"));
    }

    [Fact]
    public async Task Another_units_quiz_starts_fresh_and_the_same_units_quiz_keeps_its_choices()
    {
        await using var w = Offline();
        OpenQuiz(w, 3);
        Quiz(w).SelectAnswer(Answer(3, 1), 1);
        w.Host.Step();
        w.Tap("Canvas/TopMenu/BackBtn");
        w.Host.Step(30);
        Assert.True(w.Active(UNIT));
        w.Tap(UNIT + "/QuizBtn");
        w.Host.Step(30);
        // Leaving for the unit page and coming back to the same unit must not clear the quiz.
        Assert.True(Quiz(w).arrOX[0]);
        Assert.Equal(1, AllMarks(w, "check"));

        // The first Back leads from the quiz to unit 3's page and the second to the unit list,
        // where another unit can be opened.
        w.Tap("Canvas/TopMenu/BackBtn");
        w.Host.Step(30);
        w.Tap("Canvas/TopMenu/BackBtn");
        w.Host.Step(30);
        Assert.True(w.Active(UNITS));
        w.Tap(UNITS + "/UnitBtn_4");
        w.Host.Step(30);
        w.Tap(UNIT + "/QuizBtn");
        w.Host.Step(30);
        Assert.All(Quiz(w).arrOX, Assert.False);
        Assert.Equal(0, AllMarks(w, "check"));
        Assert.True(Quiz(w).canI_Check);
    }

    [Fact]
    public async Task Scroll_to_top_follows_the_exponential_ease_in_out_over_two_seconds()
    {
        await using var w = Offline();
        OpenQuiz(w, 1);
        var content = w.Get(QUIZ_CONTENT).transform;
        content.localPosition = new Vector3(0, 800, 0);
        Quiz(w).ContentGotoTop();
        var ys = new List<float>();
        // 150 frames last 2.5 s, so the final sample lies 30 frames past the tween's end and also
        // shows that the content stays at 0.
        for (int i = 0; i < 150; i++) { w.Host.Step(); ys.Add(content.localPosition.y); }
        // Frames are 1/60 s: frame 30 is a quarter of the way (1/64 of the distance), frame 60 the middle,
        // frame 90 three quarters (63/64), frame 120 the end.
        Assert.InRange(ys[29], 780, 795);
        // Movement is fastest here, about 44 units a frame: frame 59 would read about 444 and
        // frame 61 about 356, so this range also catches a slip of a single frame.
        Assert.InRange(ys[59], 370, 430);
        Assert.InRange(ys[89], 5, 20);
        Assert.Equal(0, ys[^1], 3);
        // The content may rest but never move back down the page; 0.001 allows for float rounding.
        for (int i = 1; i < ys.Count; i++) Assert.True(ys[i] <= ys[i - 1] + 0.001f);
    }

    [Fact]
    public async Task Filling_the_quiz_page_puts_the_pictures_and_indented_options_and_shows_it_from_the_top()
    {
        await using var w = Offline();
        OpenQuiz(w, 7);
        var questions = DataManager.Instance!.listListQuest[6];
        for (int q = 1; q <= 7; q++)
        {
            var image = w.Get<Image>(QUIZ_CONTENT + $"/Question_{q}/Image");
            Assert.NotNull(image.sprite);
            for (int k = 1; k <= 4; k++)
                Assert.Equal("       " + questions[q - 1].example![k - 1], TextOf(w, Option(q, k)));
        }
        var content = w.Get(QUIZ_CONTENT).transform;
        // Starts from a scrolled position, since a page already at 0 couldn't show that filling it
        // resets the scroll.
        content.localPosition = new Vector3(0, 1234, 0);
        w.Get<DataSetter>(GRID).QuestionDataSetterD2(7);
        Assert.Equal(0, content.localPosition.y);
        var sprite = w.Get<Image>(QUIZ_CONTENT + "/Question_1/Image").sprite!;
        // The picture's rectangle has to take the size of its sprite, so pictures aren't stretched
        // to a fixed frame.
        Assert.Equal(sprite.size, w.Get(QUIZ_CONTENT + "/Question_1/Image").transform.sizeDelta);
    }

    [Fact]
    public async Task Every_option_label_knows_its_option_and_question_from_the_names()
    {
        await using var w = Offline();
        OpenQuiz(w, 1);
        for (int q = 1; q <= 7; q++)
            for (int k = 1; k <= 4; k++)
            {
                // Covers all 28 labels, because a wrong myNum or qNum would credit a tap to
                // another option or question.
                var c = w.Get<ClickNoticeAnswer>(Option(q, k));
                Assert.Equal((k, q), (c.myNum, c.qNum));
            }
    }

    /// <summary>
    /// The question number is the piece after the first underscore: the text before it may be
    /// anything, even empty, and a further piece is ignored, so Q_12_x gives 12.
    /// </summary>
    [Theory]
    [InlineData("3", "Question_5", 3, 5)]
    [InlineData("1", "Q_12_x", 1, 12)]
    [InlineData("4", "_7", 4, 7)]
    public void Option_and_question_numbers_come_from_the_names(string option, string panel, int myNum, int qNum)
    {
        Assert.Equal(myNum, ClickNoticeAnswer.ParseOption(option));
        Assert.Equal(qNum, ClickNoticeAnswer.ParseQuestion(panel));
    }

    /// <summary>
    /// A name that isn't a number must throw instead of yielding a default such as 0, so a misnamed
    /// object shows up at once.
    /// </summary>
    [Theory]
    [InlineData("Option")]
    [InlineData("")]
    public void An_option_without_its_number_is_a_layout_error(string name) =>
        Assert.Throws<FormatException>(() => ClickNoticeAnswer.ParseOption(name));

    /// <summary>
    /// One name lacks the underscore and the other has no digits after it; both must throw.
    /// </summary>
    [Theory]
    [InlineData("Question5")]
    [InlineData("Question_x")]
    public void A_panel_without_its_number_is_a_layout_error(string name) =>
        Assert.Throws<FormatException>(() => ClickNoticeAnswer.ParseQuestion(name));
}

static class QuizTweenTestExtensions
{
    /// <summary>
    /// Calls the engine's extension by its full name, so Choose can stop a tween without this file
    /// importing the Tweens namespace.
    /// </summary>
    public static void DOKillForTests(this RectTransform t) => Kivora.Engine.Tweens.TweenExtensions.DOKill(t);
}
