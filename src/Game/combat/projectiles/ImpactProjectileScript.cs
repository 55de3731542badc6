/*
 * Tests for hits ahead of a bullet's motion: each fixed step casts a sphere over the distance
 * about to be covered, so a fast bullet doesn't skip through a thin target. OnStart makes the
 * flying effect and the muzzle flash. The first accepted hit sets done, damages an enemy, leaves
 * the impact effect, frees the flying effect and removes the bullet.
 */
using Metroguard.Engine;
using Metroguard.Game.World;

/// <summary>A bullet that sweeps a sphere along its velocity and staggers what it hits.</summary>
public sealed class ImpactProjectileScript : Behaviour
{
    /// <summary>Every layer but 8 (climbable) and 14 (shot pass).</summary>
    public const int SweepMask = ~((1 << GameLayers.Climbable) | (1 << GameLayers.ShotPass));

    public SceneObject? impactParticle;
    public SceneObject? projectileParticle;
    public SceneObject? muzzleParticle;
    public float colliderRadius = 0.2f;
    public float collideOffset = 0.15f;
    public float bullectSize = 1f;
    public int atk;

    private SceneObject? projectileCopy;
    private RigidBody? rb;
    private bool done;

    protected override void OnStart()
    {
        rb = GetComponent<RigidBody>();
        if (projectileParticle != null) projectileCopy = Instantiate(projectileParticle, Transform.Position, Transform.Rotation, Transform);
        if (muzzleParticle != null)
        {
            var m = Instantiate(muzzleParticle, Transform.Position, Transform.Rotation);
            m.Transform.LocalScale *= bullectSize;
            Destroy(m, 1.5f);
        }
    }

    protected override void OnFixedStep()
    {
        if (done || rb == null) return;
        var v = rb.Velocity;
        // A bullet at rest has no direction to face or sweep along, so the step is skipped.
        if (v.LengthSquared() < 1e-8f) return;
        Transform.Rotation = MathX.LookRotation(v);
        // Speed times step time: 100 units a second at a 0.02 s step sweeps 2 units.
        var step = v.Length() * Time.FixedDeltaTime;
        if (!Physics.SphereCast(Transform.Position, colliderRadius, v, out var hit, step, SweepMask) || hit.SceneObject is not { } o) return;
        if (o.Transform.IsChildOf(Transform)) return;
        done = true;
        Transform.Position = hit.Point + hit.Normal * collideOffset;
        if (o.Tag == HitProtocol.TagEnemy)
        {
            HitProtocol.Attack(o, atk);
            HitProtocol.Send(o, HitProtocol.BeJiangZhi);
        }
        SceneObject? impact = null;
        if (impactParticle != null) impact = Instantiate(impactParticle, hit.Point, MathX.LookRotation(hit.Normal));
        if (projectileCopy != null)
        {
            foreach (var ps in projectileCopy.GetComponentsInChildren<ParticleSystem>())
            {
                if (!ps.SceneObject.Name.Contains("Trail", StringComparison.Ordinal)) continue;
                // Trails leave the copy first and fade for 2 s on their own.
                ps.Transform.SetParent(null);
                Destroy(ps.SceneObject, 2f);
            }
            // Detached before the bullet is destroyed below, since destroying a parent takes its
            // children and would cut the effect short.
            projectileCopy.Transform.SetParent(null);
            Destroy(projectileCopy, 3f);
        }
        if (impact != null) Destroy(impact, 3.5f);
        Destroy(SceneObject);
    }
}
