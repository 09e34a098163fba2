namespace Kivora.Engine.UI;

/// <summary>
/// Lets an input field grow with its text up to a limit, after which the field scrolls inside: the box that holds
/// the field (<see cref="box"/>, top-pivoted, so it grows downwards) gets taller by what the text needs beyond the
/// field's authored height, at most <see cref="maxExtra"/>, and the top edge of <see cref="below"/> (the content
/// under the box) moves down by the same amount.
/// </summary>
public sealed class InputFieldGrow : MonoBehaviour
{
    public InputField? field;
    public RectTransform? box;
    public RectTransform? below;
    /// <summary>Canvas units the box may grow by.</summary>
    public float maxExtra = 400;

    float _extra;
    float _boxBase, _belowBase;
    bool _baseKnown;

    /// <summary>How much taller than authored the box is now.</summary>
    public float extra => _extra;

    protected override void Start()
    {
        if (box != null) _boxBase = box.sizeDelta.y;
        if (below != null) _belowBase = below.offsetMax.y;
        _baseKnown = true;
    }

    protected override void LateUpdate()
    {
        if (!_baseKnown || field == null || box == null || field.textComponent is not { } label) return;
        float boxHeight = label.rectTransform.rect.height - _extra;   // the label's authored height
        float want = Math.Clamp(label.GetLayout().Height - boxHeight, 0, Math.Max(0, maxExtra));
        want = MathF.Ceiling(want);
        if (MathF.Abs(want - _extra) < 1) return;
        _extra = want;
        box.sizeDelta = new Vector2(box.sizeDelta.x, _boxBase + _extra);
        if (below != null) below.offsetMax = new Vector2(below.offsetMax.x, _belowBase - _extra);
    }
}
