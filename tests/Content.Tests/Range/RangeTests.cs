/*
 * Checks the training yard: its targets, the props that can be picked up and the state it reports.
 * The constructor loads the yard for each test and keeps the parts the scene publishes. Tests then
 * hit a target by sending it hit-protocol messages, the way weapons reach it, and read back its
 * hit points, label, collider and pieces. Damage carries over from one message to the next within
 * a test, so the order of the blows matters.
 */
using Metroguard.Content.Range;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Tests.Range;

public sealed class RangeTests : IDisposable
{
    private readonly RuntimeFixture harness = new(seed: 3, dataFolder: true, settings: new Dictionary<string, string> { ["hero"] = "1" });
    private readonly RangeScene.Parts parts;

    public RangeTests()
    {
        var rt = harness.Runtime;
        GameContent.Register(rt);
        rt.Scenes.Load(RangeScene.Name);
        harness.Frames(2);
        // Current is read only after the scene has loaded and run two frames.
        parts = RangeScene.Current!;
    }

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// 30 of 120 gives 0.25. Values below zero stop at 0 and values above full stop at 1; a full
    /// value of 0 gives 0 instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(30, 120, 0.25f)]
    [InlineData(0, 100, 0f)]
    [InlineData(-40, 100, 0f)]
    [InlineData(130, 100, 1f)]
    [InlineData(5, 0, 0f)]
    public void The_label_fill_is_the_share_of_hit_points_left_clamped_to_0_and_1(int hp, int full, float fill)
    {
        Assert.Equal(fill, RangeTarget.Fill(hp, full), 4);
    }

    [Fact]
    public void The_yard_holds_six_targets_and_a_soldier_squad_each_answering_hits_with_its_hit_points()
    {
        // Compares in order, so the six named targets come first and the squad follows, numbered
        // from 0.
        Assert.Equal(
            new[] { RangeScene.Soldier, RangeScene.Jeep, RangeScene.Tank, RangeScene.Helicopter, RangeScene.TrafficCar, RangeScene.Wall }
                .Concat(Enumerable.Range(0, RangeScene.SquadSize).Select(i => RangeScene.Squad + i)),
            parts.Targets.Select(t => t.SceneObject.Name));
        Assert.NotNull(parts.Hero.GetComponent<PlayerSkillCtrlBase>()!.projectileActor);
        var jeep = parts.Target(RangeScene.Jeep);
        jeep.SceneObject.SendMessage(HitProtocol.BeAttack, 60);
        // A hit without an amount costs one point, so the two messages take 61 and leave 89 of
        // 150.
        jeep.SceneObject.SendMessage(HitProtocol.BeAttack);
        Assert.Equal(150 - 61, jeep.HP);
        // The same hit points are also held on the ArticalTag, and both must change together.
        Assert.Equal(jeep.HP, jeep.GetComponent<ArticalTag>()!.helth);
        Assert.Equal(RangeTarget.Fill(jeep.HP, 150), jeep.hpLabel!.fill!.FillAmount, 4);
        Assert.Contains("89/150", jeep.hpLabel.text!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void Props_and_the_car_can_be_picked_up_and_carry_a_trigger_for_their_thrown_contact()
    {
        var grabbable = SceneObject.FindObjectsOfType<ArticalTag>().Where(t => t.isGrabable).Select(t => t.SceneObject).ToList();
        Assert.Contains(grabbable, o => o.Name == RangeScene.TrafficCar);
        // The car is taken out first, as the collider rules below are checked for the four props
        // only.
        var props = grabbable.Where(o => o.Name != RangeScene.TrafficCar).ToList();
        Assert.Equal(4, props.Count);
        // Each prop needs two box colliders at least: a solid one to rest on and a trigger to
        // report what it touches when thrown.
        Assert.All(props, o =>
        {
            Assert.NotNull(o.GetComponent<RigidBody>());
            Assert.Contains(o.GetComponents<BoxCollider>(), c => c.IsTrigger);
            Assert.Contains(o.GetComponents<BoxCollider>(), c => !c.IsTrigger);
        });
    }

    [Fact]
    public void A_target_falls_at_zero_ignores_further_hits_and_stands_again_after_five_seconds()
    {
        var car = parts.Target(RangeScene.TrafficCar);
        // Far more than the car has, to show that hit points stop at 0 and do not go negative. The
        // second hit must not count as another death.
        car.SceneObject.SendMessage(HitProtocol.BeAttack, 1050);
        car.SceneObject.SendMessage(HitProtocol.BeAttack, 10);
        Assert.Equal(0, car.HP);
        Assert.Equal(1, car.deaths);
        // The collider is off while the target is down and must come back with the hit points.
        Assert.False(car.GetComponent<BoxCollider>()!.Enabled);
        // Looks on both sides of the five seconds: still down at 4.9 s, standing with 100 points
        // at 5.1 s.
        harness.Seconds(4.9f);
        Assert.Equal(0, car.HP);
        harness.Seconds(0.2f);
        Assert.Equal(100, car.HP);
        Assert.True(car.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_wall_crumbles_a_brick_at_a_time_and_falls_on_the_ninth_blow()
    {
        var wall = parts.Target(RangeScene.Wall);
        Assert.All(wall.pieces, p => Assert.True(p.ActiveSelf));
        // The wall starts with 450 points and a blow takes 50, so eight blows leave 450 - 400 = 50
        // and the ninth brings it to 0.
        for (var i = 0; i < 8; i++) wall.SceneObject.SendMessage(HitProtocol.Broken);
        Assert.Equal(50, wall.HP);
        // The pieces go step by step with the damage, and the last two stay until the final blow.
        Assert.Equal(2, wall.pieces.Count(p => p.ActiveSelf));
        wall.SceneObject.SendMessage(HitProtocol.Broken);
        Assert.Equal(0, wall.HP);
        Assert.All(wall.pieces, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void The_state_dump_reports_hit_points_blood_lock_and_fire_mode()
    {
        // Reads the yard untouched, so these are the starting values. A renamed key gives null and
        // fails at the cast or lookup.
        var range = RangeState.Describe()!;
        Assert.Equal(100, (int)range["targets"]![RangeScene.Soldier]!["hp"]!);
        Assert.Equal(450, (int)range["targets"]![RangeScene.Wall]!["hp"]!);
        Assert.Equal(1000, (int)range["blood"]!);
        Assert.Equal("idle", (string?)range["mode"]);
        // Nothing is locked until the fire key is held.
        Assert.Null((string?)range["locked"]);
    }
}
