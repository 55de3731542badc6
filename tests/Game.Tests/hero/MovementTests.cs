/*
 * Tests PlayerMoveCtrl for the brawler, skin 0, and the flyer, skin 1: gait and animation values,
 * walking by key, cruise flight, take-off, landing, long falls and pausing. Some tests call Move
 * directly and read the result at once. Others hold keys or press the stick and let frames carry
 * the input from the joystick to the controller. Place puts a hero down and runs two frames, so
 * the components have started before a test touches them.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Hero;

public sealed class MovementTests : HeroTest
{
    /// <summary>
    /// At a yaw of 90 the camera looks along the world's x axis. Walking forward therefore shows up
    /// in x and sideways drift in z, and a hero that ignored the camera would go the wrong way.
    /// </summary>
    public MovementTests() => World(cameraYaw: 90);

    private (SceneObject Hero, PlayerMoveCtrl Ctrl, Animator Anim) Place(int skin, Vector3 at)
    {
        var hero = Hero(skin, at);
        Frames(2);
        return (hero, hero.GetComponent<PlayerMoveCtrl>()!, hero.GetComponent<Animator>()!);
    }

    /// <summary>
    /// While strafing, MoveDir is x × 90, so 0.3 gives 27, 0.5 gives 45 and 0.7 gives 63, with a
    /// speedUp of 1.5. In the two rows that go mainly forward or back, the angle is 0 and speedUp
    /// is 3.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f, 1f, -1f, 27f, 1.5f)]
    [InlineData(0.5f, 0f, 1f, 1f, 45f, 1.5f)]
    [InlineData(0.5f, 0.9f, 1f, 1f, 0f, 3f)]
    [InlineData(0.7f, 0.9f, 1f, 1f, 63f, 1.5f)]
    [InlineData(0f, -0.5f, 1f, 1f, 0f, 3f)]
    public void Gait_and_strafe_angle_for_stick_inputs(float x, float y, float brawlerSpeed, float flyerSpeed, float moveDir, float flyerSpeedUp)
    {
        // The two heroes stand 10 apart, so neither blocks the other.
        var (_, brawler, bAnim) = Place(0, new Vector3(-5, 0, 0));
        var (_, flyer, fAnim) = Place(1, new Vector3(5, 0, 0));
        brawler.Move(new Vector3(x, y, 0));
        flyer.Move(new Vector3(x, y, 0));
        Assert.Equal(brawlerSpeed, bAnim.GetFloat("Speed"), 3);
        Assert.Equal(flyerSpeed, fAnim.GetFloat("Speed"), 3);
        Assert.Equal(moveDir, fAnim.GetFloat("MoveDir"), 3);
        Assert.Equal(flyerSpeedUp, flyer.speedUp, 3);
        // Standing weights are on layer 2, moving ones on layer 1.
        Assert.Equal(1, bAnim.GetLayerWeight(1));
        brawler.Move(Vector3.Zero);
        Assert.Equal(0, bAnim.GetLayerWeight(1));
        Assert.Equal(1, bAnim.GetLayerWeight(2));
        // The flyer's idle Speed is -2, because -1 already stands for a moving gait in the first
        // row.
        Assert.Equal(-2, AfterIdle(flyer, fAnim), 3);
    }

    private static float AfterIdle(PlayerMoveCtrl c, Animator a)
    {
        c.Move(Vector3.Zero);
        return a.GetFloat("Speed");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Holding_W_for_three_seconds_walks_along_the_camera_forward(int skin)
    {
        var (hero, _, _) = Place(skin, Vector3.Zero);
        var start = hero.Transform.Position;
        // Goes in as a key, not through Move, so the whole route from the binding over the stick
        // to the controller is covered.
        Rt.Input.SetKey(Key.W, true);
        Seconds(3);
        Rt.Input.SetKey(Key.W, false);
        var moved = hero.Transform.Position - start;
        var along = Vector3.Dot(moved, Flat(CameraObj.Transform.Forward));
        Assert.True(along > 10, $"moved {moved}");
        Assert.InRange(MathF.Abs(moved.Z), 0, 0.5f);
        Assert.InRange(hero.Transform.Position.Y, -0.01f, 0.05f);
    }

    [Fact]
    public void Keys_and_a_finger_drive_the_same_stick_and_a_finger_wins()
    {
        var (hero, _, _) = Place(0, Vector3.Zero);
        var seen = Vector2.Zero;
        MoveStick.OnValueChanged.AddListener(v => seen = v);
        Rt.Input.SetKey(Key.D, true);
        Frames(2);
        Assert.Equal(new Vector2(1, 0), seen);
        // Keys hold the stick under a pointer id of their own, which is how they can be told apart
        // from a finger.
        Assert.Equal(JoystickKeys.KeyPointerId, MoveStick.fingerId);
        Rt.Input.SetKey(Key.D, false);
        Frames(2);
        Assert.Equal(Vector2.Zero, seen);
        Assert.False(MoveStick.IsDraging);

        MoveStick.Press(0, new Vector2(100, 100));
        MoveStick.DragTo(0, new Vector2(100, 160));
        // The finger already owns the stick when D goes down, so the key must not take it over.
        // The drag of 60 over the radius of 100 stays at 0.6 upward.
        Rt.Input.SetKey(Key.D, true);
        Frames(2);
        Assert.Equal(0, MoveStick.fingerId);
        Assert.Equal(new Vector2(0, 0.6f), seen);
        Assert.NotNull(hero);
    }

    [Fact]
    public void Cruise_keeps_the_flyer_going_forward_with_the_stick_centred()
    {
        var (hero, ctrl, _) = Place(1, new Vector3(0, 6, 0));
        ctrl.isFly = true;
        ctrl.isFlyCruises = true;
        // One frame goes by before the start is recorded, so the second measured below holds
        // cruise flight only.
        Frames(1);
        var start = hero.Transform.Position;
        Seconds(1);
        var moved = hero.Transform.Position - start;
        var forward = Flat(CameraObj.Transform.Forward);
        // 2 × isFlyCruisesSpeed × speed × speedUp = 2 × 2 × 5 × 3 units per second.
        Assert.InRange(Vector3.Dot(moved, forward), 57, 63);
        Assert.True(Vector3.Dot(hero.Transform.Forward, forward) > 0.999f);
    }

    [Fact]
    public void Flyer_takes_off_on_the_handle_lands_on_a_tap_and_plays_the_impact()
    {
        var (hero, ctrl, anim) = Place(1, Vector3.Zero);
        var iron = hero.GetComponent<IRONEventCtrl>()!;
        Rt.Input.SetKey(Key.E, true);
        // Collects addSpeed frame by frame, because it is back at zero soon after the key is
        // released and only its peak tells how far it built up.
        var grew = new List<float>();
        for (var i = 0; i < 45; i++)
        {
            Frames(1);
            grew.Add(iron.addSpeed);
        }
        Rt.Input.SetKey(Key.E, false);
        Assert.True(ctrl.isFly);
        Assert.True(grew.Max() > 7 && grew.Max() < 8.5f, $"addSpeed peaked at {grew.Max()}");
        Frames(2);
        Assert.Equal(0, iron.addSpeed);
        var height = hero.Transform.Position.Y;
        Assert.True(height > 3, $"climbed to {height}");

        // A press of one frame counts as a tap, which ends the flight.
        Rt.Input.SetKey(Key.F, true);
        Frames(1);
        Rt.Input.SetKey(Key.F, false);
        Seconds(0.3f);
        Assert.False(ctrl.isFly);
        // After 0.3 s a low flyer may already be down, so either the fall animation is on or the
        // feet are at the floor.
        Assert.True(ctrl.fallDownAnim || hero.Transform.Position.Y < 0.01f);
        var sawFall = false;
        // Stops after 150 frames, so a hero that never lands fails the height check below and
        // doesn't hang the test.
        for (var i = 0; i < 150 && hero.Transform.Position.Y > 0.001f; i++)
        {
            Frames(1);
            sawFall |= ctrl.fallDown;
        }
        // The fall state belongs to drops from above about 3.2; from lower down the flyer lands
        // without it.
        Assert.Equal(height > 3.2f, sawFall);
        Assert.Equal(0, hero.Transform.Position.Y, 2);
        Assert.False(ctrl.fallDownAnim);
        Assert.True(ctrl.IsInvoking(nameof(PlayerMoveCtrl.IsFire)));
        Frames(2);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Land"));
    }

    [Fact]
    public void Falls_from_high_up_with_a_bounded_speed_and_snaps_onto_the_ground()
    {
        // High enough for the fall to reach its speed limit long before the ground.
        var (hero, ctrl, _) = Place(0, new Vector3(0, 4000, 0));
        var rb = hero.GetComponent<RigidBody>()!;
        var lowest = 0f;
        for (var i = 0; i < 30 * 60 && hero.Transform.Position.Y > 0.001f; i++)
        {
            Frames(1);
            lowest = MathF.Min(lowest, rb.Velocity.Y);
            if (hero.Transform.Position.Y > 3.5f) Assert.True(ctrl.fallDown);
        }
        Assert.InRange(lowest, -135.5f, -100);
        // At 135 units a second a frame covers 4.5 units, while the floor is only 1 thick. Without
        // the snap the hero could pass through it between two frames.
        Assert.Equal(0, hero.Transform.Position.Y, 3);
        Assert.False(ctrl.fallDown);
    }

    [Fact]
    public void Zero_input_while_falling_switches_the_collider_off_and_input_switches_it_on()
    {
        var (hero, ctrl, _) = Place(0, new Vector3(0, 40, 0));
        // Nothing touches the stick in these frames, so the controller sees zero input during the
        // fall.
        Frames(2);
        Assert.True(ctrl.fallDown);
        var mover = hero.GetComponent<CharacterMover>()!;
        Assert.False(mover.Enabled);
        ctrl.Move(new Vector3(0.5f, 0.5f, 0));
        Assert.True(mover.Enabled);
    }

    [Fact]
    public void Paused_input_counts_as_idle()
    {
        var (hero, ctrl, anim) = Place(0, Vector3.Zero);
        GameManager.Instance.isPause = true;
        var start = hero.Transform.Position;
        // Full deflection is passed in directly, so only the pause check inside the controller can
        // keep the hero still.
        ctrl.Move(new Vector3(1, 1, 0));
        Assert.Equal(start, hero.Transform.Position);
        Assert.Equal(0, anim.GetFloat("Speed"));
    }

    [Fact]
    public void Per_frame_move_allocates_nothing()
    {
        var (_, ctrl, _) = Place(1, Vector3.Zero);
        // Both calls run once before the measurement, so one-time work on first use isn't counted.
        ctrl.Move(new Vector3(0.5f, 0.5f, 0));
        ctrl.FallDown();
        var allocated = Metroguard.Engine.Tests.Allocations.Steady(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                // The sign of y flips on each pass, so forward and backward movement are both
                // measured.
                ctrl.Move(new Vector3(0.5f, i % 2 == 0 ? 0.5f : -0.5f, 0));
                ctrl.FallDown();
            }
        });
        Assert.Equal(0, allocated);
    }
}
