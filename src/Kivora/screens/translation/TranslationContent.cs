using System.Collections;
using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Analysis;
using Kivora.Platform;
using Kivora.Screens;
using Kivora.Services;
using Kivora.Shell;

namespace Kivora.Screens.Translation;

/// <summary>
/// The translation screen: translates the typed Korean text with the cloud translation client and analyses it
/// sentence by sentence (named entities first, then one analyser request per sentence), showing each sentence
/// as a tappable view that opens its detail lines.
/// </summary>
public sealed partial class TranslationContent : SpeechPhotoScreen
{
    /// <summary>Receives a translation that another screen asked for.</summary>
    public delegate void GetGoogleTransStrEvent(string text);

    public const string MSG_NETWORK_ERROR = ScreenCommon.NETWORK_ERROR_TEXT;
    public const int MAX_INPUT_LENGTH = 300;
    public const string TRANSLATION_PAGE = "UIE - 1 Translation_Content";
    public const string INTRO_PAGE = "UIE - 1 Translation_Content_Intro";
    const string GOOGLE_TEXT_PATH = "TransTextBox/TransTextBack/Text";
    const string CONTENT_PATH = "Scroll View/Viewport/Content";

    // Screen references, set by the layout.
    public InputField? inputText;
    public Text? textCount;
    public GameObject? googleBox;
    public GameObject? AnalysisResult;
    public GameObject? transTextView;

    CloudTranslationClient? _gcTranslation;

    public List<string> sentenceArray = new();
    public List<NEData> neDataList = new();
    public List<List<UTaggerData>>? uTaggerDataListArray;
    public int listNum;
    public GameObject?[]? resultTextSentence;
    public bool[]? isSearchClickedList;
    public GameObject[]? resultText;
    public bool isGoogleTrans;

    // Every clear abandons the running analysis chain: its callbacks carry the generation they were sent in
    // and an answer from an older one is dropped, so it never lands in the new text's views or arrays.
    int _chainGeneration;
    bool _started;

    /// <summary>The current chain generation (tests watch it).</summary>
    internal int ChainGeneration => _chainGeneration;

    protected override void Awake() => StartUp();

    /// <summary>
    /// Subscribes to the cloud clients and the input field once. Runs when the screen first becomes active, and
    /// also when another screen asks for a translation before this one was ever shown.
    /// </summary>
    void StartUp()
    {
        if (_started) return;
        _started = true;
        try
        {
            _gcTranslation = CloudTranslationClient.Instance;
            _gcTranslation.DetectLanguageSuccessEvent += DetectLanguageSuccessEventHandler;
            _gcTranslation.GetLanguagesSuccessEvent += GetLanguagesSuccessEventHandler;
            _gcTranslation.DetectLanguageFailedEvent += DetectLanguageFailedEventHandler;
            _gcTranslation.GetLanguagesFailedEvent += GetLanguagesFailedEventHandler;
            _gcTranslation.ContentOutOfLengthEvent += ContentOutOfLengthEventHandler;
            SubscribeSpeechAndVision();
            uTaggerDataListArray = new List<List<UTaggerData>>();
            if (inputText != null) inputText.onEndEdit.AddListener(_ => OnEndEditInputField());
            BindTopMenuBackBtn();
        }
        catch (Exception ex)
        {
            AppLog.Line("[error]" + ex.Message);
        }
    }

    protected override void OnDestroy()
    {
        if (_gcTranslation != null)
        {
            _gcTranslation.DetectLanguageSuccessEvent -= DetectLanguageSuccessEventHandler;
            _gcTranslation.GetLanguagesSuccessEvent -= GetLanguagesSuccessEventHandler;
            _gcTranslation.DetectLanguageFailedEvent -= DetectLanguageFailedEventHandler;
            _gcTranslation.GetLanguagesFailedEvent -= GetLanguagesFailedEventHandler;
            _gcTranslation.ContentOutOfLengthEvent -= ContentOutOfLengthEventHandler;
        }
        UnsubscribeSpeechAndVision();
    }

    // The top bar's back button leads back to the intro page while this page is shown.
    void BindTopMenuBackBtn()
    {
        var back = PageController.Instance?.backButton;
        if (back != null) back.onClick.AddListener(() => { if (this != null && gameObject.activeInHierarchy) OnClickTopMenuBackBtn(); });
    }


    static bool IsArabic => UiText.IsRightToLeft;

