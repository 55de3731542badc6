using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// Launches a rocket created on its launcher: it leaves the launcher, turns to the hero's chest and
/// flies straight at <see cref="speed"/>; the projectile beside it handles the hit.
/// </summary>
public sealed class EnemyRocket : Behaviour
{
    public float speed = 28f;

    protected override void OnStart()
    {
        Transform.SetParent(null, true);
        var hero = GameManager.Instance.player ?? Modularity.Gamemanager.Instance.player;
        var dir = Transform.Forward;
        if (hero != null)
        {
            var to = hero.Transform.Position + Vector3.UnitY - Transform.Position;
            if (to.LengthSquared() > 1e-4f) dir = Vector3.Normalize(to);
        }
        Transform.Rotation = MathX.LookRotation(dir);
        if (GetComponent<RigidBody>() is { } rb) rb.Velocity = dir * speed;
    }
}
