/*
 * Drives a car through the physics world and checks its speed, steering, ground following, wall
 * contact and behaviour while disabled. Most tests lay a floor, build a car with Car, set its
 * Steer input and step frames, usually through Hold, before reading the transform and Speed.
 * Steer's y is the throttle and x the turn.
 */
using System.Numerics;
using Metroguard.TestKit;

namespace Metroguard.Engine.Tests;

public sealed class DrivableCarTests : PhysicsTest
{
    /// <summary>A car body on a floor, facing +Z, with its door point on the left.</summary>
    private DrivableCar Car(Vector3 at, bool enabled = true)
    {
        var o = new SceneObject("Car");
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 1.2f, 4.4f);
        box.Center = new Vector3(0, 0.9f, 0);
        // Kinematic, so forces and gravity do not move the body; the car component has to set its
        // position and height itself.
        o.AddComponent<RigidBody>().IsKinematic = true;
        var door = new SceneObject("DoorPoint", o.Transform);
        door.Transform.LocalPosition = new Vector3(-1.8f, 0, 0);
        var car = o.AddComponent<DrivableCar>();
        car.DoorPoint = door.Transform;
        car.Enabled = enabled;
        return car;
    }

    /// <summary>
    /// Steps at 30 frames a second, so 0.5 s is 15 frames. The stick stays set afterwards, and a
    /// following Hold continues from the current speed.
    /// </summary>
    private void Hold(DrivableCar car, Vector2 stick, float seconds)
    {
        car.Steer = stick;
        Frames((int)MathF.Round(seconds * 30));
    }

    /// <summary>
    /// Throttle scales the target speed: half throttle gives 0.5 * 16 = 8, and full reverse ends at
    /// 6.
    /// </summary>
    [Theory]
    // Throttle builds speed up to the top speed; reverse is slower; no input coasts to a stop.
    [InlineData(0f, 1f, 3f, 16f)]
    [InlineData(0f, -1f, 3f, -6f)]
    [InlineData(0f, 0.5f, 3f, 8f)]
    [InlineData(0f, 0f, 1f, 0f)]
    public void Throttle_sets_the_speed_along_the_car(float x, float y, float seconds, float speed)
    {
        Floor();
        var car = Car(Vector3.Zero);
        Hold(car, new Vector2(x, y), seconds);
        Assert.Equal(speed, car.Speed, 1);
        var p = car.Transform.Position;
        Assert.Equal(0, p.X, 2);
        Assert.Equal(0, p.Y, 2);
        // The position is rounded first so that a tiny drift counts as zero; in the row without
        // input both signs must be 0.
        Assert.Equal(MathF.Sign(speed), MathF.Sign(MathF.Round(p.Z, 2)));
    }

    [Fact]
    public void Throttle_against_the_motion_brakes_before_it_reverses()
    {
        Floor();
        var car = Car(Vector3.Zero);
        Hold(car, new Vector2(0, 1), 2);
        Hold(car, new Vector2(0, -1), 0.5f);
        // After half a second of reverse the car must still roll forward, but at less than half
        // its top speed. One more second takes it through zero.
        Assert.True(car.Speed > 0 && car.Speed < 8, $"speed {car.Speed}");
        Hold(car, new Vector2(0, -1), 1);
        Assert.True(car.Speed < 0);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void Steering_turns_the_car_only_while_it_rolls(float steer, float sign)
    {
        Floor();
        var car = Car(Vector3.Zero);
        Hold(car, new Vector2(steer, 0), 1);
        // Euler angles may come back as 0 to 360; DeltaAngle makes them signed, so 315 reads as
        // -45 and the sign test below works for left turns.
        Assert.Equal(0, MathX.DeltaAngle(0, car.Transform.EulerAngles.Y), 2);
        Hold(car, new Vector2(0, 1), 1);
        Hold(car, new Vector2(steer, 1), 1);
        var yaw = MathX.DeltaAngle(0, car.Transform.EulerAngles.Y);
        Assert.True(sign * yaw > 45, $"yaw {yaw}");
    }

    [Fact]
    public void A_wall_ahead_stops_the_car_at_its_face()
    {
        Floor();
        // The wall is 1 thick around z = 12, so its near face is at 11.5.
        Box("Wall", new Vector3(0, 1.5f, 12), new Vector3(10, 3, 1));
        var car = Car(Vector3.Zero);
        Hold(car, new Vector2(0, 1), 4);
        Assert.Equal(0, car.Speed);
        // The body is 4.4 long and centred on the car, which puts the nose 2.2 ahead. The range
        // accepts a stop up to 0.3 short of the face or 0.05 into it.
        var nose = car.Transform.Position.Z + 2.2f;
        Assert.InRange(nose, 11.2f, 11.55f);
    }

    [Fact]
    public void The_car_follows_the_ground_up_a_kerb_and_down_again()
    {
        Floor();
        // The box is 0.15 high with its base on the floor, and spans z = 7 to 13.
        Box("Kerb", new Vector3(0, 0.075f, 10), new Vector3(10, 0.15f, 6));
        var car = Car(Vector3.Zero);
        car.Steer = new Vector2(0, 0.6f);
        var highest = 0f;
        // The peak is taken on each frame because the car is back on the floor by the end of the
        // 90 frames.
        for (var i = 0; i < 90; i++)
        {
            Frames(1);
            highest = MathF.Max(highest, car.Transform.Position.Y);
        }
        Assert.Equal(0.15f, highest, 2);
        Assert.Equal(0, car.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_disabled_car_stands_still_and_forgets_its_input()
    {
        Floor();
        var car = Car(Vector3.Zero);
        Hold(car, new Vector2(0, 1), 1);
        car.Enabled = false;
        var at = car.Transform.Position;
        // The key is held while the car is off and stays held, so the same input must do nothing
        // now and drive the car once it is enabled.
        Rt.Input.SetKey(Key.W, true);
        Frames(30);
        Assert.Equal(at, car.Transform.Position);
        Assert.Equal(Vector2.Zero, car.Steer);
        Assert.Equal(0, car.Speed);
        car.Enabled = true;
        Frames(30);
        Assert.True(car.Transform.Position.Z > at.Z + 1, "the keys drive it again");
    }

    [Fact]
    public void The_door_and_camera_target_fall_back_to_the_car()
    {
        var car = Car(new Vector3(3, 0, 4));
        // The door point sits 1.8 to the left: 3 - 1.8 = 1.2.
        Assert.Equal(new Vector3(1.2f, 0, 4), car.DoorPosition);
        car.DoorPoint = null;
        Assert.Equal(new Vector3(3, 0, 4), car.DoorPosition);
        Assert.Same(car.Transform, car.FollowTarget);
    }

    [Fact]
    public void A_step_allocates_nothing()
    {
        Floor();
        Box("Wall", new Vector3(0, 1.5f, 40), new Vector3(10, 3, 1));
        var car = Car(Vector3.Zero);
        car.Steer = new Vector2(0.3f, 1);
        // A few frames bring the car into motion before measuring, so one-time setup is not
        // counted.
        Frames(5);
        Assert.Equal(0, Allocations.Steady(() => car.Step(1f / 50)));
    }
}
