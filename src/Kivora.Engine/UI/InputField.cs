using System.Globalization;
using Kivora.Engine.Input;
using Kivora.Engine.Platform;

namespace Kivora.Engine.UI;

/// <summary>
/// Single- or multi-line text entry: caret, selection, IME composition (shown at the caret while
/// composing), clipboard, character limit, and the keyboard status that tells how editing ended.
/// <see cref="onEndEdit"/> fires after <see cref="touchScreenKeyboard"/>'s status is set.
/// </summary>
public class InputField : Selectable
{
    [SerializeField] string _text = "";
    [SerializeField] int _characterLimit;
    [SerializeField] bool _multiLine;
    [SerializeField] Text? _textComponent;
    [SerializeField] Text? _placeholderText;
    [SerializeField] UIEvent<string> _onValueChanged = new();
    [SerializeField] UIEvent<string> _onEndEdit = new();

    int _caret, _anchor;
    string _composition = "";
    bool _focused;
    // Text longer than the box scrolls inside it: how far (text units, down from the top), and whether the
    // next draw brings the caret into view (after an edit or a caret move; not after a wheel scroll).
    float _scrollY;
    bool _followCaret = true;

    /// <summary>How far the text is scrolled up inside the box (canvas units; 0 = its first line at the top).</summary>
    public float textScrollY => _scrollY;

