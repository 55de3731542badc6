/*
 * Checks two small behaviours in simulated time: how a lone EnemyCtrl notices, chases, dies and
 * revives, and how LjLjManager empties its container after a countdown. Tests build bare scene
 * objects, drive them by messages or direct calls, and step the clock with the inherited Seconds
 * and Frames. Waits are set just before and just after a deadline, so a changed delay fails on one
 * side or the other.
 */
using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Game.Tests.Enemies;

public sealed class OtherEnemyTests : EnemyTest
{
    private EnemyCtrl Watcher(float distance)
    {
        var o = new SceneObject("Watcher") { Tag = "Enemy" };
        o.Transform.Position = new Vector3(0, 0, distance);
        return o.AddComponent<EnemyCtrl>();
    }

    [Theory]
    [InlineData(12f, false)]
    [InlineData(9f, true)]
    public void It_notices_the_hero_only_within_ten(float distance, bool notices)
    {
        var e = Watcher(distance);
        Seconds(1.05f);
        Assert.Equal(notices, e.isFindPlayer);
        Assert.Equal(notices, e.isFire);
    }

    [Fact]
    public void A_hit_from_afar_starts_the_chase()
    {
        var e = Watcher(40f);
        Frames(1);
        e.SceneObject.SendMessage(HitProtocol.BeAttack, 5);
        Assert.True(e.isFindPlayer);
        Assert.True(e.isFire);
    }

    [Fact]
    public void A_killed_watcher_takes_no_damage_for_ten_seconds_then_has_a_hundred_again()
    {
        var e = Watcher(40f);
        e.HP = 30;
        Frames(1);
        // A hit of 50 on 30 HP must end at 0, not at -20.
        e.SceneObject.SendMessage(HitProtocol.BeAttack, 50);
        Assert.Equal(0, e.HP);
        Seconds(9.9f);
        e.SceneObject.SendMessage(HitProtocol.BeAttack, 50);
        Assert.Equal(0, e.HP);
        // 10.1 s after the kill. The hit at 9.9 s neither hurt the watcher nor restarted its wait.
        Seconds(0.2f);
        Assert.Equal(EnemyCtrl.RevivedHP, e.HP);
    }

    [Fact]
    public void The_companion_container_clears_its_children_a_second_after_the_countdown_ends()
    {
        var o = new SceneObject("LjLj");
        var m = o.AddComponent<LjLjManager>();
        new SceneObject("A", o.Transform);
        new SceneObject("B", o.Transform);
        m.StartDesLj(3);
        Seconds(3.9f);
        Assert.Equal(2, o.Transform.ChildCount);
        Seconds(0.2f); // 3 + 1 s after the call
        Assert.Equal(0, o.Transform.ChildCount);
    }

    [Fact]
    public void A_second_countdown_call_only_sets_the_time_left()
    {
        var o = new SceneObject("LjLj");
        var m = o.AddComponent<LjLjManager>();
        new SceneObject("A", o.Transform);
        m.StartDesLj(3);
        Seconds(1.5f);
        // The first tick after this is at 2 s, so clearing falls at 2 + 3 + 1 = 6 s. The checks
        // sit at 5.9 s and 6.1 s; a fresh countdown started here would have cleared at 1.5 + 3 + 1
        // = 5.5 s and failed the first.
        m.StartDesLj(3); // the running countdown goes on from 3 at its next tick (2 s)
        Seconds(4.4f);
        Assert.Equal(1, o.Transform.ChildCount);
        Seconds(0.2f);
        Assert.Equal(0, o.Transform.ChildCount);
    }
}
