/*
 * Checks the city's mission and story levels in two ways. Some tests choose a level, load the
 * city, let it run and then fight, waiting for the result panel that ends the level. The others
 * read the level tables and compare them with the named places in the city or with the rules for
 * each objective kind. The level number lives in the shared ManagerVars and is set before the
 * scene is loaded, which is why the constructor registers the scenes but loads none.
 */
using System.Globalization;
using System.Numerics;
using Metroguard.Content.City;
using Metroguard.Content.Scenes;
using Metroguard.Engine;
using ScencePanemlType;

namespace Metroguard.Content.Tests.Missions;

/// <summary>The mission and story levels as the city holds them.</summary>
public sealed class MissionLevelsTests : IDisposable
{
    // The city run as mission levels, as the command line asks for it.
    private readonly RuntimeFixture harness = new(seed: 3, dataFolder: true, settings: new Dictionary<string, string> { ["game-type"] = "1" });
    private readonly Runtime rt;

    public MissionLevelsTests()
    {
        rt = harness.Runtime;
        DataAssets.Register(rt);
        GameScenes.Register(rt);
    }

    public void Dispose() => harness.Dispose();

    private static ManagerVars Vars => ManagerVars.GetManagerVars();

    /// <summary>
    /// Reads "x,y,z", so "54,0,-2.5" gives (54, 0, -2.5). The invariant culture keeps the point a
    /// decimal point on any machine; fewer than three numbers throw.
    /// </summary>
    private static Vector3 Place(string text)
    {
        var p = text.Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(p[0], p[1], p[2]);
    }

    /// <summary>Kills every member of <paramref name="group"/> through the hit protocol and takes the level-up reward the kills bring.</summary>
    private static void KillAll(RuntimeFixture h, Modularity.BornEnemyGroup group)
    {
        // Loops over a copy, because a death may change enemyList while the messages go out.
        // Entries already gone compare equal to null and are skipped.
        foreach (var m in group.enemyList.ToArray())
            if (m != null) m.SendMessage(HitProtocol.BeAttack, 100000);
        // The kills' experience opens the level-up panel over paused play: the player takes it.
        h.Runtime.Run(1);
        // The panel may be absent or closed, and then nothing is touched. When it is open, time
        // has to be set running again, or the waits that follow would pass in a paused game.
        if (UIManager.Instance.GetPanel(ScenceType.GAME, PanelType.RANKUP) is { } rank && rank.SceneObject.ActiveSelf)
        {
            rank.SceneObject.SetActive(false);
            Time.TimeScale = 1;
        }
    }

    [Fact]
    public void Story_level_1_jeeps_and_crews_complete_when_its_group_is_killed()
    {
        // This level needs game type 2, while the class's own fixture runs type 1, so the test
        // makes a second runtime and disposes of it at the end.
        using var h = new RuntimeFixture(seed: 3, dataFolder: true, settings: new Dictionary<string, string> { ["game-type"] = "2" });
        DataAssets.Register(h.Runtime);
        GameScenes.Register(h.Runtime);
        Vars.storyGameLV = 1;
        h.Runtime.Scenes.Load("FreeModeGame");
        h.Seconds(3f);
        var story = SceneObject.Find("StoryGameCtrl")!.GetComponent<StoryGameCtrl>()!;
        var group = story.GetComponentInChildren<Modularity.BornEnemyGroup>()!;
        // Null entries are left out, so this counts living members and not list slots.
        Assert.Equal(5, group.enemyList.Count(m => m != null));
        Assert.Equal(new Vector3(54, 0, 0), story.Transform.Find(StoryGameCtrl.EnemyName)!.Position);
        Assert.Equal(1, story.Objective);

        // Looked up before the kill so that the wait below can poll the same object.
        var panel = UIManager.Instance.GetPanel(ScenceType.GAME, PanelType.MESSION)!.SceneObject;
        KillAll(h, group);
        // Waits up to 20 s of game time and names the panel if it does not open.
        h.Until(() => panel.ActiveSelf, 20f, what: "the result panel");
        Assert.True(story.Done);
        Assert.Empty(h.Logs.Errors);
    }

