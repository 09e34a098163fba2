using System.Collections.Concurrent;

namespace Kivora.Engine.Hosting;

/// <summary>
/// The frame loop's door for other threads: <see cref="Post"/> runs an action at the start of the next frame,
/// <see cref="Wake"/> makes a sleeping window run that frame now. The window host installs the waker (an SDL
/// user event); transfers that end wake it too. Without a host both are harmless.
/// </summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> Posted = new();
    static Action? s_waker;

    static MainThread() => WebRequest.AnyTransferEnded += Wake;

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        Posted.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));
        Wake();
    }

    /// <summary>Wakes the window's loop (if it sleeps) so a frame runs now. Safe from any thread.</summary>
    public static void Wake()
    {
        try { Volatile.Read(ref s_waker)?.Invoke(); }
        catch (Exception) { }   // a host being torn down
    }

    internal static bool HasPosted => !Posted.IsEmpty;

    /// <summary>The host's waker; null removes it (only the one that was set).</summary>
    internal static void SetWaker(Action? waker, Action? expected = null)
    {
        if (waker != null) Volatile.Write(ref s_waker, waker);
        else Interlocked.CompareExchange(ref s_waker, null, expected);
    }

    /// <summary>Runs what was posted before this frame; how many ran.</summary>
    internal static int RunPosted()
    {
        int n = Posted.Count, ran = 0;   // what arrives meanwhile waits for the next frame
        while (n-- > 0 && Posted.TryDequeue(out var a))
        {
            ran++;
            try { a(); }
            catch (Exception ex) { Debug.LogError($"Posted work failed: {ex.Message}"); Debug.LogException(ex); }
        }
        return ran;
    }
}
