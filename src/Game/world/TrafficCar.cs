using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.World;
using Modularity;

/// <summary>
/// A traffic car's route driving: every physics step it probes ahead from its child "Forward",
/// waits for a car or the hero in front, runs over pedestrians marked as NPCs, and otherwise steers
/// for its current route point and moves on to the next one when it gets there.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    public const string ForwardName = "Forward";
    public const float ProbeRadius = 0.2f;
    public const float ProbeLength = 3f;
    /// <summary>Closer than this (on the ground plane) a route point counts as reached.</summary>
    public const float ReachDistance = 1.5f;
    public const float TurnRate = 160f;
    public const float Acceleration = 9f;
    /// <summary>Blocked this long by anything but the hero, the car drives on through the jam.</summary>
    public const float JamSeconds = 4f;
    /// <summary>How long a car pushing out of a jam ignores other cars.</summary>
    public const float PassSeconds = 2.5f;
    /// <summary>A pedestrian this close to the bumper is run over.</summary>
    public const float RunOverDistance = 1.2f;
    /// <summary>Share of stops that end in a horn (when the hero is near).</summary>
    public const float HornChance = 0.35f;

    public int moveIndex;
    public Transform? move;
    public float defcultSpeed = 7f;
    public float moveTime;
    public bool canmove = true;
    public float ScopeDistance = 2f;
    public float ScopeJiaodu = 120f;
    /// <summary>The player-drivable car component: on while the hero drives this car.</summary>
    public Behaviour? phoneCtrl;

    /// <summary>Current speed along the car's forward axis.</summary>
    public float speed;
    /// <summary>The car waits for the hero, directly or for a car that does.</summary>
    public bool blockedByHero;
    /// <summary>Time the car has stood still in its current stop.</summary>
    public float blockedTime;
    private float passTime;
    private Transform? forward;
    private RigidBody? body;

    /// <summary>What the probe sees: cars and people, not the street, walls or street furniture.</summary>
    public const int ProbeMask = ~(GameLayers.GroundMask | GameLayers.BuildingMask | (1 << GameLayers.Props) | (1 << GameLayers.IgnoreRaycast));

    protected override void OnStart()
    {
        forward = Transform.Find(ForwardName);
        body = GetComponent<RigidBody>();
    }

    protected override void OnFixedStep()
    {
        var dt = Time.FixedDeltaTime;
        Probe();
        if (!canmove)
        {
            Stop(dt);
            return;
        }
        if (passTime > 0) passTime -= dt;
        blockedTime = 0;
        Drive(dt);
    }

    private void Probe()
    {
        var origin = forward is null ? Transform.Position + Vector3.UnitY * 0.6f : forward.Position;
        var dir = forward is null ? Transform.Forward : forward.Forward;
        if (!Physics.SphereCast(origin, ProbeRadius, dir, out var hit, ProbeLength, ProbeMask))
        {
            canmove = true;
            blockedByHero = false;
            return;
        }
        if (hit.Collider is not { } c) return;
        var other = Owner(c);
        if (ReferenceEquals(other, SceneObject)) return;
        if (other.Tag == HitProtocol.TagPlayer)
        {
            Block(true);
            return;
        }
        if (other.Tag == HitProtocol.TagCar)
        {
            var ahead = other.GetComponent<TrafficCar>();
            // Queued behind a car that waits for the hero: that is the hero's doing too.
            var forHero = ahead is not null && ahead.Enabled && !ahead.canmove && ahead.blockedByHero;
            if (passTime > 0 && !forHero)
            {
                canmove = true;
                return;
            }
            Block(forHero);
            return;
        }
        if (canmove && hit.Distance < RunOverDistance && other.GetComponent<ArticalTag>() is { isNPC: true })
            other.SendMessage(HitProtocol.BeAttackCar);
    }

    private void Block(bool forHero)
    {
        if (canmove && Rand.Range(0f, 1f) < HornChance) TrafficAudio.Current?.Honk(SceneObject);
        canmove = false;
        moveTime = 0;
        blockedByHero = forHero;
    }

    private void Stop(float dt)
    {
        speed = MathF.Max(0, speed - Acceleration * 2 * dt);
        if (speed > 0) Advance(Transform.Position + Transform.Forward * speed * dt, Transform.Rotation);
        blockedTime += dt;
        if (blockedByHero)
        {
            blockedTime = 0;
            return;
        }
        var stats = TrafficStats.Of(Runtime.Current);
        if (blockedTime > stats.longestJam) stats.longestJam = blockedTime;
        if (blockedTime >= JamSeconds)
        {
            passTime = PassSeconds;
            canmove = true;
            blockedTime = 0;
        }
    }

    private void Drive(float dt)
    {
        if (move is null || move.ChildCount == 0) return;
        if (moveIndex < 0 || moveIndex >= move.ChildCount) moveIndex = 0;
        var pos = Transform.Position;
        var target = move.GetChild(moveIndex).Position;
        if (FlatDistance(pos, target) < ReachDistance)
        {
            moveIndex = (moveIndex + 1) % move.ChildCount;
            target = move.GetChild(moveIndex).Position;
        }
        var to = target - pos;
        var yaw = Transform.EulerAngles.Y;
        var want = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        var turn = Math.Clamp(DeltaAngle(yaw, want), -TurnRate * dt, TurnRate * dt);
        yaw += turn;
        // Slow into sharp turns so the car always makes its point.
        var off = MathF.Abs(DeltaAngle(yaw, want));
        var cruise = defcultSpeed * Math.Clamp(MathF.Cos(off * MathX.Deg2Rad), 0.3f, 1f);
        speed = speed < cruise ? MathF.Min(cruise, speed + Acceleration * dt) : MathF.Max(cruise, speed - Acceleration * 2 * dt);
        var rot = MathX.Euler(0, yaw, 0);
        var next = pos + Vector3.Transform(Vector3.UnitZ, rot) * speed * dt;
        next.Y = target.Y;
        Advance(next, rot);
    }

    private void Advance(Vector3 position, Quaternion rotation)
    {
        if (body is { IsKinematic: true } && body.IsAlive)
        {
            body.MovePosition(position);
            body.MoveRotation(rotation);
        }
        else Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, in degrees.</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>Distance on the ground plane.</summary>
    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static SceneObject Owner(Collider c) => c.AttachedRigidBody?.SceneObject ?? c.SceneObject;

    /// <summary>The hero takes the car over: the drivable-car component drives it.</summary>
    public void StopCar()
    {
        speed = 0;
        if (phoneCtrl is not null) phoneCtrl.Enabled = true;
        Enabled = false;
    }

    /// <summary>The hero hands the car back to the route.</summary>
    public void ReStart()
    {
        speed = 0;
        Enabled = true;
        if (phoneCtrl is not null) phoneCtrl.Enabled = false;
        canmove = true;
        blockedTime = 0;
    }
}
