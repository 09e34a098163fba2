using System.Collections;

namespace Kivora.Engine;

/// <summary>
/// Base of controllers. Lifecycle: Awake once when first active in hierarchy, OnEnable on each
/// activation, Start once before the first Update, Update and LateUpdate every frame while active
/// and enabled, OnDisable, OnDestroy.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal override void DoAwake() => Awake();
    internal override void DoOnEnable() => OnEnable();
    internal override void DoStart() => Start();
    internal override void DoUpdate() => Update();
    internal override void DoLateUpdate() => LateUpdate();
    internal override void DoOnDisable() => OnDisable();
    internal override void DoOnDestroy() => OnDestroy();

    Timing.Scheduler Scheduler => gameObject.scene.Scheduler;

    /// <summary>Calls the parameterless method <paramref name="methodName"/> (any visibility) after <paramref name="time"/> seconds.</summary>
    public void Invoke(string methodName, float time) => Scheduler.Invoke(this, methodName, time, -1);

    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        Scheduler.Invoke(this, methodName, time, Math.Max(repeatRate, 0.0001f));

    public void CancelInvoke() => _gameObject?.scene.Scheduler.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => _gameObject?.scene.Scheduler.CancelInvoke(this, methodName);
    public bool IsInvoking() => _gameObject is not null && _gameObject.scene.Scheduler.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => _gameObject is not null && _gameObject.scene.Scheduler.IsInvoking(this, methodName);

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then once per frame as its waits allow.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ThrowIfDestroyed();
        if (!_gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because \"{_gameObject.Path}\" is inactive");
            return Coroutine.Finished(this);
        }
        return Scheduler.StartCoroutine(this, routine);
    }

    public void StopCoroutine(Coroutine? c) { if (c != null) _gameObject?.scene.Scheduler.Stop(c); }
    public void StopAllCoroutines() => _gameObject?.scene.Scheduler.StopAll(this);

    public static void print(object message) => Debug.Log(message);
}
