/*
 * Ends a press in EventSystem; only button 0 can complete a click.
 */
namespace Kivora.Engine.Input;

public sealed record PointerUp(Vector2 canvasPos, int button = 0) : InputEvent;
