/*
 * Tests the spawners against simulated time: the crime-level BornEnemySystem, the BornEnemyGroup
 * used by roads and missions, and the older TanksBorn. Inactive template objects stand for each
 * enemy kind, and Spawner and Group wire them to road points whose isBeLook flag says whether a
 * point is on screen. A typical test builds the scene, lets the spawner start, sets the crime
 * level or flag it reacts to, and then counts list entries or live objects around a deadline. The
 * order matters, because the crime spawner zeroes the level as it starts and would wipe one set
 * earlier.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Enemies;

public sealed class SpawnTests : EnemyTest
{
    private readonly SceneObject soldierA;
    private readonly SceneObject soldierB;
    private readonly SceneObject heli;

    public SpawnTests()
    {
        // Templates are inactive and 100 units below the ground, so a copy that was never placed
        // would show up in the position checks.
        soldierA = Soldier(new Vector3(0, -100, 0), name: "SoldierA", active: false);
        soldierB = Soldier(new Vector3(0, -100, 0), name: "SoldierB", active: false);
        heli = Helicopter(new Vector3(0, -100, 0), active: false);
    }

    private static SceneObject Kind(string name)
    {
        var o = new SceneObject(name) { Tag = "Enemy" };
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The position in bornE is the kind: 0 soldiers, 2 cars, 3 helicopters, 4 tanks, with slot 1
    /// left empty. Reordering the entries would change which quota applies to which kind, and the
    /// warning test looks for the text "slot 0".
    /// </summary>
    private static BornEnemyInfo Row(SceneObject? soldier, int soldiers, int cars = 0, int helis = 0, int tanks = 0,
        SceneObject? car = null, SceneObject? heli = null, SceneObject? tank = null) => new()
        {
            bornE =
            [
                new BornE { enemyType = soldier, enemyTypeIndex = soldiers },
                new BornE(),
                new BornE { enemyType = car, enemyTypeIndex = cars },
                new BornE { enemyType = heli, enemyTypeIndex = helis },
                new BornE { enemyType = tank, enemyTypeIndex = tanks },
            ],
        };

    /// <summary>A road of hidden points 30 units out and the crime spawner over it.</summary>
    private (Modularity.BornEnemySystem System, List<RoadPoint> Points) Spawner(params BornEnemyInfo[] rows)
    {
        var road = new SceneObject("Road");
        road.AddComponent<RoadPoint>();
        var points = new List<RoadPoint>();
        for (var i = 0; i < 3; i++)
        {
            // Points stand at x = 30, 35 and 40, so a spawn position tells which point was chosen.
            var p = new SceneObject("Point" + i, road.Transform);
            p.Transform.Position = new Vector3(30 + i * 5, 0, 0);
            points.Add(p.AddComponent<RoadPoint>());
        }
        var o = new SceneObject("BornEnemySystem");
        var finder = o.AddComponent<TrafficSystem_4>();
        finder.bornTraffic = road.Transform;
        var system = o.AddComponent<Modularity.BornEnemySystem>();
        system.bornEnemyTrans = finder;
        // One row per crime level, level 1 using the first. Shorter lists are padded to five with
        // empty rows, so a test with two rows has quotas only for levels 1 and 2.
        system.enemysInfo.bornEnemyInfo = rows.Length == 5 ? rows : [.. rows, .. Enumerable.Repeat(Row(null, 0), 5 - rows.Length)];
        return (system, points);
    }

    private int Live(string name) => SceneObject.FindObjectsOfType<Modularity.BaseEnemy>().Count(e => e.SceneObject.Name.StartsWith(name, StringComparison.Ordinal));

    [Fact]
    public void A_killed_soldier_is_replaced_within_one_cycle_out_of_sight()
    {
        var (system, points) = Spawner(Row(soldierA, 1), Row(soldierA, 4));
        Seconds(0.6f); // the spawner has zeroed the crime level
        Gm.cirmeLV = 2;
        Seconds(4.5f); // a level read at 2.5 s is acted on after that read's 2-s wait
        var list = system.enemysInfo.normalEnemyList;
        Assert.Equal(4, list.Count);
        // With every point hidden, all four use the first one, lifted one unit on Y.
        Assert.All(list, u => Assert.Equal(points[0].Transform.Position + Vector3.UnitY, u.Transform.Position));

        list[0].SendMessage(HitProtocol.BeAttack, 100);
        list[0].SetActive(false); // what a despawn does; a corpse is destroyed 5 s later
        // The list drops an inactive member at once, without waiting for a cycle. The variable is
        // the system's own list, so later counts see its changes.
        Assert.Equal(3, list.Count);
        Seconds(5.02f);
        Assert.Equal(4, list.Count);
        // The replacement must also have come in out of view, which the census counts separately.
        Assert.Equal(0, EnemyCensus.Instance.spawnedInView);
    }

    [Fact]
    public void A_corpse_leaves_the_list_when_it_is_removed_and_is_replaced_at_the_next_cycle()
    {
        var (system, _) = Spawner(Row(soldierA, 2));
        Seconds(0.6f);
        Gm.cirmeLV = 1;
        Seconds(4.5f);
        var list = system.enemysInfo.normalEnemyList;
        Assert.Equal(2, list.Count);
        list[0].SendMessage(HitProtocol.BeAttack, 100);
        // Nothing despawns this corpse, so it holds its place until removal 5 s after death: still
        // 2 at 4.9 s, then 1 at 5.1 s. Only then is there a gap to fill, and the next cycle closes
        // it within another 5.1 s.
        Seconds(4.9f);
        Assert.Equal(2, list.Count); // the corpse still counts
        Seconds(0.2f);
        Assert.Single(list);
        Seconds(5.1f);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void While_the_hero_flies_only_helicopters_are_topped_up()
    {
        var car = Kind("Jeep");
        var tank = Kind("Tank");
        Spawner(Row(null, 0, cars: 2, helis: 1, tanks: 1, car: car, heli: heli, tank: tank));
        // Set before the first cycle, so no car or tank can slip in ahead of the flag.
        Gm.isFlyStart = true;
        Seconds(0.6f);
        Gm.cirmeLV = 1;
        Seconds(8f);
        Assert.Single(SceneObject.FindObjectsOfType<AirMove>());
        // The hidden Jeep and Tank templates share this tag and prefix, so the check relies on the
        // tag search leaving out inactive objects.
        Assert.DoesNotContain(SceneObject.FindAllWithTag("Enemy"), o => o.Name.StartsWith("Jeep") || o.Name.StartsWith("Tank"));

        Gm.isFlyStart = false;
        // Landing needs no new level: one more cycle brings the two cars and the tank that were
        // held back.
        Seconds(5.1f);
        Assert.Equal(2, SceneObject.FindAllWithTag("Enemy").Count(o => o.Name.StartsWith("Jeep")));
        Assert.Single(SceneObject.FindAllWithTag("Enemy"), o => o.Name.StartsWith("Tank"));
    }

    [Fact]
    public void A_level_change_mid_cycle_changes_templates_at_once_but_not_that_cycles_quota()
    {
        var (system, _) = Spawner(Row(soldierA, 3), Row(soldierB, 5));
        Seconds(0.6f);
        Gm.cirmeLV = 1;
        // Step in 5-ms frames so each 0.01-s spawn gap lands in a frame of its own.
        Harness.TryUntil(() => system.enemysInfo.normalEnemyList.Count == 1, 5f, dt: 0.005f);
        // The cycle began with level 1's quota of 3 and one SoldierA is already out. The other two
        // take the new level's template, giving A, B, B, and the total stays 3 rather than 5.
        Gm.cirmeLV = 2;
        // 20 frames of 5 ms cover 0.1 s, enough for the remaining 0.01-s gaps but far short of the
        // next cycle.
        Harness.Frames(20, 0.005f);
        // Both template names are eight characters long; cutting there ignores whatever follows in
        // a copy's name.
        var names = system.enemysInfo.normalEnemyList.Select(o => o.Name[..8]).ToArray();
        Assert.Equal(["SoldierA", "SoldierB", "SoldierB"], names);
        // The next cycle reads level 2's quota and tops the three up to 5, keeping the SoldierA
        // already there.
        Seconds(5.1f);
        Assert.Equal(5, system.enemysInfo.normalEnemyList.Count);
    }

    [Fact]
    public void Siege_mode_fights_at_the_top_level_from_the_start()
    {
        // The mode must be in place before the spawner is built, since no level is set by hand
        // here and 5 is expected at the first check.
        Vars.GameType = 3;
        Gamemanager.Instance.manager = Vars;
        var (system, _) = Spawner(Row(soldierA, 1), Row(soldierA, 1), Row(soldierA, 1), Row(soldierA, 1), Row(soldierB, 2));
        Seconds(1.1f); // the finder's first pass is at 1 s
        Assert.Equal(5, Gm.cirmeLV);
        // Only the fifth row uses SoldierB, so two of them prove that the top row was read.
        Assert.Equal(2, system.enemysInfo.normalEnemyList.Count(o => o.Name.StartsWith("SoldierB")));
    }

    [Fact]
    public void No_spawn_while_every_road_point_is_in_view_and_none_in_a_later_seen_point()
    {
        var (system, points) = Spawner(Row(soldierA, 2));
        // Points in view are barred as spawn spots. With all three barred the spawner has to wait,
        // not fall back on a visible one.
        foreach (var p in points) p.isBeLook = true;
        Seconds(0.6f);
        Gm.cirmeLV = 1;
        Seconds(6f);
        Assert.Empty(system.enemysInfo.normalEnemyList);
        points[2].isBeLook = false;
        // One second is enough, so a blocked spawn is retried well before a full 5-s cycle. Both
        // soldiers must use the only hidden point, at x = 40.
        Seconds(1f);
        Assert.Equal(2, system.enemysInfo.normalEnemyList.Count);
        Assert.All(system.enemysInfo.normalEnemyList, u => Assert.Equal(points[2].Transform.Position + Vector3.UnitY, u.Transform.Position));
    }

    [Fact]
    public void A_missing_template_is_reported_once_and_does_not_stall_the_other_kinds()
    {
        // Slot 0 asks for two soldiers but has no template, while slot 3 can be filled.
        Spawner(Row(null, 2, helis: 1, heli: heli));
        Seconds(0.6f);
        Gm.cirmeLV = 1;
        // Long enough for more than one cycle, so a warning repeated each cycle would be counted
        // twice.
        Seconds(11f);
        Assert.Single(SceneObject.FindObjectsOfType<AirMove>());
        Assert.Single(Logs.Warnings, w => w.Contains("slot 0"));
    }

    /// <summary>
    /// Builds a group with its IsBorn and Npc children, one waypoint under IsBorn, and two road
    /// points at x = 10 and 11. The single config row always uses soldierA; allSeen puts both
    /// points on screen.
    /// </summary>
    private BornEnemyGroup Group(bool allSeen, int count = 2)
    {
        var o = new SceneObject("Group");
        var route = new SceneObject("IsBorn", o.Transform);
        new SceneObject("W0", route.Transform).Transform.Position = new Vector3(5, 0, 5);
        new SceneObject("Npc", o.Transform);
        var g = o.AddComponent<BornEnemyGroup>();
        g.bornEnemyConfig = [new BornEnemyConfig { enemy = [soldierA], enemyCount = count }];
        for (var i = 0; i < 2; i++)
        {
            var p = new SceneObject("GP" + i);
            p.Transform.Position = new Vector3(10 + i, 0, 0);
            var rp = p.AddComponent<RoadPoint>();
            rp.isBeLook = allSeen;
            g.roadTaskList.Add(rp);
        }
        return g;
    }

    [Fact]
    public void A_group_whose_points_are_all_on_screen_spawns_nothing_until_one_is_hidden()
    {
        var g = Group(allSeen: true);
        Seconds(15f);
        // initNpc turns true even though nothing was spawned, so it can't be read as "members
        // exist".
        Assert.True(g.initNpc);
        Assert.Empty(g.enemyList);
        // Freeing the second point makes the group try again within 4.1 s. Both members then stand
        // exactly at x = 11, without the one-unit lift of the crime spawner.
        g.roadTaskList[1].isBeLook = false;
        Seconds(4.1f);
        Assert.Equal(2, g.enemyList.Count);
        Assert.All(g.enemyList, m => Assert.Equal(new Vector3(11, 0, 0), m.Transform.Position));
        Assert.All(g.enemyList, m => Assert.False(m.GetComponent<GroundPosMove>()!.isMovePlayer));
    }

    [Fact]
    public void A_group_removes_its_members_when_the_hero_leaves()
    {
        var g = Group(allSeen: false, count: 1);
        Seconds(2.5f);
        Assert.Single(g.enemyList);
        // 40 units from the group, which stands at the default position. Removal is allowed 10.5 s
        // and also clears initNpc.
        Hero.Transform.Position = new Vector3(0, 0, 40);
        Seconds(10.5f);
        Assert.False(g.initNpc);
        Assert.Empty(g.enemyList);
    }

    [Fact]
    public void A_mission_group_spawns_its_rows_in_order_then_lets_the_mission_start()
    {
        var car = Kind("MissionCar");
        var o = new SceneObject("MissionGroup");
        new SceneObject("IsBorn", o.Transform);
        new SceneObject("Npc", o.Transform);
        var g = o.AddComponent<BornEnemyGroup>();
        g.isMession = true;
        // Rows are worked through in list order. The two rows with a count of 0 add nothing and
        // must not block the cars behind them.
        g.bornEnemyConfig =
        [
            new BornEnemyConfig { enemy = [soldierA], enemyCount = 3 },
            new BornEnemyConfig { enemy = [soldierA], enemyCount = 0 },
            new BornEnemyConfig { enemy = [soldierA], enemyCount = 0 },
            new BornEnemyConfig { enemy = [car], enemyCount = 2 },
        ];
        Frames(1);
        // The first member appears in the first frame and the second within the next 0.21 s, so
        // members come one at a time.
        Assert.Single(g.enemyList);
        Seconds(0.21f);
        Assert.Equal(2, g.enemyList.Count);
        // The mission stays closed while the group is incomplete; the flag is true once all five
        // are out.
        Assert.False(Gamemanager.Instance.isStaratMession);
        Seconds(0.8f);
        // Cuts each name to its template's length, 8 for SoldierA and 10 for MissionCar, and so
        // checks kind and order together.
        Assert.Equal(["SoldierA", "SoldierA", "SoldierA", "MissionCar", "MissionCar"], g.enemyList.Select(m => m.Name[..(m.Name.StartsWith("S") ? 8 : 10)]));
        Assert.True(Gamemanager.Instance.isStaratMession);
    }

    [Fact]
    public void Mission_soldiers_spawned_far_from_the_hero_stay_until_killed()
    {
        // The level moves the hero to its start, well beyond a hunter's hide distance from the group.
        var o = new SceneObject("MissionGroup");
        o.Transform.Position = new Vector3(80, 0, 0);
        new SceneObject("IsBorn", o.Transform);
        new SceneObject("Npc", o.Transform);
        var g = o.AddComponent<BornEnemyGroup>();
        g.isMession = true;
        g.bornEnemyConfig = [new BornEnemyConfig { enemy = [soldierA], enemyCount = 3 }];
        Seconds(3f);
        Assert.Equal(3, g.enemyList.Count);
        Assert.All(g.enemyList, m => Assert.True(m.ActiveInHierarchy));

        g.enemyList[0].SendMessage(HitProtocol.BeAttack, 1000);
        // 6 s outlasts the 5 s a corpse stays, so only the killed soldier is gone and no
        // replacement has come.
        Seconds(6f);
        Assert.Equal(2, g.enemyList.Count);
    }

    [Fact]
    public void The_older_tank_spawner_adds_one_tank_to_two_and_activates_it_after_two_seconds()
    {
        var tank = Kind("OldTank");
        var o = new SceneObject("TanksBorn");
        new SceneObject("BornTrans_1", o.Transform).Transform.Position = new Vector3(0, 0, 100);
        new SceneObject("BornTrans_2", o.Transform).Transform.Position = new Vector3(0, 0, -100);
        var keep = new SceneObject("Tanks");
        new SceneObject("T1", keep.Transform);
        new SceneObject("T2", keep.Transform);
        var born = o.AddComponent<TanksBorn>();
        born.tanks = tank;
        born.tanksTrans = keep.Transform;
        // Raised before any time passes, so the spawner's first check already sees it.
        Gm.cirmeValue = 6;
        Seconds(10.1f);
        Assert.Equal(3, keep.Transform.ChildCount);
        var added = keep.Transform.GetChild(2);
        // The tank joins the container before it is switched on; until then it counts as a child
        // but is inactive.
        Assert.False(added.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, -100), added.Position);
        Seconds(2f);
        Assert.True(added.SceneObject.ActiveSelf);
        // Another 20 s bring no fourth tank, so three children is where it stops.
        Seconds(20f);
        Assert.Equal(3, keep.Transform.ChildCount);
    }

    [Theory]
    [InlineData(60f, 1)]
    [InlineData(100f, 0)]
    public void The_older_tank_spawner_sends_no_tank_from_a_spot_beyond_its_despawn_range(float away, int sent)
    {
        var tank = new SceneObject("OldTank") { Tag = "Enemy" };
        // Unlike the template in the previous test, this one carries TankVehicle; there, a spot at
        // 100 was still used. The first spot, at 200, is too far in both cases, so the second
        // decides: 60 sends a tank and 100 sends none.
        tank.AddComponent<TankVehicle>();
        tank.SetActive(false);
        var o = new SceneObject("TanksBorn");
        new SceneObject("BornTrans_1", o.Transform).Transform.Position = new Vector3(0, 0, 200);
        new SceneObject("BornTrans_2", o.Transform).Transform.Position = new Vector3(0, 0, -away);
        var keep = new SceneObject("Tanks");
        new SceneObject("T1", keep.Transform);
        new SceneObject("T2", keep.Transform);
        var born = o.AddComponent<TanksBorn>();
        born.tanks = tank;
        born.tanksTrans = keep.Transform;
        Gm.cirmeValue = 6;
        Seconds(10.5f);
        Assert.Equal(2 + sent, keep.Transform.ChildCount);
        Seconds(2f);
        // Two seconds later a sent tank must be active and alive, not despawned on arrival. The
        // filter keeps out the inactive template.
        Assert.Equal(sent, SceneObject.FindObjectsOfType<TankVehicle>().Count(t => t.SceneObject.ActiveInHierarchy && t.HP > 0));
    }
}
