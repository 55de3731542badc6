/*
 * Checks the survival hero and the sentry gun by running simulated time and reading their public
 * state. The constructor sets up the GameManager and an active level that both rely on, then each
 * test places its own hero, enemy or gun. Frames and Seconds move the clock, and the waits are
 * chosen to fall just before and just after the moment under test, so a change to a delay breaks a
 * test on one side or the other.
 */
using System.Numerics;
using Metroguard.Engine;
using SurvivalSpace;

namespace Metroguard.Game.Tests;

public sealed class SurvivalHeroTests : GameTest
{
    private readonly LvCtrl lv;

    public SurvivalHeroTests()
    {
        new SceneObject("GM").AddComponent<GameManager>();
        var level = new SceneObject("Level");
        // The level stays inactive until its table is set, so LvCtrl does not start on an empty
        // one. The 1000 s wave outlasts the tests, so no wave end interferes.
        level.SetActive(false);
        lv = level.AddComponent<LvCtrl>();
        lv.enemyConfig = [new EnemyConfig { lvID = 1, lvTime = 1000 }];
        level.SetActive(true);
    }

    private static SceneObject Enemy(Vector3 at)
    {
        var e = new SceneObject("Zombie") { Tag = HitProtocol.TagEnemy };
        e.Transform.Position = at;
        e.AddComponent<SurvivalSpace.EnemyCtrl>();
        return e;
    }

    /// <summary>
    /// Builds the hero inactive so that health and firing interval are in place before it starts.
    /// hp may differ from defcultHP, the 10 that a revival restores.
    /// </summary>
    private static PlayerMove Hero(int hp, float interval = 0.3f)
    {
        var o = new SceneObject("Player") { Tag = HitProtocol.TagPlayer };
        o.SetActive(false);
        var p = o.AddComponent<PlayerMove>();
        p.defcultHP = 10;
        p.hp = hp;
        p.attacktimer = interval;
        o.SetActive(true);
        return p;
    }

    [Fact]
    public void A_lethal_hit_revives_the_hero_two_seconds_later_and_hits_meanwhile_are_ignored()
    {
        var hero = Hero(3);
        Frames(1);
        // 3 - 5 would be -2, but health stops at 0.
        HitProtocol.Attack(hero.SceneObject, 5);
        Assert.Equal(0, hero.hp);
        Seconds(1f);
        HitProtocol.Attack(hero.SceneObject, 5);
        Assert.Equal(0, hero.hp);
        Seconds(0.9f);
        Assert.Equal(0, hero.hp);
        Seconds(0.2f);
        Assert.Equal(10, hero.hp);
        // No second revival was queued by the ignored hit.
        HitProtocol.Attack(hero.SceneObject, 4);
        // This is 3.6 s after the first hit. A revival queued by the ignored hit at 1 s would have
        // come at 3 s and put health back to 10.
        Seconds(1.5f);
        Assert.Equal(6, hero.hp);
    }

    [Fact]
    public void The_firing_pose_ends_on_the_fourth_empty_interval_after_a_shot()
    {
        var hero = Hero(10, interval: 1f);
        var target = Enemy(new Vector3(0, 0, 2));
        Frames(1);
        Assert.Same(target, hero.enemy);
        Seconds(1.1f);
        Assert.True(hero.lockLook);
        // Gone before the next look (at 1.3 s): empty intervals at 1.3, 2.3, 3.3 keep the pose, 4.3 ends it.
        SceneObject.Destroy(target);
        Seconds(3f);
        Assert.True(hero.lockLook);
        Seconds(0.3f);
        Assert.False(hero.lockLook);
    }

    [Fact]
    public void At_scene_start_the_pose_is_off_from_the_first_interval()
    {
        var hero = Hero(10);
        hero.lockLook = true;
        Frames(1);
        Assert.False(hero.lockLook);
        // The counter starts beyond its limit, so the first interval without an enemy ends the
        // pose instead of the fourth.
        Assert.True(hero.attackTime > 3f);
    }

    [Fact]
    public void An_enemy_out_of_range_is_dropped_as_the_target()
    {
        var hero = Hero(10);
        hero.lockLook = true;
        Enemy(new Vector3(0, 0, hero.disAttack + 1));
        Frames(1);
        Assert.Null(hero.enemy);
        Assert.False(hero.lockLook);
    }

    [Fact]
    public void Releasing_the_stick_keeps_the_last_facing_and_the_height()
    {
        var hero = Hero(10);
        Frames(1);
        hero.Move(new Vector3(1, 0, 0));
        var facing = hero.Transform.Forward;
        Assert.True(Vector3.Distance(facing, MathX.Right) < 1e-3f);
        hero.Move(Vector3.Zero);
        Assert.True(Vector3.Distance(hero.Transform.Forward, facing) < 1e-4f);
        Assert.Equal(PlayerMove.Height, hero.Transform.Position.Y);
        // A dead hero does not move.
        hero.hp = 0;
        var at = hero.Transform.Position;
        hero.Move(new Vector3(0, 1, 0));
        Assert.Equal(at, hero.Transform.Position);
    }

    [Fact]
    public void The_sentry_fires_ten_volleys_a_burst_then_pauses_two_seconds()
    {
        Enemy(new Vector3(5, 0, 5));
        var gun = new SceneObject("Sentry").AddComponent<ShaoPaoFire>();
        // Aims at 0–0.9 s, each volley 0.6 s after its aim; the next burst starts at 3.0 s.
        Seconds(1.45f);
        // The ninth volley lands at 0.8 + 0.6 = 1.4 s and the tenth at 1.5 s, so 1.45 s falls
        // between them.
        Assert.Equal(9, gun.volleys);
        Seconds(0.1f);
        Assert.Equal(10, gun.volleys);
        Seconds(2.0f);
        Assert.Equal(10, gun.volleys);
        Seconds(1.1f);
        // At 4.65 s the second burst is complete: its last aim is at 3.9 s and that volley lands
        // at 4.5 s.
        Assert.Equal(20, gun.volleys);
    }

    [Fact]
    public void The_sentry_ignores_enemies_beyond_twice_its_reach()
    {
        Enemy(new Vector3(0, 0, 21));
        var gun = new SceneObject("Sentry").AddComponent<ShaoPaoFire>();
        Seconds(3f);
        Assert.Equal(0, gun.volleys);
    }
}
