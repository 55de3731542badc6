using System.Numerics;
using Metroguard.Engine;

/// <summary>Older tag on throwable objects (poles and tank muzzles).</summary>
public sealed class ArticlesTag : Behaviour
{
    public ArticlesType articlesType;
    public bool bePick;
    public int mass = 30;
    public bool isFit;
    public int idamage = 30;

    public static readonly Vector3 MuzzleLocalPosition = new(4.109298f, 17.20366f, 2.767231f);
    public static readonly Vector3 MuzzleLocalEuler = new(69.474f, 216.766f, -103.042f);

    /// <summary>A tank muzzle snaps to its hold pose.</summary>
    public void InitTagsPos()
    {
        if (articlesType != ArticlesType.坦克炮口) return;
        Transform.LocalPosition = MuzzleLocalPosition;
        Transform.LocalEulerAngles = MuzzleLocalEuler;
    }

    /// <summary>Damage of a thrown tank muzzle to a "Vehicle".</summary>
    public const int VehicleDamage = 150;

    /// <summary>A thrown tank muzzle: the (false, 1) pair to an "Enemy" (nothing takes it), 150 to a "Vehicle".</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (articlesType != ArticlesType.坦克炮口 || !isFit || other == null) return;
        var o = other.SceneObject;
        if (o.Tag == HitProtocol.TagEnemy) o.SendMessage(HitProtocol.BeAttack, new object[] { false, 1 });
        else if (o.Tag == HitProtocol.TagVehicle) HitProtocol.Attack(o, VehicleDamage);
    }
}
