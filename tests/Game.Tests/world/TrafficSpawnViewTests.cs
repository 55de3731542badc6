using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.World;
using Modularity;

namespace Metroguard.Game.Tests;

/// <summary>
/// Where traffic may appear: never where a camera still moving as it did last frame would see the
/// unit in its first frames.
/// </summary>
public sealed class TrafficSpawnViewTests : GameTest
{
    /// <summary>A camera culled at two poses, <paramref name="step"/> and <paramref name="turn"/> apart, looking along +Z at the second.</summary>
    private Metroguard.Engine.Camera MovingCamera(Vector3 at, Vector3 step, float turn = 0f)
    {
        var cam = new SceneObject("Cam").AddComponent<Metroguard.Engine.Camera>();
        cam.Transform.SetPositionAndRotation(at - step, MathX.Euler(0, -turn, 0));
        Frames(1);
        cam.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        Frames(1);
        return cam;
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1.5f, true)] // two frames on the camera looks past the wall's end
    [InlineData(-1.5f, false)]
    public void A_spot_behind_a_wall_is_refused_when_the_moving_camera_is_about_to_see_round_it(float stepX, bool seen)
    {
        // A wall across the view from x -4 to 2.5 at z 20; the spot 40 ahead, 3 to the right.
        var wall = new SceneObject("Wall") { Layer = GameLayers.Climbable };
        wall.Transform.Position = new Vector3(-0.75f, 3, 20);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6.5f, 8, 0.5f);
        MovingCamera(new Vector3(0, 2, 0), new Vector3(stepX, 0, 0));
        var spot = new Vector3(3, 1, 40);
        Assert.False(TrafficView.AnyCameraSees(spot, TrafficSystem_3.SpawnClearance));
        Assert.Equal(seen, TrafficView.SpawnSeen(spot, TrafficSystem_3.SpawnClearance));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(3f, true)] // turning toward it: on screen two frames on
    [InlineData(-3f, false)]
    public void A_spot_just_past_the_frame_s_edge_is_refused_when_the_camera_turns_toward_it(float degreesPerFrame, bool seen)
    {
        var cam = MovingCamera(Vector3.Zero, Vector3.Zero, degreesPerFrame);
        var half = MathF.Atan(MathF.Tan(cam.FieldOfView * MathX.Deg2Rad / 2) * cam.Aspect);
        var a = half + 4 * MathX.Deg2Rad;
        var spot = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 100;
        Assert.False(TrafficView.AnyCameraSees(spot, TrafficSystem_2.SpawnClearance));
        Assert.Equal(seen, TrafficView.SpawnSeen(spot, TrafficSystem_2.SpawnClearance));
    }

    [Fact]
    public void A_route_whose_first_way_into_view_is_watched_spawns_at_its_next_one()
    {
        MovingCamera(new Vector3(0, 2, 0), Vector3.Zero);
        // Point 0 is not marked seen but stands in plain view 30 ahead; point 2 is behind the camera.
        var zs = new[] { 30f, 40f, -30f, 20f };
        var points = new RoadPoint?[zs.Length];
        var route = new SceneObject("Route");
        for (var i = 0; i < zs.Length; i++)
        {
            var p = new SceneObject($"Point_{i}", route.Transform).AddComponent<RoadPoint>();
            p.Transform.Position = new Vector3(0, 0, zs[i]);
            p.isBeLook = i % 2 == 1;
            points[i] = p;
        }
        Assert.Equal(2, TrafficView.SpawnIndex(points, 0, true, TrafficSystem_2.SpawnClearance));
        Assert.Equal(-1, TrafficView.SpawnIndex(points, 0, false, TrafficSystem_2.SpawnClearance));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // the camera cuts round before the unit's first frame: taken back unseen
    public void A_new_unit_that_a_camera_cut_would_show_is_taken_back_before_it_is_drawn(bool cut, bool kept)
    {
        var cam = MovingCamera(new Vector3(0, 2, 0), Vector3.Zero);
        var unit = new SceneObject("Unit");
        unit.Transform.Position = new Vector3(0, 0, -30);
        TrafficFirstFrame.Of(Rt).Watch(unit, TrafficSystem_2.SpawnClearance);
        if (cut) cam.Transform.Rotation = MathX.Euler(0, 180, 0);
        Frames(1);
        Assert.Equal(kept, unit.IsAlive && unit.ActiveSelf);
        Assert.Equal(kept ? 0 : 1, TrafficStats.Of(Rt).takenBack);
        Assert.Equal(0, TrafficFirstFrame.Of(Rt).Pending);
    }
}
