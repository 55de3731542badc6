/*
 * Checks how obstacles added at run time change a baked graph and the agents walking on it. A
 * carving obstacle takes its footprint out of the graph, so FindPath and IsOnGraph see it, while a
 * plain one leaves paths alone and is avoided by steering. Changes to an obstacle are picked up
 * when frames run, so the tests call Frames between a change and the query that should show it. An
 * obstacle that exists before the bake is carved by Bake itself.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests;

public sealed class NavObstacleTests : NavTest
{
    /// <summary>
    /// Size and Carve are set after AddComponent, when the component is already on its object. The
    /// caller must run a frame or bake before it relies on them.
    /// </summary>
    private static NavObstacle Obstacle(Vector3 at, Vector3 size, bool carve)
    {
        var o = new SceneObject("Obstacle");
        o.Transform.Position = at;
        var ob = o.AddComponent<NavObstacle>();
        ob.Size = size;
        ob.Carve = carve;
        return ob;
    }

    /// <summary>
    /// Tests each pair of neighbouring corners against the rectangle. A list with fewer than two
    /// corners has no legs and gives false, so check the path's status or corner count first.
    /// </summary>
    private static bool Crosses(List<Vector3> corners, Vector2 min, Vector2 max)
    {
        for (var i = 1; i < corners.Count; i++)
            if (SegmentEntersRect(corners[i - 1], corners[i], min, max)) return true;
        return false;
    }

    public enum Lift { Disable, Deactivate, Destroy, StopCarving }

    [Theory]
    [InlineData(Lift.Disable)]
    [InlineData(Lift.Deactivate)]
    [InlineData(Lift.Destroy)]
    [InlineData(Lift.StopCarving)]
    public void Carving_obstacle_reroutes_paths_until_it_is_lifted(Lift lift)
    {
        Ground();
        Bake();
        var from = new Vector3(-10, 0, 0);
        var to = new Vector3(10, 0, 0);
        var corners = new List<Vector3>();
        // The footprint is x -1 to 1 and z -4 to 4, right across the straight line from start to
        // goal.
        var obstacle = Obstacle(new Vector3(0, 1, 0), new Vector3(2, 2, 8), carve: true);
        Frames(1);

        Assert.True(obstacle.IsCarving);
        Assert.Equal(NavPathStatus.Complete, Navigation.FindPath(from, to, corners));
        Assert.True(corners.Count > 2);
        Assert.False(Crosses(corners, new Vector2(-1, -4), new Vector2(1, 4)));
        // The nearest edge of the footprint is 1 away, so a reach of 0.5 cannot find free ground
        // beside it.
        Assert.False(Navigation.IsOnGraph(new Vector3(0, 0, 0), 0.5f));

        switch (lift)
        {
            case Lift.Disable: obstacle.Enabled = false; break;
            case Lift.Deactivate: obstacle.SceneObject.SetActive(false); break;
            case Lift.Destroy: SceneObject.Destroy(obstacle.SceneObject); break;
            case Lift.StopCarving: obstacle.Carve = false; break;
        }
        Frames(1);

        Navigation.FindPath(from, to, corners);
        // The list held more than two corners before this call, so a count of two also shows that
        // FindPath replaces the old contents and does not append.
        Assert.Equal(2, corners.Count);
        Assert.True(Navigation.IsOnGraph(new Vector3(0, 0, 0), 0.5f));
    }

    /// <summary>
    /// The footprints cover x -1 to 1 and -0.5 to 1.5. The probe at 0.2 with reach 0.3 spans -0.1
    /// to 0.5, inside both, so lifting one carver must not free cells that the other still holds.
    /// </summary>
    [Fact]
    public void Overlapping_carvers_keep_their_shared_cells_blocked_until_both_are_gone()
    {
        Ground();
        Bake();
        var a = Obstacle(new Vector3(0, 1, 0), new Vector3(2, 2, 2), carve: true);
        var b = Obstacle(new Vector3(0.5f, 1, 0), new Vector3(2, 2, 2), carve: true);
        Frames(1);
        a.Enabled = false;
        Frames(1);
        Assert.False(Navigation.IsOnGraph(new Vector3(0.2f, 0, 0), 0.3f));
        b.Enabled = false;
        Frames(1);
        Assert.True(Navigation.IsOnGraph(new Vector3(0.2f, 0, 0), 0.3f));
    }

    [Fact]
    public void Moving_a_carving_obstacle_carves_its_new_place()
    {
        Ground();
        Bake();
        var obstacle = Obstacle(new Vector3(0, 1, 0), new Vector3(2, 2, 2), carve: true);
        Frames(1);
        // The old and new footprints, -1 to 1 and 5 to 7, do not meet. One frame has to restore
        // the first and carve the second.
        obstacle.Transform.Position = new Vector3(6, 1, 0);
        Frames(1);
        Assert.True(Navigation.IsOnGraph(new Vector3(0, 0, 0), 0.3f));
        Assert.False(Navigation.IsOnGraph(new Vector3(6, 0, 0), 0.3f));
    }

    [Fact]
    public void Agent_whose_path_is_cut_by_a_new_carver_finds_a_way_round()
    {
        Ground();
        Bake();
        var agent = Agent(new Vector3(-10, 0, 0));
        var goal = new Vector3(10, 0, 0);
        agent.SetDestination(goal);
        Frames(5);
        Assert.Equal(2, agent.Corners.Count);

        // a wall across the way, with room to pass at its ends
        Obstacle(new Vector3(0, 1, 0), new Vector3(1, 2, 12), carve: true);
        Frames(1);
        // Planning the new path may take longer than this frame, so a pending path is accepted as
        // well as one that already bends.
        Assert.True(agent.PathPending || agent.Corners.Count > 2);
        for (var i = 0; i < 400; i++)
        {
            Frames(1);
            // Checked after every frame, because the end position alone would not show a walk
            // through the wall. The bounds are the wall's own half sizes, without clearance.
            var p = agent.Transform.Position;
            Assert.False(MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Z) < 6f, $"walked through the wall at {p}");
        }
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), 0, 0.05f);
    }

    [Fact]
    public void Agent_steers_round_a_plain_obstacle_without_entering_it()
    {
        Ground();
        Bake();
        var agent = Agent(new Vector3(-10, 0, 0.3f));
        var goal = new Vector3(10, 0, 0.3f);
        Obstacle(new Vector3(0, 1, 0), new Vector3(1.5f, 2, 1.5f), carve: false);
        agent.SetDestination(goal);
        Frames(1);
        Assert.Equal(2, agent.Corners.Count); // not carved: the path runs straight through

        var closest = float.MaxValue;
        for (var i = 0; i < 300; i++)
        {
            Frames(1);
            var p = agent.Transform.Position;
            // Distance from the agent's centre to the box in the ground plane, with 0.75 as half
            // the box size. At (-1.75, 0.3) dx is 1 and dz is 0, giving 1; inside the box both are
            // 0, which fails the check below.
            var dx = MathF.Max(0, MathF.Abs(p.X) - 0.75f);
            var dz = MathF.Max(0, MathF.Abs(p.Z) - 0.75f);
            closest = MathF.Min(closest, MathF.Sqrt(dx * dx + dz * dz));
        }
        // A fifth of the radius is allowed as overlap, since steering is less exact than a carved
        // path.
        Assert.True(closest > AgentRadius * 0.8f, $"came within {closest} of the obstacle");
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), 0, 0.1f);
    }

    [Fact]
    public void Obstacles_placed_before_the_bake_carve_into_it()
    {
        Ground();
        Obstacle(new Vector3(0, 1, 0), new Vector3(2, 2, 2), carve: true);
        // No frame runs between placing the obstacle and the query, so the bake has to apply the
        // carving on its own.
        Bake();
        Assert.False(Navigation.IsOnGraph(new Vector3(0, 0, 0), 0.5f));
    }
}
