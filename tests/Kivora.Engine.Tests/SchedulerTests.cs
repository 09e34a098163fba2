/*
 * Tests delayed calls and coroutines against a clock that moves only through Frames, 1/60 s at a
 * time, so 0.1 s is six frames and results can be checked to the exact frame. Page and Runner are
 * small behaviours that write each step to their own Log, with the frame number where timing
 * matters. The tests schedule work, advance some frames and compare the log.
 */
using System.Collections;

namespace Kivora.Engine.Tests;

[Collection("Scene")]
public sealed class SchedulerTests : IDisposable
{
    readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    public sealed class Page : MonoBehaviour
    {
        public readonly List<(int Frame, string Op)> Log = new();
        void ConOn() => Log.Add((Time.frameCount, "ConOn"));
        void ConOff() => Log.Add((Time.frameCount, "ConOff"));
        /// <summary>
        /// Logs one entry at once and schedules three more at 0.1 s steps. The methods are private
        /// and reached by name, so renaming one means changing the strings as well.
        /// </summary>
        public void ConOffAndOn()
        {
            ConOff();
            Invoke("ConOn", 0.1f);
            Invoke("ConOff", 0.2f);
            Invoke("ConOn", 0.3f);
        }
        public void SameTime()
        {
            Invoke("ConOff", 0.1f);
            Invoke("ConOn", 0.1f);
        }
    }

    [Fact]
    public void Delayed_calls_run_by_name_in_due_time_order_private_methods_too()
    {
        var page = _w.Make("Page").AddComponent<Page>();
        _w.Frames(1);                 // frame 1
        page.ConOffAndOn();           // scheduled at t = 1/60
        _w.Frames(3);                 // frame 4, t = 4/60
        page.ConOffAndOn();           // 0.05 s later
        _w.Frames(30);
        var ops = page.Log.Select(l => l.Op).ToArray();
        // The second burst starts three frames after the first, half of a 0.1 s step, so the two
        // interleave. The first logs at frames 1, 7, 13 and 19, the second at 4, 10, 16 and 22.
        Assert.Equal(new[] { "ConOff", "ConOff", "ConOn", "ConOn", "ConOff", "ConOff", "ConOn", "ConOn" }, ops);
        // 0.1 s after frame 1 is frame 7, after frame 4 is frame 10
        Assert.Equal(new[] { 1, 4, 7, 10, 13, 16, 19, 22 }, page.Log.Select(l => l.Frame).ToArray());
        Assert.False(page.IsInvoking());
    }

    [Fact]
    public void Delayed_calls_due_at_the_same_time_run_in_scheduling_order()
    {
        var page = _w.Make("Page").AddComponent<Page>();
        page.SameTime();
        _w.Frames(10);
        Assert.Equal(new[] { "ConOff", "ConOn" }, page.Log.Select(l => l.Op));
    }

    [Fact]
    public void Delayed_calls_keep_running_on_a_deactivated_object_and_can_be_cancelled()
    {
        var page = _w.Make("Page").AddComponent<Page>();
        page.SameTime();
        // Both calls are already pending here and must still run, in contrast to coroutines, which
        // deactivation ends.
        page.gameObject.SetActive(false);
        _w.Frames(10);
        Assert.Equal(2, page.Log.Count);
        page.Invoke("ConOn", 0.1f);
        Assert.True(page.IsInvoking("ConOn"));
        page.CancelInvoke("ConOn");
        _w.Frames(10);
        Assert.Equal(2, page.Log.Count);
    }

    public sealed class Runner : MonoBehaviour
    {
        public readonly List<string> Log = new();
        public bool gate;

        public IEnumerator Main()
        {
            Log.Add($"start {Time.frameCount}");
            yield return null;
            Log.Add($"next {Time.frameCount}");
            yield return new WaitForSeconds(0.1f);
            Log.Add($"waited {Time.frameCount}");
            // Yielding another enumerator runs it to its end before Main goes on. Its first step
            // happens in the same frame, which is why \"waited\" and \"nested\" both show frame 8.
            yield return Nested();
            Log.Add($"after nested {Time.frameCount}");
            yield return new WaitUntil(() => gate);
            Log.Add($"gate {Time.frameCount}");
        }

        IEnumerator Nested()
        {
            Log.Add($"nested {Time.frameCount}");
            yield return new WaitForSeconds(0.5f);
        }
    }

    [Fact]
    public void Coroutines_step_on_the_frame_clock()
    {
        var r = _w.Make("R").AddComponent<Runner>();
        _w.Frames(1);                           // frame 1
        r.StartCoroutine(r.Main());             // runs to its first yield now
        _w.Frames(1);                           // frame 2: next
        _w.Frames(6);                           // frame 8: 0.1 s after frame 2
        _w.Frames(30);                          // frame 38: 0.5 s after frame 8
        Assert.Equal(new[] { "start 1", "next 2", "waited 8", "nested 8", "after nested 38" }, r.Log);
        // Main has been held at WaitUntil since frame 38. The condition is looked at again in the
        // next frame, so the log gains its last entry at 39.
        r.gate = true;
        _w.Frames(1);
        Assert.Equal("gate 39", r.Log[^1]);
    }

    [Fact]
    public void Deactivating_an_object_stops_its_coroutines()
    {
        var r = _w.Make("R").AddComponent<Runner>();
        var c = r.StartCoroutine(r.Main());
        r.gameObject.SetActive(false);
        _w.Frames(20);
        // StartCoroutine runs Main up to its first yield at once, before any frame, hence frame 0.
        // Deactivation then ends it, and the 20 frames add nothing.
        Assert.Equal(new[] { "start 0" }, r.Log);
        Assert.True(c.IsDone);
    }

    [Fact]
    public void Idle_and_next_wake_reflect_pending_delayed_calls()
    {
        var page = _w.Make("Page").AddComponent<Page>();
        _w.Frames(3);
        Assert.True(_w.Engine.IsIdle);
        Assert.True(float.IsPositiveInfinity(_w.Engine.NextWakeSeconds));
        page.Invoke("ConOn", 0.5f);
        Assert.False(_w.Engine.IsIdle);
        // No frame runs after the Invoke, so the next wake is the full 0.5 s away; the range only
        // allows for float rounding.
        Assert.InRange(_w.Engine.NextWakeSeconds, 0.49f, 0.51f);
    }
}
