using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// A gun projectile: sweeps the segment it travelled every physics step, sends the hit to what it
/// touches, leaves an impact effect and removes itself (after 2 s at the latest).
/// </summary>
public sealed class ExplodingProjectile : Behaviour
{
    public const float Life = 2f;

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
}
