/*
 * Starts a press in EventSystem, where only button 0 drives the UI.
 */
namespace Kivora.Engine.Input;

public sealed record PointerDown(Vector2 canvasPos, int button = 0) : InputEvent;
