/*
 * Exercises rigid bodies through the running simulation: falling, frozen axes, force modes,
 * kinematic moves, child colliders, sleep and gravity. The helpers make a collider, Dynamic puts a
 * body on it, and Frames or Rt.Step advances time. Results are then read from the transform, the
 * body's velocity or a raycast, which shows whether the scene and the physics world agree.
 * Settings on a body are made before the steps that should obey them.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests;

public sealed class BodyTests : PhysicsTest
{
    [Fact]
    public void Dynamic_box_falls_and_rests_on_the_floor()
    {
        Floor();
        var box = Box("Crate", new Vector3(0, 5, 0), Vector3.One);
        var rb = Dynamic(box);
        Frames(10);
        Assert.True(box.Transform.Position.Y < 4.7f, $"it falls: {box.Transform.Position.Y}");
        Frames(120);
        // The centre comes to rest half a box height above the floor at y = 0. The ray from above
        // therefore meets the top face at 1.
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), MathX.Down, out var hit));
        Assert.Same(rb, hit.RigidBody);
        Assert.Equal(1f, hit.Point.Y, 1);
    }

    [Fact]
    public void Frozen_axes_leave_only_vertical_motion()
    {
        Floor();
        // The tilted ramp would push the ball sideways on contact, so the frozen axes must
        // withstand a collision as well as the velocity and impulse given below.
        var ramp = Box("Ramp", new Vector3(0, 1, 0), new Vector3(4, 0.2f, 4));
        ramp.Transform.Rotation = MathX.Euler(0, 0, 30);
        var ball = Sphere("Ball", new Vector3(0.5f, 4, 0), 0.5f);
        var rb = Dynamic(ball);
        rb.Constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotation;
        rb.Velocity = new Vector3(3, 0, 3);
        rb.AddForce(new Vector3(50, 0, 50), ForceMode.Impulse);
        Frames(60);
        var p = ball.Transform.Position;
        Assert.Equal(0.5f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        Assert.True(p.Y < 3.5f, "it still falls");
        // Rotation is compared exactly: with all rotation frozen not even rounding drift is
        // accepted.
        Assert.Equal(Quaternion.Identity, ball.Transform.Rotation);
    }

    [Fact]
    public void Freeze_all_holds_a_body_in_place()
    {
        var rb = Dynamic(Box("Held", new Vector3(0, 5, 0), Vector3.One));
        rb.Constraints = RigidBodyConstraints.FreezeAll;
        Frames(30);
        // Gravity is left on, and the position must still match exactly after 30 frames.
        Assert.Equal(new Vector3(0, 5, 0), rb.Transform.Position);
    }

    /// <summary>
    /// With 4 applied to a mass of 2, an impulse gives 4 / 2 = 2 and a velocity change gives 4
    /// whatever the mass. The last two act over a step: 4 / 2 * 0.02 = 0.04 and, without mass, 4 *
    /// 0.02 = 0.08.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    [InlineData(ForceMode.Force, 0.04f)]      // 4 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.08f)]
    public void Force_modes_change_velocity_by_the_expected_amount(ForceMode mode, float expected)
    {
        var rb = Dynamic(Sphere("S", Vector3.Zero, 0.5f), mass: 2);
        rb.UseGravity = false;
        rb.AddForce(new Vector3(4, 0, 0), mode);
        Rt.Step(0.02f);
        // The second step shows that the force is used up by the first. If it were kept, the Force
        // case would reach 0.08.
        Rt.Step(0.02f);
        Assert.Equal(expected, rb.Velocity.X, 2);
    }

    [Fact]
    public void Kinematic_and_gravity_off_bodies_stay_put_until_moved()
    {
        var k = Dynamic(Box("K", new Vector3(0, 5, 0), Vector3.One));
        k.IsKinematic = true;
        var g = Dynamic(Box("G", new Vector3(5, 5, 0), Vector3.One));
        g.UseGravity = false;
        Frames(20);
        Assert.Equal(5f, k.Transform.Position.Y, 4);
        Assert.Equal(5f, g.Transform.Position.Y, 4);
        // The move is requested here and carried out by the next frame, so the position is read
        // after it.
        k.MovePosition(new Vector3(0, 6, 0));
        Frames(1);
        Assert.Equal(6f, k.Transform.Position.Y, 3);
        // Writing the transform directly must also carry the collider along. The ray proves it by
        // meeting the top face at 8 + 0.5.
        k.Transform.Position = new Vector3(0, 8, 0);
        Frames(1);
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), MathX.Down, out var hit));
        Assert.Equal(8.5f, hit.Point.Y, 2);
    }

    [Fact]
    public void Child_colliders_move_with_the_body_and_turn_static_when_it_is_removed()
    {
        var root = new SceneObject("Car");
        root.Transform.Position = new Vector3(0, 10, 0);
        var child = new SceneObject("Wheel", root.Transform);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        var wheel = child.AddComponent<SphereCollider>();
        var rb = root.AddComponent<RigidBody>();
        // The link to a body on the parent exists as soon as the body is added, before any step
        // has run.
        Assert.Same(rb, wheel.AttachedRigidBody);
        Frames(15);
        var y = child.Transform.Position.Y;
        Assert.True(y < 9.5f);
        Assert.True(Physics.Raycast(new Vector3(2, 20, 0), MathX.Down, out var hit));
        Assert.Same(rb, hit.RigidBody);
        Assert.Equal(y + 0.5f, hit.Point.Y, 1);

        // Removing the body leaves the collider in the world: the wheel stops falling at height y
        // and rays still hit it, but they no longer report a body.
        SceneObject.DestroyComponent(rb);
        Assert.Null(wheel.AttachedRigidBody);
        Frames(10);
        Assert.Equal(y, child.Transform.Position.Y, 3);
        Assert.True(Physics.Raycast(new Vector3(2, 20, 0), MathX.Down, out hit));
        Assert.Null(hit.RigidBody);
        Assert.Equal(0, World.BodyCount);
    }

    [Fact]
    public void Sleeping_body_wakes_on_request()
    {
        Floor();
        var rb = Dynamic(Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One));
        rb.Sleep();
        Assert.True(rb.IsSleeping);
        rb.WakeUp();
        Assert.False(rb.IsSleeping);
        // The velocity is given after waking, and the rise over the next frames shows that the
        // body is really simulated again and not just flagged as awake.
        rb.Velocity = new Vector3(0, 5, 0);
        Frames(3);
        Assert.True(rb.Transform.Position.Y > 0.6f, $"{rb.Transform.Position.Y} {rb.Velocity}");
    }

    [Fact]
    public void Gravity_setting_changes_the_fall()
    {
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        // Set before the body exists. With gravity reversed and nothing in the way, it passes 0.5
        // after about 0.32 seconds.
        Physics.Gravity = new Vector3(0, 9.81f, 0);
        var rb = Dynamic(Sphere("S", Vector3.Zero, 0.5f));
        Frames(15);
        Assert.True(rb.Transform.Position.Y > 0.5f);
    }
}