    [Fact]
    public void Level_3_rogue_mech_fights_back_and_its_wreck_ends_the_level()
    {
        Vars.storyGameLV = 3;
        rt.Scenes.Load("FreeModeGame");
        harness.Seconds(3f);
        var mech = SceneObject.Find(Metroguard.Content.Missions.MissionChain.HostileMechName)!;
        var ctrl = mech.GetComponent<IsCtrl>()!;
        Assert.Equal(HitProtocol.TagEnemy, mech.Tag);
        // A small hit first: the mech must survive it and have a second to answer before it is
        // brought down.
        mech.SendMessage(HitProtocol.BeAttack, 100);
        harness.Seconds(1f);
        Assert.True(ctrl.isShootTrue, "a hit mech shoots back");
        var panel = UIManager.Instance.GetPanel(ScenceType.GAME, PanelType.MESSION)!.SceneObject;
        // Down 2 s into the step: the board waits for 8 s into it.
        mech.SendMessage(HitProtocol.BeAttack, ctrl.HP);
        // 2 s plus 5.5 s is 7.5 s, so the board must still be closed. The wait below allows one
        // more second, up to 8.5 s, which brackets the 8 s mark.
        harness.Seconds(5.5f);
        Assert.False(panel.ActiveSelf);
        harness.Until(() => panel.ActiveSelf, 1f, what: "the result panel");
        Assert.False(mech.ActiveSelf);
        Assert.Empty(harness.Logs.Errors);
    }

    [Fact]
    public void Level_5_clearing_mission_completes_when_its_group_is_killed()
    {
        Vars.storyGameLV = 5;
        rt.Scenes.Load("FreeModeGame");
        harness.Seconds(4f);
        var places = Metroguard.Content.FreeMode.FreeModeScene.Current!.City.Places;
        var root = places["FreeModeGameMession_05"].Find("ClearingGroup")!.SceneObject;
        var place = places["FreeModeMession_04Pos"];
        // The group stands under one place in the tree but at the position of another, so moving
        // either one shows up here.
        Assert.Equal(place.Position, root.Transform.Position);
        var group = root.GetComponentInChildren<Modularity.BornEnemyGroup>()!;
        Assert.Equal(6, group.enemyList.Count(m => m != null));
        // Soldiers are told apart by the start of their name, which leaves two of the six for
        // other kinds.
        Assert.Equal(4, group.enemyList.Count(m => m != null && m.Name.StartsWith("Soldier", StringComparison.Ordinal)));

        var panel = UIManager.Instance.GetPanel(ScenceType.GAME, PanelType.MESSION)!.SceneObject;
        // Makes sure the panel is closed before the kill; otherwise the wait below would be met at
        // once and prove nothing.
        Assert.False(panel.ActiveSelf);
        KillAll(harness, group);
        harness.Until(() => panel.ActiveSelf, 20f, what: "the result panel");
        Assert.Equal(0, ((IMessionEnemyGroup)group).Remaining);
        Assert.Empty(harness.Logs.Errors);
    }

    /// <summary>
    /// Each row gives the level, the kind it must report and the enemies left after 5 s. The kind
    /// does not follow from the level number: levels 4 and 7 share one kind but expect 7 and 4
    /// enemies.
    /// </summary>
    [Theory]
    [InlineData(1, "FreeModeGameMession_02", 3)]
    [InlineData(2, "FreeModeGameMession_03", -1)]
    [InlineData(3, "FreeModeGameMession_04", -1)]
    [InlineData(4, "FreeModeGameMession_05", 7)]
    [InlineData(7, "FreeModeGameMession_05", 4)]
    public void Every_mission_level_puts_its_objects_in_the_city_and_reports_where_to_go(int level, string kind, int enemies)
    {
        Vars.storyGameLV = level;
        rt.Scenes.Load("FreeModeGame");
        harness.Seconds(5f);
        var state = Metroguard.Content.Missions.MissionChain.Describe()!;
        Assert.Equal(kind, (string?)state["kind"]);
        Assert.Equal(enemies, (int)state["enemiesLeft"]!);
        Assert.False(string.IsNullOrEmpty((string?)state["board"]));
        // The target is a list of numbers with X at index 0 and Z at index 2.
        var target = state["target"]!.AsArray().Select(n => (float)n!).ToArray();
        // Taking the absolute value treats the city as a square around the origin, reaching
        // HalfSize to each side.
        Assert.InRange(MathF.Abs(target[0]), 0, CityPlan.HalfSize);
        Assert.InRange(MathF.Abs(target[2]), 0, CityPlan.HalfSize);
        Assert.Empty(harness.Logs.Errors);
    }

