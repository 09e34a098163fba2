/*
 * Keeps what interactive controls share: an interactable flag and a pressed flag, from which
 * CurrentTint picks one of three colours. The control registers itself as _tintSource on its
 * graphic, either in Awake or through the targetGraphic setter. Changes of state mark the vertices
 * dirty so that the new tint gets drawn.
 */
namespace Kivora.Engine.UI;

/// <summary>Base of interactive controls: an interactable flag and a press/disabled tint on the target graphic.</summary>
public abstract class Selectable : MonoBehaviour
{
    [SerializeField] bool _interactable = true;
    [SerializeField] Graphic? _targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    internal bool _pressed;

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; SetVerticesDirty(); }
    }

    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            // Unlinks the old graphic only while it still points here, so one that another control
            // has since claimed keeps its link.
            if (_targetGraphic != null && ReferenceEquals(_targetGraphic._tintSource, this)) _targetGraphic._tintSource = null;
            _targetGraphic = value;
            if (value != null) value._tintSource = this;
            SetVerticesDirty();
        }
    }

    protected override void Awake()
    {
        if (_targetGraphic == null) targetGraphic = GetComponent<Graphic>();
        else _targetGraphic._tintSource = this;
    }

    /// <summary>Interactable, enabled, active and not switched off by a CanvasGroup above.</summary>
    public virtual bool IsInteractable() => _interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(_gameObject);

    /// <summary>
    /// Disabled is tested first, so a control held down while it stops being interactable shows
    /// disabledColor.
    /// </summary>
    internal Color CurrentTint => !IsInteractable() ? disabledColor : _pressed ? pressedColor : normalColor;

    internal void SetPressed(bool p)
    {
        if (_pressed == p) return;
        _pressed = p;
        SetVerticesDirty();
    }

    protected override void OnDisable() => _pressed = false;
}
