using System.Numerics;
using Metroguard.Engine;

/// <summary>An enemy or effect magic shot; gone 2 s after enabling.</summary>
public sealed class MagicProjectileScript : Behaviour
{
    public const float Life = 2f;

    public SceneObject? impactParticle;
    public SceneObject? projectileParticle;
    public SceneObject? muzzleParticle;
    public SceneObject[] trailParticles = [];
    public Vector3 impactNormal;
    public bool hasCollided;
}
