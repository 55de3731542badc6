using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Hero;

/// <summary>The world's edge shaping moves: a square of ±100 with a 20-unit soft band and a push back of 10 a second.</summary>
public sealed class WorldEdgeTests : GameTest
{
    private readonly WorldEdge edge;

    public WorldEdgeTests()
    {
        edge = new SceneObject("Edge").AddComponent<WorldEdge>();
        edge.min = new Vector2(-100);
        edge.max = new Vector2(100);
        edge.softBand = 20;
        edge.pushBack = 10;
    }

    public static TheoryData<Vector3, Vector3, Vector3> Moves() => new()
    {
        // Well inside: untouched, height included.
        { new(0, 5, 0), new(3, 2, -4), new(3, 2, -4) },
        // Half way into the band heading out: half the outward move; inward and along untouched.
        { new(90, 5, 0), new(4, 0, 4), new(2, 0, 4) },
        { new(-90, 5, 0), new(-4, 0, 0), new(-2, 0, 0) },
        { new(0, 5, 95), new(0, 0, 4), new(0, 0, 1) },
        { new(90, 5, 0), new(-4, 0, 0), new(-4, 0, 0) },
        // A move never carries past the edge, however long: it ends on it.
        { new(99, 5, 0), new(500, 0, 0), new(1, 0, 0) },
        // Past the edge: any outward part is dropped and the push back (10/s over 0.1 s) brings it in.
        { new(110, 5, -120), new(3, 1, -3), new(-1, 1, 1) },
        // The push back stops at the edge rather than overshooting it.
        { new(100.5f, 5, 0), new(0, 0, 0), new(-0.5f, 0, 0) },
    };

    [Theory, MemberData(nameof(Moves))]
    public void Moves_slow_in_the_band_stop_at_the_edge_and_drift_back_from_past_it(Vector3 at, Vector3 move, Vector3 expected)
    {
        var got = edge.Limit(at, move, 0.1f);
        Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{at} + {move}: got {got}, expected {expected}");
    }

    [Fact]
    public void The_edge_is_current_only_while_enabled()
    {
        Assert.Same(edge, WorldEdge.Current);
        Assert.True(edge.Contains(new Vector3(100, 50, -100)));
        Assert.False(edge.Contains(new Vector3(100.1f, 0, 0)));
        edge.Enabled = false;
        Assert.Null(WorldEdge.Current);
        edge.Enabled = true;
        Assert.Same(edge, WorldEdge.Current);
        // A scene without a city (the survival arena) has no edge left over from the city's.
        SceneObject.Destroy(edge.SceneObject);
        Frames(1);
        Assert.Null(WorldEdge.Current);
    }
}

/// <summary>A flyer cruising along +x at an edge 60 units ahead.</summary>
public sealed class FlyerAtTheEdgeTests : HeroTest
{
    public FlyerAtTheEdgeTests() => World(cameraYaw: 90);

    [Fact]
    public void Cruising_at_the_edge_slows_to_a_stop_short_of_it_and_a_flyer_past_it_is_pushed_back()
    {
        var edge = new SceneObject("Edge").AddComponent<WorldEdge>();
        edge.min = new Vector2(-60);
        edge.max = new Vector2(60);
        edge.softBand = 20;
        var hero = Hero(1, new Vector3(0, 6, 0));
        Frames(2);
        var ctrl = hero.GetComponent<PlayerMoveCtrl>()!;
        ctrl.isFly = true;
        ctrl.isFlyCruises = true;
        // Flat out the cruise would cover 360 units in these six seconds.
        for (var f = 0; f < 180; f++)
        {
            Frames(1);
            Assert.InRange(hero.Transform.Position.X, -60, 60);
        }
        var near = hero.Transform.Position;
        Seconds(1);
        Assert.True(near.X > 55, $"the flyer stopped at {near}, short of the edge");
        Assert.True(hero.Transform.Position.X - near.X < 0.1f, "still cruising on at the edge");

        hero.Transform.Position = new Vector3(70, 6, 0);
        Seconds(2);
        Assert.InRange(hero.Transform.Position.X, 55, 60.01f);
    }
}
