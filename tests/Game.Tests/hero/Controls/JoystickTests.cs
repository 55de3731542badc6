/*
 * Tests the on-screen joysticks: clamping, axis limits, pointer ownership, the ring that follows
 * the press, and the taps and glide lock of the up/down handle. Most tests call Press, DragTo and
 * Release directly, while one sends pointer input through the UI. MoveStick reports its value
 * during the frame update, not inside those calls, so tests run a frame before they read
 * lastValue.
 */
using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Game.Tests.Hero;

public sealed class JoystickTests : HeroTest
{
    /// <summary>
    /// Last value MoveStick reported. Only the listener added in the constructor writes it, so it
    /// stays at its old value until a frame runs.
    /// </summary>
    private Vector2 lastValue;

    public JoystickTests()
    {
        World();
        MoveStick.OnValueChanged.AddListener(v => lastValue = v);
        Frames(1);
    }

    /// <summary>
    /// The radius is 100, so a drag of 250 gives 1 and a drag of -40 gives -0.4. The drag (60, 80)
    /// is exactly 100 long and passes whole as (0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(250, 0, -1, 1, 0)]
    [InlineData(0, -40, -1, 0, -0.4f)]
    [InlineData(60, 80, -1, 0.6f, 0.8f)]
    [InlineData(150, 200, 1, 1, 0)]  // only the horizontal axis active: length clamped first, then y dropped
    public void Drag_is_clamped_to_the_radius_and_limited_to_active_axes(float dx, float dy, int axes, float ex, float ey)
    {
        MoveStick.activatedAxis = (Joystick.Direction)axes;
        var at = new Vector2(200, 200);
        Assert.True(MoveStick.Press(0, at));
        MoveStick.DragTo(0, at + new Vector2(dx, dy));
        Frames(1);
        // Replaces the row's x for the horizontal-only case: (150, 200) is 250 long, so clamping
        // scales x to 150 × 100 / 250 = 60, which is 0.6 of the radius. Dropping y before the
        // clamp would give 1 instead.
        if (axes == 1) ex = 100 * 150 / 250f / 100;
        Assert.Equal(ex, lastValue.X, 3);
        Assert.Equal(ey, lastValue.Y, 3);
        Assert.True(lastValue.Length() <= 1.0001f);
    }

    [Fact]
    public void Release_reports_zero_next_frame_hides_the_ring_and_frees_the_stick()
    {
        var at = new Vector2(200, 200);
        MoveStick.Press(0, at);
        MoveStick.DragTo(0, at + new Vector2(0, 300));
        Frames(1);
        Assert.Equal(1, lastValue.Y, 3);
        Assert.True(MoveStick.backGround!.SceneObject.ActiveSelf);
        MoveStick.Release(0, at);
        Frames(1);
        Assert.Equal(Vector2.Zero, lastValue);
        Assert.False(MoveStick.backGround.SceneObject.ActiveSelf);
        Assert.False(MoveStick.IsDraging);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(-2, false)]
    [InlineData(int.MinValue, false)]
    public void Pointer_ids_below_minus_one_are_ignored(int id, bool accepted)
    {
        Assert.Equal(accepted, MoveStick.Press(id, new Vector2(100, 100)));
        Assert.Equal(accepted, MoveStick.IsDraging);
    }

    [Fact]
    public void A_second_finger_is_ignored_while_the_first_owns_the_stick()
    {
        MoveStick.Press(0, new Vector2(100, 100));
        Assert.False(MoveStick.Press(1, new Vector2(300, 300)));
        // Finger 1 is 400 to the right of the first press, so if its drag were taken the stick
        // would report (1, 0).
        MoveStick.DragTo(1, new Vector2(500, 100));
        Frames(1);
        Assert.Equal(Vector2.Zero, lastValue);
    }

    [Fact]
    public void Dynamic_stick_moves_its_ring_to_the_press_point()
    {
        MoveStick.Press(0, new Vector2(150, 120));
        Assert.Equal(new Vector2(150, 120), ScreenOf(MoveStick.backGround!));
        MoveStick.Release(0, new Vector2(150, 120));
        // Release must put the ring back at its stored resting place, or the next layout would
        // start from the last press point.
        Assert.Equal(MoveStick.backGroundOriginLocalPostion, MoveStick.backGround!.LocalPosition);
    }

    [Fact]
    public void Pointer_routing_reaches_the_stick_through_the_ui()
    {
        var centre = ScreenOf(MoveStick.Transform);
        Rt.Input.SetPointer(0, true, centre);
        Frames(1);
        // Moves the pointer in steps of 30 up to 180, well past the radius of 100, so the reported
        // y is capped at 1.
        for (var i = 1; i <= 6; i++)
        {
            Rt.Input.SetPointer(0, true, centre + new Vector2(0, 30 * i));
            Frames(1);
        }
        Assert.Equal(1, lastValue.Y, 2);
        Rt.Input.SetPointer(0, false, centre + new Vector2(0, 180));
        // Two frames, since the release has to be routed to the stick and the zero is reported on
        // the frame after a release.
        Frames(2);
        Assert.Equal(Vector2.Zero, lastValue);
    }

    [Theory]
    [InlineData(0.1f, false, 2)]   // pressed and released without a drag: a tap
    [InlineData(0.6f, false, 0)]   // held past the 0.5-s window: no tap
    [InlineData(0.1f, true, 0)]    // dragged: no tap
    public void Taps_on_the_up_down_handle(float hold, bool drag, int expectCount)
    {
        var at = ScreenOf(UpDown.Transform);
        UpDown.Press(0, at);
        if (drag) UpDown.DragTo(0, at + new Vector2(0, 50));
        Seconds(hold);
        UpDown.Release(0, at);
        // Read straight after Release with no frame in between, so the tap has to be counted
        // inside the call itself.
        Assert.Equal(expectCount, UpDown.downCount);
    }

    [Fact]
    public void Glide_button_after_a_drag_freezes_the_vertical_axis_and_a_second_press_frees_it()
    {
        var at = ScreenOf(UpDown.Transform);
        UpDown.Press(0, at);
        UpDown.DragTo(0, at + new Vector2(0, 50));
        Assert.True(UpDown.transform_GlidingActive());
        UpDown.GlidingBtnDown();
        Assert.True(UpDown.isFrzzY);
        // Offsets are measured from the first press point. With the vertical axis frozen, (30, 80)
        // moves the handle by 30 sideways and leaves its height at 0.
        UpDown.DragTo(0, at + new Vector2(30, 80));
        Assert.Equal(0, UpDown.handle!.LocalPosition.Y);
        Assert.Equal(30, UpDown.handle.LocalPosition.X, 3);
        UpDown.GlidingBtnDown();
        Assert.False(UpDown.isFrzzY);
    }
}

internal static class JoystickProbe
{
    /// <summary>
    /// Works only on a stick that has a GlidingBtn child, such as UpDown; the result of Find is
    /// used without a null check.
    /// </summary>
    public static bool transform_GlidingActive(this Joystick j) => j.Transform.Find("GlidingBtn")!.SceneObject.ActiveSelf;
}
