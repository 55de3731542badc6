/*
 * Checks how a camera brain picks a virtual rig and moves the main camera to that rig's pose.
 * MainCamera builds the camera with its brain, Rig adds virtual cameras, and Frames steps the
 * engine before the camera's transform is compared. Damping eases the following of a target, while
 * blending eases the change from one rig to another. The state-driven tests add an animator whose
 * current state selects a child rig.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests.CameraRig;

public sealed class CameraRigTests : EngineTest
{
    private const float Dt = 1f / 30f;

    private static (Camera Cam, CameraBrain Brain) MainCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = o.AddComponent<Camera>();
        return (cam, o.AddComponent<CameraBrain>());
    }

    /// <summary>
    /// One damping value serves both position and rotation, and the default of 0 makes the rig snap
    /// to its target. A null follow leaves the rig at its own transform.
    /// </summary>
    private static VirtualCamera Rig(string name, Transform? follow, Vector3 offset, float damping = 0, int priority = 10)
    {
        var v = new SceneObject(name).AddComponent<VirtualCamera>();
        v.Follow = follow;
        v.FollowOffset = offset;
        v.PositionDamping = damping;
        v.RotationDamping = damping;
        v.Priority = priority;
        return v;
    }

    /// <summary>
    /// Compares by distance, since poses built from rotations carry rounding error.
    /// </summary>
    private static void AssertNear(Vector3 want, Vector3 got, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(want, got) < tol, $"want {want}, got {got}");

    [Fact]
    public void Brain_puts_the_camera_behind_the_target_and_looking_along_it()
    {
        var (cam, _) = MainCamera();
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(5, 0, 5);
        target.EulerAngles = new Vector3(0, 90, 0);
        Rig("Rig", target, new Vector3(0, 2, -4));
        Frames(1);
        // Yaw 90 turns the target's back (−Z) toward −X.
        AssertNear(new Vector3(1, 2, 5), cam.Transform.Position);
        AssertNear(target.Forward, cam.Transform.Forward);
    }

    [Fact]
    public void Damped_rig_eases_toward_a_moved_target_and_arrives()
    {
        var (cam, _) = MainCamera();
        var target = new SceneObject("Target").Transform;
        Rig("Rig", target, new Vector3(0, 0, -4), damping: 0.2f);
        // The first frame snaps to the offset even though the rig is damped. Easing from the rig's
        // own start position would spoil the gap measured below.
        Frames(1);
        AssertNear(new Vector3(0, 0, -4), cam.Transform.Position);

        target.Position = new Vector3(10, 0, 0);
        Frames(1);
        var x1 = cam.Transform.Position.X;
        // One frame closes 1 − e^(−dt/damping) of the gap.
        Assert.Equal(10f * (1f - MathF.Exp(-Dt / 0.2f)), x1, 3);
        Frames(60);
        AssertNear(new Vector3(10, 0, -4), cam.Transform.Position, 0.01f);
    }

    [Fact]
    public void Disabled_brain_leaves_the_camera_for_other_code_and_resumes_when_enabled()
    {
        var (cam, brain) = MainCamera();
        var target = new SceneObject("Target").Transform;
        Rig("Rig", target, new Vector3(0, 0, -4));
        Frames(1);
        brain.Enabled = false;
        // A disabled brain must not write to the transform, so this position has to survive three
        // frames. Enabling it again returns the camera to the rig on the next frame.
        cam.Transform.Position = new Vector3(50, 50, 50);
        Frames(3);
        AssertNear(new Vector3(50, 50, 50), cam.Transform.Position);
        brain.Enabled = true;
        Frames(1);
        AssertNear(new Vector3(0, 0, -4), cam.Transform.Position);
    }

    [Fact]
    public void Highest_priority_rig_is_live_and_a_disabled_rig_hands_back()
    {
        var (cam, brain) = MainCamera();
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        b.Position = new Vector3(20, 0, 0);
        // The lower rig is created first and the higher one still wins, so priority decides here.
        // Disabling the winner hands the camera back within a frame.
        var low = Rig("Low", a, Vector3.Zero, priority: 5);
        var high = Rig("High", b, Vector3.Zero, priority: 20);
        Frames(1);
        Assert.Same(high, brain.LiveRig);
        AssertNear(b.Position, cam.Transform.Position);
        high.Enabled = false;
        Frames(1);
        Assert.Same(low, brain.LiveRig);
        AssertNear(a.Position, cam.Transform.Position);
    }

    [Fact]
    public void Brain_blend_moves_part_way_between_rigs()
    {
        var (cam, brain) = MainCamera();
        brain.DefaultBlend = 0.5f;
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        b.Position = new Vector3(10, 0, 0);
        Rig("A", a, Vector3.Zero);
        Frames(1);
        // Both rigs have priority 10, and the one added later takes over. That change starts the
        // 0.5 s blend.
        Rig("B", b, Vector3.Zero);
        Frames(1);
        var x = cam.Transform.Position.X;
        // After one frame the camera must have left A without reaching B; the wide range does not
        // pin the blend's curve. 21 frames make 0.7 s, past the blend's end.
        Assert.InRange(x, 0.1f, 9.9f);
        Frames(20);
        AssertNear(b.Position, cam.Transform.Position);
    }

    [Fact]
    public void Destroyed_follow_target_leaves_the_rig_at_its_own_pose_without_error()
    {
        var (cam, _) = MainCamera();
        var target = new SceneObject("Target").Transform;
        var rig = Rig("Rig", target, new Vector3(0, 0, -4));
        // The rig's own transform differs from the followed pose, so the final check can tell them
        // apart. It also shows that following did not overwrite this position.
        rig.Transform.Position = new Vector3(3, 3, 3);
        Frames(1);
        SceneObject.Destroy(target.SceneObject);
        Frames(2);
        // Follow reads as null once its target is destroyed, and the rig then falls back to its
        // own transform.
        Assert.Null(rig.Follow);
        AssertNear(new Vector3(3, 3, 3), cam.Transform.Position);
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// Two states with instant transitions both ways, so the Walk flag alone decides which one
    /// plays.
    /// </summary>
    private static AnimatorController Suit()
    {
        var c = new AnimatorController("suit").AddBool("Walk");
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle");
        var walk = layer.AddState("Walk");
        idle.AddTransition(walk).If("Walk").WithDuration(0);
        walk.AddTransition(idle).IfNot("Walk").WithDuration(0);
        return c;
    }

    [Fact]
    public void State_driven_rig_follows_the_animated_target_state_and_falls_back_when_cleared()
    {
        var (cam, _) = MainCamera();
        var group = new SceneObject("CamrigGroup");
        var near = Rig("Near", null, Vector3.Zero);
        near.Transform.SetParent(group.Transform);
        near.Transform.Position = new Vector3(0, 1, 0);
        var far = Rig("Far", null, Vector3.Zero);
        far.Transform.SetParent(group.Transform);
        far.Transform.Position = new Vector3(0, 9, 0);
        var sdc = group.AddComponent<StateDrivenCamera>();
        sdc.BlendTime = 0;
        // Walk alone is mapped. With no animated target the first child is live, which is why Near
        // has to be parented before Far.
        sdc.Map("Walk", far);
        Assert.Equal(2, sdc.Children.Count);

        var suit = new SceneObject("Mech").AddComponent<Animator>();
        suit.Controller = Suit();
        Frames(1);
        // No animated target: the first child.
        Assert.Same(near, sdc.LiveChild);
        AssertNear(near.Transform.Position, cam.Transform.Position);

        sdc.AnimatedTarget = suit;
        suit.SetBool("Walk", true);
        // Two frames leave room for the animator to enter Walk and for the camera to pick that up.
        Frames(2);
        Assert.Same(far, sdc.LiveChild);
        AssertNear(far.Transform.Position, cam.Transform.Position);

        sdc.AnimatedTarget = null;
        Frames(1);
        Assert.Same(near, sdc.LiveChild);
        AssertNear(near.Transform.Position, cam.Transform.Position);
    }

    [Fact]
    public void Following_allocates_nothing_per_frame()
    {
        MainCamera();
        // The target keeps moving, so the damped rig has work to do in each measured frame instead
        // of resting at its goal.
        var target = new SceneObject("Target").AddComponent<Drift>().Transform;
        Rig("Rig", target, new Vector3(0, 2, -4), damping: 0.2f);
        // Warm-up frames keep one-time costs, such as first-use setup, out of the measurement.
        Frames(30);
        var allocated = Allocations.Steady(() =>
        {
            Frames(60);
        });
        Assert.Equal(0, allocated);
    }

    private sealed class Drift : Behaviour
    {
        protected internal override void OnUpdate() => Transform.Position += new Vector3(1, 0, 0.5f) * Time.DeltaTime;
    }
}
