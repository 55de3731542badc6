using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.World;

/// <summary>
/// A gun projectile: sweeps the segment it travelled every physics step, sends the hit to what it
/// touches, leaves an impact effect and removes itself (after 2 s at the latest).
/// </summary>
public sealed class ExplodingProjectile : Behaviour
{
    public const float Life = 2f;
    public const float MissileLinger = 5f;
    public const float TurnDelay = 0.05f;
    public const string MissileTargetName = "Target";

    /// <summary>The sweep skips layers 2 (ignore ray) and 14 (shot pass) and every trigger.</summary>
    public const int SweepMask = ~((1 << GameLayers.IgnoreRaycast) | (1 << GameLayers.ShotPass));

    public SceneObject? impactPrefab;
    public SceneObject? explosionPrefab;
    public float thrust;
    public RigidBody? thisRigidbody;
    public SceneObject? particleKillGroup;
    public Collider? thisCollider;
    public bool LookRotation = true;
    public bool Missile;
    public Transform? missileTarget;
    public float projectileSpeed;
    public float projectileSpeedMultiplier;
    public bool ignorePrevRotation;
    public bool explodeOnTimer;
    public float explosionTimer;
    public float timer;
    public Vector3 previousPosition;
    public bool isPlayer;
    public int fitPower;
    public int fitIndex;

    [ThreadStatic] private static RaycastHit[]? hits;
    private bool spent;

    protected override void OnStart()
    {
        thisRigidbody ??= GetComponent<RigidBody>();
        thisCollider ??= GetComponent<Collider>();
        previousPosition = Transform.Position;
        Destroy(SceneObject, Life);
        if (Missile) missileTarget = SceneObject.Find(MissileTargetName)?.Transform;
    }

    protected override void OnUpdate()
    {
        timer += Time.DeltaTime;
        if (explodeOnTimer && !spent && timer >= explosionTimer)
        {
            if (explosionPrefab != null) Instantiate(explosionPrefab, Transform.Position, Quaternion.Identity);
            spent = true;
            Destroy(SceneObject);
        }
    }

    protected override void OnFixedStep()
    {
        if (spent) return;
        var rb = thisRigidbody;
        if (Missile && rb != null && missileTarget != null && missileTarget.IsAlive)
        {
            rb.Velocity *= 1 + projectileSpeedMultiplier;
            Transform.LookAt(missileTarget.Position);
            rb.AddForce(Transform.Forward * projectileSpeed);
        }
        if (LookRotation && timer >= TurnDelay && rb != null && rb.Velocity.LengthSquared() > 1e-6f)
            Transform.Rotation = MathX.LookRotation(rb.Velocity);
        var now = Transform.Position;
        Sweep(previousPosition, now);
        previousPosition = now;
    }

    /// <summary>Checks the segment from <paramref name="from"/> to <paramref name="to"/> and answers the first thing on it.</summary>
    private void Sweep(Vector3 from, Vector3 to)
    {
        var delta = to - from;
        var length = delta.Length();
        if (length < 1e-5f) return;
        var buffer = hits ??= new RaycastHit[16];
        var n = Physics.RaycastNonAlloc(from, delta / length, buffer, length, SweepMask, QueryTriggers.Ignore);
        for (var i = 0; i < n; i++)
        {
            var o = buffer[i].SceneObject;
            if (o == null || Passes(o)) continue;
            OnRayHit(buffer[i], o);
            break;
        }
        Array.Clear(buffer, 0, n);
    }

    /// <summary>Itself, other shots and, for the hero's shots, the hero: the sweep looks past them.</summary>
    private bool Passes(SceneObject o) =>
        o.Transform.IsChildOf(Transform)
        || o.Tag == HitProtocol.TagPlayerBullect || o.Tag == HitProtocol.TagBullects
        || (isPlayer && o.Tag == HitProtocol.TagPlayer);

    private void OnRayHit(in RaycastHit hit, SceneObject o)
    {
        if (o.Tag == HitProtocol.TagFX || o.Name == HitProtocol.RoadName) return;
        if (HitProtocol.IsEnemyOrCar(o)) HitProtocol.Attack(o, fitPower + 1);
        else if (o.Tag == HitProtocol.TagPlayer && !isPlayer) GameManager.Instance.GetBloodChange(1);
        // A piercing kind flies on through everything but the ground.
        if (fitIndex == -1 && o.Tag != HitProtocol.TagGround) return;
        Transform.Position = hit.Point;
        Land(hit.Point, hit.Normal);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var o = collision.SceneObject;
        if (o == null || o.Tag == HitProtocol.TagFX) return;
        // The hero's own shot never ends inside the hero.
        if (isPlayer && o.Tag == HitProtocol.TagPlayer) return;
        if (!spent)
        {
            var c = collision.ContactCount > 0 ? collision.GetContact(0) : new ContactPoint(Transform.Position, -Transform.Forward, null, null, 0);
            Land(c.Point, c.Normal);
        }
        if (HitProtocol.IsEnemyOrCar(o)) HitProtocol.Attack(o);
    }

    /// <summary>Impact effect at <paramref name="point"/>, then removal (a missile lingers 5 s, a timed kind flies on).</summary>
    private void Land(Vector3 point, Vector3 normal)
    {
        if (impactPrefab != null)
        {
            var rot = ignorePrevRotation ? Quaternion.Identity : MathX.FromToRotation(MathX.Forward, normal);
            Instantiate(impactPrefab, point, rot);
        }
        if (Missile)
        {
            spent = true;
            if (thisCollider != null) thisCollider.Enabled = false;
            particleKillGroup?.SetActive(false);
            if (thisRigidbody != null)
            {
                thisRigidbody.Velocity = Vector3.Zero;
                thisRigidbody.IsKinematic = true;
            }
            Destroy(SceneObject, MissileLinger);
            return;
        }
        if (explodeOnTimer) return;
        spent = true;
        Destroy(SceneObject);
    }
}
