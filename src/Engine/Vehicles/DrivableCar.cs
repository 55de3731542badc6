using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// An arcade car a player can drive: throttle and steering from <see cref="Steer"/> (a stick, written
/// by its owner each frame) and from the keys, speed that builds and bleeds off, yaw that follows the
/// steering in proportion to speed, a stop against solid colliders ahead and a snap to the ground
/// below. Disabled, the car stands still and leaves its transform to others (traffic, physics).
/// Steps in the fixed step; allocates nothing per step.
/// </summary>
public sealed class DrivableCar : Behaviour
{
    /// <summary>Top speed forward and in reverse, units per second.</summary>
    public float MaxSpeed = 16f, ReverseSpeed = 6f;
    /// <summary>Speed gained per second under throttle, lost per second when braking against the motion and when coasting.</summary>
    public float Acceleration = 9f, Braking = 22f, Coasting = 5f;
    /// <summary>Yaw rate at full lock once the car rolls at <see cref="FullTurnSpeed"/> or faster, degrees per second.</summary>
    public float TurnRate = 75f, FullTurnSpeed = 5f;
    /// <summary>Half size of the body for the obstacle sweep, with the wheels on y = 0.</summary>
    public Vector3 HalfExtents = new(0.9f, 0.7f, 2.2f);
    /// <summary>Layers that stop the car and carry it.</summary>
    public int SolidMask = Physics.AllLayers;
    /// <summary>Where a driver gets in and out (the car itself when unset).</summary>
    public Transform? DoorPoint;
    /// <summary>What a follow camera looks at while the car is driven (the car itself when unset).</summary>
    public Transform? CameraTarget;
    /// <summary>Keys read while enabled, on top of <see cref="Steer"/>.</summary>
    public Key Forward = Key.W, Back = Key.S, Left = Key.A, Right = Key.D;
    public bool ReadKeys = true;
    /// <summary>Stick input: X steers (right positive), Y is throttle (forward positive), each −1..1.</summary>
    public Vector2 Steer;

    private const float Skin = 0.05f;
    private readonly RaycastHit[] hits = new RaycastHit[16];

    /// <summary>Signed speed along the car's forward axis.</summary>
    public float Speed { get; private set; }

    /// <summary>Ground covered while driven.</summary>
    public float Odometer { get; private set; }

    /// <summary>The point a driver is placed at.</summary>
    public Vector3 DoorPosition => (DoorPoint is not null && DoorPoint.IsAlive ? DoorPoint : Transform).Position;

    /// <summary>The follow camera's target.</summary>
    public Transform FollowTarget => CameraTarget is not null && CameraTarget.IsAlive ? CameraTarget : Transform;

    protected internal override void OnEnable() => Speed = 0;

    protected internal override void OnDisable()
    {
        Speed = 0;
        Steer = Vector2.Zero;
    }

    /// <summary>Throttle and steering this step: the stick plus the keys, each axis clamped.</summary>
    public Vector2 CurrentInput()
    {
        var x = Steer.X;
        var y = Steer.Y;
        if (ReadKeys)
        {
            var input = Runtime.Current.Input;
            if (input.GetKey(Forward)) y += 1;
            if (input.GetKey(Back)) y -= 1;
            if (input.GetKey(Right)) x += 1;
            if (input.GetKey(Left)) x -= 1;
        }
        return new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
    }

    protected internal override void OnFixedStep() => Step(Time.FixedDeltaTime);

    /// <summary>One step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (dt <= 0) return;
        var input = CurrentInput();
        Speed = MathX.MoveTowards(Speed, TargetSpeed(input.Y), Rate(input.Y) * dt);

        var t = Transform;
        var yaw = MathX.ToEuler(t.Rotation).Y;
        var grip = Math.Clamp(Speed / MathF.Max(FullTurnSpeed, 0.01f), -1f, 1f);
        yaw += input.X * TurnRate * grip * dt;
        var rotation = MathX.Euler(0, yaw, 0);
        var forward = Vector3.Transform(MathX.Forward, rotation);

        var travel = Speed * dt;
        var position = t.Position;
        if (travel != 0)
        {
            var dir = travel > 0 ? forward : -forward;
            var free = FreeDistance(position, dir, MathF.Abs(travel), rotation);
            if (free < MathF.Abs(travel))
            {
                travel = MathF.Sign(travel) * free;
                Speed = 0;
            }
            position += forward * travel;
            Odometer += MathF.Abs(travel);
        }
        if (Ground(position, out var groundY)) position.Y = groundY;
        t.SetPositionAndRotation(position, rotation);
    }

    private float TargetSpeed(float throttle) => throttle >= 0 ? throttle * MaxSpeed : throttle * ReverseSpeed;

    private float Rate(float throttle)
    {
        if (throttle == 0) return Coasting;
        // Throttle against the motion brakes first.
        return Speed != 0 && MathF.Sign(throttle) != MathF.Sign(Speed) ? Braking : Acceleration;
    }

    /// <summary>How far the body can move along <paramref name="dir"/> (up to <paramref name="distance"/>) before a solid collider that is not part of the car.</summary>
    private float FreeDistance(Vector3 position, Vector3 dir, float distance, Quaternion rotation)
    {
        var radius = MathF.Min(HalfExtents.X, HalfExtents.Y) * 0.9f;
        // From the bumper's centre, lifted off the road so the ground never counts.
        var origin = position + MathX.Up * (HalfExtents.Y + 0.25f) + dir * MathF.Max(HalfExtents.Z - radius, 0);
        var n = Physics.SphereCastNonAlloc(origin, radius, dir, hits, distance + Skin, SolidMask);
        var free = distance;
        for (var i = 0; i < n; i++)
        {
            var c = hits[i].Collider;
            if (c is null || IsOwn(c) || hits[i].Distance <= 0) continue;
            free = MathF.Min(free, MathF.Max(0, hits[i].Distance - Skin));
        }
        Array.Clear(hits, 0, n);
        return free;
    }

    /// <summary>The height of the first solid surface under the car within a step's reach, not counting the car.</summary>
    private bool Ground(Vector3 position, out float y)
    {
        const float Lift = 1.5f;
        var n = Physics.RaycastNonAlloc(position + MathX.Up * Lift, MathX.Down, hits, Lift + 2f, SolidMask);
        var best = float.MaxValue;
        y = position.Y;
        for (var i = 0; i < n; i++)
        {
            var c = hits[i].Collider;
            if (c is null || IsOwn(c)) continue;
            if (hits[i].Distance < best)
            {
                best = hits[i].Distance;
                y = hits[i].Point.Y;
            }
        }
        Array.Clear(hits, 0, n);
        return best < float.MaxValue;
    }

    private bool IsOwn(Collider c) => c.Transform == Transform || c.Transform.IsChildOf(Transform);
}
