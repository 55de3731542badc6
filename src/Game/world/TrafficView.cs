using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.World;
using Modularity;

/// <summary>
/// Camera tests the traffic shares: whether any live camera's view holds a sphere that no building
/// hides. Used when spawning, a few times a second, not every frame.
/// </summary>
public static class TrafficView
{
    /// <summary>Walls that hide what is behind them.</summary>
    public const int OccluderMask = GameLayers.BuildingMask;

    public static bool AnyCameraSees(Vector3 center, float radius)
    {
        var cams = Camera.All;
        var b = new Bounds(center, new Vector3(radius, radius, radius));
        for (var i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c is null || !c.IsAlive || !c.Enabled) continue;
            if (!c.Frustum.Intersects(b)) continue;
            if (!Hidden(c.Transform.Position, center, radius)) return true;
        }
        return false;
    }

    /// <summary>
    /// A point on screen that a building hides from every camera counts as off screen: a route
    /// point round the corner.
    /// </summary>
    public static bool PointSeen(RoadPoint p, float radius)
    {
        ArgumentNullException.ThrowIfNull(p);
        return p.isBeLook && !BehindWalls(p.Transform.Position + new Vector3(0, radius, 0), radius);
    }

    /// <summary>Some camera frames the sphere and every camera that does has a wall in between.</summary>
    public static bool BehindWalls(Vector3 center, float radius)
    {
        var cams = Camera.All;
        var b = new Bounds(center, new Vector3(radius, radius, radius));
        var framed = false;
        for (var i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c is null || !c.IsAlive || !c.Enabled || !c.Frustum.Intersects(b)) continue;
            if (!Hidden(c.Transform.Position, center, radius)) return false;
            framed = true;
        }
        return framed;
    }

    /// <summary>Lines from the eye to the centre and to the sphere's top and sides all end in a wall.</summary>
    private static bool Hidden(Vector3 eye, Vector3 center, float radius)
    {
        var to = center - eye;
        var side = Vector3.Normalize(new Vector3(-to.Z, 0, to.X) + new Vector3(1e-4f, 0, 0)) * radius;
        return Blocked(eye, center) && Blocked(eye, center + side) && Blocked(eye, center - side) &&
            Blocked(eye, center + new Vector3(0, radius, 0));
    }

    private static bool Blocked(Vector3 eye, Vector3 target) => Physics.Linecast(eye, target, out _, OccluderMask);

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
