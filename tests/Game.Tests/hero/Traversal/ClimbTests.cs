/*
 * Tests the climber on the wall of a tower: getting on, climbing in half-steps, placing hands and
 * feet, rounding a corner, topping out and jumping off. Most tests start with OnTheWall, then hold
 * a key or call Climb.Tick and watch Ctrl.isClimb, the hero's position and the limb targets in
 * Hook. The second class repeats the climb on a much taller tower to measure allocations.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Hero;

public sealed class ClimbTests : TraversalTest
{
    /// <summary>
    /// The tower's front lies at z = Face and the climber comes from the lower z side. Gaps to the
    /// wall are therefore measured as Face minus z, and leaving the wall lowers z.
    /// </summary>
    public ClimbTests() => Tower(new Vector3(-HalfWidth, 0, Face), new Vector3(HalfWidth, Top, Face + Depth));

    [Fact]
    public void Holding_W_after_a_jump_at_the_wall_climbs_it_close_to_the_surface_and_tops_out_onto_the_roof()
    {
        OnTheWall();
        Rt.Input.SetKey(Key.W, true);
        var lastY = HeroObj.Transform.Position.Y;
        var before = Vector3.Zero;
        var after = Vector3.Zero;
        // Runs until the climb ends, for at most 60 s of frames. On exit, before and after hold
        // the positions on either side of the frame that topped out.
        for (var i = 0; i < 60 / Dt && Ctrl.isClimb; i++)
        {
            before = HeroObj.Transform.Position;
            Assert.InRange(WallGap, 0, 1);
            Assert.True(before.Y >= lastY - 1e-3f, $"never slips down: {before.Y} after {lastY}");
            lastY = before.Y;
            Frames(1);
            after = HeroObj.Transform.Position;
        }
        Assert.False(Ctrl.isClimb, "topped out");
        // Over the top once the head (1.7 up) clears the wall and the feet are still at it.
        Assert.True(before.Y + 1.7f > Top - RoofSlab - 0.5f && before.Y < Top - RoofSlab, $"climbed to the top first: {before.Y}");
        // The top-out lifts by 3 and steps 1 forward; the same frame may add a bit of climb or of fall.
        Assert.InRange(after.Y - before.Y, 3 - 9 * Dt - 0.01f, 3.2f);
        Assert.Equal(1, after.Z - before.Z, 1);
        Assert.False(Climb.Enabled);
        Assert.True(Ctrl.controller!.Enabled, "the capsule is back on");
        Assert.Equal("Base Layer.MoveBlend", Anim.GetCurrentStateInfo(0).FullName);
        Rt.Input.SetKey(Key.W, false);
        // Leaves time to drop the last bit onto the roof, where the height must round to Top.
        Seconds(2);
        var p = HeroObj.Transform.Position;
        Assert.True(p.Z > Face + 0.5f, $"on the roof, not back in the street: {p}");
        Assert.Equal(Top, p.Y, 0);
    }

    [Fact]
    public void Each_step_up_is_two_half_steps_of_a_third_of_a_second_and_the_leading_side_alternates()
    {
        OnTheWall();
        Rt.Input.SetKey(Key.W, true);
        // Frames first holds the index at which the half-step began and is turned into a length
        // later. Lh and Rh are how far the hand targets moved in the frame that began it.
        var halves = new List<(bool First, int Frames, bool LeftLeads, Vector3 Lh, Vector3 Rh)>();
        bool lerping = false, mid = false;
        Vector3 lh = Hook.lh, rh = Hook.rh;
        for (var i = 0; i < 150 && Ctrl.isClimb; i++)
        {
            Frames(1);
            // A half-step starts when one begins after a pause or the next follows straight on.
            if (Climb.isLerping && (!lerping || Climb.isMid != mid))
            {
                // The next half follows straight on, so the previous one ends here: begun at frame
                // 12 with the next at 22, its length becomes 10.
                if (halves.Count > 0 && lerping) halves[^1] = halves[^1] with { Frames = i - halves[^1].Frames };
                halves.Add((Climb.isMid, i, Hook.goals.lh, Hook.lh - lh, Hook.rh - rh));
            }
            lerping = Climb.isLerping;
            mid = Climb.isMid;
            lh = Hook.lh;
            rh = Hook.rh;
        }
        // The last entry still holds its start index, not a length, so it is dropped.
        halves.RemoveAt(halves.Count - 1);
        var done = halves.Take(8).ToList();
        Assert.True(done.Count == 8, $"{done.Count} half-steps");
        for (var k = 0; k < done.Count; k++)
        {
            var h = done[k];
            // A step opens with its first half, so even positions must be first halves and odd
            // ones second halves.
            Assert.Equal(k % 2 == 0, h.First);
            // 1/3 s at 30 frames a second, give or take the frame that ends it.
            Assert.InRange(h.Frames, 9, 11);
            // The first half moves the leading side's hand, the second the other side's.
            var leadMoved = h.LeftLeads ? h.Lh : h.Rh;
            var otherMoved = h.LeftLeads ? h.Rh : h.Lh;
            // The hand whose turn it isn't has to stay exactly where it was, while the other rises
            // by more than 0.1.
            Assert.True(h.First ? leadMoved.Y > 0.1f && otherMoved == Vector3.Zero : otherMoved.Y > 0.1f && leadMoved == Vector3.Zero,
                $"half {k}: lead moved {leadMoved}, other {otherMoved}");
        }
        // Only first halves decide which side leads; comparing neighbours shows that left and
        // right take turns.
        var leads = done.Where(h => h.First).Select(h => h.LeftLeads).ToList();
        for (var k = 1; k < leads.Count; k++) Assert.NotEqual(leads[k - 1], leads[k]);
    }

    [Fact]
    public void Hands_and_feet_rest_on_the_wall_surface()
    {
        OnTheWall();
        Seconds(1.5f);
        foreach (var bone in new[] { HumanBone.LeftHand, HumanBone.RightHand, HumanBone.LeftFoot, HumanBone.RightFoot })
        {
            var b = Anim.GetBoneTransform(bone)!;
            // Positive means in front of the surface, negative means sunk into it. Up to 0.05
            // inside and 0.2 outside is accepted.
            var gap = Face - Skin - b.Position.Z;
            Assert.True(gap is > -0.05f and < 0.2f, $"{bone} is {gap:0.00} off the wall");
        }
    }

    /// <summary>
    /// The limit applies to each axis, not to the length: (-0.19, 0.19) is 0.27 long and still
    /// freezes. Exactly 0.2 on one axis already moves.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.15f, false)]
    [InlineData(-0.19f, 0.19f, false)]
    [InlineData(0f, 0.2f, true)]
    [InlineData(0.5f, 0f, true)]
    public void Below_a_fifth_of_deflection_on_both_axes_the_climber_and_its_animation_freeze(float x, float y, bool moves)
    {
        OnTheWall();
        Frames(2);
        var at = HeroObj.Transform.Position;
        Climb.Tick(new Vector2(x, y));
        Assert.Equal(moves, Climb.isLerping);
        Assert.Equal(moves ? 1 : 0, Anim.Speed);
        Frames(1);
        Assert.Equal(moves, Vector3.Distance(at, HeroObj.Transform.Position) > 0.01f);
    }

    [Fact]
    public void Climbing_sideways_round_an_outer_corner_turns_onto_the_side_wall()
    {
        // Starts 1.2 short of the corner, so the sideways climb gets there well within the time
        // limit.
        OnTheWall(x: HalfWidth - 1.2f);
        Rt.Input.SetKey(Key.D, true);
        // The helper turns first and the body follows, hence the separate wait for the climber to
        // pass the corner. Facing the side wall means looking towards negative x.
        Assert.True(Until(() => Vector3.Dot(Climb.helper!.Forward, -MathX.Right) > 0.99f, 10), $"helper faces {Climb.helper!.Forward}");
        Assert.True(Until(() => HeroObj.Transform.Position.X > HalfWidth + 0.15f, 3), $"climber at {HeroObj.Transform.Position}");
        Rt.Input.SetKey(Key.D, false);
        Seconds(1);
        Assert.True(Ctrl.isClimb);
        // Looser than the 0.99 asked of the helper, as the body only has to have turned most of
        // the way after a second.
        Assert.True(Vector3.Dot(HeroObj.Transform.Forward, -MathX.Right) > 0.9f, $"faces the side wall: {HeroObj.Transform.Forward}");
        Assert.InRange(HeroObj.Transform.Position.X - HalfWidth, 0.1f, 1);
    }

    [Fact]
    public void Jumping_off_pushes_the_climber_3_back_from_the_wall_and_ends_the_climb()
    {
        OnTheWall();
        var at = HeroObj.Transform.Position;
        Press(Key.Space);
        Assert.False(Ctrl.isClimb);
        Assert.False(Climb.Enabled);
        Assert.False(Hook.Enabled);
        Assert.Equal(at.Z - 3, HeroObj.Transform.Position.Z, 1);
        Assert.False(Anim.GetBool("IsClimbing"));
        // Long enough to fall to the street; the climber must not catch the wall again on the way
        // down.
        Seconds(3);
        Assert.Equal(0, HeroObj.Transform.Position.Y, 1);
        Assert.False(Ctrl.isClimb);
    }

    [Fact]
    public void No_climb_starts_on_the_ground_or_with_the_wall_out_of_reach()
    {
        // Close enough to the wall to climb, so only standing on the ground can prevent it. The
        // second half of the test turns this round: in the air, but too far away.
        PlaceClimber(new Vector3(0, 0, Face - Skin - 0.6f));
        Seconds(1);
        Assert.False(Ctrl.isClimb, "standing at the wall");
        HeroObj.Transform.Position = new Vector3(0, 0, Face - 3);
        Press(Key.Space);
        Seconds(1.5f);
        Assert.False(Ctrl.isClimb, "jumping 3 units from it");
    }

    [Theory]
    [InlineData(1 / 30f)]
    [InlineData(1 / 60f)]
    public void A_climb_goes_at_the_same_pace_at_any_frame_rate(float dt)
    {
        // The same time step is used for getting on the wall and for climbing. If half-steps were
        // counted in frames, the run at 60 frames a second would rise about twice as far.
        OnTheWall(dt: dt);
        var y0 = HeroObj.Transform.Position.Y;
        Rt.Input.SetKey(Key.W, true);
        Seconds(4, dt);
        // Two half-steps of 1/3 s each rise 0.5: 4 s is 6 steps, within a frame, at any frame rate.
        Assert.InRange(HeroObj.Transform.Position.Y - y0, 2.9f, 3.05f);
    }
}

public sealed class ClimbCostTests : TraversalTest
{
    /// <summary>
    /// The tower is 200 high so that a long measured climb stays on the wall. At 0.5 per two
    /// half-steps, 1000 frames rise about 25.
    /// </summary>
    public ClimbCostTests() => Tower(new Vector3(-HalfWidth, 0, Face), new Vector3(HalfWidth, 200, Face + Depth));

    [Fact]
    public void Climbing_allocates_nothing_per_frame_between_the_half_step_plans()
    {
        OnTheWall();
        Rt.Input.SetKey(Key.W, true);
        // A second of normal climbing comes first, so the start of the climb isn't part of the
        // measurement.
        Frames(30);
        // Steady climbing: the probes, the half-steps' moves and the limb plans, 1000 frames' worth.
        var allocated = Metroguard.Engine.Tests.Allocations.Steady(() =>
        {
            // These ticks stand for about 33 s, or 100 half-steps, so the limit of 16,000 bytes
            // below allows some 160 bytes for one limb plan.
            for (var i = 0; i < 1000; i++)
            {
                Climb.Tick(new Vector2(0, 1));
                Ctrl.ChooseForwardHasObj();
            }
        });
        // Checked before the byte count, since a climb that had ended early would allocate little
        // and prove nothing.
        Assert.True(Ctrl.isClimb, $"at {HeroObj.Transform.Position}, {allocated} bytes");
        // One small limb plan per half-step (a snapshot of four points, 3 a second) is all.
        Assert.True(allocated < 16 * 1000, $"{allocated} bytes");
    }
}
