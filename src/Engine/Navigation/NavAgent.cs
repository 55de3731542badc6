using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// Walks its object over the walkable graph to a destination: asks for a path, follows its
/// corners at its speed, turns toward where it goes, keeps to the ground and clear of other agents.
/// </summary>
public sealed class NavAgent : ToggleComponent
{
    private readonly List<Vector3> corners = new();
    private int corner;
    private Vector3 destination;
    private bool hasDestination;
    private Vector3 velocity;
    private Vector3 simPosition;
    private bool simPlaced;
    private NavModule? module;
    internal int slot = -1;
    internal bool queued;
    internal bool arrived;

    public float Speed { get; set; } = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>Units per second per second, for speeding up and braking.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>The agent stops this close to its destination.</summary>
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    /// <summary>While set the agent brakes and stands, keeping its path.</summary>
    public bool IsStopped { get; set; }
    public bool UpdatePosition { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;

    public Vector3 Velocity => velocity;
    public bool HasPath => corners.Count > 0;
    /// <summary>A path was asked for and is not served yet.</summary>
    public bool PathPending => queued;
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;
    /// <summary>The corners of the current path, starting where the agent was when it was found.</summary>
    public IReadOnlyList<Vector3> Corners => corners;
    /// <summary>Where the agent simulates itself; the object's position unless <see cref="UpdatePosition"/> is off.</summary>
    public Vector3 NextPosition => CurrentPosition;

    internal Vector3 CurrentPosition => UpdatePosition || !simPlaced ? Transform.Position : simPosition;

    public Vector3 Destination
    {
        get => hasDestination ? destination : CurrentPosition;
        set => SetDestination(value);
    }

    /// <summary>True when the agent stands on the graph (enabled agents only).</summary>
    public bool IsOnGraph => Graph is { } g && g.TryNearest(CurrentPosition, OnGraphTolerance(g), out _, out _);

    /// <summary>Distance left along the path; infinite while the first path is pending, zero with no path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (corners.Count == 0) return queued ? float.PositiveInfinity : 0f;
            var p = CurrentPosition;
            var d = 0f;
            for (var i = corner; i < corners.Count; i++)
            {
                d += Vector3.Distance(p, corners[i]);
                p = corners[i];
            }
            return d;
        }
    }

    private NavGraph? Graph => slot >= 0 ? module?.Graph : null;

    private static float OnGraphTolerance(NavGraph g) => MathF.Max(1f, g.CellSize * 2f);

    /// <summary>Sends the agent toward a point. False, doing nothing, while disabled or off the graph.</summary>
    public bool SetDestination(Vector3 target)
    {
        var g = Graph;
        if (g is null || module is null || !IsActiveAndEnabled) return false;
        var pos = CurrentPosition;
        if (!g.TryNearest(pos, OnGraphTolerance(g), out _, out _)) return false;
        var previous = destination;
        destination = target;
        hasDestination = true;
        // Chasing a target that moved a little: move the last corner when it is still in sight.
        if (!queued && PathStatus == NavPathStatus.Complete && corners.Count >= 2
            && Vector3.DistanceSquared(previous, target) < 1f
            && g.TryNearest(target, module.GoalSnapDistance, out _, out var snapped))
        {
            var from = corner >= corners.Count - 1 ? pos : corners[^2];
            if (g.LineWalkable(from, snapped))
            {
                corners[^1] = snapped;
                arrived = false;
                return true;
            }
        }
        module.Request(this);
        return true;
    }

    /// <summary>Drops the path and the destination; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        arrived = false;
        corners.Clear();
        corner = 0;
        hasDestination = false;
        queued = false;
        PathStatus = NavPathStatus.Invalid;
    }

    /// <summary>Moves the agent straight to a point on the graph, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var g = Graph ?? (Runtime.HasCurrent ? Runtime.Current.FindModule<NavModule>()?.Graph : null);
        if (g is null || !g.TryNearest(position, OnGraphTolerance(g), out _, out var hit)) return false;
        ResetPath();
        velocity = Vector3.Zero;
        simPosition = hit;
        simPlaced = true;
        Transform.Position = hit;
        return true;
    }

    // ---- registration ----

    protected override void OnEnabledChanged() => Sync();
    protected internal override void OnLiveChanged(bool live) => Sync();

    protected internal override void OnRemoved()
    {
        module?.Remove(this);
        Forget();
    }

    private void Sync()
    {
        if (IsActiveAndEnabled)
        {
            module ??= Runtime.Current.Module<NavModule>();
            module.Add(this);
            simPosition = Transform.Position;
            simPlaced = true;
        }
        else if (slot >= 0)
        {
            module?.Remove(this);
            Forget();
        }
    }

    private void Forget()
    {
        ResetPath();
        velocity = Vector3.Zero;
    }

    // ---- module side ----

    internal void OnGraphReplaced()
    {
        var had = hasDestination;
        corners.Clear();
        corner = 0;
        PathStatus = NavPathStatus.Invalid;
        if (had && module?.Graph is not null) module.Request(this);
    }

    /// <summary>Runs the search for a queued request; returns the cells it expanded.</summary>
    internal int ServePath(NavGraph? g, NavModule m)
    {
        corners.Clear();
        corner = 0;
        if (g is null || !hasDestination)
        {
            PathStatus = NavPathStatus.Invalid;
            return 0;
        }
        arrived = false;
        PathStatus = m.FindPath(g, CurrentPosition, destination, corners, out var expanded);
        corner = corners.Count > 1 ? 1 : 0;
        return expanded;
    }

    /// <summary>Cells opened up: a path that fell short may now get through.</summary>
    internal void RetryPartial()
    {
        if (hasDestination && PathStatus == NavPathStatus.Partial) module?.Request(this);
    }

    /// <summary>Asks for a new path when what is left of this one runs into freshly blocked cells.</summary>
    internal void CheckPath(NavGraph g, List<(int X0, int Z0, int X1, int Z1)> rects)
    {
        if (queued || corners.Count == 0 || !hasDestination) return;
        var a = CurrentPosition;
        for (var i = corner; i < corners.Count; i++)
        {
            var b = corners[i];
            if (Crosses(g, a, b, rects) && !g.LineWalkable(a, b))
            {
                module?.Request(this);
                return;
            }
            a = b;
        }
    }

    private static bool Crosses(NavGraph g, Vector3 a, Vector3 b, List<(int X0, int Z0, int X1, int Z1)> rects)
    {
        var x0 = (int)MathF.Floor((MathF.Min(a.X, b.X) - g.Origin.X) / g.CellSize);
        var x1 = (int)MathF.Floor((MathF.Max(a.X, b.X) - g.Origin.X) / g.CellSize);
        var z0 = (int)MathF.Floor((MathF.Min(a.Z, b.Z) - g.Origin.Y) / g.CellSize);
        var z1 = (int)MathF.Floor((MathF.Max(a.Z, b.Z) - g.Origin.Y) / g.CellSize);
        foreach (var r in rects)
            if (x0 <= r.X1 && x1 >= r.X0 && z0 <= r.Z1 && z1 >= r.Z0) return true;
        return false;
    }

    internal void Step(NavGraph g, Crowd crowd, float dt)
    {
        var pos = CurrentPosition;
        var p2 = new Vector2(pos.X, pos.Z);
        var desired = Vector2.Zero;
        var lastLeg = true;
        var toCorner = Vector2.Zero;
        if (corners.Count > 0 && !IsStopped)
        {
            var reach = MathF.Max(Radius * 0.5f, g.CellSize * 0.5f);
            while (corner < corners.Count - 1)
            {
                var c = corners[corner];
                var d = Vector2.Distance(p2, new Vector2(c.X, c.Z));
                if (d > reach * 2f) break;
                // close by: move on once the next corner is in sight
                if (d > reach && !g.LineWalkable(pos, corners[corner + 1])) break;
                corner++;
            }
            var target = corners[corner];
            toCorner = new Vector2(target.X, target.Z) - p2;
            lastLeg = corner == corners.Count - 1;
            var remaining = RemainingDistance;
            var dist = toCorner.Length();
            if (remaining <= StoppingDistance + 1e-3f || dist <= 1e-5f) arrived = true;
            else if (arrived && remaining > StoppingDistance + 2f * Radius) arrived = false; // pushed away: go back
            if (!arrived)
            {
                var speed = Speed;
                if (Acceleration > 0) speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * (remaining - StoppingDistance)));
                desired = toCorner / dist * speed;
            }
        }

        var push = crowd.Separation(slot, p2, Radius, out var crowded);
        if (lastLeg && crowded && corners.Count > 0) arrived = true;
        if (arrived) desired = Vector2.Zero;
        if (push != Vector2.Zero) desired += push * MathF.Max(Speed, 1f) * 2f;
        desired = crowd.Avoid(p2, pos.Y, Radius, desired, dt, Height);

        var v = new Vector2(velocity.X, velocity.Z);
        v = Acceleration > 0 ? MoveTowards(v, desired, Acceleration * dt) : desired;
        // what is left of the old heading must not carry the agent into an obstacle either
        if (Acceleration > 0) v = crowd.Avoid(p2, pos.Y, Radius, v, dt, Height);
        // Do not run past the end of the path.
        if (lastLeg && corners.Count > 0 && push == Vector2.Zero && v.LengthSquared() * dt * dt > toCorner.LengthSquared() && Vector2.Dot(v, toCorner) > 0)
            v = toCorner / dt;

        if (v.LengthSquared() < 1e-10f)
        {
            velocity = Vector3.Zero;
            return;
        }
        var next = Constrain(g, pos, p2 + v * dt);
        var moved = new Vector2(next.X, next.Z) - p2;
        velocity = new Vector3(moved.X, next.Y - pos.Y, moved.Y) / dt;
        simPosition = next;
        simPlaced = true;
        var t = Transform;
        var turn = UpdateRotation && moved.LengthSquared() > 1e-8f;
        // The heading is read before the move: a read after it would settle the transform, and
        // the turn would then mark everything below it a second time.
        var heading = turn ? t.Rotation : Quaternion.Identity;
        if (UpdatePosition) t.Position = next;
        if (turn)
        {
            var want = MathX.LookRotation(new Vector3(moved.X, 0, moved.Y), MathX.Up);
            t.Rotation = MathX.RotateTowards(heading, want, AngularSpeed * dt);
        }
    }

    /// <summary>The point the agent ends up at when it tries to move to <paramref name="to"/>: slides along blocked cells.</summary>
    private static Vector3 Constrain(NavGraph g, Vector3 from, Vector2 to)
    {
        var cell = g.CellOf(from.X, from.Z);
        if (TryMove(g, cell, from, to, out var p)) return p;
        if (TryMove(g, cell, from, new Vector2(to.X, from.Z), out p)) return p;
        if (TryMove(g, cell, from, new Vector2(from.X, to.Y), out p)) return p;
        return from;
    }

    private static bool TryMove(NavGraph g, int fromCell, Vector3 from, Vector2 to, out Vector3 p)
    {
        p = from;
        var c = g.CellOf(to.X, to.Y);
        if (c < 0) return false;
        if (c != fromCell)
        {
            // out of a blocked cell, any walkable cell will do; otherwise the way must be open
            var ok = fromCell >= 0 && g.IsWalkable(fromCell)
                ? g.LineWalkable(from, new Vector3(to.X, 0, to.Y))
                : g.IsWalkable(c);
            if (!ok) return false;
        }
        var h = float.IsNaN(g.height[c]) ? from.Y : g.IsWalkable(c) ? g.HeightAt(c, to.X, to.Y) : g.height[c];
        p = new Vector3(to.X, h, to.Y);
        return true;
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        var len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }
}
