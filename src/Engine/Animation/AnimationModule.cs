namespace Metroguard.Engine;

/// <summary>Steps every live, enabled animator once per frame, after the late updates.</summary>
public sealed class AnimationModule : EngineModule
{
    private readonly List<Animator?> animators = new();
    private int holes;

    /// <summary>Animators being stepped.</summary>
    public int Count => animators.Count - holes;

    internal void Add(Animator a)
    {
        if (a.moduleSlot >= 0) return;
        a.moduleSlot = animators.Count;
        animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (a.moduleSlot < 0) return;
        animators[a.moduleSlot] = null;
        a.moduleSlot = -1;
        holes++;
    }

    public override void Animate()
    {
        var dt = Runtime.Time.Delta;
        var n = animators.Count;
        for (var i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a is null) continue;
            try { a.Tick(dt); }
            catch (Exception e) { Log.Exception(e, a); }
        }
        if (holes > 0) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a is null) continue;
            a.moduleSlot = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = 0;
    }
}
