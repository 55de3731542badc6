/*
 * Answers a trigger entry by the tag of the object that entered: damage for enemies, vehicles and
 * cars, a Broken message for breakable buildings, nothing for other tags.
 */
using Metroguard.Engine;

/// <summary>Contact damage of the ground-pound and similar effects.</summary>
public sealed class EffectCtrl : Behaviour
{
    public int idamage = 50;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var o = other.SceneObject;
        switch (o.Tag)
        {
            case HitProtocol.TagEnemy or HitProtocol.TagVehicle: HitProtocol.Attack(o, idamage); break;
            // With the default 50, a car takes 100.
            case HitProtocol.TagCar: HitProtocol.Attack(o, 2 * idamage); break;
            case HitProtocol.TagBuildingCanBroken: HitProtocol.Send(o, HitProtocol.Broken); break;
        }
    }
}
