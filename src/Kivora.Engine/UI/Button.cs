namespace Kivora.Engine.UI;

/// <summary>A clickable control; clicks go to <see cref="onClick"/> while it is interactable.</summary>
public class Button : Selectable
{
    [SerializeField] ButtonClickedEvent _onClick = new();

    public ButtonClickedEvent onClick { get => _onClick; set => _onClick = value ?? new(); }

    /// <summary>Performs a click (as the pointer would): nothing when not interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        _onClick.Invoke();
    }
}
