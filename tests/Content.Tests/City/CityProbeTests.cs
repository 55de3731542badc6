/*
 * Casts rays and graph queries into one finished city and compares what they hit with the layout
 * and plan it was built from. The tests share the city through the collection fixture, so each
 * calls Use first to make that runtime the one the static Physics, Camera and Navigation calls
 * read. Rays cover streets, pavements, roofs and walls; the rest covers the links between road
 * points, their visibility to the camera and the walkable graph. Several tests sample the
 * buildings or points by index instead of probing them all.
 */
using System.Numerics;
using Metroguard.Content.City;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Tests.City;

/// <summary>The probes heroes, enemies and traffic cast find what they expect; the network and the graph hold together.</summary>
[Collection(CityCollection.Name)]
public sealed class CityProbeTests(CityFixture city)
{
    /// <summary>
    /// In two's complement -257 equals ~256: every bit is set except bit 8, so a ray with this mask
    /// ignores layer 8 and can hit the other layers.
    /// </summary>
    private const int AllButClimbable = -257;

    [Fact]
    public void Downward_rays_land_on_ground_layer_streets_pavements_and_roofs()
    {
        var layout = city.Use();
        foreach (var p in layout.SpawnPoints.Where((_, i) => i % 7 == 0))
        {
            // Starts 120 up with a reach of 200, so the ray can still hit something up to 80 below
            // the point, and anything roofing over the street would be hit first and fail the
            // test.
            var from = p.Transform.Position + new Vector3(0, 120, 0);
            Assert.True(Physics.Raycast(from, MathX.Down, out var hit, 200, CityLayers.GroundMask), p.Name);
            Assert.Equal(CityLayers.Ground, hit.SceneObject!.Layer);
            Assert.Equal(CityTags.Ground, hit.SceneObject.Tag);
            Assert.Equal(0, hit.Point.Y, 2);
        }
        foreach (var r in layout.FootRoutes.Take(10))
        {
            var from = r.Markers[1].Transform.Position + new Vector3(0, 120, 0);
            Assert.True(Physics.Raycast(from, MathX.Down, out var hit, 200, CityLayers.GroundMask));
            Assert.Equal("Pavement", hit.SceneObject!.Name);
            Assert.Equal(CityPlan.KerbHeight, hit.Point.Y, 2);
        }
        foreach (var b in layout.Buildings.Where((_, i) => i % 9 == 0))
        {
            // The last tier is the highest, so its top is the roof a ray from above should meet
            // first.
            var top = b.Plan.Tiers[^1];
            var c = (top.Min + top.Max) * 0.5f + new Vector2(0.37f, 0.41f);
            var from = new Vector3(c.X, 150, c.Y);
            // The airborne test (ground only) and the fall ray (all but climbable) both stop on the roof.
            foreach (var mask in new[] { CityLayers.GroundMask, AllButClimbable })
            {
                Assert.True(Physics.Raycast(from, MathX.Down, out var hit, 200, mask), b.Plan.Name);
                Assert.Equal(("Roof", CityLayers.Ground), (hit.SceneObject!.Name, hit.SceneObject.Layer));
                Assert.Equal(top.Top, hit.Point.Y, 2);
            }
        }
    }

    [Fact]
    public void Horizontal_rays_at_a_building_meet_the_skin_then_the_climbable_wall()
    {
        var layout = city.Use();
        foreach (var b in layout.Buildings.Where((_, i) => i % 5 == 0))
        {
            var t = b.Plan.Tiers[0];
            var z = (t.Min.Y + t.Max.Y) * 0.5f;
            // Stands 1.5 outside the low-X face, halfway along it and 1.6 up, so a ray toward +X
            // meets the wall head-on.
            var from = new Vector3(t.Min.X - 1.5f, 1.6f, z);
            Assert.True(Physics.Raycast(from, MathX.Right, out var any, 5), b.Plan.Name);
            Assert.Equal(CityLayers.ClimbStart, any.SceneObject!.Layer);
            Assert.Same(b.Object, any.SceneObject);
            // Adding the climb-start bit keeps the skin in the mask whatever the constant leaves
            // out; an equal distance shows that both rays stop at the same surface.
            Assert.True(Physics.Raycast(from, MathX.Right, out var skin, 5, AllButClimbable | (1 << CityLayers.ClimbStart)));
            Assert.Equal(any.Distance, skin.Distance, 3);
            Assert.True(Physics.Raycast(from, MathX.Right, out var wall, 5, 1 << CityLayers.Climbable));
            Assert.Equal(CityLayers.Climbable, wall.SceneObject!.Layer);
            // The climbable wall lies behind the skin by the skin's thickness, which is why an
            // unmasked ray reports the climb-start layer first.
            Assert.Equal(b.Plan.Tiers.Length > 0 ? CityBuilder.Skin : 0, wall.Distance - any.Distance, 2);
            Assert.Equal(b.Object.Tag, wall.SceneObject.Tag);
        }
    }

