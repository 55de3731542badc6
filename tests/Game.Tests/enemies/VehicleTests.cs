/*
 * Tests jeeps and tanks: visible damage stages, explosion, the parts a wreck leaves, and the
 * tank's aim-and-fire timing. Vehicle builds either kind while inactive, lets a test finish the
 * setup, then activates it. From there tests send hits or let time run and read the stage objects,
 * shot counter, Blood or turret angle. The last test checks the angle arithmetic of TurretTurn by
 * itself.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Enemies;

public sealed class VehicleTests : EnemyTest
{
    /// <summary>
    /// The object stays inactive until HP and the caller's setup are in place, so the components
    /// first run fully configured. The movement type follows T: TANK for TankEnemyCtrl, JIPUCHE for
    /// anything else.
    /// </summary>
    private static SceneObject Vehicle<T>(string name, int hp, Action<SceneObject, T>? setup = null) where T : Modularity.BaseEnemy, new()
    {
        var o = new SceneObject(name) { Tag = "Enemy" };
        o.SetActive(false);
        o.Transform.Position = new Vector3(0, 0, 30);
        var expore = new SceneObject("Expore", o.Transform);
        for (var i = 0; i < 3; i++) new SceneObject("Stage" + i, expore.Transform).SetActive(false);
        o.AddComponent<ArticalTag>();
        o.AddComponent<GroundPosMove>().enemyType = typeof(T) == typeof(TankEnemyCtrl) ? GroundPosMove.EnemyType.TANK : GroundPosMove.EnemyType.JIPUCHE;
        var c = o.AddComponent<T>();
        c.HP = hp;
        setup?.Invoke(o, c);
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// Reads the Expore children in creation order: light damage, heavy damage, explosion.
    /// </summary>
    private static bool[] Stages(SceneObject o) => Enumerable.Range(0, 3).Select(i => o.Transform.Find("Expore")!.GetChild(i).SceneObject.ActiveSelf).ToArray();

    [Fact]
    public void A_jeep_shows_light_then_heavy_damage_then_explodes()
    {
        var jeep = Vehicle<JiPuCarEnemyCtrl>("Jeep", 150);
        Frames(1);
        jeep.SendMessage(HitProtocol.BeAttack, 50); // 100/150 ≤ 0.7
        Assert.Equal([true, false, false], Stages(jeep));
        jeep.SendMessage(HitProtocol.BeAttack, 40); // 60/150 = 0.4
        Assert.Equal([true, true, false], Stages(jeep));
        // 100 against the remaining 60 HP destroys it, which shows the third stage and counts one
        // kill.
        jeep.SendMessage(HitProtocol.BeAttack, 100);
        Assert.True(Stages(jeep)[2]);
        Assert.Equal(1, EnemyCensus.Instance.kills);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_tank_killed_by_the_barrel_pull_leaves_its_grabbable_parts(bool terminates, bool barrelStays)
    {
        SceneObject? barrel = null, hatch = null;
        var tank = Vehicle<TankEnemyCtrl>("Tank", 300, (o, c) =>
        {
            // Only the barrel carries ArticalTag; the hatch is a plain part. Both are listed in
            // ex.
            barrel = new SceneObject("Barrel", o.Transform);
            barrel.AddComponent<ArticalTag>();
            hatch = new SceneObject("Hatch", o.Transform);
            c.ex = [barrel, hatch];
        });
        Frames(1);
        if (terminates) tank.SendMessage(HitProtocol.BeAttackTerminates);
        else tank.SendMessage(HitProtocol.BeAttack, 400);
        // Both kinds of death detach the barrel. After 5.2 s the hatch is gone either way, and the
        // barrel survives only the terminating pull.
        Assert.Null(barrel!.Transform.Parent);
        Assert.Equal(1 + TankEnemyCtrl.BoomExp, Vars.playerInfo.exp);
        Seconds(5.2f);
        Assert.False(hatch!.IsAlive);
        Assert.Equal(barrelStays, barrel.IsAlive);
    }

    [Fact]
    public void A_tank_in_its_band_fires_a_shell_two_seconds_after_each_call_and_none_without_a_flash()
    {
        var flash = new SceneObject("Flash");
        var armed = Vehicle<TankEnemyCtrl>("Tank", 300, (o, c) => { c.fitArea = new Vector2(5, 40); c.cannonFlash = flash; });
        var unarmed = Vehicle<TankEnemyCtrl>("Tank2", 300, (o, c) => c.fitArea = new Vector2(5, 40));
        // First step at 0.7 s: aimed 1 s, turned 1 s, fired at 2.7 s; asked again at 2.9 s, fired at 4.9 s.
        Seconds(5f);
        Assert.Equal(2, armed.GetComponent<TankEnemyCtrl>()!.shots);
        Assert.Equal(0, unarmed.GetComponent<TankEnemyCtrl>()!.shots);
        // Two shells from the armed tank cost 1 each. The one without a cannonFlash fires none and
        // adds no damage.
        Assert.Equal(998, Blood);
    }

    [Fact]
    public void A_tanks_turret_turns_to_the_hero_during_the_second_before_the_shell()
    {
        var flash = new SceneObject("Flash");
        Transform? turret = null;
        var tank = Vehicle<TankEnemyCtrl>("Tank", 300, (o, c) =>
        {
            c.fitArea = new Vector2(5, 40);
            c.cannonFlash = flash;
            turret = new SceneObject("Turret", o.Transform).Transform;
            c.horPaoKou = turret;
        });
        Hero.Transform.Position = new Vector3(20, 0, 30); // due east of the tank
        // First step at 0.7 s, aimed by 1.7 s: half way through the turn at 2.2 s, on target by 2.7 s.
        Seconds(2.2f);
        // Half of the 90-degree turn is 45; the wide range allows for easing and frame steps.
        Assert.InRange(turret!.EulerAngles.Y, 30f, 60f);
        Seconds(0.55f);
        // The third argument is a tolerance of one degree.
        Assert.Equal(90f, turret.EulerAngles.Y, 1f);
        Assert.Equal(1, tank.GetComponent<TankEnemyCtrl>()!.shots);
    }

    /// <summary>
    /// Differences wrap into a half turn either way: 350 to 10 is -340, which becomes 20, and -170
    /// to 170 is 340, which becomes -20. Exactly 180 keeps its plus sign, and whole turns such as
    /// 720 vanish.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(-170f, 170f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 0f, 0f)]
    public void A_turn_takes_the_short_way_round(float from, float to, float delta) =>
        Assert.Equal(delta, TurretTurn.DeltaAngle(from, to), 3f);
}
