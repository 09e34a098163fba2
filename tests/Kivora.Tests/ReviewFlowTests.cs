/*
 * Plays a learner's session by script commands: tests tap and type at scene paths, then compare
 * the texts shown with what Study.Store holds. InitializeAsync points the app's static state at a
 * temporary folder, starts the services and calls Start, which builds host and driver;
 * DisposeAsync undoes this, since the statics outlive a test. The clock is the field _now, and
 * tests that depend on due times set it and then call Restart. Taps go through a fixed number of
 * frames, so a step that starts longer work is followed by Idle before anything is asserted.
 */
using Kivora.Engine;
using Kivora.Engine.Hosting;
using Kivora.Engine.Layouts;
using Kivora.Engine.UI;

namespace Kivora.Tests;

/// <summary>
/// Review, progress and history through the app's real scene, with the embedded language services on
/// loopback, a real data folder and an injected clock; "restarting" builds the scene again on the same folder.
/// </summary>
[Collection("Scene")]
public sealed class ReviewFlowTests : IAsyncLifetime
{
    const string PAGES = "Canvas/Pages/";
    const string HOME = PAGES + "UIE - 0 Home";
    const string REVIEW = PAGES + "UIE - 6 Review_Content";
    const string HISTORY = PAGES + "UIE - 7 History_Content";
    const string WORDBOOK = PAGES + "UIE - 4 Wordbook_Content";
    const string DIC = PAGES + "UIE - 3 Dictionary_Content";
    /// <summary>
    /// A whole minute, early in a UTC day: tests add spans to it and compare due times cut to the
    /// minute.
    /// </summary>
    static readonly DateTime T0 = new(2026, 3, 2, 8, 0, 0, DateTimeKind.Utc);

    readonly CoreTempDir _data = new();
    AppSettings _settings = null!;
    EmbeddedServices _services = null!;
    HeadlessHost? _host;
    ScriptDriver? _driver;
    DateTime _now = T0;
    readonly RecordingSpeaker _speaker = new();

