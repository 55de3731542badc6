/*
 * Runs iterator routines on the engine clock, along with delayed method calls and delayed
 * destroys. Start runs a routine to its first wait; after that Step polls the routine list, while
 * AfterFixedStep and EndOfFrame resume the routines queued for those points. They all go through
 * Advance, which calls MoveNext and turns the yielded value into a wait kind with its deadline,
 * frame number, custom wait or child. A null body marks a routine as finished, and Compact drops
 * such entries only at the end of Step, so a routine can be stopped while the lists are being
 * walked.
 */
using System.Collections;

namespace Metroguard.Engine;

/// <summary>A custom wait for routines: resume once <see cref="KeepWaiting"/> turns false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits scaled seconds (frozen at time scale 0). Reusable: it holds only its length.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits seconds of real (unscaled) time.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : IWait
{
    /// <summary>
    /// Evaluated as soon as the wait is yielded, then by Ready in each Step until the condition
    /// holds.
    /// </summary>
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool KeepWaiting => condition();
}

public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame() { }
}

public sealed class WaitFixedStep
{
    internal WaitFixedStep() { }
}

/// <summary>Ready-made waits. Yield null to wait one frame.</summary>
public static class Wait
{
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static readonly WaitFixedStep FixedStep = new();
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> c) => new(c);
    public static WaitWhile While(Func<bool> c) => new(c);
}

/// <summary>A timed routine: an iterator stepped by the scheduler at its waits.</summary>
public sealed class Routine : IWait
{
    /// <summary>
    /// Selects which of the fields below count: deadline for Scaled and Real, resumeFrame for Frame
    /// and Child. Ready rejects EndOfFrame and Fixed, since those resume from their own queues.
    /// </summary>
    internal enum WaitKind { None, Frame, Scaled, Real, EndOfFrame, Fixed, Custom, Child }

    internal readonly Behaviour? Owner;
    internal IEnumerator? body;
    internal WaitKind kind;
    /// <summary>
    /// Measured on the scaled or the real clock, depending on kind.
    /// </summary>
    internal double deadline;
    internal int resumeFrame;
    internal IWait? custom;
    internal Routine? child;
    /// <summary>The deadline of the timed wait just finished, so the next timed wait chains from it.</summary>
    internal double chainFrom = double.NaN;
    /// <summary>
    /// True while the routine sits in the scheduler's list, which prevents a second entry; Compact
    /// clears it.
    /// </summary>
    internal bool scheduled;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        this.body = body;
    }

    public bool IsRunning => body is not null;

    public bool KeepWaiting => body is not null;

    /// <summary>
    /// Leaves kind as it was, so code that reads kind, custom or child has to check body for null
    /// first.
    /// </summary>
    internal void Finish()
    {
        body = null;
        custom = null;
        child = null;
    }
}

/// <summary>Steps routines, delayed calls and delayed destroys on the engine clock.</summary>
public sealed class Scheduler
{
    private const int MaxResumesPerFrame = 100_000;
    private readonly Runtime rt;
    private readonly List<Routine> routines = new();
    private List<Routine> endOfFrame = new();
    private List<Routine> fixedWaiters = new();
    // Swapped with the lists above while they are walked, so a frame allocates nothing.
    private List<Routine> endOfFrameSwap = new();
    private List<Routine> fixedSwap = new();
    private readonly List<Invocation> invokes = new();
    private readonly List<(EngineObject obj, double due)> destroys = new();

    private sealed class Invocation
    {
        public Behaviour Target = null!;
        public string Method = "";
        public double Due;
        /// <summary>
        /// Seconds between repeats; zero or less means a single call.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    internal Scheduler(Runtime rt) => this.rt = rt;

    /// <summary>
    /// Includes routines that have finished since the last Compact.
    /// </summary>
    public int RoutineCount => routines.Count;

    /// <summary>Running routines whose owner passes <paramref name="owned"/> (for reports, not every frame).</summary>
    public int CountRoutines(Func<Behaviour, bool> owned)
    {
        ArgumentNullException.ThrowIfNull(owned);
        var n = 0;
        foreach (var r in routines)
            if (r.Owner is { } o && owned(o)) n++;
        return n;
    }

    internal void Start(Routine r)
    {
        // The first step runs at once, up to the first wait.
        Advance(r, rt.Time.time, rt.Time.unscaledTime);
        // A routine that ended in its first step never enters the list.
        if (r.body is not null && !r.scheduled)
        {
            r.scheduled = true;
            routines.Add(r);
        }
    }

    /// <summary>Runs a routine that nobody owns (it never stops on deactivation).</summary>
    public Routine StartUnowned(IEnumerator body)
    {
        var r = new Routine(null, body);
        Start(r);
        return r;
    }

    /// <summary>
    /// The entry stays in its list until the next clean-up, so a routine may stop itself or another
    /// one in the middle of a pass.
    /// </summary>
    public void Stop(Routine r) => r.Finish();

