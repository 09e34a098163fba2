using Kivora.Engine.UI;

namespace Kivora.Engine.Input;

/// <summary>
/// Per-scene UI dispatch: raycasts the topmost raycast-target Graphic, turns press + release into
/// clicks on the nearest interactable Button, hands drags beyond a threshold to the ScrollRect,
/// and routes keys and text to the focused InputField.
/// </summary>
internal sealed class EventSystem(Scene scene)
{
    /// <summary>Pointer travel (canvas units) after which a press becomes a drag of the scroll view.</summary>
    public const float DragThreshold = 20;

    public readonly InputState State = new();
    InputField? _focused;
    Button? _pressButton;
    ScrollRect? _pressScroll;
    List<ScrollRect> _pressScrolls = [];
    Vector2 _pressPos;
    bool _pressing, _dragging;

    /// <summary>Registered Escape handlers, bottom first (see <see cref="UI.BackHandlers"/>).</summary>
    public readonly List<(Behaviour Owner, Func<bool> Handler)> BackHandlers = new();
    int _imeFrame = -1;

    public InputField? Focused => _focused != null && !_focused._destroyed ? _focused : null;

    public void BeginFrame() => State.BeginFrame();

    public void Dispatch(InputEvent e)
    {
        switch (e)
        {
            case PointerDown d: OnDown(d.canvasPos, d.button); break;
            case PointerUp u: OnUp(u.canvasPos, u.button); break;
            case PointerMove m: OnMove(m.canvasPos); break;
            case Wheel w: OnWheel(w.dy, w.dx); break;
            case KeyDown k: State.KeysDown.Add(k.key); OnKey(k.key, k.mods); break;
            case TextInput t: OnText(t.text); break;
            case TextEditing t:
                if (t.text.Length > 0 || Focused?.compositionString.Length > 0) _imeFrame = scene.FrameCount;
                if (t.text.Length > 0) _selfCommitted = null;
                Focused?.OnComposition(t.text, t.start, t.length);
                break;
            case DropFile f: State.DroppedFiles.Add(f.path); Application.RaiseFileDropped(f.path); break;
        }
    }

    /// <summary>
    /// Keys: Tab moves between fields; the focused field takes the rest (its Escape ends the edit). Escape while the
    /// input method composes, or in the frame its composition ended, is the input method's. Otherwise Escape runs
    /// the back handlers.
    /// </summary>
    void OnKey(Key key, KeyModifiers mods)
    {
        var f = Focused;
        if (key == Key.Tab && (mods & (KeyModifiers.Ctrl | KeyModifiers.Alt | KeyModifiers.Meta)) == 0)
        {
            if (f == null || f.compositionString.Length == 0) FocusNext(f, (mods & KeyModifiers.Shift) != 0);
            return;
        }
        if (key == Key.Escape && (_imeFrame == scene.FrameCount || f?.compositionString.Length > 0)) return;
        if (f != null) { f.OnKey(key, mods); return; }
        if (key == Key.Escape) Back();
    }

    /// <summary>Focuses the next (or previous) active, interactable field in tree order, wrapping around.</summary>
    void FocusNext(InputField? from, bool backwards)
    {
        var fields = new List<InputField>();
        foreach (var t in scene.root._transform.SelfAndDescendants(false))
            foreach (var c in t._components)
                if (c is InputField x && x.enabled && !x._destroyed && x.isActiveAndEnabled && x.IsInteractable()) fields.Add(x);
        if (fields.Count == 0) return;
        int i = from == null ? -1 : fields.IndexOf(from);
        int next = i < 0 ? (backwards ? fields.Count - 1 : 0) : (i + (backwards ? fields.Count - 1 : 1)) % fields.Count;
        if (ReferenceEquals(fields[next], from)) return;
        from?.EndEdit(TouchScreenKeyboard.Status.LostFocus);
        fields[next].ActivateInputField();
    }

    public bool Back()
    {
        BackHandlers.RemoveAll(e => e.Owner._destroyed);
        foreach (var (owner, handler) in BackHandlers.ToArray().Reverse())
        {
            if (owner._destroyed || !owner.isActiveAndEnabled) continue;
            try { if (handler()) return true; }
            catch (Exception ex) { Debug.LogError($"Escape handler of \"{owner._gameObject?.Path}\" failed: {ex.Message}"); Debug.LogException(ex); return true; }
        }
        return false;
    }

