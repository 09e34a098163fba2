using System.Collections;
using System.Reflection;

namespace Kivora.Engine.Timing;

/// <summary>
/// Per-scene coroutines, delayed calls by method name and delayed destroys, all driven by the
/// frame clock. Delayed calls run in due-time order, first scheduled first on equal times.
/// </summary>
internal sealed class Scheduler(Scene scene)
{
    const double Epsilon = 1e-7;
    /// <summary>How often an unmet wait condition is looked at again while nothing else is due.</summary>
    public const double ConditionPollSeconds = 0.1;

    sealed class Entry
    {
        public required double Due;
        public required long Seq;
        public MonoBehaviour? Target;
        public string? Method;
        public MethodInfo? Info;
        public float Repeat = -1;
        public Object? ToDestroy;
        public bool Cancelled;
    }

    readonly List<Coroutine> _coroutines = new();
    readonly List<Entry> _entries = new();
    long _seq, _coSeq;

    public int CoroutineCount => _coroutines.Count;
    public int InvokeCount => _entries.Count;
    public bool HasWork => _coroutines.Count > 0 || _entries.Count > 0;

    // ---- delayed calls ----

    public void Invoke(MonoBehaviour target, string methodName, float delay, float repeat)
    {
        target.ThrowIfDestroyed();
        var info = FindMethod(target.GetType(), methodName);
        if (info == null)
        {
            Debug.LogError($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        Add(new Entry { Due = scene.TimeNow + Math.Max(0, delay), Seq = _seq++, Target = target, Method = methodName, Info = info, Repeat = repeat });
    }

    internal static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(MonoBehaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    public void ScheduleDestroy(Object o, float delay) =>
        Add(new Entry { Due = scene.TimeNow + delay, Seq = _seq++, ToDestroy = o });

    void Add(Entry e)
    {
        // keep sorted by (Due, Seq): insert after every entry due at or before it
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Due > e.Due) i--;
        _entries.Insert(i, e);
    }

    public void CancelInvoke(MonoBehaviour target, string? method)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Target, target) && (method == null || e.Method == method)) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    public bool IsInvoking(MonoBehaviour target, string? method) =>
        _entries.Any(e => !e.Cancelled && ReferenceEquals(e.Target, target) && (method == null || e.Method == method));

    // ---- coroutines ----

    public Coroutine StartCoroutine(MonoBehaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine, _coSeq++);
        _coroutines.Add(c);
        Advance(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        c.IsDone = true;
        c.Stack.Clear();
        _coroutines.Remove(c);
    }

    public void StopAll(MonoBehaviour owner)
    {
        foreach (var c in _coroutines.Where(c => ReferenceEquals(c.Owner, owner)).ToList()) Stop(c);
    }

    /// <summary>Drops coroutines and delayed calls of a destroyed behaviour.</summary>
    public void Forget(MonoBehaviour owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    /// <summary>Step 3 of the frame: resume coroutines in start order, then run due delayed calls.</summary>
    public void Step()
    {
        foreach (var c in _coroutines.ToArray())
        {
            if (c.IsDone) continue;
            if (c.Owner._destroyed || !c.Owner._gameObject.activeInHierarchy) { Stop(c); continue; }
            if (IsReady(c)) Advance(c);
        }
        RunDue();
    }

    void RunDue()
    {
        long limit = _seq;
        double now = scene.TimeNow + Epsilon;
        while (true)
        {
            // A plain loop: a predicate capturing now and limit would allocate in every frame.
            Entry? e = null;
            foreach (var x in _entries)
                if (x.Due <= now && x.Seq < limit) { e = x; break; }
            if (e == null) break;
            _entries.Remove(e);
            if (e.Cancelled) continue;
            if (e.ToDestroy != null)
            {
                if (!e.ToDestroy._destroyed) scene.EnqueueDestroy(e.ToDestroy);
                continue;
            }
            var target = e.Target!;
            if (target._destroyed) continue;
            if (e.Repeat > 0)
                Add(new Entry { Due = e.Due + e.Repeat, Seq = _seq++, Target = target, Method = e.Method, Info = e.Info, Repeat = e.Repeat });
            try { e.Info!.Invoke(target, null); }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                Debug.LogError($"Invoke of {target.GetType().Name}.{e.Method} on \"{target._gameObject.Path}\" failed: {ex.InnerException.Message}");
                Debug.LogException(ex.InnerException);
            }
        }
    }

    bool IsReady(Coroutine c)
    {
        switch (c.Wait)
        {
            case null: return true;
            case WaitForSeconds: return scene.TimeNow + Epsilon >= c.ResumeAt;
            case Coroutine inner: return inner.IsDone;
            case WebRequest wr: return wr.isDone;
            case CustomYieldInstruction y:
                try { return !y.keepWaiting; }
                catch (Exception ex) { Debug.LogException(ex); return true; }
            default: return true;
        }
    }

    void Advance(Coroutine c)
    {
        c.Wait = null;
        while (c.Stack.Count > 0)
        {
            var top = c.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Debug.LogError($"Coroutine of {c.Owner.GetType().Name} on \"{c.Owner._gameObject?.Path}\" failed: {ex.GetType().Name}: {ex.Message}");
                Debug.LogException(ex);
                Stop(c);
                return;
            }
            if (!moved) { c.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    c.Wait = w;
                    c.ResumeAt = scene.TimeNow + w.seconds;
                    return;
                case Coroutine inner when !inner.IsDone:
                    c.Wait = inner;
                    return;
                case CustomYieldInstruction y:
                    c.Wait = y;
                    return;
                case WebRequest wr when !wr.isDone:
                    c.Wait = wr;
                    return;
                default:
                    c.Wait = null;
                    return;
            }
        }
        c.IsDone = true;
        _coroutines.Remove(c);
    }

    /// <summary>
    /// Seconds until the next timed event; 0 when something needs the very next frame. A coroutine waiting for a
    /// transfer or another coroutine counts as nothing due: the transfer's end wakes the loop, and the inner
    /// coroutine's own wait is counted.
    /// </summary>
    public double NextWake()
    {
        double best = double.PositiveInfinity;
        foreach (var c in _coroutines)
        {
            switch (c.Wait)
            {
                case WaitForSeconds: best = Math.Min(best, c.ResumeAt - scene.TimeNow); break;
                case WebRequest { isDone: false }:
                case WebRequestAsyncOperation { isDone: false }:
                case Coroutine { IsDone: false }:
                    break;
                case CustomYieldInstruction y:
                    // A condition (WaitUntil, …) changes with what frames do, which run anyway, or with
                    // what wakes the loop (input, transfers, posted work): checked now, then a few times a second.
                    bool waiting;
                    try { waiting = y.keepWaiting; }
                    catch (Exception) { return 0; }
                    if (!waiting) return 0;
                    best = Math.Min(best, ConditionPollSeconds);
                    break;
                default: return 0;
            }
        }
        if (_entries.Count > 0) best = Math.Min(best, _entries[0].Due - scene.TimeNow);
        return Math.Max(0, best);
    }
}
