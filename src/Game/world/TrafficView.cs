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

    /// <summary>
    /// What a new unit may walk or drive in its first frames, added to its clearance behind walls.
    /// (The frame test's box already reaches past the sphere, and cars start from standing.)
    /// </summary>
    public const float StepMargin = 0.25f;

    /// <summary>
    /// Frames ahead a spawn spot must stay out of sight: the unit is first drawn the frame after
    /// it is placed, and a camera still moving as it did keeps uncovering what lay behind a corner.
    /// </summary>
    public const int LookAhead = 2;

    /// <summary>
    /// Where a route spawns: the point just before a seen point that follows a hidden one (from
    /// <paramref name="start"/> on, once there is room), so a unit appears just out of sight ahead
    /// of what the camera sees; the first such point no camera would see a unit of
    /// <paramref name="clearance"/> appear at (see <see cref="SpawnSeen"/>), or -1.
    /// </summary>
    public static int SpawnIndex(RoadPoint?[] points, int start, bool roomLeft, float clearance, float frameMargin = 0f, float turnSlope = 0f)
    {
        if (!roomLeft) return -1;
        var ready = false;
        for (var i = start; i < points.Length; i++)
        {
            var p = points[i];
            if (p is null || !p.IsAlive) continue;
            var seen = PointSeen(p, 1f);
            if (ready && seen)
            {
                // The marker is small; the unit is not: never put one where a camera would see it
                // appear, now or as it goes on moving. Else try the route's next way into view.
                if (!SpawnSeen(points[i - 1]!.Transform.Position + new Vector3(0, 1, 0), clearance, frameMargin, turnSlope)) return i - 1;
                ready = false;
            }
            if (!seen) ready = true;
        }
        return -1;
    }

    /// <summary>
    /// A unit of <paramref name="clearance"/> placed at <paramref name="center"/> now could be seen
    /// in its first frames: some camera, at its present pose or at the poses of the next
    /// <see cref="LookAhead"/> frames if it keeps moving and turning as it did, frames the sphere
    /// (grown by the margins) without walls hiding all of it, grown by <see cref="StepMargin"/>.
    /// </summary>
    public static bool SpawnSeen(Vector3 center, float clearance, float frameMargin = 0f, float turnSlope = 0f)
    {
        var cams = Camera.All;
        var reach = clearance + StepMargin;
        for (var i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c is null || !c.IsAlive || !c.Enabled) continue;
            for (var f = 0; f <= LookAhead; f++)
            {
                c.PredictPose(f, out var eye, out var rot);
                var r = clearance + frameMargin + turnSlope * Vector3.Distance(eye, center);
                if (!c.FrustumAt(eye, rot).Intersects(new Bounds(center, new Vector3(r, r, r)))) continue;
                if (!HiddenWhole(eye, center, reach)) return true;
            }
        }
        return false;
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

    /// <summary>
    /// Like <see cref="Hidden"/>, with lines halfway out too, so that a gap between two walls
    /// in front of the sphere is not missed.
    /// </summary>
    private static bool HiddenWhole(Vector3 eye, Vector3 center, float radius)
    {
        if (!Hidden(eye, center, radius)) return false;
        var to = center - eye;
        var side = Vector3.Normalize(new Vector3(-to.Z, 0, to.X) + new Vector3(1e-4f, 0, 0)) * (radius * 0.5f);
        return Blocked(eye, center + side) && Blocked(eye, center - side) && Blocked(eye, center + new Vector3(0, radius * 0.5f, 0));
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
    /// <summary>New units taken back unseen because a camera would have seen them in their first frame.</summary>
    public int takenBack;
    public int wrecks;
    /// <summary>Longest time any car stood still for something other than the hero.</summary>
    public float longestJam;

    public static TrafficStats Of(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return rt.Services.GetOrCreate<TrafficStats>();
    }
}
