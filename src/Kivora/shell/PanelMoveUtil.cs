using Kivora.Engine;

namespace Kivora.Shell;

/// <summary>Slides a row of panels horizontally by the same distance, ending each exactly on its target.</summary>
public sealed class PanelMoveUtil : MonoBehaviour
{
    public delegate void OnComplete();

    public OnComplete? onComplete;
    public float deltaX;
    public float time;
    public GameObject[]? objList;
    public float[] targetX = Array.Empty<float>();

    /// <summary>Starts sliding <paramref name="objList"/> by <paramref name="deltaX"/>; replaces a running slide.</summary>
    public void Slide(GameObject[] objList, float deltaX, float time, OnComplete? onComplete)
    {
        this.objList = objList;
        this.deltaX = deltaX;
        this.time = time;
        this.onComplete = onComplete;
        targetX = new float[objList.Length];
        for (int i = 0; i < objList.Length; i++) targetX[i] = objList[i].transform.anchoredPosition.x;
        for (int i = 0; i < objList.Length; i++) targetX[i] += deltaX;
        // A slide started after this object's step in the frame moved nothing yet; without a change the frame
        // loop would take the scene for idle and the slide would wait for the next input.
        SceneManager.ActiveScene?.MarkDirty();
    }

    protected override void Update()
    {
        var list = objList;
        if (list == null) return;
        // A zero or negative duration would step by infinity (or NaN): arrive at once instead.
        if (!(time > 0)) { Complete(); return; }
        for (int i = 0; i < list.Length; i++)
        {
            var rt = list[i].transform;
            float newX = rt.anchoredPosition.x + Time.deltaTime / time * deltaX;
            if (IsArrival(i, newX))
            {
                Complete();
                return;
            }
            rt.anchoredPosition = new Vector2(newX, rt.anchoredPosition.y);
        }
    }

    internal bool IsArrival(int idx, float newX) =>
        (deltaX < 0 && newX < targetX[idx]) || (deltaX > 0 && newX > targetX[idx]);

    /// <summary>Ends the slide now: every panel on its target, then the callback.</summary>
    public void Complete()
    {
        var list = objList;
        if (list != null)
            for (int i = 0; i < list.Length && i < targetX.Length; i++)
            {
                var rt = list[i].transform;
                rt.anchoredPosition = new Vector2(targetX[i], rt.anchoredPosition.y);
            }
        var done = onComplete;
        objList = null;
        targetX = Array.Empty<float>();
        onComplete = null;
        done?.Invoke();
    }
}
