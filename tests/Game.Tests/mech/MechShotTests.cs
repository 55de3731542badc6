/*
 * Drives real collisions between the suit's two weapons and bare targets, each carrying a
 * HitRecorder that keeps the damage values it receives. The missile test takes its cases from
 * Contacts and also reads the hero's blood from the GameManager singleton. The stomp test moves a
 * second enemy in late, to separate the moment of impact from the effect that lingers.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Tests.Combat;

namespace Metroguard.Game.Tests.Mech;

/// <summary>The suit's missile and stomp against what they touch.</summary>
public sealed class MechShotTests : GameTest
{
    /// <summary>
    /// An empty hits list means the target got no message, while [null] means it got one that
    /// carried no damage value. The last row is an enemy missile: the building records nothing, yet
    /// the hero's blood drops by EnemyShotCost.
    /// </summary>
    public static TheoryData<string, bool, int?[], int, bool> Contacts => new()
    {
        // Tag hit, player's missile, hits received, hero's blood after, missile gone.
        { HitProtocol.TagEnemy, true, [100], 1000, true },
        { HitProtocol.TagCar, true, [100], 1000, true },
        { HitProtocol.TagBuildingCanDestory, true, [null], 1000, true },
        { HitProtocol.TagGround, true, [], 1000, true },
        { HitProtocol.TagPlayer, true, [], 1000, false },
        { HitProtocol.TagIS, true, [], 1000, false },
        { HitProtocol.TagBuilding, false, [], 1000 - ISBullect.EnemyShotCost, true },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_missile_answers_each_tag(string tag, bool isPlayer, int?[] hits, int blood, bool gone)
    {
        var target = new SceneObject("Target") { Tag = tag };
        target.Transform.Position = new Vector3(0, 1, 6);
        target.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 1);
        var recorder = target.AddComponent<HitRecorder>();
        var missile = new SceneObject("ISBullect") { Tag = HitProtocol.TagBullects };
        missile.Transform.Position = new Vector3(0, 1, 0);
        // With gravity off and no velocity set here, ISBullect itself has to carry the missile the
        // 6 units to the target within 1.5 s.
        missile.AddComponent<RigidBody>().UseGravity = false;
        var box = missile.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.4f, 0.4f, 1);
        var m = missile.AddComponent<ISBullect>();
        m.dimage = 100;
        m.isPlayer = isPlayer;
        Seconds(1.5f);
        Assert.Equal(hits, recorder.hits);
        Assert.Equal(blood, GameManager.Instance.blood);
        Assert.Equal(gone, !missile.IsAlive);
        // Rows that expect the missile to survive contact still require it to be destroyed once
        // its lifetime has run out.
        Seconds(ISBullect.Life);
        Assert.False(missile.IsAlive);
    }

    [Fact]
    public void A_stomp_hurts_what_stands_in_it_at_once_and_nothing_that_comes_later()
    {
        SceneObject Enemy(string name, Vector3 at)
        {
            var e = new SceneObject(name) { Tag = HitProtocol.TagEnemy };
            e.Transform.Position = at;
            e.AddComponent<BoxCollider>().Size = Vector3.One;
            e.AddComponent<RigidBody>().IsKinematic = true;
            e.AddComponent<HitRecorder>();
            return e;
        }
        var under = Enemy("Under", Vector3.Zero);
        var late = Enemy("Late", new Vector3(0, 0, 10));
        var stomp = new SceneObject("Stomp");
        var box = stomp.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        stomp.AddComponent<ISFootFit>();
        // The stomp has to strike in these frames, because Late only moves into the box afterwards
        // and must stay unhurt.
        Frames(3);
        late.Transform.Position = Vector3.Zero;
        Frames(3);
        // A single 800 after six frames shows that standing in the box costs one hit, not one per
        // frame.
        Assert.Equal([800], under.GetComponent<HitRecorder>()!.hits);
        Assert.Empty(late.GetComponent<HitRecorder>()!.hits);
        Assert.False(box.Enabled);
        Seconds(ISFootFit.ActiveFor + ISFootFit.Life);
        Assert.False(stomp.IsAlive);
    }
}
