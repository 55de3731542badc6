/*
 * Puts small scenes of ground and box blocks through the navigation bake, then checks what the
 * static Navigation queries answer. A typical test lays Ground, adds colliders, calls Bake and
 * then asks for a path, a nearby point or a walkable line, so the scene has to stand before the
 * bake reads it. Later changes to the scene go through RebakeArea. FindPath reports a status and
 * fills the caller's corner list, whose neighbouring entries form the legs that the geometry
 * helpers measure.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests;

public sealed class NavGraphTests : NavTest
{
    /// <summary>
    /// In these rows the straight line from start to goal runs through the block, so a correct path
    /// must bend. Row three, for example, covers x -4 to 6 and z -4 to 0, and the line enters it at
    /// about x = -0.94. The first and last rows are symmetric, with two equally short ways round,
    /// so the test compares lengths and not the side taken.
    /// </summary>
    public static TheoryData<float, float, float, float, Vector3, Vector3> BlockCases => new()
    {
        // block centre x, z, size x, z, start, goal
        { 0, 0, 6, 6, new Vector3(-10, 0, 0), new Vector3(10, 0, 0) },
        { 0, 0, 6, 6, new Vector3(-10, 0, -1), new Vector3(10, 0, 2) },
        { 1, -2, 10, 4, new Vector3(-3, 0, -9), new Vector3(4, 0, 8) },
        { 0, 0, 3, 14, new Vector3(-6, 0, -5), new Vector3(7, 0, 6) },
        { 0, 0, 6, 6, new Vector3(-10, 0, -10), new Vector3(10, 0, 10) },
    };

    [Theory]
    [MemberData(nameof(BlockCases))]
    public void Path_round_a_block_avoids_it_and_is_near_shortest(float x, float z, float sx, float sz, Vector3 from, Vector3 to)
    {
        Ground();
        Block(x, z, sx, sz);
        Bake();
        var corners = new List<Vector3>();

        Assert.Equal(NavPathStatus.Complete, Navigation.FindPath(from, to, corners));

        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        var min = new Vector2(x - sx / 2, z - sz / 2);
        var max = new Vector2(x + sx / 2, z + sz / 2);
        // Leg i joins corner i - 1 to corner i. The block is grown by nine tenths of the agent's
        // radius here, not the full radius, so a leg that touches the exact clearance line does
        // not count as a cut.
        for (var i = 1; i < corners.Count; i++)
            Assert.False(SegmentEntersRect(corners[i - 1], corners[i], min - new Vector2(AgentRadius * 0.9f), max + new Vector2(AgentRadius * 0.9f)),
                $"leg {i} from {corners[i - 1]} to {corners[i]} cuts through the block");
        // The reference length goes round the block grown by the full radius. Falling more than 1%
        // below it would mean clearance was skimped, and more than 10% above it would mean a
        // needless detour.
        var shortest = ShortestAround(from, to, min - new Vector2(AgentRadius), max + new Vector2(AgentRadius));
        Assert.InRange(Length(corners), shortest * 0.99f, shortest * 1.1f);
    }

    [Fact]
    public void Open_ground_gives_a_straight_line()
    {
        Ground();
        Bake();
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, Navigation.FindPath(new Vector3(-15, 0, -15), new Vector3(15, 0, 12), corners));
        // Two corners are just the start and the goal. The line runs 30 across and 27 along, so it
        // follows neither an axis nor a diagonal, and a path that kept its grid steps would show
        // extra corners.
        Assert.Equal(2, corners.Count);
    }

    /// <summary>
    /// The block reaches x = 3. From x = 2.4 a reach of 0.5 stops at 2.9, still inside, while 1.5
    /// gets to 3.9, past the wall and the agent's clearance. The last row expects no graph within 5
    /// of x = 30.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.5f, false)] // middle of the building
    [InlineData(2.4f, 0, 0.5f, false)] // inside, by the wall
    [InlineData(2.4f, 0, 1.5f, true)] // inside, but the street is within reach
    [InlineData(6, 0, 0.5f, true)] // on the street
    [InlineData(6, 5, 0.5f, false)] // above the street, out of reach
    [InlineData(30, 0, 5f, false)] // beyond the graph
    public void Points_inside_buildings_are_not_on_the_graph(float x, float y, float maxDistance, bool expected)
    {
        Ground();
        Block(0, 0, 6, 6);
        Bake();
        Assert.Equal(expected, Navigation.IsOnGraph(new Vector3(x, y, 0), maxDistance));
    }

    [Fact]
    public void Sampling_from_inside_a_building_lands_on_the_street_beside_it()
    {
        Ground();
        Block(0, 0, 6, 6);
        Bake();
        // The sample starts inside the block, 0.5 behind its face and 1 above the ground. The
        // nearest free point lies straight out along X, so Z must keep its 0.3 while Y drops to
        // the ground.
        Assert.True(Navigation.SamplePosition(new Vector3(2.5f, 1f, 0.3f), 3f, out var hit));
        Assert.InRange(hit.X, 3f + AgentRadius - 0.01f, 4f);
        Assert.Equal(0.3f, hit.Z, 3);
        Assert.Equal(0f, hit.Y, 3);
        // From the centre the nearest face is 3 away, so a reach of 1 finds nothing and the call
        // returns false.
        Assert.False(Navigation.SamplePosition(new Vector3(0, 0, 0), 1f, out _));
    }

    [Fact]
    public void Unreachable_destination_gives_a_partial_path_to_the_nearest_point()
    {
        Ground();
        // a walled yard round (10, 0)
        Block(10, -3.5f, 7, 1);
        Block(10, 3.5f, 7, 1);
        // The side walls run from z = -4 to 4 and overlap the ends of the other two, which closes
        // the yard at its corners. A gap there would turn the result into a complete path.
        Block(6.5f, 0, 1, 8);
        Block(13.5f, 0, 1, 8);
        Bake();
        var corners = new List<Vector3>();

        // The ground around the goal is open, so it is the walls that make it unreachable. The
        // path then ends at the reachable point closest to the goal, and the status tells the
        // caller that it falls short.
        Assert.Equal(NavPathStatus.Partial, Navigation.FindPath(new Vector3(-10, 0, 0), new Vector3(10, 0, 0), corners));

        // just outside a wall: the walls' outer faces are 4 away, plus the agent's clearance
        Assert.InRange(Vector3.Distance(corners[^1], new Vector3(10, 0, 0)), 4.5f, 5f);
    }

    [Theory]
    [InlineData(0.3f, NavPathStatus.Complete)]
    [InlineData(1.2f, NavPathStatus.Partial)]
    public void Ledges_higher_than_a_step_cannot_be_climbed(float platformHeight, NavPathStatus expected)
    {
        Ground();
        var platform = new SceneObject("Platform");
        // Half the height puts the underside at y = 0 and the top at platformHeight, which is also
        // the height of the goal.
        platform.Transform.Position = new Vector3(10, platformHeight / 2, 0);
        platform.AddComponent<BoxCollider>().Size = new Vector3(8, platformHeight, 8);
        Bake();
        var corners = new List<Vector3>();

        Assert.Equal(expected, Navigation.FindPath(new Vector3(-5, 0, 0), new Vector3(10, platformHeight, 0), corners));
        // A partial path ends somewhere below the ledge, so the end height is compared just for
        // the climbable case.
        if (expected == NavPathStatus.Complete) Assert.Equal(platformHeight, corners[^1].Y, 3);
    }

    [Fact]
    public void A_ramp_leads_up_to_a_roof_and_the_path_follows_its_height()
    {
        Ground();
        var roof = new SceneObject("Roof");
        roof.Transform.Position = new Vector3(10, 1.5f, 0);
        roof.AddComponent<BoxCollider>().Size = new Vector3(6, 3, 6);
        // 30 degrees up along +X, its top edge meeting the roof at x = 7
        var ramp = new SceneObject("Ramp");
        // The slope is the hypotenuse of a 3 high rise at 30 degrees: 3 / 0.5 = 6. The roof's top
        // is also at 3 and begins at x = 7, where the ramp ends.
        var len = 3f / MathF.Sin(30 * MathX.Deg2Rad);
        ramp.Transform.Rotation = MathX.Euler(0, 0, 30);
        var top = new Vector3(7, 3, 0);
        var dir = Vector3.Transform(MathX.Right, ramp.Transform.Rotation);
        var up = Vector3.Transform(MathX.Up, ramp.Transform.Rotation);
        // Works back from the upper edge of the walking surface to the box centre: half the length
        // down the slope, then half the 0.5 thickness below the surface. Without the second term
        // the ramp would stand proud of the roof edge.
        ramp.Transform.Position = top - dir * (len / 2) - up * 0.25f;
        ramp.AddComponent<BoxCollider>().Size = new Vector3(len, 0.5f, 4);
        Bake();

        Assert.True(Navigation.SamplePosition(new Vector3(2, 0.5f, 0), 1f, out var onRamp));
        // Height on the slope is tan 30 times the distance from its foot. The foot is at 7 - 6 *
        // 0.866 = 1.8, so at x = 2 the surface is about 0.11 high; the comparison rounds to one
        // decimal.
        Assert.Equal(MathF.Tan(30 * MathX.Deg2Rad) * (2 - (7 - len * MathF.Cos(30 * MathX.Deg2Rad))), onRamp.Y, 1);
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, Navigation.FindPath(new Vector3(-5, 0, 0), new Vector3(10, 3, 0), corners));
        Assert.Equal(3f, corners[^1].Y, 3);
    }

    /// <summary>
    /// An empty component. Being nested, it takes over this name inside the class, so the two body
    /// cases below attach this type and not the RigidBody of the physics tests, and still expect
    /// the bake to leave the collider out.
    /// </summary>
    public sealed class RigidBody : Component;

    /// <summary>
    /// Each case changes one thing about a block that would otherwise close the line, and does so
    /// before the bake, so the bake's choice of colliders is what is tested.
    /// </summary>
    [Theory]
    [InlineData("body")]
    [InlineData("body on parent")]
    [InlineData("trigger")]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("other layer")]
    public void Only_static_solid_colliders_block(string kind)
    {
        Ground();
        var block = Block(0, 0, 6, 30);
        var collider = block.GetComponent<BoxCollider>()!;
        switch (kind)
        {
            case "body": block.AddComponent<RigidBody>(); break;
            case "body on parent":
                var car = new SceneObject("Car");
                car.AddComponent<RigidBody>();
                // The block itself carries no body here; the bake has to look up the hierarchy to
                // find the one on the car.
                block.Transform.SetParent(car.Transform);
                break;
            case "trigger": collider.IsTrigger = true; break;
            case "disabled": collider.Enabled = false; break;
            case "inactive": block.SetActive(false); break;
            case "other layer": block.Layer = 3; break;
        }
        Bake();
        Assert.True(Navigation.IsLineWalkable(new Vector3(-10, 0, 0), new Vector3(10, 0, 0)));
    }

    /// <summary>
    /// The control for the theory above: same ground, block and line with nothing altered. Without
    /// it those cases would also pass if blocks never blocked anything.
    /// </summary>
    [Fact]
    public void A_static_block_blocks_the_same_line()
    {
        Ground();
        Block(0, 0, 6, 30);
        Bake();
        Assert.False(Navigation.IsLineWalkable(new Vector3(-10, 0, 0), new Vector3(10, 0, 0)));
    }

    [Fact]
    public void Rebaking_an_area_picks_up_a_building_put_up_after_the_bake()
    {
        Ground();
        Bake();
        var from = new Vector3(-10, 0, 0);
        var to = new Vector3(10, 0, 0);
        Assert.True(Navigation.IsLineWalkable(from, to));

        var block = Block(0, 0, 4, 38);
        // The same area is rebaked after building and after destroying, so the second call must
        // free the cells that the first one blocked. No frame runs in between, so the destroyed
        // block has to be out of the scene at once.
        Navigation.RebakeArea(new Bounds(Vector3.Zero, new Vector3(3, 5, 20)));
        Assert.False(Navigation.IsLineWalkable(from, to));

        SceneObject.Destroy(block);
        Navigation.RebakeArea(new Bounds(Vector3.Zero, new Vector3(3, 5, 20)));
        Assert.True(Navigation.IsLineWalkable(from, to));
    }

    [Fact]
    public void Nothing_is_found_before_a_bake_and_bad_settings_are_refused()
    {
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Invalid, Navigation.FindPath(Vector3.Zero, Vector3.One, corners));
        Assert.False(Navigation.IsOnGraph(Vector3.Zero, 10));
        Assert.Throws<ArgumentException>(() => Navigation.Bake(new NavBakeSettings { Area = new Bounds(Vector3.Zero, new Vector3(10, 1, 10)), CellSize = 0 }));
        // The cell size keeps its default here, so the zero width of the area is what must be
        // refused.
        Assert.Throws<ArgumentException>(() => Navigation.Bake(new NavBakeSettings { Area = new Bounds(Vector3.Zero, new Vector3(0, 1, 10)) }));
    }
}
