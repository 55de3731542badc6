using System.Numerics;
using Metroguard.Engine;
using Modularity;

/// <summary>
/// A pedestrian walking its footpath loop point by point. A car's "BeAttackCar" knocks it down.
/// It leaves its spawner's list when disabled and is removed once it has been out of every view
/// for <see cref="hideTime"/> and is farther than <see cref="despawnDistance"/> from the hero (a
/// fallen one at any distance), or out of view for a moment and very far away.
/// </summary>
public sealed class FootpathWalker : Behaviour
{
    public const float ReachDistance = 0.4f;
    public const float TurnRate = 240f;

    public Transform? route;
    public int moveIndex;
    public float speed = 1.3f;
    public float hideTime = 15f;
    public float despawnDistance = 40f;
    /// <summary>Beyond this from the hero an unseen pedestrian goes after <see cref="FarHideTime"/>.</summary>
    public float farDistance = 150f;
    public const float FarHideTime = 2f;
    public TrafficSystem_3? spawner;
    public bool isDead;
    public bool isBeLook;
    public float desTime;

    private Renderer? look;
    private Animator? animator;
    private int age;
    private bool counted;
    private const string SpeedParam = "Speed";

    protected override void OnStart()
    {
        counted = true;
        TrafficStats.Of(Runtime.Current).livePedestrians++;
        // Slightly different paces so people on one path do not march in step.
        speed *= Rand.Range(0.85f, 1.15f);
    }

    protected override void OnDisable()
    {
        spawner?.enemyList.Remove(SceneObject);
    }

    protected override void OnDestroyed()
    {
        var stats = TrafficStats.Of(Runtime.Current);
        if (counted) stats.livePedestrians--;
        stats.pedestriansRemoved++;
    }

    /// <summary>Turns to the current route point at once.</summary>
    public void FaceTarget()
    {
        if (route is null || route.ChildCount == 0) return;
        var to = route.GetChild(moveIndex % route.ChildCount).Position - Transform.Position;
        if (to.X * to.X + to.Z * to.Z > 1e-4f) Transform.Rotation = MathX.Euler(0, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg, 0);
    }

    /// <summary>Hit by a car: falls and stays down.</summary>
    public void BeAttackCar()
    {
        if (isDead) return;
        isDead = true;
        Transform.Rotation = Transform.Rotation * MathX.Euler(-90, 0, 0);
        Transform.Position += new Vector3(0, 0.25f, 0);
        if (ResolveAnimator() is { } a) a.SetFloat(SpeedParam, 0);
    }

    protected override void OnUpdate()
    {
        age++;
        var dt = Time.DeltaTime;
        var r = ResolveLook();
        var seen = r is not null && r.IsVisible;
        if (seen && !isBeLook && age <= 2 && TrafficView.AnyCameraSees(Transform.Position + MathX.Up, TrafficSystem_3.SpawnClearance))
            TrafficStats.Of(Runtime.Current).appearedInView++;
        isBeLook = seen;
        if (seen) desTime = 0;
        else
        {
            desTime += dt;
            if ((desTime >= hideTime && (isDead || FarFromHero(despawnDistance))) || (desTime >= FarHideTime && FarFromHero(farDistance)))
            {
                Destroy(SceneObject);
                return;
            }
        }
        if (!isDead) Walk(dt);
    }

    private bool FarFromHero(float distance)
    {
        var hero = Gamemanager.Instance.player;
        return hero == null || Vector3.DistanceSquared(hero.Transform.Position, Transform.Position) > distance * distance;
    }

    private void Walk(float dt)
    {
        if (route is null || route.ChildCount == 0) return;
        if (moveIndex < 0 || moveIndex >= route.ChildCount) moveIndex = 0;
        var pos = Transform.Position;
        var target = route.GetChild(moveIndex).Position;
        if (TrafficCar.FlatDistance(pos, target) < ReachDistance)
        {
            moveIndex = (moveIndex + 1) % route.ChildCount;
            target = route.GetChild(moveIndex).Position;
        }
        var to = target - pos;
        var yaw = Transform.EulerAngles.Y;
        var want = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        yaw += Math.Clamp(TrafficCar.DeltaAngle(yaw, want), -TurnRate * dt, TurnRate * dt);
        var rot = MathX.Euler(0, yaw, 0);
        var step = MathF.Min(speed * dt, TrafficCar.FlatDistance(pos, target));
        var next = pos + Vector3.Transform(Vector3.UnitZ, rot) * step;
        next.Y = target.Y;
        Transform.SetPositionAndRotation(next, rot);
        if (ResolveAnimator() is { } a) a.SetFloat(SpeedParam, speed);
    }

    private Renderer? ResolveLook()
    {
        if (look is null || !look.IsAlive || !look.SceneObject.ActiveInHierarchy) look = GetComponentInChildren<Renderer>();
        return look;
    }

    private Animator? ResolveAnimator()
    {
        if (animator is null || !animator.IsAlive || !animator.SceneObject.ActiveInHierarchy) animator = GetComponentInChildren<Animator>();
        return animator;
    }
}