    /// <summary>
    /// A field that loses the focus while composing commits the syllable itself; an input method that then commits
    /// the same syllable on its reset (IBus does) would put it a second time into whatever field has the focus by
    /// then. That echo, arriving soon and before any new composition, is dropped.
    /// </summary>
    internal void NoteSelfCommit(string text) => _selfCommitted = (text, scene.TimeNow);

    void OnText(string text)
    {
        if (_selfCommitted is { } sc)
        {
            _selfCommitted = null;
            if (sc.Text == text && scene.TimeNow - sc.At < SelfCommitEchoSeconds) return;
        }
        if (Focused?.compositionString.Length > 0) _imeFrame = scene.FrameCount;
        Focused?.OnTextInput(text);
    }

    const double SelfCommitEchoSeconds = 0.5;
    (string Text, double At)? _selfCommitted;

    void OnDown(Vector2 p, int button)
    {
        State.MousePosition = p;
        if ((uint)button < 3) { State.Down[button] = true; State.Held[button] = true; }
        if (button != 0) return;
        var hit = Raycast(p);
        var go = hit?._gameObject;
        var field = go == null ? null : Nearest<InputField>(go, f => f.IsInteractable());
        if (Focused != null && !ReferenceEquals(Focused, field)) Focused.EndEdit(TouchScreenKeyboard.Status.LostFocus);
        _pressButton = go == null ? null : Nearest<Button>(go, b => b.IsInteractable());
        _pressScrolls = ScrollChain(PointerTarget(p));
        foreach (var s in _pressScrolls) s.StopMovement();
        _pressScroll = null;
        _pressPos = p;
        _pressing = true;
        _dragging = false;
        _pressButton?.SetPressed(true);
        field?.OnPointerDown(p);
    }

    void OnMove(Vector2 p)
    {
        State.MousePosition = p;
        if (!_pressing) return;
        if (!_dragging && Vector2.Distance(p, _pressPos) > DragThreshold) StartDrag(p);
        if (_dragging && _pressScroll != null && !_pressScroll._destroyed) _pressScroll.Drag(p);
    }

    /// <summary>
    /// The press travelled past the threshold: it is a drag (or a swipe), never a click. The innermost scroll
    /// view under the press that scrolls along the drag's main axis and can still move that way takes it.
    /// </summary>
    void StartDrag(Vector2 p)
    {
        _dragging = true;
        _pressButton?.SetPressed(false);
        _pressButton = null;
        var d = p - _pressPos;
        bool horizontalDrag = MathF.Abs(d.x) > MathF.Abs(d.y);
        var move = horizontalDrag ? new Vector2(d.x, 0) : new Vector2(0, d.y);
        _pressScroll = Pick(_pressScrolls, move, horizontalDrag ? 0 : 1);
        _pressScroll?.BeginDrag(_pressPos);
    }

    void OnUp(Vector2 p, int button)
    {
        State.MousePosition = p;
        if ((uint)button < 3) { State.Up[button] = true; State.Held[button] = false; }
        if (button != 0 || !_pressing) return;
        if (!_dragging && Vector2.Distance(p, _pressPos) > DragThreshold) StartDrag(p);
        var b = _pressButton;
        var scroll = _pressScroll;
        _pressing = false;
        _pressButton = null;
        _pressScroll = null;
        _pressScrolls = [];
        if (_dragging)
        {
            _dragging = false;
            if (scroll != null && !scroll._destroyed) { scroll.Drag(p); scroll.EndDrag(); }
            return;
        }
        if (b == null || b._destroyed) return;
        b.SetPressed(false);
        var hit = Raycast(p);
        if (hit != null && hit.transform.IsChildOf(b.transform)) b.Press();
    }

    void OnWheel(float dy, float dx)
    {
        State.ScrollDelta += dy;
        var target = PointerTarget(State.MousePosition);
        // A field whose text overflows its box scrolls that first.
        if (dy != 0 && target != null && Nearest<InputField>(target, f => f.isActiveAndEnabled) is { } field && field.WheelScroll(dy)) return;
        var chain = ScrollChain(target);
        if (dy != 0) Pick(chain, new Vector2(0, -dy), 1)?.OnWheel(0, dy);
        if (dx != 0) Pick(chain, new Vector2(dx, 0), 0)?.OnWheel(dx, 0);
    }

