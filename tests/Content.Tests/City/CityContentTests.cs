/*
 * Looks up objects in the built city and checks their paths, tags, layers, child names and
 * components, and which of them start inactive. The tests call city.Use() first, then go through
 * the static SceneObject and Physics queries, or through the returned layout where the plan is
 * needed for comparison. Many counts are lower bounds, so the city can grow without edits here,
 * while the route counts are derived from CityPlan.Blocks.
 */
using System.Numerics;
using Metroguard.Content.City;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Tests.City;

/// <summary>What later code looks up in the city by name, tag and layer is there.</summary>
[Collection(CityCollection.Name)]
public sealed class CityContentTests(CityFixture city)
{
    /// <summary>
    /// The paths are spelt out and not taken from constants, so renaming an object along one of
    /// them fails here.
    /// </summary>
    public static TheoryData<string> ActivePaths => new()
    {
        "BornEnemySystem/BornTraffic",
        "AiBornCenter/Traffic_NPC",
        "AiBornCenter/Traffic_Car",
        "TanksBorn/BornTrans_1",
        "TanksBorn/BornTrans_2",
        "StoryGameCtrl/Mession_01MovePos",
        "StoryGameCtrl/Mession_02Enemy",
        "FreeModeGameMession_05/FreeModeMession_03Pos",
        "FreeModeGameMession_05/FreeModeMession_04Pos",
        "FreeModeGameMession_05/FreeModeMession_05Pos",
        "FreeModeGameMession_05/FreeModeMession_06Pos",
        "MechSuitBay/MechSuitPos",
        "MissilePickUp/BasicZoneBlueSA_Wep_JavelinLauncher",
        "Main Camera",
        "Directional Light",
    };

    [Theory]
    [MemberData(nameof(ActivePaths))]
    public void Named_objects_are_found_by_path(string path)
    {
        city.Use();
        Assert.NotNull(SceneObject.Find(path));
    }

