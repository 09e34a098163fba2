namespace Kivora.Engine;

/// <summary>Yield it from a coroutine to wait for the request; <see cref="completed"/> runs on the main thread.</summary>
public sealed class WebRequestAsyncOperation : CustomYieldInstruction
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }
    public bool isDone => webRequest.isDone;
    public override bool keepWaiting => !webRequest.isDone;
    public event Action<WebRequestAsyncOperation>? completed;

    internal void RaiseCompleted()
    {
        try { completed?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
