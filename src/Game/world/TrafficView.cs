using System.Numerics;
using Metroguard.Engine;

/// <summary>Camera tests the traffic shares: whether any live camera's view holds a sphere.</summary>
public static class TrafficView
{
    public static bool AnyCameraSees(Vector3 center, float radius)
    {
        var cams = Camera.All;
        var b = new Bounds(center, new Vector3(radius, radius, radius));
        for (var i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c is null || !c.IsAlive || !c.Enabled) continue;
            if (c.Frustum.Intersects(b)) return true;
        }
        return false;
    }

    /// <summary>Index of a transform among its parent's children (0 at the root).</summary>
    public static int SiblingIndex(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t.Parent is not { } p) return 0;
        for (var i = 0; i < p.ChildCount; i++)
            if (ReferenceEquals(p.GetChild(i), t)) return i;
        return 0;
    }
}

/// <summary>
/// Per-run traffic counters for the state dump: what is alive, what was spawned and removed, and
/// the faults players notice (a car or pedestrian appearing or vanishing in view, a long stop).
/// </summary>
public sealed class TrafficStats
{
    public int liveCars;
    public int livePedestrians;
    public int carsSpawned;
    public int carsRemoved;
    public int pedestriansSpawned;
    public int pedestriansRemoved;
    public int appearedInView;
    public int vanishedInView;
    public int wrecks;
    /// <summary>Longest time any car stood still for something other than the hero.</summary>
    public float longestJam;

    public static TrafficStats Of(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return rt.Services.GetOrCreate<TrafficStats>();
    }
}