    [Fact]
    public void Camera_light_and_layer_names_are_set()
    {
        city.Use();
        var cam = SceneObject.FindWithTag(CityTags.MainCamera);
        Assert.NotNull(cam?.GetComponent<Camera>());
        // The tag lookup and Camera.Main must lead to the same component, or code using one would
        // steer a different camera from code using the other.
        Assert.Same(cam!.GetComponent<Camera>(), Camera.Main);
        var sun = SceneObject.Find("Directional Light")!.GetComponent<Light>()!;
        Assert.Equal(LightType.Directional, sun.Type);
        Assert.True(sun.Color.R > sun.Color.B, "the sun is warm");
        // Forward.Y is minus the sine of the sun's elevation, so the range allows about 12 to 44
        // degrees above the horizon.
        Assert.InRange(sun.SceneObject.Transform.Forward.Y, -0.7f, -0.2f); // low in the sky
        foreach (var (layer, name) in new[] { (8, "Climbable"), (9, "Ground"), (10, "ClimbStart"), (7, "EnergyPass"), (14, "ShotPass") })
            Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void The_mission_group_waits_inactive_with_its_children()
    {
        city.Use();
        var enemy = SceneObject.Find("StoryGameCtrl/Mession_02Enemy")!.Transform;
        var road = enemy.Find("Road");
        Assert.NotNull(road);
        // Road itself is inactive, yet it is found through its parent's Transform, and its
        // children through its own.
        Assert.False(road!.SceneObject.ActiveSelf);
        Assert.NotNull(road.Find("IsBorn"));
        Assert.NotNull(road.Find("Npc"));
        Assert.NotNull(SceneObject.Find("StoryGameCtrl/Mession_01MovePos")!.GetComponentInChildren<MeshRenderer>());
    }

    [Fact]
    public void Groups_spawners_signs_and_challenges_have_their_children()
    {
        var layout = city.Use();
        var groups = SceneObject.Find("EnemyGroups")!.Transform;
        Assert.True(groups.ChildCount >= 4);
        foreach (var g in groups.Children)
        {
            Assert.True(g.Find("IsBorn")!.ChildCount >= 2, g.Name);
            Assert.NotNull(g.Find("Npc"));
            Assert.NotEmpty(g.Find("RoadTask")!.SceneObject.GetComponentsInChildren<RoadPoint>());
        }

        foreach (var holder in new[] { "AiBornCenter/Traffic_Car", "AiBornCenter/Traffic_NPC" })
        {
            var t = SceneObject.Find(holder)!.Transform;
            Assert.True(t.ChildCount > 0, holder);
            foreach (var spawner in t.Children)
            {
                var route = spawner.Find("_01");
                // The pattern fails on a missing route as well as on one with fewer than three
                // points, so route is not null below.
                Assert.True(route is { ChildCount: >= 3 }, spawner.Name);
                Assert.NotNull(spawner.Find("Car"));
                Assert.NotNull(spawner.Find("Npc"));
                Assert.All(route!.Children, p => Assert.NotNull(p.SceneObject.GetComponent<RoadPoint>()));
            }
        }
        Assert.Equal(CityPlan.Blocks * CityPlan.Blocks, layout.FootRoutes.Count);
        // A grid of n blocks a side has n + 1 street lines in each direction: 4 blocks would give
        // 2 * 5 = 10 car routes, against 16 foot routes, one to a block.
        Assert.Equal(2 * (CityPlan.Blocks + 1), layout.CarRoutes.Count);

        var signs = SceneObject.Find("AreaSigns")!.Transform;
        Assert.True(signs.ChildCount >= 3);
        Assert.All(signs.Children, s => { Assert.NotNull(s.Find("Text")); Assert.NotNull(s.Find("File")); });

        var challenges = SceneObject.Find("RouteChallenges")!.Transform;
        Assert.True(challenges.ChildCount >= 2);
        foreach (var c in challenges.Children)
        {
            Assert.True(c.Find("MessionStart")!.SceneObject.ActiveSelf);
            Assert.False(c.Find("TimeLine")!.SceneObject.ActiveSelf);
            var ends = c.Find("MessionEndGroup")!;
            Assert.False(ends.SceneObject.ActiveSelf);
            Assert.True(ends.ChildCount >= 2);
            // ActiveSelf is an object's own flag, so the first end can be active inside an
            // inactive group. With three ends the expected list is true, false, false: switching
            // on the group then shows just the first.
            Assert.Equal([true, .. Enumerable.Repeat(false, ends.ChildCount - 1)], ends.Children.Select(e => e.SceneObject.ActiveSelf));
        }
        Assert.True(SceneObject.Find("CoinSpots")!.Transform.ChildCount >= 8);
    }

    [Fact]
    public void Every_road_point_has_a_renderer_for_its_visibility_flag()
    {
        city.Use();
        // Includes points under groups that start inactive, which a search of active objects alone
        // would pass by.
        var all = SceneObject.FindObjectsOfType<RoadPoint>(includeInactive: true);
        // Assert.All passes on an empty list, so the floor on the count has to come first.
        Assert.True(all.Length > 500);
        Assert.All(all, p => Assert.NotNull(p.SceneObject.GetComponent<MeshRenderer>()));
    }

    [Fact]
    public void Buildings_carry_their_tags_layers_and_rubble()
    {
        var layout = city.Use();
        Assert.True(layout.Buildings.Count > 100);
        Assert.Contains(layout.Buildings, b => b.Plan.Height >= 60);
        Assert.Contains(layout.Buildings, b => b.Plan.Height <= 8);
        Assert.Contains(layout.Buildings, b => b.Plan.Tiers.Length >= 3);
        Assert.True(layout.Buildings.Count(b => b.Plan.Landmark) >= 2);
        Assert.True(layout.Buildings.Select(b => b.Plan.Facade).Distinct().Count() >= 5);
        var destructible = layout.Buildings.Where(b => b.Plan.Destructible).ToList();
        Assert.InRange(destructible.Count, 5, 20);
        foreach (var b in layout.Buildings)
        {
            var o = b.Object;
            // The same tag goes on the building, its wall and its roof, so a hit on any of the
            // three tells whether it can be destroyed. The layers differ by part: ClimbStart,
            // Climbable and Ground.
            var tag = b.Plan.Destructible ? CityTags.BuildingCanDestory : CityTags.Building;
            Assert.Equal(tag, o.Tag);
            Assert.Equal(CityLayers.ClimbStart, o.Layer);
            var wall = o.Transform.Find("Wall")!.SceneObject;
            var roof = o.Transform.Find("Roof")!.SceneObject;
            Assert.Equal((CityLayers.Climbable, tag), (wall.Layer, wall.Tag));
            Assert.Equal((CityLayers.Ground, tag), (roof.Layer, roof.Tag));
            // Each tier has its own box on the wall object, so a building with three tiers needs
            // three colliders.
            Assert.Equal(b.Plan.Tiers.Length, wall.GetComponents<BoxCollider>().Length);
            var rubble = o.Transform.Find("DesGroup");
            if (!b.Plan.Destructible)
            {
                // A building that cannot be destroyed must have no rubble at all; the checks after
                // this are for the destructible ones.
                Assert.Null(rubble);
                continue;
            }
            Assert.NotNull(o.GetComponent<MeshRenderer>());
            Assert.False(rubble!.SceneObject.ActiveSelf);
            Assert.True(rubble.ChildCount >= 4);
            Assert.All(rubble.Children, p => Assert.NotNull(p.SceneObject.GetComponent<RigidBody>()));
        }
    }

    [Fact]
    public void Tree_canopies_are_their_own_trigger_boxes_that_only_the_camera_sweep_sees()
    {
        city.Use();
        var canopies = SceneObject.FindObjectsOfType<MeshRenderer>().Where(r => r.SceneObject.Name == "Canopy").ToList();
        Assert.True(canopies.Count > 50, $"{canopies.Count} canopies");
        var sweep = CityLayers.BuildingMask | (1 << CityLayers.Props);
        // The buffer is reused for each canopy, so just the first n entries belong to the current
        // sweep.
        var hits = new RaycastHit[16];
        foreach (var r in canopies.Take(20))
        {
            var o = r.SceneObject;
            Assert.Equal(CityLayers.Props, o.Layer);
            Assert.True(o.GetComponent<BoxCollider>()!.IsTrigger);
            var c = r.Bounds.Center;
            // From outside, level with the leaves: the camera's sweep finds the canopy ...
            var from = c + new Vector3(-6, 0, 0);
            // The capsule starts 6 units to the side and travels 12, through the canopy's centre
            // and out beyond it. Canopies are trigger boxes, so the sweep has to ask for triggers
            // with QueryTriggers.Collide.
            var n = Physics.CapsuleCastNonAlloc(from + MathX.Up * 0.2f, from - MathX.Up * 0.1f, 0.2f, Vector3.UnitX, hits, 12f, sweep, QueryTriggers.Collide);
            Assert.Contains(hits.Take(n), h => ReferenceEquals(h.SceneObject, o));
            // ... and nothing else does: a ray down through the leaves beside the trunk lands on the pavement.
            Assert.True(Physics.Raycast(c + new Vector3(1, 0, 1), MathX.Down, out var down, 20f));
            // The downward ray passes no trigger option, so this shows that a plain raycast goes
            // through the leaves.
            Assert.NotSame(o, down.SceneObject);
            Assert.True(down.Point.Y < r.Bounds.Min.Y, "lands under the canopy");
        }
    }
}
