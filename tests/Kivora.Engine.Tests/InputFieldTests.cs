/*
 * Drives one InputField through the engine's event queue and checks its text, its label, its caret
 * and the events it raises. The constructor builds the field with a label and a placeholder and
 * records value changes and ends of editing in _events. Most tests call Focus first, because
 * typing without focus has no effect, and then Send a batch of events. Text under composition
 * stays apart from the field's text until it is committed, so the tests look at both text and the
 * display properties.
 */
using Kivora.Engine.Input;
using Kivora.Engine.Platform;
using Kivora.Engine.UI;
using Status = Kivora.Engine.UI.TouchScreenKeyboard.Status;

namespace Kivora.Engine.Tests;

using Text = Kivora.Engine.UI.Text;

[Collection("Scene")]
public sealed class InputFieldTests : IDisposable
{
    readonly TestWorld _w = new();
    readonly InputField _field;
    readonly Text _label;
    readonly List<string> _events = new();

    public InputFieldTests()
    {
        var canvas = _w.Canvas();
        var go = _w.Make("InputField", canvas.transform);
        go.transform.sizeDelta = new Vector2(800, 120);
        go.AddComponent<Image>();
        _label = _w.Make("Text", go.transform).AddComponent<Text>();
        _label.rectTransform.anchorMin = Vector2.zero;
        _label.rectTransform.anchorMax = Vector2.one;
        _label.rectTransform.sizeDelta = Vector2.zero;
        var ph = _w.Make("Placeholder", go.transform).AddComponent<Text>();
        ph.text = "한국어를 입력하세요";
        _field = go.AddComponent<InputField>();
        _field.onValueChanged.AddListener(t => _events.Add("changed:" + t));
        // Records the keyboard status as it is during the callback, which lets tests prove that
        // the status is set before the event is raised.
        _field.onEndEdit.AddListener(t => _events.Add($"end:{_field.touchScreenKeyboard?.status}:{t}"));
        _w.Frames(1);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Queues the whole batch and runs a single frame, so events in one call are handled in order
    /// within that frame.
    /// </summary>
    void Send(params InputEvent[] events)
    {
        foreach (var e in events) _w.Engine.EnqueueInput(e);
        _w.Frames(1);
    }

    void Focus() { _field.ActivateInputField(); _w.Frames(1); }

    [Fact]
    public void Typing_inserts_at_the_caret_and_the_label_shows_the_composition_while_composing()
    {
        Focus();
        // Left moves the caret from 2 to 1, and the composition shows there: 안 + 하 + 녕. The text
        // itself stays 안녕, and the displayed caret is 1 + 1 = 2, behind the composed syllable.
        Send(new TextInput("안녕"), new KeyDown(Key.Left), new TextEditing("하", 1, 0));
        Assert.Equal("안녕", _field.text);
        Assert.Equal("안하녕", _label.displayText);
        Assert.Equal((1, 1), _field.DisplayComposition);
        Assert.Equal(2, _field.DisplayCaretIndex);
        Send(new TextEditing("한", 1, 0));
        Assert.Equal("안한녕", _label.displayText);
        Send(new TextInput("한"));
        Assert.Equal("안한녕", _field.text);
        Assert.Equal("", _field.compositionString);
        Assert.Equal(2, _field.caretPosition);
        // Only committed text raises a change; the two composition steps raise none.
        Assert.Equal(new[] { "changed:안녕", "changed:안한녕" }, _events);
    }

    [Fact]
    public void Editing_keys_move_select_and_delete()
    {
        Focus();
        Send(new TextInput("abc😀d"));
        // Left steps over the d, then Backspace removes both UTF-16 units of the emoji at once.
        Send(new KeyDown(Key.Left), new KeyDown(Key.Backspace));       // removes the whole emoji
        Assert.Equal("abcd", _field.text);
        Send(new KeyDown(Key.Home), new KeyDown(Key.Delete));
        Assert.Equal("bcd", _field.text);
        Send(new KeyDown(Key.End), new KeyDown(Key.Left, KeyModifiers.Shift), new KeyDown(Key.Left, KeyModifiers.Shift));
        // The pair is start and length: from the end of bcd, two steps left select cd. Typing X
        // then replaces the selection.
        Assert.Equal((1, 2), _field.DisplaySelection);
        Send(new TextInput("X"));
        Assert.Equal("bX", _field.text);
        // Tab neither inserts a character nor moves the focus away.
        Send(new KeyDown(Key.Tab));
        Assert.Equal("bX", _field.text);
        Assert.True(_field.isFocused);
    }

    [Fact]
    public void Clipboard_copy_and_paste_go_through_the_platform_clipboard()
    {
        Focus();
        Send(new TextInput("학생입니다"));
        Send(new KeyDown(Key.A, KeyModifiers.Ctrl), new KeyDown(Key.C, KeyModifiers.Ctrl));
        Assert.Equal("학생입니다", Services.Clipboard.GetText());
        Services.Clipboard.SetText("저는\n학생");
        // End drops the selection left by Ctrl+A, so the paste appends instead of replacing
        // everything.
        Send(new KeyDown(Key.End), new KeyDown(Key.V, KeyModifiers.Ctrl));
        Assert.Equal("학생입니다저는 학생", _field.text);   // single line: line breaks become spaces
    }

    /// <summary>
    /// The limit counts UTF-16 units, and an emoji takes two. ab plus the emoji fills the limit of
    /// 4 exactly; abc plus the emoji would need 5, so the emoji is dropped whole and 3 units
    /// remain.
    /// </summary>
    [Theory]
    [InlineData("abcdef", "abcd")]
    [InlineData("ab😀cd", "ab😀")]
    [InlineData("abc😀", "abc")]                   // never half a surrogate pair
    public void Character_limit_cuts_what_is_typed_or_pasted(string typed, string expected)
    {
        _field.characterLimit = 4;
        Focus();
        Send(new TextInput(typed));
        Assert.Equal(expected, _field.text);
    }

    [Theory]
    [InlineData(Key.Enter, Status.Done)]
    [InlineData(Key.Escape, Status.Canceled)]
    public void Enter_and_escape_end_editing_with_their_status_before_onEndEdit(Key key, Status status)
    {
        Focus();
        Assert.Equal(Status.Visible, _field.touchScreenKeyboard!.status);
        Send(new TextInput("사과"), new KeyDown(key));
        Assert.False(_field.isFocused);
        Assert.Equal(status, _field.touchScreenKeyboard.status);
        Assert.Equal($"end:{status}:사과", _events[^1]);
        // Ending by key also takes the focus away, and that must not raise a second end event.
        Assert.Single(_events, e => e.StartsWith("end:"));
    }

    [Fact]
    public void A_click_elsewhere_ends_editing_with_LostFocus()
    {
        var other = _w.Make("Other", _w.Scene.root.transform.GetChild(0));
        // 600 units down is well clear of the 120 unit high field, so the click cannot hit it.
        other.transform.anchoredPosition = new Vector2(0, -600);
        other.AddComponent<Image>();
        // Clears the constructor's listener before adding its like, so the end of editing is
        // recorded once.
        _field.onEndEdit.RemoveAllListeners();
        _field.onEndEdit.AddListener(t => _events.Add($"end:{_field.touchScreenKeyboard?.status}:{t}"));
        var centre = _field.rectTransform.WorldRect.center;
        Send(new PointerDown(centre, 0), new PointerUp(centre, 0));
        Assert.True(_field.isFocused);
        // The platform's text input is switched on with the focus and must be off again once
        // editing ends.
        Assert.True(((NullTextInputService)Services.TextInput).Active);
        Send(new TextInput("물"));
        var elsewhere = other.transform.WorldRect.center;
        Send(new PointerDown(elsewhere, 0), new PointerUp(elsewhere, 0));
        Assert.False(_field.isFocused);
        Assert.Equal(Status.LostFocus, _field.touchScreenKeyboard!.status);
        Assert.Equal("end:LostFocus:물", _events[^1]);
        Assert.False(((NullTextInputService)Services.TextInput).Active);
    }

    [Fact]
    public void Placeholder_shows_only_while_the_field_is_empty()
    {
        var ph = _field.placeholderTextComponent!;
        Assert.True(ph.enabled);
        Focus();
        // A composition hides the placeholder although the field's text is still empty.
        Send(new TextEditing("ㄱ", 1, 0));
        Assert.False(ph.enabled);
        _field.text = "";
        // An empty composition ends composing, so nothing is left to show and the placeholder
        // returns.
        Send(new TextEditing("", 0, 0));
        Assert.True(ph.enabled);
        Assert.Equal("한국어를 입력하세요", _field.placeholder);
    }

    [Fact]
    public void Keys_and_text_without_focus_change_nothing()
    {
        Send(new TextInput("x"), new KeyDown(Key.Enter));
        Assert.Equal("", _field.text);
        // The keyboard object does not exist before the first focus.
        Assert.Null(_field.touchScreenKeyboard);
        Assert.Empty(_events);
    }
}
