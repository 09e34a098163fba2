/*
 * Adds an on/off flag to a component and the hooks the engine calls through its life. Changing the
 * flag marks the scene and layout dirty, then reports to the scene only if the object is active
 * and already awoken.
 */
namespace Kivora.Engine;

/// <summary>A component that can be enabled and disabled, with the engine's lifecycle plumbing.</summary>
public abstract class Behaviour : Component
{
    [SerializeField] bool _enabled = true;
    internal bool _awoken, _started, _enableCalled;

    public bool enabled
    {
        get => _enabled;
        set
        {
            ThrowIfDestroyed();
            if (_enabled == value) return;
            _enabled = value;
            var go = _gameObject;
            // Without a live GameObject only the flag is stored.
            if (go == null) return;
            go.scene.MarkDirty();
            go.scene.MarkLayoutDirty(go._transform);
            if (!go.activeInHierarchy || !_awoken) return;
            if (value) go.scene.CallEnable(this);
            else go.scene.CallDisable(this);
        }
    }

    public bool isActiveAndEnabled => !_destroyed && _enabled && _gameObject is not null && _gameObject.activeInHierarchy;

    /// <summary>
    /// The hooks do nothing here; MonoBehaviour forwards them to its protected methods.
    /// </summary>
    internal virtual void DoAwake() { }
    internal virtual void DoOnEnable() { }
    internal virtual void DoStart() { }
    internal virtual void DoUpdate() { }
    internal virtual void DoLateUpdate() { }
    internal virtual void DoOnDisable() { }
    internal virtual void DoOnDestroy() { }
}
