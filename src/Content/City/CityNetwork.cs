using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.City;

/// <summary>
/// The road network: spawn points on every street's centre line under "BornEnemySystem/BornTraffic",
/// a car route per street and a footpath route round every block under "AiBornCenter".
/// </summary>
internal static class CityNetwork
{
    /// <summary>From the centre line to the middle of the kerb-side lane.</summary>
    public const float LaneOffset = 5.25f;
    /// <summary>From the kerb to the footpath line on the pavement.</summary>
    public const float FootpathInset = 1.75f;

    private static readonly Mesh MarkerMesh = Mesh.Box(new Vector3(0.7f, 0.03f, 0.7f), "RoadPoint");

    public static void Build(CityLayout layout, CityMaterials m)
    {
        BuildSpawnPoints(layout, m);
        var center = new SceneObject("AiBornCenter");
        layout.AddPlace(center);
        var cars = new SceneObject("Traffic_Car", center.Transform);
        var npcs = new SceneObject("Traffic_NPC", center.Transform);
        layout.AddPlace(cars);
        layout.AddPlace(npcs);
        BuildCarRoutes(layout, cars.Transform, m);
        BuildFootRoutes(layout, npcs.Transform, m);
    }

    /// <summary>A road point: a small flat plate (a drain cover) whose renderer drives its on-screen flag.</summary>
    public static RoadPoint Marker(Transform parent, string name, Vector3 at, CityMaterials m, bool hidden = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at + new Vector3(0, 0.015f, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MarkerMesh;
        r.SharedMaterial = hidden ? m.HiddenMarker : m.Marker;
        r.CastShadow = false;
        return o.AddComponent<RoadPoint>();
    }

    private static void BuildSpawnPoints(CityLayout layout, CityMaterials m)
    {
        var system = new SceneObject("BornEnemySystem");
        var traffic = new SceneObject("BornTraffic", system.Transform);
        layout.AddPlace(system);
        layout.AddPlace(traffic);
        var n = CityPlan.Blocks;
        // Intersections at even indices, mid-block points between them: a (2n+1)² lattice minus block centres.
        var grid = new RoadPoint?[2 * n + 1, 2 * n + 1];
        for (var i = 0; i <= 2 * n; i++)
            for (var j = 0; j <= 2 * n; j++)
            {
                if (i % 2 == 1 && j % 2 == 1) continue;
                var at = new Vector3(Lattice(i), 0, Lattice(j));
                var p = Marker(traffic.Transform, $"RoadPoint_{i}_{j}", at, m);
                grid[i, j] = p;
                layout.SpawnPoints.Add(p);
            }
        for (var i = 0; i <= 2 * n; i++)
            for (var j = 0; j <= 2 * n; j++)
            {
                if (grid[i, j] is not { } p) continue;
                if (i + 1 <= 2 * n && j % 2 == 0 && grid[i + 1, j] is { } east) RoadPoint.Link(p, east);
                if (j + 1 <= 2 * n && i % 2 == 0 && grid[i, j + 1] is { } north) RoadPoint.Link(p, north);
            }
    }

    /// <summary>Lattice index to world: even = a street centre, odd = the middle of a block side.</summary>
    public static float Lattice(int k) => CityPlan.StreetCenter(0) + k * CityPlan.Pitch / 2;

    private static void BuildCarRoutes(CityLayout layout, Transform parent, CityMaterials m)
    {
        var n = CityPlan.Blocks;
        for (var axis = 0; axis < 2; axis++)
            for (var i = 0; i <= n; i++)
            {
                var c = CityPlan.StreetCenter(i);
                var points = new List<Vector3>();
                // Right-hand traffic: out along one side of the centre line, back along the other.
                for (var k = 0; k <= 2 * n; k++) points.Add(Lane(axis, c, Lattice(k), -LaneOffset));
                for (var k = 2 * n; k >= 0; k--) points.Add(Lane(axis, c, Lattice(k), LaneOffset));
                var name = $"CarRoute_{(axis == 0 ? "X" : "Z")}{i}";
                layout.CarRoutes.Add(Route(parent, name, points, m));
            }
    }

    // Driving +X the right hand is -Z; driving +Z it is +X.
    private static Vector3 Lane(int axis, float street, float along, float side) =>
        axis == 0 ? new Vector3(along, 0, street + side) : new Vector3(street - side, 0, along);

    private static void BuildFootRoutes(CityLayout layout, Transform parent, CityMaterials m)
    {
        foreach (var b in layout.Plan.BlockList)
        {
            var h = CityPlan.Lot / 2 - FootpathInset;
            var c = b.Center;
            var y = CityPlan.KerbHeight;
            // Round the block anticlockwise seen from above, corners and side middles.
            Vector2[] ring = [new(-h, -h), new(0, -h), new(h, -h), new(h, 0), new(h, h), new(0, h), new(-h, h), new(-h, 0)];
            var points = ring.Select(p => new Vector3(c.X + p.X, y, c.Y + p.Y)).ToList();
            layout.FootRoutes.Add(Route(parent, $"FootRoute_{b.Column}_{b.Row}", points, m, hidden: true));
        }
    }

    /// <summary>A traffic spawner object: its route "_01" (points in order, linked in a loop) and the "Car" and "Npc" holders.</summary>
    private static CityRoute Route(Transform parent, string name, List<Vector3> points, CityMaterials m, bool hidden = false)
    {
        var spawner = new SceneObject(name, parent);
        var route = new SceneObject("_01", spawner.Transform);
        _ = new SceneObject("Car", spawner.Transform);
        _ = new SceneObject("Npc", spawner.Transform);
        var markers = new List<RoadPoint>(points.Count);
        for (var k = 0; k < points.Count; k++) markers.Add(Marker(route.Transform, $"Point_{k}", points[k], m, hidden));
        for (var k = 0; k < markers.Count; k++) RoadPoint.Link(markers[k], markers[(k + 1) % markers.Count]);
        return new CityRoute(name, spawner.Transform, route.Transform, markers);
    }
}
