namespace Kivora.Engine.UI;

/// <summary>
/// The on-screen keyboard of an input field, as the desktop sees it: Visible while editing,
/// Done after Enter, Canceled after Escape, LostFocus after a click elsewhere.
/// </summary>
public sealed class TouchScreenKeyboard
{
    public enum Status { Visible, Done, Canceled, LostFocus }

    public Status status { get; internal set; } = Status.Visible;
    public bool active { get; internal set; } = true;
    public string text { get; internal set; } = "";
    public static bool isSupported => true;
}
