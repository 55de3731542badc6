/*
 * Checks the line swing from key press to arrival, then the curve maths for a hanging line. The
 * constructor builds the tower and climber; tests then place the camera, press K and step frames
 * until the controller's state changes. A swing runs in a fixed order: the press stores the aim
 * point and starts the wind-up, the launch creates the anchor and shows the line, the anchor flies
 * out, and the pull carries the climber until isFlyStart drops. Other tests interrupt that order
 * or deny it a target. The curve tests need no scene and call static helpers directly.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Hero;

/// <summary>The climber at the origin facing +z, a tower whose climbable wall is 40 ahead, the camera aimed along +z.</summary>
public sealed class SwingTests : TraversalTest
{
    private const float Range = 40;
    private CameraFollow follow = null!;

    public SwingTests()
    {
        Tower(new Vector3(-HalfWidth, 0, Range), new Vector3(HalfWidth, 30, Range + Depth));
        follow = CameraObj.AddComponent<CameraFollow>();
        // Disabled so that it can't move the camera from where a test puts it. Its distance field
        // still shows what the swing writes there.
        follow.Enabled = false;
        follow.distance = 5.5f;
        PlaceClimber(Vector3.Zero);
    }

    /// <summary>Aims the camera's centre straight down +z at height <paramref name="y"/>.</summary>
    private void Aim(float y)
    {
        // With no rotation the view ray keeps the camera's height, so Aim(8) gives the aim point
        // (0, 8, 40).
        CameraObj.Transform.SetPositionAndRotation(new Vector3(0, y, -5), Quaternion.Identity);
        Seconds(1);
    }

    private SceneObject? WireObj => HeroObj.Transform.FindDeep(SPROEEventCtrl.WireName)?.SceneObject;

    private GameManager Play => GameManager.Instance;

    [Theory]
    [InlineData(1 / 30f)]
    [InlineData(1 / 60f)]
    public void A_wall_40_away_the_anchor_reaches_it_in_0_3_s_and_the_pull_covers_39_65_in_2_s(float dt)
    {
        CameraObj.Transform.SetPositionAndRotation(new Vector3(0, 0, -5), Quaternion.Identity);
        Seconds(1, dt);
        Press(Key.K, dt);
        Assert.True(Play.isFlyStart);
        Assert.True(Anim.GetBool("IsFlying"));
        // The aim point lies on the wall box at 40, not on the tower's skin, which stands 0.1
        // nearer.
        Assert.Equal(new Vector3(0, 0, Range), Ctrl.outPos);
        Assert.True(Until(() => WireObj!.ActiveSelf, 1, dt), "the wind-up launched the line");
        Assert.Equal(SPROEEventCtrl.SwingCameraDistance, follow.distance);
        var anchor = Ctrl.go!;
        var launched = Rt.Time.Now;
        // The anchor ends 2 above the aim point, while the climber is pulled toward the aim point
        // itself.
        Assert.True(Until(() => anchor.Transform.Position == new Vector3(0, 2, Range), 1, dt));
        // Events are only seen at frame ends, so the tolerance is one and a half frames: 0.05 s at
        // 30 frames a second, 0.025 s at 60.
        Assert.Equal(0.3, Rt.Time.Now - launched, 1.5 * dt);
        var start = HeroObj.Transform.Position;
        var pullFrom = Rt.Time.Now;
        Assert.True(Until(() => !Play.isFlyStart, 3, dt), "arrived");
        Assert.Equal(2, Rt.Time.Now - pullFrom, 1.5 * dt);
        var end = HeroObj.Transform.Position;
        // The pull stops 0.35 short of the aim point: 40 - 0.35 = 39.65.
        Assert.Equal(39.65f, Vector3.Distance(start, end), 2);
        Assert.Equal(0.35f, Vector3.Distance(end, Ctrl.outPos), 2);
        Assert.False(WireObj!.ActiveSelf);
        Assert.False(anchor.IsAlive && anchor.ActiveSelf, "the anchor is gone");
        Assert.False(Anim.GetBool("IsFlying"));
        Assert.Equal(SPROEEventCtrl.CameraDistance, follow.distance);
    }

    [Fact]
    public void Arriving_in_the_air_beside_the_wall_catches_it()
    {
        Aim(8);
        Press(Key.K);
        // A press that found no target would also leave isFlyStart false, so the aim point must be
        // set too before this counts as an arrival.
        Assert.True(Until(() => !Play.isFlyStart && Ctrl.outPos != Vector3.Zero, 4), "arrived");
        Assert.True(Until(() => Ctrl.isClimb, 1), "caught the wall");
        Seconds(1.5f);
        Assert.True(Climb.inPosition);
        var p = HeroObj.Transform.Position;
        Assert.InRange(Range - p.Z, 0, 1);
        Assert.True(p.Y > 5, $"hangs on the wall at {p}");
    }

    [Fact]
    public void The_line_bows_between_hand_and_anchor_while_it_flies_out()
    {
        Aim(8);
        Press(Key.K);
        Assert.True(Until(() => WireObj!.ActiveSelf, 1));
        // Four frames in, the anchor is still on its 0.3 s flight, so the curve is measured before
        // the pull begins.
        Frames(4);
        var wire = WireObj!.GetComponent<Wire>()!;
        var line = WireObj.GetComponent<LineRenderer>()!;
        Assert.True(line.Enabled);
        Assert.Equal(wire.segment + 1, line.PositionCount);
        // Drawn before the pose of the frame: the hand may have moved on by a frame's swing.
        Assert.True(Vector3.Distance(wire.startPos!.Position, line.GetPosition(0)) < 0.1f, "starts at the hand");
        Assert.True(Vector3.Distance(Ctrl.go!.Transform.Position, line.GetPosition(line.PositionCount - 1)) < 1e-3f, "ends at the anchor");
        // Height difference between the line's middle point and the midpoint of its two ends; a
        // straight line gives 0.
        float Bow()
        {
            var mid = line.GetPosition(line.PositionCount / 2);
            var chord = (line.GetPosition(0) + line.GetPosition(line.PositionCount - 1)) / 2;
            return MathF.Abs(mid.Y - chord.Y);
        }
        var flying = Bow();
        Assert.True(flying > 0.1f, $"the line sags as it flies out: {flying}");
        Assert.True(Until(() => Ctrl.tw2 is { IsActive: true }, 1), "the pull began");
        Frames(2);
        Assert.True(Bow() < flying / 2, $"the pull draws it taut: {Bow()} after {flying}");
    }

    /// <summary>
    /// Each accepted press logs one aim, so the log count tells whether the second press got
    /// through: 0.2 s falls inside the cooldown, 0.5 s after it.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.5f, 2)]
    public void A_second_press_within_0_4_s_is_ignored(float gap, int aims)
    {
        Aim(8);
        Press(Key.K);
        Seconds(gap);
        Press(Key.K);
        Assert.Equal(aims, Logs.Lines.Count(l => l.Text.StartsWith("line aim", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The 8 is only a label: no extra wall is built for it, and the ray at height 2 reaches the
    /// tower 40 ahead.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(8, true)]
    public void Nothing_to_aim_at_or_too_close_starts_no_swing(float wallAhead, bool swings)
    {
        // 0: the camera looks over the roof; 3: a wall within 5 of the climber.
        if (wallAhead == 3) Tower(new Vector3(-1, 0, 3), new Vector3(1, 10, 4));
        // Height 40 clears the tower's top at 30, so the ray meets nothing.
        Aim(wallAhead == 0 ? 40 : 2);
        Press(Key.K);
        Assert.Equal(swings, Play.isFlyStart);
        Assert.Equal(swings, Anim.GetBool("IsFlying"));
        Assert.False(Ctrl.isCountinue, "the press still starts the cooldown");
        Seconds(0.45f);
        Assert.True(Ctrl.isCountinue);
    }

    /// <summary>
    /// The wall at z = 40 lies inside an edge at 60 and outside one at 20. A refused target leaves
    /// the aim point at zero.
    /// </summary>
    [Theory]
    [InlineData(60, true)]
    [InlineData(20, false)]
    public void A_wall_past_the_worlds_edge_is_no_anchor(float edgeAt, bool swings)
    {
        var edge = new SceneObject("Edge").AddComponent<WorldEdge>();
        edge.min = new Vector2(-edgeAt);
        edge.max = new Vector2(edgeAt);
        Aim(8);
        Press(Key.K);
        Assert.Equal(swings, Play.isFlyStart);
        Assert.Equal(swings ? new Vector3(0, 8, Range) : Vector3.Zero, Ctrl.outPos);
    }

    /// <summary>
    /// Aiming and the wind-up are separate: in the jump state the press still sets isFlyStart, but
    /// IsFlying stays off and no launch follows. The flag must then clear by itself, or jumping
    /// would stay blocked.
    /// </summary>
    [Fact]
    public void A_press_during_another_move_aims_but_winds_nothing_up_and_lets_go_after_the_cooldown()
    {
        Aim(8);
        Anim.Play("Jumping 0");
        Frames(1);
        Press(Key.K);
        Assert.NotEqual(Vector3.Zero, Ctrl.outPos);
        Assert.True(Play.isFlyStart);
        Assert.False(Anim.GetBool("IsFlying"));
        Seconds(0.5f);
        Assert.False(WireObj!.ActiveSelf);
        Assert.False(Play.isFlyStart, "the climber can jump and attack again");
        Press(Key.Space);
        Assert.True(Ctrl.isJump);
    }

    [Fact]
    public void A_press_during_the_pull_hides_the_line_and_a_second_launch_restarts_from_where_the_climber_is()
    {
        Aim(8);
        Press(Key.K);
        Assert.True(Until(() => WireObj!.ActiveSelf, 1));
        var first = Ctrl.go!;
        // Calls the launch step directly. With a line already out it must keep the same anchor.
        Ctrl.IsFlyStart();
        Assert.Same(first, Ctrl.go);
        // Outlasts both the 0.4 s cooldown and the anchor's 0.3 s flight, so the next press is
        // accepted and lands during the pull.
        Seconds(0.5f);
        Press(Key.K);
        Assert.False(WireObj!.ActiveSelf, "the line is hidden");
        Assert.True(Play.isFlyStart, "the pull goes on");
        var at = HeroObj.Transform.Position;
        // With the line hidden, the same call now replaces the anchor and destroys the old one.
        Ctrl.IsFlyStart();
        Assert.NotSame(first, Ctrl.go);
        Assert.False(first.IsAlive);
        Assert.True(WireObj.ActiveSelf);
        Assert.True(Until(() => !Play.isFlyStart, 4), "the new swing arrives");
        Assert.Equal(0.35f, Vector3.Distance(HeroObj.Transform.Position, Ctrl.outPos), 1);
        Assert.True(HeroObj.Transform.Position.Z > at.Z);
    }

    [Fact]
    public void Jump_is_refused_while_a_line_is_out()
    {
        Aim(8);
        Press(Key.K);
        Assert.True(Until(() => WireObj!.ActiveSelf, 1));
        Press(Key.Space);
        Assert.False(Ctrl.isJump);
    }
}

public sealed class WireCurveTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]
    public void The_curve_runs_from_start_to_end_through_segment_plus_one_points(int segments)
    {
        // The control point's z is midway, so z grows evenly and the points must run in strict
        // order.
        Vector3 a = new(0, 0, 0), c = new(0, 4, 5), b = new(0, 0, 10);
        var pts = BezierUtils.GetBeizerList(a, c, b, segments);
        Assert.Equal(segments + 1, pts.Length);
        Assert.Equal(a, pts[0]);
        Assert.True(Vector3.Distance(b, pts[^1]) < 1e-5f);
        for (var i = 1; i < pts.Length; i++) Assert.True(pts[i].Z > pts[i - 1].Z, "points run in order");
        // Only an even count has a point at the exact middle, where the control height weighs one
        // half: 0.5 * 4 = 2.
        if (segments % 2 == 0) Assert.Equal(2, pts[segments / 2].Y, 4);
    }

    /// <summary>
    /// For the level line an offset of 2 gives (0, 2, 0). For the sloping one it must tilt to stay
    /// square, as (0, 1.41, -1.41) does. The negative offset must point down, which makes its
    /// product with the offset positive.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 2)]
    [InlineData(0, 10, 10, 2)]
    [InlineData(10, 0, 0, -1)]
    public void The_control_point_stands_off_the_middle_square_to_the_line_and_toward_up(float x, float y, float z, float offset)
    {
        var s = new Vector3(1, 2, 3);
        var e = s + new Vector3(x, y, z);
        var c = Wire.CalcControlPos(s, e, offset);
        var off = c - (s + e) / 2;
        Assert.Equal(MathF.Abs(offset), off.Length(), 4);
        Assert.Equal(0, Vector3.Dot(off, e - s), 3);
        Assert.True(off.Y * offset > 0, "bows toward up for a positive offset");
    }
}