    internal void Step()
    {
        var now = rt.Time.time;
        var realNow = rt.Time.unscaledTime;
        var frame = rt.Time.FrameCount;
        // Routines started during this pass are appended past n. They have already run their first
        // step, so they are polled from the next frame on.
        var n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.body is null) continue;
            if (r.Owner is not null && !r.Owner.IsAlive) { r.Finish(); continue; }
            if (Ready(r, now, realNow, frame)) Advance(r, now, realNow);
        }
        ProcessInvokes(now);
        ProcessDestroys(now);
        // Has to follow the loop above, because it shifts the indexes.
        Compact();
    }

    internal void AfterFixedStep()
    {
        if (fixedWaiters.Count == 0) return;
        // After the swap, a routine that yields another fixed wait joins the other list and
        // resumes at the next fixed step, not again in this loop.
        var list = fixedWaiters;
        (fixedWaiters, fixedSwap) = (fixedSwap, fixedWaiters);
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // The routine may have been stopped after it was queued.
            if (r.body is null || r.kind != Routine.WaitKind.Fixed) continue;
            Advance(r, rt.Time.time, rt.Time.unscaledTime);
        }
        list.Clear();
    }

    internal void EndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        var list = endOfFrame;
        (endOfFrame, endOfFrameSwap) = (endOfFrameSwap, endOfFrame);
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.body is null || r.kind != Routine.WaitKind.EndOfFrame) continue;
            Advance(r, rt.Time.time, rt.Time.unscaledTime);
        }
        list.Clear();
    }

    /// <summary>
    /// The 1e-6 margin keeps rounding from delaying a timed wait by a whole frame. A parent needs
    /// both a finished child and a later frame than the one in which it yielded.
    /// </summary>
    private static bool Ready(Routine r, double now, double realNow, int frame) => r.kind switch
    {
        Routine.WaitKind.None => true,
        Routine.WaitKind.Frame => frame >= r.resumeFrame,
        Routine.WaitKind.Scaled => now + 1e-6 >= r.deadline,
        Routine.WaitKind.Real => realNow + 1e-6 >= r.deadline,
        Routine.WaitKind.Custom => !SafeKeepWaiting(r.custom!),
        Routine.WaitKind.Child => r.child!.body is null && frame >= r.resumeFrame,
        _ => false,
    };

    private static bool SafeKeepWaiting(IWait w)
    {
        try { return w.KeepWaiting; }
        catch (Exception e) { Log.Exception(e, null); return false; }
    }

    /// <summary>Resumes a routine, and keeps resuming it while its next wait is already over.</summary>
    private void Advance(Routine r, double now, double realNow)
    {
        var frame = rt.Time.FrameCount;
        for (var guard = 0; guard < MaxResumesPerFrame; guard++)
        {
            var body = r.body;
            if (body is null) return;
            if (r.Owner is not null && (!r.Owner.IsAlive || !r.Owner.SceneObject.IsLive)) { r.Finish(); return; }
            // A timed wait that follows another on the same clock counts from the old deadline,
            // not from now, so lateness does not add up. With 0.04 s frames, two 0.1 s waits begun
            // at 0 end at 0.12 and 0.20; counted from now, the second would end at 0.24.
            var chain = r.kind == Routine.WaitKind.Scaled ? r.deadline : r.kind == Routine.WaitKind.Real ? r.deadline : double.NaN;
            var wasScaled = r.kind == Routine.WaitKind.Scaled;
            var wasReal = r.kind == Routine.WaitKind.Real;
            bool more;
            try { more = body.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, r.Owner);
                more = false;
            }
            // The body can be null even when MoveNext returned true, because the step may have
            // stopped its own routine.
            if (!more || r.body is null)
            {
                if (r.body is not null) r.Finish();
                r.Owner?.ForgetRoutine(r);
                return;
            }
            var y = body.Current;
            switch (y)
            {
                case null:
                    r.kind = Routine.WaitKind.Frame;
                    // Start can run before Step in the same frame: a null yielded in frame 10 sets
                    // 11, so that frame's Step leaves the routine alone.
                    r.resumeFrame = frame + 1;
                    return;
                case WaitSeconds ws:
                    {
                        var from = wasScaled ? chain : now;
                        r.kind = Routine.WaitKind.Scaled;
                        // A zero or negative wait lasts one frame, and since its kind is Frame,
                        // the next timed wait starts from now.
                        if (ws.Seconds <= 0)
                        {
                            r.kind = Routine.WaitKind.Frame;
                            r.resumeFrame = frame + 1;
                            return;
                        }
                        r.deadline = from + ws.Seconds;
                        // Catches up on short waits: after a frame of 0.1 s, a loop of 0.03 s
                        // waits begun at 0 resumes three times (0.03, 0.06, 0.09), then waits for
                        // 0.12. During a fixed step the resume is left to Step.
                        if (now + 1e-6 >= r.deadline && !rt.Time.inFixedStep) continue;
                        return;
                    }
                case WaitRealSeconds wr:
                    {
                        // Chains only from another real-time wait, as a scaled deadline belongs to
                        // a different clock.
                        var from = wasReal ? chain : realNow;
                        r.kind = Routine.WaitKind.Real;
                        if (wr.Seconds <= 0)
                        {
                            r.kind = Routine.WaitKind.Frame;
                            r.resumeFrame = frame + 1;
                            return;
                        }
                        r.deadline = from + wr.Seconds;
                        if (realNow + 1e-6 >= r.deadline && !rt.Time.inFixedStep) continue;
                        return;
                    }
                case WaitEndOfFrame:
                    r.kind = Routine.WaitKind.EndOfFrame;
                    endOfFrame.Add(r);
                    return;
                case WaitFixedStep:
                    r.kind = Routine.WaitKind.Fixed;
                    fixedWaiters.Add(r);
                    return;
                // Routine is also an IWait, so this case must come before that one. Even a child
                // that has already finished holds the parent until the next frame.
                case Routine child:
                    r.kind = Routine.WaitKind.Child;
                    r.child = child;
                    r.resumeFrame = frame + 1;
                    return;
                case IEnumerator nested:
                    {
                        var c = new Routine(r.Owner, nested);
                        r.kind = Routine.WaitKind.Child;
                        r.child = c;
                        r.resumeFrame = frame + 1;
                        // The child's first step runs inside this call, so the parent's wait is
                        // recorded beforehand.
                        Start(c);
                        return;
                    }
                case IWait w:
                    r.kind = Routine.WaitKind.Custom;
                    r.custom = w;
                    // A condition that is already met costs no frame.
                    if (!SafeKeepWaiting(w) && !rt.Time.inFixedStep) continue;
                    return;
                default:
                    // Unknown yields wait one frame.
                    r.kind = Routine.WaitKind.Frame;
                    r.resumeFrame = frame + 1;
                    return;
            }
        }
        // Reached when the waits keep being over at once, such as an endless loop yielding a
        // WaitUntil whose condition stays true.
        Log.Error($"Routine on '{r.Owner?.Name}' resumed {MaxResumesPerFrame} times in one frame; stopped");
        r.Finish();
    }

    /// <summary>
    /// Moves live routines down in place, keeping their order, and cuts off the tail.
    /// </summary>
    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.body is null) { r.scheduled = false; continue; }
            routines[w++] = r;
        }
        if (w < routines.Count) routines.RemoveRange(w, routines.Count - w);
    }

    // ---- delayed calls ----

    internal void Invoke(Behaviour target, string method, float delay, float rate)
    {
        invokes.Add(new Invocation { Target = target, Method = method, Due = rt.Time.time + Math.Max(0, delay), Rate = rate });
    }

    /// <summary>
    /// Only marks entries, because a called method may cancel while ProcessInvokes walks the list.
    /// A null method cancels every call on the target.
    /// </summary>
    internal void CancelInvoke(Behaviour target, string? method)
    {
        foreach (var inv in invokes)
            if (ReferenceEquals(inv.Target, target) && (method is null || inv.Method == method)) inv.Cancelled = true;
    }

    internal bool IsInvoking(Behaviour target, string method)
    {
        foreach (var inv in invokes)
            if (!inv.Cancelled && ReferenceEquals(inv.Target, target) && inv.Method == method) return true;
        return false;
    }

    private void ProcessInvokes(double now)
    {
        if (invokes.Count == 0) return;
        // Calls added by the methods run here wait for the next pass, so a method that schedules
        // itself with no delay cannot loop forever.
        var n = invokes.Count;
        for (var i = 0; i < n; i++)
        {
            var inv = invokes[i];
            if (inv.Cancelled || now + 1e-6 < inv.Due) continue;
            if (!inv.Target.IsAlive) { inv.Cancelled = true; continue; }
            // Updated before the call, so the method sees its current state: it can cancel its own
            // repeat, and IsInvoking no longer counts a single call that is running. Adding to the
            // old due time keeps the rhythm steady, with at most one call per pass.
            if (inv.Rate > 0) inv.Due += inv.Rate;
            else inv.Cancelled = true;
            try { Messages.Invoke(inv.Target, inv.Method); }
            catch (Exception e) { Log.Exception(e, inv.Target); }
        }
        invokes.RemoveAll(static x => x.Cancelled);
    }

    internal void DestroyLater(EngineObject o, float delay) => destroys.Add((o, rt.Time.time + delay));

    private void ProcessDestroys(double now)
    {
        if (destroys.Count == 0) return;
        // Count is read again each time, so a destroy queued during this loop and already due is
        // handled in the same pass.
        for (var i = 0; i < destroys.Count; i++)
        {
            var (o, due) = destroys[i];
            if (now + 1e-6 < due) continue;
            // Blanked before the call so the entry cannot fire twice; the null object marks it for
            // removal below.
            destroys[i] = (null!, double.MaxValue);
            SceneObject.Destroy(o);
        }
        destroys.RemoveAll(static x => x.obj is null);
    }
}
