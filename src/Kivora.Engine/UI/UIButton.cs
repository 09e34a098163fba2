namespace Kivora.Engine.UI;

/// <summary>The animation framework's handle on a <see cref="Button"/> of the same object.</summary>
public sealed class UIButton : MonoBehaviour
{
    Button Target => GetComponent<Button>() ?? gameObject.AddComponent<Button>();

    public bool Interactable
    {
        get => Target.interactable;
        set => Target.interactable = value;
    }

    public void EnableButton() => Interactable = true;
    public void DisableButton() => Interactable = false;

    public ButtonClickedEvent onClick => Target.onClick;
    public Button button => Target;
}
