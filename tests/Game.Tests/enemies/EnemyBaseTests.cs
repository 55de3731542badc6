/*
 * Hits enemy units and checks what follows: the reward, the removal of the corpse and the health
 * bar, then the attack of the older Enemy type. Damage goes in as a HitProtocol.BeAttack message,
 * and the results are read from the play state set up by EnemyTest (Gm, Vars, EnemyCensus) or from
 * the unit's own objects. Each test that hits a unit runs two frames before its first hit.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Enemies;

public sealed class EnemyBaseTests : EnemyTest
{
    private static readonly Vector3 Far = new(0, 0, 20);

    public static TheoryData<string> Kinds => new() { "soldier", "helicopter" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Two_lethal_hits_in_one_frame_reward_once(string kind)
    {
        var unit = kind == "soldier" ? Soldier(Far, hp: 10) : Helicopter(Far + new Vector3(0, 40, 0), hp: 10);
        var enemy = unit.GetComponent<Modularity.BaseEnemy>()!;
        var tag = unit.GetComponent<ArticalTag>()!;
        enemy.expValue = 2;
        enemy.cirValue = 3;
        Frames(2);
        // No frame runs between the two messages, so the second reaches a unit whose 10 points the
        // first hit of 50 has already used up. Paying per hit would give 4, 6 and 2 below instead
        // of 2, 3 and 1.
        unit.SendMessage(HitProtocol.BeAttack, 50);
        unit.SendMessage(HitProtocol.BeAttack, 50);
        Assert.Equal(2, Vars.playerInfo.exp);
        Assert.Equal(3, Gm.cirmeValue);
        Assert.Equal(1, EnemyCensus.Instance.kills);
        Assert.True(tag.helth <= 0);
    }

    [Fact]
    public void A_dead_soldier_is_removed_after_its_corpse_life()
    {
        var unit = Soldier(Far);
        Frames(2);
        unit.SendMessage(HitProtocol.BeAttack, 100);
        // The two waits bracket the corpse life: still there 4.8 s after the hit, gone at 5.2 s.
        Seconds(4.8f);
        Assert.True(unit.IsAlive);
        Seconds(0.4f);
        Assert.False(unit.IsAlive);
    }

    [Fact]
    public void The_bar_grows_in_stays_ten_seconds_after_the_last_hit_and_shrinks_away()
    {
        var unit = Soldier(Far, hp: 100);
        Frames(2);
        var bar = unit.Transform.Find("Bar")!;
        var full = new Vector3(0.02f, 0.002f, 0.002f);
        // The builder gave the bar its full scale, so zero here means that the unit itself hid it
        // on starting.
        Assert.Equal(Vector3.Zero, bar.LocalScale);

        unit.SendMessage(HitProtocol.BeAttack, 1);
        Seconds(0.1f);
        Assert.InRange(bar.LocalScale.X, 0.002f, 0.018f); // still growing
        Seconds(0.2f);
        Assert.Equal(full, bar.LocalScale);

        Seconds(8.7f); // 9 s after the first hit
        unit.SendMessage(HitProtocol.BeAttack, 1);
        Seconds(9.8f); // 18.8 s: 10 s have not passed since the second hit
        Assert.Equal(full, bar.LocalScale);
        Seconds(0.5f); // 19.3 s: the shrink began at 19 s and takes 0.2 s
        Assert.Equal(Vector3.Zero, bar.LocalScale);
        Assert.False(bar.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The fill's X scale runs from 0 to 100, not to 1: (120 - 90) / 120 leaves 25. The last row is
    /// a hit that takes exactly all health.
    /// </summary>
    [Theory]
    [InlineData(120, 90, 25f)]
    [InlineData(100, 1, 99f)]
    [InlineData(10, 10, 0f)]
    public void The_fill_is_a_percentage_of_full_health(int full, int damage, float expect)
    {
        var unit = Soldier(Far, hp: full);
        Frames(2);
        unit.SendMessage(HitProtocol.BeAttack, damage);
        Assert.Equal(expect, unit.Transform.Find("Bar/Fill")!.LocalScale.X, 3);
    }

    private sealed class OlderUnit : Enemy
    {
    }

    [Fact]
    public void An_older_attack_hits_a_companion_instead_of_the_hero()
    {
        var companions = new[] { new SceneObject("LiaoJi_a"), new SceneObject("LiaoJi_b") };
        var probes = companions.Select(c => c.AddComponent<MessageProbe>()).ToArray();
        Gm.liaoJiList.AddRange(companions);
        var unit = new SceneObject("Older").AddComponent<OlderUnit>();
        unit.StartRoutine(unit.Fit(1f, 40, 13, 2));
        Frames(1);
        Assert.Equal(1000, Blood);
        // The hits of both probes are joined, so it does not matter which companion was picked:
        // one hit of 1 in total, not the 40 that the hero loses in the next test.
        Assert.Equal([1], probes.SelectMany(p => p.hits));
    }

    [Fact]
    public void An_older_attack_waits_for_its_cool_down()
    {
        var unit = new SceneObject("Older").AddComponent<OlderUnit>();
        for (var i = 0; i < 5; i++)
        {
            // Calls start at 0, 0.15, 0.3, 0.45 and 0.6 s, and only the first costs blood: 1000 -
            // 40 = 960. The call after the loop comes at about 1.25 s and lands again.
            unit.StartRoutine(unit.Fit(1f, 40, 13, 2));
            Seconds(0.15f);
        }
        Assert.Equal(960, Blood);
        Seconds(0.5f);
        unit.StartRoutine(unit.Fit(1f, 40, 13, 2));
        Frames(1);
        Assert.Equal(920, Blood);
    }
}
