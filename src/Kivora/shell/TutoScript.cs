using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Shell;

/// <summary>The first-run tutorial: full-width pages leafed through by swipes until it is closed once.</summary>
public sealed class TutoScript : MonoBehaviour
{
    public const float PAGE_WIDTH = 1080f;
    public const float SLIDE_TIME = 0.15f;

    public int swipeCount;
    public GameObject[] tutoImage = Array.Empty<GameObject>();

    /// <summary>The arrows for a mouse; each is shown only where it can move.</summary>
    public GameObject? prevBtn, nextBtn;
    /// <summary>Closes the tutorial from its last page, in place of the next arrow.</summary>
    public GameObject? startBtn;

    // A first start opens on the tutorial's first page: its full-screen picture is decoded beside the window's start
    // rather than in the first frame (read-only here: the start phase stores the flag).
    protected override void Awake()
    {
        if (tutoImage.Length > 0 && PlayerPrefs.GetInt(DataManager.KeyWatchedTutorial, 0) == 0)
            foreach (var image in tutoImage[0].GetComponentsInChildren<Image>()) image.sprite?.Prefetch();
    }

    protected override void Start()
    {
        var dm = DataManager.Instance;
        if (dm != null && dm.__watchedTutorial != 0) gameObject.SetActive(false);
        else SetTutoImage();
    }

    /// <summary>Puts the tutorial on its first page.</summary>
    public void SetTutoImage()
    {
        swipeCount = 0;
        for (int i = 0; i < tutoImage.Length; i++) tutoImage[i].transform.anchoredPosition = new Vector2(i * PAGE_WIDTH, 0);
        RefreshArrows();
    }

    void RefreshArrows()
    {
        if (prevBtn != null && prevBtn.activeSelf != swipeCount > 0) prevBtn.SetActive(swipeCount > 0);
        bool more = swipeCount < tutoImage.Length - 1;
        if (nextBtn != null && nextBtn.activeSelf != more) nextBtn.SetActive(more);
        if (startBtn != null && startBtn.activeSelf == more) startBtn.SetActive(!more);
    }

    /// <summary>Where page 0 stands when page <see cref="swipeCount"/> fills the screen.</summary>
    float RestingX => -swipeCount * PAGE_WIDTH;

    // A swipe during a running slide starts from where the pages are, so they can come to rest between two
    // pages (or past the last one); once nothing moves they glide to the page the count says.
    protected override void LateUpdate()
    {
        if (tutoImage.Length == 0 || Mover.objList != null) return;
        float off = tutoImage[0].transform.anchoredPosition.x - RestingX;
        if (Math.Abs(off) > 0.5f) Mover.Slide(tutoImage, -off, SLIDE_TIME, SwipeComplete);
    }

    // An arrow tap waits for the frame's swipe check: a swipe that began on the arrow is released over it and
    // clicks it too, and the swipe is what the learner meant.
    Action? _pendingArrow;

    void ArrowStep(Action step)
    {
        _pendingArrow = step;
        Invoke(nameof(TakeArrowStep), 0);
    }

    void TakeArrowStep()
    {
        var step = _pendingArrow;
        _pendingArrow = null;
        var dir = SwipeManager.Instance.Direction;
        if (step == null || (dir & (SwipeManager.SwipeDirection.Right | SwipeManager.SwipeDirection.Left)) != 0) return;
        // An arrow tapped during a slide lets that slide arrive first, so pages always end whole.
        if (Mover.objList != null) Mover.Complete();
        step();
    }

    protected override void Update()
    {
        var dir = SwipeManager.Instance.Direction;
        if ((dir & SwipeManager.SwipeDirection.Right) != 0) OnSwipeRight();
        if ((dir & SwipeManager.SwipeDirection.Left) != 0) OnSwipeLeft();
    }

    internal void OnSwipeLeft()
    {
        if (swipeCount >= tutoImage.Length - 1) return;
        Mover.Slide(tutoImage, -PAGE_WIDTH, SLIDE_TIME, SwipeComplete);
        swipeCount++;
        RefreshArrows();
    }

    internal void OnSwipeRight()
    {
        if (swipeCount <= 0) return;
        Mover.Slide(tutoImage, PAGE_WIDTH, SLIDE_TIME, SwipeComplete);
        swipeCount--;
        RefreshArrows();
    }

    /// <summary>The next-page arrow: the same as a left swipe, for a mouse.</summary>
    public void OnClickNextBtn() => ArrowStep(OnSwipeLeft);

    /// <summary>The previous-page arrow: the same as a right swipe.</summary>
    public void OnClickPrevBtn() => ArrowStep(OnSwipeRight);

    PanelMoveUtil Mover => GetComponent<PanelMoveUtil>() ?? gameObject.AddComponent<PanelMoveUtil>();

    public void SwipeComplete() { }

    /// <summary>Closes the tutorial for good.</summary>
    public void OnClickCloseBtn()
    {
        var dm = DataManager.Instance;
        if (dm != null) dm.__watchedTutorial = 1;
        var uie = GetComponent<UIElement>();
        if (uie != null) uie.Hide();
        else gameObject.SetActive(false);
    }
}