    public UIEvent<string> onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new(); }
    public UIEvent<string> onEndEdit { get => _onEndEdit; set => _onEndEdit = value ?? new(); }

    /// <summary>0 = no limit; counted in UTF-16 units, never splitting a surrogate pair.</summary>
    public int characterLimit { get => _characterLimit; set { _characterLimit = Math.Max(0, value); } }
    public bool multiLine { get => _multiLine; set => _multiLine = value; }

    public TouchScreenKeyboard? touchScreenKeyboard { get; private set; }
    public bool isFocused => _focused;
    public string compositionString => _composition;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public int caretPosition
    {
        get => _caret;
        set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); Refresh(); }
    }

    public int selectionAnchorPosition { get => _anchor; set { _anchor = Math.Clamp(value, 0, _text.Length); Refresh(); } }
    public int selectionFocusPosition { get => _caret; set { _caret = Math.Clamp(value, 0, _text.Length); Refresh(); } }

    public Text? textComponent
    {
        // Looks the label up on first use and keeps it; while none is found, later reads search
        // again.
        get => _textComponent ??= FindTextComponent();
        set { _textComponent = value; Refresh(); }
    }

    /// <summary>The child Text named "Placeholder" that shows while the field is empty.</summary>
    public Text? placeholderTextComponent
    {
        get => _placeholderText ??= transform.Find("Placeholder")?.gameObject.GetComponent<Text>();
        set { _placeholderText = value; Refresh(); }
    }

    /// <summary>Text of the placeholder label ("" when there is none).</summary>
    public string placeholder
    {
        get => placeholderTextComponent?.text ?? "";
        set { if (placeholderTextComponent is { } p) p.text = value; }
    }

    /// <summary>Caret index in the displayed text (after the composition while composing).</summary>
    public int DisplayCaretIndex => _caret + _composition.Length;
    /// <summary>Range of the IME composition in the displayed text (length 0 when none).</summary>
    public (int Start, int Length) DisplayComposition => (_caret, _composition.Length);
    /// <summary>Selected range in the displayed text (length 0 when none).</summary>
    public (int Start, int Length) DisplaySelection =>
        _composition.Length > 0 ? (_caret, 0) : (Math.Min(_anchor, _caret), Math.Abs(_anchor - _caret));

    Text? FindTextComponent()
    {
        var t = transform.Find("Text")?.gameObject.GetComponent<Text>();
        if (t != null) return t;
        // Skips the placeholder, since using it as the label would overwrite its hint with the
        // field's text.
        foreach (var c in gameObject.GetComponentsInChildren<Text>(true))
            if (!ReferenceEquals(c, placeholderTextComponent)) return c;
        return null;
    }

    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_focused) EndEdit(TouchScreenKeyboard.Status.LostFocus);
    }

    public void Select() => ActivateInputField();

    /// <summary>Gives the field the keyboard focus (status Visible).</summary>
    public void ActivateInputField()
    {
        // Returning early when already focused keeps the caret, the selection and the keyboard
        // object, which matters because OnPointerDown calls this on every press.
        if (_focused || !IsInteractable()) return;
        var events = gameObject.scene.Events;
        events.Focus(this);
        _focused = true;
        touchScreenKeyboard = new TouchScreenKeyboard { text = _text };
        _caret = _anchor = _text.Length;
        Services.TextInput.Start(transform.WorldRect);
        Refresh();
    }

    /// <summary>Ends editing as if the focus went elsewhere (status LostFocus, then onEndEdit).</summary>
    public void DeactivateInputField()
    {
        if (_focused) EndEdit(TouchScreenKeyboard.Status.LostFocus);
    }

    internal void EndEdit(TouchScreenKeyboard.Status status)
    {
        if (!_focused) return;
        if (status != TouchScreenKeyboard.Status.Canceled && _composition.Length > 0)
        {
            var c = _composition;
            _composition = "";
            Insert(c);
            if (_gameObject is not null && !_destroyed) _gameObject.scene.Events.NoteSelfCommit(c);
        }
        _composition = "";
        _focused = false;
        if (touchScreenKeyboard != null)
        {
            touchScreenKeyboard.status = status;
            touchScreenKeyboard.active = false;
            touchScreenKeyboard.text = _text;
        }
        if (_gameObject is not null && !_destroyed) _gameObject.scene.Events.Unfocus(this);
        Services.TextInput.Stop();
        Refresh();
        _onEndEdit.Invoke(_text);
    }

    internal void OnPointerDown(Vector2 canvasPos)
    {
        ActivateInputField();
        if (!_focused) return;
        var tc = textComponent;
        if (tc == null || _composition.Length > 0) return;
        var wr = tc.rectTransform.WorldRect;
        int idx = tc.GetLayout().HitTest(canvasPos.x - wr.xMin, wr.yMax - canvasPos.y + _scrollY);
        _caret = _anchor = Math.Clamp(idx, 0, _text.Length);
        Refresh();
    }

    internal void OnTextInput(string s)
    {
        if (!_focused) return;
        // The committed text takes the place of the composition, so that is cleared before Insert
        // redraws.
        _composition = "";
        Insert(s);
        if (touchScreenKeyboard != null) touchScreenKeyboard.status = TouchScreenKeyboard.Status.Visible;
    }

    internal void OnComposition(string s, int start, int length)
    {
        if (!_focused) return;
        // The first composed text replaces the selection, as typing would. Abandoning the
        // composition afterwards does not bring the deleted text back.
        if (_composition.Length == 0 && s.Length > 0 && _anchor != _caret) DeleteSelection();
        _composition = s ?? "";
        Refresh();
    }

    internal void OnKey(Key key, KeyModifiers mods)
    {
        if (!_focused) return;
        // Ctrl and Meta count alike, so the shortcuts work with either key.
        bool ctrl = (mods & (KeyModifiers.Ctrl | KeyModifiers.Meta)) != 0;
        bool shift = (mods & KeyModifiers.Shift) != 0;
        if (_composition.Length > 0 && key is not (Key.Enter or Key.Escape)) return; // the IME owns these keys while composing
        switch (key)
        {
            case Key.Enter:
                // Plain Enter ends editing even in a multi-line field; Shift+Enter makes the new
                // line there.
                if (_multiLine && shift) { Insert("\n"); return; }
                EndEdit(TouchScreenKeyboard.Status.Done);
                return;
            case Key.Escape:
                EndEdit(TouchScreenKeyboard.Status.Canceled);
                return;
            case Key.Backspace:
                if (_anchor != _caret) DeleteSelection();
                else if (_caret > 0) { int from = PrevIndex(_caret); Replace(from, _caret, ""); }
                return;
            case Key.Delete:
                if (_anchor != _caret) DeleteSelection();
                else if (_caret < _text.Length) Replace(_caret, NextIndex(_caret), "");
                return;
            // With a selection and no Shift, the caret jumps to the selection's left edge instead
            // of moving one step: anchor 2 and caret 6 give 2.
            case Key.Left: Move(_anchor != _caret && !shift ? Math.Min(_anchor, _caret) : PrevIndex(_caret), shift); return;
            case Key.Right: Move(_anchor != _caret && !shift ? Math.Max(_anchor, _caret) : NextIndex(_caret), shift); return;
            case Key.Home: Move(0, shift); return;
            case Key.End: Move(_text.Length, shift); return;
            // Without Ctrl or Meta, letter keys fall through to the default and do nothing here;
            // their characters arrive through OnTextInput.
            case Key.A when ctrl: _anchor = 0; _caret = _text.Length; Refresh(); return;
            case Key.C when ctrl: if (_anchor != _caret) Services.Clipboard.SetText(Selected()); return;
            case Key.X when ctrl: if (_anchor != _caret) { Services.Clipboard.SetText(Selected()); DeleteSelection(); } return;
            case Key.V when ctrl:
            {
                var clip = Services.Clipboard.GetText();
                if (!string.IsNullOrEmpty(clip)) Insert(clip);
                return;
            }
            default: return; // Tab and the rest: nothing special
        }
    }

    string Selected() { int a = Math.Min(_anchor, _caret), b = Math.Max(_anchor, _caret); return _text[a..b]; }

    void Move(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        // When extending, the anchor stays put, so the selection grows or shrinks from it.
        if (!extend) _anchor = _caret;
        Refresh();
    }

    void DeleteSelection()
    {
        int a = Math.Min(_anchor, _caret), b = Math.Max(_anchor, _caret);
        Replace(a, b, "");
    }

    /// <summary>Inserts at the caret (replacing the selection), cut to the character limit.</summary>
    void Insert(string s)
    {
        // Cleaned before the limit is applied, because turning "\r\n" into one character shortens
        // the text.
        s = Clean(s);
        int a = Math.Min(_anchor, _caret), b = Math.Max(_anchor, _caret);
        if (_characterLimit > 0)
        {
            // Counts the selection as already removed: with limit 10, 9 units of text and 4
            // selected, there is room for 5.
            int room = _characterLimit - (_text.Length - (b - a));
            // With no room left the new text is dropped, but the selection is still deleted. This
            // happens when the limit was lowered below the current length.
            if (room <= 0) { if (b > a) Replace(a, b, ""); return; }
            if (s.Length > room)
            {
                int cut = room;
                // With room for 3, a surrogate pair in the third and fourth units moves the cut
                // back to 2.
                if (cut > 0 && char.IsHighSurrogate(s[cut - 1])) cut--;
                s = s[..cut];
            }
        }
        if (s.Length == 0 && a == b) return;
        Replace(a, b, s);
    }

    string Clean(string s)
    {
        // "\r\n" is handled first so that one line end does not turn into two characters.
        if (_multiLine) return s.Replace("\r\n", "\n").Replace('\r', '\n');
        return s.Replace("\r\n", " ").Replace('\r', ' ').Replace('\n', ' ');
    }

    /// <summary>
    /// Needs 0 &lt;= a &lt;= b &lt;= _text.Length; callers pass the ordered ends of the selection
    /// or neighbouring text element bounds.
    /// </summary>
    void Replace(int a, int b, string s)
    {
        var next = string.Concat(_text.AsSpan(0, a), s, _text.AsSpan(b));
        _caret = _anchor = a + s.Length;
        // Replacing text with the same text still collapses the selection but raises no event.
        if (next == _text) { Refresh(); return; }
        _text = next;
        Refresh();
        _onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Steps by text element, not by UTF-16 unit. For "a", "e" with a combining accent, then "b",
    /// the starts are 0, 1 and 3, so going back from 3 lands on 1.
    /// </summary>
    int PrevIndex(int i)
    {
        if (i <= 0) return 0;
        var starts = StringInfo.ParseCombiningCharacters(_text);
        int prev = 0;
        foreach (var st in starts) { if (st >= i) break; prev = st; }
        return prev;
    }

    /// <summary>
    /// Finds the first element start after i, or the text's end when i is in the last element; in
    /// the same example 1 leads to 3.
    /// </summary>
    int NextIndex(int i)
    {
        if (i >= _text.Length) return _text.Length;
        foreach (var st in StringInfo.ParseCombiningCharacters(_text)) if (st > i) return st;
        return _text.Length;
    }

    void SetText(string? value, bool notify)
    {
        // Null is stored as an empty string, so _text stays non-null.
        value ??= "";
        if (!_multiLine) value = value.Replace("\r\n", " ").Replace('\r', ' ').Replace('\n', ' ');
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value[.._characterLimit];
        if (value == _text) return;
        _text = value;
        // Caret and anchor keep their places unless the new text is shorter, in which case they
        // are pulled back to its end.
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        if (touchScreenKeyboard != null) touchScreenKeyboard.text = _text;
        Refresh();
        if (notify) _onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// The renderer, drawing the label: keeps the text inside the box, scrolled so the caret shows while editing;
    /// at the top when not editing. Returns the offset to draw with.
    /// </summary>
    internal float ScrollForDraw(float textHeight, float boxHeight, float caretTop, float caretBottom)
    {
        float max = Math.Max(0, textHeight - boxHeight);
        if (!_focused) _scrollY = 0;
        else if (_followCaret)
        {
            if (caretBottom - _scrollY > boxHeight) _scrollY = caretBottom - boxHeight;
            if (caretTop - _scrollY < 0) _scrollY = caretTop;
        }
        _scrollY = Math.Clamp(_scrollY, 0, max);
        return _scrollY;
    }

    /// <summary>The wheel over the field: scrolls its text when it overflows the box; false when it cannot move that way.</summary>
    internal bool WheelScroll(float notches)
    {
        var tc = textComponent;
        if (tc == null) return false;
        var r = tc.rectTransform.rect;
        float max = Math.Max(0, tc.GetLayout().Height - r.height);
        float next = Math.Clamp(_scrollY - notches * tc.fontSize * 1.5f, 0, max);
        if (MathF.Abs(next - _scrollY) < 0.01f) return false;
        _scrollY = next;
        _followCaret = false;
        SetVerticesDirty();
        return true;
    }

    void Refresh()
    {
        if (_gameObject is null) return;
        _followCaret = true;
        SetVerticesDirty();
        var tc = textComponent;
        tc?.SetDisplay(_composition.Length == 0 ? _text : _text.Insert(Math.Min(_caret, _text.Length), _composition), plain: true);
        var ph = placeholderTextComponent;
        if (ph != null) ph.enabled = _text.Length == 0 && _composition.Length == 0;
    }
}
