namespace Kivora.Engine.UI;

/// <summary>Something drawn in its RectTransform's rect; with <see cref="raycastTarget"/> it receives pointer hits.</summary>
public abstract class Graphic : MonoBehaviour
{
    [SerializeField] Color _color = Color.white;
    [SerializeField] bool _raycastTarget = true;
    internal Selectable? _tintSource;

    public virtual Color color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    public bool raycastTarget
    {
        get => _raycastTarget;
        set { _raycastTarget = value; }
    }

    /// <summary>Colour to draw with: <see cref="color"/> times the press/disabled tint of a Selectable using this graphic.</summary>
    public Color drawColor => _tintSource != null && !_tintSource._destroyed ? _color * _tintSource.CurrentTint : _color;

    /// <summary>Whether a canvas point hits this graphic (its rect, honouring rotation and scale).</summary>
    public virtual bool Raycast(Vector2 canvasPoint) => rectTransform.ContainsWorldPoint(canvasPoint);

    public void SetNativeSize()
    {
        if (this is Image { sprite: { } s }) rectTransform.sizeDelta = s.size;
    }
}