    /// <summary>
    /// Loads the city once and goes through the level table without starting the levels. The last
    /// check uses a sphere of radius 0.5 centred 1 above the stop, so it covers heights from 0.5 to
    /// 1.5 and does not reach a floor at the stop's own height.
    /// </summary>
    [Fact]
    public void Every_story_level_is_fought_at_its_named_place_inside_the_city()
    {
        rt.Scenes.Load("FreeModeGame");
        rt.Run(1);
        var places = Metroguard.Content.FreeMode.FreeModeScene.Current!.City.Places;
        var v = Vars;
        for (var lv = 0; lv < v.messionSysetm.Count; lv++)
        {
            // A level holds a list of objective numbers, and each number is an index into the
            // shared objective list.
            var first = v.messionCode[v.messionSysetm[lv].messionCode[0]];
            // Place can read the parameter only for this kind, whose text is a position, so the
            // kind is checked first.
            Assert.Equal(MessionType.到达指定地点, first.messionType);
            var at = Place(first.code_Paramer);
            // Stops are numbered from 0 like the table, so a new level needs a matching stop in
            // the city.
            Assert.True(places.TryGetValue($"StoryStop_{lv}", out var stop), $"level {lv} has no StoryStop_{lv}");
            Assert.True(Vector3.Distance(stop.Position, at) < 0.01f, $"level {lv}: {at} is not at {stop.Position}");
            Assert.InRange(MathF.Abs(at.X), 0, CityPlan.HalfSize);
            Assert.InRange(MathF.Abs(at.Z), 0, CityPlan.HalfSize);
            // On open ground: nothing solid at the hero's height there.
            Assert.Empty(Physics.OverlapSphere(at + new Vector3(0, 1, 0), 0.5f, CityLayers.BuildingMask));
        }
    }

    [Fact]
    public void Every_story_level_can_finish_and_its_enemy_counts_fit_the_roster()
    {
        var v = Vars;
        foreach (var lv in v.messionSysetm)
            foreach (var id in lv.messionCode)
            {
                var code = v.messionCode[id];
                // A kind that is never judged done would hold its level for ever.
                Assert.NotEqual(MessionType.击杀吉普车, code.messionType);
                // Only these four kinds store enemy counts in their parameter; other kinds use the
                // text differently and must not be split here.
                if (code.messionType is MessionType.击杀普通敌人 or MessionType.击杀吉普车与普通敌人 or MessionType.击杀坦克与普通敌人 or MessionType.摧毁车辆)
                {
                    // "3~1~0~0" becomes three soldiers, one jeep, no tanks and no cars, a sum of
                    // 4. Text that is not a number throws and fails the test.
                    var rows = code.code_Paramer.Split('~').Select(int.Parse).ToArray();
                    Assert.Equal(4, rows.Length);
                    Assert.True(rows.Sum() > 0, $"objective {id} spawns nobody");
                    // Rows: soldiers, jeeps, tanks, cars.
                    if (code.messionType == MessionType.击杀坦克与普通敌人) Assert.True(rows[2] > 0, $"objective {id} has no tank");
                    if (code.messionType == MessionType.击杀吉普车与普通敌人) Assert.True(rows[1] > 0, $"objective {id} has no jeep");
                }
            }
    }
}
