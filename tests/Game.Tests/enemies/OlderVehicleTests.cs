/*
 * Checks the older helicopter, armoured car and tank: when they approach, fire, show damage or are
 * despawned. The helicopter and the car are driven by direct Step calls after one starting frame,
 * so their numbers are steps, not seconds; the tank runs on messages and game time. Shots are
 * counted through the hero's blood, which starts at 1000 and loses 1 per shot. Despawn tests also
 * check that no reward or kill was booked.
 */
using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Game.Tests.Enemies;

public sealed class OlderVehicleTests : EnemyTest
{
    private ArmoredHelicopterEnemyCtrl OldHeli(float distance)
    {
        var o = new SceneObject("OldHeli") { Tag = "Enemy" };
        // The distance is along Z only. With the height of 20, a helicopter at 100 is really about
        // 102 from the hero.
        o.Transform.Position = new Vector3(0, 20, distance);
        return o.AddComponent<ArmoredHelicopterEnemyCtrl>();
    }

    [Fact]
    public void A_holding_helicopter_at_a_hundred_stays_and_fires()
    {
        var h = OldHeli(100f);
        Frames(1);
        h.Step();
        Assert.Equal(100f, h.Transform.Position.Z, 3);
        Assert.False(h.isWait);
        Assert.Equal(999, Blood);
    }

    [Fact]
    public void From_beyond_a_hundred_and_twenty_it_approaches_until_within_forty()
    {
        var h = OldHeli(130f);
        Frames(1);
        var steps = 0;
        // The steps == 0 part forces a first Step whatever isWait holds before it. The approach
        // begins beyond 120 but ends only at 40, so the helicopter flies on through 100, where a
        // holding one would stay.
        while (h.isWait || steps == 0)
        {
            h.Step();
            steps++;
            // Ends the test with a failure if isWait never clears, instead of looping forever.
            Assert.True(steps < 200);
        }
        Assert.InRange(h.Transform.Position.Z, 39f, 40f);
        Assert.Equal(91, steps); // 90 one-unit moves, then the check that stops it
    }

    [Theory]
    [InlineData(60f, true, 1000)] // held fire, kept
    [InlineData(80f, false, 1000)] // despawned
    public void While_the_hero_flies_an_armoured_car_holds_fire_and_goes_beyond_seventy_five(float distance, bool alive, int blood)
    {
        Gm.isFlyStart = true;
        var o = new SceneObject("OldCar") { Tag = "Enemy" };
        o.Transform.Position = new Vector3(0, 0, distance);
        var car = o.AddComponent<ArmoredCarEnemyCtrl>();
        Frames(1);
        // Sixty steps are four times the fifteen silent ticks that come before a car's first shot
        // in the next test, so untouched blood means the fire was held.
        for (var i = 0; i < 60; i++) car.Step();
        Frames(1);
        Assert.Equal(alive, o.IsAlive);
        Assert.Equal(blood, Blood);
        Assert.Equal(0, Gm.cirmeValue);
    }

    [Fact]
    public void An_armoured_car_fires_in_bursts_after_fifteen_silent_ticks()
    {
        var o = new SceneObject("OldCar") { Tag = "Enemy" };
        o.Transform.Position = new Vector3(0, 0, 20);
        var car = o.AddComponent<ArmoredCarEnemyCtrl>();
        Frames(1);
        // Pins the exact step: fifteen cost nothing and the sixteenth takes the first point.
        for (var i = 0; i < 15; i++) car.Step();
        Assert.Equal(1000, Blood);
        car.Step();
        Assert.Equal(999, Blood);
    }
}

public sealed class OlderTankTests : EnemyTest
{
    private (TankVehicle Tank, SceneObject[] Stages) OldTank(float distance)
    {
        var o = new SceneObject("OldTank") { Tag = "Enemy" };
        o.Transform.Position = new Vector3(0, 0, distance);
        var expore = new SceneObject("Expore", o.Transform);
        // The order matters to the callers: the first two are damage stages and index 2 is the
        // explosion. They exist before TankVehicle is added and start inactive, so a stage found
        // active was switched on by the tank.
        var stages = new[] { new SceneObject("Light", expore.Transform), new SceneObject("Heavy", expore.Transform), new SceneObject("Explo", expore.Transform) };
        foreach (var s in stages) s.SetActive(false);
        return (o.AddComponent<TankVehicle>(), stages);
    }

    [Fact]
    public void Its_damage_stages_follow_absolute_hit_points_and_it_explodes_at_zero()
    {
        var (tank, stages) = OldTank(20f);
        Frames(1);
        // Damage adds up to 35, then 65, then 115: the first stage shows after 35, both after 65,
        // and the last hit destroys the tank.
        tank.SceneObject.SendMessage(HitProtocol.BeAttack, 35);
        Assert.Equal([true, false], stages.Take(2).Select(s => s.ActiveSelf));
        tank.SceneObject.SendMessage(HitProtocol.BeAttack, 30);
        Assert.Equal([true, true], stages.Take(2).Select(s => s.ActiveSelf));
        tank.SceneObject.SendMessage(HitProtocol.BeAttack, 50);
        Frames(1);
        Assert.False(tank.SceneObject.IsAlive);
        // The explosion was built beneath the tank, yet it has to outlive it.
        Assert.True(stages[2].IsAlive && stages[2].ActiveSelf); // the explosion stays where it was
        Assert.DoesNotContain(tank.SceneObject, Gm.gameObjectsE);
    }

    [Theory]
    [InlineData(80f, false)]
    [InlineData(60f, true)]
    public void A_tank_left_beyond_seventy_five_is_despawned(float distance, bool alive)
    {
        // The hero is not flying here, unlike in the car's test, and the tank left at 80 still
        // goes.
        var (tank, _) = OldTank(distance);
        Seconds(1f);
        Assert.Equal(alive, tank.SceneObject.IsAlive);
        // A despawn is no kill.
        Assert.Equal(0, Modularity.EnemyCensus.Instance.kills);
    }

    [Fact]
    public void The_older_tanks_turret_keeps_turning_to_the_hero_without_a_tween_per_turn()
    {
        var (tank, _) = OldTank(20f);
        var turret = new SceneObject("Turret", tank.Transform);
        tank.muzzleHorGameobject = turret;
        Frames(2);
        // Taken after the starting frames, so tweens already running then are part of the
        // baseline.
        var tweens = Rt.Module<TweenModule>().Count;
        // The hero walks round the tank: east of it, then behind it.
        foreach (var at in new[] { new Vector3(20, 0, 20), new Vector3(0, 0, 0), new Vector3(-15, 0, 35) })
        {
            Hero.Transform.Position = at;
            Seconds(0.3f);
            var bearing = TurretTurn.Bearing(turret.Transform.Position, at);
            // Seen from the tank at (0, 0, 20), the hero's second and third places are 90 and 135
            // degrees round from the one before. The turret gets 0.3 s for each and may be about
            // one degree off to either side.
            Assert.InRange(MathF.Abs(TurretTurn.DeltaAngle(turret.Transform.EulerAngles.Y, bearing)), 0f, 1.01f);
        }
        Assert.Equal(tweens, Rt.Module<TweenModule>().Count);
    }
}
