/*
 * Measures whether a busy scene allocates managed memory once it runs steadily. Two hundred
 * movers, with a pulse routine on one object in three, keep the update callbacks, the waits and a
 * repeating invoke at work. After a warm-up, the bytes allocated on the current thread are read
 * around windows of 100 frames, and one window must come out at zero.
 */
using System.Collections;

namespace Metroguard.Engine.Tests;

public sealed class SteadyMover : Behaviour
{
    protected internal override void OnUpdate() => Transform.LocalPosition += System.Numerics.Vector3.UnitX * Time.DeltaTime;
    protected internal override void OnLateUpdate() { }
    protected internal override void OnFixedStep() { }
}

public sealed class SteadyPulse : Behaviour
{
    /// <summary>
    /// The timed waits are created once and shared, so yielding them again in the loop creates no
    /// new object.
    /// </summary>
    private static readonly WaitSeconds Tick = Wait.Seconds(0.05f);
    private static readonly WaitRealSeconds RealTick = Wait.RealSeconds(0.2f);
    public int kind;

    protected internal override void OnStart() => StartRoutine(Run());

    private void Ping() { }

    private IEnumerator Run()
    {
        while (true)
        {
            // The kinds handed out are multiples of 3, and 0, 3, 6, 9 and 12 give the remainders
            // 0, 3, 1, 4 and 2, so all five waits are in use.
            switch (kind % 5)
            {
                case 0: yield return null; break;
                case 1: yield return Tick; break;
                case 2: yield return Wait.EndOfFrame; break;
                case 3: yield return Wait.FixedStep; break;
                default: yield return RealTick; break;
            }
        }
    }
}

public sealed class AllocationTests : EngineTest
{
    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        for (var i = 0; i < 200; i++)
        {
            var o = new SceneObject("o" + i);
            o.AddComponent<SteadyMover>();
            if (i % 3 == 0) o.AddComponent<SteadyPulse>().kind = i;
            if (i == 0) o.GetComponent<SteadyPulse>()!.InvokeRepeating("Ping", 0.1f, 0.1f);
        }
        Frames(60);
        var target = new SceneObject("t").AddComponent<Receiver>();
        // One send before measuring takes the first-use cost of the message path out of the
        // windows.
        target.SendMessage("Broken");
        // Room for 1000 entries covers the 300 sends below, so growth of this list cannot show up
        // as an allocation.
        target.got.Capacity = 1000;
        target.got.Clear();

        // A cost paid every frame shows in every window; a one-off of the runtime's own (tiering,
        // first use of a cached delegate) shows in one window at most.
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                Rt.Step(1f / 30f);
                target.SendMessage("Broken");
            }
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(windows.Min() == 0, $"bytes allocated per 100-frame window: {string.Join(", ", windows)}");
    }
}