    [Bind("Scroll View/Viewport/Content/AnalysisResult/Analysis_Text/Legend")] public GameObject? entityLegend;
    [Bind("Scroll View/Viewport/Content/GoogleBox/" + GOOGLE_TEXT_PATH)] public Text? googleText;
    [Bind("Scroll View/Viewport/Content/AnalysisResult/TransResult")] public TransResultView? transResultTemplate;
    [Bind(CONTENT_PATH)] public RectTransform? scrollContent;
    [Bind("TransTextView/Text")] public Text? transTextViewText;

    // ---- translate ----

    /// <summary>Translates and analyses the input text; an empty text does nothing.</summary>
    public void OnClickTranslationBtn()
    {
        string text = inputText != null ? inputText.text : "";
        if (string.IsNullOrEmpty(text)) return;
        ClearTransView();
        _askedText = text;
        ShowWhite(true);
        StartCoroutine(GoogleTranslate(text, false, null));
        int generation = _chainGeneration;
        var client = NetworkReqRes.instance;
        if (client == null)
        {
            AppLog.Line("[error]NetworkReqRes missing");
            return;
        }
        client.WiseNLURestRequest(text, (entities, sentences) =>
        {
            if (generation != _chainGeneration) return;
            WiseNLUSentFinishCallBack(entities, sentences);
        });
    }

    /// <summary>Translates unless the keyboard was cancelled or lost the focus.</summary>
    public void OnEndEditInputField()
    {
        var keyboard = inputText?.touchScreenKeyboard;
        if (keyboard == null) return;
        if (keyboard.status == TouchScreenKeyboard.Status.Canceled || keyboard.status == TouchScreenKeyboard.Status.LostFocus) return;
        OnClickTranslationBtn();
    }

    /// <summary>Keeps the counter and cuts the text back to 300 characters.</summary>
    public void OnClickInputText()
    {
        if (inputText == null) return;
        string text = inputText.text;
        int measure = Utils.instance != null ? Utils.instance.GetStringLength(text, "ASCII") : text.Length;
        if (measure <= MAX_INPUT_LENGTH)
        {
            if (textCount != null) textCount.text = measure + " / " + MAX_INPUT_LENGTH;
            return;
        }
        // Cut straight to the longest prefix that fits: the shortened text notifies once more and only sets the
        // counter. Cutting one character per notification nested one call per extra character, and a long paste
        // overflowed the stack.
        inputText.text = text.Substring(0, FittingPrefixLength(text));
    }

    /// <summary>
    /// The length of the longest prefix of <paramref name="text"/> that measures at most 300 (what removing the
    /// last UTF-16 unit until the text fits leaves), less a high surrogate left alone at its end: half a pair is
    /// not text the services can read.
    /// </summary>
    internal static int FittingPrefixLength(string text)
    {
        // Every unit measures one, so nothing longer than 300 units fits.
        int k = Math.Min(text.Length, MAX_INPUT_LENGTH);
        while (k > 0 && TextMeasure.StringLength(text.Substring(0, k), "ASCII") > MAX_INPUT_LENGTH) k--;
        if (k > 0 && char.IsHighSurrogate(text[k - 1])) k--;
        return k;
    }

    /// <summary>
    /// Sends one translation request; its answer goes to the screen or, asked for by another screen
    /// (<paramref name="isLearn"/> with a callback), to <paramref name="callBack"/>. An answer for the screen that
    /// arrives after the results were cleared is not shown.
    /// </summary>
    public IEnumerator GoogleTranslate(string inputText, bool isLearn, GetGoogleTransStrEvent? callBack)
    {
        StartUp();
        var forCaller = isLearn ? callBack : null;
        int generation = _chainGeneration;
        var request = CloudTranslationClient.FromKorean(inputText, AppGlobalDefines.MY_TRANS_LANG?.lang);
        (_gcTranslation ?? CloudTranslationClient.Instance).Translate(request, response =>
        {
            if (response.data?.translations is not { Count: > 0 }) return;
            if (forCaller != null) forCaller(CloudTranslationClient.Joined(response));
            else if (this != null && generation == _chainGeneration) TranslateSuccessEventHandler(response);
        }, error =>
        {
            if (forCaller == null && this != null) TranslateFailedEventHandler(error);
        });
        yield return null;
    }

    /// <summary>Waits one frame, puts the text into the field and translates it.</summary>
    public override IEnumerator TranslationAction(string transText)
    {
        yield return null;
        if (inputText != null) inputText.text = transText;
        OnClickTranslationBtn();
    }

