/*
 * Checks routines and delayed calls against counted frames. Frames steps 1/30 s at a time by
 * default, so 30 frames are one second, and many tests stop one frame short of a deadline to show
 * that nothing happened early. Host supplies the component that owns the work. Routines stop when
 * their object is switched off, while calls made with Invoke go on until they are cancelled or the
 * object is destroyed.
 */
using System.Collections;

namespace Metroguard.Engine.Tests;

/// <summary>
/// Ping and ComeBack are called by name through Invoke and InvokeRepeating, so the strings in the
/// tests must match them.
/// </summary>
public sealed class Host : Behaviour
{
    public int calls;
    public int backCalls;
    private void Ping() => calls++;
    private void ComeBack()
    {
        backCalls++;
        SceneObject.SetActive(true);
    }
}

public sealed class RoutineTests : EngineTest
{
    private static IEnumerator After(object wait, Action done)
    {
        yield return wait;
        done();
    }

    private static IEnumerator Chain(int count, float seconds, Action done)
    {
        for (var i = 0; i < count; i++) yield return Wait.Seconds(seconds);
        done();
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_0_and_real_waits_do_not()
    {
        var h = new SceneObject("h").AddComponent<Host>();
        var scaledDone = false;
        var realDone = false;
        h.StartRoutine(After(Wait.Seconds(1), () => scaledDone = true));
        h.StartRoutine(After(Wait.RealSeconds(1), () => realDone = true));
        // Set after both routines have started, so it must hold back a scaled wait already under
        // way. The 60 frames are two real seconds, twice what the real wait needs.
        Rt.Time.TimeScale = 0;
        Frames(60);
        Assert.True(realDone);
        Assert.False(scaledDone);
        Assert.Equal(0, Rt.Time.Now);
        Rt.Time.TimeScale = 1;
        Frames(29);
        Assert.False(scaledDone);
        Frames(1);
        Assert.True(scaledDone);
    }

    /// <summary>
    /// The expected frames are the total time times 30: 500 waits of 0.01 s make 5 s, or 150
    /// frames. If a wait were counted from the frame that resumed the routine, ten waits of 0.05 s
    /// would take two frames each, 20 in place of 15.
    /// </summary>
    [Theory]
    [InlineData(500, 0.01f, 150)]  // shorter than a frame: several waits end in one frame
    [InlineData(10, 0.05f, 15)]    // 0.5 s in 1/30 s frames
    [InlineData(3, 1f, 90)]
    public void Waits_chain_from_the_previous_deadline(int count, float seconds, int expectedFrames)
    {
        var h = new SceneObject("h").AddComponent<Host>();
        var done = false;
        h.StartRoutine(Chain(count, seconds, () => done = true));
        Frames(expectedFrames - 1);
        Assert.False(done);
        Frames(1);
        Assert.True(done);
    }

    [Fact]
    public void Deactivation_stops_routines_and_reactivation_does_not_resume_them()
    {
        var o = new SceneObject("h");
        var h = o.AddComponent<Host>();
        var ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var r = h.StartRoutine(Tick());
        Frames(5);
        // One tick comes from StartRoutine, which runs the body up to its first yield at once, and
        // five from the frames.
        Assert.Equal(6, ticks);
        o.SetActive(false);
        Assert.False(r.IsRunning);
        Frames(5);
        o.SetActive(true);
        Frames(5);
        Assert.Equal(6, ticks);
        // The scheduler must also let go of the stopped routine, not just skip it.
        Assert.Equal(0, Rt.Scheduler.RoutineCount);
    }

    [Fact]
    public void Routine_waits_for_a_child_routine_and_for_a_condition()
    {
        var h = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var gate = false;
        IEnumerator ChildRoutine()
        {
            yield return Wait.Seconds(0.5f);
            log.Add("child");
        }
        IEnumerator Parent()
        {
            yield return h.StartRoutine(ChildRoutine());
            log.Add("parent");
            yield return Wait.Until(() => gate);
            log.Add("gate");
        }
        h.StartRoutine(Parent());
        // The child needs 15 frames for its 0.5 s. The remaining ones show that the parent goes on
        // by itself and then holds at the closed gate.
        Frames(20);
        Assert.Equal(["child", "parent"], log);
        gate = true;
        Frames(1);
        Assert.Equal(["child", "parent", "gate"], log);
    }

    [Fact]
    public void Routine_that_throws_is_logged_and_stopped()
    {
        var h = new SceneObject("h").AddComponent<Host>();
        IEnumerator Boom()
        {
            // Yielding first moves the throw out of StartRoutine and into a later frame, where the
            // scheduler has to catch it.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        var r = h.StartRoutine(Boom());
        Frames(2);
        Assert.False(r.IsRunning);
        Assert.Contains(Logs.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_call_survives_deactivation_and_can_bring_the_object_back()
    {
        var o = new SceneObject("fx");
        var h = o.AddComponent<Host>();
        h.Invoke("ComeBack", 10);
        o.SetActive(false);
        // Ten seconds are 300 frames, so the call is due on the very next one. The object is off
        // all this time.
        Frames(299);
        Assert.Equal(0, h.backCalls);
        Frames(1);
        Assert.Equal(1, h.backCalls);
        Assert.True(o.ActiveSelf);
    }

    [Fact]
    public void Delayed_calls_repeat_cancel_and_die_with_their_object()
    {
        var o = new SceneObject("h");
        var h = o.AddComponent<Host>();
        h.InvokeRepeating("Ping", 1, 0.5f);
        Frames(60);                 // 1.0, 1.5, 2.0
        Assert.Equal(3, h.calls);
        Assert.True(h.IsInvoking("Ping"));
        h.CancelInvoke("Ping");
        Assert.False(h.IsInvoking("Ping"));
        Frames(60);
        Assert.Equal(3, h.calls);

        // The call is still pending when its object goes, and it must vanish without running or
        // logging an error.
        h.Invoke("Ping", 1);
        SceneObject.Destroy(o);
        Frames(60);
        Assert.Equal(3, h.calls);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Delayed_destroy_happens_on_time()
    {
        var o = new SceneObject("gone");
        SceneObject.Destroy(o, 0.5f);
        // Half a second is 15 frames, so the object must outlive the 14th and be gone after the
        // next.
        Frames(14);
        Assert.True(o.IsAlive);
        Frames(1);
        Assert.False(o.IsAlive);
    }
}
