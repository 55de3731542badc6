/*
 * Checks how ground units choose where to go and how fast, for GroundPosMove (hunters and
 * patrollers) and the older NormalEnemyCtrl. A test places a unit by hand, lets game time pass so
 * that the unit decides anew, then reads its destination, speed or animator values. The hero stays
 * at the origin, so a unit's distance to it follows from the unit's position alone. Waits matter:
 * an assertion made straight after moving or hitting a unit would still see the earlier decision.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Enemies;

public sealed class MoverTests : EnemyTest
{
    private GroundPosMove Unit(Vector3 at, bool hunter, Action<GroundPosMove>? setup = null)
    {
        // Built inactive so that the fields below, and those set by the caller's setup, are in
        // place before the unit is enabled.
        var o = Soldier(at, hp: 50, active: false);
        var move = o.GetComponent<GroundPosMove>()!;
        move.isMovePlayer = hunter;
        move.trackingDis = new Vector2(2, 3);
        setup?.Invoke(move);
        o.SetActive(true);
        return move;
    }

    /// <summary>
    /// Reads the value that reached the animator; moveSpeedTurns is the mover's own, and the two
    /// are checked separately.
    /// </summary>
    private static float Gait(GroundPosMove m) => m.GetComponent<Animator>()!.GetFloat("MoveSpeed");

    [Fact]
    public void A_hunter_runs_to_a_point_in_front_of_the_hero_stands_next_to_it_and_chases_again()
    {
        var move = Unit(new Vector3(0, 0, 10), hunter: true);
        Seconds(0.8f);
        Assert.Equal(2f, move.moveSpeedTurns);
        // The destination lies two units from the hero, back along the unit's facing. For a unit
        // looking straight at the hero from +Z, forward is (0, 0, -1) and the point is (0, 0, 2).
        Assert.Equal(Hero.Transform.Position - move.Transform.Forward * 2, move.moveDestination);

        // 2.5 lies between the two trackingDis values, 2 and 3, where the unit stands still; 12
        // further down is well past both, so the chase resumes.
        move.Transform.Position = new Vector3(0, 0, 2.5f);
        Seconds(0.2f);
        Assert.Equal(0f, move.moveSpeedTurns);
        Assert.Equal(0f, Gait(move));

        move.Transform.Position = new Vector3(0, 0, 12f);
        Seconds(0.4f);
        Assert.Equal(2f, move.moveSpeedTurns);
        Assert.Equal(2f, Gait(move));
    }

    [Fact]
    public void A_hit_patroller_chases_at_double_speed_and_gives_up_after_its_chase_time()
    {
        var route = new SceneObject("Route");
        new SceneObject("P0", route.Transform).Transform.Position = new Vector3(30, 0, 0);
        new SceneObject("P1", route.Transform).Transform.Position = new Vector3(30, 0, 10);
        var move = Unit(new Vector3(20, 0, 0), hunter: false, m =>
        {
            m.moveDirGroup = route.Transform;
            m.isBeattackTracking = true;
            // The distance limit is set far out of reach so that only the chase time of 1 s can
            // end the chase. The next test does the reverse, with 100 s and a limit of 15.
            m.activeTrackingDis = 100;
            m.activeTrackingDur = 1f;
            m.activeTrackingStartDis = 5;
        });
        Seconds(0.8f);
        // The unit is bound for P1 although P0 is nearer to its start: 10 units against about 14.
        Assert.Equal(new Vector3(30, 0, 10), move.moveDestination); // walking its route
        Assert.Equal(1f, Gait(move));

        // One point of 50 wounds the unit without killing it.
        move.SceneObject.SendMessage(HitProtocol.BeAttack, 1);
        Seconds(0.2f);
        Assert.Equal(2f, move.moveSpeedTurns);
        Assert.Equal(Hero.Transform.Position - move.Transform.Forward * 2, move.moveDestination);

        Seconds(1.2f); // chase steps of 0.2 s add up past 1 s
        Assert.False(move._isBeAttack);
        // After the chase it takes up the same waypoint it was walking to before the hit.
        Assert.Equal(new Vector3(30, 0, 10), move.moveDestination);
    }

    [Fact]
    public void A_hit_patroller_that_strays_from_its_waypoint_gives_up()
    {
        var route = new SceneObject("Route");
        // With a single waypoint there is no doubt which one the distance is measured from. The
        // unit starts 10 away from it, inside the limit of 15.
        new SceneObject("P0", route.Transform).Transform.Position = new Vector3(30, 0, 0);
        var move = Unit(new Vector3(20, 0, 0), hunter: false, m =>
        {
            m.moveDirGroup = route.Transform;
            m.activeTrackingDis = 15;
            m.activeTrackingDur = 100;
            m.activeTrackingStartDis = 5;
        });
        Seconds(0.8f);
        move.SceneObject.SendMessage(HitProtocol.BeAttack, 1);
        Seconds(0.4f);
        // Shows that the chase was still on, so the move that follows is what ends it.
        Assert.True(move._isBeAttack);
        move.Transform.Position = new Vector3(10, 0, 0); // 20 from its waypoint
        Seconds(0.2f);
        Assert.False(move._isBeAttack);
        Assert.Equal(1f, move.moveSpeedTurns);
    }

    [Theory]
    [InlineData(49f, true)]
    [InlineData(51f, false)]
    public void A_unit_beyond_its_hide_distance_switches_itself_off(float distance, bool stays)
    {
        // The hide distance is left at its default, which the two rows place between 49 and 51.
        // The far unit is first switched off and taken out of enemyList, and only by the later
        // check is it destroyed.
        var move = Unit(new Vector3(0, 0, distance), hunter: true);
        Seconds(0.8f);
        Assert.Equal(stays, move.SceneObject.ActiveSelf);
        Assert.Equal(stays, Gamemanager.Instance.enemyList.Contains(move.SceneObject));
        Seconds(0.3f);
        Assert.Equal(stays, move.SceneObject.IsAlive);
    }

    [Fact]
    public void A_dead_unit_holds_its_position()
    {
        var move = Unit(new Vector3(0, 0, 10), hunter: true);
        Seconds(0.8f);
        move.SceneObject.SendMessage(HitProtocol.BeAttack, 100);
        Seconds(0.4f);
        // Death replaces the point near the hero with the unit's own position, so there is nothing
        // left to walk to.
        Assert.Equal(move.Transform.Position, move.moveDestination);
    }

    [Theory]
    [InlineData(20f, -3, false, 0.81f)] // 20 <= 19 is false: keeps chasing, speeding up past 0.8 at once
    [InlineData(20f, 0, false, 0f)] // 20 <= 22: stands and fires
    [InlineData(40f, 0, true, -1f)] // hero flying out of reach: holds
    [InlineData(25f, 0, true, 0f)] // hero flying within 30: fires, speed untouched
    public void An_older_soldier_chases_fires_or_holds(float distance, int extra, bool flying, float speed)
    {
        Gm.isFlyStart = flying;
        var o = new SceneObject("Older") { Tag = "Enemy" };
        o.SetActive(false);
        o.Transform.Position = new Vector3(0, 0, distance);
        var anim = o.AddComponent<Animator>();
        var controller = new AnimatorController("Older").AddFloat("Speed").AddFloat("Attack").AddFloat("DieType");
        controller.AddLayer("Base Layer").AddState("Idle");
        anim.Controller = controller;
        var c = o.AddComponent<NormalEnemyCtrl>();
        // The rows depend on randomFitDis being exactly the given number: the reach on the ground
        // is 22 plus it, so -3 gives 19 and a unit at 20 is just outside.
        c.keepRolls = true;
        c.enemyFitType = NormalEnemyCtrl.EnemyFitType.站立;
        c.randomFitDis = extra;
        o.SetActive(true);
        Frames(1);
        // Asks for a decision directly instead of waiting for the unit's own next one.
        c.Tick();
        Assert.Equal(speed, anim.GetFloat("Speed"), 2);
        // Attack is 2 in the chasing row as well; only the unit holding at 40 has 0.
        Assert.Equal(distance == 40f ? 0f : 2f, anim.GetFloat("Attack"));
    }

    [Fact]
    public void An_older_soldier_far_behind_a_flying_hero_is_despawned_without_reward()
    {
        Gm.isFlyStart = true;
        var o = new SceneObject("Older") { Tag = "Enemy" };
        o.Transform.Position = new Vector3(0, 0, 80);
        var c = o.AddComponent<NormalEnemyCtrl>();
        // By now the unit counts as dead, with no health and no place in gameObjectsE, but
        // cirmeValue has not grown. The object itself goes later, within the next 4 s.
        Seconds(1.1f);
        Assert.Equal(0, c.HP);
        Assert.Equal(0, Gm.cirmeValue);
        Assert.DoesNotContain(o, Gm.gameObjectsE);
        Seconds(4f);
        Assert.False(o.IsAlive);
    }
}
