using System.Collections;
using System.Text;
using Kivora.Engine;

namespace Kivora.Services;

/// <summary>
/// The one client of the remote language services. Each operation posts its request at once and returns; the
/// answer, turned into the app's records, reaches the caller's callback on the main thread, once per request.
/// Requests time out after <see cref="AppSettings.requestTimeoutSeconds"/> (a time-out is a transfer error).
/// </summary>
public sealed class NetworkReqRes : MonoBehaviour
{
    public static NetworkReqRes? instance;

    /// <summary>Analyser endpoint (analysis and dictionary).</summary>
    public string uTaggerUrl = "";
    /// <summary>Named-entity endpoint.</summary>
    public string aiOpenUrl = "";
    /// <summary>Image-annotation endpoint ending in "?key="; <see cref="googleApiKey"/> is appended.</summary>
    public string visionUrl = "";
    public string googleApiKey = "";
    public string EtriApiKey = "";
    /// <summary>Request time-out in seconds.</summary>
    public int timeoutSeconds = 20;

    public Dictionary<string, string>? headers;

    /// <summary>The text most recently recognised in an image.</summary>
    public string strResult = "";

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            DestroyImmediate(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        ApplySettings(AppSettings.Current);
    }

    // The window's start points the settings at the embedded services while the scene is built: taken again here.
    protected override void Start()
    {
        ApplySettings(AppSettings.Current);
        MakeHeaders();
    }

    internal static void ResetForTests() => instance = null;

    /// <summary>Takes the endpoints, keys and time-out from <paramref name="settings"/>.</summary>
    public void ApplySettings(AppSettings settings)
    {
        uTaggerUrl = settings.analyserUrl;
        aiOpenUrl = settings.nerUrl;
        visionUrl = settings.visionUrl;
        googleApiKey = settings.visionApiKey;
        EtriApiKey = settings.nerAccessKey;
        timeoutSeconds = settings.requestTimeoutSeconds;
    }

    void MakeHeaders()
    {
        headers = new Dictionary<string, string> { ["Content-Type"] = "application/json; charset=UTF-8" };
    }

    /// <summary>
    /// Analyses <paramref name="strData"/>. The callback gets the morphemes; it gets null on a transfer error
    /// (logged "Error: …"), and also for a reply that cannot be read and for an empty <c>ret</c>.
    /// </summary>
    public void UTatggerRestRequest(string strData, int country, string ip, UTaggerCallBack callBack)
    {
        var body = ServiceJson.Write(new UTaggerRequest { surf = strData, country = country, ip = ip });
        var request = Send(uTaggerUrl, body, out string? startError);
        StartCoroutine(UTaggerAnswer(request, startError, callBack));
    }

    IEnumerator UTaggerAnswer(WebRequest? request, string? startError, UTaggerCallBack callBack)
    {
        if (request != null) yield return new WaitUntil(() => request.isDone);
        List<UTaggerData>? list = null;
        try
        {
            string? error = startError ?? ErrorOf(request!);
            if (error != null) AppLog.Line("Error: " + error);
            else list = ToUTaggerData(request!.text);
        }
        catch (Exception ex)
        {
            AppLog.Line("UTagger reply unreadable: " + ex.Message);
            list = null;
        }
        finally
        {
            request?.Dispose();
        }
        Deliver(() => callBack(list));
    }

    /// <summary>The morphemes of an analysis reply; null when it cannot be read or <c>ret</c> is missing or empty.</summary>
    internal static List<UTaggerData>? ToUTaggerData(string body)
    {
        var reply = ServiceJson.ReadUTagger(body);
        if (reply?.ret == null || reply.ret.Count == 0) return null;
        var list = new List<UTaggerData>(reply.ret.Count);
        foreach (var e in reply.ret)
        {
            if (e == null) return null;
            list.Add(new UTaggerData { bsp = e.BSP, ml = e.ML, surf = e.SURF, hint = e.HINT });
        }
        return list;
    }

    /// <summary>
    /// Looks up <paramref name="strData"/> (<paramref name="ip"/> is not sent). The callback gets the answer's
    /// lines; null on a transfer error, a reply without <c>ret</c>, and a reply that cannot be read.
    /// </summary>
    public void UTatggerDicRestRequest(string strData, int srcLang, int destLang, string ip, UTaggerDicCallBack callBack)
    {
        var body = ServiceJson.Write(new UTaggerDicRequest { word = strData, srcLang = srcLang, destLang = destLang });
        var request = Send(uTaggerUrl, body, out string? startError);
        StartCoroutine(UTaggerDicAnswer(request, startError, callBack));
    }

    IEnumerator UTaggerDicAnswer(WebRequest? request, string? startError, UTaggerDicCallBack callBack)
    {
        if (request != null) yield return new WaitUntil(() => request.isDone);
        string[]? lines = null;
        try
        {
            string? error = startError ?? ErrorOf(request!);
            if (error != null) AppLog.Line("Error: " + error);
            else
            {
                string text = request!.text;
                AppLog.Line(text);
                lines = ToDicLines(text);
            }
        }
        catch (Exception ex)
        {
            AppLog.Line("dictionary reply unreadable: " + ex.Message);
            lines = null;
        }
        finally
        {
            request?.Dispose();
        }
        Deliver(() => callBack(lines));
    }

    /// <summary>The answer split at every LF, empty pieces kept; null when <c>ret</c> or <c>dic_ret</c> is missing.</summary>
    internal static string[]? ToDicLines(string body)
    {
        var reply = ServiceJson.ReadUTaggerDic(body);
        if (reply?.ret?.dic_ret == null) return null;
        return reply.ret.dic_ret.Split('\n');
    }