    /// <summary>Shows a translation on the screen.</summary>
    public void TranslateSuccessEventHandler(TranslationResponse response)
    {
        var list = response?.data?.translations;
        if (list == null || list.Count == 0) return;
        if (googleBox != null) googleBox.SetActive(true);
        var label = GoogleText;
        if (label != null)
        {
            label.alignment = IsArabic ? TextAnchor.LowerRight : TextAnchor.LowerLeft;
            label.text += CloudTranslationClient.Joined(response!);
        }
        isGoogleTrans = true;
        if (uTaggerDataListArray is { Count: > 0 } && listNum == 0) RecordHistory();
        if (gameObject.activeInHierarchy) StartCoroutine(ContentSizeFilterOnOff());
    }

    public void TranslateFailedEventHandler(string value)
    {
        isGoogleTrans = false;
        AppLog.Line("TranslateFailedEventHandler : " + value);
    }

    void DetectLanguageSuccessEventHandler(DetectionResponse response) { }
    void GetLanguagesSuccessEventHandler(LanguagesResponse response) { }
    void DetectLanguageFailedEventHandler(string value) { }
    void GetLanguagesFailedEventHandler(string value) { }
    void ContentOutOfLengthEventHandler() { }

    Text? GoogleText => googleText;

    // ---- analysis chain ----

    /// <summary>Keeps the sentences and entities and starts the analysis with the first sentence.</summary>
    public void WiseNLUSentFinishCallBack(List<NEData> listData, List<string> sentenceList)
    {
        if (sentenceList == null || sentenceList.Count == 0)
        {
            // Nothing to analyse (a reply with no sentences): the page must not wait for analyses that never come.
            ShowWhite(false);
            return;
        }
        neDataList = listData ?? new List<NEData>();
        sentenceArray = sentenceList;
        isSearchClickedList = Enumerable.Repeat(true, sentenceList.Count).ToArray();
        resultTextSentence = new GameObject?[sentenceList.Count];
        listNum = 0;
        WiseNLUSentFinishCallBack();
    }

    /// <summary>Sends the analysis request for sentence <see cref="listNum"/>.</summary>
    public void WiseNLUSentFinishCallBack()
    {
        var client = NetworkReqRes.instance;
        if (listNum >= sentenceArray.Count || ReplayNext()) return;
        if (client == null) return;
        int generation = _chainGeneration;
        client.UTatggerRestRequest(sentenceArray[listNum], AppGlobalDefines.MY_TRANS_LANG?.utagger ?? 1, AppGlobalDefines.MY_IP_ADDR,
            data =>
            {
                if (generation != _chainGeneration) return;
                UTaggerArrayFinishCallBack(data);
            });
    }

    /// <summary>One sentence's analysis: its view, then the next sentence or the layout pass.</summary>
    public void UTaggerArrayFinishCallBack(List<UTaggerData>? listData)
    {
        if (listData == null)
        {
            ShowWhite(false);
            PopupScript.Instance?.PopupMessage(MSG_NETWORK_ERROR);
            listNum = 0;
            return;
        }
        uTaggerDataListArray ??= new List<List<UTaggerData>>();
        uTaggerDataListArray.Add(listData);
        var parser = TransResultParser.instance;
        string text = parser == null ? ""
            : listData.Count >= 1 ? parser.GetUtaggerNeTransText(listData, neDataList)
            : parser.GetUTaggerTransText(listData);
        CreateTransResultScentenceView(text);
        if (listNum < sentenceArray.Count - 1)
        {
            listNum++;
            WiseNLUSentFinishCallBack();
        }
        else
        {
            listNum = 0;
            RecordHistory();
            StartCoroutine(ContentSizeFilterOnOff());
        }
    }

    /// <summary>Clones the sentence-view template for sentence <see cref="listNum"/> and shows <paramref name="strDataList"/> in it.</summary>
    public void CreateTransResultScentenceView(string strDataList)
    {
        if (AnalysisResult == null) return;
        var template = transResultTemplate;
        if (template == null)
        {
            AppLog.Line("[error]TransResult template missing");
            return;
        }
        var view = Instantiate(template.gameObject, AnalysisResult.transform);
        view.name = "TransResult_" + listNum;
        view.transform.SetAsLastSibling();
        if (resultTextSentence != null && listNum < resultTextSentence.Length) resultTextSentence[listNum] = view;

        int k = listNum;
        var sentenceView = view.GetComponent<TransResultView>();
        sentenceView?.sentenceButton?.onClick.AddListener(() => OnClickResultText(k));
        var label = sentenceView?.sentenceText;
        if (label != null)
        {
            label.text = strDataList;
            label.alignment = TextAnchor.LowerLeft;
        }
        ShowSpellingHints(view, uTaggerDataListArray is { Count: > 0 } analyses ? analyses[^1] : null);
        view.transform.localScale = Vector3.one;
        view.SetActive(true);
        SetEntityLegend(neDataList != null && neDataList.Count > 0);
    }

