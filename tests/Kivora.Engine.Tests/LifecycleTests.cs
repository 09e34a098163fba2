/*
 * Pins down when the engine calls Awake, OnEnable, Start, Update and OnDisable, and what a frame
 * may cost. The tests build objects in a TestWorld, step it with Frames, and read the order of
 * calls from the static Recorder.Log or the count from a recorder's updates field.
 */
namespace Kivora.Engine.Tests;

[Collection("Scene")]
public sealed class LifecycleTests : IDisposable
{
    readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Awake_and_OnEnable_at_once_Start_before_the_first_Update()
    {
        // The log is static and outlives each test, so it must be emptied before its exact content
        // is compared.
        Recorder.Log.Clear();
        var go = _w.Make("A");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Log);
        _w.Frames(1);
        Assert.Equal(new[] { ".Awake", ".OnEnable", ".Start" }, Recorder.Log);
        Assert.Equal(1, r.updates);
        _w.Frames(2);
        Assert.Equal(3, r.updates);
        Assert.Single(Recorder.Log, x => x == ".Start");
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_toggle_enable()
    {
        Recorder.Log.Clear();
        var parent = _w.Make("P");
        // Must come before the child is added: under an inactive parent AddComponent calls
        // nothing, which is also why the label set afterwards already appears in "c.Awake".
        parent.SetActive(false);
        var child = _w.Make("C", parent.transform);
        var r = child.AddComponent<Recorder>();
        r.label = "c";
        Assert.Empty(Recorder.Log);
        _w.Frames(1);
        Assert.Equal(0, r.updates);
        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        // Awake runs once, on the first activation, while OnEnable runs on both.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates()
    {
        var r = _w.Make("A").AddComponent<Recorder>();
        _w.Frames(1);
        r.enabled = false;
        _w.Frames(3);
        Assert.Equal(1, r.updates);
        Assert.False(r.isActiveAndEnabled);
    }

    public sealed class Thrower : MonoBehaviour
    {
        /// <summary>
        /// Throws in every frame, so the neighbour's count of two shows that neither frame was cut
        /// short.
        /// </summary>
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_still_run()
    {
        var lines = new List<string>();
        void Sink(LogType t, string m) => lines.Add(m);
        Debug.AddSink(Sink);
        try
        {
            _w.Make("Bad").AddComponent<Thrower>();
            var r = _w.Make("Good").AddComponent<Recorder>();
            _w.Frames(2);
            Assert.Equal(2, r.updates);
            Assert.Contains(lines, l => l.Contains("boom") && l.Contains("Bad"));
        }
        finally { Debug.RemoveSink(Sink); }
    }

    [Fact]
    public void A_frame_in_which_nothing_happens_allocates_nothing()
    {
        for (int i = 0; i < 50; i++)
        {
            var go = _w.Make("Row" + i);
            go.AddComponent<Recorder>();
            _w.Make("Label", go.transform).AddComponent<Recorder>();
        }
        // Lets Awake, Start and other first-time work allocate before the measurement begins.
        _w.Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _w.Frames(100);
        // Counts only this thread's allocations, over 100 frames with 100 recorders.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_behaviour_destroyed_before_its_Start_leaves_nothing_pending_and_later_ones_still_start()
    {
        var early = _w.Make("Early").AddComponent<Recorder>();
        Object.Destroy(early.gameObject);
        _w.Frames(2);
        // A start still queued for the destroyed object would keep this true.
        Assert.False(_w.Scene.HasPendingStarts());
        var late = _w.Make("Late").AddComponent<Recorder>();
        Assert.True(_w.Scene.HasPendingStarts());
        _w.Frames(1);
        Assert.Equal(1, late.updates);
        Assert.False(_w.Scene.HasPendingStarts());
    }
}
