namespace Metroguard.Engine;

/// <summary>
/// A running animation of a value over time. Its state is a pure function of the time since it
/// started, so sequences can seek it forward and back. Finished or killed tweens are dropped by
/// the <see cref="TweenModule"/>; a tween whose target was destroyed ends quietly.
/// </summary>
public abstract class Tween
{
    internal const double Slack = 1e-6;

    internal Sequence? owner;
    internal int createdFrame;
    internal bool playing = true;
    private double elapsed;
    private float delay;
    private protected float duration;
    private int loops = 1;
    private LoopType loopType;
    private bool killed, completed, started;
    private int lastLoop;
    private Action? onComplete;

    private protected Tween(float duration)
    {
        this.duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
        var rt = Runtime.Current;
        var m = rt.Module<TweenModule>();
        Ease = m.DefaultEase;
        createdFrame = rt.Time.FrameCount;
        m.Add(this);
    }

    /// <summary>The object this tween animates; <see cref="Tweens.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; internal set; }

    public float Duration => duration;
    public float Delay => delay;
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public Ease Ease { get; internal set; }
    public bool IsRelative { get; internal set; }
    public bool IsUnscaled { get; internal set; }

    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive => !killed && !completed;

    public bool IsPlaying => IsActive && playing;

    public bool IsComplete => completed;

    /// <summary>Seconds played so far, the delay included.</summary>
    public double Elapsed => elapsed;

    /// <summary>Delay plus all loops; infinite when it loops forever.</summary>
    public double TotalDuration => loops < 0 ? double.PositiveInfinity : delay + (double)duration * loops;

    /// <summary>Length of one pass, as a step of a sequence sees it (one loop when it loops forever).</summary>
    internal double SpanInSequence => loops < 0 ? delay + duration : TotalDuration;

    /// <summary>Stops the tween. With <paramref name="complete"/> it jumps to its end value and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) CompleteNow();
        killed = true;
    }

    internal void KillQuietly() => killed = true;

    internal void SetPlaying(bool on) => playing = on;

    internal void SetOnComplete(Action? a) => onComplete = a;

    internal void SetDelayCore(float d) => delay = float.IsFinite(d) && d > 0 ? d : 0;

    internal void SetLoopsCore(int n, LoopType type)
    {
        loops = n < 0 ? -1 : Math.Max(1, n);
        loopType = type;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds.</summary>
    internal void Advance(double dt) => GotoTime(elapsed + dt);

    /// <summary>Moves to <paramref name="t"/> seconds after the start (backward too, inside sequences).</summary>
    internal void Seek(double t)
    {
        if (killed) return;
        if (completed)
        {
            if (t >= TotalDuration) return;
            completed = false;
        }
        GotoTime(t);
    }

    /// <summary>Goes back to the start value and forgets completion (a restarting sequence).</summary>
    internal void Rewind()
    {
        if (killed) return;
        completed = false;
        elapsed = 0;
        if (!started || TargetGone()) return;
        lastLoop = 0;
        LoopTime = 0;
        Evaluate(0, 0f);
    }

    private void GotoTime(double t)
    {
        if (!IsActive) return;
        elapsed = t;
        if (TargetGone())
        {
            killed = true;
            return;
        }
        if (t < delay)
        {
            if (started)
            {
                lastLoop = 0;
                LoopTime = 0;
                Evaluate(0, 0f);
            }
            return;
        }
        if (!started)
        {
            started = true;
            Begin();
            if (!IsActive) return;
        }
        var active = t - delay;
        int loop;
        float p;
        var done = false;
        if (duration <= 0)
        {
            loop = loops < 0 ? 0 : loops - 1;
            p = 1f;
            done = true;
        }
        else
        {
            // A microsecond of slack, so that frame times summed in floats still land on the end.
            var whole = Math.Floor((active + Slack) / duration);
            if (loops >= 0 && whole >= loops)
            {
                loop = loops - 1;
                p = 1f;
                done = true;
            }
            else
            {
                loop = whole > int.MaxValue ? int.MaxValue : (int)whole;
                p = (float)Math.Max(0, (active - whole * duration) / duration);
            }
        }
        LoopTime = done ? duration : Math.Max(0, active - loop * (double)duration);
        if (loop != lastLoop)
        {
            OnLoopChanged(lastLoop, loop);
            lastLoop = loop;
            if (!IsActive) return;
        }
        Evaluate(loop, p);
        if (done && IsActive) Finish();
    }

    private void CompleteNow()
    {
        if (loops >= 0)
        {
            GotoTime(TotalDuration);
            return;
        }
        if (!started)
        {
            started = true;
            Begin();
        }
        if (!IsActive || TargetGone()) return;
        LoopTime = duration;
        Evaluate(lastLoop, 1f);
        Finish();
    }

    private void Finish()
    {
        completed = true;
        if (onComplete is null) return;
        try { onComplete(); }
        catch (Exception e) { Log.Exception(e, Target as EngineObject); }
    }

    private bool TargetGone() => Target is EngineObject o && !o.IsAlive;

    /// <summary>Seconds into the current loop, unrounded (sequences place their steps with it).</summary>
    private protected double LoopTime { get; private set; }

    /// <summary>Eased progress of one loop, mirrored on the way back of a yoyo.</summary>
    private protected float Progress(int loop, float p)
    {
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        return Easing.Evaluate(Ease, p);
    }

    /// <summary>Loops already played, counted for incremental loops only.</summary>
    private protected int Cycles(int loop) => loopType == LoopType.Incremental ? loop : 0;

    /// <summary>Reads start values when the tween first runs (after its delay).</summary>
    private protected abstract void Begin();

    /// <summary>Applies the state at progress <paramref name="p"/> (0..1) of loop <paramref name="loop"/>.</summary>
    private protected abstract void Evaluate(int loop, float p);

    private protected virtual void OnLoopChanged(int from, int to) { }
}

/// <summary>Fluent settings; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T Pause<T>(this T t) where T : Tween
    {
        t.SetPlaying(false);
        return t;
    }

    public static T Play<T>(this T t) where T : Tween
    {
        t.SetPlaying(true);
        return t;
    }

    public static T OnComplete<T>(this T t, Action? callback) where T : Tween
    {
        t.SetOnComplete(callback);
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.Ease = ease;
        return t;
    }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.SetDelayCore(seconds);
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times; -1 loops forever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.SetLoopsCore(loops, type);
        return t;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        t.IsRelative = relative;
        return t;
    }

    /// <summary>Runs on real time, ignoring the time scale.</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween
    {
        t.IsUnscaled = unscaled;
        return t;
    }

    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.Target = target;
        return t;
    }
}
