/*
 * Tests how the camera orbits, glides after and aims at the hero, how the rig target tracks and
 * turns him, and how drags and the right stick become yaw. Each fixture builds a small scene; a
 * test then sets fields or input, steps whole frames with Frames and reads the transforms back.
 * The hero reaches the components through Gamemanager.Instance.player or fllowTarget, so the
 * fixtures set him before any frame runs. Driving is switched on GameManager while the laser flag
 * used here is on Gamemanager, so the spelling matters.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Camera;

public sealed class CameraFollowTests : GameTest
{
    private static void AssertNear(Vector3 want, Vector3 got, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(want, got) < tol, $"want {want}, got {got}");

    private static (CameraFollow Follow, Transform Hero) Fixture(float fllowTime = 5)
    {
        var hero = new SceneObject("Hero") { Tag = "Player" };
        Gamemanager.Instance.player = hero;
        var cam = new SceneObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        cam.AddComponent<Engine.Camera>();
        var f = cam.AddComponent<CameraFollow>();
        f.fllowTarget = hero.Transform;
        f.fllowTime = fllowTime;
        return (f, hero.Transform);
    }

    /// <summary>
    /// Recomputes the expected position from the public fields: height above the hero, then
    /// distance straight back, turned by slerpRotate plus the drag angles. With yaw 90 and no pitch
    /// the back offset (0, 0, -distance) swings to (-distance, 0, 0). It has no easing, so it
    /// matches only once the camera has caught up.
    /// </summary>
    private static Vector3 Wanted(CameraFollow f, Transform hero) =>
        hero.Position + MathX.Up * f.height + Vector3.Transform(new Vector3(0, 0, -f.distance), MathX.Euler(f.slerpRotate + new Vector3(f.rotateX, f.rotateY, 0)));

    [Fact]
    public void Camera_sits_on_the_orbit_behind_the_hero()
    {
        var (f, hero) = Fixture();
        f.slerpRotate = new Vector3(10, 0, 0);
        f.rotateY = 90;
        hero.Position = new Vector3(3, 0, 4);
        Frames(1);
        AssertNear(Wanted(f, hero), f.Transform.Position);
        // Yaw 90 puts the camera on the hero's −X side.
        Assert.True(f.Transform.Position.X < hero.Position.X - 1.5f);
        Assert.Equal(10f, f.Transform.EulerAngles.X, 2);
    }

    [Fact]
    public void Far_hero_is_caught_up_at_fllowTime_units_a_frame_then_snapped()
    {
        var (f, hero) = Fixture(fllowTime: 5);
        // This frame settles the camera on its orbit, so moving the hero 50 along X opens a gap of
        // exactly 50.
        Frames(1);
        hero.Position = new Vector3(50, 0, 0);
        f.enterShowTime = true;
        var gaps = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            var before = f.Transform.Position;
            Frames(1);
            gaps.Add(Vector3.Distance(before, f.Transform.Position));
        }
        Assert.False(f.enterShowTime);
        // 50 → 45 → … → 20: six glides of 5, then a snap of the last 20 at most.
        Assert.All(gaps.Take(6), g => Assert.Equal(5f, g, 3));
        Assert.InRange(gaps[6], 0.001f, 20f);
        AssertNear(Wanted(f, hero), f.Transform.Position);
        // After the snap the camera must rest; a glide that kept stepping by 5 would swing around
        // its goal and show up here.
        Assert.All(gaps.Skip(7), g => Assert.Equal(0f, g, 3));
    }

    [Fact]
    public void Large_step_never_overshoots()
    {
        // A step of 500 against a gap of 60 must be cut to the gap, otherwise the camera would
        // land 440 past its goal.
        var (f, hero) = Fixture(fllowTime: 500);
        Frames(1);
        hero.Position = new Vector3(0, 0, 60);
        Frames(1);
        AssertNear(Wanted(f, hero), f.Transform.Position);
    }

    [Fact]
    public void Disabling_marks_enterShowTime()
    {
        var (f, _) = Fixture();
        Frames(1);
        f.Enabled = false;
        Assert.True(f.enterShowTime);
    }

    [Fact]
    public void Blood_file_child_looks_at_the_hero_and_stretches_to_reach_it()
    {
        var (f, hero) = Fixture();
        var blood = new SceneObject("BloodFile", f.Transform).Transform;
        Frames(1);
        // The aim goes to a point one unit above the hero, but the stretch uses the distance to
        // his position itself, so the two checks need different vectors. At a distance of 2 the Z
        // scale would be -190.
        var aim = Vector3.Normalize(hero.Position + MathX.Up - blood.Position);
        AssertNear(aim, blood.Forward);
        Assert.Equal(-95f * Vector3.Distance(blood.Position, hero.Position), blood.LocalScale.Z, 2);
        Assert.Equal(10f, blood.LocalScale.X, 3);
    }

    [Fact]
    public void Rig_height_reads_the_first_child_above_the_camera()
    {
        var (f, _) = Fixture();
        // No frame has run, so the camera still sits unrotated at the origin. Despite its name the
        // method returns a height: 0 without a child, then -2 for a child two units below.
        Assert.Equal(0f, f.GetHorizontalAngle());
        var child = new SceneObject("Point", f.Transform).Transform;
        child.LocalPosition = new Vector3(0, -2, 0);
        Assert.Equal(-2f, f.GetHorizontalAngle(), 3);
    }

    [Fact]
    public void Missing_target_is_skipped()
    {
        var cam = new SceneObject("Cam").AddComponent<CameraFollow>();
        cam.Transform.Position = new Vector3(1, 2, 3);
        Frames(2);
        AssertNear(new Vector3(1, 2, 3), cam.Transform.Position);
        Assert.Empty(Logs.Errors);
    }
}

public sealed class CamrigFloowTargetTests : GameTest
{
    private static (CamrigFloowTarget Target, Transform Hero) Fixture()
    {
        var hero = new SceneObject("Hero") { Tag = "Player" };
        Gamemanager.Instance.player = hero;
        var t = new SceneObject("CamrigFloowTarget").AddComponent<CamrigFloowTarget>();
        t.dis = new Vector3(0, 1.5f, 0);
        return (t, hero.Transform);
    }

    [Fact]
    public void Target_follows_the_hero_at_its_offset()
    {
        var (t, hero) = Fixture();
        hero.Position = new Vector3(4, 0, -2);
        Frames(1);
        Assert.Equal(new Vector3(4, 1.5f, -2), t.Transform.Position);
    }

    [Fact]
    public void While_driving_the_hero_turns_with_the_camera_keeping_pitch_and_roll()
    {
        var (t, hero) = Fixture();
        hero.EulerAngles = new Vector3(0, 10, 5);
        t.rotateY = 70;
        // A zero drag leaves the hand-set yaw at 70. The first frame then shows that the hero
        // ignores it until isDriving is set.
        t.CameraRotate(Vector2.Zero);
        Frames(1);
        Assert.Equal(10f, hero.EulerAngles.Y, 2);
        GameManager.Instance.isDriving = true;
        Frames(1);
        Assert.Equal(70f, hero.EulerAngles.Y, 2);
        Assert.Equal(5f, hero.EulerAngles.Z, 2);
    }

    [Fact]
    public void While_the_laser_aims_the_hero_faces_along_the_camera()
    {
        var (t, hero) = Fixture();
        // Moves the target to 1.5 above the hero, which the aim point below depends on. The hero
        // then turns inside CameraRotate itself, with no further frame.
        Frames(1);
        Gamemanager.Instance.isLayzer = true;
        t.CameraRotate(new Vector2(20, 0)); // 20 × 0.5 = 10 degrees
        Assert.Equal(10f, t.Transform.EulerAngles.Y, 2);
        // The point 10 ahead of a target 1.5 above the hero lies at yaw 10 from it.
        Assert.Equal(10f, hero.EulerAngles.Y, 1);
        Assert.Equal(0f, MathX.WrapAngle(hero.EulerAngles.X), 2);
    }
}

public sealed class CameraRotateTests : GameTest
{
    private static (CameraRotate Area, CamrigFloowTarget Target) Fixture()
    {
        var canvasObj = new SceneObject("Canvas", null, rect: true);
        canvasObj.AddComponent<Canvas>();
        var area = new SceneObject("CameraArea", canvasObj.Transform, rect: true);
        var rt = (RectTransform)area.Transform;
        // Anchors from zero to one with no size delta stretch the area over the whole canvas, so
        // the pointer positions used below fall on it.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        area.AddComponent<Image>();
        var rotate = area.AddComponent<CameraRotate>();
        var t = new SceneObject("CamrigFloowTarget").AddComponent<CamrigFloowTarget>();
        rotate.cameraFollow = t;
        return (rotate, t);
    }

    /// <summary>
    /// Each call is one frame of input, so the movement between two calls is the drag of the
    /// second.
    /// </summary>
    private void Pointer(Vector2 at, bool down)
    {
        Rt.Input.SetPointer(0, down, at);
        Frames(1);
    }

    [Fact]
    public void Mouse_or_touch_drag_on_the_area_turns_the_camera()
    {
        var (_, t) = Fixture();
        Frames(1);
        Pointer(new Vector2(300, 300), true);
        Pointer(new Vector2(330, 300), true); // past the drag threshold: 30 px → 3 → 13.5°
        Pointer(new Vector2(360, 300), true);
        // Releasing at the same spot adds no movement, so the total stays at two turns of 13.5.
        Pointer(new Vector2(360, 300), false);
        Assert.Equal(27f, t.rotateY, 3);
        Pointer(new Vector2(400, 300), false); // hovering does not turn it
        Assert.Equal(27f, t.rotateY, 3);
    }

    [Fact]
    public void Right_stick_feeds_the_same_turn()
    {
        var (_, t) = Fixture();
        Rt.Input.RightStick = new Vector2(1, 0);
        Frames(1); // 300 px/s for 1/30 s = 10 px → 1 → 4.5°
        Assert.Equal(4.5f, t.rotateY, 3);
        // A tilt of 0.1 would come to 1 px and then 0.1 a frame, too little to turn the camera
        // even over three frames.
        Rt.Input.RightStick = new Vector2(0.1f, 0);
        Frames(3);
        Assert.Equal(4.5f, t.rotateY, 3);
    }

    [Fact]
    public void Area_without_a_target_ignores_drags()
    {
        var (area, _) = Fixture();
        area.cameraFollow = null;
        area.Turn(new Vector2(50, 50));
        Assert.Empty(Logs.Errors);
    }
}
