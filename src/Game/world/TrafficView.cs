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

    /// <summary>
    /// Some camera frames the sphere (grown by <paramref name="frameMargin"/> for the frustum test
    /// only) with no wall in between.
    /// </summary>
    public static bool AnyCameraSees(Vector3 center, float radius, float frameMargin = 0f, float turnSlope = 0f)
    {
        var cams = Camera.All;
        for (var i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c is null || !c.IsAlive || !c.Enabled) continue;
            // A turn of the camera sweeps the frame's edge sideways in proportion to the distance.
            var r = radius + frameMargin + turnSlope * Vector3.Distance(c.Transform.Position, center);
            if (!c.Frustum.Intersects(new Bounds(center, new Vector3(r, r, r)))) continue;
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
    /// <summary>
    /// Where a route spawns: the point just before the first seen point that follows a hidden one
    /// (from <paramref name="start"/> on, once there is room), so a unit appears just out of sight
    /// ahead of what the camera sees. -1 when there is none, or when a camera would see a unit of
    /// <paramref name="clearance"/> appear there.
    /// </summary>
    /// <summary>
    /// Units a pedestrian spawner adds round its spot's clearance for a camera that turns in the
    /// same frame (cars keep their wide clearance alone); <see cref="TurnSlope"/> covers the far ones.
    /// </summary>
    public const float TurnMargin = 3f;

    /// <summary>
    /// Margin per unit of distance a pedestrian spawner adds for the frame's edge: a quick camera
    /// turn sweeps the edge about 0.2 units sideways per unit away, 50 units at the far end of the
    /// fog. (Cars go without: a car that drives in from just past the edge is ordinary traffic.)
    /// </summary>
    public const float TurnSlope = 0.2f;

    public static int SpawnIndex(RoadPoint?[] points, int start, bool roomLeft, float clearance, float frameMargin = 0f, float turnSlope = 0f)
    {
        var ready = false;
        for (var i = start; i < points.Length; i++)
        {
            var p = points[i];
            if (p is null || !p.IsAlive) continue;
            var seen = PointSeen(p, 1f);
            if (ready && seen)
            {
                // The marker is small; the unit is not: never put one where a camera would see it appear,
                // nor, given a margin, where the camera's next turn would (it moves after spawners run, before culling).
                return AnyCameraSees(points[i - 1]!.Transform.Position + new Vector3(0, 1, 0), clearance, frameMargin, turnSlope) ? -1 : i - 1;
            }
            if (!seen && roomLeft) ready = true;
        }
        return -1;
    }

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
