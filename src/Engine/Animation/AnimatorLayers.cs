/*
 * Steps a layer through its compiled state machine. StepLayer is the way in: Advance moves the
 * playing state's time and hands crossed events to QueueEvents, then Pick looks for a transition
 * that Passes accepts, and Take starts it. While a crossfade runs, both states advance and no
 * transition is looked for. LayerRun holds a layer's own progress, while parameter values, pending
 * events and the weight scratch buffer belong to the animator and are shared by its layers.
 */
namespace Metroguard.Engine;

// Layer stepping: each layer's state machine advances its states' normalised times, queues the
// animation events it crosses and takes the first transition whose exit time and conditions pass.
public sealed partial class Animator
{
    private sealed class LayerRun
    {
        public required CompiledLayer Def;
        public float Weight;
        public CompiledState Current = null!;
        public float Time;
        /// <summary>
        /// True until the first step that moves time, so an event or exit time lying exactly on the
        /// start time still counts as crossed.
        /// </summary>
        public bool Fresh;
        public CompiledState? Next;
        public float NextTime;
        public bool NextFresh;
        public float Elapsed, Duration;
    }

    private void StepLayer(LayerRun l, float dt)
    {
        if (l.Next is { } next)
        {
            Advance(l.Current, ref l.Time, ref l.Fresh, dt);
            Advance(next, ref l.NextTime, ref l.NextFresh, dt);
            l.Elapsed += dt;
            if (l.Elapsed >= l.Duration)
            {
                // The target has been advancing during the fade, so its time carries over and does
                // not restart. Its transitions are first tested on the next step.
                l.Current = next;
                l.Time = l.NextTime;
                l.Fresh = l.NextFresh;
                l.Next = null;
            }
            return;
        }
        var before = l.Time;
        var wasFresh = l.Fresh;
        Advance(l.Current, ref l.Time, ref l.Fresh, dt);
        var t = Pick(l, before, wasFresh);
        if (t is not null) Take(l, t);
    }

    /// <summary>Moves a state's normalised time on by <paramref name="dt"/> seconds and queues the events it crossed.</summary>
    private void Advance(CompiledState s, ref float time, ref bool fresh, float dt)
    {
        var rate = s.Source.Speed * (s.SpeedParam >= 0 ? Value(s.SpeedParam) : 1f);
        // Turns seconds into normalised time: 0.1 s at rate 2 in a 0.5 s state gives 0.4. A zero
        // step leaves fresh set, so a start event is not lost while time stands still; a
        // zero-length clip gives an infinite or NaN step, which is dropped.
        var step = dt * rate / StateLength(s);
        if (step == 0 || !float.IsFinite(step)) return;
        var before = time;
        time += step;
        if (step > 0) QueueEvents(s, before, time, fresh);
        fresh = false;
    }

    private float StateLength(CompiledState s)
    {
        var clips = s.Clips;
        if (clips.Length == 0) return 1f;
        if (s.BlendParam < 0) return clips[0].Clip.Length;
        var w = BlendWeights(s);
        var len = 0f;
        for (var i = 0; i < clips.Length; i++) len += w[i] * clips[i].Clip.Length;
        return len > 0 ? len : 1f;
    }

    /// <summary>
    /// Overwritten by each BlendWeights call, so a returned span is good only until the next one.
    /// It must have a slot for each clip of the state, or AsSpan throws.
    /// </summary>
    private float[] weightScratch = [];

    private ReadOnlySpan<float> BlendWeights(CompiledState s)
    {
        var span = weightScratch.AsSpan(0, s.Clips.Length);
        if (s.BlendParam < 0)
        {
            if (span.Length > 0) span[0] = 1;
            return span;
        }
        s.Source.BlendTree!.Weights(Value(s.BlendParam), span);
        return span;
    }

