/*
 * Probes the built city with rays, graph queries and its plan, to show that ground lies under the
 * flight limit, that a barrier stands past the outer streets, and that blocks and landmarks lie
 * where they should. Each test calls city.Use() first and then asks the static WorldEdge, Physics
 * or Navigation, or the layout it returns. The probe positions come from CityPlan and CityEdge
 * constants and follow a change of size, while the centre is pinned by fixed coordinates.
 */
using System.Numerics;
using Metroguard.Content.City;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Tests.City;

/// <summary>What stops heroes at the city's edge, and what lies under the flyer's limit.</summary>
[Collection(CityCollection.Name)]
public sealed class CityBoundsTests(CityFixture city)
{
    /// <summary>
    /// Reaches the far end just when the steps land on it: 0 to 10 by 5 gives 0, 5, 10, but by 4 it
    /// gives 0, 4, 8.
    /// </summary>
    private static IEnumerable<float> Along(float from, float to, float step)
    {
        for (var s = from; s <= to; s += step) yield return s;
    }

    [Fact]
    public void Solid_ground_lies_under_the_flyers_limit_all_the_way_round()
    {
        city.Use();
        var edge = WorldEdge.Current!;
        Assert.Equal(new Vector2(-CityPlan.HalfSize - CityEdge.FlightMargin), edge.min);
        Assert.Equal(new Vector2(CityPlan.HalfSize + CityEdge.FlightMargin), edge.max);
        var points = Along(edge.min.X, edge.max.X, 5).SelectMany(s => new[]
        {
            new Vector2(s, edge.min.Y), new Vector2(s, edge.max.Y), new Vector2(edge.min.X, s), new Vector2(edge.max.X, s),
        });
        foreach (var p in points)
        {
            // The ray starts at height 150 and is 200 long, so it searches down to -50. The Y of p
            // is the world's Z.
            Assert.True(Physics.Raycast(new Vector3(p.X, 150, p.Y), MathX.Down, out var hit, 200, CityLayers.GroundMask), $"nothing to land on at {p}");
            Assert.InRange(hit.Point.Y, 0, CityEdge.EmbankmentHeight + 0.01f);
        }
    }

    /// <summary>Knee-high rays straight out from the outer streets meet the embankment's face or the harbour fence.</summary>
    [Theory]
    [InlineData(-1, 0, CityEdge.Walkway)]
    [InlineData(0, -1, CityEdge.Walkway)]
    [InlineData(0, 1, CityEdge.Walkway)]
    [InlineData(1, 0, CityEdge.QuayWidth)]
    public void Walkers_and_drivers_meet_a_wall_or_the_fence_past_the_outer_streets(int dx, int dz, float within)
    {
        city.Use();
        var out_ = new Vector3(dx, 0, dz);
        // Swapping dx and dz gives the direction along the edge: outwards (1, 0, 0) pairs with
        // across (0, 0, 1).
        var across = new Vector3(dz, 0, dx);
        foreach (var s in Along(-CityPlan.HalfSize + 10, CityPlan.HalfSize - 10, 23))
        {
            var from = out_ * (CityPlan.HalfSize - 3) + across * s + new Vector3(0, 0.8f, 0);
            // The ray starts 3 units inside the edge, so a length of within + 3.5 allows half a
            // unit beyond the expected barrier.
            Assert.True(Physics.Raycast(from, out_, out var hit, within + 3.5f), $"open past {from}");
            // The barrier must not be on a climbing layer, or it would be marked as something to
            // climb and not as a stop.
            Assert.NotEqual(CityLayers.Climbable, hit.SceneObject!.Layer);
            Assert.NotEqual(CityLayers.ClimbStart, hit.SceneObject.Layer);
        }
    }

    [Fact]
    public void The_harbour_quay_points_stand_on_the_walkable_graph()
    {
        var layout = city.Use();
        var group = layout.Place("HarbourGroup");
        var quay = Enumerable.Range(0, group.ChildCount).Select(group.GetChild).ToList();
        Assert.Equal(CityEdge.CraneRows.Length, quay.Count);
        Assert.All(quay, q => Assert.True(Navigation.IsOnGraph(q.Position, 1f), q.Name));
    }

    [Fact]
    public void The_centre_keeps_its_places_and_the_rings_hold_their_districts()
    {
        var layout = city.Use();
        // The hero's start by the civic plaza and the city hall stand where they stood in the eight-by-eight city.
        Assert.Equal(new Vector3(-45, CityPlan.KerbHeight, -45), layout.HeroStart);
        Assert.Equal(new Vector3(-54, 0, -162), layout.Place("FreeModeMession_06Pos").Position);
        var plan = layout.Plan;
        Assert.Equal(BlockKind.Plaza, plan.Block(CityPlan.CoreOffset + 3, CityPlan.CoreOffset + 3).Kind);
        Assert.All(plan.BlockList, b => Assert.Equal(CityPlan.DistrictOf(b.Column, b.Row), b.District));
        Assert.Equal(CityPlan.Blocks * 2, plan.BlockList.Count(b => b.District == District.Harbour));
        Assert.True(plan.BlockList.Where(b => b.District == District.Residential).SelectMany(b => b.Buildings).All(x => x.Height <= 6 * CityPlan.Storey));
        // Here "or" joins the two facade patterns, not the conditions, so the height limit of 12
        // holds for both facades.
        Assert.True(plan.BlockList.Where(b => b.District == District.Harbour).SelectMany(b => b.Buildings).All(x => x.Height <= 12 && x.Facade is FacadeStyle.Metal or FacadeStyle.Concrete));
    }
}