    [Fact]
    public void Road_points_form_connected_routes_on_the_streets()
    {
        var layout = city.Use();
        // The spawn lattice is one connected network with short links.
        var seen = new HashSet<RoadPoint> { layout.SpawnPoints[0] };
        // Breadth-first walk over the neighbour links. A point is queued only when Add reports it
        // as new, so loops in the lattice cannot keep the walk going, and the final count has to
        // match the number of spawn points.
        var queue = new Queue<RoadPoint>(seen);
        while (queue.Count > 0)
            foreach (var n in queue.Dequeue().neighbours)
            {
                Assert.True(Vector3.Distance(n.Transform.Position, n.neighbours[0].Transform.Position) <= CityPlan.Pitch / 2 + 0.01f);
                if (seen.Add(n)) queue.Enqueue(n);
            }
        Assert.Equal(layout.SpawnPoints.Count, seen.Count);

        // Car and foot routes obey the same rules and differ only in the surface beneath them and
        // its height.
        foreach (var (routes, surface, y) in new[] { (layout.CarRoutes, "Streets", 0f), (layout.FootRoutes, "Pavement", CityPlan.KerbHeight) })
            foreach (var r in routes)
            {
                // The marker list and the children of the route's object must hold the same points
                // in the same order.
                Assert.Equal(r.Markers, r.Points.Children.Select(c => c.SceneObject.GetComponent<RoadPoint>()));
                for (var k = 0; k < r.Markers.Count; k++)
                {
                    var a = r.Markers[k];
                    // The modulo closes the loop: with 4 markers, k = 3 gives (3 + 1) % 4 = 0, so
                    // the last marker must link back to the first.
                    var next = r.Markers[(k + 1) % r.Markers.Count];
                    Assert.Contains(next, a.neighbours);
                    Assert.InRange(Vector3.Distance(a.Transform.Position, next.Transform.Position), 1, CityPlan.Pitch / 2 + 0.01f);
                    Assert.True(Physics.Raycast(a.Transform.Position + new Vector3(0, 30, 0), MathX.Down, out var hit, 60, CityLayers.GroundMask));
                    // Tuples compare exactly, so the height is rounded to two decimals first to
                    // absorb ray error.
                    Assert.Equal((surface, y), (hit.SceneObject!.Name, MathF.Round(hit.Point.Y, 2)));
                }
            }
    }

    [Fact]
    public void Road_points_know_whether_the_camera_sees_them()
    {
        var layout = city.Use();
        // Runs a frame before reading the flags, which are then compared with the camera as it
        // stands after that frame.
        city.Runtime.Step(1f / 30);
        var cam = Camera.Main!;
        var seen = layout.SpawnPoints.Where(p => p.isBeLook).ToList();
        var hidden = layout.SpawnPoints.Where(p => !p.isBeLook).ToList();
        Assert.NotEmpty(seen);
        Assert.NotEmpty(hidden);
        foreach (var p in seen.Concat(hidden.Take(40)))
        {
            var v = cam.WorldToViewportPoint(p.Transform.Position);
            // The viewport spans 0 to 1 and 0.05 is allowed on each side: X = 1.03 counts as in
            // view, 1.06 does not. Z must be positive because a point behind the camera can still
            // project into that range.
            var inView = v.Z > 0 && v.X is > -0.05f and < 1.05f && v.Y is > -0.05f and < 1.05f;
            Assert.Equal(p.isBeLook, inView);
            Assert.Equal(p.isBeLook, p.SceneObject.GetComponent<MeshRenderer>()!.IsVisible);
        }
    }

    [Fact]
    public void The_walkable_graph_covers_streets_and_leaves_building_interiors_out()
    {
        var layout = city.Use();
        Assert.NotNull(layout.NavGraph);
        Assert.Same(layout.NavGraph, Navigation.Graph);
        Assert.All(layout.SpawnPoints, p => Assert.True(Navigation.IsOnGraph(p.Transform.Position, 0.3f), p.Name));
        Assert.All(layout.FootRoutes.SelectMany(r => r.Markers), p => Assert.True(Navigation.IsOnGraph(p.Transform.Position, 0.5f), p.Name));
        foreach (var b in layout.Buildings)
        {
            // The middle of the footprint, where no part of the graph may lie within 1 unit;
            // otherwise a path could lead through the building.
            var c = (b.Plan.Min + b.Plan.Max) * 0.5f;
            Assert.False(Navigation.IsOnGraph(new Vector3(c.X, CityPlan.KerbHeight, c.Y), 1f), b.Plan.Name);
        }
        var path = new List<Vector3>();
        var from = layout.SpawnPoints[0].Transform.Position;
        var to = layout.SpawnPoints[^1].Transform.Position;
        // Complete rules out a partial path, and the last point must also lie within 1 unit of the
        // goal.
        Assert.Equal(NavPathStatus.Complete, Navigation.FindPath(from, to, path));
        Assert.True(Vector3.Distance(path[^1], to) < 1);
    }
}
