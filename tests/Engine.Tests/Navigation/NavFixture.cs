/*
 * Gives the navigation tests their scene builders, bake settings and reference geometry. Ground
 * and Block add colliders that Bake then reads, so they come before it, and Ground and Bake should
 * get the same size, as both are centred on the origin. SegmentEntersRect and ShortestAround use
 * no engine navigation, so a test can hold a path against an answer found independently.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests;

/// <summary>A flat ground on layer 0 with building blocks on layer 8, baked into a walkable graph.</summary>
public abstract class NavTest : EngineTest
{
    protected const int BuildingLayer = 8;
    protected const float AgentRadius = 0.5f;

    protected static SceneObject Ground(float size = 40f)
    {
        var o = new SceneObject("Ground");
        // The box is 1 thick, so its centre at -0.5 puts the top surface at height 0.
        o.Transform.Position = new Vector3(0, -0.5f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return o;
    }

    /// <summary>A building whose footprint is centred at (x, z), standing on the ground.</summary>
    protected static SceneObject Block(float x, float z, float sizeX, float sizeZ, float height = 6f)
    {
        var o = new SceneObject("Block") { Layer = BuildingLayer };
        // Raised by half its height, so that the base stands at 0.
        o.Transform.Position = new Vector3(x, height * 0.5f, z);
        o.AddComponent<BoxCollider>().Size = new Vector3(sizeX, height, sizeZ);
        return o;
    }

    protected static NavBakeSettings Settings(float size = 40f, float cell = 0.5f) => new()
    {
        Area = Bounds.FromMinMax(new Vector3(-size / 2, -2, -size / 2), new Vector3(size / 2, 30, size / 2)),
        CellSize = cell,
        AgentRadius = AgentRadius,
        WalkableLayers = LayerMask.Of(0),
        ObstacleLayers = LayerMask.Of(BuildingLayer),
    };

    protected static NavGraph Bake(float size = 40f, float cell = 0.5f) => Navigation.Bake(Settings(size, cell));

    protected static NavAgent Agent(Vector3 at, string name = "Agent")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.AddComponent<NavAgent>();
    }

    /// <summary>
    /// Adds up the legs between neighbouring corners; an empty list or a single corner gives 0.
    /// </summary>
    protected static float Length(IReadOnlyList<Vector3> corners)
    {
        var d = 0f;
        for (var i = 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
        return d;
    }

    /// <summary>True when the segment passes through the inside of the rectangle (X and Z only).</summary>
    protected static bool SegmentEntersRect(Vector3 a, Vector3 b, Vector2 min, Vector2 max)
    {
        // t0 and t1 bound the part of the segment that lies within the rectangle on the axes seen
        // so far. From x = -10 to 10 against a rectangle from -3 to 3, they become 0.35 and 0.65.
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? a.X : a.Z;
            var v = axis == 0 ? d.X : d.Z;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            // The segment does not move along this axis: it is either outside throughout, where
            // lying on the edge counts as outside, or this axis sets no limit. It also avoids
            // dividing by zero.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o <= lo || o >= hi) return false;
                continue;
            }
            var ta = (lo - o) / v;
            var tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            // A segment that only touches a corner has no length inside and does not count as
            // entering. ShortestAround depends on this to pass through corners and along edges.
            if (t0 >= t1 - 1e-6f) return false;
        }
        return true;
    }

    /// <summary>Shortest way from a to b on a plane round one rectangle: through its corners when the straight line is blocked.</summary>
    protected static float ShortestAround(Vector3 a, Vector3 b, Vector2 min, Vector2 max)
    {
        Vector3[] nodes =
        [
            a, b,
            new(min.X, 0, min.Y), new(max.X, 0, min.Y), new(max.X, 0, max.Y), new(min.X, 0, max.Y),
        ];
        // Heights are dropped, so distances are measured on the plane.
        for (var i = 0; i < nodes.Length; i++) nodes[i].Y = 0;
        var dist = new float[nodes.Length];
        var done = new bool[nodes.Length];
        Array.Fill(dist, float.PositiveInfinity);
        dist[0] = 0;
        // Dijkstra's search over six nodes. Each round finishes one node, so an unfinished one is
        // always found and u is never left at -1.
        for (var round = 0; round < nodes.Length; round++)
        {
            var u = -1;
            for (var i = 0; i < nodes.Length; i++)
                if (!done[i] && (u < 0 || dist[i] < dist[u])) u = i;
            done[u] = true;
            for (var v = 0; v < nodes.Length; v++)
            {
                // Two nodes are joined only when the straight line between them stays out of the
                // rectangle.
                if (done[v] || SegmentEntersRect(nodes[u], nodes[v], min, max)) continue;
                dist[v] = MathF.Min(dist[v], dist[u] + Vector3.Distance(nodes[u], nodes[v]));
            }
        }
        // Node 1 is b. The result is infinity when b lies strictly inside the rectangle, since no
        // line can reach it.
        return dist[1];
    }
}
