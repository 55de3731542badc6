/*
 * Resolves the contacts of a thrown ball. A solid contact leaves the storm, the hit effect and the
 * detached parts behind and destroys the ball. A contact with the EnergyPass layer instead turns
 * the collider into a trigger so that the ball goes through, and OnTriggerExit makes it solid
 * again on leaving. RemoveWhenDone times the removal of the flash and hit effects.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.World;

/// <summary>The energy ball in flight: on its first hit it leaves a lightning storm and breaks.</summary>
public sealed class ProjectileMoverPlayer : Behaviour
{
    public const float StormLife = 10f;

    public float hitOffset;
    public bool UseFirePointRotation;
    public Vector3 rotationOffset = Vector3.Zero;
    public SceneObject? hit;
    public SceneObject? flash;
    public SceneObject? leightStorm;
    public RigidBody? rb;
    public SceneObject[] Detached = [];
    public bool isLisght = true;

    protected override void OnStart()
    {
        rb = GetComponent<RigidBody>();
        if (flash != null)
        {
            var f = Instantiate(flash, Transform.Position, MathX.LookRotation(Transform.Forward));
            RemoveWhenDone(f);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var o = collision.SceneObject;
        if (o == null) return;
        if (o.Layer == GameLayers.EnergyPass)
        {
            SetTrigger(true);
            return;
        }
        if (isLisght)
        {
            // Cleared before the spawn, so a further contact before the ball is gone leaves no
            // second storm.
            isLisght = false;
            if (leightStorm != null) Destroy(Instantiate(leightStorm, Transform.Position, Quaternion.Identity), StormLife);
        }
        // With no contact reported, the ball's own position and an upward normal are used, so the
        // effect still has a place and a direction.
        var c = collision.ContactCount > 0 ? collision.GetContact(0) : new ContactPoint(Transform.Position, MathX.Up, null, null, 0);
        if (hit != null)
        {
            Quaternion rot;
            // Order of precedence: the ball's rotation turned half round, then a non-zero fixed
            // offset, then the surface normal.
            if (UseFirePointRotation) rot = Transform.Rotation * MathX.Euler(0, 180, 0);
            else if (rotationOffset != Vector3.Zero) rot = MathX.Euler(rotationOffset);
            else rot = MathX.LookRotation(c.Normal);
            RemoveWhenDone(Instantiate(hit, c.Point + c.Normal * hitOffset, rot));
        }
        foreach (var d in Detached)
            if (d != null) d.Transform.SetParent(null);
        Destroy(SceneObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other != null && other.SceneObject.Layer == GameLayers.EnergyPass) SetTrigger(false);
    }

    /// <summary>0.2 s later the collider turns solid.</summary>
    public void ColisClose() => Invoke(nameof(Solid), 0.2f);

    public void Solid() => SetTrigger(false);

    private void SetTrigger(bool value)
    {
        if (GetComponent<Collider>() is { } c) c.IsTrigger = value;
    }

    /// <summary>A copied effect goes when its particle system ends (its duration plus the longest particle life).</summary>
    private static void RemoveWhenDone(SceneObject fx)
    {
        var ps = fx.GetComponentInChildren<ParticleSystem>();
        // A duration of 1 s with a longest life of 0.5 s gives 1.5 s; without a particle system
        // the effect gets 2 s.
        Destroy(fx, ps is null ? 2f : ps.Duration + ps.StartLifetime.Max);
    }
}
