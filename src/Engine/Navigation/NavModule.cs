using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// Holds the walkable graph of the loaded scene, serves agents' path requests a few per frame and
/// moves the agents after the behaviours' updates.
/// </summary>
public sealed class NavModule : EngineModule
{
    private NavAgent?[] agents = new NavAgent?[64];
    private int agentCount;
    private readonly List<NavObstacle> obstacles = new();
    private NavAgent?[] queue = new NavAgent?[64];
    private int queueHead, queueCount;
    private NavPathRequest?[] pathQueue = new NavPathRequest?[16];
    private int pathHead, pathCount;
    // Searches run and cells expanded this frame, immediate ones included, against the budget.
    private int spentSearches, spentCells;
    private readonly List<NavShape> shapeBuffer = new();
    private readonly List<(int X0, int Z0, int X1, int Z1)> blockedRects = new();
    private readonly Crowd crowd = new();
    private bool opened;

    public NavGraph? Graph { get; private set; }

    /// <summary>Path searches served per frame; the rest wait, pending, for the next frames.</summary>
    public int SearchesPerFrame { get; set; } = 32;

    /// <summary>Cells the searches of one frame may expand before the remaining requests wait.</summary>
    public int CellsPerFrame { get; set; } = 20_000;

    /// <summary>How far a start point may be from the graph and still be moved onto it.</summary>
    public float StartSnapDistance { get; set; } = 2f;

    /// <summary>How far a destination may be from the graph and still be moved onto it.</summary>
    public float GoalSnapDistance { get; set; } = 8f;

    /// <summary>Agents registered and moving.</summary>
    public int AgentCount => agentCount;

    /// <summary>Requests waiting for a search.</summary>
    public int PendingRequests => queueCount + pathCount;

    public NavGraph Bake(NavBakeSettings settings)
    {
        var graph = new NavGraph(settings, Runtime.Scenes.CreationTarget);
        CollectShapes(settings, shapeBuffer);
        graph.SetShapes(shapeBuffer);
        graph.BakeCells(0, 0, graph.Width - 1, graph.Depth - 1);
        graph.Clusters.RefreshAll();
        Graph = graph;
        foreach (var o in obstacles) o.Recarve(graph, this);
        for (var i = 0; i < agentCount; i++) agents[i]!.OnGraphReplaced();
        return graph;
    }

    /// <summary>Bakes one area again from the colliders there now (a building went up or came down).</summary>
    public void RebakeArea(Bounds area)
    {
        var g = Graph;
        if (g is null) return;
        CollectShapes(g.Settings, shapeBuffer);
        g.SetShapes(shapeBuffer);
        if (!g.Footprint(area, 0, 0, 0, g.Width - 1, g.Depth - 1, out var x0, out var z0, out var x1, out var z1)) return;
        g.BakeCells(x0, z0, x1, z1);
        MarkBlocked((x0, z0, x1, z1));
        opened = true;
    }

    public void Clear()
    {
        Graph = null;
        for (var i = 0; i < agentCount; i++) agents[i]!.OnGraphReplaced();
    }

    public override void SceneUnloading(Scene scene)
    {
        if (Graph is not null && ReferenceEquals(Graph.Scene, scene)) Clear();
    }

    private void CollectShapes(NavBakeSettings s, List<NavShape> into)
    {
        into.Clear();
        var sc = Runtime.Scenes;
        Collect(sc.Active, s, into);
        Collect(sc.Kept, s, into);
        if (!ReferenceEquals(sc.CreationTarget, sc.Active)) Collect(sc.CreationTarget, s, into);
    }

    private static void Collect(Scene scene, NavBakeSettings s, List<NavShape> into)
    {
        foreach (var root in scene.roots) Collect(root, false, s, into);
    }

