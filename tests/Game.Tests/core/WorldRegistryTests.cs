/*
 * Exercises Modularity.Gamemanager as the registry of the game world: the hero, the enemy and car
 * lists, hit points, crime level, locked target and JSON config. Tests obtain it through Instance,
 * which creates it on first use, and then work on its public fields and methods. List order
 * depends on time passing, so the sorting test has to step the clock.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests;

public sealed class WorldRegistryTests : GameTest
{
    /// <summary>
    /// Objects lie on one axis, so with the hero at 0 the distance is simply the absolute value of
    /// x.
    /// </summary>
    private static SceneObject At(string name, float x)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        return o;
    }

    [Fact]
    public void Creation_finds_the_hero_and_fills_hit_points()
    {
        var hero = At("hero", 0);
        // The tag must be set before the first lookup of Instance, because the hero is searched
        // for during creation.
        hero.Tag = "Player";
        var gm = Gamemanager.Instance;
        Assert.Same(hero, gm.player);
        Assert.Equal(1000, gm.playerData.HP);
        Assert.Same(Vars, gm.manager);
    }

    [Fact]
    public void Lists_are_sorted_nearest_first_within_half_a_second_keeping_ties_in_order()
    {
        var gm = Gamemanager.Instance;
        // This hero has no tag, so it is assigned by hand as the point distances are measured
        // from.
        gm.player = At("hero", 0);
        var e30 = At("e30", 30);
        var e10 = At("e10", 10);
        var e20 = At("e20", 20);
        // At -20 it is exactly as far away as e20 and was added later, so it must stay behind e20
        // after sorting.
        var tieA = At("tieA", -20);
        foreach (var e in new[] { e30, e10, e20, tieA }) gm.AddEnemy(e);
        // Adding the same enemy again has no effect: e10 appears once in the expected list.
        gm.AddEnemy(e10);
        var c2 = At("c2", 2);
        var c1 = At("c1", 1);
        gm.AddCar(c2);
        gm.AddCar(c1);
        // Just over the half second within which the lists must have been sorted.
        Seconds(0.55f);
        Assert.Equal([e10, e20, tieA, e30], gm.enemyList);
        Assert.Equal([c1, c2], gm.carList);
        Assert.Same(e10, gm.GetEnemy());
    }

    [Fact]
    public void GetCar_drops_destroyed_cars_from_the_front()
    {
        var gm = Gamemanager.Instance;
        var dead = At("dead", 1);
        var live = At("live", 2);
        gm.AddCar(dead);
        gm.AddCar(live);
        SceneObject.Destroy(dead);
        // The destroyed car is still at the front of the list; GetCar discards it and returns the
        // next live one.
        Assert.Same(live, gm.GetCar());
        Assert.Equal([live], gm.carList);
        gm.RemoveCar(live);
        // With nothing left, both getters answer null and do not throw.
        Assert.Null(gm.GetCar());
        Assert.Null(gm.GetEnemy());
    }

    [Theory]
    [InlineData(900, -5000, 1000)]
    [InlineData(900, 2000, 0)]
    [InlineData(900, 100, 800)]
    public void HpLess_clamps_and_reports_the_damage(int hp, int damage, int expect)
    {
        var gm = Gamemanager.Instance;
        gm.playerData.HP = hp;
        var reported = new List<int>();
        EventCenter.AddListener<int>(EventCentType.BLOODCHANGE_UI, reported.Add);
        // Damage is subtracted and the result held between 0 and 1000: 900 - 2000 gives 0, and 900
        // + 5000 gives 1000. The stored and the returned value agree.
        Assert.Equal(expect, gm.HpLess(damage));
        Assert.Equal(expect, gm.playerData.HP);
        // Listeners receive the damage as passed in, not the points actually lost: 2000 is
        // reported although only 900 were left.
        Assert.Equal([damage], reported);
    }

    [Theory]
    [InlineData(1, 3, 0)]
    [InlineData(4, 0, 4)]
    [InlineData(4, 1, 3)]
    public void Crime_level_is_lowered_not_below_zero(int level, int by, int expect)
    {
        var gm = Gamemanager.Instance;
        gm.cirmalLv = level;
        // The argument is the amount to take off: 4 less 1 is 3, 1 less 3 stops at 0, and 0 just
        // reads the level.
        Assert.Equal(expect, gm.GetCirmalLv(by));
    }

    [Fact]
    public void Locked_target_reads_as_none_once_destroyed()
    {
        var gm = Gamemanager.Instance;
        var target = At("t", 1);
        gm.outEnemy = target;
        Assert.Same(target, gm.GetZhunXingEnemy());
        SceneObject.Destroy(target);
        Assert.Null(gm.GetZhunXingEnemy());
    }

    [Fact]
    public void Json_config_is_read_through_the_resource_and_a_broken_one_only_warns()
    {
        var gm = Gamemanager.Instance;
        Rt.Resources.RegisterText("JsonConfig", """{"Name":"Ada","Age":7,"Birthday":"x","Thumbnail":[{"Url":"u","Height":1,"Width":2}]}""");
        Assert.Contains("Ada", gm.LoadJsonConfigText(), StringComparison.Ordinal);
        gm.LogJsonSample();
        Assert.True(Logs.Contains("Name: Ada"));
        Assert.True(Logs.Contains("Width: 2"));

        // Registering the same name again replaces the text, and the next call must read the new
        // one.
        Rt.Resources.RegisterText("JsonConfig", "{ not json");
        gm.LogJsonSample();
        Assert.Contains(Logs.Warnings, w => w.StartsWith("JsonConfig: not valid JSON", StringComparison.Ordinal));
    }
}
