/*
 * Queues Escape key events into the engine of a ShellWorld and checks which panels and pages are
 * active afterwards. Queued input takes effect as the world runs, so each press or key is followed
 * by a Seconds call before anything is asserted. xUnit creates a new instance for each test and
 * disposes it afterwards, so the tests do not share _w.
 */
using Kivora.Engine;
using Kivora.Engine.Input;
using Kivora.Engine.UI;

namespace Kivora.Tests;

/// <summary>Escape closes the topmost open panel, else goes back a page, else does nothing; a field takes it first.</summary>
[Collection("Scene")]
public sealed class ShellEscapeTests : IDisposable
{
    /// <summary>
    /// The flag keeps the tutorial closed, which would otherwise lie over the home page buttons.
    /// </summary>
    readonly ShellWorld _w = new(new Dictionary<string, int> { ["__watchedTutorial"] = 1 });

    public void Dispose() => _w.Dispose();

    void Escape()
    {
        _w.Host.Engine.EnqueueInput(new KeyDown(Key.Escape));
        _w.Seconds(1);
    }

    /// <summary>
    /// Looks at activeInHierarchy, so a panel under an inactive parent counts as closed too.
    /// </summary>
    bool Active(string path) => _w.Get(path).activeInHierarchy;

    [Fact]
    public void Escape_closes_the_language_menu_over_the_side_menu_one_at_a_time_then_nothing()
    {
        _w.Press("Canvas/TopMenu/MenuBtn");
        _w.Seconds(1);
        _w.Press("Canvas/TopMenu/LangBox");
        _w.Seconds(1);
        Assert.True(Active("Canvas/LangMenu") && Active("Canvas/MenuRight"));
        Escape();
        Assert.False(Active("Canvas/LangMenu"));
        Assert.True(Active("Canvas/MenuRight"));
        Escape();
        Assert.False(Active("Canvas/MenuRight"));
        Escape();   // the home page: nothing to close, nowhere to go back to
        Assert.True(Active("Canvas/Pages/UIE - 0 Home"));
    }

    [Fact]
    public void Escape_goes_back_a_page_and_a_focused_field_takes_the_first_escape()
    {
        _w.Press("Canvas/Pages/UIE - 0 Home/LearnBtn");
        _w.Seconds(1);
        _w.Press("Canvas/Pages/UIE - 2 Learn_Units/UnitBtn_3");
        _w.Seconds(1);
        Assert.True(Active("Canvas/Pages/UIE - 2 Learn_Unit"));
        Escape();
        Assert.False(Active("Canvas/Pages/UIE - 2 Learn_Unit"));
        Assert.True(Active("Canvas/Pages/UIE - 2 Learn_Units"));

        Escape();
        Escape();
        Assert.True(Active("Canvas/Pages/UIE - 0 Home"));
        _w.Press("Canvas/Pages/UIE - 0 Home/DictionaryBtn");
        _w.Seconds(1);
        var field = _w.Get<InputField>("Canvas/Pages/UIE - 3 Dictionary_Content/SearchCard/InputField");
        field.ActivateInputField();
        // The composition must still be open when Escape arrives, so both events are queued with
        // no frame between them. The TextInput below commits the syllable, and only then does
        // Escape reach the field itself.
        _w.Host.Engine.EnqueueInput(new TextEditing("사", 0, 1));
        _w.Host.Engine.EnqueueInput(new KeyDown(Key.Escape));   // composing: the input method's
        _w.Seconds(0.2f);
        Assert.True(field.isFocused);
        _w.Host.Engine.EnqueueInput(new TextInput("사"));
        _w.Seconds(0.2f);
        Escape();                                                 // the field's: editing ends
        Assert.False(field.isFocused);
        Assert.Equal("사", field.text);
        Assert.True(Active("Canvas/Pages/UIE - 3 Dictionary_Content"));
        Escape();                                                 // then back to the home page
        Assert.True(Active("Canvas/Pages/UIE - 0 Home"));
    }
}
