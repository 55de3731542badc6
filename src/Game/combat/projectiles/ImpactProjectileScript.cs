using Metroguard.Engine;

/// <summary>A bullet that sweeps a sphere along its velocity and staggers what it hits.</summary>
public sealed class ImpactProjectileScript : Behaviour
{
    public SceneObject? impactParticle;
    public SceneObject? projectileParticle;
    public SceneObject? muzzleParticle;
    public float colliderRadius = 0.2f;
    public float collideOffset = 0.15f;
    public float bullectSize = 1f;
    public int atk;
}
