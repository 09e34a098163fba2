using Kivora.Engine;
using Input = Kivora.Engine.UI.Input;

namespace Kivora.Shell;

/// <summary>
/// Detects swipes of the primary pointer: a release after more than 50 units of horizontal or 100 units of
/// vertical travel. <see cref="Direction"/> holds the swipe for the rest of the frame it completed in.
/// </summary>
public sealed class SwipeManager : MonoBehaviour
{
    [Flags]
    public enum SwipeDirection { None = 0, Left = 1, Right = 2, Up = 4, Down = 8 }

    static SwipeManager? s_instance;

    /// <summary>The one detector, made on first use (or again once the previous one is gone).</summary>
    public static SwipeManager Instance
    {
        get
        {
            if (s_instance == null)
            {
                var go = new GameObject("SwipeManager");
                s_instance = go.AddComponent<SwipeManager>();
            }
            return s_instance;
        }
    }

    internal static void ResetForTests() => s_instance = null;

    public SwipeDirection Direction { get; private set; }

    /// <summary>Where the last press began, canvas units, y up.</summary>
    internal Vector3 m_touchPosition;
    internal float m_swipeResistanceX = 50f;
    internal float m_swipeResistanceY = 100f;

    protected override void Start()
    {
        if (!ReferenceEquals(s_instance, this))
        {
            Debug.LogError("Don't instantiate SwipeManager manually");
            DestroyImmediate(this);
        }
    }

    protected override void Update()
    {
        Direction = SwipeDirection.None;
        if (Input.GetMouseButtonDown(0))
        {
            var p = Input.mousePosition;
            m_touchPosition = new Vector3(p.x, p.y, 0);
        }
        if (Input.GetMouseButtonUp(0))
        {
            var p = Input.mousePosition;
            float dx = m_touchPosition.x - p.x;
            if (Math.Abs(dx) > m_swipeResistanceX) Direction |= dx < 0 ? SwipeDirection.Right : SwipeDirection.Left;
            float dy = m_touchPosition.y - p.y;
            if (Math.Abs(dy) > m_swipeResistanceY) Direction |= dy < 0 ? SwipeDirection.Up : SwipeDirection.Down;
        }
    }

    /// <summary>True when every flag of <paramref name="dir"/> is set in <see cref="Direction"/>.</summary>
    public bool IsSwiping(SwipeDirection dir) => (Direction & dir) == dir;
}
