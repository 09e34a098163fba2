/*
 * Adds nothing to UIEvent but a distinct type for Button's clicks.
 */
namespace Kivora.Engine.UI;

public sealed class ButtonClickedEvent : UIEvent { }
