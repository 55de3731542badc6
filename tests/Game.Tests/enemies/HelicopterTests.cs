using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Enemies;

public sealed class HelicopterTests : EnemyTest
{
    private (AirMove Air, SceneObject Gun) Heli(Vector3 at)
    {
        var o = Helicopter(at, hp: 50, active: false);
        var gun = new SceneObject("Gun", o.Transform);
        var air = o.GetComponent<AirMove>()!;
        air.fitCtrl = gun;
        air.groundLayer = 9;
        air.buildingLayer = 8;
        // Holds its place: the band above the hero contains it and the hero is within reach horizontally.
        air.plyerHeight = new Vector2(0, 100);
        air.disPlayer = 1000;
        o.SetActive(true);
        return (air, gun);
    }

    public HelicopterTests()
    {
        var col = Hero.AddComponent<BoxCollider>();
        col.Size = new Vector3(1, 2, 1);
        col.Center = new Vector3(0, 1, 0);
    }

    [Theory]
    // The countdown runs per frame and a shot's own frame does not count: at 30 fps one shot in 8 frames.
    [InlineData(29f, true, 3)]
    [InlineData(31f, false, 0)]
    public void It_fires_every_fifth_of_a_second_inside_thirty_units(float distance, bool gunOn, int shotsMin)
    {
        var (air, gun) = Heli(new Vector3(0, 1, distance));
        Frames(1);
        var shots0 = air.shots;
        Seconds(1f);
        Assert.Equal(gunOn, gun.ActiveSelf);
        Assert.InRange(air.shots - shots0, shotsMin, shotsMin == 0 ? 0 : shotsMin + 2);
        Assert.Equal(1000 - (air.shots - shots0) - (shots0 > 0 ? shots0 : 0), Blood);
    }

    [Fact]
    public void It_closes_in_horizontally_and_keeps_its_height_band()
    {
        var (air, _) = Heli(new Vector3(0, 4, 40));
        air.disPlayer = 18;
        air.plyerHeight = new Vector2(6, 12);
        Seconds(1f);
        var p = air.Transform.Position;
        Assert.InRange(p.Z, 40 - 5.2f, 40 - 4.8f); // 0.1 per 0.02-s step
        Assert.InRange(p.Y, 6f, 6.1f); // climbed at 4 a second to the band's floor, 6 above the hero
        Assert.True(Vector3.Distance(p, Hero.Transform.Position) > 30);
    }
}
