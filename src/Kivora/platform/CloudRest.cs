/*
 * Posts a JSON body over HTTP and turns the outcome into one notification. Post sends the request
 * and hands it to Await, which polls it to completion, picks onBody or onError and disposes it
 * before Raise runs the result. Both callbacks only return an Action, so parsing happens inside
 * Await's try while subscribers run after it. A send that throws skips Await and goes through
 * Later, or straight to Raise with failAtOnce.
 */
using System.Collections;
using System.Text;
using System.Text.Json;
using Kivora.Engine;

namespace Kivora.Platform;

/// <summary>One POST of a cloud REST client: sent at once, answered on the main thread exactly once.</summary>
internal static class CloudRest
{
    /// <param name="failAtOnce">a request that cannot even be sent notifies now rather than in the next frame</param>
    public static void Post(string url, string body, Func<string, Action> onBody, Func<string, Action> onError,
        bool failAtOnce = false)
    {
        WebRequest? request = null;
        try
        {
            request = WebRequest.Post(url, Encoding.UTF8.GetBytes(body));
            request.SetRequestHeader("Content-Type", "application/json; charset=UTF-8");
            request.timeoutSeconds = AppSettings.Current.requestTimeoutSeconds;
            request.SendWebRequest();
        }
        catch (Exception ex)
        {
            // Await never takes over on this path, so the request is released here; it is null
            // when WebRequest.Post itself threw.
            request?.Dispose();
            var fail = onError(ex.Message);
            if (failAtOnce) Raise(fail);
            else CoroutineHost.Run(Later(fail));
            return;
        }
        CoroutineHost.Run(Await(request, onBody, onError));
    }

    /// <summary>The URL with the key put into the query key "key" (escaped).</summary>
    public static string WithKey(string url, string key)
    {
        // An endpoint ending in an empty key parameter gets only the value; otherwise "/v1"
        // becomes "/v1?key=K" and "/v1?a=b" becomes "/v1?a=b&key=K".
        if (url.EndsWith("?key=", StringComparison.Ordinal) || url.EndsWith("&key=", StringComparison.Ordinal))
            return url + Uri.EscapeDataString(key);
        return url + (url.Contains('?') ? "&" : "?") + "key=" + Uri.EscapeDataString(key);
    }

    static IEnumerator Later(Action notify)
    {
        yield return null;
        Raise(notify);
    }

    static IEnumerator Await(WebRequest request, Func<string, Action> onBody, Func<string, Action> onError)
    {
        yield return new WaitUntil(() => request.isDone);
        Action notify;
        try
        {
            if (!string.IsNullOrEmpty(request.error) || request.result != WebRequestResult.Success)
                notify = onError(ErrorText(request));
            else
                notify = onBody(request.text);
        }
        catch (Exception ex)
        {
            // An exception from onBody, such as a JsonException on a malformed reply, lands here
            // and becomes a failure notification.
            notify = onError("unreadable reply: " + ex.Message);
        }
        finally
        {
            request.Dispose();
        }
        Raise(notify);
    }

    static string ErrorText(WebRequest request)
    {
        string error = string.IsNullOrEmpty(request.error) ? "request failed (" + request.result + ")" : request.error;
        // The server's own message is appended when the body carries one; a body that is not JSON
        // leaves the error text as it stands.
        try
        {
            var body = request.text;
            if (!string.IsNullOrEmpty(body))
            {
                var e = JsonSerializer.Deserialize(body, CloudJson.Context.CloudErrorResponse);
                if (!string.IsNullOrEmpty(e?.error?.message)) error += ": " + e.error.message;
            }
        }
        catch (JsonException) { }
        return error;
    }

    public static void Raise(Action notify)
    {
        // One subscriber's fault must not reach the frame loop.
        try { notify(); }
        catch (Exception ex) { AppLog.Exception(ex); }
    }
}
