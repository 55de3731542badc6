using Metroguard.Engine;

/// <summary>An area that hurts what stays inside it: 20 on every third physics step of a stay.</summary>
public sealed class MagicFit : Behaviour
{
    public const int Damage = 20;
    public const int Steps = 3;

    public float attack;

    protected override void OnTriggerStay(Collider other)
    {
        if (other == null) return;
        var o = other.SceneObject;
        if (!HitProtocol.IsEnemyOrCar(o)) return;
        attack += 1;
        if (attack < Steps) return;
        attack = 0;
        HitProtocol.Attack(o, Damage);
    }
}
