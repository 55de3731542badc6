/*
 * Covers what the heroes do beyond walking: the flyer's locked fire, flames, laser aim and
 * play-time report, the climber's strikes, and damage to all three skins. Tests set flags on the
 * shared GameManager.Instance or press keys, run frames so that the hero's components react, then
 * read the Animator and the controllers. The hero is placed first and given some frames, so its
 * components are running before a flag changes.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Hero;

/// <summary>The flyer's locked fire, the climber's attack states and hits on the hero.</summary>
public sealed class HeroActionTests : HeroTest
{
    public HeroActionTests() => World();

    [Theory]
    // A soldier is fired at from the first locked frame; a non-combatant only after a second of lock.
    [InlineData(EnemyType.普通敌人, 0.1f, true)]
    [InlineData(EnemyType.NPC, 0.9f, false)]
    [InlineData(EnemyType.NPC, 1.1f, true)]
    public void The_flyer_fires_at_a_locked_target_after_its_lock_delay(EnemyType kind, float locked, bool firing)
    {
        var hero = Hero(1, Vector3.Zero);
        Frames(2);
        var target = new SceneObject("Target") { Tag = "Enemy" };
        // Equal x and z offsets from a hero at the origin put the target at a yaw of 45 degrees,
        // the angle expected once the flyer fires.
        target.Transform.Position = new Vector3(6, 0, 6);
        target.AddComponent<ArticalTag>().enemyType = kind;
        var play = GameManager.Instance;
        play.outPos = target;
        play.isLoackEnemy = true;
        Seconds(locked);
        var anim = hero.GetComponent<Animator>()!;
        var iron = hero.GetComponent<IRONEventCtrl>()!;
        Assert.Equal(firing, anim.GetBool("IsFit"));
        // isFiring follows the lock at once, even while IsFit still waits for the delay. The NPC
        // row at 0.9 s relies on that difference.
        Assert.True(hero.GetComponent<PlayerSkillCtrlBase>()!.isFiring);
        if (firing) Assert.Equal(45, hero.Transform.EulerAngles.Y, 1);

        // Losing the lock must clear the whole firing state within one frame, the attackTime
        // counter included.
        play.isLoackEnemy = false;
        Frames(1);
        Assert.False(anim.GetBool("IsFit"));
        Assert.Equal(0, iron.attackTime);
        Assert.False(hero.GetComponent<PlayerSkillCtrlBase>()!.isFiring);
    }

    [Fact]
    public void The_hand_flames_go_out_while_the_flyer_fires_and_every_flame_is_out_on_the_ground()
    {
        var hero = Hero(1, Vector3.Zero);
        Frames(2);
        var iron = hero.GetComponent<IRONEventCtrl>()!;
        var move = hero.GetComponent<PlayerMoveCtrl>()!;
        move.isFly = true;
        Frames(1);
        Assert.All(iron.weiYan, f => Assert.True(f.ActiveSelf));
        GameManager.Instance.isLoackEnemy = true;
        Frames(1);
        // Depends on the order of weiYan: the two hand flames come first, and the third keeps
        // burning during fire.
        Assert.Equal([false, false, true], iron.weiYan.Select(f => f.ActiveSelf));
        move.isFly = false;
        Frames(1);
        Assert.All(iron.weiYan, f => Assert.False(f.ActiveSelf));
    }

    [Theory]
    [InlineData(true, 70f, 70f)]
    [InlineData(false, 70f, 0f)]
    public void With_the_laser_on_the_flyer_turns_to_where_the_camera_looks(bool laser, float cameraYaw, float heroYaw)
    {
        var hero = Hero(1, Vector3.Zero);
        Frames(2);
        CameraObj.Transform.Rotation = MathX.Euler(20, cameraYaw, 0);
        // Sets the camera 6 behind a point 3 above the origin, along its own view, so it looks at
        // that point at any yaw.
        CameraObj.Transform.Position = new Vector3(0, 3, 0) - CameraObj.Transform.Forward * 6;
        GameManager.Instance.isLayzer = laser;
        Frames(1);
        // DeltaAngle compares across the 0/360 seam, so a yaw of 359.9 still counts as close to 0.
        Assert.Equal(0, MathX.DeltaAngle(heroYaw, hero.Transform.EulerAngles.Y), 0);
        // The camera is pitched by 20 degrees, but the hero may take over only the yaw and has to
        // stay upright.
        Assert.Equal(0, hero.Transform.EulerAngles.X, 3);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_climbers_attack_key_plays_one_strike_unless_it_is_swinging(bool swinging, bool strikes)
    {
        var hero = Hero(2, Vector3.Zero);
        Seconds(0.5f);
        // Here isFlyStart stands for a swing in progress, and the attack key has to be ignored
        // while it is set.
        GameManager.Instance.isFlyStart = swinging;
        var ctrl = hero.GetComponent<SPROEEventCtrl>()!;
        var anim = hero.GetComponent<Animator>()!;
        var effect = hero.Transform.Find(SPROEEventCtrl.FitEffectName)!.SceneObject;
        Rt.Input.SetKey(ControlBindings.Current.Attack, true);
        Frames(1);
        Rt.Input.SetKey(ControlBindings.Current.Attack, false);
        Assert.Equal(strikes, anim.GetBool("Fit"));
        Frames(6);
        Assert.Equal(strikes, effect.ActiveSelf);
        Assert.Equal(strikes ? 1 : 0, ctrl.fitIndex);
        // The stick is ignored during the strike.
        var at = hero.Transform.Position;
        ctrl.Move(new Vector3(0, 1, 0));
        // Move shifts the hero within the call, so an unchanged position means the input was
        // refused. In the swinging row no strike runs and the hero does move.
        Assert.Equal(strikes, hero.Transform.Position == at);
        // A second outlasts the strike, after which the flag, the effect and the index must all be
        // reset.
        Seconds(1);
        Assert.False(anim.GetBool("Fit"));
        Assert.False(effect.ActiveSelf);
        Assert.Equal(0, ctrl.fitIndex);
        Assert.False(ctrl.isFit);
    }

    [Fact]
    public void A_strike_end_of_an_older_strike_keeps_the_attack_on()
    {
        var hero = Hero(2, Vector3.Zero);
        Frames(2);
        var ctrl = hero.GetComponent<SPROEEventCtrl>()!;
        var anim = hero.GetComponent<Animator>()!;
        ctrl.OnFitStart(2);
        // An end event counts only if its number matches the strike in progress. Here strike 2 has
        // begun, so the late end of strike 1 must not cut it short.
        ctrl.FitEnd(1);
        Assert.True(anim.GetBool("Fit"));
        Assert.Equal(2, ctrl.fitIndex);
        ctrl.FitEnd(2);
        Assert.False(anim.GetBool("Fit"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void An_enemy_shot_of_1_costs_the_hero_1_blood(int skin)
    {
        var hero = Hero(skin, Vector3.Zero);
        Frames(2);
        var play = GameManager.Instance;
        var before = play.blood;
        // The hit goes to the PlayerEvent child, not to the hero's root, with the damage as the
        // message value. Blood is kept in GameManager, so the loss is read there for every skin.
        hero.Transform.Find("PlayerEvent")!.SceneObject.SendMessage(HitProtocol.BeAttack, 1);
        Assert.Equal(before - 1, play.blood);
        // Matches the wording of the log line, so changing that text breaks this test.
        Assert.True(Logs.Contains("受到了攻击"));
    }

    [Theory]
    // Play time counts in 20-s steps from 1, in story mode only.
    [InlineData(2, "摘要：3")]
    [InlineData(1, "摘要：1")]
    public void The_flyer_reports_its_play_time_once_at_the_first_pause(int gameType, string value)
    {
        Vars.GameType = gameType;
        var ads = Orvyn_ADS_GOOGLE.Instance;
        var hero = Hero(1, Vector3.Zero);
        // In story mode, game type 2, 45 s hold two full steps of 20 s, giving 1 + 2 = 3. In game
        // type 1 the value stays at 1.
        Seconds(45);
        Rt.SetPaused(true);
        Rt.SetPaused(false);
        Rt.SetPaused(true);
        // A second pause and the hero's destruction follow the first report, and neither may send
        // another.
        SceneObject.Destroy(hero);
        Frames(2);
        var sent = ((LocalAnalytics)ads.analyticsPlatform!).Records.Where(r => r.Name == IRONEventCtrl.PlayTimeEvent).ToList();
        Assert.Single(sent);
        Assert.Equal(1, sent[0].Count);
        Assert.Equal(value, sent[0].Values[IRONEventCtrl.PlayTimeKey]);
    }
}
