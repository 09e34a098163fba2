/*
 * Turns the input records of one scene into frame state and UI calls. BeginFrame has to run before
 * the frame's records are dispatched, because it clears what the previous frame left in State. A
 * press of button 0 looks up its button, scroll view and text field once; moves and the release
 * then act on the remembered button and scroll view until the press ends. Crossing the drag
 * threshold passes the press from the button to the scroll view, so one press gives either a click
 * or a drag.
 */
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
    Vector2 _pressPos;
    bool _pressing, _dragging;

    /// <summary>
    /// Hides a field that was destroyed while focused, so callers using ?. simply do nothing.
    /// </summary>
    public InputField? Focused => _focused != null && !_focused._destroyed ? _focused : null;

    /// <summary>
    /// Resets button edges, wheel sum, keys and dropped files; Held and MousePosition carry over,
    /// so a button kept down still reads as held.
    /// </summary>
    public void BeginFrame() => State.BeginFrame();

    public void Dispatch(InputEvent e)
    {
        switch (e)
        {
            case PointerDown d: OnDown(d.canvasPos, d.button); break;
            case PointerUp u: OnUp(u.canvasPos, u.button); break;
            case PointerMove m: OnMove(m.canvasPos); break;
            case Wheel w: OnWheel(w.dy); break;
            // The key is recorded even while a field has focus, so Input.GetKeyDown also sees keys
            // typed into a field.
            case KeyDown k: State.KeysDown.Add(k.key); Focused?.OnKey(k.key, k.mods); break;
            case TextInput t: Focused?.OnTextInput(t.text); break;
            case TextEditing t: Focused?.OnComposition(t.text, t.start, t.length); break;
            case DropFile f: State.DroppedFiles.Add(f.path); Application.RaiseFileDropped(f.path); break;
        }
    }

    void OnDown(Vector2 p, int button)
    {
        State.MousePosition = p;
        // The uint cast turns a negative number into a huge one, so a single comparison rejects
        // both -1 and 3.
        if ((uint)button < 3) { State.Down[button] = true; State.Held[button] = true; }
        if (button != 0) return;
        var hit = Raycast(p);
        var go = hit?._gameObject;
        var field = go == null ? null : Nearest<InputField>(go, f => f.IsInteractable());
        // A press on anything but the focused field, empty space included, ends its edit; pressing
        // the same field again keeps it.
        if (Focused != null && !ReferenceEquals(Focused, field)) Focused.EndEdit(TouchScreenKeyboard.Status.LostFocus);
        _pressButton = go == null ? null : Nearest<Button>(go, b => b.IsInteractable());
        // Looked up independently of the button, so one press can hold a button and the scroll
        // view around it until the travel decides between them.
        _pressScroll = go == null ? null : Nearest<ScrollRect>(go, s => s.isActiveAndEnabled && s.content != null);
        _pressPos = p;
        _pressing = true;
        _dragging = false;
        _pressButton?.SetPressed(true);
        field?.OnPointerDown(p);
    }

    void OnMove(Vector2 p)
    {
        State.MousePosition = p;
        // Without a live scroll view a press never becomes a drag, so such a button stays pressed
        // however far the pointer moves and OnUp decides by the release point.
        if (!_pressing || _pressScroll == null || _pressScroll._destroyed) return;
        if (!_dragging && Vector2.Distance(p, _pressPos) > DragThreshold)
        {
            _dragging = true;
            _pressButton?.SetPressed(false);
            _pressButton = null;
            // Gets the press point rather than p, so together with the Drag call below the scroll
            // view sees the whole travel.
            _pressScroll.BeginDrag(_pressPos);
        }
        if (_dragging) _pressScroll.Drag(p);
    }

    void OnUp(Vector2 p, int button)
    {
        State.MousePosition = p;
        if ((uint)button < 3) { State.Up[button] = true; State.Held[button] = false; }
        if (button != 0 || !_pressing) return;
        // Covers a release that arrives without a move in between: a press at (0, 0) and a release
        // at (0, 50) still scroll instead of clicking.
        if (!_dragging && Vector2.Distance(p, _pressPos) > DragThreshold && _pressScroll != null && !_pressScroll._destroyed)
        {
            _pressScroll.BeginDrag(_pressPos);
            _pressScroll.Drag(p);
            _dragging = true;
        }
        // Kept in a local so the press can be cleared before Press runs; code called by the click
        // already sees IsPointerBusy as false.
        var b = _pressButton;
        _pressing = false;
        _pressButton = null;
        if (_dragging) { _dragging = false; _pressScroll = null; return; }
        _pressScroll = null;
        if (b == null || b._destroyed) return;
        b.SetPressed(false);
        var hit = Raycast(p);
        // The release must hit something in the button's own hierarchy, so sliding off before
        // letting go cancels the click.
        if (hit != null && hit.transform.IsChildOf(b.transform)) b.Press();
    }

    void OnWheel(float dy)
    {
        // Notches add up within a frame, so two records of 1 read as 2.
        State.ScrollDelta += dy;
        var hit = Raycast(State.MousePosition);
        if (hit == null) return;
        Nearest<ScrollRect>(hit._gameObject, s => s.isActiveAndEnabled && s.content != null)?.OnWheel(dy);
    }

    /// <summary>
    /// Climbs from the object to its ancestors; a disabled, destroyed or refused component is
    /// passed over, so an outer match can still be found.
    /// </summary>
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
        // A late call from a field that already lost the focus must not take it from the new one.
        if (ReferenceEquals(_focused, f)) _focused = null;
    }

    public void OnDestroyed()
    {
        // Drops references only; _pressing stays set, so IsPointerBusy holds until the release.
        if (_focused != null && _focused._destroyed) _focused = null;
        if (_pressButton != null && _pressButton._destroyed) _pressButton = null;
        if (_pressScroll != null && _pressScroll._destroyed) _pressScroll = null;
    }

    public bool IsPointerBusy => _pressing;

    /// <summary>The topmost raycast-target Graphic under a canvas point (later siblings and children on top).</summary>
    public Graphic? Raycast(Vector2 p) => HitIn(scene.root._transform, p);

    /// <summary>
    /// Searches children last to first and only then the object's own graphics, so the first hit is
    /// the topmost one.
    /// </summary>
    static Graphic? HitIn(Transform t, Vector2 p)
    {
        var go = t._gameObject;
        if (!go.activeSelf || go._destroyed) return null;
        bool clips = false;
        foreach (var c in go._components)
        {
            // Returning here shuts out the whole subtree, not just this object.
            if (c is CanvasGroup { enabled: true, blocksRaycasts: false }) return null;
            if (c is Mask { enabled: true } or RectMask2D { enabled: true }) clips = true;
        }
        // A ScrollRect's viewport clips even without a mask component; only the direct parent is
        // searched for that ScrollRect.
        if (!clips && t._parent is not null)
            foreach (var c in t._parent._gameObject._components)
                if (c is ScrollRect sr && ReferenceEquals(sr.viewport, t)) clips = true;
        var rt = (RectTransform)t;
        // An object that does not clip is entered even when the point lies outside it, because its
        // children may extend beyond its rect.
        bool inside = !clips || rt.ContainsWorldPoint(p);
        if (!inside) return null;
        for (int i = t._children.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(t._children[i], p);
            if (hit != null) return hit;
        }
        for (int i = go._components.Count - 1; i >= 0; i--)
            if (go._components[i] is Graphic { enabled: true, raycastTarget: true } g && !g._destroyed && g.Raycast(p)) return g;
        return null;
    }
}
