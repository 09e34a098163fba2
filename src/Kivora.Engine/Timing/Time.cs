/*
 * Forwards reads to the scene that is active at that moment, so nothing is cached here and a scene
 * switch changes what the next read returns.
 */
namespace Kivora.Engine;

/// <summary>Frame-clock time of the active scene, frozen for the whole frame.</summary>
public static class Time
{
    public static float time => (float)SceneManager.ActiveScene.TimeNow;
    public static double timeAsDouble => SceneManager.ActiveScene.TimeNow;
    public static float deltaTime => SceneManager.ActiveScene.DeltaTime;
    public static float unscaledDeltaTime => SceneManager.ActiveScene.DeltaTime;
    public static float unscaledTime => time;
    public static float realtimeSinceStartup => time;
    public static int frameCount => SceneManager.ActiveScene.FrameCount;
}