    /// <summary>
    /// Asks for the sentences and named entities of <paramref name="strData"/>. The callback always runs once:
    /// on a transfer error, a refusal (result −1) or an unreadable reply it gets no entities and the text split
    /// at full stops.
    /// </summary>
    public void WiseNLURestRequest(string strData, WiseNLUSentFinishCallBack callBack)
    {
        var body = ServiceJson.Write(new WiseNLUData
        {
            access_key = EtriApiKey,
            argument = new Argument { analysis_code = "ner", text = strData },
        });
        var request = Send(aiOpenUrl, body, out string? startError);
        StartCoroutine(WiseNLUAnswer(request, startError, strData, callBack));
    }

    IEnumerator WiseNLUAnswer(WebRequest? request, string? startError, string strData, WiseNLUSentFinishCallBack callBack)
    {
        if (request != null) yield return new WaitUntil(() => request.isDone);
        (List<NEData> entities, List<string> sentences)? answer = null;
        try
        {
            if (startError == null && ErrorOf(request!) == null) answer = ToEntitiesAndSentences(request!.text);
        }
        catch (Exception ex)
        {
            AppLog.Line("WiseNLU reply unreadable: " + ex.Message);
            answer = null;
        }
        finally
        {
            request?.Dispose();
        }
        var (ne, sent) = answer ?? (new List<NEData>(), SplitAtFullStops(strData));
        Deliver(() => callBack(ne, sent));
    }

    /// <summary>Entities and sentences of a reply; null when the service refused or parts are missing.</summary>
    internal static (List<NEData>, List<string>)? ToEntitiesAndSentences(string body)
    {
        var reply = ServiceJson.ReadWiseNLU(body);
        if (reply == null || reply.result == -1) return null;
        var sentences = reply.return_object?.sentence;
        if (sentences == null) return null;
        var neList = new List<NEData>();
        var sentenceList = new List<string>();
        foreach (var s in sentences)
        {
            if (s?.text == null || s.NE == null) return null;
            sentenceList.Add(s.text);
            foreach (var ne in s.NE)
            {
                if (ne == null) return null;
                neList.Add(new NEData { text = ne.text, type = ne.type });
            }
        }
        return (neList, sentenceList);
    }

    /// <summary>
    /// The fallback sentences: split at every ".", every piece but the last gets its "." back, empty pieces go.
    /// Spaces are kept.
    /// </summary>
    public static List<string> SplitAtFullStops(string? s)
    {
        var pieces = (s ?? "").Split('.');
        var result = new List<string>();
        for (int i = 0; i < pieces.Length; i++)
        {
            string p = pieces[i];
            if (p.Length == 0) continue;
            result.Add(i < pieces.Length - 1 ? p + "." : p);
        }
        return result;
    }

    /// <summary>
    /// Sends a ready-made image-annotation body; the recognised text lands in <see cref="strResult"/>.
    /// An empty body sends nothing.
    /// </summary>
    public void CamVisionRequest(string jsonData)
    {
        if (string.IsNullOrEmpty(jsonData)) return;
        var request = Send(visionUrl + googleApiKey, jsonData, out string? startError);
        StartCoroutine(CamVisionAnswer(request, startError));
    }

    IEnumerator CamVisionAnswer(WebRequest? request, string? startError)
    {
        if (request != null) yield return new WaitUntil(() => request.isDone);
        try
        {
            string? error = startError ?? ErrorOf(request!);
            if (error != null)
            {
                AppLog.Line("Error: " + error);
                yield break;
            }
            string text = request!.text;
            AppLog.Line(text.Replace("\n", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal));
            string? description = ToVisionDescription(text);
            if (description != null)
            {
                AppLog.Line("vision description: " + description);
                strResult = description;
            }
        }
        finally
        {
            request?.Dispose();
        }
    }

    /// <summary>The first text annotation's description of the first response; null when there is none.</summary>
    internal static string? ToVisionDescription(string body)
    {
        try
        {
            var reply = ServiceJson.ReadAnnotate(body);
            var responses = reply?.responses;
            if (responses == null || responses.Count < 1) return null;
            var texts = responses[0]?.textAnnotations;
            if (texts == null || texts.Count < 1) return null;
            return texts[0]?.description;
        }
        catch (Exception ex)
        {
            AppLog.Line("vision reply unreadable: " + ex.Message);
            return null;
        }
    }

    /// <summary>The text most recently recognised in an image.</summary>
    public string GetResopnsesData() => strResult;

    /// <summary>Starts the POST now; a request that cannot even start reports its reason in <paramref name="startError"/>.</summary>
    WebRequest? Send(string url, string body, out string? startError)
    {
        startError = null;
        if (headers == null) MakeHeaders();
        WebRequest? request = null;
        try
        {
            request = WebRequest.Post(url, Encoding.UTF8.GetBytes(body));
            foreach (var h in headers!) request.SetRequestHeader(h.Key, h.Value);
            request.timeoutSeconds = timeoutSeconds;
            request.SendWebRequest();
            return request;
        }
        catch (Exception ex)
        {
            request?.Dispose();
            startError = ex.Message;
            return null;
        }
    }

    static string? ErrorOf(WebRequest request)
    {
        if (!string.IsNullOrEmpty(request.error)) return request.error;
        return request.result == WebRequestResult.Success ? null : "request failed (" + request.result + ")";
    }

    static void Deliver(Action call)
    {
        // A failing callback is the caller's fault; it must not end the frame loop or be called again.
        try { call(); }
        catch (Exception ex) { AppLog.Exception(ex); }
    }
}
