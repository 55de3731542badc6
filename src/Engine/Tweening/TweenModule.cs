using System.Numerics;

namespace Metroguard.Engine;

/// <summary>Steps every running tween once a frame, after the timed routines.</summary>
public sealed class TweenModule : EngineModule
{
    private readonly List<Tween> running = new(256);

    /// <summary>Ease of new tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens being stepped (playing or paused), sequences counted once.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in running)
                if (t.IsActive && t.owner is null) n++;
            return n;
        }
    }

    /// <summary>Tweens counted by <see cref="Count"/> whose target passes <paramref name="owned"/>.</summary>
    public int CountTargets(Func<object, bool> owned)
    {
        ArgumentNullException.ThrowIfNull(owned);
        var n = 0;
        foreach (var t in running)
            if (t.IsActive && t.owner is null && t.Target is { } target && owned(target)) n++;
        return n;
    }

    internal void Add(Tween t) => running.Add(t);

    public override void AfterRoutines() => Step(Runtime.Time.Delta, Runtime.Time.UnscaledDelta, Runtime.Time.FrameCount);

    internal void Step(float scaled, float unscaled, int frame)
    {
        // Tweens created during this pass (from callbacks) wait for the next frame.
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var t = running[i];
            if (!t.playing || t.owner is not null || !t.IsActive || t.createdFrame >= frame) continue;
            try { t.Advance(t.IsUnscaled ? unscaled : scaled); }
            catch (Exception e)
            {
                Log.Exception(e, t.Target as EngineObject);
                t.KillQuietly();
            }
        }
        var w = 0;
        for (var r = 0; r < running.Count; r++)
        {
            var t = running[r];
            if (t.IsActive && t.owner is null) running[w++] = t;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.IsActive && t.owner is null && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.IsActive && t.owner is null)
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in running)
            if (t.IsActive && t.owner is null && ReferenceEquals(t.Target, target)) return true;
        return false;
    }
}

/// <summary>Creating and stopping tweens on the current runtime.</summary>
public static class Tweens
{
    private static TweenModule M => Runtime.Current.Module<TweenModule>();

    /// <summary>Ease of new tweens that set none (OutQuad unless changed).</summary>
    public static Ease DefaultEase
    {
        get => M.DefaultEase;
        set => M.DefaultEase = value;
    }

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter, setter, endValue, duration);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(getter, setter, endValue, duration);

    public static ColorTween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(getter, setter, endValue, duration);

    public static Sequence Sequence() => new();

    /// <summary>A tween that does nothing for <paramref name="seconds"/> and then runs <paramref name="callback"/>.</summary>
    public static Tween DelayedCall(float seconds, Action callback) => new CallbackTween(callback).SetDelay(seconds);

    public static int Kill(object target, bool complete = false) => M.Kill(target, complete);

    public static int KillAll(bool complete = false) => M.KillAll(complete);

    public static bool IsTweening(object target) => M.IsTweening(target);
}