    private static void Collect(SceneObject o, bool moving, NavBakeSettings s, List<NavShape> into)
    {
        if (!o.IsAlive || !o.ActiveSelf) return;
        var comps = o.components;
        for (var i = 0; i < comps.Count && !moving; i++)
            if (comps[i].IsAlive && IsBody(comps[i])) moving = true;
        if (!moving)
        {
            var walk = LayerMask.Contains(s.WalkableLayers, o.Layer);
            var block = LayerMask.Contains(s.ObstacleLayers, o.Layer);
            if (walk || block)
            {
                for (var i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not Collider c || !c.IsAlive || !c.Enabled || c.IsTrigger) continue;
                    if (!NavShape.FromCollider(c, out var shape)) continue;
                    shape.Walkable = walk;
                    shape.Obstacle = block;
                    if (shape.WorldBounds.Intersects(s.Area)) into.Add(shape);
                }
            }
        }
        foreach (var child in o.Transform.children) Collect(child.SceneObject, moving, s, into);
    }

    // Bodies belong to the physics module; going by the name keeps navigation free of it.
    private static bool IsBody(Component c) => c.GetType().Name == "RigidBody";

    // ---- registration ----

    internal void Add(NavAgent a)
    {
        if (a.slot >= 0) return;
        if (agentCount == agents.Length) Array.Resize(ref agents, agentCount * 2);
        a.slot = agentCount;
        agents[agentCount++] = a;
    }

    internal void Remove(NavAgent a)
    {
        var s = a.slot;
        if (s < 0) return;
        var last = agents[--agentCount]!;
        agents[s] = last;
        last.slot = s;
        agents[agentCount] = null;
        a.slot = -1;
        a.queued = false;
    }

    internal void Add(NavObstacle o)
    {
        if (o.registered) return;
        o.registered = true;
        obstacles.Add(o);
        if (Graph is not null) o.Recarve(Graph, this);
    }

    internal void Remove(NavObstacle o)
    {
        if (!o.registered) return;
        o.registered = false;
        obstacles.Remove(o);
        o.Uncarve(Graph, this);
    }

    internal void Request(NavAgent a)
    {
        if (a.queued) return;
        a.queued = true;
        if (queueCount == queue.Length)
        {
            var bigger = new NavAgent?[queue.Length * 2];
            for (var i = 0; i < queueCount; i++) bigger[i] = queue[(queueHead + i) % queue.Length];
            queue = bigger;
            queueHead = 0;
        }
        queue[(queueHead + queueCount) % queue.Length] = a;
        queueCount++;
    }

    /// <summary>Queues a path search for code that moves without an agent; served within the frame budget.</summary>
    public void Request(NavPathRequest r, Vector3 from, Vector3 to)
    {
        ArgumentNullException.ThrowIfNull(r);
        r.from = from;
        r.to = to;
        r.askedFrame = Runtime.Time.FrameCount;
        if (r.queued) return;
        r.queued = true;
        if (pathCount == pathQueue.Length)
        {
            var bigger = new NavPathRequest?[pathQueue.Length * 2];
            for (var i = 0; i < pathCount; i++) bigger[i] = pathQueue[(pathHead + i) % pathQueue.Length];
            pathQueue = bigger;
            pathHead = 0;
        }
        pathQueue[(pathHead + pathCount) % pathQueue.Length] = r;
        pathCount++;
    }

    /// <summary>Takes a queued request back out (its mover is gone).</summary>
    public void Cancel(NavPathRequest r)
    {
        ArgumentNullException.ThrowIfNull(r);
        r.queued = false;
    }

    internal void MarkBlocked((int X0, int Z0, int X1, int Z1) rect) => blockedRects.Add(rect);

    internal void MarkOpened() => opened = true;

    // ---- the frame ----

    public override void AfterUpdate()
    {
        var g = Graph;
        for (var i = 0; i < obstacles.Count; i++) obstacles[i].Refresh(g, this);
        if (g is not null && blockedRects.Count > 0)
            for (var i = 0; i < agentCount; i++) agents[i]!.CheckPath(g, blockedRects);
        blockedRects.Clear();
        if (g is not null && opened)
            for (var i = 0; i < agentCount; i++) agents[i]!.RetryPartial();
        opened = false;
        ServeRequests(g);

        var dt = Runtime.Time.delta;
        if (g is null || dt <= 0 || agentCount == 0) return;
        crowd.Build(agents, agentCount, obstacles);
        for (var i = 0; i < agentCount; i++)
        {
            // Start loading the agents and transforms a few steps ahead (see Prefetch).
            if (i + 8 < agentCount) Prefetch.Lines(agents[i + 8], 3);
            if (i + 4 < agentCount) Prefetch.Lines(agents[i + 4]?.AttachedTransform, 4);
            agents[i]!.Step(g, crowd, dt);
        }
    }

    private void ServeRequests(NavGraph? g)
    {
        // Agents and plain requests take turns, so neither kind can starve the other.
        var frame = Runtime.Time.FrameCount;
        while (spentSearches < SearchesPerFrame && spentCells < CellsPerFrame && (queueCount > 0 || pathCount > 0))
        {
            if (queueCount > 0) ServeAgent(g);
            if (pathCount > 0 && spentSearches < SearchesPerFrame && spentCells < CellsPerFrame) ServePath(g, frame);
        }
        spentSearches = spentCells = 0;
    }

    private void ServeAgent(NavGraph? g)
    {
        var a = queue[queueHead];
        queue[queueHead] = null;
        queueHead = (queueHead + 1) % queue.Length;
        queueCount--;
        if (a is null || !a.queued || a.slot < 0) return;
        a.queued = false;
        if (g is null)
        {
            a.ServePath(null, this);
            return;
        }
        Charge(a.ServePath(g, this));
    }

    private void ServePath(NavGraph? g, int frame)
    {
        var r = pathQueue[pathHead];
        pathQueue[pathHead] = null;
        pathHead = (pathHead + 1) % pathQueue.Length;
        pathCount--;
        if (r is null || !r.queued) return;
        Charge(r.Serve(g, this, frame));
    }

    // Straight lines cost a walk along the cells only; count the real searches.
    private void Charge(int expanded)
    {
        if (expanded > 0) spentSearches++;
        spentCells += expanded;
    }

    internal NavPathStatus FindPathNow(NavGraph g, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var status = FindPath(g, from, to, corners, out var expanded);
        Charge(expanded);
        return status;
    }

    /// <summary>Path search shared by the facade and the agents.</summary>
    internal NavPathStatus FindPath(NavGraph g, Vector3 from, Vector3 to, List<Vector3> corners, out int expanded)
    {
        var status = g.Search.Find(from, to, StartSnapDistance, GoalSnapDistance, corners);
        expanded = g.Search.LastExpanded;
        return status;
    }
}

