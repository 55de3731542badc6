/*
 * Drives a soldier's SliodeEnemyCtrl directly through FitPlayer or hit messages, then reads the
 * results from its Animator, the hero's Blood and the reward counters. SoldierAt prepares each
 * soldier and runs one frame before handing it over. Shots land about a second after the call, so
 * tests that expect damage must step time past that delay.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Enemies;

public sealed class SoldierTests : EnemyTest
{
    private (SliodeEnemyCtrl Ctrl, Animator Anim) SoldierAt(float distance)
    {
        var o = Soldier(new Vector3(0, 0, distance), hp: 50);
        Frames(1);
        var ctrl = o.GetComponent<SliodeEnemyCtrl>()!;
        // Set after the first frame, and every test here runs with this value.
        ctrl.fitType = 2;
        return (ctrl, o.GetComponent<Animator>()!);
    }

    [Theory]
    [InlineData(4f, 0f, 2)] // standing: its own variant
    [InlineData(4f, 2f, 3)] // on the move
    [InlineData(3f, 1f, 3)] // band edges are inside
    [InlineData(5f, 0f, 2)]
    [InlineData(6f, 0f, 0)] // out of the band: stops attacking
    [InlineData(2.5f, 0f, 0)]
    public void Attack_type_follows_distance_and_gait(float distance, float speed, int expect)
    {
        var (ctrl, anim) = SoldierAt(distance);
        // 9 is none of the expected results, so even an expected 0 proves that FitPlayer wrote the
        // parameter.
        anim.SetInteger("AttackType", 9);
        ctrl.FitPlayer(speed);
        Assert.Equal(expect, anim.GetInteger("AttackType"));
    }

    [Fact]
    public void Two_calls_in_the_band_fire_one_shot_a_second_after_the_first()
    {
        var (ctrl, _) = SoldierAt(4f);
        // Both ends are 7, which makes the loss exact: 1000 - 7 = 993.
        ctrl.fitDamageArea = new Vector2(7, 7);
        ctrl.FitPlayer(0);
        Seconds(0.2f);
        ctrl.FitPlayer(0);
        // The checks fall 0.95 s, 1.05 s and 2.55 s after the first call. A shot queued by the
        // second call would land near 1.2 s and show as 986 at the last check.
        Seconds(0.75f);
        Assert.Equal(1000, Blood);
        Seconds(0.1f);
        Assert.Equal(993, Blood);
        Seconds(1.5f);
        Assert.Equal(993, Blood);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_soldier_killed_by_a_car_or_a_shot_drops_two_coins_and_pays(bool byCar)
    {
        var coin = new SceneObject("Coin");
        coin.SetActive(false);
        coin.AddComponent<CoinMark>();
        Vars.res.money = "PreFabs/Coin";
        Harness.Runtime.Resources.Register("PreFabs/Coin", () => coin);
        var (ctrl, anim) = SoldierAt(20f);
        if (byCar) ctrl.SceneObject.SendMessage(HitProtocol.BeAttackCar);
        else ctrl.SceneObject.SendMessage(HitProtocol.BeAttack, 500);
        // The hidden template also carries CoinMark and is found with includeInactive, so one is
        // subtracted.
        Assert.Equal(2, SceneObject.FindObjectsOfType<CoinMark>(includeInactive: true).Length - 1);
        Assert.Equal(1, Vars.playerInfo.exp);
        Assert.Equal(1, Gm.cirmeValue);
        Assert.Equal(1, anim.GetInteger("DieType"));
        if (byCar) Assert.False(ctrl.hpCube!.ActiveSelf);
    }

    [Fact]
    public void A_newer_shot_with_a_companion_costs_the_hero_nothing()
    {
        var companion = new SceneObject("LiaoJi");
        var probe = companion.AddComponent<MessageProbe>();
        Gamemanager.Instance.liaoJiList.Add(companion);
        var (ctrl, _) = SoldierAt(4f);
        ctrl.FitPlayer(0);
        Seconds(1.1f);
        Assert.Equal(1000, Blood);
        // The companion's probe gets a single hit of 1 while Blood stays at 1000.
        Assert.Equal([1], probe.hits);
    }

    private sealed class CoinMark : Behaviour { }
}