    /// <summary>
    /// A word the analyser only understood after undoing a learner's slip is named on its card with the intended
    /// spelling ("혹시 ‘살아요’? · Did you mean ‘살아요’?"); the analysis shown is already that of the intended word.
    /// </summary>
    static void ShowSpellingHints(GameObject view, List<UTaggerData>? words)
    {
        var line = view.GetComponent<TransResultView>()?.hint;
        if (line == null) return;
        // The hint spells the whole word, punctuation kept; the card names the word alone.
        var hints = words?.Select(d => d.hint?.Trim().TrimEnd('.', ',', '?', '!', '…', '~', '"', '\'', '」', '』', ')'))
            .Where(h => !string.IsNullOrEmpty(h)).Distinct().ToList() ?? [];
        line.gameObject.SetActive(hints.Count > 0);
        if (hints.Count > 0 && line.GetComponentInChildren<Text>(true) is { } text)
            text.text = string.Join("\n", hints.Select(h => UiLabel.Compose(KEY_SPELLING_HINT, UiLabel.Form.Beside, h!)));
    }

    const string KEY_SPELLING_HINT = "spelling_hint";

    void SetEntityLegend(bool show)
    {
        if (entityLegend != null) entityLegend.SetActive(show);
    }

    /// <summary>First tap builds the sentence's detail lines; later taps show or hide them.</summary>
    public void OnClickResultText(int num)
    {
        var view = resultTextSentence != null && num >= 0 && num < resultTextSentence.Length ? resultTextSentence[num] : null;
        var sentenceView = view != null ? view.GetComponent<TransResultView>() : null;
        if (sentenceView?.indicator == null || sentenceView.details == null || isSearchClickedList == null) return;
        var indicator = sentenceView.indicator;
        var details = sentenceView.details.gameObject;
        if (isSearchClickedList[num])
        {
            var words = uTaggerDataListArray != null && num < uTaggerDataListArray.Count ? uTaggerDataListArray[num] : new List<UTaggerData>();
            var lines = TransResultParser.instance?.GetUTaggerNeTransDetailText(words) ?? new List<string>();
            CreateTransResultView(lines, num);
            indicator.localEulerAngles = new Vector3(0, 0, -90);
            isSearchClickedList[num] = false;
        }
        else
        {
            bool wasVisible = details.activeSelf;
            details.SetActive(!wasVisible);
            indicator.localEulerAngles = new Vector3(0, 0, wasVisible ? 0 : -90);
        }
        StartCoroutine(ContentSizeFilterOnOff());
    }

    /// <summary>Builds one detail line per entry of <paramref name="strDataList"/> in sentence view <paramref name="num"/>.</summary>
    public void CreateTransResultView(List<string> strDataList, int num)
    {
        if (strDataList == null || strDataList.Count == 0) return;
        var view = resultTextSentence?[num];
        var sentenceView = view != null ? view.GetComponent<TransResultView>() : null;
        if (sentenceView?.details == null || sentenceView.detailLine == null) return;
        var container = sentenceView.details;
        resultText = new GameObject[strDataList.Count];
        for (int i = 0; i < strDataList.Count; i++)
        {
            var line = Instantiate(sentenceView.detailLine.gameObject, container);
            line.name = "DetailLine_" + i;
            line.transform.SetAsLastSibling();
            resultText[i] = line;
            var lineView = line.GetComponent<TransDetailLine>()!;
            var label = lineView.text;
            if (label != null)
            {
                label.text = strDataList[i];
                label.alignment = DetailLineAlignment(strDataList[i], IsArabic);
                BindDetailLine(lineView, label);
            }
            line.transform.localScale = Vector3.one;
            line.SetActive(true);
        }
        container.gameObject.SetActive(true);
    }

    /// <summary>Lower left, except for Arabic: lower right unless the part after the first ':' holds Hangul.</summary>
    internal static TextAnchor DetailLineAlignment(string line, bool arabic)
    {
        if (!arabic) return TextAnchor.LowerLeft;
        var pieces = line.Split(':');
        return pieces.Length >= 2 && TextMeasure.IsHangul(pieces[1]) ? TextAnchor.LowerLeft : TextAnchor.LowerRight;
    }

    // The detail line's controls get its own text element, so they are bound when the line is built.
    void BindDetailLine(TransDetailLine line, Text label)
    {
        line.dictionaryButton?.onClick.AddListener(() => OnClickResultTextDetail(label));
        line.addButton?.onClick.AddListener(() => OnClickAddWordBookBtn(label));
    }

