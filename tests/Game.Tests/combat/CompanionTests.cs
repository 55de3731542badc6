/*
 * Tests the companion planes that escort the hero: how they fill their slots, soak up damage, and
 * choose, chase and shoot targets. Escort builds a hero whose skill controller has plane templates
 * and slots, and stepping frames lets that controller spawn the planes. The tests then read the
 * planes from the shared Gamemanager list and the taken slots from the controller. A plane exists
 * only after at least one frame, so each test steps once before it touches Planes[0].
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Combat;

public sealed class CompanionTests : CombatTest
{
    /// <summary>
    /// Builds the hero with the given number of slots and the weapon already selected. The weapon
    /// decides whether planes are kept, so the first frame after this call can spawn one.
    /// </summary>
    private (SceneObject Hero, PlayerSkillCtrlBase Skills) Escort(int slots, SpecialSkillType weapon)
    {
        var (hero, skills, _, _) = Hero();
        var group = new SceneObject("Group");
        skills.rebortClass = new PlayerSkillCtrlBase.RebortClass
        {
            rebort = [Rt.Scenes.BuildTemplate(() => new SceneObject("Plane"))],
            fireList = Enumerable.Range(0, 10).Select(i => Rt.Scenes.BuildTemplate(() => new SceneObject("Shot" + i))).ToArray(),
            rebortBornGroup = group.Transform,
            liaoJiTrans = Enumerable.Range(0, slots).Select(i =>
            {
                // Slots are children of the hero and so move with it. With three slots their local
                // x values are -1, 0 and 1.
                var slot = new SceneObject("Slot" + i, hero.Transform);
                slot.Transform.LocalPosition = new Vector3(i - 1, 2, -1);
                return new PlayerSkillCtrlBase.LiaoJiTrans { liaoJiTran = slot.Transform };
            }).ToArray(),
        };
        skills.specialSkillType = weapon;
        return (hero, skills);
    }

    private static List<SceneObject> Planes => Gamemanager.Instance.liaoJiList;

    /// <summary>
    /// Counts occupied slots. This is checked apart from Planes, because a plane can leave the list
    /// before its slot is free again.
    /// </summary>
    private static int Taken(PlayerSkillCtrlBase s) => s.rebortClass.liaoJiTrans.Count(t => t.isInit);

    [Fact]
    public void Robots_spawn_one_companion_a_second_rockets_shoot_them_all_down_and_robots_again_refill_at_once()
    {
        var (_, skills) = Escort(3, SpecialSkillType.机器人);
        Frames(1);
        Assert.Single(Planes);
        Seconds(1f);
        Assert.Equal(2, Planes.Count);
        Seconds(1f);
        Assert.Equal(3, Planes.Count);
        // Two more seconds add nothing, since all three slots are taken.
        Seconds(2f);
        Assert.Equal(3, Planes.Count);
        Assert.All(Planes, p => Assert.Equal(HitProtocol.TagLiaoJi, p.Tag));

        skills.specialSkillType = SpecialSkillType.火箭弹;
        Seconds(1.1f);
        Assert.Empty(Planes);
        // The list is already empty after the first 1.1 s, while the slots are given a second
        // interval to come free.
        Seconds(1.1f);
        Assert.Equal(0, Taken(skills));

        skills.specialSkillType = SpecialSkillType.机器人;
        // The first fill took two seconds after the first plane. This one must bring all three
        // within 1.1 s.
        Seconds(1.1f);
        Assert.Equal(3, Planes.Count);
        Assert.Equal(3, Taken(skills));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(50)]
    public void One_companion_absorbs_thirty_hits_of_any_size_and_the_thirty_first_reaches_the_hero(int size)
    {
        var (_, skills) = Escort(1, SpecialSkillType.机器人);
        Frames(1);
        // Keeps a reference now, because the thirtieth hit takes the plane off the list and it
        // could not be looked up afterwards.
        var plane = Planes[0];
        // Keep the formation from refilling while we count.
        skills.rebortClass.rebort = [];
        var gm = GameManager.Instance;
        var start = gm.blood;
        // Hits are counted, not summed: thirty of size 1 and thirty of size 50 both use up the
        // plane and leave the blood unchanged.
        for (var i = 0; i < 30; i++) gm.BloodChange(size);
        Assert.Equal(start, gm.blood);
        Assert.Empty(Planes);
        gm.BloodChange(size);
        Assert.Equal(start - size, gm.blood);
        // Gives the upkeep time to run, after which the object must be gone and its slot free.
        Seconds(1.1f);
        Assert.False(plane.IsAlive);
        Assert.Equal(0, Taken(skills));
    }

    [Theory]
    [InlineData(20.5f, true)]
    [InlineData(19.5f, false)]
    public void A_companion_shoots_once_more_at_its_target_and_drops_it_beyond_twenty_units(float distance, bool dropped)
    {
        Escort(1, SpecialSkillType.机器人);
        Frames(1);
        var plane = Planes[0].GetComponent<ComPanionPlaneBaseShotting>()!;
        var target = new SceneObject("Target");
        target.Transform.Position = plane.Transform.Position + new Vector3(0, 0, distance);
        plane.targetGameObject = target;
        // Makes a shot due on the very next frame, so exactly one more is expected. At 20.5 units
        // that shot is still fired although the target is dropped in the same frame.
        plane.fireTime = 0;
        var shots = plane.Shots;
        Frames(1);
        Assert.Equal(shots + 1, plane.Shots);
        Assert.Equal(dropped, plane.targetGameObject == null);
    }

    /// <summary>
    /// Two picks explain the three outcomes. With near and far in the pool, a far first pick gives
    /// null, while a near first pick leads to a second draw that may return either one.
    /// </summary>
    [Fact]
    public void Companion_picks_only_when_its_first_random_pick_is_near_and_then_takes_an_independent_second_pick()
    {
        Escort(1, SpecialSkillType.机器人);
        Frames(1);
        var plane = Planes[0].GetComponent<ComPanionPlaneBaseShotting>()!;
        var home = plane.Transform.Position;
        SceneObject At(string name, float z)
        {
            var o = new SceneObject(name) { Tag = HitProtocol.TagEnemy };
            o.Transform.Position = home + new Vector3(0, 0, z);
            return o;
        }
        var near = At("Near", 5);
        var far = At("Far", 40);
        var pool = new List<SceneObject> { far };
        // The source is static and read on demand, so the enemy inserted into this same list later
        // is seen without setting it again.
        ComPanionPlaneBaseShotting.EnemySource = () => pool;
        try
        {
            var picked = new List<SceneObject?>();
            for (var i = 0; i < 40; i++)
            {
                plane.targetGameObject = null;
                plane.fireTime = 0;
                // The plane moves when it has a target, so it is put back each round to keep the
                // distances at 5 and 40.
                plane.Transform.Position = home;
                if (i == 20) pool.Insert(0, near);
                Frames(1);
                picked.Add(plane.targetGameObject);
            }
            // Alone, the far enemy is never taken; with a near one, the second pick sometimes lands far.
            Assert.All(picked.Take(20), p => Assert.Null(p));
            var later = picked.Skip(20).ToList();
            Assert.Contains(later, p => p == near);
            Assert.Contains(later, p => p == far);
            Assert.Contains(later, p => p == null);
        }
        finally
        {
            // Clears the static hook even when an assertion fails, so this pool cannot leak into
            // other tests.
            ComPanionPlaneBaseShotting.EnemySource = null;
        }
    }

    [Fact]
    public void Companion_with_a_near_target_closes_to_five_units_and_takes_the_shooting_pose()
    {
        var (hero, _) = Escort(1, SpecialSkillType.机器人);
        Frames(1);
        var plane = Planes[0].GetComponent<ComPanionPlaneBaseShotting>()!;
        var target = new SceneObject("Target");
        target.Transform.Position = plane.Transform.Position + new Vector3(0, 0, 12);
        plane.targetGameObject = target;
        Seconds(2f);
        Assert.True(plane.isFire);
        // The plane starts 12 units away and must stop near 5. The band reaches down to 4.7
        // because the last movement step may carry it slightly inside.
        Assert.InRange(Vector3.Distance(plane.Transform.Position, target.Transform.Position), 4.7f, 5.01f);
        Assert.True(plane.Shots >= 3);
        _ = hero;
    }
}
