/*
 * Names the window modes; Screen counts every value except Windowed as full screen.
 */
namespace Kivora.Engine;

public enum FullScreenMode { ExclusiveFullScreen, FullScreenWindow, MaximizedWindow, Windowed }
