/*
 * Holds an image's sprite, shape and outline settings and reports the sprite's size to the layout
 * system. Setters for the look mark the vertices dirty, while the sprite setter marks the layout
 * dirty because the preferred size follows from the sprite.
 */
namespace Kivora.Engine.UI;

/// <summary>A sprite, or a filled (optionally rounded, outlined) rect when it has none.</summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced }

    [SerializeField] Sprite? _sprite;
    [SerializeField] bool _preserveAspect;
    [SerializeField] float _cornerRadius;
    [SerializeField] Color? _outlineColor;
    [SerializeField] float _outlineWidth;
    [SerializeField] Type _type;

    /// <summary>
    /// Compares by reference, so another Sprite instance of equal size still counts as a change.
    /// </summary>
    public Sprite? sprite { get => _sprite; set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetLayoutDirty(); } }
    public bool preserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }
    /// <summary>Corner radius in canvas units.</summary>
    public float cornerRadius { get => _cornerRadius; set { _cornerRadius = value; SetVerticesDirty(); } }
    public Color? outlineColor { get => _outlineColor; set { _outlineColor = value; SetVerticesDirty(); } }
    public float outlineWidth { get => _outlineWidth; set { _outlineWidth = value; SetVerticesDirty(); } }
    public Type type { get => _type; set { _type = value; SetVerticesDirty(); } }

    public float minWidth => 0;
    /// <summary>
    /// Zero without a sprite, so a plain filled rect asks for no width of its own.
    /// </summary>
    public float preferredWidth => _sprite?.size.x ?? 0;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float preferredHeight => _sprite?.size.y ?? 0;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
    /// <summary>
    /// Empty because the sizes are read straight from the sprite and need no calculation
    /// beforehand.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
