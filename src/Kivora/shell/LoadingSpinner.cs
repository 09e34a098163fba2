using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Shell;

/// <summary>
/// A ring of dots (the object's children) with a bright head going round while the loading box is shown. The
/// dots change every frame, so the window keeps drawing while it is up and sleeps again once it is hidden.
/// </summary>
public sealed class LoadingSpinner : MonoBehaviour
{
    /// <summary>Seconds for the head to go once round.</summary>
    public float period = 0.9f;
    public Color dotColor = new(0.23f, 0.44f, 0.97f, 1f);

    protected override void Update()
    {
        int n = transform.childCount;
        if (n == 0 || period <= 0) return;
        float head = Time.time / period % 1f * n;
        for (int i = 0; i < n; i++)
        {
            if (transform.GetChild(i).GetComponent<Image>() is not { } dot) continue;
            // Distance behind the head, 0 to n: the head is full colour, its tail fades to a fifth.
            float behind = (head - i + n) % n;
            float alpha = 0.2f + 0.8f * Math.Max(0f, 1f - behind / (n * 0.75f));
            dot.color = new Color(dotColor.r, dotColor.g, dotColor.b, alpha);
        }
    }
}
