namespace Metroguard.Engine;

/// <summary>Steps every live, enabled animator once per frame, after the late updates.</summary>
public sealed class AnimationModule : EngineModule
{
    private readonly LiveList<Animator> animators = new();

    /// <summary>Animators being stepped.</summary>
    public int Count => animators.LiveCount;

    internal void Add(Animator a) => animators.Add(a);

    internal void Remove(Animator a) => animators.Remove(a);

    public override void Animate()
    {
        var dt = Runtime.Time.Delta;
        // Animators added during the pass start next frame.
        var n = animators.Count;
        for (var i = 0; i < n; i++)
        {
            var a = animators[i];
            // Start loading the animator a few steps ahead (see Prefetch).
            if (i + 2 < n) Prefetch.Lines(animators[i + 2], 4);
            if (a is null) continue;
            try { a.Tick(dt); }
            catch (Exception e) { Log.Exception(e, a); }
        }
        animators.Compact();
    }
}
