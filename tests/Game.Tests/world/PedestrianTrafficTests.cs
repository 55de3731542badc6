using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.World;
using Modularity;

namespace Metroguard.Game.Tests;

public sealed class PedestrianTrafficTests : GameTest
{
    /// <summary>A footpath spawner with <paramref name="n"/> points 10 apart along +Z.</summary>
    private (TrafficSystem_3 Spawner, RoadPoint[] Points) Path(int n)
    {
        var root = new SceneObject("FootRoute");
        var route = new SceneObject(TrafficSystem_2.RouteName, root.Transform);
        _ = new SceneObject(TrafficSystem_3.NpcHolderName, root.Transform);
        var points = new RoadPoint[n];
        for (var i = 0; i < n; i++)
        {
            var p = new SceneObject($"Point_{i}", route.Transform);
            p.Transform.Position = new Vector3(0, 0, i * 10);
            points[i] = p.AddComponent<RoadPoint>();
        }
        var s = root.AddComponent<TrafficSystem_3>();
        s.npc = [Rt.Scenes.BuildTemplate(() =>
        {
            var o = new SceneObject("Walker") { Tag = "NPC" };
            var w = o.AddComponent<FootpathWalker>();
            // No hero and no renderer here: keep walkers for the test's length.
            w.hideTime = 1000;
            w.farDistance = float.MaxValue;
            return o;
        })];
        return (s, points);
    }

    [Theory]
    [InlineData("010001", true, 0, 0)] // from the start: the first hidden stretch
    [InlineData("010001", false, 0, 4)] // from the middle
    [InlineData("111111", true, 0, -1)]
    [InlineData("010001", true, 2, -1)] // the footpath's count
    [InlineData("000111", false, 1, -1)] // from the middle every point is on screen
    public void A_pedestrian_appears_at_the_last_hidden_point_of_the_half_scanned(string seen, bool fromStart, int alive, int expectAt)
    {
        var (s, points) = Path(seen.Length);
        s.count = 2;
        Frames(1);
        for (var i = 0; i < alive; i++) s.enemyList.Add(new SceneObject("old"));
        for (var i = 0; i < seen.Length; i++) points[i].isBeLook = seen[i] == '1';
        s.isS = fromStart;
        var o = s.TrySpawn();
        Assert.Equal(!fromStart, s.isS);
        if (expectAt < 0)
        {
            Assert.Null(o);
            return;
        }
        Assert.NotNull(o);
        Assert.Equal(points[expectAt].Transform.Position, o.Transform.Position);
        Assert.Contains(o, s.enemyList);
        Assert.Equal(expectAt + 1, o.GetComponent<FootpathWalker>()!.moveIndex);
    }

    [Theory]
    [InlineData(2.5f, false)] // just behind the camera: one turn brings it on screen
    [InlineData(12f, true)]
    public void No_pedestrian_appears_a_step_outside_a_camera_s_view(float behind, bool spawns)
    {
        // The soak bots found walkers on screen in their first frames: the camera turned between
        // the spawner's check and the culling pass.
        var (s, points) = Path(3);
        s.count = 2;
        var cam = new SceneObject("Cam").AddComponent<Metroguard.Engine.Camera>();
        cam.Transform.Position = new Vector3(0, 1, 10 + behind);
        Frames(1);
        points[0].isBeLook = false;
        points[1].isBeLook = false;
        points[2].isBeLook = true;
        s.isS = true;
        Assert.Equal(spawns, s.TrySpawn() is not null);
    }

    [Theory]
    [InlineData(190f, 4f, false)] // far off: a quick turn sweeps the edge 13 units
    [InlineData(60f, 6f, false)]
    [InlineData(190f, 20f, true)]
    public void No_pedestrian_appears_just_outside_the_frame_s_edge_far_off(float distance, float degreesOut, bool spawns)
    {
        // The soak bots saw walkers appear 100 to 290 units away, well inside the fog:
        // the camera had turned a degree or two before they were first drawn.
        var cam = new SceneObject("Cam").AddComponent<Metroguard.Engine.Camera>();
        Frames(1);
        var half = MathF.Atan(MathF.Tan(cam.FieldOfView * MathX.Deg2Rad / 2) * cam.Aspect);
        var a = half + degreesOut * MathX.Deg2Rad;
        var route = new SceneObject("Route");
        var at = new SceneObject("At", route.Transform).AddComponent<RoadPoint>();
        at.Transform.Position = new Vector3(MathF.Sin(a) * distance, -1, MathF.Cos(a) * distance);
        var next = new SceneObject("Next", route.Transform).AddComponent<RoadPoint>();
        next.Transform.Position = new Vector3(0, -1, 20);
        Frames(1);
        at.isBeLook = false;
        next.isBeLook = true;
        Assert.Equal(spawns ? 0 : -1, TrafficView.SpawnIndex([at, next], 0, true, TrafficSystem_3.SpawnClearance, TrafficView.TurnMargin, TrafficView.TurnSlope));
    }

    [Fact]
    public void A_route_point_hidden_behind_a_wall_counts_as_off_screen()
    {
        var (s, points) = Path(5);
        s.count = 3;
        var cam = new SceneObject("Cam").AddComponent<Metroguard.Engine.Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(-20, 2, 35), MathX.Euler(0, 90, 0));
        // A wall between the camera and point 3 (z 30); point 4 (z 40) is in plain view.
        var wall = new SceneObject("Wall") { Layer = GameLayers.Climbable };
        wall.Transform.Position = new Vector3(-10, 2, 32.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 6, 4);
        Frames(1);
        for (var i = 0; i < 5; i++) points[i].isBeLook = i >= 3;
        s.isS = true;
        var o = s.TrySpawn();
        Assert.NotNull(o);
        Assert.Equal(points[3].Transform.Position, o.Transform.Position);
    }

    [Fact]
    public void A_walker_follows_its_path_and_leaves_the_list_when_gone()
    {
        var (s, points) = Path(3);
        s.count = 1;
        Gamemanager.Instance.player = new SceneObject("Hero");
        Frames(1);
        points[2].isBeLook = true;
        s.isS = true;
        var o = s.TrySpawn()!;
        var walk = o.GetComponent<FootpathWalker>()!;
        Seconds(4);
        Assert.InRange(o.Transform.Position.Z, 14f, 19.9f);
        walk.BeAttackCar();
        var at = o.Transform.Position;
        Seconds(2);
        Assert.True(walk.isDead);
        Assert.Equal(at, o.Transform.Position);
        SceneObject.Destroy(o);
        Frames(1);
        Assert.Empty(s.enemyList);
    }
}
