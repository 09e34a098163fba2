using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Shell;

/// <summary>A content size fitter that animates each change of the fitted size at <see cref="speed"/> per second.</summary>
public sealed class ContentSizeFitterAnimation : ContentSizeFitter
{
    const float EQUAL_SQR = 9.9999994e-11f;

    public RectTransform? tr;
    public Vector2 beforeSizeDeltaSize;
    public Vector2 targetSizeDeltaSize;
    public bool isFirstVertical = true;
    public bool isFirstHorizontal = true;
    public float time;
    /// <summary>Progress per second; the animation lasts 1 / speed seconds.</summary>
    public float speed = 4f;

    protected override void Awake()
    {
        base.Awake();
        tr = rectTransform;
    }

    bool Animating => !SameSize(targetSizeDeltaSize, beforeSizeDeltaSize);

    static bool SameSize(Vector2 a, Vector2 b)
    {
        float dx = a.x - b.x, dy = a.y - b.y;
        return dx * dx + dy * dy < EQUAL_SQR;
    }

    protected override void SetLayoutVertical()
    {
        if (Animating || tr == null) return;
        base.SetLayoutVertical();
        float h = tr.sizeDelta.y;
        if (isFirstVertical)
        {
            beforeSizeDeltaSize.y = h;
            targetSizeDeltaSize.y = h;
            isFirstVertical = false;
            return;
        }
        time = 0;
        targetSizeDeltaSize.y = h;
        tr.sizeDelta = beforeSizeDeltaSize;
    }

    protected override void SetLayoutHorizontal()
    {
        // While an animation runs the width waits too, so the running animation keeps its start and progress.
        if (Animating || tr == null) return;
        base.SetLayoutHorizontal();
        float w = tr.sizeDelta.x;
        if (isFirstHorizontal)
        {
            beforeSizeDeltaSize.x = w;
            targetSizeDeltaSize.x = w;
            isFirstHorizontal = false;
            return;
        }
        time = 0;
        targetSizeDeltaSize.x = w;
        tr.sizeDelta = beforeSizeDeltaSize;
    }

    protected override void Update()
    {
        if (!Animating || tr == null) return;
        if (time > 1)
        {
            beforeSizeDeltaSize = targetSizeDeltaSize;
            // The last step may have stopped short of the target; end exactly on it, and let the next layout
            // pass see content that changed while the animation ran.
            tr.sizeDelta = targetSizeDeltaSize;
            SetLayoutDirty();
            return;
        }
        float t = Mathf.Clamp01(time);
        tr.sizeDelta = beforeSizeDeltaSize + (targetSizeDeltaSize - beforeSizeDeltaSize) * t;
        time += Time.deltaTime * speed;
    }
}
