using System.Numerics;
using Metroguard.Content.Art.Effects;
using Metroguard.Content.City;
using Metroguard.Engine;
using static Metroguard.Content.Art.Meshes.KitParts;

namespace Metroguard.Content.Traffic;

/// <summary>
/// The city's world props: the crumbling low buildings come alive (<see cref="BuildingCtrl"/> on
/// the building, <see cref="BuildingBroken"/> on its rubble), a glittering coin spot on every
/// reserved coin place, the spinning missile pick-up by its launcher and the endless mode's crime
/// driver on the enemy spawner.
/// </summary>
public static class WorldProps
{
    public const float CoinSpotRadius = 1.2f;
    public const float PickUpRadius = 1.1f;

    public static void Place(CityLayout city)
    {
        ArgumentNullException.ThrowIfNull(city);
        foreach (var b in city.Buildings)
        {
            if (!b.Plan.Destructible || b.Object.Transform.Find(BuildingCtrl.RubbleName) is not { } rubble) continue;
            if (b.Object.GetComponent<BuildingCtrl>() is null) b.Object.AddComponent<BuildingCtrl>();
            if (rubble.SceneObject.GetComponent<BuildingBroken>() is null) rubble.SceneObject.AddComponent<BuildingBroken>();
        }
        foreach (var (name, t) in city.Places)
            if (name.StartsWith("CoinSpot_", StringComparison.Ordinal) && t.ChildCount == 0) CoinSpot(t);
        if (city.Places.TryGetValue("MissilePickUp", out var pick)) MissilePickUp(pick);
        // The endless mode's crime driver sits with the enemy spawner; it does nothing in other modes.
        if (city.Places.TryGetValue("BornEnemySystem", out var spawner) && spawner.SceneObject.GetComponent<ForEverCtrl>() is null)
            spawner.SceneObject.AddComponent<ForEverCtrl>();
    }

    private static void CoinSpot(Transform at)
    {
        var fx = EffectKit.Sparks();
        fx.Name = "Glitter";
        fx.Transform.SetParent(at, worldPositionStays: false);
        fx.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
        if (fx.GetComponent<ParticleSystem>() is { } ps)
        {
            ps.Loop = true;
            ps.Bursts.Clear();
            ps.EmissionRate = 14;
            ps.StartSpeed = new FloatRange(0.4f, 1.4f);
            ps.StartLifetime = new FloatRange(0.6f, 1.2f);
            ps.GravityModifier = -0.1f;
            ps.ShapeRadius = 0.5f;
            ps.MaxParticles = 40;
        }
        var c = at.SceneObject.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = CoinSpotRadius;
        at.SceneObject.AddComponent<Prop_PareticalMoney>();
    }

    private static void MissilePickUp(Transform at)
    {
        var body = Mesh("missile_pickup", b =>
        {
            b.Cylinder(Vector3.Zero, 0.16f, 0.16f, 1.3f, Hex(0x5A6B4A), 12);
            b.Cone(new Vector3(0, 0.85f, 0), 0.16f, 0.4f, Hex(0xC8C8C0), 12);
            for (var k = 0; k < 4; k++)
                b.Box(new Vector3(0, -0.55f, 0), new Vector3(0.6f, 0.25f, 0.03f), Hex(0x3A4434), 0, Rot(0, 45 * k, 0));
        });
        // Its own object: the launcher beside it must not spin with it.
        var holder = new SceneObject("MissileSpin", at);
        var model = Part("Missile", holder.Transform, body);
        model.Transform.LocalRotation = Rot(0, 0, 20);
        var c = holder.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = PickUpRadius;
        var spin = holder.AddComponent<PropRotate>();
        spin.propType = PropType.导弹;
    }
}
