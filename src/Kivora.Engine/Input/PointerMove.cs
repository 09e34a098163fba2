/*
 * Moves the pointer, which can turn a running press into a drag.
 */
namespace Kivora.Engine.Input;

public sealed record PointerMove(Vector2 canvasPos) : InputEvent;