    /// <summary>
    /// The innermost scroll view of <paramref name="chain"/> that scrolls along <paramref name="axis"/> and can still
    /// move its content by <paramref name="contentDelta"/>; else the innermost along that axis (it stays clamped).
    /// </summary>
    static ScrollRect? Pick(List<ScrollRect> chain, Vector2 contentDelta, int axis)
    {
        ScrollRect? first = null;
        foreach (var s in chain)
        {
            if (s._destroyed || !(axis == 0 ? s.horizontal : s.vertical)) continue;
            first ??= s;
            if (s.CanMove(contentDelta)) return s;
        }
        return first;
    }

    /// <summary>Scroll views from the object up to the root, innermost first.</summary>
    static List<ScrollRect> ScrollChain(GameObject? go)
    {
        var list = new List<ScrollRect>();
        for (Transform? t = go?._transform; t is not null; t = t._parent)
            foreach (var c in t._gameObject._components)
                if (c is ScrollRect { enabled: true } s && !s._destroyed && s.isActiveAndEnabled && s.content != null) list.Add(s);
        return list;
    }

    static T? Nearest<T>(GameObject go, Func<T, bool> ok) where T : Behaviour
    {
        for (Transform? t = go._transform; t is not null; t = t._parent)
            foreach (var c in t._gameObject._components)
                if (c is T x && x.enabled && !x._destroyed && ok(x)) return x;
        return null;
    }

    public void Focus(InputField f)
    {
        if (Focused != null && !ReferenceEquals(Focused, f)) Focused.EndEdit(TouchScreenKeyboard.Status.LostFocus);
        _focused = f;
    }

    public void Unfocus(InputField f)
    {
        if (ReferenceEquals(_focused, f)) _focused = null;
    }

    public void OnDestroyed()
    {
        if (_focused != null && _focused._destroyed) _focused = null;
        if (_pressButton != null && _pressButton._destroyed) _pressButton = null;
        if (_pressScroll != null && _pressScroll._destroyed) _pressScroll = null;
        _pressScrolls.RemoveAll(s => s._destroyed);
    }

    public bool IsPointerBusy => _pressing;

    /// <summary>The topmost raycast-target Graphic under a canvas point (later siblings and children on top).</summary>
    public Graphic? Raycast(Vector2 p) => HitIn(scene.root._transform, p, false) as Graphic;

    /// <summary>
    /// What the pointer is over for scrolling: the object of the topmost raycast target, or, where no graphic
    /// takes the point (text, gaps, pictures that are no targets), the innermost scroll view whose viewport holds it.
    /// </summary>
    public GameObject? PointerTarget(Vector2 p) => HitIn(scene.root._transform, p, true) switch
    {
        Graphic g => g._gameObject,
        ScrollRect s => s._gameObject,
        _ => null,
    };

    static Component? HitIn(Transform t, Vector2 p, bool scrollAreas)
    {
        var go = t._gameObject;
        if (!go.activeSelf || go._destroyed) return null;
        bool clips = false;
        foreach (var c in go._components)
        {
            if (c is CanvasGroup { enabled: true, blocksRaycasts: false }) return null;
            if (c is Mask { enabled: true } or RectMask2D { enabled: true }) clips = true;
        }
        if (!clips && t._parent is not null)
            foreach (var c in t._parent._gameObject._components)
                if (c is ScrollRect sr && ReferenceEquals(sr.viewport, t)) clips = true;
        var rt = (RectTransform)t;
        bool inside = !clips || rt.ContainsWorldPoint(p);
        if (!inside) return null;
        for (int i = t._children.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(t._children[i], p, scrollAreas);
            if (hit != null) return hit;
        }
        for (int i = go._components.Count - 1; i >= 0; i--)
            if (go._components[i] is Graphic { enabled: true, raycastTarget: true } g && !g._destroyed && g.Raycast(p)) return g;
        if (scrollAreas)
            foreach (var c in go._components)
                if (c is ScrollRect { enabled: true } s && !s._destroyed && s.content != null && s.viewport.ContainsWorldPoint(p)) return s;
        return null;
    }
}
