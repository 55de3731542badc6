/*
 * Drives NavAgent frame by frame over small scenes from NavTest and checks where agents go, how
 * fast, and when they refuse. Colliders are placed first, then the graph is baked, then agents are
 * added; one case leaves the bake out on purpose. SetDestination only queues a search, so a path,
 * and any movement, appears after Frames has advanced. Disabling or warping an agent drops its
 * path, while stopping it keeps the path.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests;

public sealed class NavAgentTests : NavTest
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Agent_reaches_its_destination_round_a_block_and_stops(float stoppingDistance)
    {
        Ground();
        Block(0, 0, 6, 6);
        Bake();
        var agent = Agent(new Vector3(-10, 0, 0));
        agent.StoppingDistance = stoppingDistance;
        // The goal lies half a unit off the axis, so the way round the block's +Z side is the
        // shorter one.
        var goal = new Vector3(10, 0, 0.5f);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.PathPending);
        Frames(1);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        var blockRect = (Min: new Vector2(-3, -3), Max: new Vector2(3, 3));
        // The position is tested after every frame, because a check at the end alone would miss an
        // agent that cut through the block.
        for (var i = 0; i < 300; i++)
        {
            Frames(1);
            var p = agent.Transform.Position;
            Assert.False(p.X > blockRect.Min.X && p.X < blockRect.Max.X && p.Z > blockRect.Min.Y && p.Z < blockRect.Max.Y, $"inside the block at {p}");
        }

        // Both the agent's own figure and the measured distance must be within the stopping
        // distance, so 1.55 at most for 1.5.
        Assert.InRange(agent.RemainingDistance, 0, stoppingDistance + 0.05f);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), 0, stoppingDistance + 0.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var rest = agent.Transform.Position;
        Frames(10);
        // Exact equality: an agent at rest must not drift at all.
        Assert.Equal(rest, agent.Transform.Position);
    }

    [Fact]
    public void Agent_moves_at_its_speed_and_turns_toward_its_way_at_its_angular_speed()
    {
        Ground();
        Bake();
        var agent = Agent(new Vector3(0, 0, -10));
        agent.Speed = 2;
        // At 0.1 s a frame this allows a change of 100 units per second, so the agent is at full
        // speed in a single frame.
        agent.Acceleration = 1000;
        agent.AngularSpeed = 90;
        // facing +Z, sent toward +X
        agent.SetDestination(new Vector3(15, 0, -10));
        Frames(1, 0.1f);
        // The yaw is read after the first frame, so the difference below covers exactly one frame.
        var yaw0 = agent.Transform.EulerAngles.Y;
        Frames(1, 0.1f);

        Assert.Equal(2f, new Vector2(agent.Velocity.X, agent.Velocity.Z).Length(), 2);
        // 90 degrees per second over 0.1 s is 9 degrees.
        Assert.Equal(9f, agent.Transform.EulerAngles.Y - yaw0, 1);
        // Twenty more frames would allow 180 degrees of turning, so ending at 90 also shows that
        // the agent does not overshoot.
        Frames(20, 0.1f);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Agent_follows_the_ground_up_a_step()
    {
        Ground();
        var platform = new SceneObject("Platform");
        // A box 0.3 high centred at 0.15 has its top at 0.3, the height the agent must reach. It
        // covers x from 2 to 8, so the agent starts beside it.
        platform.Transform.Position = new Vector3(5, 0.15f, 0);
        platform.AddComponent<BoxCollider>().Size = new Vector3(6, 0.3f, 6);
        Bake();
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0.3f, 0));
        Frames(150);
        Assert.Equal(0.3f, agent.Transform.Position.Y, 3);
        Assert.InRange(agent.RemainingDistance, 0, 0.05f);
    }

    /// <summary>
    /// The states in which an agent must refuse a destination. OffGraph and NoGraph come from how
    /// the scene is built, the others from a change made to a working agent.
    /// </summary>
    public enum Unusable { Disabled, Inactive, Destroyed, OffGraph, NoGraph }

    [Theory]
    [InlineData(Unusable.Disabled)]
    [InlineData(Unusable.Inactive)]
    [InlineData(Unusable.Destroyed)]
    [InlineData(Unusable.OffGraph)]
    [InlineData(Unusable.NoGraph)]
    public void Agents_that_cannot_move_ignore_destinations(Unusable how)
    {
        Ground();
        if (how != Unusable.NoGraph) Bake();
        var agent = Agent(how == Unusable.OffGraph ? new Vector3(0, 20, 0) : new Vector3(-5, 0, 0));
        // Read before the switch, while the agent still exists in every case.
        var start = agent.Transform.Position;
        switch (how)
        {
            case Unusable.Disabled: agent.Enabled = false; break;
            case Unusable.Inactive: agent.SceneObject.SetActive(false); break;
            case Unusable.Destroyed: SceneObject.Destroy(agent); break;
        }

        Assert.False(agent.SetDestination(new Vector3(5, 0, 0)));
        // The setter returns nothing, so its refusal can only be seen in the state checked after
        // the frames below.
        agent.Destination = new Vector3(5, 0, 0);
        Frames(30);

        Assert.False(agent.IsOnGraph);
        Assert.False(agent.HasPath);
        Assert.False(agent.PathPending);
        if (how != Unusable.Destroyed) Assert.Equal(start, agent.Transform.Position);
        // Refusing is silent: the game may send orders to such agents without filling the log.
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void Disabling_an_agent_drops_its_path_and_enabling_it_lets_it_go_again()
    {
        Ground();
        Bake();
        var agent = Agent(new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        Frames(10);
        agent.Enabled = false;
        var held = agent.Transform.Position;
        Frames(10);
        Assert.Equal(held, agent.Transform.Position);
        Assert.False(agent.HasPath);

        agent.Enabled = true;
        Assert.True(agent.IsOnGraph);
        // The old path is gone for good, so enabling alone does not set the agent moving; it needs
        // a new destination.
        Assert.True(agent.SetDestination(new Vector3(10, 0, 0)));
        Frames(200);
        Assert.InRange(agent.RemainingDistance, 0, 0.05f);
    }

    [Fact]
    public void Stopped_agent_brakes_and_stands_until_resumed()
    {
        Ground();
        Bake();
        var agent = Agent(new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        Frames(30);
        agent.IsStopped = true;
        // These frames give the agent time to brake; the position is held to be fixed only after
        // them.
        Frames(30);
        var held = agent.Transform.Position;
        Frames(10);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        // The path was kept, so the agent goes on without a new SetDestination.
        agent.IsStopped = false;
        Frames(200);
        Assert.InRange(agent.RemainingDistance, 0, 0.05f);
    }

    [Fact]
    public void Many_agents_asking_at_once_are_served_over_a_few_frames()
    {
        Ground(60);
        // behind a long wall, so every request needs a real search
        Block(0, 0, 2, 40);
        // The bake area has to match the 60-unit ground. The wall reaches from z -20 to 20, which
        // leaves 10 units free at each end.
        Navigation.Bake(Settings(60));
        var nav = Rt.Module<NavModule>();
        nav.SearchesPerFrame = 32;
        nav.CellsPerFrame = int.MaxValue; // only the count of searches limits this frame
        var agents = new List<NavAgent>();
        // Integer division lays the agents out ten to a row: number 37 stands at x = -10 - 7 = -17
        // and z = -10 + 3 x 2 = -4.
        for (var i = 0; i < 100; i++) agents.Add(Agent(new Vector3(-10 - i % 10, 0, -10 + i / 10 * 2f)));
        foreach (var a in agents) Assert.True(a.SetDestination(new Vector3(10, 0, 0)));
        Assert.Equal(100, nav.PendingRequests);

        var frames = 0;
        // The limit of ten frames ends the loop if some request is never answered; the count below
        // then fails.
        while (agents.Exists(a => a.PathPending) && frames < 10)
        {
            Frames(1);
            frames++;
            if (frames == 1) Assert.Equal(100 - 32, agents.Count(a => a.PathPending));
        }

        // At 32 a frame the queue goes from 100 to 68, 36, 4 and 0.
        Assert.Equal(4, frames);
        Assert.All(agents, a => Assert.Equal(NavPathStatus.Complete, a.PathStatus));
    }

    [Fact]
    public void Agents_sent_to_one_point_keep_apart()
    {
        Ground();
        Bake();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 6; i++) agents.Add(Agent(new Vector3(-8, 0, -3 + i)));
        foreach (var a in agents) a.SetDestination(new Vector3(8, 0, 0));
        Frames(300);

        for (var i = 0; i < agents.Count; i++)
            for (var j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position) > 0.8f, $"agents {i} and {j} overlap");
        // Agents that keep apart cannot all stand on the goal, so each may end up to 3 units away
        // from it.
        Assert.All(agents, a => Assert.InRange(Vector3.Distance(a.Transform.Position, new Vector3(8, 0, 0)), 0, 3f));
    }

    [Fact]
    public void Paused_time_holds_agents_still()
    {
        Ground();
        Bake();
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        Time.TimeScale = 0;
        Frames(30);
        Assert.Equal(new Vector3(-5, 0, 0), agent.Transform.Position);
        // The time scale is static, so it is also back at 1 when the test ends.
        Time.TimeScale = 1;
        Frames(5);
        Assert.True(agent.Transform.Position.X > -5);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_graph_or_refuses()
    {
        Ground();
        Bake();
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        Frames(2);

        Assert.True(agent.Warp(new Vector3(3, 0.4f, 3)));
        // The warp point was 0.4 above the ground; the agent is set down on the graph at height 0.
        Assert.Equal(new Vector3(3, 0, 3), agent.Transform.Position);
        Assert.False(agent.HasPath);
        // The ground ends at x = 20, so there is no graph near this point, and a refused warp
        // leaves the agent where it was.
        Assert.False(agent.Warp(new Vector3(100, 0, 0)));
        Assert.Equal(new Vector3(3, 0, 3), agent.Transform.Position);
    }

    [Fact]
    public void Without_position_updates_the_agent_moves_only_its_own_next_position()
    {
        Ground();
        Bake();
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(5, 0, 0));
        Frames(20);
        // The transform is left to the caller, while NextPosition carries the simulated movement
        // forward.
        Assert.Equal(new Vector3(-5, 0, 0), agent.Transform.Position);
        Assert.True(agent.NextPosition.X > -4);
    }

    [Fact]
    public void A_copy_of_an_agent_keeps_its_settings_and_moves_on_its_own()
    {
        Ground();
        Bake();
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.Speed = 1.25f;
        agent.StoppingDistance = 0.5f;
        var copy = SceneObject.Instantiate(agent.SceneObject, new Vector3(-5, 0, 4), Quaternion.Identity).GetComponent<NavAgent>()!;

        Assert.Equal(1.25f, copy.Speed);
        Assert.Equal(0.5f, copy.StoppingDistance);
        Assert.True(copy.SetDestination(new Vector3(5, 0, 4)));
        Frames(30);
        // Only the copy was given a destination, so a path on the first agent would mean that the
        // two share state.
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(-5, 0, 0), agent.Transform.Position);
        Assert.True(copy.Transform.Position.X > -5);
    }
}
