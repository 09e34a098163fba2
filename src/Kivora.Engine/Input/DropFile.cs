/*
 * Hands one dropped path to EventSystem.Dispatch, which stores it for the frame and raises the
 * application's notification.
 */
namespace Kivora.Engine.Input;

public sealed record DropFile(string path) : InputEvent;