    /// <summary>
    /// Covers the times after from, up to and including to, so an event on the boundary between two
    /// steps fires once; inclusive adds from itself.
    /// </summary>
    private void QueueEvents(CompiledState s, float from, float to, bool inclusive)
    {
        var clips = s.Clips;
        if (clips.Length == 0) return;
        // In a blend, only the clip with the most weight speaks, so footsteps don't double up.
        var pick = 0;
        if (clips.Length > 1)
        {
            var w = BlendWeights(s);
            for (var i = 1; i < w.Length; i++)
                if (w[i] > w[pick]) pick = i;
        }
        var clip = clips[pick].Clip;
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (clip.Loop)
            {
                // Each k is a loop in which the event falls at k + e.Time. Event 0.25 with a step
                // from 0.9 to 1.3 gives first = 1 and last = 1, so it fires once.
                var first = inclusive ? MathF.Ceiling(from - e.Time) : MathF.Floor(from - e.Time) + 1;
                var last = MathF.Floor(to - e.Time);
                first = MathF.Max(first, 0);
                // A huge step (a long hitch on a short loop) sends each event a few times, not thousands.
                for (var k = first; k <= last && k < first + 4; k++) pendingEvents.Add(e);
            }
            else if ((inclusive ? e.Time >= from : e.Time > from) && e.Time <= to)
            {
                pendingEvents.Add(e);
            }
        }
    }

    private CompiledTransition? Pick(LayerRun l, float before, bool wasFresh)
    {
        var any = l.Def.AnyState;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (ReferenceEquals(t.To, l.Current) && !t.Source.CanTransitionToSelf) continue;
            if (Passes(t, l, before, wasFresh)) return t;
        }
        var own = l.Current.Transitions;
        for (var i = 0; i < own.Length; i++)
            if (Passes(own[i], l, before, wasFresh)) return own[i];
        return null;
    }

    private bool Passes(CompiledTransition t, LayerRun l, float before, bool wasFresh)
    {
        var src = t.Source;
        if (src.HasExitTime)
        {
            var exit = src.ExitTime;
            var now = l.Time;
            bool reached;
            // Below 1, a looping state's exit time is crossed once per loop: with exit 0.75, a
            // step from 1.7 to 1.8 reaches it but 1.8 to 1.9 does not, so the conditions must hold
            // on the crossing step. Otherwise the test stays true once time is past it.
            if (l.Current.Loop && exit < 1f)
                reached = MathF.Floor(now - exit) > MathF.Floor(before - exit) || (wasFresh && before == exit);
            else
                reached = now >= exit;
            if (!reached) return false;
        }
        else if (t.Conditions.Length == 0)
        {
            // Neither an exit time nor a condition: never taken (it would fire every frame).
            return false;
        }
        var conds = t.Conditions;
        for (var i = 0; i < conds.Length; i++)
        {
            var c = conds[i];
            var v = values[c.Parameter];
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v.I != 0,
                AnimatorConditionMode.IfNot => v.I == 0,
                AnimatorConditionMode.Greater => (c.Type == AnimatorParameterType.Float ? v.F : v.I) > c.Threshold,
                AnimatorConditionMode.Less => (c.Type == AnimatorParameterType.Float ? v.F : v.I) < c.Threshold,
                AnimatorConditionMode.Equal => v.I == (int)c.Threshold,
                AnimatorConditionMode.NotEqual => v.I != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(LayerRun l, CompiledTransition t)
    {
        var conds = t.Conditions;
        // Triggers are spent only when a transition is taken, not while it is tested. Since values
        // is shared, a layer stepped later no longer sees them.
        for (var i = 0; i < conds.Length; i++)
            if (conds[i].Type == AnimatorParameterType.Trigger) values[conds[i].Parameter].I = 0;
        var src = t.Source;
        if (src.Duration <= 0)
        {
            l.Current = t.To;
            l.Time = src.Offset;
            l.Fresh = true;
            return;
        }
        l.Next = t.To;
        l.NextTime = src.Offset;
        l.NextFresh = true;
        l.Elapsed = 0;
        l.Duration = src.Duration;
    }
}
