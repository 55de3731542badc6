/*
 * Tests the mover, a capsule that code drives and the world blocks. Walk repeats Move at a given
 * velocity for a number of seconds, while single Move calls probe one displacement. Move resolves
 * collisions and updates the transform, IsGrounded, CollisionFlags and Velocity, which the tests
 * read back. Raycasts check that the capsule in the physics world stands where the transform says.
 * Most expected positions follow from the capsule's radius of 0.5 and its origin at floor level.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests;

public sealed class MoverTests : PhysicsTest
{
    [Fact]
    public void Grounded_on_a_floor_and_not_in_the_air()
    {
        Floor();
        var m = Mover(new Vector3(0, 0.05f, 0));
        Walk(m, Vector3.Zero, 0.5f);
        Assert.True(m.IsGrounded);
        Assert.Equal(0f, m.Transform.Position.Y, 1);
        Assert.True(m.Transform.Position.Y >= -0.001f, "never sinks into the floor");
        Assert.Equal(CollisionFlags.Below, m.CollisionFlags & CollisionFlags.Below);

        var air = Mover(new Vector3(20, 5, 0));
        Rt.Step(1f / 30);
        Assert.Equal(CollisionFlags.None, air.Move(new Vector3(0, -0.3f, 0)));
        Assert.False(air.IsGrounded);
        Assert.Equal(4.7f, air.Transform.Position.Y, 3);
        // Velocity comes from the distance moved over the frame time: -0.3 in 1/30 s is -9. The
        // step before the move is what sets that frame time.
        Assert.Equal(-9f, air.Velocity.Y, 2);
    }

    [Fact]
    public void A_teleported_mover_that_also_has_a_rigid_body_leaves_no_capsule_behind()
    {
        Floor();
        var m = Mover(new Vector3(0, 0, 0));
        var rb = m.SceneObject.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Constraints = RigidBodyConstraints.FreezeAll;
        Rt.Step(0.02f);
        m.Transform.Position = new Vector3(10, 0, 0);
        Rt.Step(0.02f);
        Rt.Step(0.02f);
        // The ray starts at 5 and is 4.5 long, so it ends at 0.5, above the floor. Anything it
        // meets here is a capsule left at the old spot.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), MathX.Down, out var old, 4.5f), $"old spot still blocked by {old.Collider?.Name}");
        Assert.True(Physics.Raycast(new Vector3(10, 5, 0), MathX.Down, out var now, 4.5f));
        Assert.Same(m, now.Collider);
    }

    [Theory]
    [InlineData(0.05f)] // a walk
    [InlineData(0.5f)]  // a sprint
    [InlineData(5f)]    // a jump across the street
    public void A_mover_placed_by_its_transform_is_found_where_it_stands(float perFrame)
    {
        Floor();
        var m = Mover(Vector3.Zero);
        Rt.Step(1f / 30);
        for (var f = 1; f <= 6; f++)
        {
            m.Transform.Position = new Vector3(perFrame * f, 0, 0);
            Rt.Step(1f / 30);
        }
        var end = 6 * perFrame;
        // standing still afterwards it stays put: nothing of the move is left on its body
        for (var f = 0; f < 10; f++) Rt.Step(1f / 30);
        // The velocity must be exactly zero, since any remainder from following the transform
        // would make the body drift over the idle steps.
        Assert.Equal(Vector3.Zero, (Vector3)m.ownBody!.Velocity);
        Assert.Equal(end, m.ownBody.Position.X, 3);
        Assert.True(Physics.Raycast(new Vector3(end, 5, 0), MathX.Down, out var now, 4.5f));
        Assert.Same(m, now.Collider);
        // A ray 0.7 to the side clears the radius of 0.5. One is cast beyond the end and one
        // behind the start, to catch a capsule that overshot or stayed behind.
        Assert.False(Physics.Raycast(new Vector3(end + 0.7f, 5, 0), MathX.Down, 4.5f));
        Assert.False(Physics.Raycast(new Vector3(-0.7f, 5, 0), MathX.Down, 4.5f));
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        Floor();
        Box("Wall", new Vector3(0, 1, 2), new Vector3(20, 2, 1));  // face at z = 1.5
        var m = Mover(new Vector3(0, 0, 0));
        Walk(m, new Vector3(3, 0, 3), 2f);
        var p = m.Transform.Position;
        // The face at 1.5 less the radius leaves the centre at 1.0. The part of the motion along
        // the wall survives: 3 a second for 2 seconds gives nearly 6 in X.
        Assert.True(p.Z < 1.0f + 0.01f, $"stopped by the wall: {p}");
        Assert.True(p.Z > 0.9f, $"pressed against it: {p}");
        Assert.True(p.X > 5.5f, $"kept sliding along it: {p}");
        Assert.True((m.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    /// <summary>
    /// Single moves here are 2, 6 and 20 long against a wall 0.1 thick, so testing the end position
    /// alone would miss it. The near face is at 4.95, which puts the centre at 4.45 at most.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f / 30)]
    [InlineData(60f, 1f / 10)]
    [InlineData(600f, 1f / 30)]
    public void Never_passes_through_a_thin_wall(float speed, float dt)
    {
        Floor();
        Box("Wall", new Vector3(0, 1, 5), new Vector3(20, 2, 0.1f));
        var m = Mover(Vector3.Zero);
        Walk(m, new Vector3(0, 0, speed), 1f, dt);
        Assert.InRange(m.Transform.Position.Z, 4.3f, 4.45f);
    }

    /// <summary>
    /// The offset is 0.3, so 0.29 is just climbable. A blocked mover stops a radius before the edge
    /// at z = 2, at about 1.5.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.45f, false)]
    [InlineData(0.8f, false)]
    public void Climbs_steps_below_its_step_offset_only(float stepHeight, bool climbs)
    {
        Floor();
        Box("Step", new Vector3(0, stepHeight / 2, 5), new Vector3(10, stepHeight, 6));  // from z = 2 to 8
        var m = Mover(Vector3.Zero);
        m.StepOffset = 0.3f;
        Walk(m, new Vector3(0, 0, 3), 1.5f);
        var p = m.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 2.5f, $"walked onto the step: {p}");
            Assert.Equal(stepHeight, p.Y, 1);
            Assert.True(m.IsGrounded);
        }
        else
        {
            Assert.True(p.Z < 1.6f, $"blocked by the step: {p}");
            Assert.Equal(0f, p.Y, 1);
        }
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void Walks_up_gentle_slopes_but_not_steep_ones(float angle, bool climbs)
    {
        Floor();
        // A long ramp rising toward +Z from z = 2.
        var ramp = Box("Ramp", Vector3.Zero, new Vector3(10, 0.2f, 20));
        ramp.Transform.Rotation = MathX.Euler(-angle, 0, 0);
        var rad = angle * MathX.Deg2Rad;
        // Places the centre half the length up the slope and half the thickness under the surface,
        // so the lower edge meets the floor near z = 2. At 20 degrees the centre is at about y =
        // 3.33, z = 11.4.
        ramp.Transform.Position = new Vector3(0, MathF.Sin(rad) * 10 - MathF.Cos(rad) * 0.1f, 2 + MathF.Cos(rad) * 10);
        var m = Mover(Vector3.Zero);
        m.SlopeLimit = 45;
        Walk(m, new Vector3(0, 0, 3), 3f);
        var y = m.Transform.Position.Y;
        if (climbs) Assert.True(y > 1.5f, $"went up the ramp: {m.Transform.Position}");
        else Assert.True(y < 0.35f, $"stayed below the ramp: {m.Transform.Position}");
    }

    [Fact]
    public void Switched_off_it_passes_through_everything()
    {
        Floor();
        Box("Wall", new Vector3(0, 1, 2), new Vector3(20, 2, 1));
        var m = Mover(Vector3.Zero);
        m.Enabled = false;
        Walk(m, new Vector3(0, 0, 6), 1f);
        var p = m.Transform.Position;
        // The wall in the way costs it nothing: 6 a second for 1 second gives the full 6.
        Assert.Equal(6f, p.Z, 2);
        Assert.True(p.Y < -1, "falls through the floor too");
        Assert.False(m.IsGrounded);
        // A switched-off mover must also be missing from the world, so a ray through its body
        // finds nothing.
        Assert.False(Physics.Raycast(new Vector3(0, p.Y + 1, -5), MathX.Forward, out _, 100, 1));
    }

    [Fact]
    public void Teleports_by_transform_stick_and_rays_see_the_capsule()
    {
        Floor();
        var m = Mover(Vector3.Zero);
        Walk(m, Vector3.Zero, 0.2f);
        m.Transform.Position = new Vector3(10, 0, 10);
        // The move has to start from the written transform. Starting from where the body last
        // stood would bring the mover back to the origin.
        m.Move(new Vector3(0, -0.01f, 0));
        Assert.Equal(10f, m.Transform.Position.X, 3);
        Assert.True(Physics.Raycast(new Vector3(10, 1, 0), MathX.Forward, out var hit));
        Assert.Same(m, hit.Collider);
        Assert.Equal(9.5f, hit.Point.Z, 2);
    }

    [Fact]
    public void Pushed_out_when_something_is_placed_inside_it()
    {
        Floor();
        var m = Mover(Vector3.Zero);
        Walk(m, Vector3.Zero, 0.2f);
        Box("Crate", new Vector3(0.6f, 1, 0), new Vector3(1, 2, 4));  // overlaps the capsule by 0.4
        Rt.Step(1f / 30);
        // The move itself has no sideways part, so the shift in X comes from resolving the
        // overlap. The crate's face is at 0.1 and the capsule's edge at 0.5, so the shortest way
        // out is 0.4 towards -X.
        m.Move(new Vector3(0, -0.01f, 0));
        Assert.True(m.Transform.Position.X < -0.39f, $"{m.Transform.Position}");
    }

    [Fact]
    public void Steady_moves_allocate_nothing()
    {
        Floor();
        Box("Wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        var m = Mover(Vector3.Zero);
        // Walks towards the wall first, so that one-time setup is done before measuring. The
        // measured moves keep pushing at the wall, which brings contact and sliding into the count
        // as well as free motion.
        Walk(m, new Vector3(1, 0, 3), 0.5f);
        var allocated = Allocations.Steady(() =>
        {
            for (var i = 0; i < 200; i++) m.Move(new Vector3(0.05f, -0.02f, 0.1f));
        });
        Assert.Equal(0, allocated);
    }
}
