/*
 * Checks how a camera maps between world, viewport and screen, and how it is chosen, followed and
 * predicted. Mappings are tested both as round trips from several poses and against frustum sizes
 * computed from the field of view and aspect. Screen points count pixels from the bottom left,
 * viewport points run from 0 to 1, and both carry the depth along the view in Z. The later tests
 * run frames, because billboards turn and camera poses are recorded as frames pass.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    /// <summary>
    /// Tagged as the main camera unless told otherwise, which matters to tests that go through
    /// Camera.Main or a billboard.
    /// </summary>
    private Camera MakeCamera(Vector3 pos, Vector3 euler, string tag = "MainCamera")
    {
        var o = new SceneObject("cam") { Tag = tag };
        o.Transform.Position = pos;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// Camera position, camera angles and a world point in front of that camera. The third pose
    /// looks straight down from y = 10 at a point on the ground.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(1, 2, 10) },
        { new Vector3(5, 3, -2), new Vector3(20, 45, 0), new Vector3(10, 0, 8) },
        { new Vector3(0, 10, 0), new Vector3(90, 0, 0), new Vector3(-1, 0, 0.5f) },
        { new Vector3(-3, 1, 4), new Vector3(-10, 200, 15), new Vector3(-8, 2, -4) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_screen_and_back_round_trips_and_the_ray_passes_through_the_point(Vector3 camPos, Vector3 camEuler, Vector3 point)
    {
        var cam = MakeCamera(camPos, camEuler);
        var s = cam.WorldToScreenPoint(point);
        Assert.True(s.Z > 0);
        // The screen point still carries its depth in Z. Without it the way back would be a whole
        // ray and not one point.
        var back = cam.ScreenToWorldPoint(s);
        Assert.True(Vector3.Distance(back, point) < 1e-3f, $"{back} vs {point}");

        var ray = cam.ScreenPointToRay(s);
        var toPoint = point - ray.Origin;
        // Projects the point onto the ray. If the nearest place on the ray is the point itself,
        // the ray passes through it. This needs a direction of unit length.
        var along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(along), point) < 1e-3f);
    }

    [Fact]
    public void Screen_follows_the_world_axes_and_viewport_corners_meet_the_frustum_edges()
    {
        // Fixes the screen size before the camera is used, since the pixel centre (640, 360) and
        // the aspect of 16:9 depend on it.
        Rt.Screen.Width = 1280;
        Rt.Screen.Height = 720;
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = 60;

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 4);
        // +X is to the right of the screen, +Y up (origin bottom-left).
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 360);

        // Half of the 60 degree vertical field of view. At depth 10 the view reaches 10 * 0.577 =
        // 5.77 up and, times the aspect, 10.26 to the side.
        var tan = MathF.Tan(30 * MathX.Deg2Rad);
        var aspect = 1280f / 720f;
        var topRight = cam.ViewportToWorldPoint(new Vector3(1, 1, 10));
        Assert.Equal(10 * tan * aspect, topRight.X, 3);
        Assert.Equal(10 * tan, topRight.Y, 3);
        var bottomLeft = cam.WorldToViewportPoint(new Vector3(-10 * tan * aspect, -10 * tan, 10));
        Assert.Equal(0f, bottomLeft.X, 3);
        Assert.Equal(0f, bottomLeft.Y, 3);

        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.True(Vector3.Distance(ray.Direction, MathX.Forward) < 1e-5f);
        // The ray starts on the near plane and not at the camera, which here stands at z = 0.
        Assert.Equal(cam.NearClip, ray.Origin.Z, 4);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth()
    {
        // At z = 5 and turned to face -z, the camera has z = 10 behind it by 5 and the world
        // origin ahead of it by 5.
        var cam = MakeCamera(new Vector3(0, 0, 5), new Vector3(0, 180, 0));
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 10)).Z < 0);
        Assert.Equal(5f, cam.WorldToViewportPoint(Vector3.Zero).Z, 4);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_enabled_one()
    {
        var other = MakeCamera(Vector3.Zero, Vector3.Zero, "Untagged");
        // With no tagged camera about, an untagged one serves as the main camera.
        Assert.Same(other, Camera.Main);
        var main = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(other, Camera.Main);
        SceneObject.Destroy(other.SceneObject);
        // The tagged camera still exists but is disabled, and the other is gone, so no candidate
        // remains.
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Projection_matrix_agrees_with_the_screen_mapping()
    {
        var cam = MakeCamera(new Vector3(2, 1, -3), new Vector3(10, 30, 0));
        var p = new Vector3(4, 2, 6);
        var clip = Vector4.Transform(new Vector4(p, 1), cam.ViewProjection);
        var v = cam.WorldToViewportPoint(p);
        // Dividing by W gives -1 to 1 across the view, and half of that plus 0.5 gives the
        // viewport's 0 to 1: an edge at -1 becomes 0. W itself is the depth along the view.
        Assert.Equal(v.X, clip.X / clip.W * 0.5f + 0.5f, 4);
        Assert.Equal(v.Y, clip.Y / clip.W * 0.5f + 0.5f, 4);
        Assert.Equal(v.Z, clip.W, 4);
    }

    [Fact]
    public void A_billboard_under_a_turning_parent_ends_each_frame_turned_like_the_main_camera()
    {
        var cam = MakeCamera(new Vector3(0, 5, -10), new Vector3(20, 30, 0));
        var unit = new SceneObject("Unit");
        unit.Transform.EulerAngles = new Vector3(0, 120, 0);
        var bar = new SceneObject("Bar", unit.Transform);
        bar.Transform.LocalPosition = new Vector3(0, 2, 0);
        bar.AddComponent<Billboard>();

        Frames(1);
        // Turning the parent swings the bar with it, so the billboard has to correct its world
        // rotation again in the next frame.
        unit.Transform.EulerAngles = new Vector3(0, -45, 0);
        Frames(1);

        // A quaternion and its negative are the same rotation, so a dot product near -1 is as good
        // as one near 1.
        Assert.True(Quaternion.Dot(cam.Transform.Rotation, bar.Transform.Rotation) is > 0.9999f or < -0.9999f);
    }

    [Fact]
    public void The_predicted_pose_goes_on_with_the_last_culled_frame_s_move_and_turn()
    {
        var cam = MakeCamera(new Vector3(0, 2, 0), new Vector3(0, 10, 0));
        Frames(1);
        // Never culled twice: the prediction is the present pose.
        cam.PredictPose(2, out var still, out _);
        Assert.Equal(cam.Transform.Position, still);

        cam.Transform.Position = new Vector3(1.5f, 2, 0.5f);
        cam.Transform.EulerAngles = new Vector3(0, 13, 0);
        Frames(1);
        cam.PredictPose(2, out var pos, out var rot);
        // One frame moved the camera by (1.5, 0, 0.5) and turned it by 3 degrees. Two more such
        // frames give x = 1.5 + 3, z = 0.5 + 1 and a yaw of 13 + 6 = 19.
        Assert.True(Vector3.Distance(pos, new Vector3(4.5f, 2, 1.5f)) < 1e-4f, $"{pos}");
        var yaw = MathX.ToEuler(rot).Y;
        Assert.True(MathF.Abs(yaw - 19f) < 1e-2f, $"yaw {yaw}");

        // The frustum of a pose is the one the camera has when it stands there.
        var ahead = cam.FrustumAt(pos, rot);
        // The camera takes up the predicted pose after that frustum was made, so the two can be
        // compared on the same points.
        cam.Transform.SetPositionAndRotation(pos, rot);
        var forward = pos + cam.Transform.Forward * 50;
        var right = pos + cam.Transform.Right * 50;
        Assert.Equal(cam.Frustum.Contains(forward), ahead.Contains(forward));
        Assert.True(ahead.Contains(forward));
        // A point straight to the right is 90 degrees off the view direction, outside the frustum
        // at any distance.
        Assert.False(ahead.Contains(right));
    }
}