    /// <summary>Opens the web dictionary for the detail line's word.</summary>
    public void OnClickResultTextDetail(Text str)
    {
        string word = WordbookStore.WordBeforeColonAndParen(str.text);
        Utils.instance?.OpenKrdictUrl(AppGlobalDefines.MY_TRANS_LANG?.lang ?? "en-US", word);
    }

    /// <summary>Adds the detail line's word to the word book by the add protocol.</summary>
    public void OnClickAddWordBookBtn(Text str)
    {
        string word = Utils.GetWordFromDetailLine(str.text);
        // The sense the word had in this sentence opens first in the word book.
        ScreenCommon.AddToWordbook(word, senseLine: str.text);
    }

    // ---- layout pass, clearing, back ----

    /// <summary>Lets the scroll content take the containers' new sizes, under the white overlay.</summary>
    public IEnumerator ContentSizeFilterOnOff()
    {
        _passesRunning++;
        try
        {
            foreach (var step in LayoutPassSteps()) yield return step;
        }
        finally
        {
            _passesRunning = Math.Max(0, _passesRunning - 1);
        }
    }

    int _passesRunning;

    protected override void OnDisable()
    {
        // A pass stopped with the page would never hide the overlay.
        if (_passesRunning > 0) ShowWhite(false);
        _passesRunning = 0;
    }

    IEnumerable<object?> LayoutPassSteps()
    {
        ShowWhite(true);
        if (scrollContent is { } rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        SetContainers(false, false);
        yield return new WaitForSeconds(0.1f);
        SetContainers(isGoogleTrans, true);
        yield return new WaitForSeconds(0.1f);
        SetContainers(false, false);
        yield return new WaitForSeconds(0.1f);
        SetContainers(isGoogleTrans, true);
        yield return new WaitForSeconds(0.1f);
        ShowWhite(false);
    }

    void SetContainers(bool google, bool analysis)
    {
        if (googleBox != null) googleBox.SetActive(google);
        if (AnalysisResult != null) AnalysisResult.SetActive(analysis);
    }

    static void ShowWhite(bool show)
    {
        var white = PageController.Instance?.uieLoadingTempWhite;
        if (white == null) return;
        if (show) white.Show();
        else white.Hide();
    }

    /// <summary>Clears the results and the input field.</summary>
    public void ClickBtnX()
    {
        ClearTransView();
        // An abandoned chain will not lift the overlay any more.
        ShowWhite(false);
        if (inputText != null) inputText.text = "";
    }

    /// <summary>Removes all results and abandons a running analysis chain.</summary>
    public void ClearTransView()
    {
        _chainGeneration++;
        listNum = 0;
        uTaggerDataListArray?.Clear();
        if (transTextViewText != null) transTextViewText.text = "";
        var google = GoogleText;
        if (google != null) google.text = "";
        // The heading "문장 분석" belongs to the results: it goes with them.
        SetContainers(false, false);
        SetEntityLegend(false);
        // Views of an abandoned chain may not be in the slots; take every view under the container once.
        var views = new HashSet<GameObject>();
        if (resultTextSentence != null)
            foreach (var view in resultTextSentence)
                if (view != null) views.Add(view);
        if (AnalysisResult != null)
            foreach (Transform child in AnalysisResult.transform.children.ToArray())
                if (child.gameObject.name.StartsWith("TransResult_", StringComparison.Ordinal)) views.Add(child.gameObject);
        foreach (var view in views) Destroy(view);
        resultTextSentence = null;
        resultText = null;
    }

    /// <summary>Returns to the intro page; the input text stays.</summary>
    public void OnClickTopMenuBackBtn()
    {
        ClearTransView();
        // An abandoned chain or a layout pass cut short by hiding the page would leave the overlay up.
        ShowWhite(false);
        var pc = PageController.Instance;
        if (pc != null)
        {
            if (pc.topMenu != null) pc.topMenu.transform.anchoredPosition = new Vector2(0, -130);
            pc.ActiveTopMenuBackBtn(false);
        }
        var pages = PageParent;
        if (pages != null)
        {
            Show(pages.Find(INTRO_PAGE), true);
            Show(pages.Find(TRANSLATION_PAGE), false);
        }
    }

    /// <summary>The parent of the translation page, which also holds the intro page.</summary>
    Transform? PageParent
    {
        get
        {
            var page = transform.parent?.parent;
            return page?.parent;
        }
    }

    internal static void Show(Transform? page, bool show)
    {
        if (page == null) return;
        var uie = page.gameObject.GetComponent<UIElement>();
        if (uie != null)
        {
            if (show) uie.Show();
            else uie.Hide();
        }
        else page.gameObject.SetActive(show);
    }
}