    /// <summary>
    /// Looks for a file named espeak-ng in the PATH entries, split on ':' as on Unix. Empty entries
    /// are skipped, because Path.Combine would turn them into a name relative to the working
    /// directory. Where this is false, the checks on spoken sound are left out.
    /// </summary>
    static bool HaveEspeak => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "espeak-ng")));

    /// <summary>Takes what would be played (playback itself is tested on SDL's disk driver).</summary>
    sealed class RecordingSpeaker : ISpeaker
    {
        public List<Pronunciation.Pcm> Played { get; } = new();
        public bool IsPlaying => false;
        /// <summary>
        /// Keeps the samples and returns null, which the app takes as success: the first test
        /// expects no popup after listening.
        /// </summary>
        public string? Play(short[] samples, int sampleRate, int channels) { Played.Add(new(samples, sampleRate, channels)); return null; }
        public void Stop() { }
    }

    /// <summary>
    /// The data path is set before the preferences are saved and the scene is built, so that this
    /// test's state lands in its own folder. The tutorial is marked as watched so that it does not
    /// stand in front of the home page. Start comes last because it needs the settings and the
    /// running services.
    /// </summary>
    public async Task InitializeAsync()
    {
        CoreScene.Fresh();
        Application.persistentDataPath = _data.Path;
        PlayerPrefs.SetInt("__watchedTutorial", 1);
        PlayerPrefs.Save();
        _settings = AppSettings.Load(_data.Sub("settings.json"));
        // Nothing listens on this port, so an address look-up fails on the local machine instead
        // of going out to the network.
        _settings.ipEchoUrl = CoreHttpServer.ClosedPortUrl("/");
        _services = await EmbeddedServices.StartAsync(_settings, default, (0, 0));
        MediaDevices.Speaker = _speaker;
        Assert.True(_services.IsRunning);
        Start();
    }

    /// <summary>Builds the scene on the data folder, as a start of the app does.</summary>
    void Start()
    {
        AppSettings.Current = _settings;
        // The lambda reads the field at every call, so assigning _now moves the app's clock at
        // once, without setting this again.
        Study.UtcNow = () => _now;
        LayoutTypes.Register(typeof(ReviewContent).Assembly);
        _host = new HeadlessHost(SceneBootstrap.Load(LayoutLoader.DefaultRoot));
        // Load collects layout problems in a list, so a broken page would otherwise show up later
        // as a missing path. Just the problems that name Review or History, in this exact case,
        // fail the test here.
        Assert.DoesNotContain(SceneBootstrap.LastProblems, p => p.Contains("Review", StringComparison.Ordinal) || p.Contains("History", StringComparison.Ordinal));
        _driver = new ScriptDriver(_host, _data.Sub("out"));
        _host.Step(2);
        Idle();
    }

    /// <summary>
    /// The fields _settings, _now and _services live through this, while host, driver and scene are
    /// replaced. Objects fetched from the old scene must not be used afterwards; fetch them again
    /// by path.
    /// </summary>
    void Restart()
    {
        _host!.Dispose();
        // Closes the database as the end of the process would; the data folder stays.
        CoreScene.Fresh();
        Start();
    }

    /// <summary>
    /// Order matters: the host goes before the services it talks to, and Fresh closes the database
    /// before the data folder is deleted. Two tests have already disposed the services by now, so
    /// that call has to bear being repeated. The SDL hint is process-wide and is reset here for the
    /// test that changes it.
    /// </summary>
    public async Task DisposeAsync()
    {
        _host?.Dispose();
        await _services.DisposeAsync();
        CoreScene.Fresh();
        Application.persistentDataPath = "";
        MediaDevices.Reset();
        SDL.SDL3.SDL_ResetHint(SDL.SDL3.SDL_HINT_AUDIO_DRIVER);
        _data.Dispose();
    }

    void Run(string command) => _driver!.Execute(command, 0);
    /// <summary>
    /// Steps twenty frames so that the page can react before the next command. That is a fixed
    /// count, not a wait for requests, hence the Idle after many taps.
    /// </summary>
    void Tap(string path) { Run("tap " + path); _host!.Step(20); }
    void Idle() => Run("idle");
    GameObject Get(string path) => _host!.Scene.FindByPath(path) ?? throw new InvalidOperationException("no " + path);
    string TextAt(string path) => Get(path).GetComponent<Text>()!.text;
    /// <summary>
    /// False stands for a hidden object and also for a path that finds nothing, unlike Get, which
    /// throws on a missing path.
    /// </summary>
    bool Active(string path) => _host!.Scene.FindByPath(path) is { activeInHierarchy: true };
    /// <summary>
    /// Looked up on each use, because Restart builds a new scene and a kept component would belong
    /// to the old one.
    /// </summary>
    ReviewContent Review => Get(REVIEW).GetComponent<ReviewContent>()!;

    void GoHome()
    {
        Tap("Canvas/TopMenu/MenuBtn");
        Tap("Canvas/MenuRight/Items/Home");
        Idle();
    }

    /// <summary>
    /// Expects the word book page to be open. The field is tapped first so that the typed text goes
    /// into it, and a popup that adding may raise is closed so that it does not cover the next tap.
    /// </summary>
    void Keep(string word)
    {
        Tap(WORDBOOK + "/AddCard/InputField");
        Run("type " + word);
        Tap(WORDBOOK + "/AddCard/AddBtn");
        Idle();
        if (Active("Canvas/Popup")) Tap("Canvas/Popup/Card/CloseBtn");
    }

    string HomeDue => TextAt(HOME + "/ReviewBtn/Sub");

    /// <summary>
    /// Grades three new cards differently, then restarts at moments on either side of their due
    /// times, so that both the stored schedule and the home page's count are tested.
    /// </summary>
    [Fact]
    public void Three_kept_words_are_reviewed_and_come_back_after_a_restart_as_scheduled()
    {
        Assert.Equal("0 cards due", HomeDue);
        Tap(HOME + "/WordbookBtn");
        foreach (var w in new[] { "학교", "사과", "무지개" }) Keep(w);
        GoHome();
        Assert.Equal("3 cards due", HomeDue);
        Assert.StartsWith("0-day streak", TextAt(HOME + "/Stats"));

        Tap(HOME + "/ReviewBtn");
        Idle();
        // Keyed by word because the test does not fix the order in which cards come up; the order
        // met is kept in seen and sorted before it is compared.
        var answers = new Dictionary<string, string> { ["무지개"] = "GoodBtn", ["사과"] = "AgainBtn", ["학교"] = "EasyBtn" };
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            string word = Review.Current!.Word;
            seen.Add(word);
            Assert.Equal(word, TextAt(REVIEW + "/Card/Word"));
            Assert.False(Active(REVIEW + "/Card/Back"));
            Assert.False(Active(REVIEW + "/Grades"));
            // A course word shows its lesson picture on the front; the learner's own word shows none.
            Assert.Equal(word == "학교", Active(REVIEW + "/Card/Picture"));
            Tap(REVIEW + "/ShowBtn");
            Idle();
            Assert.True(Active(REVIEW + "/Card/Back"));
            // Trimming the ellipsis makes a text of nothing but "…" count as empty, so a meaning
            // that has not arrived fails here.
            Assert.NotEqual("", TextAt(REVIEW + "/Card/Back/Meaning").Trim('…'));
            Assert.Equal("in 10 min", TextAt(REVIEW + "/Grades/AgainBtn/Hint"));
            Tap(REVIEW + "/Card/ListenBtn");
            Idle();
            Assert.False(Active("Canvas/Popup"));
            Tap(REVIEW + "/Grades/" + answers[word]);
            Idle();
        }
        Assert.Equal(["무지개", "사과", "학교"], seen.Order());
        // The card graded "Again" is due in ten minutes, but the clock stands still at T0, so it
        // does not come back and the session ends after three cards.
        Assert.Null(Review.Current);
        Assert.True(Active(REVIEW + "/Done"));
        Assert.Contains("Nothing to review right now.", TextAt(REVIEW + "/Done/Text"));
        // The listen button was tapped once per card, so the words asked for match the cards in
        // the order they were shown.
        Assert.Equal(seen, Pronunciation.Asked);
        // The embedded service spoke each word: a WAV of a second or so, not silence.
        if (HaveEspeak)
        {
            Assert.Equal(3, _speaker.Played.Count);
            // Samples divided by rate gives seconds: 22050 samples at 22050 Hz would be 1.0.
            Assert.All(_speaker.Played, p => Assert.InRange((double)p.Samples.Length / p.Rate, 0.2, 5));
            // The cast to int matters: Math.Abs on a short of -32768 throws, as +32768 does not
            // fit in a short.
            Assert.All(_speaker.Played, p => Assert.Contains(p.Samples, x => Math.Abs((int)x) > 2000));
        }
        Assert.Equal(3, Study.Store!.ReviewsToday());

        Restart();
        // The clock is still at T0, so even the "Again" card has ten minutes to go.
        Assert.Equal("0 cards due", HomeDue);
        Assert.Equal("1-day streak  ·  3 reviews today", TextAt(HOME + "/Stats"));
        // Offsets count from T0 and nothing is answered in between, so the count can just grow.
        // "Good" rounds 3.17 to 3 days and is due at the second row. "Easy" rounds 15.69 to 16
        // days, so day 15 must still show 2 and day 16 shows 3.
        var expected = new (TimeSpan After, int Due)[]
        {
            (TimeSpan.FromMinutes(11), 1),   // "Again": ten minutes
            (TimeSpan.FromDays(3), 2),       // "Good" on a new card: S0(Good) = 3.17 days
            (TimeSpan.FromDays(15), 2),
            (TimeSpan.FromDays(16), 3),      // "Easy": S0(Easy) = 15.69 days
        };
        foreach (var (after, due) in expected)
        {
            // Set before the restart, so that the home page counts its due cards under the new
            // time.
            _now = T0 + after;
            Restart();
            Assert.Equal(due + " cards due", HomeDue);
        }
        var c = Study.Store!.Card("학교")!;
        // Dividing the ticks by a minute's ticks and multiplying back drops the seconds, so
        // 08:00:20 compares as 08:00:00. Reps is 1 because restarting and counting must not count
        // as reviews.
        Assert.Equal((1, T0.AddDays(16)), (c.Reps, new DateTime(c.DueUtc.Ticks / TimeSpan.TicksPerMinute * TimeSpan.TicksPerMinute, DateTimeKind.Utc)));
    }

    [Fact]
    public void Opened_words_and_the_best_quiz_score_show_on_the_unit_cards_in_the_learners_language()
    {
        Study.WordOpened(1, "학생");
        Study.WordOpened(1, "이름");
        // The lower second score must not replace the first: 5 then 3 leaves 5/7 on the card.
        Study.QuizScored(1, 5, 7);
        Study.QuizScored(1, 3, 7);
        Tap(HOME + "/LearnBtn");
        Idle();
        Assert.Equal("Words 2/20 · Best quiz 5/7", TextAt(PAGES + "UIE - 2 Learn_Units/UnitBtn_1/Progress"));
        Assert.Equal("Words 0/20", TextAt(PAGES + "UIE - 2 Learn_Units/UnitBtn_2/Progress"));
        // Opening a lesson word counts it once.
        Tap(PAGES + "UIE - 2 Learn_Units/UnitBtn_2");
        Idle();
        Tap(PAGES + "UIE - 2 Learn_Unit/VocGrid/VocBtn (01)");
        Idle();
        Assert.Equal(1, Study.Store!.WordsOpened(2));

        // A quiz scored on its page keeps its best score, shown on the card.
        GoHome();
        Tap(HOME + "/LearnBtn");
        Tap(PAGES + "UIE - 2 Learn_Units/UnitBtn_3");
        Tap(PAGES + "UIE - 2 Learn_Unit/QuizBtn");
        Idle();
        // Picks option 1 + q % 4, so questions 1 to 7 get 2, 3, 4, 1, 2, 3, 4. Whether these are
        // right does not matter, since the expected score is read from the result popup below.
        for (int q = 1; q <= 7; q++) Run($"tap {PAGES}UIE - 2 Learn_Quiz/Scroll View/Viewport/Content/Question_{q}/Options/{1 + q % 4}");
        Tap(PAGES + "UIE - 2 Learn_Quiz/BottomBar/ScoringBtn");
        Idle();
        int right = int.Parse(TextAt(PAGES + "UIE - 2 Learn_Quiz/PopupScoringResult/Card/ORow/Count"));
        // Compares the score the learner was shown with the one stored, so the two must come from
        // the same count.
        Assert.Equal((right, 7), Study.Store!.BestQuiz(3));
        Tap(PAGES + "UIE - 2 Learn_Quiz/PopupScoringResult/Card/CloseBtn");
        Idle();
        GoHome();
        Tap(HOME + "/LearnBtn");
        Idle();
        Assert.EndsWith($"Best quiz {right}/7", TextAt(PAGES + "UIE - 2 Learn_Units/UnitBtn_3/Progress"));
    }

    [Fact]
    public async Task A_dictionary_look_up_goes_to_the_history_and_a_tap_shows_it_again_without_a_request()
    {
        Tap(HOME + "/DictionaryBtn");
        Idle();
        Run("type 사과");
        Run("key Enter");
        Idle();
        string answer = TextAt(DIC + "/Scroll View/Viewport/Content/Answer/ResultText");
        Assert.Contains("사과", answer);

        Tap(DIC + "/HistoryBtn");
        Idle();
        var history = Get(HISTORY).GetComponent<HistoryContent>()!;
        Assert.Single(history.Shown);
        Assert.Equal(("사과", StudyStore.KIND_DICTIONARY), (history.Shown[0].Query, history.Shown[0].Kind));

        // With the services gone a request would fail; the stored answer needs none.
        await _services.DisposeAsync();
        // History rows are named after the entry's Id, so the path is built from the entry and not
        // from its position.
        Tap(HISTORY + "/Scroll View/Viewport/Content/Entry_" + history.Shown[0].Id);
        Idle();
        Assert.True(Active(DIC));
        // No popup means that no request was tried and failed.
        Assert.False(Active("Canvas/Popup"));
        Assert.Equal(answer, TextAt(DIC + "/Scroll View/Viewport/Content/Answer/ResultText"));

        Tap(DIC + "/HistoryBtn");
        // Clearing can be undone: the list empties and the empty notice shows, then Undo brings
        // the one entry back. The steps below read that entry again through history.Shown.
        Tap(HISTORY + "/Header/ClearBtn");
        if (Active("Canvas/Popup")) Tap("Canvas/Popup/Card/CloseBtn");
        Assert.Empty(history.Shown);
        Assert.True(Active(HISTORY + "/Empty"));
        Tap(HISTORY + "/Header/UndoBtn");
        Assert.Single(history.Shown);

        // Still offline, the review card of the word takes its back from the kept look-up.
        Directory.CreateDirectory(AppGlobalDefines.WORDBOOK_FILE_PATH);
        File.WriteAllText(AppGlobalDefines.WORDBOOK_FILE_PATH + AppGlobalDefines.WORDBOOK_FILE_NAME, "사과\n", new System.Text.UTF8Encoding(true));
        GoHome();
        Tap(HOME + "/ReviewBtn");
        Idle();
        Tap(REVIEW + "/ShowBtn");
        Idle();
        // The expected text runs the stored result through the same builder as the dictionary
        // page, one array item per line, without the line break at the end.
        Assert.Equal(DictionaryAnswer.BuildAnswer(history.Shown[0].Result.Split('\n')).TrimEnd('\n'), TextAt(REVIEW + "/Card/Back/Meaning"));
    }

    [Fact]
    public async Task A_translation_is_kept_in_the_history_and_comes_back_with_its_analysis_without_a_request()
    {
        const string TRANS = PAGES + "UIE - 1 Translation_Content";
        const string RESULTS = TRANS + "/Body/TransContent/Scroll View/Viewport/Content/AnalysisResult";
        Tap(HOME + "/TranslateBtn");
        Tap(PAGES + "UIE - 1 Translation_Content_Intro/TextBox");
        Run("type 저는 학교에 가요. 김치를 좋아해요.");
        Run("key Enter");
        Idle();
        var translation = Get(TRANS + "/Body/TransContent").GetComponent<TranslationContent>()!;
        // Reads the sentence texts afresh at each call, in child order, so the list taken before
        // going offline can be compared with the one after the replay.
        List<string> Views() => Get(RESULTS).transform.children
            .Where(c => c.gameObject.name.StartsWith("TransResult_", StringComparison.Ordinal))
            .Select(c => c.Find("Card/Row/SentenceText/Text")!.gameObject.GetComponent<Text>()!.text).ToList();
        var before = Views();
        // Two sentences were typed, so two views are expected.
        Assert.Equal(2, before.Count);

        Tap(TRANS + "/HistoryBtn");
        Idle();
        var history = Get(HISTORY).GetComponent<HistoryContent>()!;
        var entry = Assert.Single(history.Shown);
        Assert.Equal(("저는 학교에 가요. 김치를 좋아해요.", StudyStore.KIND_TRANSLATION), (entry.Query, entry.Kind));

        await _services.DisposeAsync();
        Tap(HISTORY + "/Scroll View/Viewport/Content/Entry_" + entry.Id);
        Idle();
        Assert.True(Active(TRANS));
        Assert.False(Active("Canvas/Popup"));
        Assert.Equal(before, Views());
        Assert.Equal(entry.Query, translation.inputText!.text);
        // The stored analysis is back in place, so a sentence still opens its word lines; replaying records nothing new.
        Assert.Equal(2, translation.uTaggerDataListArray!.Count);
        // The object found is turned back into its path because Tap works on paths. The services
        // are stopped, so the word lines opened here have to come from the stored analysis.
        Tap(Get(RESULTS).transform.children.First(c => c.gameObject.name == "TransResult_0").Find("Card/Row/SentenceText")!.gameObject.Path);
        Idle();
        Assert.False(Active("Canvas/Popup"));
        Assert.Single(Study.Store!.History());
    }

    [Fact]
    public void Without_an_audio_device_the_listen_button_shows_a_popup()
    {
        // SDL finds no driver of this name, so opening a device fails even on a machine with
        // sound. The real speaker then has to take the place of the recording one, which would
        // accept the samples.
        SDL.SDL3.SDL_SetHint(SDL.SDL3.SDL_HINT_AUDIO_DRIVER, "kivora-no-such-driver");
        MediaDevices.Speaker = new SdlSpeaker();
        // Without the speech program there is no sound to play and the failure would be a
        // different one, so the test ends here without checking anything.
        if (!HaveEspeak) return;
        Directory.CreateDirectory(AppGlobalDefines.WORDBOOK_FILE_PATH);
        File.WriteAllText(AppGlobalDefines.WORDBOOK_FILE_PATH + AppGlobalDefines.WORDBOOK_FILE_NAME, "학교\n", new System.Text.UTF8Encoding(true));
        Tap(HOME + "/ReviewBtn");
        Idle();
        Tap(REVIEW + "/Card/ListenBtn");
        Idle();
        Assert.True(Active("Canvas/Popup"));
        Assert.Equal(UiText.Both("audio_no_device"), TextAt("Canvas/Popup/Card/Msg"));
    }

    /// <summary>
    /// Answers inside Ask itself, so the export goes on in the same call. A null answer stands for
    /// a cancelled dialog.
    /// </summary>
    sealed class StandInDialog(string? answer) : ISaveDialog
    {
        public string? Asked;
        public string? MissingKey => null;
        public void Ask(string title, string suggestedPath, string filterName, string pattern, Action<string?> done)
        {
            Asked = suggestedPath;
            done(answer);
        }
    }

    [Fact]
    public void The_word_book_exports_to_csv_and_flash_cards_with_meanings_and_review_state()
    {
        Directory.CreateDirectory(AppGlobalDefines.WORDBOOK_FILE_PATH);
        // One word per line: a course word, a word with no known meaning, and one with an equals
        // sign, a comma and quotes to try the escaping.
        File.WriteAllText(AppGlobalDefines.WORDBOOK_FILE_PATH + AppGlobalDefines.WORDBOOK_FILE_NAME, "학교\n쿠뽀랑\n=1+1, \"x\"\n", new System.Text.UTF8Encoding(true));
        Study.DueNow();
        Study.Answer("학교", ReviewGrade.Good);
        Study.Answer("학교", ReviewGrade.Again);   // the same day: a short-term step, not a lapse
        string chosen = _data.Sub("mine/words.csv");
        var dialog = new StandInDialog(chosen);
        // The dialog is static and would leak into other tests, so the finally block puts the real
        // one back even when an assertion fails.
        WordbookExport.Dialog = dialog;
        try
        {
            Tap(HOME + "/ReviewBtn");
            Idle();
            Tap(REVIEW + "/Export/CsvBtn");
            Idle();
            // The dialog is offered the default path, but the file must go to the path it answered
            // with.
            Assert.Equal(WordbookExport.DefaultPath(WordbookExport.CSV), dialog.Asked);
            Assert.Contains(chosen, TextAt("Canvas/Popup/Card/Msg"));
            Tap("Canvas/Popup/Card/CloseBtn");
            var bytes = File.ReadAllBytes(chosen);
            // The file starts with the UTF-8 byte order mark. It is checked here and skipped
            // below, where decoding starts at byte 3.
            Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
            // Due time, stability and difficulty are taken from the store, so the row checks how
            // they are written and not how they are scheduled.
            var c = Study.Store!.Card("학교")!;
            string due = c.DueUtc.ToString("yyyy-MM-dd'T'HH:mm'Z'", System.Globalization.CultureInfo.InvariantCulture);
            // The third word shows both escapes. It starts with "=", which a spreadsheet would run
            // as a formula, so an apostrophe goes in front; its comma and quotes then put the
            // field in quotes, with inner quotes doubled. Words without a card leave due,
            // stability and difficulty empty but write 0 for reviews and lapses.
            Assert.Equal(
                "word,meaning,explanation,example,unit,due,stability,difficulty,reviews,lapses\r\n" +
                $"학교,school,,학교까지 걸어서 십 분 걸려요. — It takes ten minutes to walk to school.,3,{due},{c.Stability.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)},{c.Difficulty.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)},2,0\r\n" +
                "쿠뽀랑,,,,,,,,0,0\r\n" +
                "\"'=1+1, \"\"x\"\"\",,,,,,,,0,0\r\n",
                System.Text.Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3));

            // A cancelled dialog writes nothing and says nothing.
            WordbookExport.Dialog = new StandInDialog(null);
            Tap(REVIEW + "/Export/CardsBtn");
            Idle();
            Assert.False(Active("Canvas/Popup"));
            Assert.False(File.Exists(WordbookExport.DefaultPath(WordbookExport.CARDS)));

            // Without a dialog (automation) the documented default path is used.
            WordbookExport.Dialog = new SdlSaveDialog();
            Tap(REVIEW + "/Export/CardsBtn");
            Idle();
            // Here fields are parted by tabs, so the third word needs neither apostrophe nor
            // quoting. A course word gets its unit as a second tag; the others carry just the
            // common one.
            Assert.Equal(
                "#separator:tab\n#html:false\n#tags column:3\n" +
                "학교\tschool\tkivora kivora::unit3\n" +
                "쿠뽀랑\t\tkivora\n" +
                "=1+1, \"x\"\t\tkivora\n",
                File.ReadAllText(WordbookExport.DefaultPath(WordbookExport.CARDS)));
        }
        finally { WordbookExport.Dialog = new SdlSaveDialog(); }
    }

    /// <summary>
    /// The language is switched while the answer is open, so the texts already on screen have to be
    /// rebuilt in place.
    /// </summary>
    [Fact]
    public void Choosing_another_language_turns_the_open_card_into_it()
    {
        Directory.CreateDirectory(AppGlobalDefines.WORDBOOK_FILE_PATH);
        File.WriteAllText(AppGlobalDefines.WORDBOOK_FILE_PATH + AppGlobalDefines.WORDBOOK_FILE_NAME, "학교\n", new System.Text.UTF8Encoding(true));
        Tap(HOME + "/ReviewBtn");
        Idle();
        Tap(REVIEW + "/ShowBtn");
        Idle();
        Assert.Contains("school", TextAt(REVIEW + "/Card/Back/Meaning"));
        Tap("Canvas/TopMenu/LangBox");
        Tap("Canvas/LangMenu/Layout/Lang1");
        Idle();
        // Switching must not turn the card back to its front.
        Assert.True(Active(REVIEW + "/Card/Back"));
        Assert.Equal("10分後", TextAt(REVIEW + "/Grades/AgainBtn/Hint"));
        // The old meaning must be gone as well as the new one present, so that adding the new text
        // below the old would fail.
        Assert.DoesNotContain("school", TextAt(REVIEW + "/Card/Back/Meaning"));
        Assert.Contains("学校", TextAt(REVIEW + "/Card/Back/Meaning"));
        Assert.Contains("今復習するカード", TextAt(REVIEW + "/Due"));
    }
}