/// <summary>The navigation of the current runtime.</summary>
public static class Navigation
{
    private static NavModule M => Runtime.Current.Module<NavModule>();

    public static NavGraph? Graph => M.Graph;

    /// <summary>Bakes the walkable graph from the static colliders of the loaded scenes.</summary>
    public static NavGraph Bake(NavBakeSettings settings) => M.Bake(settings);

    public static void RebakeArea(Bounds area) => M.RebakeArea(area);

    /// <summary>True when a walkable point lies within <paramref name="maxDistance"/> of <paramref name="point"/>.</summary>
    public static bool IsOnGraph(Vector3 point, float maxDistance) => M.Graph?.TryNearest(point, maxDistance, out _, out _) ?? false;

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        hit = point;
        return M.Graph?.TryNearest(point, maxDistance, out _, out hit) ?? false;
    }

    /// <summary>True when an agent could walk straight from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static bool IsLineWalkable(Vector3 from, Vector3 to) => M.Graph?.LineWalkable(from, to) ?? false;

    /// <summary>
    /// Fills <paramref name="corners"/> with the path from start to end, both included, at once. Its
    /// cost counts against this frame's search budget, so queued requests wait for the next frame;
    /// movers that ask every so often should use <see cref="RequestPath"/> instead.
    /// </summary>
    public static NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var m = M;
        return m.Graph is { } g ? m.FindPathNow(g, from, to, corners) : NavPathStatus.Invalid;
    }

    /// <summary>Queues a path search, served within the frame's budget; read the request once it is no longer pending.</summary>
    public static void RequestPath(NavPathRequest request, Vector3 from, Vector3 to) => M.Request(request, from, to);

    /// <summary>Takes a queued request back out.</summary>
    public static void CancelPath(NavPathRequest request) => M.Cancel(request);
}
