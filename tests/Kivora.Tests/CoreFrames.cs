using System.Diagnostics;
using Kivora.Engine;
using EngineLoop = Kivora.Engine.Hosting.Engine;

namespace Kivora.Tests;

/// <summary>A fresh scene with its frame loop, stepped by the test until a condition holds.</summary>
public sealed class CoreFrames : IDisposable
{
    const float Frame = 1f / 60;
    public Scene Scene { get; }
    public EngineLoop Engine { get; }

    public CoreFrames()
    {
        Scene = CoreScene.Fresh();
        Engine = new EngineLoop(Scene);
    }

    public void Run(int frames) => Engine.RunFrames(frames, Frame);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds. Transfers run on real sockets, so frames are paced
    /// a little; the wall-clock cap only stops a broken test from hanging.
    /// </summary>
    public void RunUntil(Func<bool> condition, double capSeconds = 30)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > capSeconds) throw new TimeoutException("condition not reached");
            Engine.RunFrame(Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until no coroutine, delayed call or transfer of this scene is pending.</summary>
    public void RunUntilIdle(double capSeconds = 30)
    {
        Engine.RunFrame(Frame);
        RunUntil(() => Engine.IsIdle, capSeconds);
    }

    public void Dispose() => CoreScene.Fresh();
}
