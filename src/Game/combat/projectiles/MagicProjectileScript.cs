/*
 * Spawns a shot's effects on enabling, keeps its sphere collider off for the first moments and
 * turns a contact into damage and effects. The trigger path filters the other object by tag and
 * name and may attack it before calling Impact; the collision path calls Impact directly, without
 * an attack. Impact runs its effects once, guarded by hasCollided, and leaves the shot itself to
 * the timed removal set in OnEnable.
 */
using System.Numerics;
using Metroguard.Engine;

/// <summary>An enemy or effect magic shot; gone 2 s after enabling.</summary>
public sealed class MagicProjectileScript : Behaviour
{
    public const float Life = 2f;
    public const int Damage = 2;
    public const string MuzzleParentName = "LJ";
    public const string IgnoredName = "ArcaneTinyObj(Clone)";

    public SceneObject? impactParticle;
    public SceneObject? projectileParticle;
    public SceneObject? muzzleParticle;
    public SceneObject[] trailParticles = [];
    public Vector3 impactNormal;
    public bool hasCollided;

    private SceneObject? projectileCopy;

    protected override void OnEnable()
    {
        if (projectileParticle != null) projectileCopy = Instantiate(projectileParticle, Transform.Position, Transform.Rotation, Transform);
        if (muzzleParticle != null)
        {
            // With no object of this name in the scene the flash is created without a parent.
            var lj = SceneObject.Find(MuzzleParentName);
            var m = Instantiate(muzzleParticle, Transform.Position, Transform.Rotation, lj?.Transform);
            Destroy(m, 1.5f);
        }
        if (GetComponent<SphereCollider>() is { } c)
        {
            // While this is off, the sphere can't touch what surrounds the spawn point; with a
            // life of 2 s that leaves about 1.25 s in which it can hit.
            c.Enabled = false;
            Invoke(nameof(OpenCollider), 0.75f);
        }
        Destroy(SceneObject, Life);
    }

    public void OpenCollider()
    {
        if (GetComponent<SphereCollider>() is { } c) c.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var o = other.SceneObject;
        if (o.Tag == HitProtocol.TagEnempty || o.Name == IgnoredName) return;
        if (o.Tag is HitProtocol.TagBuildingCanDestory or HitProtocol.TagPlayer) HitProtocol.Attack(o, Damage);
        Impact(o);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject is { } o) Impact(o);
    }

    private void Impact(SceneObject o)
    {
        if (hasCollided) return;
        hasCollided = true;
        if (impactParticle != null) Destroy(Instantiate(impactParticle, Transform.Position, MathX.FromToRotation(MathX.Up, impactNormal)), 5f);
        if (o.Tag == HitProtocol.TagDestructible) Destroy(o);
        foreach (var t in trailParticles)
        {
            if (t == null) continue;
            // A detached trail isn't removed along with the shot and gets its own 3 s.
            t.Transform.SetParent(null);
            Destroy(t, 3f);
        }
        if (projectileCopy != null)
        {
            Destroy(projectileCopy, 3f);
            foreach (var ps in projectileCopy.GetComponentsInChildren<ParticleSystem>())
            {
                if (!ps.SceneObject.Name.Contains("Trail", StringComparison.Ordinal)) continue;
                ps.Transform.SetParent(null);
                Destroy(ps.SceneObject, 2f);
            }
        }
    }
}
